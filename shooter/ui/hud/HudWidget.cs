using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// A widget of the HUD, a node of its view's widget tree. The HUD root hands it the source; the tree ticks it once
/// per frame while it is visible, after its owner. The agent-bound widgets are not HUD widgets: the root calls them
/// in their fixed order.
/// </summary>
public abstract class HudWidget : UIWidget
{
    public IHudSource? Source { get; internal set; }

    /// <summary>Called once by the HUD root with the source handed over, before the first tick.</summary>
    public virtual void Setup() { }

    /// <summary>Whether the widget waits for a running match; the results widgets also tick once the runner stops.</summary>
    protected virtual bool NeedsLiveMatch => true;

    protected internal sealed override void OnTick()
    {
        if (!NeedsLiveMatch || Source is { IsRunning: true, Match.Exists: true })
            Tick(Time.DeltaTime);
    }

    /// <summary>The widget's frame, given the frame time.</summary>
    protected virtual void Tick(float dt) { }
}

/// <summary>Small helpers over the engine's UI components, each a no-op for a missing element.</summary>
public static class HudUi
{
    public static void SetVisibility(this CanvasGroup? group, bool visible)
    {
        if (group is null)
            return;
        group.Alpha = visible ? 1 : 0;
        group.Interactable = visible;
        group.BlocksRaycasts = visible;
    }

    public static void SetShown(this Component? component, bool active)
    {
        if (component is not null && component.Entity.ActiveSelf != active)
            component.Entity.SetActive(active);
    }

    public static void SetShown(this Entity? entity, bool active)
    {
        if (entity is not null && entity.ActiveSelf != active)
            entity.SetActive(active);
    }

    /// <summary>Writes text only when it differs, so a steady HUD lays out no text.</summary>
    public static void SetText(this Label? label, string text)
    {
        if (label is not null && label.Text != text)
            label.Text = text;
    }

    public static void Restart(this Component? component)
    {
        if (component is null)
            return;
        component.Entity.SetActive(false);
        component.Entity.SetActive(true);
    }
}
