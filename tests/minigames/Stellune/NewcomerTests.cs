using Tellimo.Engine;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

/// <summary>A newcomer gets the glider going and lives through the opening; a good pilot still has to work for it.</summary>
public class NewcomerTests
{
    /// <summary>The zone map the catalog gives a real session: index 2, the closing minutes, is all tall Mastery dunes.</summary>
    const string SessionZoneMap = """{"0":["Flow","Jump"],"1":["Skill","Chain"],"2":["Mastery"]}""";

    public enum Habit
    {
        /// <summary>Holds while on the sand, lets go once in the air.</summary>
        HoldOnTheGround,

        /// <summary>Holds for a second and a half, lets go for half a second, whatever the glider is doing.</summary>
        HoldInBursts,
    }

    [Theory]
    [InlineData(Habit.HoldOnTheGround, 1)]
    [InlineData(Habit.HoldOnTheGround, 2)]
    [InlineData(Habit.HoldOnTheGround, 3)]
    [InlineData(Habit.HoldOnTheGround, 4)]
    [InlineData(Habit.HoldOnTheGround, 5)]
    [InlineData(Habit.HoldInBursts, 1)]
    [InlineData(Habit.HoldInBursts, 2)]
    [InlineData(Habit.HoldInBursts, 3)]
    [InlineData(Habit.HoldInBursts, 4)]
    [InlineData(Habit.HoldInBursts, 5)]
    public void A_newcomer_survives_the_first_20_seconds_on_the_opening_dunes(Habit habit, int seed)
    {
        using var hub = new StelluneHub(seed: seed, metaData: SessionZoneMap).UntilFlying();
        // The opening chunks are laid before the timer's first tick, and take the first minute's zones.
        var opening = Log.Captured.First(e => e.Text.StartsWith("[DuneGen] Elapsed: 300.0s")).Text;
        Assert.Contains("Using Config Index 0", opening);

        var start = hub.GliderPosition;
        var top = start.Y;
        for (var frame = 0; frame < 20 * 60; frame++)
        {
            hub.Hold(habit == Habit.HoldOnTheGround ? hub.Movement.IsGrounded() : frame % 120 < 90);
            hub.Game.RunFrames(1);
            top = MathF.Max(top, hub.GliderPosition.Y);
            Assert.False(hub.Manager.gameOver, $"crashed after {frame / 60.0:0.0} s at {hub.GliderPosition}");
        }
        Assert.True(hub.GliderPosition.X > start.X + 200, $"got from {start} only to {hub.GliderPosition}");
        // The opening dunes throw even a newcomer high enough to score.
        Assert.True(hub.Manager.Score > 0, $"scored nothing in 20 s, highest at {top:0.0}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_scripted_pilot_scores_through_a_minute_of_the_session_dunes_without_a_crash(int seed)
    {
        using var hub = new StelluneHub(seed: seed, metaData: SessionZoneMap).UntilFlying();
        var pilot = new GliderAutopilot(hub.Manager);
        for (var frame = 0; frame < 60 * 60 && !hub.Manager.gameOver; frame++)
        {
            hub.Hold(pilot.Decide());
            hub.Game.RunFrames(1);
        }
        Assert.False(hub.Manager.gameOver);
        Assert.True(hub.Manager.Score >= 8, $"scored {hub.Manager.Score} in a minute");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    public void Holding_after_a_few_idle_seconds_pushes_the_glider_on_over_the_dunes(int seed)
    {
        using var hub = new StelluneHub(playTime: 60, seed: seed).UntilFlying();
        hub.Game.Run(3);
        var start = hub.GliderPosition;
        HoldAndLetGoFourTimes(hub);
        Assert.True(hub.GliderPosition.X > start.X + 20, $"from {start} only to {hub.GliderPosition}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void A_glider_left_to_roll_back_against_the_start_cliff_gets_going_once_held(int seed)
    {
        using var hub = new StelluneHub(seed: seed, metaData: SessionZoneMap).UntilFlying();
        hub.Game.RunUntil(
            () => hub.GliderPosition.X < 1 && hub.Movement.Body!.LinearVelocity.Length() < 0.01f,
            20,
            "the glider at rest against the cliff"
        );
        var start = hub.GliderPosition;

        // The probe reads the sand under the glider, not the wall beside it.
        var probe = hub.Movement.ReturnClosePoint();
        Assert.True(probe.Normal.Y > 0.9f, $"probe normal {probe.Normal}");
        HoldAndLetGoFourTimes(hub);
        Assert.True(hub.GliderPosition.X > start.X + 20, $"from {start} only to {hub.GliderPosition}");
    }

    static void HoldAndLetGoFourTimes(StelluneHub hub)
    {
        for (var i = 0; i < 4; i++)
        {
            hub.Hold(true);
            hub.Game.Run(1.5);
            hub.Hold(false);
            hub.Game.Run(0.5);
        }
    }
}
