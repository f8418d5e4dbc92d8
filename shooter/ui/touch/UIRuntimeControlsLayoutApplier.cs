using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.ControlLayoutKeys;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Puts the active stored layout onto the live touch controls: stored values win, each group of keys as a whole,
/// and a defaults entry fills in what was never saved (and always gives the size).
/// </summary>
public sealed class UIRuntimeControlsLayoutApplier : Component
{
    public const string ActiveLayoutKey = ControlLayoutKeys.ActiveLayoutKey;
    public const string PrefKey = ControlLayoutKeys.PrefKey;

    public readonly record struct Target(string IdOverride, RectTransform? Rect);

    public bool applyOnEnable = true;
    public bool applyOnStart;
    public List<Target> targets = new(8);
    public ControlLayoutDefaultsAsset? defaults;

    /// <summary>Each layout's own factory arrangement, by layout name; <see cref="defaults"/> serves a layout without one.</summary>
    public Dictionary<string, ControlLayoutDefaultsAsset> defaultsPerLayout = [];

    /// <summary>The factory arrangements for a screen held upright, by layout name; a layout without one keeps its own.</summary>
    public Dictionary<string, ControlLayoutDefaultsAsset> uprightDefaultsPerLayout = [];

    /// <summary>What <see cref="defaults"/> is to a screen held upright.</summary>
    public ControlLayoutDefaultsAsset? uprightDefaults;

    ScreenOrientation? appliedFor;

    /// <summary>Told after each application, so the touch controls can take their joystick's new place.</summary>
    public UIMobileInputView? notify;

    protected override void OnEnable()
    {
        if (applyOnEnable)
            Apply();
    }

    protected override void OnStart()
    {
        if (applyOnStart)
            Apply();
    }

    /// <summary>A screen that turns takes the other orientation's factory places at once.</summary>
    protected override void OnUpdate()
    {
        if (appliedFor is { } was && was != Screen.Orientation)
            Apply();
    }

    public void Apply()
    {
        var layout = Preferences.GetString(ActiveLayoutKey, "");
        if (layout.Length == 0)
            return;
        appliedFor = Screen.Orientation;
        var upright = appliedFor == ScreenOrientation.Portrait;
        var byId = new Dictionary<string, RectTransform>(targets.Count);
        foreach (var t in targets)
        {
            if (t.Rect is null)
                continue;
            var id = !string.IsNullOrEmpty(t.IdOverride) ? t.IdOverride : t.Rect.Entity.Name;
            if (id.Length > 0)
                byId[id] = t.Rect;
        }
        var map = (
            upright ? (uprightDefaultsPerLayout.TryGetValue(layout, out var turned) ? turned : uprightDefaults ?? defaults)
            : defaultsPerLayout.TryGetValue(layout, out var own) ? own
            : defaults
        )?.ToMap();
        foreach (var (id, rect) in byId)
        {
            ApplyUsingPrefs(layout, id, rect);
            if (map is not null && map.TryGetValue(id, out var entry))
                ApplyDefaultsIfMissing(layout, id, rect, entry);
        }
        if (notify is not null && notify.IsOpen)
        {
            UiSystem.ResolveLayout();
            notify.CaptureLayout();
        }
    }

    static bool Has(string layout, string id, string suffix) => Preferences.HasKey(Key(layout, id, suffix));

    static float Get(string layout, string id, string suffix) => Preferences.GetFloat(Key(layout, id, suffix));

    static bool HasAnchors(string l, string id) =>
        Has(l, id, AnchorMinX) && Has(l, id, AnchorMinY) && Has(l, id, AnchorMaxX) && Has(l, id, AnchorMaxY);

    static void ApplyUsingPrefs(string l, string id, RectTransform rect)
    {
        if (HasAnchors(l, id))
        {
            rect.AnchorMin = new Vector2(Get(l, id, AnchorMinX), Get(l, id, AnchorMinY));
            rect.AnchorMax = new Vector2(Get(l, id, AnchorMaxX), Get(l, id, AnchorMaxY));
        }
        if (Has(l, id, PivotX) && Has(l, id, PivotY))
            rect.Pivot = new Vector2(Get(l, id, PivotX), Get(l, id, PivotY));
        if (Has(l, id, PosX) && Has(l, id, PosY))
            rect.AnchoredPosition = new Vector2(Get(l, id, PosX), Get(l, id, PosY));
        if (Has(l, id, Size))
            rect.LocalScale = new Vector3(Get(l, id, Size));
        if (Has(l, id, Alpha))
            Group(rect).Alpha = Get(l, id, Alpha);
    }

    static void ApplyDefaultsIfMissing(string l, string id, RectTransform rect, ControlLayoutDefaultsAsset.Entry entry)
    {
        if (!HasAnchors(l, id))
        {
            rect.AnchorMin = entry.anchorMin;
            rect.AnchorMax = entry.anchorMax;
        }
        if (!Has(l, id, PosX) || !Has(l, id, PosY))
            rect.AnchoredPosition = entry.anchoredPosition;
        rect.SizeDelta = entry.sizeDelta;
        if (!Has(l, id, Size))
            rect.LocalScale = entry.scale;
        if (!Has(l, id, Alpha))
            Group(rect).Alpha = entry.alpha;
    }

    static CanvasGroup Group(RectTransform rect) => rect.Entity.GetComponent<CanvasGroup>() ?? rect.Entity.AddComponent<CanvasGroup>();
}
