/*
 * Builds walled courses of boxes and ramps, drives a walker through them with scripted input, and
 * checks its position after each tick. One test draws courses and inputs at random through
 * CsCheck, the other replays a fixed table of them, and both hand plain tuples to Walk. Walk opens
 * a session whose world Build fills, steps it tick by tick and returns false at the first bad
 * position. The collider list ties the two together: Build appends each piece it places, and Walk
 * measures the capsule against that list.
 */
using System.Numerics;
using CsCheck;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>Random walks through random walled courses of boxes and ramps: the walker never ends a tick inside anything or outside the walls.</summary>
public class RandomWalkTests
{
    /// <summary>
    /// Distance from the origin to each wall's centre line. The walls are 0.4 thick, so their inner
    /// faces stand at 10 - 0.2 = 9.8, which is where the 0.2 in Walk's bounds comes from.
    /// </summary>
    const float Half = 10;

    /// <summary>x, z, height, size, yaw, tilt (0: a box step, else a ramp of that angle).</summary>
    static readonly Gen<(float, float, float, float, float, float)> Obstacle = Gen.Select(
        Gen.Float[-8, 8],
        Gen.Float[-8, 8],
        Gen.Float[0.1f, 1.6f],
        Gen.Float[0.6f, 3.5f],
        Gen.Float[0, 360],
        Gen.OneOf(Gen.Const(0f), Gen.Float[10, 75])
    );

    /// <summary>Strafe, forward, jump, turn per tick; each held for half a second.</summary>
    static readonly Gen<(float, float, bool, float)> Segment = Gen.Select(Gen.Float[-1, 1], Gen.Float[-1, 1], Gen.Bool, Gen.Float[-6, 6]);

    /// <summary>
    /// Walk's false counts as a failed sample, which CsCheck then shrinks to a smaller course and
    /// script. With 6 to 12 segments of 30 ticks, one sample covers 180 to 360 ticks.
    /// </summary>
    [Fact]
    public void Random_walks_never_end_a_tick_inside_a_collider_or_beyond_a_wall() =>
        Gen.Select(Obstacle.Array[2, 12], Segment.Array[6, 12])
            .Sample((obstacles, segments) => Walk(obstacles, segments), iter: 24, threads: 1);

    /// <summary>Courses and inputs the property once failed on, cut down to what still showed each fault.</summary>
    [Fact]
    public void Known_courses_stay_clear()
    {
        // The tuples follow the field order of the Obstacle and Segment generators, so a shrunk
        // counterexample can be pasted in as a new case. Tiny values such as 8.767E-07f are part
        // of the input and should not be rounded: a slightly different course may take the walker
        // past the spot the case is about.
        var cases = new (string name, (float, float, float, float, float, float)[] obstacles, (float, float, bool, float)[] segments)[]
        {
            (
                "ground snap in the corner of a wall and a steep ramp",
                [(-4f, -0.05f, 0.6117647f, 1.5294118f, 0f, 67.18987f), (-4.2773876f, -2.3235283f, 1f, 2.75f, 139.26982f, 0f)],
                [
                    (0f, 0.15068494f, false, 1f),
                    (0f, 0f, false, 3f),
                    (0f, 0.053174496f, false, 3.4285166f),
                    (0f, 0.85268784f, false, 0.010752688f),
                    (1f, 0f, false, -2.024132f),
                    (0f, 0f, false, 1f),
                    (0f, -0.10294118f, true, 0f),
                    (0f, 0f, false, 0f),
                    (1f, 0f, true, 0f),
                    (0.09931779f, 0f, false, 0.12087912f),
                ]
            ),
            (
                "step-up rising into the underside of a ramp",
                [(-4.283777f, -3.9912796f, 1f, 3f, 8.767E-07f, 66.21429f), (-6.4650383f, 0f, 0.7265968f, 3.2291698f, 138.49803f, 0f)],
                [
                    (0.28916883f, 7.709E-20f, true, -5.9542894f),
                    (-2.5010002E-07f, 8.136E-05f, true, 5.2419834f),
                    (0f, -0.051600218f, false, -0.21212122f),
                    (-0.44867516f, 0f, false, -0.39667368f),
                    (-0.8562281f, -0.30744123f, false, -7.702E-20f),
                    (-0.4473684f, 1f, true, -1.025E-08f),
                    (-6.696964E-37f, 0f, true, -2f),
                    (0f, -1f, false, 0f),
                    (0f, -0.98431706f, true, 0.014925373f),
                    (-1f, -7.803111E-39f, true, 5.13E-34f),
                    (1.57E-06f, -0.041666668f, false, -1.3627539f),
                    (-0.4642857f, 0f, false, -9.468E-12f),
                ]
            ),
            (
                "step-up of a rising move, its step point behind its start",
                [(-4.921427f, 2f, 0.5f, 2f, 72f, 0f)],
                [
                    (-0.12f, 0.9709842f, false, -3.868788f),
                    (-8.082E-05f, 1.637E-16f, false, 0f),
                    (0f, 0.92621946f, true, -5.623705f),
                    (0.29473683f, 0f, true, -0.23809524f),
                    (-0.19160032f, 0.22505951f, false, 2.866E-10f),
                    (-0.8748131f, -0.032502174f, false, -4f),
                    (4.776E-25f, -7.298E-19f, true, 2f),
                ]
            ),
            (
                "a gap narrower than the capsule between a box and a wall",
                [(7.730591f, -0.5686275f, 0.5f, 2.7801023f, 5.608E-16f, 0f)],
                [
                    (-9.7799996E-18f, 8.970001E-31f, true, -5.9384136f),
                    (-0.92713046f, -0.5555556f, false, 0.010204081f),
                    (-1f, -0.5177214f, false, -2.827E-17f),
                    (7.55E-25f, 9.147001E-13f, false, -2.7E-23f),
                    (-2.6620001E-22f, -0.13333334f, false, -6.2282E-41f),
                    (0.125f, -0.3055508f, false, -4.463E-12f),
                    (-0.7189553f, 0.81280255f, false, -2.18385E-40f),
                    (1f, 0f, true, -9.709E-14f),
                    (0.015384615f, 1f, true, -0.062699996f),
                    (0f, -0.52908826f, true, -7.783E-09f),
                    (-0.08571429f, 0.03846154f, false, 3.034E-30f),
                ]
            ),
            (
                "a gap narrower than the capsule between a ramp's side and a wall",
                [(7.6200314f, -7f, 1f, 3f, 0f, 61.35294f)],
                [
                    (0f, 0.22059917f, true, -1.9240507f),
                    (-8.320955E-37f, 0.39107203f, false, -0.2247191f),
                    (8.02E-15f, -0.60429645f, true, -1.1983E-41f),
                    (-0.45556045f, 4.7820003E-24f, false, 0f),
                    (-0.4347129f, -0.13047695f, true, -5.186414f),
                    (-0.88960767f, 0.57894737f, false, -0.102564104f),
                    (0f, 0.45234156f, false, 0f),
                    (-7.405E-08f, 0.75f, true, 4.592E-20f),
                    (0f, 0.094727516f, false, 0f),
                    (0.46626258f, 2.151E-08f, true, -3.311155f),
                    (1f, -0.56679106f, true, 0f),
                    (-0.037037037f, 0f, true, 3f),
                ]
            ),
        };
        // Gathers the names of the failing cases rather than asserting inside a loop, so one run
        // tries the whole table and the message says which courses broke.
        Assert.Empty(cases.Where(c => !Walk(c.obstacles, c.segments)).Select(c => c.name));
    }

    /// <summary>Walks the script through the course; false at the first tick that ends inside something or outside the walls.</summary>
    static bool Walk((float, float, float, float, float, float)[] obstacles, (float, float, bool, float)[] segments)
    {
        // Filled by Build through the world callback and read by the penetration check below. It
        // holds the floor and walls as well as the obstacles.
        var colliders = new List<Collider>();
        using var s = new CourseSession(Vector3.Zero, course: false, world: w => Build(w, obstacles, colliders));
        // The input depends on the tick number alone, so the same course and segments give the
        // same script on a replay.
        s.Script = t =>
        {
            // Integer division holds a segment for 30 ticks, and the remainder wraps back to the
            // first when the tick number runs past the script. With 6 segments, tick 65 reads
            // segment 2 and tick 180 reads segment 0 again.
            var (x, y, jump, turn) = segments[(t / 30) % segments.Length];
            // Move and turn last the whole segment, but the jump button is down just on the tick
            // where t % 30 is 0. A jump segment is therefore one press, not a button held for half
            // a second.
            return new CourseInput
            {
                Move = new Vector2(x, y),
                Look = new Vector2(0, turn),
                Buttons = jump && t % 30 == 0 ? CourseInput.JumpButton : 0,
            };
        };
        // The controller's own collider supplies the shape alone. Its position is passed
        // explicitly below, so the check uses the simulated position of the tick and not wherever
        // the transform is drawn.
        var capsule = s.Kcc.Collider!;
        for (var i = 0; i < segments.Length * 30; i++)
        {
            // Stepping one tick at a time matters: an overlap that is resolved a tick later would
            // go unseen if the check ran after a longer stretch.
            s.Ticks(1);
            var p = s.Fixed.TargetPosition;
            // The capsule's axis must stay its radius short of a wall's inner face, with 0.01 of
            // slack for contact. The floor's top is at y = 0, so feet below -0.05 mean the walker
            // has sunk or fallen through.
            if (
                MathF.Abs(p.X) > Half - 0.2f - AgentController.Radius + 0.01f
                || MathF.Abs(p.Z) > Half - 0.2f - AgentController.Radius + 0.01f
                || p.Y < -0.05f
            )
                return false;
            // Touching a surface is allowed, and so is an overlap of up to 0.02; a deeper one ends
            // the walk. The capsule is tested upright, hence the identity rotation, while the
            // piece uses its own position and rotation.
            foreach (var c in colliders)
                if (
                    Physics3D.ComputePenetration(
                        capsule,
                        p,
                        Quaternion.Identity,
                        c,
                        c.Transform.Position,
                        c.Transform.Rotation,
                        out _,
                        out var depth
                    )
                    && depth > 0.02f
                )
                    return false;
        }
        return true;
    }

    /// <summary>
    /// Places the floor, four walls and the obstacles in that order, adding each collider to the
    /// list that Walk checks.
    /// </summary>
    static void Build(World world, (float x, float z, float h, float size, float yaw, float tilt)[] obstacles, List<Collider> colliders)
    {
        // Creates one box-shaped piece and registers it in the list. Geometry added without going
        // through here would block the walker but escape the penetration check.
        Collider Box(Vector3 centre, Vector3 size, Quaternion rotation)
        {
            var e = new Entity("Piece");
            e.MoveToWorld(world);
            e.Transform.Position = centre;
            e.Transform.Rotation = rotation;
            var c = e.AddComponent<BoxCollider>();
            c.Size = size;
            colliders.Add(c);
            return c;
        }
        // One unit thick and centred at -0.5, so its top lies at y = 0. It is 22 across and runs 1
        // past the walls' centre lines, leaving no gap at their feet.
        Box(new Vector3(0, -0.5f, 0), new Vector3(2 * Half + 2, 1, 2 * Half + 2), Quaternion.Identity);
        // Walls higher than any jump: a run up a steep ramp keeps its climbing speed into the jump, and clearing a
        // low wall is no fault of the controller.
        foreach (
            var (x, z, w, d) in (ReadOnlySpan<(float, float, float, float)>)
                [(Half, 0, 0.4f, 2 * Half), (-Half, 0, 0.4f, 2 * Half), (0, Half, 2 * Half, 0.4f), (0, -Half, 2 * Half, 0.4f)]
        )
            Box(new Vector3(x, 6, z), new Vector3(w, 12, d), Quaternion.Identity);
        // A piece measures size by 1.5 * size, so its half diagonal is about 0.9 * size, less than
        // the size used in the test below. What remains therefore stands at least 1.5 from the
        // origin, where the walker starts. A course may lose several obstacles this way, or even
        // be left with none.
        foreach (var o in obstacles)
        {
            // Keep the start clear.
            if (new Vector2(o.x, o.z).Length() < o.size + 1.5f)
                continue;
            // Angles are in degrees. A box step has tilt 0 and so is merely turned by its yaw,
            // which keeps its top level.
            var rotation = Rotations.Euler(-o.tilt, o.yaw, 0);
            // A box step is raised by half its height to rest on the floor: h = 1 gives a centre
            // at 0.5. A ramp is a slab 0.4 thick centred at floor level, so half of it is buried
            // and the other half rises out of the floor. Its h is ignored, and its steepness and
            // size decide how high it reaches.
            Box(new Vector3(o.x, o.tilt == 0 ? o.h / 2 : 0, o.z), new Vector3(o.size, o.tilt == 0 ? o.h : 0.4f, o.size * 1.5f), rotation);
        }
    }
}
