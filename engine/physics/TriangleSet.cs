/*
 * Bakes meshes and height grids into triangles that can be looked up by box, each addressed by an
 * integer index. A caller passes Gather a box in the same scaled local frame, then uses the
 * indices it gets back with GetTriangle and InnerEdges. Meshes store their triangles and search
 * them through a tree or a plain scan, while height grids compute cells and edge flags from the
 * index. Both fix their scale in the constructor, so a new scale needs a new object.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// Triangles in a collider's scaled local frame (a mesh or a heightfield), found by box. Each triangle knows which of
/// its edges are inner: shared with a flat neighbour, so that a contact there is taken as a contact with the face.
/// </summary>
internal abstract class TriangleSet
{
    /// <summary>Edge bits: 1 for a→b, 2 for b→c, 4 for c→a.</summary>
    public abstract byte InnerEdges(int triangle);

    public abstract void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c);

    /// <summary>Appends the triangles whose boxes meet <paramref name="localBox"/>.</summary>
    public abstract void Gather(in Bounds localBox, List<int> results);

    public Bounds LocalBounds { get; protected set; }
}

/// <summary>A mesh baked at one scale: welded edges, a triangle tree for larger meshes, and its convex hull.</summary>
internal sealed class MeshData : TriangleSet
{
    /// <summary>
    /// Meshes of up to 24 triangles are scanned one by one; from 25 on the tree is built.
    /// </summary>
    const int TreeThreshold = 24;

    public readonly Vector3[] Vertices;
    public readonly int[] Indices;
    readonly byte[] innerEdges;
    readonly JVector[] hullVertices;
    readonly Vector3 hullCenter;
    readonly DynamicTree? tree;

    public MeshData(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Vector3 scale)
    {
        Vertices = new Vector3[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
            Vertices[i] = vertices[i] * scale;
        // Leftover indices that do not fill a triangle are dropped: 7 indices give 2 triangles and
        // keep 6.
        var count = indices.Length / 3;
        Indices = indices[..(count * 3)].ToArray();
        // The cast to uint turns a negative index into a huge one, so a single comparison catches
        // both ends.
        foreach (var index in Indices)
            if ((uint)index >= (uint)Vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {Vertices.Length} vertices.");

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        LocalBounds = Vertices.Length == 0 ? default : Bounds.FromMinMax(min, max);

        // An empty mesh still gets one zero entry, as the hull's support map reads its first
        // vertex without checking.
        hullVertices = new JVector[Math.Max(1, Vertices.Length)];
        for (var i = 0; i < Vertices.Length; i++)
            hullVertices[i] = Vertices[i].ToJ();
        hullCenter = LocalBounds.Center;

        innerEdges = FindInnerEdges();
        if (count > TreeThreshold)
        {
            tree = new DynamicTree(static (_, _) => false);
            for (var t = 0; t < count; t++)
            {
                GetTriangle(t, out var a, out var b, out var c);
                var box = new JBoundingBox(Vector3.Min(a, Vector3.Min(b, c)).ToJ(), Vector3.Max(a, Vector3.Max(b, c)).ToJ());
                tree.AddProxy(new TriangleProxy(t, box), false);
            }
        }
    }

    public int TriangleCount => Indices.Length / 3;

    public HullSupport Hull => new(hullVertices, hullCenter.ToJ());

    /// <summary>
    /// The same scan as the HullSupport struct, on Vector3 for ShapePose.Support. The direction
    /// must be in the local frame; an empty mesh answers with the origin.
    /// </summary>
    public Vector3 HullSupport(Vector3 localDirection)
    {
        var best = Vertices.Length > 0 ? Vertices[0] : Vector3.Zero;
        var bestDot = Vector3.Dot(best, localDirection);
        for (var i = 1; i < Vertices.Length; i++)
        {
            var d = Vector3.Dot(Vertices[i], localDirection);
            if (d > bestDot)
            {
                bestDot = d;
                best = Vertices[i];
            }
        }
        return best;
    }

    public override byte InnerEdges(int triangle) => innerEdges[triangle];

    public override void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = Vertices[Indices[triangle * 3]];
        b = Vertices[Indices[triangle * 3 + 1]];
        c = Vertices[Indices[triangle * 3 + 2]];
    }

    public override void Gather(in Bounds localBox, List<int> results)
    {
        if (tree is not null)
        {
            var sink = new TriangleSink(results);
            var box = localBox.ToJ();
            tree.Query(ref sink, box);
            return;
        }
        for (var t = 0; t < TriangleCount; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            var tb = Bounds.FromMinMax(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)));
            if (tb.Intersects(localBox))
                results.Add(t);
        }
    }

    /// <summary>An edge is inner when two triangles share it (by position, as flat-shaded meshes split their vertices) and lie flat.</summary>
    byte[] FindInnerEdges()
    {
        var count = TriangleCount;
        var flags = new byte[count];
        // Maps an edge to the first triangle that has it. Later triangles on that edge are
        // compared with the first one only, so a third is not matched against the second.
        var owners = new Dictionary<(Vector3, Vector3), (int triangle, int edge)>();
        for (var t = 0; t < count; t++)
        {
            GetTriangle(t, out var a, out var b, out var c);
            Span<Vector3> v = [a, b, c];
            for (var e = 0; e < 3; e++)
            {
                var p = v[e];
                var q = v[(e + 1) % 3];
                // Ordering the ends gives a→b and b→a the same key, as neighbours with the same
                // winding run their shared edge in opposite directions. Positions must match
                // exactly.
                var key = Less(p, q) ? (p, q) : (q, p);
                if (owners.TryGetValue(key, out var other))
                {
                    if (Flat(t, other.triangle))
                    {
                        // Edge 0, 1 or 2 sets bit 1, 2 or 4, and each triangle gets the bit for
                        // its own numbering of the edge.
                        flags[t] |= (byte)(1 << e);
                        flags[other.triangle] |= (byte)(1 << other.edge);
                    }
                }
                else
                    owners[key] = (t, e);
            }
        }
        return flags;
    }

    bool Flat(int t1, int t2)
    {
        GetTriangle(t1, out var a1, out var b1, out var c1);
        GetTriangle(t2, out var a2, out var b2, out var c2);
        var n1 = Maths.Vectors.NormalizeSafe(Vector3.Cross(b1 - a1, c1 - a1));
        var n2 = Maths.Vectors.NormalizeSafe(Vector3.Cross(b2 - a2, c2 - a2));
        // The absolute value accepts neighbours wound opposite ways; 0.9995 is the cosine of about
        // 1.8 degrees.
        return MathF.Abs(Vector3.Dot(n1, n2)) > 0.9995f;
    }

    static bool Less(Vector3 p, Vector3 q) =>
        p.X != q.X ? p.X < q.X
        : p.Y != q.Y ? p.Y < q.Y
        : p.Z < q.Z;

    sealed class TriangleProxy(int index, JBoundingBox box) : IDynamicTreeProxy
    {
        public readonly int Index = index;
        public int NodePtr { get; set; }
        public JVector Velocity => JVector.Zero;
        public JBoundingBox WorldBoundingBox { get; } = box;
        public int SetIndex { get; set; } = -1;
    }

    struct TriangleSink(List<int> results) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => results.Add(((TriangleProxy)item).Index);
    }
}

/// <summary>A height grid baked at one scale: corner (0, 0) at the local origin, two triangles per cell.</summary>
internal sealed class HeightfieldData : TriangleSet
{
    /// <summary>
    /// Shared with the caller, not copied. The bounds are worked out once, so the grid must not
    /// change afterwards.
    /// </summary>
    readonly float[,] heights;
    readonly Vector3 cell;
    readonly int countX,
        countZ;

    public HeightfieldData(float[,] heights, Vector2 cellSize, Vector3 scale)
    {
        this.heights = heights;
        countX = heights.GetLength(0);
        countZ = heights.GetLength(1);
        // X and Z are signed cell sizes, but Y is the factor applied to each height.
        cell = new Vector3(cellSize.X * scale.X, scale.Y, cellSize.Y * scale.Z);
        var lo = float.MaxValue;
        var hi = float.MinValue;
        foreach (var h in heights)
        {
            lo = MathF.Min(lo, h * cell.Y);
            hi = MathF.Max(hi, h * cell.Y);
        }
        if (countX < 2 || countZ < 2)
            lo = hi = 0;
        // A negative scale puts the far corner on the negative side, hence the Min and Max against
        // 0 below.
        var far = new Vector3((countX - 1) * cell.X, 0, (countZ - 1) * cell.Z);
        LocalBounds = Bounds.FromMinMax(
            new Vector3(MathF.Min(0, far.X), lo, MathF.Min(0, far.Z)),
            new Vector3(MathF.Max(0, far.X), hi, MathF.Max(0, far.Z))
        );
    }

    Vector3 Corner(int x, int z) => new(x * cell.X, heights[x, z] * cell.Y, z * cell.Z);

    public override void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        // Cells are counted along X first, two triangles each. With countX 4, triangle 9 is the
        // odd half of cell 4, so x = 1, z = 1 and its corners are (1, 1), (2, 2), (2, 1).
        var cellIndex = triangle >> 1;
        var x = cellIndex % (countX - 1);
        var z = cellIndex / (countX - 1);
        if ((triangle & 1) == 0)
        {
            a = Corner(x, z);
            b = Corner(x, z + 1);
            c = Corner(x + 1, z + 1);
        }
        else
        {
            a = Corner(x, z);
            b = Corner(x + 1, z + 1);
            c = Corner(x + 1, z);
        }
    }

    /// <summary>
    /// An edge is inner when the grid has a triangle on its other side; slopes are not compared.
    /// The diagonal always qualifies. On a 3 by 3 grid, triangle 0 gets 2 | 4 = 6, as its a→b edge
    /// lies on the border.
    /// </summary>
    public override byte InnerEdges(int triangle)
    {
        var cellIndex = triangle >> 1;
        var x = cellIndex % (countX - 1);
        var z = cellIndex / (countX - 1);
        if ((triangle & 1) == 0)
            return (byte)((x > 0 ? 1 : 0) | (z + 2 < countZ ? 2 : 0) | 4);
        return (byte)(1 | (x + 2 < countX ? 2 : 0) | (z > 0 ? 4 : 0));
    }

    public override void Gather(in Bounds localBox, List<int> results)
    {
        // Height counts only in this test against LocalBounds; past it, both triangles of every
        // cell in the box's X and Z range are added.
        if (countX < 2 || countZ < 2 || !localBox.Intersects(LocalBounds))
            return;
        var min = localBox.Min;
        var max = localBox.Max;
        CellRange(min.X, max.X, cell.X, countX, out var x0, out var x1);
        CellRange(min.Z, max.Z, cell.Z, countZ, out var z0, out var z1);
        for (var z = z0; z <= z1; z++)
        for (var x = x0; x <= x1; x++)
        {
            var i = (z * (countX - 1) + x) * 2;
            results.Add(i);
            results.Add(i + 1);
        }
    }

    static void CellRange(float lo, float hi, float size, int count, out int first, out int last)
    {
        // A mirrored axis is flipped to a positive one: size -2 with -5 to -1 becomes size 2 with
        // 1 to 5, which is cells 0 to 2.
        if (size < 0)
            (lo, hi, size) = (-hi, -lo, -size);
        if (size <= 0)
        {
            first = 0;
            last = count - 2;
            return;
        }
        // A row of count corners has count - 1 cells, so count - 2 is the last; ranges that stick
        // out are clamped to the border cells.
        first = Math.Clamp((int)MathF.Floor(lo / size), 0, count - 2);
        last = Math.Clamp((int)MathF.Floor(hi / size), 0, count - 2);
    }

    /// <summary>Local height under a local point, or NaN outside the grid.</summary>
    public float HeightAt(float x, float z)
    {
        if (cell.X == 0 || cell.Z == 0)
            return float.NaN;
        var fx = x / cell.X;
        var fz = z / cell.Z;
        if (fx < 0 || fz < 0 || fx > countX - 1 || fz > countZ - 1)
            return float.NaN;
        // The far border belongs to the last cell: with countX 4, fx = 3 gives ix = 2 and u = 1.
        var ix = Math.Min((int)fx, countX - 2);
        var iz = Math.Min((int)fz, countZ - 2);
        var u = fx - ix;
        var v = fz - iz;
        // The digits are the X and Z offsets within the cell. With h00 = 0, h10 = 1, h01 = 2, h11
        // = 4, u = 0.25 and v = 0.5, v >= u holds and h = 0 + 2 * 0.25 + 2 * 0.5 = 1.5.
        var h00 = heights[ix, iz];
        var h10 = heights[ix + 1, iz];
        var h01 = heights[ix, iz + 1];
        var h11 = heights[ix + 1, iz + 1];
        // The same split as the triangles: along the diagonal from (0, 0) to (1, 1).
        var h = v >= u ? h00 + (h11 - h01) * u + (h01 - h00) * v : h00 + (h10 - h00) * u + (h11 - h10) * v;
        return h * cell.Y;
    }
}
