/*
 * Checks the path from input to the craft's pose: mouse or keys move the joystick, its value is
 * shaped, and the craft eases towards the resulting place and tilt. Most tests start a match,
 * apply one input and run 1.2 s so that the craft has settled before it is measured. One theory
 * tests the shaping by itself, and the last two tests cover the times when input must have no
 * effect.
 */
using System.Numerics;

namespace Tellimo.Burrowin.Tests;

public sealed class SteeringTests
{
    static Burrowin_PlayerController CraftOf(BurrowinGame g) => g.Craft!.GetComponent<Burrowin_PlayerController>()!;

    [Fact]
    public void Dragging_the_knob_half_way_right_settles_the_craft_at_x_2_443_banked_8_8_degrees()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        var stick = g.Stick;
        var rt = stick.Entity.RectTransform!;
        var center = rt.Canvas!.ToInputPixels(rt.CanvasCenter);
        // The pointer rests on the knob for a frame before the press, and the press gets its own
        // frame before the drag, so the stick has been grabbed when the pointer moves.
        Input.InjectMouseMove(center);
        g.Game.RunFrames(1);
        Input.InjectMouseButton(MouseButton.Left, true);
        g.Game.RunFrames(1);
        // The range is in canvas units and the mouse in input pixels, so the offset is multiplied
        // by the canvas scale.
        Input.InjectMouseMove(center + new Vector2(0.5f * stick.range * rt.Canvas.ScaleFactor, 0));
        g.Run(1.2);
        Assert.Equal(0.5f, stick.Horizontal, 3);
        var craft = CraftOf(g);
        // Half stick is shaped to 0.48864, and times the tunnel radius of 5 that gives 2.443.
        // Steering right banks to a negative angle.
        Assert.Equal(2.443f, craft.Transform.Position.X, 2);
        Assert.Equal(0f, craft.Transform.Position.Y, 3);
        Assert.Equal(-8.80f, craft.Bank, 1);

        Input.InjectMouseButton(MouseButton.Left, false);
        g.Run(1.2);
        Assert.Equal(Vector2.Zero, stick.Value);
        Assert.Equal(0f, craft.Transform.Position.X, 2);
    }

    [Fact]
    public void Full_stick_up_sits_at_y_4_25_pitched_toward_minus_8_5_without_rolling()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        g.Stick.SetValue(Vector2.UnitY);
        g.Run(1.2);
        var craft = CraftOf(g);
        // The vertical axis is reduced to 0.85, so full stick reaches 0.85 * 5 = 4.25 and not the
        // full radius.
        Assert.Equal(4.25f, craft.Transform.Position.Y, 2);
        Assert.Equal(-8.5f, craft.Pitch, 1);
        Assert.Equal(0f, craft.Bank, 3);
    }

    [Theory]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.D, 1, 0)]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.A, -1, 0)]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.W, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    [InlineData(Key.S, 0, -1)]
    public void Arrows_and_WASD_push_the_joystick_and_the_craft_follows(Key key, int x, int y)
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        Input.InjectKey(key, true);
        g.Run(1.2);
        Assert.True(Vector2.Distance(new Vector2(x, y), g.Stick.Value) < 1e-3f, $"stick {g.Stick.Value}");
        var p = CraftOf(g).Transform.Position;
        // Sideways keys reach the whole radius of 5, up and down stop at 4.25. Each axis is
        // compared to one decimal, as the craft only eases towards its place.
        Assert.Equal(new Vector2(x * 5f, y * 4.25f).X, p.X, 1);
        Assert.Equal(new Vector2(x * 5f, y * 4.25f).Y, p.Y, 1);
        Input.InjectKey(key, false);
        g.Run(1.2);
        Assert.Equal(Vector2.Zero, g.Stick.Value);
    }

    [Theory]
    [InlineData(0.1f, 0, 0)] // inside the dead zone
    [InlineData(0.5f, 0, 0.48864f)]
    [InlineData(1, 0, 1)]
    [InlineData(0, 1, 0.85f)] // the vertical axis is balanced down
    public void The_stick_is_shaped_by_the_dead_zone_the_radial_blend_and_the_axis_balance(float sx, float sy, float shaped)
    {
        // Made without an entity or a scene, as Shape needs just the controller's default
        // settings.
        var craft = new Burrowin_PlayerController();
        var a = craft.Shape(new Vector2(sx, sy));
        // Compares the length alone, so the rows check how strong the shaped input is and not its
        // direction.
        Assert.Equal(shaped, a.Length(), 4);
    }

    [Fact]
    public void After_the_crash_the_keys_leave_the_knob_at_rest()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        // Left alone in the middle, the craft meets the first bar.
        g.RunUntil(() => g.Manager.isGameOver, 15, "The crash");
        // The key is held well after the crash and released just before the check, with no frame
        // in between, so a knob that had followed it would still be off centre.
        Input.InjectKey(Key.Right, true);
        g.Run(1.2);
        Input.InjectKey(Key.Right, false);
        Assert.Equal(Vector2.Zero, g.Stick.Value);
    }

    [Fact]
    public void The_craft_holds_still_before_the_start()
    {
        using var g = new BurrowinGame();
        g.Run(1);
        Assert.False(g.Manager.IsGameStarted);
        // Full stick to the right while the match has not started: the craft must stay at the
        // origin and no distance may add up.
        g.Stick.SetValue(Vector2.UnitX);
        g.Run(1);
        Assert.Equal(Vector3.Zero, CraftOf(g).Transform.Position);
        Assert.Equal(0, g.Manager.DistanceTraveled);
    }
}
