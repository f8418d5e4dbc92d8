/*
 * Shows the active and the selected layout from two names kept in Preferences, which are the real
 * state; RefreshActiveLayoutUI redraws the tiles from them. Initialize hands the tiles three
 * callbacks, so their button presses come back here as OnUseLayout, OnSelectLayout and
 * OnCustomizeLayout. The first two store a name, save and then refresh; the third passes the
 * layout to the editor and opens it.
 */
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.UIControlsCustomizationView;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The three touch layouts as tiles: mark one selected (the one being looked at), make one active (the one used in
/// play) and open the selected one in the customisation editor, which opens on top of this view.
/// </summary>
public sealed class UIControlsLayoutSelectionView : UIView
{
    public const string ActiveLayoutKey = ControlLayoutKeys.ActiveLayoutKey;
    public const string SelectedLayoutKey = ControlLayoutKeys.SelectedLayoutKey;

    public List<UIControlsLayoutTile> _tiles = new(3);
    public UIControlsCustomizationView? customizationView;
    public Button? _closeButton;
    bool initialized;

    protected override void OnCreate() => Initialize();

    protected override void OnDestroy()
    {
        foreach (var t in _tiles)
            t?.Deinitialize();
        _closeButton?.OnClick.RemoveListener(OnCloseButton);
    }

    void Initialize()
    {
        if (initialized)
            return;
        initialized = true;
        foreach (var t in _tiles)
            t?.Initialize(OnUseLayout, OnCustomizeLayout, OnSelectLayout);
        _closeButton?.OnClick.AddListener(OnCloseButton);
        RefreshActiveLayoutUI();
    }

    protected internal override void OnOpen()
    {
        Initialize();
        // A default has to be stored before the refresh, or a first opening would have no tile to
        // mark.
        EnsureDefaultSelectedLayout();
        RefreshActiveLayoutUI();
    }

    /// <summary>
    /// Fills in what is missing and keeps the rest: with Layout3 active and nothing selected, the
    /// first tile's layout becomes the selected one and Layout3 stays active.
    /// </summary>
    void EnsureDefaultSelectedLayout()
    {
        if (Preferences.GetString(SelectedLayoutKey, "").Length > 0)
            return;
        var first = _tiles.Count > 0 && _tiles[0]?.Layout is { } l ? l.layoutType : ControlLayoutType.Layout1;
        Preferences.SetString(SelectedLayoutKey, first.ToString());
        if (Preferences.GetString(ActiveLayoutKey, "").Length == 0)
            Preferences.SetString(ActiveLayoutKey, first.ToString());
        Preferences.Save();
    }

    /// <summary>Shows which layout is in use and which is chosen; the chosen tile's panel stays open unless <paramref name="foldSelected"/> flips it.</summary>
    public void RefreshActiveLayoutUI(bool foldSelected = false)
    {
        // When a stored name does not parse, the flag stops the out value from marking a tile by
        // chance.
        var hasSelected = TryParseLayout(Preferences.GetString(SelectedLayoutKey, ""), out var selected);
        var hasActive = TryParseLayout(Preferences.GetString(ActiveLayoutKey, ""), out var active);
        foreach (var t in _tiles)
        {
            if (t is null)
                continue;
            var isActive = hasActive && t.Layout is { } a && a.layoutType == active;
            var isSelected = hasSelected && t.Layout is { } s && s.layoutType == selected;
            t.SetActiveVisual(isActive);
            t.SetSelectedVisual(isSelected);
            // Pressing the chosen tile again folds its panel away.
            if (isSelected && foldSelected)
                t.ToggleCollapsableView();
            else if (isSelected)
                t.ShowCollapsableView();
            else
                t.HideCollapsableView();
        }
    }

    public void OnUseLayout(ControlLayout? layout)
    {
        if (layout is null)
            return;
        Preferences.SetString(ActiveLayoutKey, layout.layoutType.ToString());
        Preferences.Save();
        RefreshActiveLayoutUI();
        SceneUI?.Get<UIMobileInputView>()?.ApplyStoredLayout();
    }

    public void OnSelectLayout(ControlLayout? layout)
    {
        if (layout is null)
            return;
        // Compared before the key is overwritten, since afterwards it would match every time. With
        // Layout2 selected, pressing Layout2 flips its panel, while pressing Layout1 opens that
        // panel and folds Layout2's.
        var again = Preferences.GetString(SelectedLayoutKey, "") == layout.layoutType.ToString();
        Preferences.SetString(SelectedLayoutKey, layout.layoutType.ToString());
        Preferences.Save();
        RefreshActiveLayoutUI(foldSelected: again);
    }

    public void OnCustomizeLayout(ControlLayout? layout)
    {
        if (layout is null || customizationView is null)
            return;
        // The layout goes in before the view opens, so the controls are already arranged when it
        // appears. It need not be the active one.
        customizationView.OnLayoutSelected(layout);
        if (SceneUI is not null)
            SceneUI.Open(customizationView);
    }

    /// <summary>
    /// An index outside the list, an empty slot or a tile with no layout is ignored; with three
    /// tiles, 0 to 2 are accepted.
    /// </summary>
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
        // Unfolds the chosen tile's panel again if a second press had folded it.
        RefreshActiveLayoutUI();
    }
}
