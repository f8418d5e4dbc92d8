/*
 * Walks an agent at the course's steps, ramp, slope, tiles, walls and corner and checks how far it
 * gets and whether it stays grounded. Each test opens its own CourseSession, most of them a few
 * metres short of a feature, and reads the fixed data after each tick, mostly through Record.
 * Where the input script is not enough, a processor is added to the controller: SubStepProbe hands
 * over one displacement and logs how it is split up, and Sprinter forces a set speed.
 */
using System.Numerics;
using Tellimo.Shooter.Controller.Course;
using static Tellimo.Shooter.Controller.Course.CourseLayout;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>Walking the course: what is climbed, what stops the walker, and what it must never pass.</summary>
public class CourseTests
{
    public static TheoryData<string, float, float, float, float, int> Features =>
        new()
        {
            // feature, lane, where it starts, height reached, how far along z the walker must get (negative: must stay
            // before), and ticks to walk: enough to be well onto what is climbed, not to walk off its far side
            { "0.3 m step", StepsLane, LowStepZ, LowStepHeight, LowStepZ + 1, 40 },
            { "45° ramp", RampLane, RampZ, RampHeight, RampZ + RampHeight + 1, 50 },
            { "0.6 m step", StepsLane, HighStepZ, 0, -HighStepZ, 90 },
            { "75° slope", SteepLane, SteepZ, 0, -SteepZ, 90 },
        };

    [Theory]
    [MemberData(nameof(Features))]
    public void Walking_straight_at_a_feature_climbs_it_or_is_stopped(
        string feature,
        float lane,
        float at,
        float height,
        float reach,
        int ticks
    )
    {
        using var s = new CourseSession(new Vector3(lane, 0, at - 2));
        s.Script = _ => CourseSession.Forward();
        var walk = s.Record(ticks);
        var end = walk[^1].position;
        Assert.True(end.Y > height - 0.02f && end.Y < height + 0.06f, $"{feature}: ended at height {end.Y}");
        // The sign of reach picks the check. A positive one looks at the last tick only; a
        // negative one looks at the whole walk, so a walker that passed the foot and slid back
        // still fails.
        if (reach > 0)
            Assert.True(end.Z > reach, $"{feature}: only reached z {end.Z}");
        else
            Assert.True(walk.Max(w => w.position.Z) < -reach, $"{feature}: got past its foot to z {walk.Max(w => w.position.Z)}");
        Assert.True(walk[^1].grounded, $"{feature}: not grounded at the end");
    }

    [Fact]
    public void On_the_ramp_the_ground_is_45_degrees_and_walking_down_never_leaves_it()
    {
        using var s = new CourseSession(new Vector3(RampLane, 0, RampZ - 2));
        s.Script = _ => CourseSession.Forward();
        var angles = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            s.Ticks(1);
            if (s.Fixed.TargetPosition.Y is > 0.3f and < 1.7f)
                angles.Add(s.Fixed.GroundAngle);
        }
        // Assert.All passes on an empty list, so this makes sure the slope was sampled at all.
        Assert.NotEmpty(angles);
        Assert.All(angles, a => Assert.Equal(45f, a, 0.5f));

        // Turn round on the top and run down at full speed: ground snapping keeps it on the slope.
        s.Script = _ => CourseSession.Forward(0, -1);
        var down = s.Record(60);
        Assert.All(down, d => Assert.True(d.grounded, $"left the ground at tick {d.tick}, height {d.position.Y}"));
        Assert.Equal(0f, down[^1].position.Y, 0.01f);
    }

    [Fact]
    public void Mesh_tiles_are_crossed_at_speed_without_snagging_on_their_seams()
    {
        using var s = new CourseSession(new Vector3(SeamLane, 0, SeamZ - 3));
        s.Script = _ => CourseSession.Forward();
        var walk = s.Record(60);
        // Half a metre is cut off each end of the four-tile strip, so that getting onto it or off
        // it does not count.
        var onTiles = walk.Where(w => w.position.Z > SeamZ + 0.5f && w.position.Z < SeamZ + 4 * SeamTile - 0.5f).ToList();
        Assert.True(onTiles.Count > 10);
        // The limit is 6.5 m/s as a distance per tick, about 0.108 m. Checking each tick catches a
        // single snag that an average would hide.
        for (var i = 1; i < onTiles.Count; i++)
            Assert.True(onTiles[i].position.Z - onTiles[i - 1].position.Z > 6.5f / 60, $"snagged near z {onTiles[i].position.Z}");
        Assert.All(onTiles, w => Assert.True(w.grounded, $"airborne over the tiles at z {w.position.Z}"));
    }

    [Fact]
    public void A_one_metre_move_takes_three_full_sub_steps_and_a_short_last_one()
    {
        using var s = new CourseSession(new Vector3(0, 10, -20));
        s.Ticks(2);
        // With the usual processors gone, the probe's delta is what drives the measured move. The
        // list is copied first because removing from it would disturb the loop.
        foreach (var p in s.Kcc.LocalProcessors.ToList())
            s.Kcc.RemoveLocalProcessor(p);
        var probe = new SubStepProbe();
        s.Kcc.AddLocalProcessor(probe);
        s.Ticks(1);
        // Drops what the tick before logged, so that the list holds the steps of the next tick
        // only.
        probe.Steps.Clear();
        probe.Delta = new Vector3(0, 0, 1);
        s.Ticks(1);
        // Three steps of 0.2625 make 0.7875, and the 0.2125 left over completes the metre.
        Assert.Equal([0.2625f, 0.2625f, 0.2625f, 0.2125f], probe.Steps.Select(v => MathF.Round(v, 4)));
    }

    [Fact]
    public void At_100_metres_a_second_a_five_centimetre_wall_stops_the_capsule_one_radius_short()
    {
        using var s = new CourseSession(new Vector3(ThinWallLane, 0, ThinWallZ - 6));
        s.Ticks(2);
        // At 60 ticks a second this is about 1.67 m a tick, far more than the wall is thick:
        // checked only at its end, a tick could start before the wall and finish behind it.
        s.Kcc.AddLocalProcessor(new Sprinter { Speed = 100 });
        var run = s.Record(12);
        var face = ThinWallZ - ThinWallThickness / 2;
        Assert.All(run, r => Assert.True(r.position.Z < face - AgentController.Radius + 0.01f, $"through the wall to z {r.position.Z}"));
        Assert.Equal(face - AgentController.Radius, run[^1].position.Z, 0.01f);
    }

    [Fact]
    public void Pushing_into_a_60_degree_corner_never_passes_through_or_leaves_the_ground()
    {
        using var s = new CourseSession(new Vector3(CornerLane, 0, CornerApexZ - 3.5f));
        // The sideways part swings between -0.4 and 0.4 about every 31 ticks, so 120 ticks press
        // towards both walls several times.
        s.Script = t => CourseSession.Forward(MathF.Sin(t * 0.2f) * 0.4f, 1);
        var push = s.Record(120);
        Assert.All(
            push,
            p =>
            {
                Assert.True(p.grounded, $"off the ground at tick {p.tick}");
                Assert.Equal(0f, p.position.Y, 0.01f);
                // Inside the V: the half-width at this depth must leave room for the capsule.
                var depth = CornerApexZ - p.position.Z;
                // Each wall leans 30 degrees from the lane's axis: 1 m short of the apex, the
                // half-width is about 0.58 m.
                Assert.True(
                    depth > 0 && MathF.Abs(p.position.X - CornerLane) < depth * MathF.Tan(30 * MathF.PI / 180),
                    $"outside the corner at {p.position}"
                );
            }
        );
    }

    /// <summary>Records the length of every collision sub-step; adds an external delta once.</summary>
    sealed class SubStepProbe : IKCCProcessor, IBeginMove, IAfterMoveStep
    {
        public readonly List<float> Steps = [];
        public Vector3 Delta;

        public void Execute(BeginMove stage, KCC kcc, KCCData data)
        {
            // A render update must not use up the delta, which is cleared as soon as it is handed
            // over.
            if (!kcc.IsInFixedUpdate)
                return;
            data.ExternalDelta = Delta;
            Delta = Vector3.Zero;
        }

        public void Execute(AfterMoveStep stage, KCC kcc, KCCData data)
        {
            if (kcc.IsInFixedUpdate)
                Steps.Add((data.DesiredPosition - data.BasePosition).Length());
        }
    }

    /// <summary>Replaces the kinematic velocity after the velocity model: straight ahead at a fixed speed.</summary>
    sealed class Sprinter : IKCCProcessor, IPrepareData
    {
        public float Speed;

        /// <summary>
        /// The low priority puts this after the velocity model, so the speed written here is the
        /// one that stands.
        /// </summary>
        public float GetPriority(KCC kcc) => -10;

        public void Execute(PrepareData stage, KCC kcc, KCCData data) => data.KinematicVelocity = new Vector3(0, 0, Speed);
    }
}
