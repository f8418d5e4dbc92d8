/*
 * Reports presses and shows the state it is told, without choosing the active or selected layout
 * itself. Initialize stores the owner's callbacks and attaches the button listeners; a press
 * passes the tile's layout to a callback, and the owner answers through SetActiveVisual,
 * SetSelectedVisual and the panel methods. HandleUse relies on that answer arriving before its
 * callback returns. The banner runs as a routine that holds and then fades.
 */
using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using static Tellimo.Shooter.UI.UIControlsCustomizationView;

namespace Tellimo.Shooter.UI;

/// <summary>One layout on the layout selection screen: whether it is active and selected, and its three buttons.</summary>
public sealed class UIControlsLayoutTile : Component
{
    public ControlLayout? layout;
    public UICollapsableView? uICollapsableView;
    public CanvasGroup? appliedNotificationBanner;
    public Button? selectingButton,
        applyButton,
        customizeButton;
    public Entity? appliedHighlited,
        appliedBanner,
        selectedHighlited;

    Action<ControlLayout?>? _onUse,
        _onCustomize,
        _onSelect;
    bool isActive,
        isSelected;
    Routine? bannerFade;

    public ControlLayout? Layout => layout;

    public bool IsActive => isActive;

    public bool IsSelected => isSelected;

    public void Initialize(Action<ControlLayout?> onUse, Action<ControlLayout?> onCustomize, Action<ControlLayout?> onSelect)
    {
        // Detaches first, so a repeated call does not make one press fire twice.
        Deinitialize();
        _onUse = onUse;
        _onCustomize = onCustomize;
        _onSelect = onSelect;
        selectingButton?.OnClick.AddListener(HandleSelect);
        applyButton?.OnClick.AddListener(HandleUse);
        customizeButton?.OnClick.AddListener(HandleCustomize);
    }

    public void Deinitialize()
    {
        selectingButton?.OnClick.RemoveListener(HandleSelect);
        applyButton?.OnClick.RemoveListener(HandleUse);
        customizeButton?.OnClick.RemoveListener(HandleCustomize);
        _onUse = null;
        _onCustomize = null;
    }

    protected override void OnDestroy() => Deinitialize();

    public void HandleSelect() => _onSelect?.Invoke(layout);

    public void HandleCustomize() => _onCustomize?.Invoke(layout);

    public void HandleUse()
    {
        _onUse?.Invoke(layout);
        // Read after the callback, in which the owner may have called SetActiveVisual on this
        // tile, so the banner confirms a layout that is marked active.
        if (isActive)
            ShowAppliedNotificationBanner(0.75f, 0.75f);
    }

    public void SetActiveVisual(bool active)
    {
        isActive = active;
        appliedHighlited?.SetActive(active);
        appliedBanner?.SetActive(active);
        if (applyButton is not null)
        {
            // The layout in use cannot be applied again from its button, and the label says why.
            applyButton.Interactable = !active;
            if (applyButton.Label is { } label)
                label.Text = active ? "Applied" : "Apply";
        }
    }

    /// <summary>
    /// The customise button works on the selected tile alone, so the player has to pick a layout
    /// before editing it.
    /// </summary>
    public void SetSelectedVisual(bool selected)
    {
        isSelected = selected;
        selectedHighlited?.SetActive(selected);
        if (customizeButton is not null)
            customizeButton.Interactable = selected;
    }

    public void ToggleCollapsableView() => uICollapsableView?.Toggle();

    public void HideCollapsableView() => uICollapsableView?.SetExpanded(false);

    public void ShowCollapsableView() => uICollapsableView?.SetExpanded(true);

    public void ShowAppliedNotificationBanner(float holdTime, float fadeTime)
    {
        if (appliedNotificationBanner is null)
            return;
        appliedNotificationBanner.Alpha = 1;
        appliedNotificationBanner.Entity.SetActive(true);
        // A fade still running would write Alpha alongside the new one, so it is stopped first and
        // the hold starts over at full alpha.
        bannerFade?.Stop();
        bannerFade = StartRoutine(FadeBanner(appliedNotificationBanner, holdTime, fadeTime));
    }

    /// <summary>Holds, then fades, in game time: a paused game neither waits nor fades.</summary>
    IEnumerator FadeBanner(CanvasGroup banner, float holdTime, float fadeTime)
    {
        for (var waited = 0f; waited < holdTime; waited += Time.DeltaTime)
            yield return null;
        var start = banner.Alpha;
        var elapsed = 0f;
        // A fade time of zero or less skips the loop, so nothing is divided by zero. With 0.75,
        // alpha is at half its start after 0.375, and the clamp keeps a last frame that
        // overshoots, say to 0.8, from taking it below zero.
        while (elapsed < fadeTime)
        {
            elapsed += Time.DeltaTime;
            banner.Alpha = start * (1 - Math.Clamp(elapsed / fadeTime, 0, 1));
            yield return null;
        }
        banner.Alpha = 0;
        banner.Entity.SetActive(false);
        bannerFade = null;
    }
}
