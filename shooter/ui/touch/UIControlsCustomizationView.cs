/*
 * Edits one layout's touch controls in place: the transforms and images in controls are the
 * working copy, and Preferences hold the saved one. OnLayoutSelected takes the layout, fills its
 * defaultStates, gives the controls a dragger and then lays saved values over the defaults. From
 * there edits stay on the controls until OnSave snaps the anchors, stores the values and has the
 * input view apply them, while OnCancel reloads what was stored. The defaults must be in place
 * before LoadCustomizations or OnResetDefaults runs, since both draw on them.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.ControlLayoutKeys;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The screen on which the player rearranges one layout's touch controls: press to select, drag or nudge to move,
/// two sliders for size and opacity; save, reset to the factory arrangement, or leave without saving.
/// </summary>
public sealed partial class UIControlsCustomizationView : UIView
{
    public Button? leftArrowButton,
        rightArrowButton,
        upArrowButton,
        downArrowButton;
    public Label? layoutLabel;
    public Button? layoutButton,
        saveButton,
        cancelButton,
        resetButton;
    public List<CustomizableControl> controls = [];
    public RectTransform? boxHighlitingBorder,
        ringHighlightingBorder;
    public Vector2 highlightPadding = new(10, 10);
    public Slider? opacitySlider,
        sizeSlider;
    public ControlLayoutDefaultsAsset? layout1Defaults,
        layout2Defaults,
        layout3Defaults;

    /// <summary>The factory arrangements for a screen held upright, which the live controls take there too.</summary>
    public Dictionary<ControlLayoutType, ControlLayoutDefaultsAsset> uprightDefaults = [];
    /// <summary>
    /// Floor for alpha on load, save and reset, so a control is not stored too faint to find: a
    /// saved 0.05 comes back as 0.2.
    /// </summary>
    public float minOpacity = 0.2f;
    public float minScale = 0.5f;
    public float maxScale = 1.5f;
    public float nudgePixels = 5;

    ControlLayout? selectedLayout;
    CustomizableControl? selectedControl;
    RectTransform? highlightRect;
    /// <summary>
    /// Keyed by ResolvedId, which also goes into the preference keys, so two controls sharing an id
    /// would share both an image and their saved values.
    /// </summary>
    readonly Dictionary<string, Image> images = new(32);
    bool initialized;

    public ControlLayout? SelectedLayout => selectedLayout;

    public CustomizableControl? SelectedControl => selectedControl;

    protected override void OnCreate() => Initialize();

    protected override void OnDestroy() => ReleaseButtons();

    /// <summary>
    /// Runs from OnCreate or OnLayoutSelected, whichever comes first; the flag keeps a second call
    /// from attaching the listeners twice.
    /// </summary>
    void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        layoutButton?.OnClick.AddListener(OnLayoutButton);
        saveButton?.OnClick.AddListener(OnSave);
        cancelButton?.OnClick.AddListener(OnCancel);
        leftArrowButton?.OnClick.AddListener(OnNudgeLeft);
        rightArrowButton?.OnClick.AddListener(OnNudgeRight);
        upArrowButton?.OnClick.AddListener(OnNudgeUp);
        downArrowButton?.OnClick.AddListener(OnNudgeDown);
        resetButton?.OnClick.AddListener(OnResetDefaults);
        opacitySlider?.OnValueChanged.AddListener(OnOpacityChanged);
        sizeSlider?.OnValueChanged.AddListener(OnSizeChanged);
        // An inverted range collapses to its lower end before the slider gets it: a minimum of 0.5
        // with a maximum of 0.3 becomes 0.5 to 0.5.
        if (maxScale < minScale)
            maxScale = minScale;
        if (opacitySlider is not null)
            opacitySlider.Min = minOpacity;
        if (sizeSlider is not null)
        {
            sizeSlider.Min = minScale;
            sizeSlider.Max = maxScale;
        }
        HideFrames();
    }

    /// <summary>
    /// Undoes Initialize and also removes the draggers, which OnLayoutSelected bound to this view.
    /// Clearing the flag lets a later Initialize attach the listeners again.
    /// </summary>
    void ReleaseButtons()
    {
        if (!initialized)
            return;
        initialized = false;
        layoutButton?.OnClick.RemoveListener(OnLayoutButton);
        saveButton?.OnClick.RemoveListener(OnSave);
        cancelButton?.OnClick.RemoveListener(OnCancel);
        leftArrowButton?.OnClick.RemoveListener(OnNudgeLeft);
        rightArrowButton?.OnClick.RemoveListener(OnNudgeRight);
        upArrowButton?.OnClick.RemoveListener(OnNudgeUp);
        downArrowButton?.OnClick.RemoveListener(OnNudgeDown);
        resetButton?.OnClick.RemoveListener(OnResetDefaults);
        opacitySlider?.OnValueChanged.RemoveListener(OnOpacityChanged);
        sizeSlider?.OnValueChanged.RemoveListener(OnSizeChanged);
        foreach (var c in controls)
            if (c.Rect?.Entity.GetComponent<ControlDragger>() is { } d)
                d.Destroy();
        HideFrames();
    }

    void HideFrames()
    {
        boxHighlitingBorder?.Entity.SetActive(false);
        ringHighlightingBorder?.Entity.SetActive(false);
        highlightRect = null;
    }

    /// <summary>Opens a layout for editing; the caller then opens the view.</summary>
    public void BeginCustomize(ControlLayout layout) => OnLayoutSelected(layout);

    /// <summary>
    /// Calls Initialize itself because a layout may be handed over before OnCreate has run. A null
    /// layout leaves the current one in place.
    /// </summary>
    public void OnLayoutSelected(ControlLayout? layout)
    {
        if (layout is null)
            return;
        Initialize();
        selectedLayout = layout;
        if (layoutLabel is not null)
            layoutLabel.Text = layout.layoutType.ToString();
        // With an asset the map is rebuilt on each call, so it follows the current screen
        // orientation; without one, entries recorded earlier stay.
        if (DefaultsFor(layout.layoutType) is { } asset)
        {
            layout.defaultStates.Clear();
            foreach (var (id, e) in asset.ToMap())
                layout.defaultStates[id] = new DefaultState(
                    e.anchoredPosition,
                    e.sizeDelta,
                    e.scale,
                    e.alpha,
                    e.anchorMin,
                    e.anchorMax,
                    Vector2.Zero
                );
        }
        foreach (var c in controls)
        {
            if (c.Rect is not { } rect)
                continue;
            var id = c.ResolvedId;
            // A control the asset does not list takes its present arrangement as its default,
            // recorded before LoadCustomizations below moves it. With no asset, the entry from an
            // earlier call wins, so later edits do not turn into the default.
            if (!layout.defaultStates.ContainsKey(id))
                layout.defaultStates[id] = new DefaultState(
                    rect.AnchoredPosition,
                    rect.SizeDelta,
                    rect.LocalScale,
                    ImageOf(c).Color.A,
                    rect.AnchorMin,
                    rect.AnchorMax,
                    Vector2.Zero
                );
            // Opening the editor again must not stack a second dragger on the control.
            if (rect.Entity.GetComponent<ControlDragger>() is null)
                rect.Entity.AddComponent<ControlDragger>().Bind(this);
            EnsurePivotCentered(rect);
        }
        LoadCustomizations();
        SelectControl(null);
    }

    /// <summary>
    /// The upright asset is used if the screen is in portrait and the map has this type; otherwise
    /// the choice falls through to the fixed three. Layout2 in portrait with no upright entry thus
    /// gets layout2Defaults, and an unknown type gets null.
    /// </summary>
    ControlLayoutDefaultsAsset? DefaultsFor(ControlLayoutType type) =>
        Screen.Orientation == ScreenOrientation.Portrait && uprightDefaults.TryGetValue(type, out var upright)
            ? upright
            : type switch
            {
                ControlLayoutType.Layout1 => layout1Defaults,
                ControlLayoutType.Layout2 => layout2Defaults,
                ControlLayoutType.Layout3 => layout3Defaults,
                _ => null,
            };

    /// <summary>The control's image, added when it has none; cached by control id.</summary>
    Image ImageOf(CustomizableControl c)
    {
        // Needs a control with a Rect, which the caller must make sure of. A cached image that has
        // since been destroyed is looked up again and replaced in the cache.
        var id = c.ResolvedId;
        if (images.TryGetValue(id, out var image) && !image.IsDestroyed)
            return image;
        image = c.Rect!.Entity.GetComponent<Image>() ?? c.Rect.Entity.AddComponent<Image>();
        images[id] = image;
        return image;
    }

    float AlphaOf(CustomizableControl c) => c.Rect is null ? 1 : ImageOf(c).Color.A;

    /// <summary>
    /// Math.Clamp throws when its lower bound exceeds its upper, so the upper is lifted to minScale
    /// if the public fields are inverted. With the initial values 2 becomes 1.5 and 0.1 becomes
    /// 0.5.
    /// </summary>
    float ClampScale(float s) => Math.Clamp(s, minScale, Math.Max(minScale, maxScale));

    void SetAlpha(CustomizableControl c, float alpha)
    {
        var image = ImageOf(c);
        image.Color = image.Color.WithAlpha(alpha);
    }

    /// <summary>Puts the saved arrangement of the edited layout back on the controls (or each default where none is saved).</summary>
    public void LoadCustomizations()
    {
        if (selectedLayout is null)
            return;
        var layout = selectedLayout.layoutType.ToString();
        foreach (var c in controls)
        {
            if (c.Rect is not { } rect)
                continue;
            var id = c.ResolvedId;
            // Each property is settled on its own: saved value first, then the default, and with
            // neither the control keeps what it has.
            var hasDefault = selectedLayout.defaultStates.TryGetValue(id, out var d);
            string K(string suffix) => Key(layout, id, suffix);
            // The four anchor values count as one set; if one key is missing, the default anchors
            // are used. They go before the position, which is measured from them.
            if (
                Preferences.HasKey(K(AnchorMinX))
                && Preferences.HasKey(K(AnchorMinY))
                && Preferences.HasKey(K(AnchorMaxX))
                && Preferences.HasKey(K(AnchorMaxY))
            )
            {
                rect.AnchorMin = new Vector2(Preferences.GetFloat(K(AnchorMinX)), Preferences.GetFloat(K(AnchorMinY)));
                rect.AnchorMax = new Vector2(Preferences.GetFloat(K(AnchorMaxX)), Preferences.GetFloat(K(AnchorMaxY)));
            }
            else if (hasDefault)
            {
                rect.AnchorMin = d.AnchorMin;
                rect.AnchorMax = d.AnchorMax;
            }
            if (Preferences.HasKey(K(PosX)) && Preferences.HasKey(K(PosY)))
                rect.AnchoredPosition = new Vector2(Preferences.GetFloat(K(PosX)), Preferences.GetFloat(K(PosY)));
            else if (hasDefault)
                rect.AnchoredPosition = d.AnchoredPosition;
            // One number serves the three axes, so a default's X scale stands for the whole.
            // Clamping keeps a saved value within the present limits.
            if (Preferences.HasKey(K(Size)))
                rect.LocalScale = new Vector3(ClampScale(Preferences.GetFloat(K(Size))));
            else if (hasDefault)
                rect.LocalScale = new Vector3(ClampScale(d.Scale.X));
            if (Preferences.HasKey(K(Alpha)))
                SetAlpha(c, Math.Max(Preferences.GetFloat(K(Alpha)), minOpacity));
            else if (hasDefault)
                SetAlpha(c, Math.Max(d.Alpha, minOpacity));
            EnsurePivotCentered(rect);
        }
    }

    /// <summary>Writes every control of the edited layout under its keys, then saves the preferences to disk.</summary>
    public void SaveCustomizations()
    {
        if (selectedLayout is null)
            return;
        var layout = selectedLayout.layoutType.ToString();
        foreach (var c in controls)
        {
            if (c.Rect is not { } rect)
                continue;
            EnsurePivotCentered(rect);
            var id = c.ResolvedId;
            Preferences.SetFloat(Key(layout, id, PosX), rect.AnchoredPosition.X);
            Preferences.SetFloat(Key(layout, id, PosY), rect.AnchoredPosition.Y);
            Preferences.SetFloat(Key(layout, id, Size), ClampScale(rect.LocalScale.X));
            Preferences.SetFloat(Key(layout, id, AnchorMinX), rect.AnchorMin.X);
            Preferences.SetFloat(Key(layout, id, AnchorMinY), rect.AnchorMin.Y);
            Preferences.SetFloat(Key(layout, id, AnchorMaxX), rect.AnchorMax.X);
            Preferences.SetFloat(Key(layout, id, AnchorMaxY), rect.AnchorMax.Y);
            Preferences.SetFloat(Key(layout, id, Alpha), Math.Max(AlphaOf(c), minOpacity));
        }
        Preferences.Save();
    }

    /// <summary>
    /// The order matters: the anchors are snapped first so that the corner ones are stored, and the
    /// input view is called after the save so that the new values are there for it to apply.
    /// </summary>
    public void OnSave()
    {
        SnapAllControlsAnchorsToNearestCorner();
        SaveCustomizations();
        SceneUI?.Get<UIMobileInputView>()?.ApplyStoredLayout();
        Close();
    }

    /// <summary>
    /// Edits live on the controls alone until a save, so reloading puts the stored arrangement
    /// back.
    /// </summary>
    public void OnCancel()
    {
        LoadCustomizations();
        Close();
    }

    /// <summary>
    /// The factory arrangement, anchors included: a control whose anchors a save moved to a corner would otherwise
    /// take its default position measured from that corner and land off screen. Nothing is stored until a save.
    /// </summary>
    public void OnResetDefaults()
    {
        if (selectedLayout is null)
            return;
        // The view stays open afterwards: OnSave then keeps the factory arrangement, while
        // OnCancel brings the saved one back. Controls without a default are skipped.
        foreach (var c in controls)
        {
            if (c.Rect is not { } rect || !selectedLayout.defaultStates.TryGetValue(c.ResolvedId, out var d))
                continue;
            rect.AnchorMin = d.AnchorMin;
            rect.AnchorMax = d.AnchorMax;
            rect.AnchoredPosition = d.AnchoredPosition;
            rect.SizeDelta = d.SizeDelta;
            rect.LocalScale = new Vector3(ClampScale(d.Scale.X));
            SetAlpha(c, Math.Max(d.Alpha, minOpacity));
            EnsurePivotCentered(rect);
        }
        SelectControl(null);
    }

    public void OnLayoutButton() => SceneUI?.Get<UILayoutSelectView>()?.Open();

    protected internal override bool OnBackAction()
    {
        Close();
        return true;
    }
}
