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

    [Fact]
    public void Random_walks_never_end_a_tick_inside_a_collider_or_beyond_a_wall()
    {
        Gen.Select(Obstacle.Array[2, 12], Segment.Array[6, 12])
            .Sample(
                (obstacles, segments) =>
                {
                    var colliders = new List<Collider>();
                    using var s = new CourseSession(Vector3.Zero, course: false, world: w => Build(w, obstacles, colliders));
                    s.Script = t =>
                    {
                        var (x, y, jump, turn) = segments[(t / 30) % segments.Length];
                        return new CourseInput
                        {
                            Move = new Vector2(x, y),
                            Look = new Vector2(0, turn),
                            Buttons = jump && t % 30 == 0 ? CourseInput.JumpButton : 0,
                        };
                    };
                    var capsule = s.Kcc.Collider!;
                    for (var i = 0; i < segments.Length * 30; i++)
                    {
                        s.Ticks(1);
                        var p = s.Fixed.TargetPosition;
                        if (
                            MathF.Abs(p.X) > Half - 0.2f - AgentController.Radius + 0.01f
                            || MathF.Abs(p.Z) > Half - 0.2f - AgentController.Radius + 0.01f
                            || p.Y < -0.05f
                        )
                            return false;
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
                },
                iter: 24,
                threads: 1
            );
    }

    static void Build(World world, (float x, float z, float h, float size, float yaw, float tilt)[] obstacles, List<Collider> colliders)
    {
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
        Box(new Vector3(0, -0.5f, 0), new Vector3(2 * Half + 2, 1, 2 * Half + 2), Quaternion.Identity);
        foreach (
            var (x, z, w, d) in (ReadOnlySpan<(float, float, float, float)>)
                [(Half, 0, 0.4f, 2 * Half), (-Half, 0, 0.4f, 2 * Half), (0, Half, 2 * Half, 0.4f), (0, -Half, 2 * Half, 0.4f)]
        )
            Box(new Vector3(x, 2, z), new Vector3(w, 4, d), Quaternion.Identity);
        foreach (var o in obstacles)
        {
            // Keep the start clear.
            if (new Vector2(o.x, o.z).Length() < o.size + 1.5f)
                continue;
            var rotation = Rotations.Euler(-o.tilt, o.yaw, 0);
            Box(new Vector3(o.x, o.tilt == 0 ? o.h / 2 : 0, o.z), new Vector3(o.size, o.tilt == 0 ? o.h : 0.4f, o.size * 1.5f), rotation);
        }
    }
}
