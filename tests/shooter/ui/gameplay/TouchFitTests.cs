/*
 * Plays a real match with touch input and checks where the touch controls land, for every layout
 * at one landscape and two portrait screen sizes. The test waits for gun selection to end, gathers
 * the controls and the HUD panels, then switches size and layout in place within that single
 * match. Disc reduces a control to a circle and Touches tests that circle against a panel's box.
 * Faults are collected as text, so one run reports every bad pairing.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Shooter.Tests.Match;
using Tellimo.Shooter.Tests.UI.Hud;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;
using static Tellimo.Shooter.UI.UIControlsCustomizationView;

namespace Tellimo.Shooter.Tests.UI.Gameplay;

/// <summary>The touch controls of a real match, in each layout, on a screen held either way.</summary>
public sealed class TouchFitTests
{
    [Fact]
    public void Every_layout_keeps_its_buttons_apart_on_screen_and_off_the_hud_panels_either_way_up()
    {
        using var m = new MatchFixture(touch: true);
        var agent = m.LocalAgent!;
        m.Game.RunUntil(() => !agent.IsInGunSelection, 40, "gun selection");
        var ui = m.Game.Host.Scenes.FindFirst<GameplayUI>()!;
        var touch = ui.Get<UIMobileInputView>()!;
        var hud = ui.Get<UIGameplayView>()!;
        var controls = TouchLayouts.Ids.Select(id => touch._root!.FindDeep(id)!.RectTransform!).ToArray();
        var panels = new (string, RectTransform?)[]
        {
            ("health", hud._healthPanel),
            ("fuel", hud._jetpackPanel),
            ("weapons", hud._weaponsPanel),
            ("match bar", hud._matchPanel),
            ("minimap", hud._hud!.MinimapFrame?.RectTransform),
        };
        // A first match, before any choice, plays the first layout, so its places suit the screen's way up.
        Assert.Equal("Layout1", Preferences.GetString(ControlLayoutKeys.ActiveLayoutKey));
        var faults = new List<string>();
        foreach (var (width, height) in new[] { (1280, 720), (405, 720), (360, 800) })
        foreach (var layout in Enum.GetNames<ControlLayoutType>())
        {
            // Size and layout name are both in place before ApplyStoredLayout, so the controls are
            // placed for this pair and not the previous one.
            Screen.SetSize(width, height);
            Preferences.SetString(ControlLayoutKeys.ActiveLayoutKey, layout);
            touch.ApplyStoredLayout();
            m.Game.RunFrames(2);
            // The places as the next frame draws them.
            Tellimo.Engine.UI.UiSystem.ResolveLayout();
            Assert.True(touch.IsShown);
            var where = $"{layout} at {width}x{height}: ";
            // In canvas units, as the rects are.
            var screen = touch.Entity.GetComponentInParent<Tellimo.Engine.UI.Canvas>()!.Size;
            var discs = controls.Select(c => (c.Entity.Name, Disc(c))).ToArray();
            for (var i = 0; i < discs.Length; i++)
            {
                var (name, (centre, radius)) = discs[i];
                if (centre.X - radius < 0 || centre.Y - radius < 0 || centre.X + radius > screen.X || centre.Y + radius > screen.Y)
                    faults.Add(where + name + " leaves the screen");
                // Starting at i + 1 tests each pair once. Circles that just meet do not count,
                // because the comparison is strict.
                for (var j = i + 1; j < discs.Length; j++)
                    if (Vector2.Distance(centre, discs[j].Item2.Centre) < radius + discs[j].Item2.Radius)
                        faults.Add(where + name + " overlaps " + discs[j].Name);
                // A panel that is absent or inactive covers nothing, so it is passed over for that
                // round.
                foreach (var (panel, rect) in panels)
                    if (rect is { Entity.ActiveInHierarchy: true } && Touches(BoardTests.Bounds(rect), centre, radius))
                        faults.Add(where + name + " covers the " + panel);
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Empty(m.Errors);
    }

    static (Vector2 Centre, float Radius) Disc(RectTransform control)
    {
        // The radius is half the width alone, so the control is taken as round: a box from (100,
        // 50) to (180, 130) gives centre (140, 90) and radius 40.
        var (min, max) = BoardTests.Bounds(control);
        return ((min + max) / 2, (max.X - min.X) / 2);
    }

    /// <summary>
    /// Clamping the centre into the box gives the box's nearest point. For a box from (0, 0) to
    /// (100, 50), a disc at (130, 25) with radius 30 is exactly 30 away and does not touch.
    /// </summary>
    static bool Touches((Vector2 Min, Vector2 Max) box, Vector2 centre, float radius) =>
        Vector2.Distance(Vector2.Clamp(centre, box.Min, box.Max), centre) < radius;
}
