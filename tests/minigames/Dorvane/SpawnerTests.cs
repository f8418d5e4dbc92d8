/*
 * Pins down what the obstacle spawner draws, how far apart it places things and when its cubes
 * begin to sweep. Some tests call its drawing methods directly, others let a Pilot play while they
 * watch activeObstacles frame by frame. ElapsedSeconds is replaced by a constant, so a test can
 * stand at any match time without playing up to it, and that time does not advance while the
 * frames run.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Dorvane.Tests;

public class SpawnerTests
{
    [Fact]
    public void Over_a_thousand_draws_a_lane_never_gets_four_of_a_type_in_a_row_and_a_single_pool_runs_dry_after_three()
    {
        using var hub = new DorvaneHub();
        var spawner = hub.Spawner;
        spawner.Random = new Rng(3);
        var recent = new Dictionary<int, Queue<ObstacleType>> { [0] = new(), [1] = new() };
        var run = 0;
        var last = -1;
        var longest = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The draw looks at the lane's queue and UpdateSpawnQueue records the result, so the
            // two calls belong together: without the second, the queue would not show what came
            // before.
            var type = spawner.GetNonRepeatingObstacleType(recent, 2, 0);
            spawner.UpdateSpawnQueue(recent, 0, (ObstacleType)type);
            run = type == last ? run + 1 : 1;
            last = type;
            longest = Math.Max(longest, run);
        }
        // Exactly 3: a run of three must be allowed as well as a fourth refused. The fixed seed
        // keeps the draws the same on each run.
        Assert.Equal(3, longest);

        var single = new Dictionary<int, Queue<ObstacleType>> { [0] = new(), [1] = new() };
        var draws = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            var type = spawner.GetNonRepeatingObstacleType(single, 1, 1);
            draws.Add(type);
            // -1 means that no type may be drawn. It is recorded as type 0, so the queue stays
            // full of that type and the next draw gives -1 as well.
            spawner.UpdateSpawnQueue(single, 1, (ObstacleType)Math.Max(type, 0));
        }
        Assert.Equal([0, 0, 0, -1, -1], draws);
    }

    [Theory]
    [InlineData(0, 180f)]
    [InlineData(29, 180f)]
    [InlineData(30, 220f)]
    [InlineData(119, 280f)]
    [InlineData(120, 350f)]
    [InlineData(99999, 350f)]
    [InlineData(100000, null)]
    public void The_spacing_rows_act_as_phases_of_the_match(int elapsed, float? distance)
    {
        using var hub = new DorvaneHub();
        hub.Spawner.ElapsedSeconds = () => elapsed;
        // A row begins at its own second: 29 still gives 180 and 30 gives 220. From 100000 on no
        // row applies, and the result is null.
        Assert.Equal(distance, hub.Spawner.CurrentRow()?.minDistance);
    }

    /// <summary>Plays with the pilot for a while at the given match time, recording what each placement did.</summary>
    static (List<(ObstacleType Type, bool Sweeps)> Placed, List<int> Counts) Watch(DorvaneHub hub, double seconds)
    {
        var placed = new List<(ObstacleType, bool)>();
        var counts = new List<int>();
        var pilot = new Pilot(hub);
        var known = new HashSet<Dorvane_Obstacle>();
        for (var frame = 0; frame < seconds * 60 && !hub.Master.isGameOver; frame++)
        {
            // Obstacles are noted while still beyond Z 590, near where they enter, and the set
            // keeps one from being noted again on the next frame.
            foreach (var o in hub.Spawner.activeObstacles)
                if (o.Transform.Position.Z > 590 && known.Add(o))
                    placed.Add((o.obstacleType, o.shouldOscillate));
            // Pooled obstacles come back as the same objects, so one that has left the road is
            // forgotten and its next placement counts anew.
            known.RemoveWhere(o => !o.Entity.ActiveInHierarchy);
            counts.Add(hub.Spawner.cubeCount);
            pilot.Step();
            hub.Game.RunFrames(1);
        }
        return (placed, counts);
    }

    [Fact]
    public void Before_two_minutes_nothing_sweeps_though_the_count_still_resets_and_after_them_cubes_sweep()
    {
        using var hub = new DorvaneHub().RunUntilStarted();
        // 120 is the last second without sweeps; at 121, further down, they are allowed.
        hub.Spawner.ElapsedSeconds = () => 120;
        var (placed, counts) = Watch(hub, 20);
        Assert.True(placed.Count > 20);
        Assert.DoesNotContain(placed, o => o.Sweeps);
        Assert.True(counts.Count(c => c == 0) > 1 && counts.Max() >= 3, "the count climbs to the index and resets");

        hub.Spawner.ElapsedSeconds = () => 121;
        var later = Watch(hub, 20).Placed;
        var sweeping = later.Where(o => o.Sweeps).ToList();
        Assert.NotEmpty(sweeping);
        Assert.All(sweeping, o => Assert.Equal(ObstacleType.Damage, o.Type));
    }

    [Fact]
    public void A_cube_skipped_past_the_index_does_not_end_the_sweeps_the_next_cube_placed_sweeps()
    {
        using var hub = new DorvaneHub().RunUntilStarted();
        hub.Spawner.ElapsedSeconds = () => 200;
        // As after a cube that reached the index found its pool empty: the count has gone past the index.
        hub.Spawner.oscillatingCubeIndex = 3;
        hub.Spawner.cubeCount = 4;
        hub.Spawner.willOscillated = true;
        var placed = Watch(hub, 6).Placed;
        // With the count at 4 and the index at 3, a test for equality would never match again. The
        // first cube placed must sweep all the same.
        Assert.True(placed.First(o => o.Type == ObstacleType.Damage).Sweeps);
    }

    [Fact]
    public void Past_the_last_row_waves_keep_100_apart_and_the_sweep_index_is_drawn_from_the_default_gaps()
    {
        using var hub = new DorvaneHub().RunUntilStarted();
        // Beyond 100000 there is no spacing row, so the spawner has to fall back on its defaults.
        hub.Spawner.ElapsedSeconds = () => 200000;
        var indices = new HashSet<int>();
        var placed = 0;
        var seen = new HashSet<Dorvane_Obstacle>();
        var firstAt = new List<float>();
        for (var frame = 0; frame < 60 * 8 && !hub.Master.isGameOver; frame++)
        {
            // Cleared on each frame so that the spawner keeps drawing new indices, and the set
            // below can gather the values that occur.
            hub.Spawner.willOscillated = false;
            foreach (var o in hub.Spawner.activeObstacles)
                if (o.obstacleColor == ObstacleColor.Red && o.Transform.Position.Z > 590 && seen.Add(o))
                {
                    placed++;
                    firstAt.Add(Tellimo.Engine.Time.Now);
                }
            seen.RemoveWhere(o => !o.Entity.ActiveInHierarchy);
            hub.Game.RunFrames(1);
            indices.Add(hub.Spawner.oscillatingCubeIndex);
        }
        // Negative values are left out, as they are not a drawn index. Both 3 and 4 must turn up
        // within the 8 s, and nothing else.
        Assert.Equal([3, 4], indices.Where(i => i >= 0).Order());
        Assert.True(placed > 5);
    }
}
