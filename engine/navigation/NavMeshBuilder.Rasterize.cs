/*
 * Samples boxes and triangles into the heightfield as vertical spans with walkable and slope
 * flags. Wide boxes and walkable triangles are tested at cell centres, while thin boxes and steep
 * triangles are clipped against each cell they touch, so that they cannot slip between centres.
 * Both ways first limit the cells to the grid and to the field's band of rows, because
 * Heightfield.Add does not check them. Grid then converts heights to whole units, rounding bottoms
 * down and tops up.
 */
using System.Numerics;

namespace Tellimo.Engine.Navigation;

public static partial class NavMeshBuilder
{
    /// <summary>The sampling grid: cell (x, z) covers [origin + x·cell, origin + (x+1)·cell) in X and Z.</summary>
    internal readonly record struct Grid(float OriginX, float OriginY, float OriginZ, float Cell, float CellHeight, int Width, int Depth)
    {
        /// <summary>
        /// The nudge here and in Ceil absorbs float error around whole units: 2.9995 floors to 3
        /// and 3.0005 ceils to 3, so a flat surface on a unit line does not gain thickness.
        /// </summary>
        public int Floor(float y) => (int)MathF.Floor((y - OriginY) / CellHeight + 1e-3f);

        public int Ceil(float y) => (int)MathF.Ceiling((y - OriginY) / CellHeight - 1e-3f);

        public float CentreX(int x) => OriginX + (x + 0.5f) * Cell;

        public float CentreZ(int z) => OriginZ + (z + 0.5f) * Cell;

        /// <summary>Cells that a range [min, max] overlaps by more than a hair, clamped to the grid.</summary>
        public (int from, int to) Cells(float min, float max, float origin, int count)
        {
            var from = (int)MathF.Floor((min - origin) / Cell + 1e-4f);
            // Both ends are inclusive: with cell 1 and origin 0, the range [1, 3] gives cells 1 to
            // 2. A range outside the grid gives from > to, so the callers' loops do not run.
            var to = (int)MathF.Ceiling((max - origin) / Cell - 1e-4f) - 1;
            return (Math.Max(from, 0), Math.Min(to, count - 1));
        }

        /// <summary>Cells whose centre lies in [min, max].</summary>
        public (int from, int to) Centres(float min, float max, float origin, int count)
        {
            // With cell 1 and origin 0, [0.6, 2.4] gives just cell 1, whose centre is 1.5. A range
            // that falls between two centres comes out empty.
            var from = (int)MathF.Ceiling((min - origin) / Cell - 0.5f);
            var to = (int)MathF.Floor((max - origin) / Cell - 0.5f);
            return (Math.Max(from, 0), Math.Min(to, count - 1));
        }
    }

    /// <summary>A box ready for sampling: its three pairs of parallel face planes, lo ≤ n·p ≤ hi.</summary>
    readonly struct PreparedBox
    {
        public readonly NavBox Corners;
        /// <summary>
        /// Face normals left at the length of their cross products. The Lo and Hi values carry the
        /// same scale, so anything measured in metres must be divided by that length.
        /// </summary>
        public readonly Vector3 N0,
            N1,
            N2;
        public readonly float Lo0,
            Hi0,
            Lo1,
            Hi1,
            Lo2,
            Hi2;
        public readonly Vector3 Min,
            Max;

        /// <summary>Narrower than the grid can see from cell centres in some horizontal direction.</summary>
        public readonly bool Thin;

        public PreparedBox(in NavBox box, float cell)
        {
            Corners = box;
            Min = box.Min;
            Max = box.Max;
            // The three edges leaving corner C0. Each normal is the cross product of the two edges
            // lying in its face, so the planes also fit a box whose edges are not at right angles.
            var ex = box.C1 - box.C0;
            var ey = box.C2 - box.C0;
            var ez = box.C4 - box.C0;
            N0 = Vector3.Cross(ey, ez);
            N1 = Vector3.Cross(ez, ex);
            N2 = Vector3.Cross(ex, ey);
            (Lo0, Hi0) = Order(Vector3.Dot(N0, box.C0), Vector3.Dot(N0, box.C1));
            (Lo1, Hi1) = Order(Vector3.Dot(N1, box.C0), Vector3.Dot(N1, box.C2));
            (Lo2, Hi2) = Order(Vector3.Dot(N2, box.C0), Vector3.Dot(N2, box.C4));
            Thin = IsThin(N0, Lo0, Hi0, cell) || IsThin(N1, Lo1, Hi1, cell) || IsThin(N2, Lo2, Hi2, cell);
        }

        static (float, float) Order(float a, float b) => a <= b ? (a, b) : (b, a);

        static bool IsThin(Vector3 n, float lo, float hi, float cell)
        {
            var length = n.Length();
            // A box flattened to no area in some face has no usable normal there, so it takes the
            // clipping route.
            if (length < 1e-12f)
                return true;
            // Just the faces that stand more upright than about 45 degrees count. With cells of
            // 0.2, a wall 0.25 thick is thin (below 0.3), while a floor slab of the same thickness
            // is not.
            return MathF.Abs(n.Y) / length < 0.7f && (hi - lo) / length < 1.5f * cell;
        }

        /// <summary>Where the vertical line through (x, z) runs inside the box, and the upward slope of the top face there.</summary>
        public bool Column(float x, float z, out float bottom, out float top, out float topUp)
        {
            // Starts from the whole vertical line, and each pair of planes cuts it down. The out
            // values mean something only when the result is true.
            bottom = float.NegativeInfinity;
            top = float.PositiveInfinity;
            topUp = 1;
            return Clip(N0, Lo0, Hi0, x, z, ref bottom, ref top, ref topUp)
                && Clip(N1, Lo1, Hi1, x, z, ref bottom, ref top, ref topUp)
                && Clip(N2, Lo2, Hi2, x, z, ref bottom, ref top, ref topUp)
                && bottom <= top;
        }

        static bool Clip(Vector3 n, float lo, float hi, float x, float z, ref float bottom, ref float top, ref float topUp)
        {
            var c = n.X * x + n.Z * z;
            var length = n.Length();
            // The planes are vertical, so the line is between them along its full length or not at
            // all; dividing by n.Y would blow up here.
            if (MathF.Abs(n.Y) <= 1e-6f * length)
                return c >= lo && c <= hi;
            var a = (lo - c) / n.Y;
            var b = (hi - c) / n.Y;
            // A normal pointing down swaps which plane is the lower one.
            if (a > b)
                (a, b) = (b, a);
            bottom = MathF.Max(bottom, a);
            // The slope comes from whichever plane caps the line; on a tie the pair tried earlier
            // keeps it.
            if (b < top)
            {
                top = b;
                topUp = MathF.Abs(n.Y) / length;
            }
            return true;
        }
    }

    /// <summary>
    /// Four corner indexes per face, going around its rim, because clipping takes consecutive
    /// corners as edges.
    /// </summary>
    static readonly int[] BoxFaces = [0, 2, 6, 4, 1, 3, 7, 5, 0, 1, 5, 4, 2, 3, 7, 6, 0, 1, 3, 2, 4, 5, 7, 6];

    static void RasterizeBox(Heightfield field, in Grid grid, in PreparedBox box, float walkUp)
    {
        if (box.Thin)
        {
            RasterizeBoxConservatively(field, grid, box, walkUp);
            return;
        }
        var (z0, z1) = grid.Centres(box.Min.Z, box.Max.Z, grid.OriginZ, grid.Depth);
        var (x0, x1) = grid.Centres(box.Min.X, box.Max.X, grid.OriginX, grid.Width);
        // Keeps to the rows this field holds, as grid rows outside the band have no columns in it.
        z0 = Math.Max(z0, field.Row0);
        z1 = Math.Min(z1, field.Row0 + field.Rows - 1);
        for (var z = z0; z <= z1; z++)
        {
            var cz = grid.CentreZ(z);
            for (var x = x0; x <= x1; x++)
            {
                if (!box.Column(grid.CentreX(x), cz, out var bottom, out var top, out var up))
                    continue;
                field.Add(x, z, grid.Floor(bottom), grid.Ceil(top), Flags(up, walkUp));
            }
        }
    }

    /// <summary>
    /// The up value is the cosine of the surface's tilt, so a larger one is flatter. Below 0.995,
    /// about 5.7 degrees of tilt, the surface counts as sloped.
    /// </summary>
    static byte Flags(float up, float walkUp) => (byte)((up >= walkUp ? Heightfield.WalkTop : 0) | (up < 0.995f ? Heightfield.Sloped : 0));

    /// <summary>Every cell the box touches gets the box's full height over that cell: walls thinner than a cell still block.</summary>
    static void RasterizeBoxConservatively(Heightfield field, in Grid grid, in PreparedBox box, float walkUp)
    {
        var (z0, z1) = grid.Cells(box.Min.Z, box.Max.Z, grid.OriginZ, grid.Depth);
        var (x0, x1) = grid.Cells(box.Min.X, box.Max.X, grid.OriginX, grid.Width);
        z0 = Math.Max(z0, field.Row0);
        z1 = Math.Min(z1, field.Row0 + field.Rows - 1);
        Span<Vector3> face = stackalloc Vector3[4];
        // Clipping a convex outline against one line adds at most one corner, so four corners and
        // four cuts give at most eight.
        Span<Vector3> a = stackalloc Vector3[16];
        Span<Vector3> b = stackalloc Vector3[16];
        var centre = (box.Min + box.Max) / 2;
        Span<float> faceUp = stackalloc float[6];
        for (var f = 0; f < 6; f++)
        {
            var p0 = box.Corners[BoxFaces[f * 4]];
            var n = Vector3.Normalize(Vector3.Cross(box.Corners[BoxFaces[f * 4 + 1]] - p0, box.Corners[BoxFaces[f * 4 + 3]] - p0));
            // Turns the normal away from the centre whatever the corner order, so an underside
            // gets a negative up value and cannot pass for a floor.
            if (Vector3.Dot(n, p0 - centre) < 0)
                n = -n;
            // A face without area normalizes to NaN and is treated as vertical.
            faceUp[f] = float.IsFinite(n.Y) ? n.Y : 0;
        }
        for (var z = z0; z <= z1; z++)
        {
            var zLo = grid.OriginZ + z * grid.Cell;
            for (var x = x0; x <= x1; x++)
            {
                var xLo = grid.OriginX + x * grid.Cell;
                float bottom = float.PositiveInfinity,
                    top = float.NegativeInfinity,
                    up = 0;
                // The lowest and highest points of the box over a cell lie on its surface, so
                // clipping the six faces finds both. At equal heights the face tried first decides
                // the slope.
                for (var f = 0; f < 6; f++)
                {
                    for (var i = 0; i < 4; i++)
                        face[i] = box.Corners[BoxFaces[f * 4 + i]];
                    var count = ClipToCell(face, a, b, xLo, zLo, grid.Cell);
                    for (var i = 0; i < count; i++)
                    {
                        bottom = MathF.Min(bottom, a[i].Y);
                        if (a[i].Y > top)
                        {
                            top = a[i].Y;
                            up = faceUp[f];
                        }
                    }
                }
                // With no face over the cell the bounds are still infinite and inverted, and
                // nothing is added.
                if (top >= bottom)
                    field.Add(x, z, grid.Floor(bottom), grid.Ceil(top), Flags(up, walkUp));
            }
        }
    }

    static void RasterizeTriangle(Heightfield field, in Grid grid, Vector3 a, Vector3 b, Vector3 c, float walkUp)
    {
        var n = Vector3.Cross(b - a, c - a);
        var length = n.Length();
        // Collapsed triangles have no normal and are dropped.
        if (length < 1e-12f)
            return;
        // The sign is discarded, so winding does not matter: a triangle facing down is as walkable
        // as one facing up.
        var up = MathF.Abs(n.Y) / length;
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        var flags = Flags(up, walkUp);
        if (up < walkUp)
        {
            // Steep: sample every touched cell, or walls seen edge-on would leak.
            var (z0, z1) = grid.Cells(min.Z, max.Z, grid.OriginZ, grid.Depth);
            var (x0, x1) = grid.Cells(min.X, max.X, grid.OriginX, grid.Width);
            z0 = Math.Max(z0, field.Row0);
            z1 = Math.Min(z1, field.Row0 + field.Rows - 1);
            Span<Vector3> poly = [a, b, c];
            Span<Vector3> outA = stackalloc Vector3[16];
            Span<Vector3> outB = stackalloc Vector3[16];
            for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var count = ClipToCell(poly, outA, outB, grid.OriginX + x * grid.Cell, grid.OriginZ + z * grid.Cell, grid.Cell);
                if (count == 0)
                    continue;
                float lo = float.PositiveInfinity,
                    hi = float.NegativeInfinity;
                for (var i = 0; i < count; i++)
                {
                    lo = MathF.Min(lo, outA[i].Y);
                    hi = MathF.Max(hi, outA[i].Y);
                }
                field.Add(x, z, grid.Floor(lo), grid.Ceil(hi), flags);
            }
            return;
        }
        {
            var (z0, z1) = grid.Centres(min.Z, max.Z, grid.OriginZ, grid.Depth);
            var (x0, x1) = grid.Centres(min.X, max.X, grid.OriginX, grid.Width);
            z0 = Math.Max(z0, field.Row0);
            z1 = Math.Min(z1, field.Row0 + field.Rows - 1);
            // Twice the signed area seen from above. Dividing by it makes the weights positive
            // inside for either winding.
            var area = Edge(a, b, c.X, c.Z);
            for (var z = z0; z <= z1; z++)
            {
                var pz = grid.CentreZ(z);
                for (var x = x0; x <= x1; x++)
                {
                    var px = grid.CentreX(x);
                    // Weights of a, b and c at the cell centre, summing to 1; the height is
                    // blended from them. Weights 0.25, 0.25 and 0.5 over heights 0, 0 and 2 give
                    // 1.
                    var w0 = Edge(b, c, px, pz) / area;
                    var w1 = Edge(c, a, px, pz) / area;
                    var w2 = 1 - w0 - w1;
                    // The small allowance accepts centres lying on an edge, so two triangles
                    // sharing it leave no gap; Add merges the duplicate spans.
                    if (w0 < -1e-6f || w1 < -1e-6f || w2 < -1e-6f)
                        continue;
                    var y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                    field.Add(x, z, grid.Floor(y), grid.Ceil(y), flags);
                }
            }
        }
    }

    /// <summary>
    /// Cross product in the XZ plane: its sign tells the side of the line from a to b the point is
    /// on, and it is zero on the line.
    /// </summary>
    static float Edge(Vector3 a, Vector3 b, float px, float pz) => (b.X - a.X) * (pz - a.Z) - (b.Z - a.Z) * (px - a.X);

    /// <summary>Clips a convex polygon to the column over one cell; the result is left in <paramref name="a"/>.</summary>
    static int ClipToCell(ReadOnlySpan<Vector3> polygon, Span<Vector3> a, Span<Vector3> b, float x0, float z0, float cell)
    {
        polygon.CopyTo(a);
        var n = polygon.Length;
        // The passes swap buffers, and their even number brings the result back to a. An outline
        // that is clipped away stays at count 0 through the remaining passes.
        n = ClipAxis(a, n, b, 0, x0, true);
        n = ClipAxis(b, n, a, 0, x0 + cell, false);
        n = ClipAxis(a, n, b, 2, z0, true);
        n = ClipAxis(b, n, a, 2, z0 + cell, false);
        return n;
    }

    static int ClipAxis(Span<Vector3> source, int count, Span<Vector3> target, int axis, float value, bool keepAbove)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            var p = source[i];
            var q = source[(i + 1) % count];
            var dp = (axis == 0 ? p.X : p.Z) - value;
            var dq = (axis == 0 ? q.X : q.Z) - value;
            // Flipping both distances lets one test serve the upper and the lower limit.
            if (!keepAbove)
            {
                dp = -dp;
                dq = -dq;
            }
            // Points exactly on the limit are kept.
            if (dp >= 0)
                target[n++] = p;
            // The edge crosses the limit, so a corner is added there: from X = 0 to X = 4 with
            // limit 1, dp is -1 and dq is 3, giving 0.25 and X = 1. The signs differ, so dp - dq
            // is not zero.
            if ((dp >= 0) != (dq >= 0))
                target[n++] = Vector3.Lerp(p, q, dp / (dp - dq));
        }
        return n;
    }
}
