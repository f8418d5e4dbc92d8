using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>A toggle group that reports which of its toggles is on, by index in hierarchy order.</summary>
public class UIToggleGroup : ToggleGroup
{
    readonly List<Toggle> _toggles = new(8);

    /// <summary>The index now chosen; raised once for an exclusive switch from one toggle to another.</summary>
    public event Action<int>? ValueChanged;

    public IReadOnlyList<Toggle> GroupToggles => _toggles;

    protected override void OnStart()
    {
        if (_toggles.Count == 0)
            FindToggles();
    }

    protected override void OnDestroy()
    {
        Forget();
        ValueChanged = null;
    }

    /// <summary>The toggles on this entity or below it, inactive ones included, that belong to this group.</summary>
    public void FindToggles()
    {
        Forget();
        Entity.GetComponentsInChildren(_toggles, includeInactive: true);
        for (var i = _toggles.Count - 1; i >= 0; i--)
            if (_toggles[i].Group == this)
                _toggles[i].OnValueChanged.AddListener(OnToggleChanged);
            else
                _toggles.RemoveAt(i);
    }

    void Forget()
    {
        foreach (var t in _toggles)
            t.OnValueChanged.RemoveListener(OnToggleChanged);
        _toggles.Clear();
    }

    /// <summary>The index of the first toggle that is on, or -1.</summary>
    public int GetValue()
    {
        if (_toggles.Count == 0)
            FindToggles();
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].IsOn)
                return i;
        return -1;
    }

    /// <summary>Turns on the toggle at <paramref name="index"/> alone, telling nobody; an index outside the list turns all off.</summary>
    public void SetValue(int index)
    {
        if (_toggles.Count == 0)
            FindToggles();
        for (var i = 0; i < _toggles.Count; i++)
            _toggles[i].SetIsOnWithoutNotify(i == index);
    }

    void OnToggleChanged(bool on)
    {
        if (on || _toggles.Count == 0 || _toggles[0].Group is not { } group || group.AllowSwitchOff)
            ValueChanged?.Invoke(GetValue());
    }
}
