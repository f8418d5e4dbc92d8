using Tellimo.Engine;

namespace Tellimo.Dorvane.Tests;

public class ObstacleTests
{
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.1)]
    public void A_disc_in_its_cars_lane_scores_one_and_goes_back_to_its_pool_once_even_on_a_long_frame(double frame)
    {
        using var hub = new DorvaneHub().Quiet().HoldSpeed(500);
        var pool = hub.Spawner.redObs[0]!;
        var before = pool.AvailableCount;
        // On a 100 ms frame the disc jumps 50 units: from 34 to -16, caught, and already past the miss line.
        var disc = hub.Place(ObstacleColor.Red, ObstacleType.Score, hub.Red.firstLane, 34);
        for (var i = 0; i < 10; i++)
            hub.Game.Host.Step(frame);

        Assert.Equal(1, hub.Master.Score);
        Assert.False(hub.Master.isGameOver);
        Assert.Empty(hub.Reports);
        Assert.False(disc.Entity.ActiveInHierarchy);
        Assert.Equal(before, pool.AvailableCount);
        Assert.Equal(pool.pool.Count, pool.pool.Distinct().Count());
        Assert.Equal("1", hub.Game.Text("HudScore"));
    }

    [Fact]
    public void A_cube_crashes_its_car_once_with_one_explosion_and_one_report_and_then_nothing_moves()
    {
        using var hub = new DorvaneHub().Quiet().HoldSpeed(300);
        var effects = hub.Blue.carEffects!;
        hub.Place(ObstacleColor.Blue, ObstacleType.Damage, hub.Blue.firstLane, 30);
        // A second cube for the same car right behind: the game is over by then, and it never arrives.
        var second = hub.Place(ObstacleColor.Blue, ObstacleType.Damage, hub.Blue.firstLane, 34);
        hub.Game.Run(0.5);

        Assert.True(hub.Master.isGameOver);
        Assert.True(effects.isCarCrashed);
        Assert.True(effects.exposionEffect!.ParticleCount > 0 && effects.fireEffect!.IsPlaying);
        Assert.Equal([0], hub.Reports);
        var z = second.Transform.Position.Z;
        var poles = hub.Master.EnvMovement!._polesMovement!.poleParents[0]!.Position;
        hub.Game.Run(1);
        Assert.Equal(z, second.Transform.Position.Z);
        Assert.Equal(poles, hub.Master.EnvMovement._polesMovement.poleParents[0]!.Position);

        effects.exposionEffect.Stop(clear: true);
        effects.OnCarCrash();
        Assert.Equal(0, effects.exposionEffect.ParticleCount);
    }

    [Fact]
    public void A_disc_of_the_other_colour_or_lane_passes_its_car_and_a_cube_beside_the_car_harms_nothing()
    {
        using var hub = new DorvaneHub().Quiet().HoldSpeed(300);
        hub.Place(ObstacleColor.Red, ObstacleType.Damage, hub.Red.secondLane, 30);
        hub.Place(ObstacleColor.Blue, ObstacleType.Damage, hub.Red.firstLane, 30);
        hub.Game.Run(0.5);
        Assert.False(hub.Master.isGameOver);
        Assert.Empty(hub.Spawner.activeObstacles);
    }

    [Fact]
    public void A_sweeping_cube_crosses_to_the_other_lane_and_pauses_there()
    {
        using var hub = new DorvaneHub().Quiet().HoldSpeed(150);
        var cube = hub.Place(ObstacleColor.Red, ObstacleType.Damage, 3, 500);
        cube.MakeOscillate(120, 3, 9, 0.2f);
        hub.Game.Run(0.1);
        Assert.True(cube.isWaiting);
        Assert.Equal(9, cube.Transform.Position.X);
        // The pause began on the third frame and ends 0.2 s later, on the fifteenth: two frames on, it is crossing
        // back, a frame short of the lane where the next pause would begin.
        hub.Game.Run(0.18);
        Assert.False(cube.isWaiting);
        Assert.Equal(3, cube._newXLane);
        Assert.True(cube.Transform.Position.X < 9);
    }
}
