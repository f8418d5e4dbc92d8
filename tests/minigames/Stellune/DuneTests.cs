/*
 * Drives the dune generator through a StelluneHub, from choosing zones by the match timer to
 * laying, pooling and baking chunks of ground. The first two tests look at zone choice and at the
 * shape of single chunks built by hand. The third flies a scripted pilot so that chunks are
 * spawned and retired by the moving camera, then respawns a pooled one to time its collider bake.
 * The last joins two flat chunks and slides the glider over the join, which only works if
 * neighbouring colliders meet cleanly.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics2D;
using Tellimo.Game.Stellune;
using Tellimo.ZQ;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.Stellune.Tests;

public class DuneTests
{
    /// <summary>
    /// Ticks carry the seconds left, so elapsed is 300 minus the tick. The rows sit on both sides
    /// of each limit: 240 is 60 elapsed and still index 0, 239 is 61 and index 1, 120 is 180 and
    /// still index 1, 119 is 181 and index 2.
    /// </summary>
    [Theory]
    // Before the first tick (and at the last) elapsed reads 300, which opens on the first minute's zones.
    [InlineData(null, 0)]
    [InlineData("299", 0)]
    [InlineData("240", 0)]
    [InlineData("239", 1)]
    [InlineData("120", 1)]
    [InlineData("119", 2)]
    [InlineData("1", 2)]
    [InlineData("0", 0)]
    public void Timer_ticks_pick_the_zone_index_by_the_time_elapsed_of_a_five_minute_match(string? tick, int index)
    {
        using var hub = new StelluneHub(seed: 2);
        var dunes = hub.Dunes;
        if (tick is not null)
            dunes.OnGameTimerTick(tick);
        // A tick that is not a number must leave the elapsed time as it was, or the index checked
        // next would change.
        dunes.OnGameTimerTick("soon");
        Assert.Equal(index, dunes.PhaseIndex(dunes.Elapsed));
        var types = dunes.GenerateZoneConfig(5, ZoneType.Flow).Select(z => z.zoneType);
        // The generated zones must match the map's list for that index in both content and order.
        Assert.Equal(dunes.loopZoneMap[index], types);
    }

    [Fact]
    public void Chunks_hold_three_or_four_dunes_start_and_end_on_the_base_line_and_follow_on_from_each_other()
    {
        using var hub = new StelluneHub(seed: 8);
        var dunes = hub.Dunes;
        var counts = new HashSet<int>();
        var generator = hub.Game.Host.Scenes.ActiveWorld.Roots.First(e => e.Name == "DuneGeneration");
        // Sixty seeds give enough chunks for both dune counts to turn up; the last assertion needs
        // each of them at least once and no other count.
        for (var seed = 0; seed < 60; seed++)
        {
            GlobalRandom.InitState(seed);
            var chunk = new Entity("probe").AddComponent<ZQ_DuneGeneratorDynamic>();
            hub.Game.RunFrames(1);
            var zones = dunes.BuildZoneConfig([ZoneType.Jump, ZoneType.Skill, ZoneType.Mastery]);
            chunk.Initialize(40, zones);
            var points = chunk.spline.Points;
            // A chunk's outline has one start point, a peak and a dip for each dune, and two
            // bottom corners, so 3 dunes make 9 points and 4 make 11.
            var dunesInChunk = (points.Count - 3) / 2;
            counts.Add(dunesInChunk);
            Assert.Equal(new Vector2(40, -5), points[0].Position);
            // The third point from the end is the last one on the surface. It doubles as the last
            // dune's dip, and it must return to -5 so that the next chunk can start level with it.
            Assert.Equal(-5, points[^3].Position.Y);
            Assert.Equal(chunk.endX, points[^3].Position.X);
            // The last two points close the shape along the bottom at -32, right corner first,
            // then left.
            Assert.Equal(new Vector2(chunk.endX, -32), points[^2].Position);
            Assert.Equal(new Vector2(40, -32), points[^1].Position);
            // Odd indexes are peaks and the even ones after them are dips. With 9 points the loop
            // visits 1, 3 and 5, so the last dip read is index 6, the end of the surface.
            for (var i = 1; i < points.Count - 3; i += 2)
            {
                var peak = points[i].Position.Y - -5;
                Assert.InRange(peak, 7, 14);
                // Dips may stray from the base line by 30 per cent of the tallest dune: 0.3 * 14
                // is 4.2, so from -9.2 to -0.8.
                Assert.InRange(points[i + 1].Position.Y, -5 - 0.3f * 14, -5 + 0.3f * 14);
                // X must rise strictly from point to point, so the surface never folds back on
                // itself.
                Assert.True(points[i + 1].Position.X > points[i].Position.X && points[i].Position.X > points[i - 1].Position.X);
            }
            chunk.Entity.DestroyImmediate();
        }
        Assert.Equal([3, 4], counts.Order());
    }

    [Fact]
    public void Chunks_are_laid_ahead_pooled_behind_and_baked_a_few_frames_after_they_are_laid()
    {
        using var hub = new StelluneHub(seed: 4).UntilFlying();
        var dunes = hub.Dunes;
        var pilot = new GliderAutopilot(hub.Manager);
        // At 60 frames a second this is up to 25 seconds of flight, with the layout checked every
        // half second.
        for (var f = 0; f < 60 * 25; f++)
        {
            hub.Hold(pilot.Decide());
            hub.Game.RunFrames(1);
            if (f % 30 != 0)
                continue;
            // The orthographic size is half the view's height, so this is half its width.
            var view = hub.Camera.OrthographicSize * hub.Camera.Aspect;
            var x = hub.Camera.Transform.Position.X;
            Assert.True(dunes.nextSpawnX > x + view, "the ground reaches past the right edge");
            // A chunk may trail the left edge by the despawn buffer, plus one unit of slack,
            // before it has to be gone from the active list.
            Assert.All(dunes.activeDunes, d => Assert.True(d.endX >= x - view - dunes.despawnBuffer - 1));
            // Neighbours must share exactly the same x: a gap would open a hole and an overlap
            // would double the ground.
            for (var i = 1; i < dunes.activeDunes.Count; i++)
                Assert.Equal(dunes.activeDunes[i - 1].endX, dunes.activeDunes[i].startX);
            if (hub.Manager.gameOver)
                break;
        }
        // The flight has to have retired a chunk by now, since the next step peeks at the pool.
        Assert.NotEmpty(dunes.dunePool);
        var chunk = dunes.dunePool.Peek();
        var bakes = chunk.ColliderBakes;
        // Spawning reuses the peeked chunk. Its collider stays off at first, no bake has happened
        // after one frame, and after three there is exactly one more, with collider and renderer
        // both on.
        dunes.SpawnNextDune(dunes.nextSpawnX);
        Assert.False(chunk.edgeCollider!.Enabled);
        hub.Game.RunFrames(1);
        Assert.Equal(bakes, chunk.ColliderBakes);
        hub.Game.RunFrames(2);
        Assert.Equal(bakes + 1, chunk.ColliderBakes);
        Assert.True(chunk.edgeCollider.Enabled && chunk.spriteShapeRenderer!.Enabled);
    }

    [Fact]
    public void A_glider_slides_across_the_seam_between_two_chunks_without_catching()
    {
        using var hub = new StelluneHub(seed: 4).UntilFlying();
        hub.Game.Run(1); // past the first push
        hub.Manager.ToggleUserInput(false);
        // Dunes of no height: two flat chunks, so only the seam could disturb a slide.
        var zones = new List<DuneConfigSO.ZoneSettings>
        {
            new()
            {
                minHeight = 0,
                maxHeight = 0,
                dipHeightVariationPercent = 0,
            },
        };
        var left = new Entity("left").AddComponent<ZQ_DuneGeneratorDynamic>();
        var right = new Entity("right").AddComponent<ZQ_DuneGeneratorDynamic>();
        foreach (var c in new[] { left, right })
        {
            c.Entity.Tag = "Ground";
            c.Entity.Layer = StelluneTemplates.GroundLayer;
            c.edgeCollider = c.Entity.AddComponent<EdgeCollider2D>();
            c.spriteShapeRenderer = c.Entity.AddComponent<Tellimo.Engine.Graphics.MeshRenderer>();
        }
        // Both chunks lie far to the left of the start, and the right one begins at the left one's
        // end, so they meet as spawned chunks do.
        left.Initialize(-900, zones);
        right.Initialize(left.endX, zones);
        // The bake comes a few frames after Initialize, so the slide has to wait until there is a
        // collider to slide on.
        hub.Game.RunFrames(4);
        Assert.Equal(1, right.ColliderBakes);

        // Along the flat base line through the seam, at full speed and at a crawl.
        foreach (var speed in new[] { 45f, 3f })
        {
            // The glider starts 2.5 before the seam and half a unit above the base line at -5.
            var start = new Vector2(left.endX - 2.5f, -4.5f);
            hub.Place(start, new Vector2(speed, 0));
            hub.Movement.Body!.GravityScale = 1;
            var minY = float.MaxValue;
            var maxY = float.MinValue;
            // The 5 units across take about 100 frames at speed 3 and 7 at speed 45, so running
            // out of the 150 frames means the glider got stuck.
            for (var f = 0; f < 150 && hub.GliderPosition.X < left.endX + 2.5f; f++)
            {
                hub.Game.RunFrames(1);
                minY = MathF.Min(minY, hub.GliderPosition.Y);
                maxY = MathF.Max(maxY, hub.GliderPosition.Y);
            }
            Assert.True(hub.GliderPosition.X > left.endX + 2, $"passed the seam at {speed}");
            // A catch on the seam would show as lost speed or a bounce. At 45 the speed must end
            // between 43.65 and 45.45, and the height may vary by 0.02 at most.
            Assert.InRange(hub.Movement.Body.LinearVelocity.X, speed * 0.97f, speed * 1.01f);
            Assert.InRange(maxY - minY, 0, 0.02f);
        }
    }
}
