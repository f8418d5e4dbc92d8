/*
 * Builds a synthetic island of boxes, bakes it into a navigation mesh and times four kinds of
 * query on that mesh. Island makes the geometry and hands back the block heights, which Run needs
 * again to place its query points just above the ground. AddRamp and AddBuilding only add boxes to
 * the input they are given. Fixed random seeds give the same island and the same points on each
 * run, so figures can be compared. Results are yielded one at a time, and each query runs only
 * when the caller asks for its line.
 */
using System.Numerics;
using Tellimo.Engine.Navigation;

namespace Tellimo.Benchmarks;

/// <summary>Baking and querying the navigation mesh of a synthetic island the size of the shooter's largest.</summary>
public static class NavigationBench
{
    /// <summary>
    /// 30 blocks of 26 m make a side of 780 m. The height table has the same number of blocks per
    /// side, so dividing a coordinate by Block gives its index.
    /// </summary>
    const int Blocks = 30;
    const float Block = 26;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        var input = Island(out var heights);
        // The same seed gives an equal island, and its bake is thrown away so that first-use
        // compilation stays out of the figures below.
        NavMeshBuilder.Bake(Island(out _)); // warm the code paths
        // Counts the allocations of all threads, so work that a bake gives to other threads would
        // be included.
        var before = GC.GetTotalAllocatedBytes(true);
        var mesh = NavMeshBuilder.Bake(input);
        var bakeAllocated = GC.GetTotalAllocatedBytes(true) - before;
        yield return new()
        {
            ["bench"] = "navigation.bake",
            ["island_m"] = Blocks * Block,
            ["boxes"] = input.BoxCount,
            ["polygons"] = mesh.PolygonCount,
            ["edges"] = mesh.BoundaryEdgeCount,
            ["components"] = mesh.ComponentCount,
            ["area_m2"] = Math.Round(mesh.Area),
            ["bake_s"] = Math.Round(mesh.BakeSeconds, 3),
            ["bake_alloc_mb"] = bakeAllocated / 1_000_000,
            ["target_s"] = 3,
        };

        var random = new Random(7);
        var points = new Vector3[4096];
        for (var i = 0; i < points.Length; i++)
        {
            var x = random.NextSingle() * Blocks * Block;
            var z = random.NextSingle() * Blocks * Block;
            // An x of 100 falls in block 3, as 100 / 26 is 3.8. The point hangs 0.5 m above that
            // block's top, whatever ramp, crate or building stands there.
            points[i] = new Vector3(x, heights[(int)(x / Block), (int)(z / Block)] + 0.5f, z);
        }
        // The mask works as a modulo because there are 4,096 points, a power of two; index 4096
        // takes point 0 again.
        yield return QueryTiming.Measure("navigation.sample_position", 200_000, i => mesh.SamplePosition(points[i & 4095], 2, out _), 1);
        yield return QueryTiming.Measure(
            "navigation.raycast_2m",
            200_000,
            i =>
            {
                // A unit direction of i radians scaled to 2 m, so the level rays spread all round.
                var p = points[i & 4095];
                mesh.Raycast(p, p + new Vector3(MathF.Cos(i), 0, MathF.Sin(i)) * 2, out _);
            },
            2
        );
        yield return QueryTiming.Measure("navigation.closest_edge", 100_000, i => mesh.FindClosestEdge(points[i & 4095], out _), 5);
        var path = new NavPath();
        var found = 0;
        var corners = 0L;
        var result = QueryTiming.Measure(
            "navigation.find_path_cross_island",
            400,
            i =>
            {
                var a = points[(i * 2) & 4095];
                var b = points[(i * 2 + 1) & 4095];
                // Squeezes the pair into opposite corners: a lands between 20 and 137 m on both
                // axes, b between 643 and 760 m. Each path thus spans at least some 715 m. The
                // heights are looked up again because the points have moved to other blocks.
                a = new Vector3(a.X * 0.15f + 20, a.Y, a.Z * 0.15f + 20);
                a.Y = heights[(int)(a.X / Block), (int)(a.Z / Block)] + 0.5f;
                b = new Vector3(Blocks * Block - 20 - b.X * 0.15f, 0, Blocks * Block - 20 - b.Z * 0.15f);
                b.Y = heights[(int)(b.X / Block), (int)(b.Z / Block)] + 0.5f;
                if (mesh.FindPath(a, b, path) && path.Status == NavPathStatus.Complete)
                    found++;
                // Added for incomplete paths too, so the average below covers all calls.
                corners += path.CornerCount;
            },
            300
        );
        // The counters grow on every call of the delegate, and the divisor takes that to be 800
        // calls, two passes of 400. It has to change along with the count passed to Measure.
        result["complete_fraction"] = Math.Round(found / (400.0 * 2), 2);
        result["corners_avg"] = Math.Round(corners / (400.0 * 2), 1);
        yield return result;
    }

    /// <summary>
    /// 30 × 30 blocks of 26 m at heights 0 to 8 m, joined by 6 m wide ramps where neighbours differ; on a third of them
    /// a two-storey building with doors, an inner floor and a stair ramp; crates, turned and tilted boxes all over.
    /// </summary>
    public static NavMeshInput Island(out float[,] heights)
    {
        // All draws come from this one sequence, so adding, dropping or moving a draw changes
        // everything placed after it.
        var random = new Random(1234);
        var input = new NavMeshInput();
        heights = new float[Blocks, Blocks];
        // Heights are 0, 2, 4, 6 or 8. The whole table is filled first because the ramps below
        // compare a block with neighbours not yet built.
        for (var bx = 0; bx < Blocks; bx++)
        for (var bz = 0; bz < Blocks; bz++)
            heights[bx, bz] = random.Next(0, 5) * 2;
        for (var bx = 0; bx < Blocks; bx++)
        for (var bz = 0; bz < Blocks; bz++)
        {
            var h = heights[bx, bz];
            var c = new Vector3((bx + 0.5f) * Block, 0, (bz + 0.5f) * Block);
            // The centre and size put the top at h and the bottom at -4 for every block: h = 6
            // gives centre 1 and height 10, from -4 to 6.
            input.AddBox(new Vector3(c.X, (h - 4) / 2, c.Z), new Vector3(Block, h + 4, Block));
            // Ramps up to the higher neighbour in +X and +Z.
            if (bx + 1 < Blocks && heights[bx + 1, bz] != h)
                AddRamp(input, c, h, heights[bx + 1, bz], true);
            if (bz + 1 < Blocks && heights[bx, bz + 1] != h)
                AddRamp(input, c, h, heights[bx, bz + 1], false);
            if (random.Next(3) == 0)
                AddBuilding(input, c + new Vector3(-4, h, -4));
            for (var k = 0; k < 5; k++)
            {
                // Centres stay within 10 m of the middle and sides within 3 m, so even a turned
                // crate keeps inside its 26 m block.
                var p = c + new Vector3(random.NextSingle() * 20 - 10, h, random.NextSingle() * 20 - 10);
                var size = new Vector3(1 + random.NextSingle() * 2, 0.8f + random.NextSingle() * 2, 1 + random.NextSingle() * 2);
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
                input.AddBox(p + new Vector3(0, size.Y / 2, 0), size, turn);
            }
            var tilt = Quaternion.CreateFromYawPitchRoll(random.NextSingle(), 0.3f, 0.2f);
            input.AddBox(c + new Vector3(8, h + 0.5f, 8), new Vector3(3, 0.4f, 3), tilt);
        }
        return input;
    }

    /// <summary>
    /// Expects differing heights, which the caller checks. It is called for the +X and +Z
    /// neighbours only, so each shared side is handled once.
    /// </summary>
    static void AddRamp(NavMeshInput input, Vector3 centre, float from, float to, bool alongX)
    {
        // On the lower block, against the shared side, climbing toward it.
        var low = MathF.Min(from, to);
        var rise = MathF.Abs(to - from);
        var run = rise * 2.5f;
        // When this block is the lower one the ramp lies before the shared side and climbs in the
        // positive direction; otherwise sign moves it into the neighbour and flips the tilt.
        var lowerIsThis = from < to;
        var side = Block / 2;
        var sign = lowerIsThis ? 1 : -1;
        var edge = alongX ? new Vector3(centre.X + side, 0, centre.Z + 6) : new Vector3(centre.X + 6, 0, centre.Z + side);
        // The run is 2.5 times the rise, so every ramp has the same slope of about 21.8 degrees.
        // The largest rise, 8 m, needs 20 m and still fits in a block.
        var angle = MathF.Atan2(rise, run);
        var length = MathF.Sqrt(rise * rise + run * run) + 0.5f;
        var mid = alongX ? edge - new Vector3(sign * run / 2, 0, 0) : edge - new Vector3(0, 0, sign * run / 2);
        // Lowered by half the slab's thickness, so that the upper face and not the middle follows
        // the slope.
        mid.Y = low + rise / 2 - 0.25f;
        var rotation = alongX
            ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, sign * angle)
            : Quaternion.CreateFromAxisAngle(Vector3.UnitX, -sign * angle);
        var size = alongX ? new Vector3(length, 0.5f, 6) : new Vector3(6, 0.5f, length);
        input.AddBox(mid, size, rotation);
    }

    /// <summary>
    /// The corner is the building's lowest x and z at ground level; the caller's offset of -4 makes
    /// it span -4 to 6 around the block's centre.
    /// </summary>
    static void AddBuilding(NavMeshInput input, Vector3 corner)
    {
        const float w = 10,
            storey = 3.5f,
            wall = 0.3f;
        var top = 2 * storey;
        // Walls with a 2 m door in the -Z wall and a window-less back.
        input.AddBox(corner + new Vector3(w / 2, top / 2, w), new Vector3(w, top, wall));
        input.AddBox(corner + new Vector3(0, top / 2, w / 2), new Vector3(wall, top, w));
        input.AddBox(corner + new Vector3(w, top / 2, w / 2), new Vector3(wall, top, w));
        // This piece covers x 0 to 4 and the next 6 to 10; the gap between them is the door, open
        // to the full 7 m.
        input.AddBox(corner + new Vector3(2, top / 2, 0), new Vector3(4, top, wall));
        input.AddBox(corner + new Vector3(8, top / 2, 0), new Vector3(4, top, wall));
        // Upper floor with a stairwell hole along the -X wall, and a ramp up to it.
        input.AddBox(corner + new Vector3(6, storey - 0.15f, w / 2), new Vector3(8, 0.3f, w));
        // Fills x 0 to 2 from z 7 to 10, which leaves the hole at z 0 to 7 for the ramp.
        input.AddBox(corner + new Vector3(1, storey - 0.15f, 8.5f), new Vector3(2, 0.3f, 3));
        // Climbs 3.5 m over 6 m, about 30 degrees; the negative turn about X raises the +Z end,
        // where the landing is.
        var angle = MathF.Atan2(storey, 6);
        input.AddBox(
            corner + new Vector3(1.1f, storey / 2 - 0.2f, 4),
            new Vector3(1.8f, 0.3f, MathF.Sqrt(36 + storey * storey) + 0.4f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle)
        );
        input.AddBox(corner + new Vector3(w / 2, top + 0.15f, w / 2), new Vector3(w + 0.3f, 0.3f, w + 0.3f));
    }
}
