/*
 * Builds the HUD in a landscape or portrait window, or turns it afterwards, and checks that the
 * weapons and health panels do not overlap.
 */
using Tellimo.Engine;

namespace Tellimo.Shooter.Tests.UI.Hud;

public sealed class OrientationTests
{
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(480, 854, false)]
    [InlineData(1280, 720, true)]
    public void The_weapons_keep_clear_of_the_health_panel_whichever_way_the_window_is_built_or_turned(int width, int height, bool turned)
    {
        using var built = new HudFixture(width, height);
        if (turned)
            Screen.SetSize(height, width);
        // Frames must run after the resize so the layout can settle before bounds are measured.
        built.Frames(2);
        var root = built.View.Entity;
        var weapons = BoardTests.Bounds(root.FindDeep("Weapons")!.RectTransform!);
        var health = BoardTests.Bounds(root.FindDeep("Health Panel")!.RectTransform!);
        // Two rectangles are apart as soon as one axis separates them; touching edges count as
        // apart.
        var apart =
            weapons.Min.X >= health.Max.X
            || health.Min.X >= weapons.Max.X
            || weapons.Min.Y >= health.Max.Y
            || health.Min.Y >= weapons.Max.Y;
        Assert.True(apart, $"weapons {weapons.Min}..{weapons.Max} overlap health {health.Min}..{health.Max}");
    }
}
