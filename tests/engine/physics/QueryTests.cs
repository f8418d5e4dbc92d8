using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Tests.PhysicsTests;

public sealed class QueryTests : PhysicsFixture
{
    public static TheoryData<Vector3, Vector3, float, Vector3> RaysAtACube =>
        new()
        {
            // origin, direction, distance, normal of the 2 m cube at the origin
            { new(0, 5, 0), -Vector3.UnitY, 4, Vector3.UnitY },
            { new(0, -5, 0), Vector3.UnitY, 4, -Vector3.UnitY },
            { new(-3, 0.5f, 0.2f), Vector3.UnitX, 2, -Vector3.UnitX },
            { new(0.3f, 0, 7), -Vector3.UnitZ, 6, Vector3.UnitZ },
        };

    [Theory]
    [MemberData(nameof(RaysAtACube))]
    public void A_ray_reports_distance_point_and_a_normal_out_of_the_surface(
        Vector3 origin,
        Vector3 direction,
        float distance,
        Vector3 normal
    )
    {
        var box = Box(Vector3.Zero, new Vector3(2));
        Assert.True(World.Raycast(origin, direction, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(distance, hit.Distance, 1e-3f);
        AssertNear(origin + direction * distance, hit.Point, 1e-3f);
        AssertNear(normal, hit.Normal, 1e-3f);
    }

    public static TheoryData<Vector3, Vector3, float, Vector3> RaysAtRoundShapes =>
        new()
        {
            // origin, direction, distance, normal, against a sphere of radius 1 at (10, 0, 0) and a capsule of radius
            // 0.5 standing 2 m tall at the origin (its core from y = -0.5 to 0.5)
            { new(10, 0, -4), Vector3.UnitZ, 3, -Vector3.UnitZ },
            { new(10.6f, 0, -4), Vector3.UnitZ, 4 - 0.8f, new(0.6f, 0, -0.8f) },
            { new(0, 0, -3), Vector3.UnitZ, 2.5f, -Vector3.UnitZ },
            { new(0, 5, 0), -Vector3.UnitY, 4, Vector3.UnitY },
            { new(0.3f, -5, 0), Vector3.UnitY, 4.5f - 0.4f, new(0.6f, -0.8f, 0) },
            { new(-4, 0.9f, 0), Vector3.UnitX, 4 - MathF.Sqrt(0.25f - 0.16f), new(-0.6f, 0.8f, 0) },
        };

    [Theory]
    [MemberData(nameof(RaysAtRoundShapes))]
    public void A_ray_meets_spheres_and_capsules_on_their_surface(Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        Sphere(new Vector3(10, 0, 0), 1);
        Capsule(Vector3.Zero, 0.5f, 2);
        Assert.True(World.Raycast(origin, direction, out var hit));
        Assert.Equal(distance, hit.Distance, 1e-4f);
        AssertNear(normal, hit.Normal, 1e-4f);
        // Just past the side, and from inside, it meets nothing.
        Assert.False(World.Raycast(new Vector3(0.51f, -5, 0), Vector3.UnitY, out _));
        Assert.False(World.Raycast(new Vector3(10, 0.5f, 0), Vector3.UnitZ, out _, 0.5f));
    }

    [Fact]
    public void A_long_ray_across_a_crowded_level_finds_every_box_on_its_line_and_none_beside_it()
    {
        // Forty boxes on a 120 m diagonal, with a neighbour two metres off the line beside each.
        var along = Vector3.Normalize(new Vector3(1, 0.1f, 1));
        var line = new List<BoxCollider>();
        for (var i = 1; i <= 40; i++)
        {
            line.Add(Box(along * (i * 3), Vector3.One, name: $"on {i}"));
            Box(along * (i * 3) + new Vector3(2, 0, -2), Vector3.One, name: $"beside {i}");
        }
        Span<RaycastHit> hits = new RaycastHit[64];
        for (var round = 0; round < 2; round++)
        {
            var n = World.RaycastAll(Vector3.Zero, along, hits, 119);
            Assert.Equal(39, n);
            for (var i = 0; i < n; i++)
                Assert.Equal($"on {i + 1}", hits[i].Collider.Entity.Name);
            Assert.True(World.Raycast(along * 50, along, out var nearest, 200));
            Assert.Equal("on 17", nearest.Collider.Entity.Name);

            // Then every other box on the line starts to move along it, some across the pieces a long ray is
            // asked for in: each is still met once.
            Host.Step(Time.FixedDeltaTime);
            for (var i = 1; i < line.Count; i += 2)
                line[i].Transform.Position += along * 0.1f;
        }
    }

    [Fact]
    public void A_ray_meets_a_turned_box_on_its_slanted_face_and_passes_just_beyond_its_corner()
    {
        // A 2 m cube turned 45 degrees: its corners stand sqrt 2 from the centre along X and Z.
        Box(Vector3.Zero, new Vector3(2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        Assert.True(World.Raycast(new Vector3(-5, 0.3f, 0.5f), Vector3.UnitX, out var hit));
        Assert.Equal(5 + 0.5f - MathF.Sqrt(2), hit.Distance, 1e-4f);
        AssertNear(Vector3.Normalize(new Vector3(-1, 0, 1)), hit.Normal, 1e-4f);
        Assert.False(World.Raycast(new Vector3(-5, 0.3f, 1.45f), Vector3.UnitX, out _));
        // Along a face, just outside it, and just too short to reach.
        Assert.False(World.Raycast(new Vector3(-5, 1.01f, 0), Vector3.UnitX, out _));
        Assert.False(World.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out _, 5 - MathF.Sqrt(2) - 0.01f));
    }

    [Fact]
    public void A_ray_ignores_the_collider_it_starts_inside_and_casts_report_a_start_overlap_as_zero()
    {
        var inner = Box(Vector3.Zero, new Vector3(2), name: "inner");
        var beyond = Box(new Vector3(0, 0, 5), new Vector3(2), name: "beyond");
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(beyond, hit.Collider);
        Assert.Equal(4, hit.Distance, 1e-3f);

        Span<RaycastHit> hits = new RaycastHit[64];
        var n = World.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, hits, 10);
        Assert.Equal(2, n);
        Assert.Same(inner, hits[0].Collider);
        Assert.Equal(0, hits[0].Distance);
        Assert.Equal(Vector3.Zero, hits[0].Point);
        Assert.True(hits[0].StartedInside);
        Assert.Same(beyond, hits[1].Collider);
        Assert.Equal(3.75f, hits[1].Distance, 1e-3f);
        AssertNear(-Vector3.UnitZ, hits[1].Normal, 1e-3f);

        // The single-hit form skips what it starts in.
        Assert.True(World.CapsuleCast(new Vector3(0, -0.5f, 0), new Vector3(0, 0.5f, 0), 0.25f, Vector3.UnitZ, out var first, 10));
        Assert.Same(beyond, first.Collider);
        Assert.Equal(3.75f, first.Distance, 1e-3f);
    }

    [Fact]
    public void Masks_and_the_trigger_rule_filter_every_query()
    {
        var trigger = Box(new Vector3(0, 0, 3), new Vector3(2, 2, 0.2f), name: "trigger");
        trigger.IsTrigger = true;
        var wall = Box(new Vector3(0, 0, 6), new Vector3(2, 2, 0.2f), name: "wall");
        wall.Entity.Layer = 3;
        Span<RaycastHit> hits = new RaycastHit[64];
        Span<Collider> found = new Collider[64];

        Assert.Equal(2, World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Same(trigger, hits[0].Collider);
        Assert.Equal(1, World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, triggers: QueryTriggerInteraction.Ignore));
        Assert.Same(wall, hits[0].Collider);
        Assert.Equal(
            0,
            World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, layerMask: ~(1 << 3), triggers: QueryTriggerInteraction.Ignore)
        );

        PhysicsSettings.QueriesHitTriggers = false;
        Assert.Equal(1, World.OverlapSphere(new Vector3(0, 0, 4.5f), 2, found));
        Assert.Equal(2, World.OverlapSphere(new Vector3(0, 0, 4.5f), 2, found, triggers: QueryTriggerInteraction.Collide));
        Assert.False(World.CheckSphere(new Vector3(0, 0, 3), 0.5f));

        // The trigger flag and the layer may change at run time.
        trigger.IsTrigger = false;
        Assert.True(World.CheckSphere(new Vector3(0, 0, 3), 0.5f));
        wall.Entity.Layer = 0;
        Assert.Equal(2, World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, layerMask: 1));

        // Disabled, a collider leaves at once.
        wall.Enabled = false;
        Assert.Equal(1, World.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
    }

    [Fact]
    public void Queries_see_a_move_made_earlier_in_the_same_tick()
    {
        var box = Box(Vector3.Zero, Vector3.One);
        Host.Step();
        box.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(World.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(4.5f, hit.Distance, 1e-3f);
        Assert.False(World.CheckSphere(Vector3.Zero, 0.4f));

        // A parent's move carries its children's colliders with it.
        var parent = new Entity("lift");
        box.Transform.SetParent(parent.Transform);
        parent.Transform.Position = new Vector3(0, 3, 0);
        Assert.True(World.CheckSphere(new Vector3(10, 3, 0), 0.4f));

        // So does a new size.
        box.Size = new Vector3(4, 1, 1);
        Assert.True(World.CheckSphere(new Vector3(11.8f, 3, 0), 0.1f));

        // Many small moves, each within the room the broad phase keeps around a moved box, and then past it (among
        // others, so that the tree has branches to go stale).
        box.Size = Vector3.One;
        for (var i = 0; i < 8; i++)
            Box(new Vector3(-20 - 3 * i, 0, 5 * i), Vector3.One);
        for (var i = 1; i <= 30; i++)
        {
            parent.Transform.Position = new Vector3(0.05f * i, 3, 0);
            Assert.True(World.CheckSphere(new Vector3(10.49f + 0.05f * i, 3, 0), 0.02f), $"step {i}");
            Assert.False(World.CheckSphere(new Vector3(10.53f + 0.05f * i, 3, 0), 0.02f), $"step {i}");
        }
    }

    [Fact]
    public void Overlaps_come_in_the_same_order_however_the_tree_was_built()
    {
        var spots = new[] { 3, 0, 4, 1, 2 };
        var boxes = spots.Select(i => Box(new Vector3(i * 0.5f, 0, 0), new Vector3(0.4f))).ToArray();
        var expected = boxes.OrderBy(b => b.Id).ToArray();
        Span<Collider> found = new Collider[64];
        for (var round = 0; round < 3; round++)
        {
            var n = World.OverlapCapsule(new Vector3(-1, 0, 0), new Vector3(3, 0, 0), 0.5f, found);
            Assert.Equal(expected, found[..n].ToArray());
            // Shuffle the tree by moving boxes away and back.
            foreach (var b in boxes.Reverse())
            {
                var p = b.Transform.Position;
                b.Transform.Position = p + new Vector3(0, 50, 0);
                World.CheckSphere(Vector3.Zero, 0.01f);
                b.Transform.Position = p;
            }
        }
        // A full buffer keeps the first ones in that order.
        Assert.Equal(2, World.OverlapSphere(new Vector3(1, 0, 0), 3, found[..2]));
        Assert.Equal(expected[..2], found[..2].ToArray());
    }

    [Fact]
    public void A_mesh_floor_of_two_triangles_is_one_hit()
    {
        var floor = Floor();
        Span<RaycastHit> hits = new RaycastHit[64];
        // Straight down on the seam between its triangles.
        Assert.Equal(1, World.RaycastAll(new Vector3(1, 3, 1), -Vector3.UnitY, hits));
        Assert.Same(floor, hits[0].Collider);
        Assert.Equal(3, hits[0].Distance, 1e-4f);
        AssertNear(Vector3.UnitY, hits[0].Normal, 1e-4f);
        Assert.Equal(1, World.SphereCastAll(new Vector3(-2, 3, 0), 0.5f, -Vector3.UnitY, hits));
        Assert.Equal(2.5f, hits[0].Distance, 1e-3f);
        Assert.Equal(1, World.OverlapCapsule(new Vector3(0, 0.4f, 0), new Vector3(0, 1.4f, 0), 0.5f, new Collider[64]));

        // Made convex, the same triangles are a flat hull: rays from above still land on top.
        floor.Convex = true;
        Assert.True(World.Raycast(new Vector3(1, 3, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(3, hit.Distance, 1e-3f);
    }

    [Fact]
    public void Terrain_answers_rays_and_penetration()
    {
        var e = new Entity("ground");
        e.Transform.Position = new Vector3(-5, 0, -5);
        var terrain = e.AddComponent<TerrainCollider>();
        var heights = new float[11, 11];
        for (var x = 0; x < 11; x++)
        for (var z = 0; z < 11; z++)
            heights[x, z] = x * 0.1f; // rises 0.1 per metre along x
        terrain.SetHeights(heights, Vector2.One);
        Assert.True(World.Raycast(new Vector3(0.5f, 10, 0.25f), -Vector3.UnitY, out var hit));
        Assert.Equal(10 - 0.55f, hit.Distance, 1e-3f);
        AssertNear(Vector3.Normalize(new Vector3(-0.1f, 1, 0)), hit.Normal, 1e-3f);
        Assert.Equal(0.55f, terrain.SampleHeight(new Vector3(0.5f, 0, 0.25f)), 1e-4f);

        var ball = Sphere(new Vector3(50, 0, 0), 0.5f);
        Assert.True(
            Physics3D.ComputePenetration(
                ball,
                new Vector3(0, 0.9f, 0),
                Quaternion.Identity,
                terrain,
                e.Transform.Position,
                Quaternion.Identity,
                out var dir,
                out var depth
            )
        );
        AssertNear(Vector3.Normalize(new Vector3(-0.1f, 1, 0)), dir, 1e-3f);
        Assert.Equal(0.5f - 0.4f / MathF.Sqrt(1.01f), depth, 1e-3f);
    }
}
