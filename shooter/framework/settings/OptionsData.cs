namespace Tellimo.Shooter.Framework;

/// <summary>The default options: the authored ones, then any a running game adds.</summary>
public sealed class OptionsData
{
    readonly List<OptionsValue> _values;
    readonly List<OptionsValue> _allValues = new(64);
    bool _isInitialized;

    public OptionsData(IEnumerable<OptionsValue> values) => _values = [.. values];

    public IReadOnlyList<OptionsValue> Values => _allValues;

    public void Initialize()
    {
        if (_isInitialized)
            return;
        _isInitialized = true;
        _allValues.AddRange(_values);
    }

    public bool TryGet(string key, out OptionsValue value)
    {
        foreach (var v in _allValues)
            if (string.Equals(v.Key, key, StringComparison.Ordinal))
            {
                value = v;
                return true;
            }
        value = new OptionsValue(key, EOptionsValueType.None);
        return false;
    }

    public bool Contains(string key) => TryGet(key, out _);

    public void AddRuntimeValue(OptionsValue value)
    {
        if (!Contains(value.Key))
            _allValues.Add(value);
    }

    /// <summary>A copy with its own run-time list, so a settings copy never touches the authored defaults.</summary>
    public OptionsData Copy() => new(_values);
}
