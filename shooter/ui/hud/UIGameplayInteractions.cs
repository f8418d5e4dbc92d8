/*
 * Follows the agent's interaction target and shows a prompt at its place on screen, next to a
 * progress bar for dropping a weapon. UpdateInteractions runs each frame: it hands the target to
 * SetInteractionTarget, which does its work only on a change, then moves the prompt and fills the
 * bar. While a target is present, a HoldTrigger on the interact button turns pointer events into
 * IsInteracting. Losing the target ends the hold.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The prompt for what the aim rests on, the weapon-drop progress, and the touch layouts' interact button.</summary>
public sealed class UIGameplayInteractions : UIWidget
{
    public Entity? InteractGroup;
    public RectTransform? InteractionInfoGroup;
    public Label? InteractionName;
    public Label? InteractionDescription;
    public Entity? DropWeaponGroup;
    public Image? DropWeaponProgress;
    public Button? InteractButton;

    IHudInteraction? interactionTarget;
    bool hasInteractionTarget;
    bool infoActive;

    /// <summary>The interact button is held; the agent's input copies it into its Interact action.</summary>
    public bool IsInteracting { get; private set; }

    protected override void OnVisible()
    {
        // Forced, because the stored target may already be null and the early return would then
        // leave the groups as they were.
        SetInteractionTarget(null, true);
        InteractButton?.OnClick.RemoveAllListeners();
    }

    protected override void OnHidden() => InteractButton?.OnClick.RemoveAllListeners();

    public void ResetInteractionState() => IsInteracting = false;

    public void UpdateInteractions(IHudSource source, IHudAgent agent)
    {
        var interactions = agent.Interactions;
        var target = interactions?.InteractionTarget;
        // A target that has ceased to exist is treated as none, so its name and position are not
        // read.
        if (target is { Exists: false })
            target = null;
        if (hasInteractionTarget && target is null)
            SetInteractionTarget(null, true);
        else
            SetInteractionTarget(target, false);

        if (infoActive && interactionTarget is not null && InteractionInfoGroup is not null)
            if (source.WorldToScreen(interactionTarget.HUDPosition) is { Z: > 0 } screen)
            {
                var canvas = InteractionInfoGroup.Canvas;
                InteractionInfoGroup.AnchoredPosition = canvas is null
                    ? new(screen.X, screen.Y)
                    : canvas.FromInputPixels(new(screen.X, screen.Y));
            }

        var drop = interactions?.DropItemRemaining;
        DropWeaponGroup.SetShown(drop is not null);
        // The bar fills as time runs out: 0.5 s left of 2 s gives 1 - 0.25 = 0.75. A drop time of
        // zero or less shows a full bar and avoids the division.
        if (drop is { } remaining && DropWeaponProgress is not null)
            DropWeaponProgress.FillAmount = interactions!.ItemDropTime > 0 ? 1 - remaining / interactions.ItemDropTime : 1;
    }

    void SetInteractionTarget(IHudInteraction? target, bool force)
    {
        // Name and description are therefore read once per target, when it becomes the current
        // one.
        if (!force && ReferenceEquals(target, interactionTarget))
            return;
        interactionTarget = target;
        hasInteractionTarget = target is not null;
        InteractGroup.SetShown(hasInteractionTarget);
        // A target without a name still shows the interact group and button, only not the name and
        // description.
        infoActive = target is not null && !string.IsNullOrEmpty(target.Name);
        InteractionInfoGroup.SetShown(infoActive);
        if (infoActive)
        {
            InteractionName.SetText(target!.Name);
            InteractionDescription.SetText(target.Description);
        }
        if (InteractButton is null)
            return;
        InteractButton.SetShown(hasInteractionTarget);
        if (!hasInteractionTarget)
        {
            // Released here because the button has just been hidden, and the hold must not depend
            // on a pointer-up arriving afterwards.
            IsInteracting = false;
            return;
        }
        InteractButton.OnClick.RemoveAllListeners();
        // The trigger is reused across targets, and assigning its delegates replaces the old ones,
        // so changing targets does not pile up handlers.
        var hold = InteractButton.Entity.GetComponent<HoldTrigger>() ?? InteractButton.Entity.AddComponent<HoldTrigger>();
        hold.Down = () => IsInteracting = true;
        hold.Up = () => IsInteracting = false;
        // Sliding off the button counts as letting go.
        hold.Exit = () => IsInteracting = false;
    }
}

/// <summary>Pointer down, up and exit of a control, each replaced rather than added to.</summary>
public sealed class HoldTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Action? Down;
    public Action? Up;
    public Action? Exit;

    public void OnPointerDown(PointerEventData e) => Down?.Invoke();

    public void OnPointerUp(PointerEventData e) => Up?.Invoke();

    public void OnPointerExit(PointerEventData e) => Exit?.Invoke();
}
