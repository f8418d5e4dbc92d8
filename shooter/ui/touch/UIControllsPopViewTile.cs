/*
 * Shows one layout as a row and passes its button clicks to the two callbacks given to Initialize.
 * The use button calls the first; the edit button calls the first and then the second. A click
 * does not change the row's look, so the owner must call SetActiveVisual on the rows when the
 * layout in use changes.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.UIControlsCustomizationView;

namespace Tellimo.Shooter.UI;

/// <summary>One layout in the pop-up chooser: use it, or use it and edit it.</summary>
public sealed class UIControllsPopViewTile : Component
{
    public ControlLayout? layout;
    public Image? layoutImageBg;
    public Color selectedColor = Color.White;
    public Color unselectedColor = Color.White;
    public Label? layoutLabel;
    public Button? applyButton,
        editButton;
    public Entity? appliedView,
        nonAppliedView;

    Action<ControlLayout?>? _onUse,
        _onCustomize;
    bool isActive;

    public ControlLayout? Layout => layout;

    public bool IsActive => isActive;

    public void Initialize(Action<ControlLayout?> onUse, Action<ControlLayout?> onCustomize)
    {
        // Dropping the old listeners first means a repeated Initialize does not make one click
        // fire twice.
        Deinitialize();
        if (layoutLabel is not null && layout is not null)
            layoutLabel.Text = layout.layoutType.ToString();
        _onUse = onUse;
        _onCustomize = onCustomize;
        applyButton?.OnClick.AddListener(Use);
        editButton?.OnClick.AddListener(UseAndEdit);
    }

    public void Deinitialize()
    {
        applyButton?.OnClick.RemoveListener(Use);
        editButton?.OnClick.RemoveListener(UseAndEdit);
        _onUse = null;
        _onCustomize = null;
    }

    protected override void OnDestroy() => Deinitialize();

    void Use() => _onUse?.Invoke(layout);

    void UseAndEdit()
    {
        // The layout is put to use before editing begins, so this order matters to the callbacks.
        _onUse?.Invoke(layout);
        _onCustomize?.Invoke(layout);
    }

    public void SetActiveVisual(bool active)
    {
        isActive = active;
        if (layoutImageBg is not null)
            layoutImageBg.Color = active ? selectedColor : unselectedColor;
        appliedView?.SetActive(active);
        nonAppliedView?.SetActive(!active);
        if (applyButton is not null)
        {
            // The row in use cannot be chosen again, but its edit button is left alone, so that
            // layout can still be edited.
            applyButton.Interactable = !active;
            if (applyButton.Label is { } label)
                label.Text = active ? "Using" : "Use";
        }
    }
}
