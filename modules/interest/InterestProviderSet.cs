namespace Tellimo.Modules.Interest;

/// <summary>
/// The providers gathered for one player: each provider object once (by reference, so no two can collide), in
/// gathering order until sorted by ascending sort order. Reused for every gathering.
/// </summary>
public sealed class InterestProviderSet
{
    readonly List<IInterestProvider> _values = [];
    readonly HashSet<IInterestProvider> _identities = new(ReferenceEqualityComparer.Instance);
    bool _isSorted;
    bool _hasOverrideIndex;
    int _lastOverrideIndex = -1;

    public IReadOnlyList<IInterestProvider> ReadOnlyValues => _values;

    public int Count => _values.Count;

    public bool Contains(IInterestProvider provider) => _identities.Contains(provider);

    public bool Add(IInterestProvider provider)
    {
        if (!_identities.Add(provider))
            return false;
        _values.Add(provider);
        _isSorted = false;
        _hasOverrideIndex = false;
        return true;
    }

    public void Clear()
    {
        _values.Clear();
        _identities.Clear();
        _isSorted = true;
        _hasOverrideIndex = false;
    }

    public void Sort()
    {
        if (_isSorted)
            return;
        InterestUtility.SortInterestProviders(_values);
        _isSorted = true;
        _hasOverrideIndex = false;
    }

    /// <summary>The index of the last Override provider in the current order, or -1; cached until the next change.</summary>
    public int GetLastOverrideProviderIndex()
    {
        if (_hasOverrideIndex)
            return _lastOverrideIndex;
        _lastOverrideIndex = -1;
        for (var i = _values.Count - 1; i >= 0; i--)
            if (_values[i].InterestMode == EInterestMode.Override)
            {
                _lastOverrideIndex = i;
                break;
            }
        _hasOverrideIndex = true;
        return _lastOverrideIndex;
    }

    public bool HasOverrideProvider() => GetLastOverrideProviderIndex() >= 0;
}
