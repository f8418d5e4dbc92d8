/*
 * Draws the fuel on a small and a large gauge and opens or closes the large one as the jetpack
 * turns on or off. UpdateJetpack does all the work and must be called each frame, since it also
 * advances the animation.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The fuel gauge: small while the jetpack is off, expanded while it burns, red when low.</summary>
public sealed class UIJetpack : UIWidget
{
    public UIValue? FuelSmall;
    public UIValue? FuelLarge;
    public float LowFuelTreshold = 50;
    public Color LowFuelColor = new(1, 0, 0);
    public Entity? LowFuelGroup;
    public Entity? NoFuelGroup;
    public CanvasGroup? Group;

    /// <summary>The large gauge, scaled open by the expand animation.</summary>
    public RectTransform? LargePanel;
    public float ExpandDuration = 0.25f;

    bool isExpanded;
    float expand;
    Color defaultColor = Color.White;

    public bool IsExpanded => isExpanded;

    /// <summary>The expand or collapse animation still moves.</summary>
    public bool IsAnimating => isExpanded ? expand < 1 : expand > 0;

    /// <summary>
    /// Read before the low-fuel colour can replace it.
    /// </summary>
    protected override void OnCreate() => defaultColor = FuelLarge?.Fill?.Color ?? Color.White;

    public void UpdateJetpack(IHudJetpack jetpack, float dt)
    {
        var f = jetpack.Fuel;
        // An empty gauge hides only once the collapse has played out.
        if (f <= 0 && !isExpanded && !IsAnimating)
        {
            Group.SetVisibility(false);
            return;
        }
        Group.SetVisibility(true);
        FuelSmall?.SetValue(f, jetpack.MaxFuel);
        FuelLarge?.SetValue(f, jetpack.MaxFuel);
        if (jetpack.IsActive != isExpanded)
            isExpanded = jetpack.IsActive;
        var step = ExpandDuration > 0 ? dt / ExpandDuration : 1;
        // Moves linearly from its present value, so switching midway reverses smoothly. The cubic
        // easing below turns 0.5 into a height of 0.875.
        expand = Math.Clamp(expand + (isExpanded ? step : -step), 0, 1);
        if (LargePanel is not null)
        {
            var eased = 1 - (1 - expand) * (1 - expand) * (1 - expand);
            LargePanel.LocalScale = new(1, eased, 1);
        }
        // Empty is excluded, so the low and no-fuel groups never show together. The threshold is
        // in fuel units, not a fraction of the maximum.
        var low = f > 0 && f < LowFuelTreshold;
        FuelLarge?.SetFillColor(low ? LowFuelColor : defaultColor);
        LowFuelGroup.SetShown(low);
        NoFuelGroup.SetShown(f <= 0);
    }
}
