namespace Tellimo.Stellune.Tests;

/// <summary>A player who takes a moment before touching anything still gets the glider going.</summary>
public class NewcomerTests
{
    /// <summary>
    /// The zone map the catalog gives a real session. Before the first timer tick the opening chunks come from its
    /// last phase, the tall Mastery dunes, which the glider dropped at the spawn point rolls back down.
    /// </summary>
    const string SessionZoneMap = """{"0":["Flow","Jump"],"1":["Skill","Chain"],"2":["Mastery"]}""";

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
        hub.Game.Run(8);
        var start = hub.GliderPosition;
        Assert.True(start.X < 1 && hub.Movement.Body!.LinearVelocity.Length() < 0.01f, $"at rest against the cliff: {start}");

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
