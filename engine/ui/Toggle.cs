namespace Tellimo.Engine.UI;

/// <summary>
/// An on/off control. It tells its listeners only when its state really changes, so setting the value it already
/// has is silent; in a <see cref="ToggleGroup"/> turning one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on (a check mark, a filled dot).</summary>
    public Graphic? Checkmark { get; set; }

    /// <summary>Tinted <see cref="OnColor"/> or <see cref="OffColor"/> when set (a switch's track).</summary>
    public Graphic? Background { get; set; }

    public Color OnColor { get; set; } = Theme.Current.Palette.Primary;

    public Color OffColor { get; set; } = Theme.Current.Palette.SurfaceRaised;

    /// <summary>Moved to the right end while on (a switch's knob).</summary>
    public RectTransform? Knob { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
                return;
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
                group.Register(this);
        }
    }

    void Set(bool value, bool notify)
    {
        if (isOn == value)
            return;
        if (!value && group is { AllowSwitchOff: false } g && g.IsOnlyOn(this) && notify)
            return;
        isOn = value;
        if (value && group is not null)
            group.TurnOthersOff(this, notify);
        Refresh();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable)
            return;
        PlayToolkitClick();
        IsOn = !isOn;
    }

    /// <summary>The theme's click; a game's own toggle may play its sounds its own way.</summary>
    protected virtual void PlayToolkitClick() => Theme.Play(Theme.Current.ClickSound);

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        group?.Unregister(this);
    }

    void Refresh()
    {
        if (Checkmark.IsAlive())
            Checkmark.Enabled = isOn;
        if (Background.IsAlive())
            Background.Color = isOn ? OnColor : OffColor;
        if (Knob.IsAlive())
        {
            var x = isOn ? 1f : 0f;
            Knob.AnchorMin = Knob.AnchorMin with { X = x };
            Knob.AnchorMax = Knob.AnchorMax with { X = x };
            Knob.Pivot = Knob.Pivot with { X = x };
        }
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public class ToggleGroup : Component
{
    readonly List<Toggle> toggles = [];

    /// <summary>Clicking the toggle that is on turns it off, leaving none on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles)
                if (t.IsOn)
                    return t;
            return null;
        }
    }

    public bool AnyTogglesOn => ActiveToggle is not null;

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t))
            toggles.Add(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        foreach (var other in toggles)
            if (other != t && other.IsOn)
                return false;
        return true;
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t == on || !t.IsOn)
                continue;
            if (notify)
            {
                // Through the notifying path, with switch-off allowed for this move.
                var allow = AllowSwitchOff;
                AllowSwitchOff = true;
                t.IsOn = false;
                AllowSwitchOff = allow;
            }
            else
                t.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
        {
            if (notify)
                t.IsOn = false;
            else
                t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = allow;
    }
}
