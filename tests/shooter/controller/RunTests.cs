/*
 * Pins the walker's speed, coasting distance, jump timing and ceiling contact to exact numbers.
 * Each test opens a course session, lets it run, sets a script that gives the input for a tick
 * number, then advances the session and reads the fixed-update data. The expected values depend on
 * the tick rate and on the movement settings, so a change to either shifts them.
 */
using System.Numerics;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>Running and jumping on flat ground at 60 ticks a second with the agent's velocity model.</summary>
public class RunTests
{
    /// <summary>
    /// Starting point for the tests that need level ground with nothing in the way.
    /// </summary>
    static readonly Vector3 OpenFloor = new(0, 0, -20);

    /// <summary>
    /// Includes a diagonal, (1, 1), which must reach the same 8 m/s as a straight run and not be
    /// faster by the square root of two.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]
    public void Full_input_from_rest_reaches_full_speed_on_the_second_tick_in_any_direction(float x, float y)
    {
        using var s = new CourseSession(OpenFloor);
        // Ticks without input first, so the run is measured from rest.
        s.Ticks(3);
        var start = s.Fixed.TargetPosition;
        s.Script = _ => CourseSession.Forward(x, y);
        var run = s.Record(60);

        // The distance follows from the speeds: one tick at 6.667 and 59 at 8 give (6.667 + 59 *
        // 8) / 60 = 7.98 m.
        Assert.Equal(6.667f, Horizontal(run[0].velocity), 2);
        Assert.Equal(8f, Horizontal(run[1].velocity), 2);
        Assert.Equal(7.98f, Horizontal(run[59].position - start), 2);
        Assert.All(run, r => Assert.True(r.grounded));
        Assert.All(run, r => Assert.Equal(0, r.position.Y, 4));
    }

    [Fact]
    public void Released_at_full_speed_it_coasts_under_ten_centimetres()
    {
        using var s = new CourseSession(OpenFloor);
        s.Script = _ => CourseSession.Forward();
        s.Ticks(30);
        s.Script = _ => default;
        var from = s.Fixed.TargetPosition;
        s.Ticks(60);
        Assert.Equal(0.095f, s.Fixed.TargetPosition.Z - from.Z, 0.001f);
        Assert.True(s.Fixed.RealSpeed < 0.001f);
    }

    [Fact]
    public void A_jump_peaks_at_tick_31_lands_on_tick_62_and_is_reported_once()
    {
        using var s = new CourseSession(OpenFloor);
        s.Ticks(5);
        // Taken before recording, so the script presses jump on the very next tick and on no
        // other.
        var jumpTick = s.Runner.Tick + 1;
        var counter = JumpCounter(s.Kcc);
        s.Script = t => t == jumpTick ? new CourseInput { Buttons = CourseInput.JumpButton } : default;
        var flight = s.Record(70);

        // The + 1 counts the jump tick itself as tick 1, so an apex on tick 31 lies 30 ticks after
        // the press.
        var apex = flight.MaxBy(f => f.position.Y);
        Assert.Equal(1.316f, apex.position.Y, 0.002f);
        Assert.Equal(31, apex.tick - jumpTick + 1);
        var landing = flight.First(f => f.tick > jumpTick && f.grounded);
        Assert.Equal(62, landing.tick - jumpTick + 1);
        Assert.Equal(1, flight.Count(f => f.jumped));
        // The counter is one byte, so the expected value is masked too: from 255 it goes to 0.
        Assert.Equal((counter + 1) & 0xFF, JumpCounter(s.Kcc));
    }

    [Fact]
    public void Under_a_low_ceiling_the_rise_stops_with_the_feet_at_forty_centimetres()
    {
        using var s = new CourseSession(new Vector3(CourseLayout.CeilingLane, 0, CourseLayout.CeilingZ + 2));
        s.Ticks(5);
        var jumpTick = s.Runner.Tick + 1;
        s.Script = t => t == jumpTick ? new CourseInput { Buttons = CourseInput.JumpButton } : default;
        var rises = new List<(float y, float rise)>();
        for (var i = 0; i < 40; i++)
        {
            s.Ticks(1);
            rises.Add((s.Fixed.TargetPosition.Y, s.Fixed.DynamicVelocity.Y));
        }

        // The feet can rise by the ceiling height less the capsule's height, and no further.
        var top = rises.Max(r => r.y);
        Assert.Equal(CourseLayout.CeilingHeight - AgentController.Height, top, 0.002f);
        // The head meets the ceiling part-way through one tick; by the next the rise is cancelled, not left to gravity.
        var met = rises.FindIndex(r => r.y >= top - 0.002f);
        Assert.True(rises[met + 1].rise <= 0, $"still rising at {rises[met + 1].rise} m/s under the ceiling");
        Assert.True(s.Fixed.IsGrounded);
    }

    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>
    /// Reads the second byte of networked word 19, which KCCNetworkProperties raises when a jump is
    /// written.
    /// </summary>
    internal static int JumpCounter(KCC kcc) => (kcc.StateWords[19] >> 8) & 0xFF;
}
