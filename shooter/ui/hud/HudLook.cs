/*
 * Fixes the HUD's shared colours and sizes, and builds an edge tint out of stacked, inset frames
 * in whatever colour the caller passes.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The HUD's colours and sizes, over the hub's palette: dark glass panels so text reads over sky and ground.</summary>
public static class HudLook
{
    /// <summary>
    /// Looked up on each read, so it follows a change of Theme.Current, unlike the fixed colours
    /// below.
    /// </summary>
    public static Palette P => Theme.Current.Palette;

    public static readonly Color Glass = new(0.05f, 0.07f, 0.12f, 0.62f);
    public static readonly Color GlassStrong = new(0.05f, 0.07f, 0.12f, 0.86f);
    public static readonly Color Track = new(1, 1, 1, 0.14f);
    public static readonly Color Health = new(0.35f, 0.9f, 0.5f);
    public static readonly Color HealthMid = new(1f, 0.8f, 0.25f);
    public static readonly Color HealthLow = new(1f, 0.3f, 0.28f);
    public static readonly Color Shield = new(0.35f, 0.72f, 1f);
    public static readonly Color Ammo = new(1f, 0.93f, 0.78f);
    public static readonly Color Zone = new(0.35f, 0.72f, 1f);
    public static readonly Color NextZone = new(1f, 1f, 1f, 0.9f);
    public static readonly Color Damage = new(1f, 0.16f, 0.12f);
    public static readonly Color Critical = new(1f, 0.78f, 0.15f);
    public static readonly Color Fatal = new(1f, 0.25f, 0.2f);
    public static readonly Color Muted = new(0.78f, 0.82f, 0.9f);

    public const float Caption = 15;
    public const float Small = 18;
    public const float Body = 22;
    public const float Big = 40;
    public const float Huge = 56;
}

/// <summary>A soft edge tint: nested bordered frames whose alpha falls towards the screen centre.</summary>
public static class EdgeGlow
{
    public static Entity Build(UiBuilder ui, string name, Color color, float width, int bands = 16)
    {
        var root = ui.Element(name, Place.Stretch());
        var step = width / bands;
        // Each band is inset one step further; width 160 with 16 bands gives insets 0, 10, up to
        // 150.
        for (var i = 0; i < bands; i++)
        {
            var fall = 1 - (float)i / bands;
            var frame = ui.Under(root).Image("Band " + i, Place.Stretch(i * step), Color.Clear);
            // The extra half unit makes neighbouring borders overlap, so rounding leaves no gap
            // between them.
            frame.BorderWidth = step + 0.5f;
            // Squaring the fall fades the tint quickly: for an opaque colour and 16 bands, band 0
            // gets alpha 0.6, band 8 gets 0.15.
            frame.BorderColor = color with { A = color.A * fall * fall * 0.6f };
            // The frames stretch over the parent, so they must not catch pointer input meant for
            // elements beneath.
            frame.RaycastTarget = false;
        }
        return root;
    }
}
