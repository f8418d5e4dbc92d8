using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.UIControlsCustomizationView;

namespace Tellimo.Shooter.UI;

/// <summary>The pop-up chooser of the active layout; editing a layout first makes it the active one.</summary>
public sealed class UILayoutSelectView : UIView
{
    public const string ActiveLayoutKey = ControlLayoutKeys.ActiveLayoutKey;
    public const string SelectedLayoutKey = ControlLayoutKeys.SelectedLayoutKey;

    public List<UIControllsPopViewTile> _tiles = new(3);
    public UIControlsCustomizationView? customizationView;
    public Button? closeButton;
    bool initialized;

    protected override void OnCreate() => Initialize();

    protected override void OnDestroy()
    {
        closeButton?.OnClick.RemoveListener(OnCloseButton);
        foreach (var t in _tiles)
            t?.Deinitialize();
    }

    void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        foreach (var t in _tiles)
            t?.Initialize(OnUseLayout, OnCustomizeLayout);
        closeButton?.OnClick.AddListener(OnCloseButton);
        RefreshActiveLayoutUI();
    }

    protected internal override void OnOpen()
    {
        Initialize();
        RefreshActiveLayoutUI();
    }

    public void RefreshActiveLayoutUI()
    {
        var has = TryParseLayout(Preferences.GetString(ActiveLayoutKey, ""), out var active);
        foreach (var t in _tiles)
            t?.SetActiveVisual(has && t.Layout is { } l && l.layoutType == active);
    }

    /// <summary>Makes the layout active and opens it in the editor.</summary>
    public void OnUseLayout(ControlLayout? layout)
    {
        if (layout is null)
            return;
        Preferences.SetString(ActiveLayoutKey, layout.layoutType.ToString());
        Preferences.Save();
        SceneUI?.Get<UIMobileInputView>()?.ApplyStoredLayout();
        // Without an editor the layout is still made active; there is just nothing to open.
        if (customizationView is not null)
        {
            customizationView.BeginCustomize(layout);
            SceneUI?.Open(customizationView);
        }
        RefreshActiveLayoutUI();
    }

    /// <summary>Edits the layout only while it is the active one, then gives way to the editor.</summary>
    public void OnCustomizeLayout(ControlLayout? layout)
    {
        if (layout is null || customizationView is null)
            return;
        if (!TryParseLayout(Preferences.GetString(ActiveLayoutKey, ""), out var active) || active != layout.layoutType)
            return;
        customizationView.BeginCustomize(layout);
        SceneUI?.Open(customizationView);
        Close();
    }

    public void UseLayoutByIndex(int index)
    {
        if (index >= 0 && index < _tiles.Count && _tiles[index]?.Layout is { } l)
            OnUseLayout(l);
    }

    public void CustomizeLayoutByIndex(int index)
    {
        if (index >= 0 && index < _tiles.Count && _tiles[index]?.Layout is { } l)
            OnCustomizeLayout(l);
    }

    public void OnCloseButton()
    {
        Close();
        RefreshActiveLayoutUI();
    }
}
