/*
 * Checks how the Surlo ball swings, climbs, brakes and dies, and how the camera follows it. Apart
 * from the width formula, each test starts a real headless scene through SurloGame, waits for the
 * match to start, holds or releases the button and reads the ball or its rigidbody after whole
 * frames. The numbers therefore include the frames that the helpers run themselves.
 */
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Surlo.Tests;

public sealed class MovementTests
{
    /// <summary>
    /// The view is 20 units tall, so the width is 20 * width / height: 20 * 1080 / 1920 = 11.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 11.25)] // 9:16 with a half-height of 10: the visible width
    [InlineData(720, 960, 15)] // 3:4
    [InlineData(1920, 1080, 35.5556)]
    public void The_swing_width_is_the_visible_width(int width, int height, double expected)
    {
        Screen.SetSize(width, height);
        Assert.Equal(expected, Surlo_DisplayManager.ComputeDisplayWidth(null, SurloTuning.MapWidth), 3);
    }

    [Fact]
    public void The_ball_swings_between_minus_and_plus_5_0625_in_the_tall_window()
    {
        using var g = new SurloGame(1280, 720); // the scene makes the window tall itself
        g.WaitForStart();
        // This is nine tenths of half the 11.25 width that a 9:16 window shows.
        const double reach = 5.0625;
        float min = float.MaxValue,
            max = float.MinValue;
        // Sampling 240 frames, four seconds, gives the swing time to reach both ends; the
        // tolerance of two decimals allows for frames that miss the exact turning point.
        for (var i = 0; i < 240; i++)
        {
            g.Game.RunFrames(1);
            min = MathF.Min(min, g.Ball.X);
            max = MathF.Max(max, g.Ball.X);
        }
        Assert.Equal(reach, max, 2);
        Assert.Equal(-reach, min, 2);
    }

    [Fact]
    public void Holding_climbs_to_the_top_speed_and_letting_go_brakes_without_sinking()
    {
        using var g = new SurloGame();
        g.WaitForStart();
        var rb = g.Player.rb!;
        var startY = g.Ball.Y;
        g.Hold(true).Run(0.5);
        Assert.InRange(rb.LinearVelocity.Y, 11.5f, 13f);
        g.Hold(false).Run(0.05);
        Assert.InRange(rb.LinearVelocity.Y, 0.1f, 11.5f); // still rising, braking
        // The loop watches position and speed together: the height may not drop by more than
        // rounding, and a lowest speed of 0 shows that braking stops at rest without turning into
        // a fall.
        var lowest = float.MaxValue;
        var previous = g.Ball.Y;
        for (var i = 0; i < 60; i++)
        {
            g.Game.RunFrames(1);
            Assert.True(g.Ball.Y >= previous - 1e-4f, "the ball never moves down");
            previous = g.Ball.Y;
            lowest = MathF.Min(lowest, rb.LinearVelocity.Y);
        }
        Assert.Equal(0, rb.LinearVelocity.Y, 3);
        Assert.Equal(0, lowest, 3);
        Assert.True(g.Ball.Y > startY + 3);
    }

    /// <summary>
    /// Hold runs one frame before the 0.2 s, so at 1/30 the push lasts about 0.233 s against 0.217
    /// s at 1/60. That extra sixtieth is the 0.8 u/s which the range of 1 has to cover.
    /// </summary>
    [Theory]
    [InlineData(1 / 30.0)]
    [InlineData(1 / 144.0)]
    public void The_push_feels_the_same_at_other_frame_rates(double frame)
    {
        float SpeedAfterAFifth(double frameSeconds)
        {
            using var g = new SurloGame(frameSeconds: frameSeconds);
            g.WaitForStart();
            g.Hold(true);
            g.Run(0.2);
            return g.Player.rb!.LinearVelocity.Y;
        }
        // Within one 60th's push (0.8 u/s): the steps apply forces in whole frames.
        var reference = SpeedAfterAFifth(1 / 60.0);
        Assert.InRange(SpeedAfterAFifth(frame), reference - 1, reference + 1);
    }

    [Fact]
    public void The_camera_follows_only_the_height()
    {
        using var g = new SurloGame();
        // The ball swings sideways during the climb, so a camera that also followed x would leave
        // 0.
        g.WaitForStart().Hold(true).Run(1.3);
        var cam = g.Game.Host.Scenes.ActiveWorld!.FindEntity("Main Camera")!.Transform.Position;
        Assert.Equal(0, cam.X, 4);
        Assert.Equal(g.Ball.Y + SurloTuning.CameraYOffset, cam.Y, 3);
        Assert.Equal(-10, cam.Z, 4);
    }

    [Theory]
    [InlineData(false, 0f, 0f)] // a still box
    [InlineData(false, 0f, 200f)] // a spinning box
    [InlineData(true, 3f, 0f)] // a pulsing disc: its scale z is 0
    public void Any_obstacle_ends_the_game_once_with_one_report(bool round, float pulseSpeed, float spin)
    {
        using var g = new SurloGame();
        g.WaitForStart();
        // The star gives the run a score of 1 first, so the report and the result screen have a
        // value other than zero to carry.
        g.DropStarOnBall();
        var o = g.DropObstacleOnBall(new Motion(Pulse: 0.3f, PulseSpeed: pulseSpeed, Spin: spin), round);
        if (pulseSpeed != 0)
            Assert.Equal(0, o.Transform.LocalScale.Z);
        Assert.True(g.Player.isDead);
        Assert.Equal(RigidbodyType2D.Kinematic, g.Player.rb!.BodyType);
        // A second hit on the dead ball must not add another report.
        g.DropObstacleOnBall();
        Assert.Equal(["game over 1 Match Over"], SurloShell.Reports.Where(r => r.StartsWith("game over")));
        var stopped = g.Ball;
        // Together with the frames the drops ran, this stops just short of the 2.5 s wait; the 0.2
        // s further down crosses it.
        g.Run(2.4);
        Assert.Equal(stopped, g.Ball);
        Assert.False(g.Game.IsVisible("PracticeOver"));
        g.Run(0.2);
        Assert.True(g.Game.IsVisible("PracticeOver"));
        Assert.Equal("1", g.Game.Text("ResultScore"));
    }
}
