/*
 * Checks Physics3D's penetration and closest-point queries against answers worked out by hand.
 * Colliders come from the fixture's helpers, and for the static queries the poses that count go in
 * as arguments, apart from where the entities stand. The direction expected is the way the first
 * collider must move to leave the second, and the distance is how far it must go. The theories
 * take their rows from the tables above them, while the facts cover triggers, box on box, the mesh
 * floor and round shapes.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

public sealed class PenetrationTests : PhysicsFixture
{
    /// <summary>
    /// Shapes parked at Far and -Far are over 200 m apart, so a query that read the entities' own
    /// positions would find no contact.
    /// </summary>
    static readonly Vector3 Far = new(100, 50, -30);

    /// <summary>
    /// The capsule's core is a segment reaching 0.5 either side of its centre. With the core
    /// outside, the depth is the radius less the gap to the box: for "face" the lower end is at 1.9
    /// - 0.5 = 1.4, the gap 0.4 and the depth 0.1. With the core inside, it is the way out to the
    /// nearest face plus the radius: at x = 0.7 that is 0.3 + 0.5 = 0.8.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> CapsuleAgainstBox =>
        new()
        {
            // A capsule of radius 0.5 and height 2 (upright) against a 2 m cube at the origin; answers worked by hand.
            { "face", new(0, 1.9f, 0), 0.1f, Vector3.UnitY },
            { "edge", new(1.3f, 0, 1.3f), 0.5f - MathF.Sqrt(0.18f), Vector3.Normalize(new(1, 0, 1)) },
            { "corner", new(1.2f, 1.7f, 1.2f), 0.5f - MathF.Sqrt(0.12f), Vector3.Normalize(Vector3.One) },
            { "axis inside the box", new(0.7f, 0, 0), 0.8f, Vector3.UnitX },
            { "axis inside, near a side", new(0, 0.2f, 0.6f), 0.9f, Vector3.UnitZ },
            { "axis through the top", new(0.1f, 0.9f, 0), 1.1f, Vector3.UnitY },
        };

    [Theory]
    [MemberData(nameof(CapsuleAgainstBox))]
    public void Capsule_against_box_is_exact_at_the_given_poses(string label, Vector3 capsuleAt, float depth, Vector3 direction)
    {
        // Both entities stand elsewhere: only the poses passed in count.
        var capsule = Capsule(Far, 0.5f, 2);
        var box = Box(-Far, new Vector3(2));
        Assert.True(
            Physics3D.ComputePenetration(
                capsule,
                capsuleAt,
                Quaternion.Identity,
                box,
                Vector3.Zero,
                Quaternion.Identity,
                out var dir,
                out var distance
            ),
            label
        );
        Assert.Equal(depth, distance, 1e-5f);
        AssertNear(direction, dir);

        // Swapped, the box leaves the other way by the same distance.
        Assert.True(
            Physics3D.ComputePenetration(
                box,
                Vector3.Zero,
                Quaternion.Identity,
                capsule,
                capsuleAt,
                Quaternion.Identity,
                out var back,
                out var again
            )
        );
        Assert.Equal(depth, again, 1e-5f);
        AssertNear(-direction, back);
    }

    public static TheoryData<string, Vector3, Vector3, float, Vector3> Shapes =>
        new()
        {
            // kind of B, where A (a capsule unless stated) stands, B's scale, expected depth and direction
            { "sphere on sphere", new(0.8f, 0, 0), Vector3.One, 0.2f, Vector3.UnitX },
            { "capsule across capsule", new(0, 1.4f, 0), Vector3.One, 0.1f, Vector3.UnitY },
            { "stretched box", new(2.3f, 0, 0), new(4, 2, 2), 0.2f, Vector3.UnitX },
            { "mirrored box", new(-1.7f, 0, 0), new(-1, 1, 1), 0.3f, -Vector3.UnitX },
            { "turned box", new(1.5f, 0, 0), Vector3.One, MathF.Sqrt(2) + 0.5f - 1.5f, Vector3.UnitX },
        };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitive_pairs_with_scale_and_rotation(string label, Vector3 at, Vector3 scale, float depth, Vector3 direction)
    {
        Collider a;
        Collider b;
        var rotationB = Quaternion.Identity;
        // The row's label picks the pair by its exact text, and a label not named here gets the
        // default pair. The scale column is read only by the mirrored and default cases.
        switch (label)
        {
            case "sphere on sphere":
                a = Sphere(Far, 0.5f);
                b = Sphere(-Far, 0.5f);
                break;
            case "capsule across capsule":
                a = Capsule(Far, 0.5f, 2);
                b = Capsule(-Far, 0.5f, 3);
                // Turned a quarter about Z, B lies along X. A's core ends at 1.4 - 0.5 = 0.9 above
                // B's, and the radii add up to 1, which leaves 0.1.
                rotationB = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                break;
            case "mirrored box":
                // A block mirrored on x: its centre offset of +1 lands at x = -1.
                a = Capsule(Far, 0.5f, 2);
                var mirrored = Box(-Far, Vector3.One, scale: scale);
                // The box then spans x from -1.5 to -0.5. A stands 0.2 beyond its left face, so
                // the depth is 0.5 - 0.2 = 0.3, towards -X.
                mirrored.Center = new Vector3(1, 0, 0);
                b = mirrored;
                break;
            case "turned box":
                a = Capsule(Far, 0.5f, 2);
                b = Box(-Far, new Vector3(2));
                // This turn brings an upright edge to x = sqrt 2, about 1.414. A's axis at 1.5 is
                // 0.086 from it, which leaves a depth of about 0.414.
                rotationB = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
                break;
            default:
                a = Capsule(Far, 0.5f, 2);
                // Scaled by 4, the unit box reaches x = 2. A at 2.3 leaves a gap of 0.3 and so a
                // depth of 0.2.
                b = Box(-Far, Vector3.One, scale: scale);
                break;
        }
        Assert.True(
            Physics3D.ComputePenetration(a, at, Quaternion.Identity, b, Vector3.Zero, rotationB, out var dir, out var distance),
            label
        );
        Assert.Equal(depth, distance, 1e-5f);
        AssertNear(direction, dir);
    }

    [Fact]
    public void Separated_shapes_and_triggers()
    {
        var capsule = Capsule(Far, 0.5f, 2);
        var box = Box(-Far, new Vector3(2));
        // The core's lower end is at 1.51, a gap of 0.51 above the top face: only 0.01 more than
        // the radius.
        Assert.False(
            Physics3D.ComputePenetration(
                capsule,
                new Vector3(0, 2.01f, 0),
                Quaternion.Identity,
                box,
                Vector3.Zero,
                Quaternion.Identity,
                out _,
                out _
            )
        );
        // Being a trigger does not take a collider out of this query: the pose of the "face" row
        // still gives 0.1.
        box.IsTrigger = true;
        Assert.True(
            Physics3D.ComputePenetration(
                capsule,
                new Vector3(0, 1.9f, 0),
                Quaternion.Identity,
                box,
                Vector3.Zero,
                Quaternion.Identity,
                out _,
                out var d
            )
        );
        Assert.Equal(0.1f, d, 1e-5f);
    }

    [Fact]
    public void Box_on_box_goes_through_the_general_test()
    {
        // The unit cubes overlap by 0.8 along X, 0.1 along Y and 0.9 along Z, so the shortest way
        // out is 0.1 straight up.
        var a = Box(Far, Vector3.One);
        var b = Box(-Far, Vector3.One);
        Assert.True(
            Physics3D.ComputePenetration(
                a,
                new Vector3(0.2f, 0.9f, 0.1f),
                Quaternion.Identity,
                b,
                Vector3.Zero,
                Quaternion.Identity,
                out var dir,
                out var distance
            )
        );
        Assert.Equal(0.1f, distance, 1e-4f);
        AssertNear(Vector3.UnitY, dir, 1e-3f);
    }

    [Fact]
    public void A_two_triangle_floor_gives_one_correction_even_across_its_seam()
    {
        var floor = Floor();
        var capsule = Capsule(Far, 0.5f, 2);
        // On the diagonal seam, sunk 0.05 into the floor: straight up, by exactly that much.
        foreach (var at in new[] { new Vector3(0, 0.95f, 0), new Vector3(1.3f, 0.95f, 1.3f), new Vector3(2, 0.95f, -1) })
        {
            // The first two positions lie on the diagonal x = z that both triangles share, the
            // third inside one triangle. The core's lower end is at 0.45, so 0.05 of the radius is
            // below the floor.
            Assert.True(
                Physics3D.ComputePenetration(
                    capsule,
                    at,
                    Quaternion.Identity,
                    floor,
                    Vector3.Zero,
                    Quaternion.Identity,
                    out var dir,
                    out var distance
                )
            );
            Assert.Equal(0.05f, distance, 1e-4f);
            AssertNear(Vector3.UnitY, dir, 1e-4f);
        }
        // And from the floor's side, the other way.
        Assert.True(
            Physics3D.ComputePenetration(
                floor,
                Vector3.Zero,
                Quaternion.Identity,
                capsule,
                new Vector3(0, 0.95f, 0),
                Quaternion.Identity,
                out var down,
                out _
            )
        );
        AssertNear(-Vector3.UnitY, down, 1e-4f);
    }

    /// <summary>
    /// From outside, each coordinate is clamped to the cube's -1 to 1 on its own, so (3, 3, 0)
    /// lands on the edge at (1, 1, 0).
    /// </summary>
    public static TheoryData<Vector3, Vector3> ClosestPoints =>
        new()
        {
            { new(0, 5, 0), new(0, 1, 0) },
            { new(3, 3, 0), new(1, 1, 0) },
            { new(0.5f, 0.2f, -0.3f), new(0.5f, 0.2f, -0.3f) }, // inside: the point itself
        };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_point_on_a_box_at_a_given_pose(Vector3 point, Vector3 expected)
    {
        // Point and pose are both shifted by 10 along X while the box stands at Far, so only the
        // pose passed in gives the expected point.
        var box = Box(Far, new Vector3(2));
        AssertNear(
            expected + new Vector3(10, 0, 0),
            Physics3D.ClosestPoint(point + new Vector3(10, 0, 0), box, new Vector3(10, 0, 0), Quaternion.Identity)
        );
    }

    [Fact]
    public void Closest_point_on_round_shapes()
    {
        var capsule = Capsule(Vector3.Zero, 0.5f, 2);
        // No pose is passed here, so the capsule's own place counts. Beside the core the answer is
        // one radius from the axis; above it, the top of the cap at 0.5 + 0.5 = 1; inside, the
        // point itself.
        AssertNear(new Vector3(0.5f, 0.5f, 0), capsule.ClosestPoint(new Vector3(3, 0.5f, 0)));
        AssertNear(new Vector3(0, 1, 0), capsule.ClosestPoint(new Vector3(0, 4, 0)));
        AssertNear(new Vector3(0.1f, 0.2f, 0), capsule.ClosestPoint(new Vector3(0.1f, 0.2f, 0)));
    }
}
