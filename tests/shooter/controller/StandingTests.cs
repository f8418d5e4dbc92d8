using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>
/// A walker standing still asks the same of the same floor tick after tick; when the floor moves or changes size
/// under it, it must stand on the floor's new top all the same.
/// </summary>
public class StandingTests
{
    [Theory]
    [InlineData("raised", 0.05f)]
    [InlineData("lowered", -0.05f)]
    [InlineData("thickened", 0.05f)]
    [InlineData("thinned", -0.05f)]
    public void A_walker_standing_still_stands_on_the_new_top_of_a_floor_that_moved_or_changed_size(string change, float rise)
    {
        BoxCollider floor = null!;
        using var s = new CourseSession(
            new Vector3(0, 0, 0),
            course: false,
            world: w =>
            {
                var e = new Entity("Floor");
                e.MoveToWorld(w);
                e.Transform.Position = new Vector3(0, -0.5f, 0);
                floor = e.AddComponent<BoxCollider>();
                floor.Size = new Vector3(20, 1, 20);
            }
        );
        s.Ticks(30);
        Assert.True(s.Fixed.IsGrounded);
        Assert.Equal(0, s.Fixed.TargetPosition.Y, 3);
        if (change is "raised" or "lowered")
            floor.Transform.Position += new Vector3(0, rise, 0);
        else
            // The centre stays: the top moves by half the change of thickness.
            floor.Size += new Vector3(0, 2 * rise, 0);
        s.Ticks(30);
        Assert.True(s.Fixed.IsGrounded);
        Assert.Equal(rise, s.Fixed.TargetPosition.Y, 3);
        Assert.Equal(rise, s.Fixed.GroundPosition.Y, 3);
    }
}
