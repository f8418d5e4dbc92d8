using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>Walking off a low ledge at full speed: the walker follows the edge down and is snapped onto the floor.</summary>
public class LedgeTests
{
    static void Box(World world, Vector3 centre, Vector3 size)
    {
        var e = new Entity("Piece");
        e.MoveToWorld(world);
        e.Transform.Position = centre;
        e.AddComponent<BoxCollider>().Size = size;
    }

    [Fact]
    public void Walking_off_a_ten_centimetre_ledge_keeps_the_ground_and_is_on_the_floor_within_a_fifth_of_a_second()
    {
        using var s = new CourseSession(
            new Vector3(0, 0.1f, -2),
            course: false,
            world: w =>
            {
                Box(w, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
                Box(w, new Vector3(0, 0.05f, -5), new Vector3(4, 0.1f, 10));
            }
        );
        s.Ticks(5);
        s.Script = _ => CourseSession.Forward();
        var run = new List<(float y, bool snapped, bool grounded)>();
        for (var i = 0; i < 45; i++)
        {
            s.Ticks(1);
            run.Add((s.Fixed.TargetPosition.Y, s.Fixed.IsSnappingToGround, s.Fixed.IsGrounded));
        }
        // Never airborne: the edge is walked down and the last few centimetres are snapped, not fallen.
        Assert.All(run, r => Assert.True(r.grounded));
        Assert.Contains(run, r => r.snapped);
        var left = run.FindIndex(r => r.y < 0.099f);
        var down = run.FindIndex(r => r.y < 0.001f);
        Assert.InRange(down - left, 1, 12);
        Assert.All(run, r => Assert.True(r.y > -0.001f));
    }
}
