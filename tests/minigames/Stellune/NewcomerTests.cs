namespace Tellimo.Stellune.Tests;

/// <summary>A player who takes a moment before touching anything still gets the glider going.</summary>
public class NewcomerTests
{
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
        for (var i = 0; i < 4; i++)
        {
            hub.Hold(true);
            hub.Game.Run(1.5);
            hub.Hold(false);
            hub.Game.Run(0.5);
        }
        Assert.True(hub.GliderPosition.X > start.X + 20, $"from {start} only to {hub.GliderPosition}");
    }
}
