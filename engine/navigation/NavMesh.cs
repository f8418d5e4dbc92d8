using System.Numerics;

namespace Tellimo.Engine.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons (rectangles of the bake grid, each following the floor's height) on any
/// number of levels, linked by portals, with the boundary edges where walking ends. Queries are read-only and
/// allocation-free; path searches share pooled scratch, so several threads may query at once.
/// Bake one with <see cref="NavMeshBuilder.Bake"/>.
/// </summary>
public sealed partial class NavMesh
{
    internal readonly NavPoly[] Polygons;
    internal NavPortal[] Portals = [];
    internal NavEdge[] Edges = [];
    internal readonly float[] Heights;
    internal readonly float OriginX,
        OriginZ,
        Cell;
    internal readonly int TileCells,
        TilesX,
        TilesZ;
    int[] tilePolyStart = [],
        tilePolys = [],
        tileEdgeStart = [],
        tileEdges = [];

    internal NavMesh(
        NavMeshSettings settings,
        float originX,
        float originZ,
        float cell,
        int gridWidth,
        int gridDepth,
        NavPoly[] polygons,
        float[] heights
    )
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        Cell = cell;
        Polygons = polygons;
        Heights = heights;
        TileCells = Math.Max(1, (int)MathF.Round(4f / cell));
        TilesX = Math.Max(1, (gridWidth + TileCells - 1) / TileCells);
        TilesZ = Math.Max(1, (gridDepth + TileCells - 1) / TileCells);
        scratch = new PathScratch(polygons.Length);
    }

    public NavMeshSettings Settings { get; }

    public int PolygonCount => Polygons.Length;

    public int BoundaryEdgeCount => Edges.Length;

    /// <summary>Groups of polygons that cannot reach each other.</summary>
    public int ComponentCount { get; internal set; }

    /// <summary>The group of polygons with the most floor, or -1 on an empty mesh: the ground most places connect to.</summary>
    public int LargestComponent { get; internal set; } = -1;

    /// <summary>The group a polygon belongs to (see <see cref="NavHit.Polygon"/>); -1 for no polygon.</summary>
    public int ComponentOf(int polygon) => polygon >= 0 && polygon < Polygons.Length ? Polygons[polygon].Component : -1;

    /// <summary>Seconds the bake took.</summary>
    public double BakeSeconds { get; internal set; }

    /// <summary>The area covered, in square metres.</summary>
    public float Area
    {
        get
        {
            var cells = 0L;
            foreach (var p in Polygons)
                cells += p.W * p.H;
            return cells * Cell * Cell;
        }
    }

    /// <summary>A fingerprint of the whole mesh, equal for equal meshes.</summary>
    public ulong ContentHash()
    {
        var hash = 14695981039346656037UL;
        void Mix(long v)
        {
            hash ^= (ulong)v;
            hash *= 1099511628211UL;
        }
        foreach (var p in Polygons)
        {
            Mix(p.X);
            Mix(p.Z);
            Mix(p.W);
            Mix(p.H);
            Mix(p.PortalCount);
        }
        foreach (var h in Heights)
            Mix(BitConverter.SingleToInt32Bits(h));
        foreach (var q in Portals)
            Mix(((long)q.Neighbour << 32) ^ (q.Lo << 16) ^ q.Hi ^ ((long)q.Side << 60));
        foreach (var e in Edges)
            Mix(BitConverter.SingleToInt32Bits(e.A.X + 3 * e.A.Y + 7 * e.A.Z + 11 * e.B.X + 13 * e.B.Y + 17 * e.B.Z));
        return hash;
    }

    // ---- geometry of a polygon ----

    internal float MinX(in NavPoly p) => OriginX + p.X * Cell;

    internal float MaxX(in NavPoly p) => OriginX + (p.X + p.W) * Cell;

    internal float MinZ(in NavPoly p) => OriginZ + p.Z * Cell;

    internal float MaxZ(in NavPoly p) => OriginZ + (p.Z + p.H) * Cell;

    /// <summary>The floor's height under (x, z), blended between the cell centres of the polygon.</summary>
    internal float HeightAt(int polygon, float x, float z)
    {
        ref readonly var p = ref Polygons[polygon];
        if (p.MinY == p.MaxY)
            return p.MinY;
        var u = Math.Clamp((x - OriginX) / Cell - p.X - 0.5f, 0, p.W - 1);
        var v = Math.Clamp((z - OriginZ) / Cell - p.Z - 0.5f, 0, p.H - 1);
        var i0 = Math.Min((int)u, p.W - 1);
        var j0 = Math.Min((int)v, p.H - 1);
        var i1 = Math.Min(i0 + 1, p.W - 1);
        var j1 = Math.Min(j0 + 1, p.H - 1);
        var fu = u - i0;
        var fv = v - j0;
        var row0 = p.HeightStart + j0 * p.W;
        var row1 = p.HeightStart + j1 * p.W;
        var a = Heights[row0 + i0] + (Heights[row0 + i1] - Heights[row0 + i0]) * fu;
        var b = Heights[row1 + i0] + (Heights[row1 + i1] - Heights[row1 + i0]) * fu;
        return a + (b - a) * fv;
    }

    /// <summary>The polygon's rectangle in the plane and its floor's height range, to keep at hand.</summary>
    internal NavPolyBox Box(int polygon)
    {
        ref readonly var p = ref Polygons[polygon];
        return new NavPolyBox(MinX(p), MaxX(p), MinZ(p), MaxZ(p), p.MinY, p.MaxY);
    }

    /// <summary>The point of the polygon nearest (x, z) in the plane, on the floor.</summary>
    internal Vector3 ClosestPointFlat(int polygon, float x, float z)
    {
        ref readonly var p = ref Polygons[polygon];
        var cx = Math.Clamp(x, MinX(p), MaxX(p));
        var cz = Math.Clamp(z, MinZ(p), MaxZ(p));
        return new Vector3(cx, HeightAt(polygon, cx, cz), cz);
    }

    internal bool ContainsFlat(int polygon, float x, float z, float margin = 0)
    {
        ref readonly var p = ref Polygons[polygon];
        return x >= MinX(p) - margin && x <= MaxX(p) + margin && z >= MinZ(p) - margin && z <= MaxZ(p) + margin;
    }

    /// <summary>A stretch [from, to) of cells along one side of a polygon, as a segment on the floor.</summary>
    internal void SideSegment(int polygon, int side, int from, int to, out Vector3 a, out Vector3 b)
    {
        ref readonly var p = ref Polygons[polygon];
        float ax,
            az,
            bx,
            bz;
        switch (side)
        {
            case 0:
            case 2:
                ax = bx = side == 0 ? MinX(p) : MaxX(p);
                az = OriginZ + from * Cell;
                bz = OriginZ + to * Cell;
                break;
            default:
                az = bz = side == 3 ? MinZ(p) : MaxZ(p);
                ax = OriginX + from * Cell;
                bx = OriginX + to * Cell;
                break;
        }
        a = new Vector3(ax, HeightAt(polygon, ax, az), az);
        b = new Vector3(bx, HeightAt(polygon, bx, bz), bz);
    }

    internal (int x0, int z0, int x1, int z1) EdgeTiles(in NavEdge e)
    {
        var min = Vector3.Min(e.A, e.B);
        var max = Vector3.Max(e.A, e.B);
        return (TileX(min.X), TileZ(min.Z), TileX(max.X), TileZ(max.Z));
    }

    internal int TileX(float x) => Math.Clamp((int)MathF.Floor((x - OriginX) / (Cell * TileCells)), 0, TilesX - 1);

    internal int TileZ(float z) => Math.Clamp((int)MathF.Floor((z - OriginZ) / (Cell * TileCells)), 0, TilesZ - 1);

    internal void SetTiles(int[] polyStart, int[] polys, int[] edgeStart, int[] edges)
    {
        tilePolyStart = polyStart;
        tilePolys = polys;
        tileEdgeStart = edgeStart;
        tileEdges = edges;
    }

    internal ReadOnlySpan<int> TilePolygons(int tx, int tz)
    {
        var t = tz * TilesX + tx;
        return tilePolys.AsSpan(tilePolyStart[t], tilePolyStart[t + 1] - tilePolyStart[t]);
    }

    internal ReadOnlySpan<int> TileEdges(int tx, int tz)
    {
        var t = tz * TilesX + tx;
        return tileEdges.AsSpan(tileEdgeStart[t], tileEdgeStart[t + 1] - tileEdgeStart[t]);
    }

    internal ReadOnlySpan<NavPortal> PortalsOf(int polygon) => Portals.AsSpan(Polygons[polygon].PortalStart, Polygons[polygon].PortalCount);
}

/// <summary>A rectangle of the bake grid, in cells, with its floor heights starting at <see cref="HeightStart"/>.</summary>
internal struct NavPoly
{
    public int X,
        Z,
        W,
        H;
    public float MinY,
        MaxY;
    public int HeightStart;
    public int PortalStart,
        PortalCount;
    public int Component;
}

/// <summary>Where a polygon's side (0 −X, 1 +Z, 2 +X, 3 −Z) opens onto a neighbour, over cells [Lo, Hi) along it.</summary>
internal struct NavPortal
{
    public byte Side;
    public int Lo,
        Hi;
    public int Neighbour;
}

/// <summary>A stretch of the mesh's boundary, on the floor of <see cref="Polygon"/>.</summary>
internal struct NavEdge
{
    public Vector3 A,
        B;
    public int Polygon;
}

/// <summary>A polygon's rectangle in the plane and the lowest and highest heights of its floor.</summary>
internal readonly record struct NavPolyBox(float MinX, float MaxX, float MinZ, float MaxZ, float MinY, float MaxY)
{
    /// <summary>Far more than rounding, far less than any tolerance asked of a floor.</summary>
    const float Plainly = 1e-3f;

    /// <summary>As <see cref="NavMesh.ContainsFlat"/> answers for the polygon.</summary>
    public bool ContainsFlat(float x, float z, float margin) =>
        x >= MinX - margin && x <= MaxX + margin && z >= MinZ - margin && z <= MaxZ + margin;

    /// <summary>
    /// Whether the floor lies within <paramref name="tolerance"/> of <paramref name="y"/> wherever it is measured: the
    /// floor keeps within its lowest and highest heights, so when both lie plainly within the tolerance the heights
    /// themselves need not be read.
    /// </summary>
    public bool PlainlyWithin(float y, float tolerance) => MaxY - y <= tolerance - Plainly && y - MinY <= tolerance - Plainly;
}
