using System.Diagnostics;
using System.Numerics;

namespace Tellimo.Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavMesh"/> from solid geometry. The geometry is sampled on a grid of columns, each a list of
/// solid spans, so floors stacked over one another (bridges, storeys, roofs) each become their own level. Spans with a
/// gentle enough top and room above become walkable; neighbours are linked when the step between them is small; the
/// walkable area is pulled back from walls and drops by the agent's radius; and the rest is merged into rectangles.
/// Bands of rows are sampled in parallel; the result is the same for any thread count.
/// </summary>
public static partial class NavMeshBuilder
{
    const int BandRows = 32;

    public static NavMesh Bake(NavMeshInput input, NavMeshSettings? settings = null)
    {
        settings ??= NavMeshSettings.Default;
        var watch = Stopwatch.StartNew();
        var cell = settings.CellSize;
        var grid = MakeGrid(input, settings);
        var parallel = new ParallelOptions
        {
            MaxDegreeOfParallelism = settings.Threads > 0 ? settings.Threads : Environment.ProcessorCount,
        };
        var walkUp = MathF.Cos(settings.MaxSlope * MathF.PI / 180f);
        var heightUnits = (int)MathF.Ceiling(settings.AgentHeight / settings.CellHeight - 1e-3f);
        var climbUnits = (int)MathF.Floor(settings.MaxClimb / settings.CellHeight + 1e-3f);
        var slopeUnits = (int)MathF.Ceiling(cell * MathF.Tan(settings.MaxSlope * MathF.PI / 180f) / settings.CellHeight) + 1;

        var boxes = new PreparedBox[input.Boxes.Count];
        for (var i = 0; i < boxes.Length; i++)
            boxes[i] = new PreparedBox(input.Boxes[i], cell);
        var bandCount = (grid.Depth + BandRows - 1) / BandRows;
        var bandBoxes = Bucket(boxes.Length, bandCount, i => (boxes[i].Min.Z, boxes[i].Max.Z), grid);
        var triangleCount = input.Triangles.Count / 3;
        var bandTriangles = Bucket(
            triangleCount,
            bandCount,
            i =>
            {
                var t = input.Triangles;
                return (
                    MathF.Min(t[i * 3].Z, MathF.Min(t[i * 3 + 1].Z, t[i * 3 + 2].Z)),
                    MathF.Max(t[i * 3].Z, MathF.Max(t[i * 3 + 1].Z, t[i * 3 + 2].Z))
                );
            },
            grid
        );

        var bands = new BandSpans[bandCount];
        Parallel.For(
            0,
            bandCount,
            parallel,
            band =>
            {
                var row0 = band * BandRows;
                var field = new Heightfield(grid.Width, row0, Math.Min(BandRows, grid.Depth - row0));
                foreach (var i in bandBoxes[band])
                    RasterizeBox(field, grid, boxes[i], walkUp);
                foreach (var i in bandTriangles[band])
                    RasterizeTriangle(field, grid, input.Triangles[i * 3], input.Triangles[i * 3 + 1], input.Triangles[i * 3 + 2], walkUp);
                bands[band] = Compact(field, heightUnits);
            }
        );

        var walkable = Join(bands, grid.Width, grid.Depth);
        bands = [];
        Link(walkable, climbUnits, slopeUnits, heightUnits, parallel);
        Erode(walkable, (int)MathF.Ceiling(2 * settings.AgentRadius / cell - 0.01f));

        BuildPolygons(walkable, grid, Math.Max(1, settings.MaxPolygonCells), out var polygons, out var heights, out var owner);
        var mesh = new NavMesh(settings, grid.OriginX, grid.OriginZ, cell, grid.Width, grid.Depth, polygons, heights);
        BuildLinks(walkable, mesh, owner, out mesh.Portals, out mesh.Edges);
        LabelComponents(mesh);
        var roots = 0;
        var floor = new long[mesh.Polygons.Length];
        for (var i = 0; i < mesh.Polygons.Length; i++)
        {
            ref readonly var p = ref mesh.Polygons[i];
            if (p.Component == i)
                roots++;
            floor[p.Component] += (long)p.W * p.H;
            if (mesh.LargestComponent < 0 || floor[p.Component] > floor[mesh.LargestComponent])
                mesh.LargestComponent = p.Component;
        }
        mesh.ComponentCount = roots;
        BuildTiles(mesh);
        mesh.BakeSeconds = watch.Elapsed.TotalSeconds;
        return mesh;
    }

    /// <summary>The grid over the input, one cell of margin around it, aligned to whole cells.</summary>
    static Grid MakeGrid(NavMeshInput input, NavMeshSettings settings)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var b in input.Boxes)
        {
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        foreach (var v in input.Triangles)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        if (!float.IsFinite(min.X))
            min = max = Vector3.Zero;
        var cell = settings.CellSize;
        var ox = (MathF.Floor(min.X / cell) - 1) * cell;
        var oz = (MathF.Floor(min.Z / cell) - 1) * cell;
        var oy = MathF.Floor(min.Y) - 1;
        var width = (int)MathF.Ceiling((max.X - ox) / cell) + 1;
        var depth = (int)MathF.Ceiling((max.Z - oz) / cell) + 1;
        return new Grid(ox, oy, oz, cell, settings.CellHeight, width, depth);
    }

    /// <summary>Which shapes reach into which band of rows, in input order.</summary>
    static List<int>[] Bucket(int count, int bandCount, Func<int, (float min, float max)> extent, Grid grid)
    {
        var buckets = new List<int>[bandCount];
        for (var i = 0; i < bandCount; i++)
            buckets[i] = [];
        for (var i = 0; i < count; i++)
        {
            var (min, max) = extent(i);
            var (z0, z1) = grid.Cells(min, max, grid.OriginZ, grid.Depth);
            z0 = Math.Max(0, z0 - 1);
            z1 = Math.Min(grid.Depth - 1, z1 + 1);
            for (var band = z0 / BandRows; band <= z1 / BandRows; band++)
                buckets[band].Add(i);
        }
        return buckets;
    }
}
