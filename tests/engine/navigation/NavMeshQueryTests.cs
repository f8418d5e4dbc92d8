/*
 * Bakes small worlds and puts questions straight to the NavMesh, with no host or agents involved.
 * Many expected numbers follow from the shapes: the mesh stops 0.5 m short of each drop and wall,
 * so the 20 m floor ends at 9.5 m and the 6 m block keeps paths 3.5 m from its centre. Other tests
 * ask the same thing in two ways, such as with and without a prepared ray start or a polygon hint,
 * and demand equal answers. Distances are compared to a few decimals because the bake works on a
 * grid of 0.25 m cells.
 */
using System.Numerics;
using Tellimo.Engine.Navigation;

namespace Tellimo.Engine.Tests.Navigation;

public class NavMeshQueryTests
{
    [Fact]
    public void The_square_floor_is_pulled_back_from_its_drops_by_the_agent_radius()
    {
        var mesh = NavFixtures.Bake(NavFixtures.Square());
        Assert.Equal(1, mesh.ComponentCount);
        // Half a metre is lost on each side: 20 - 2 * 0.5 = 19 m square, give or take 0.1 m.
        Assert.InRange(mesh.Area, 18.9f * 18.9f, 19.1f * 19.1f);
        Assert.True(mesh.SamplePosition(new Vector3(3, 1, 4), 2, out var hit));
        Assert.Equal(new Vector3(3, 0, 4), hit.Position);
        Assert.Equal(1, hit.Distance, 3);
        // Off the edge: the nearest mesh point is on the eroded border, 9.5 m out.
        Assert.True(mesh.SamplePosition(new Vector3(11, 0, 0), 2, out hit));
        Assert.Equal(9.5f, hit.Position.X, 2);
        // From x 13 the border is 3.5 m away, beyond the search range of 2; from x 11 it was 1.5
        // m.
        Assert.False(mesh.SamplePosition(new Vector3(13, 0, 0), 2, out _));
    }

    [Theory]
    [InlineData(0, 0, 20, 0, 9.5f)]
    [InlineData(0, 0, 0, -20, 9.5f)]
    [InlineData(2, 3, 2, 30, 6.5f)]
    [InlineData(0, 0, 20, 20, 13.435f)]
    public void A_ray_along_the_floor_stops_at_the_boundary(float x0, float z0, float x1, float z1, float distance)
    {
        var mesh = NavFixtures.Bake(NavFixtures.Square());
        // Raycast returns true when something stops the ray. From z 3 towards z 30 that happens
        // after 9.5 - 3 = 6.5 m, and along the diagonal after 9.5 * √2 = 13.435 m.
        Assert.True(mesh.Raycast(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1), out var hit));
        Assert.Equal(distance, hit.Distance, 1);
        Assert.True(Vector3.Dot(hit.Normal, new Vector3(x1 - x0, 0, z1 - z0)) < 0, "the normal points back into the mesh");
        // A ray that reaches its end returns false and still fills in the hit, with the end point
        // as its position.
        Assert.False(mesh.Raycast(new Vector3(x0, 0, z0), new Vector3(x0 + 1, 0, z0 + 1), out var free));
        Assert.Equal(new Vector3(x0 + 1, 0, z0 + 1), free.Position);
    }

    [Fact]
    public void Rays_from_a_start_put_on_the_mesh_once_walk_as_rays_from_the_point()
    {
        var mesh = NavFixtures.Bake(NavFixtures.Obstacle());
        // On the floor, beside the block, on top of it, and off the mesh altogether.
        foreach (var start in (Vector3[])[new(-8, 0, 0.5f), new(-3.6f, 0, 2), new(0, 3, 0), new(30, 0, 30)])
        {
            // One prepared start serves several ends, the start itself among them, which makes a
            // ray of no length. A start off the mesh must also give the same answer both ways.
            var from = mesh.RayStart(start);
            foreach (var end in (Vector3[])[new(8, 0, 0.5f), new(-8, 0, -9), new(-3.6f, 0, 9), new(1, 3, 1), start])
            {
                var blocked = mesh.Raycast(start, end, out var expected);
                // The tuple is evaluated from left to right, so Raycast has filled hit by the time
                // it is read as the second element.
                Assert.Equal((blocked, expected), (mesh.Raycast(from, end, out var hit), hit));
            }
        }
    }

    [Fact]
    public void A_floor_found_from_a_polygon_given_agrees_with_a_sample_of_the_mesh()
    {
        // Two levels, a ramp and the drops round them: points on floors, between them, beside edges and off the mesh,
        // each asked with the polygon under it, a wrong polygon, a polygon out of range and none.
        var mesh = NavFixtures.Bake(NavFixtures.TwoLevels());
        var checkedWithFloor = 0;
        for (var x = -21f; x <= 21; x += 0.45f)
        for (var z = -21f; z <= 21; z += 1.3f)
            foreach (var y in (float[])[0, 0.3f, 0.51f, 1.6f, 2.9f, 3.4f])
            {
                var point = new Vector3(x, y, z);
                // The plain sample, which takes no hint, is the reference. Of the heights, 0.51 is
                // just out of the 0.5 m reach above the ground, 1.6 lies between the levels, and
                // 2.9 and 3.4 are near the deck at 3.
                var expected = mesh.SamplePosition(point, 0.5f, out _);
                var under = mesh.RayStart(point).Polygon;
                // The hint may only affect how the answer is found, never the answer. PolygonCount
                // is one past the last index, and -1 names no polygon.
                foreach (var hint in (int[])[under, (under + 7) % mesh.PolygonCount, mesh.PolygonCount, -1])
                    Assert.Equal(expected, mesh.HasFloorWithin(point, 0.5f, hint));
                checkedWithFloor += expected ? 1 : 0;
            }
        // If no point were near a floor, both calls could agree on false throughout and prove
        // nothing.
        Assert.True(checkedWithFloor > 1000, "most of the points lie near a floor");
    }

    [Theory]
    [InlineData(6, 2, 3.5f)]
    [InlineData(-8, -9, 0.5f)]
    [InlineData(0, 0, 9.5f)]
    public void The_closest_edge_of_the_square_is_measured_from_the_point(float x, float z, float distance)
    {
        var mesh = NavFixtures.Bake(NavFixtures.Square());
        Assert.True(mesh.FindClosestEdge(new Vector3(x, 0, z), out var hit));
        Assert.Equal(distance, hit.Distance, 2);
        // The distance must also fit the position returned. The position itself is not fixed here,
        // since from the centre all four sides are equally near.
        Assert.Equal(distance, Vector3.Distance(hit.Position, new Vector3(x, 0, z)), 2);
    }

    [Fact]
    public void A_block_cuts_the_mesh_and_paths_go_round_it_tightly()
    {
        var mesh = NavFixtures.Bake(NavFixtures.Obstacle());
        Assert.False(mesh.IsOnMesh(new Vector3(0, 0, 0)));
        Assert.True(mesh.IsOnMesh(new Vector3(0, 3, 0)), "the block's top is a floor of its own");
        Assert.Equal(2, mesh.ComponentCount);
        // From the block's top the nearest floor is its own; the ground is the largest group, found when asked for.
        var top = new Vector3(0, 3, 0);
        Assert.True(mesh.SamplePosition(top, 1, out var onTop));
        Assert.NotEqual(mesh.LargestComponent, mesh.ComponentOf(onTop.Polygon));
        // The ground's nearest point is 3.5 m sideways and 3 m down, about 4.6 m away: inside a
        // range of 10, and out of the range of 2 tried below.
        Assert.True(mesh.SamplePosition(top, 10, mesh.LargestComponent, out var ground));
        Assert.Equal(0, ground.Position.Y, 2);
        Assert.Equal(mesh.LargestComponent, mesh.ComponentOf(ground.Polygon));
        Assert.False(mesh.SamplePosition(top, 2, mesh.LargestComponent, out _));
        Assert.True(mesh.Raycast(new Vector3(-8, 0, 0), new Vector3(8, 0, 0), out var blocked));
        // From x -8 to the mesh edge at -3.5 is 4.5 m.
        Assert.Equal(4.5f, blocked.Distance, 1);

        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(-8, 0, 0.5f), new Vector3(8, 0, 0.5f), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Pulled tight: start, the two corners of the block's near side, end.
        Assert.Equal(4, path.CornerCount);
        Assert.InRange(path.Length, 16, 20);
        foreach (var p in NavFixtures.Walk(path))
        {
            // This is the distance to the block's footprint, with each axis cut off at zero inside
            // the block's width. At the corner (3.5, 3.5) it is √(0.25 + 0.25) = 0.71, and beside
            // a face at x 3.5 it is 0.5.
            var outside = new Vector2(MathF.Max(MathF.Abs(p.X) - 3, 0), MathF.Max(MathF.Abs(p.Z) - 3, 0)).Length();
            Assert.True(outside >= 0.45f, $"{p} passes within the agent's radius of the block");
        }
        Assert.Equal(new Vector3(8, 0, 0.5f), path.End);
    }

    [Fact]
    public void Two_levels_sample_by_height_and_the_path_up_takes_the_ramp()
    {
        var mesh = NavFixtures.Bake(NavFixtures.TwoLevels());
        Assert.True(mesh.SamplePosition(new Vector3(15, 3.3f, 0), 1, out var upper));
        Assert.Equal(3, upper.Position.Y, 1);
        Assert.True(mesh.SamplePosition(new Vector3(15, 0.3f, 0), 1, out var lower));
        Assert.Equal(0, lower.Position.Y, 1);
        Assert.True(mesh.IsOnMesh(new Vector3(15, 0.2f, 3)));
        Assert.True(mesh.IsOnMesh(new Vector3(15, 3.2f, 3)));
        // Half way up, the point is 1.5 m from either floor, too far for the default reach of
        // IsOnMesh.
        Assert.False(mesh.IsOnMesh(new Vector3(15, 1.5f, 3)));

        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(-10, 0, 8), new Vector3(16, 3, 6), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(3, path.End.Y, 1);
        // The ramp spans x 2 to 10; leaving out a metre at each end keeps points on the flat near
        // its foot and top out of the check.
        var onRamp = NavFixtures.Walk(path).Where(p => p.X is > 3 and < 9).ToList();
        Assert.NotEmpty(onRamp);
        Assert.All(onRamp, p => Assert.InRange(p.Z, -2.5f, 2.5f));
        // Staying within the ramp's width is not enough, as the points must also have gained
        // height.
        Assert.Contains(onRamp, p => p.Y > 1);

        // Back down to the ground under the deck, the same way.
        Assert.True(mesh.FindPath(new Vector3(16, 3, 6), new Vector3(15, 0, 3), path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(0, path.End.Y, 1);
        Assert.Contains(NavFixtures.Walk(path), p => p.X is > 3 and < 9 && p.Y > 1);
    }

    [Fact]
    public void An_unreachable_goal_gives_a_partial_path_and_a_start_off_the_mesh_none()
    {
        // The second floor covers x 35 to 45, which leaves a gap of 25 m to the first.
        var input = NavFixtures.Square().AddBox(new Vector3(40, -0.5f, 0), new Vector3(10, 1, 10));
        var mesh = NavFixtures.Bake(input);
        Assert.Equal(2, mesh.ComponentCount);
        var path = new NavPath();
        Assert.True(mesh.FindPath(new Vector3(0, 0, 2), new Vector3(40, 0, 2), path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // A partial path leads as near to the goal as the start's own floor allows, here its edge
        // at 9.5.
        Assert.Equal(9.5f, path.End.X, 1);
        // Ten metres up there is no floor to start from. The path still held the partial result,
        // so the Invalid status shows that a failed search clears it.
        Assert.False(mesh.FindPath(new Vector3(0, 10, 2), new Vector3(1, 0, 2), path));
        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.False(path.IsValid);
    }

    [Fact]
    public void Equal_input_bakes_the_same_mesh_on_any_number_of_threads()
    {
        var one = NavMeshBuilder.Bake(NavFixtures.TwoLevels(), NavFixtures.Settings with { Threads = 1 });
        var many = NavMeshBuilder.Bake(NavFixtures.TwoLevels(), NavFixtures.Settings with { Threads = 8 });
        Assert.Equal(one.PolygonCount, many.PolygonCount);
        // Equal counts alone could hide different polygons, so the content is compared by its hash
        // as well.
        Assert.Equal(one.ContentHash(), many.ContentHash());
    }

    [Fact]
    public void Warm_queries_allocate_nothing()
    {
        var mesh = NavFixtures.Bake(NavFixtures.TwoLevels());
        // One path is used for all calls, so whatever its first use has to allocate falls in the
        // 200 warm-up runs and not in a measured round.
        var path = new NavPath();
        void Queries()
        {
            mesh.SamplePosition(new Vector3(1, 0, 1), 2, out _);
            mesh.Raycast(new Vector3(-10, 0, 0), new Vector3(20, 0, 0), out _);
            mesh.FindClosestEdge(new Vector3(3, 0, 3), out _);
            mesh.FindPath(new Vector3(-10, 0, 8), new Vector3(16, 3, 6), path);
        }
        for (var i = 0; i < 200; i++)
            Queries();
        // A query that allocates does so every time; the runtime's own tiering work, which a loaded machine can land
        // inside one round, does not. So the best of three rounds must be clean.
        var least = long.MaxValue;
        for (var round = 0; round < 3; round++)
        {
            // The counter covers this thread only, so tests running at the same time on other
            // threads do not add to it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
                Queries();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
