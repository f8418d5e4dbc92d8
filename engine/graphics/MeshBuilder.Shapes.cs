/*
 * Adds ready-made solids, tubes and filled outlines to the builder's vertex and index lists.
 * Curved shapes give Grid a function from row and column to a point and outward normal, and Grid
 * joins the points into quads; boxes, discs and outlines send single triangles through Facing,
 * which turns each one to face a given direction. Points are computed in local space, and Vertex
 * applies the current matrix, colour and part as it stores them, so Push, Color and Part must be
 * called before the shape they affect. The shared smooth flag decides whether curved surfaces
 * share vertices; triangles sent through Facing always get their own.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Also decides how AddSphere reads its detail: a number of subdivisions for Ico, a multiplier for
/// the ring count for Uv.
/// </summary>
public enum SphereKind
{
    /// <summary>Latitude and longitude rings.</summary>
    Uv,

    /// <summary>A subdivided icosahedron: even facets, the classic low-poly rock and planet.</summary>
    Ico,
}

public sealed partial class MeshBuilder
{
    /// <summary>An axis-aligned box.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size)
    {
        // Half extents, so that multiplying by a unit axis gives the distance from the centre to
        // that face.
        var h = size / 2;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ];
        // Visits the six faces as three axes times two signs. The other two axes come from
        // stepping round modulo 3: for Y (a = 1) they are Z and X.
        for (var a = 0; a < 3; a++)
        for (var s = -1; s <= 1; s += 2)
        {
            var n = axes[a] * s;
            var u = axes[(a + 1) % 3];
            var v = axes[(a + 2) % 3];
            var c = center + n * h;
            var du = u * h;
            var dv = v * h;
            var p00 = c - du - dv;
            var p10 = c + du - dv;
            var p11 = c + du + dv;
            var p01 = c - du + dv;
            // The corner order suits only some of the six faces, so Facing swaps two corners where
            // the winding disagrees with n. A box is 12 triangles with 36 vertices of its own,
            // even when smoothing is on.
            Facing(p00, p10, p11, n, new(0, 1), new(1, 1), new(1, 0));
            Facing(p00, p11, p01, n, new(0, 1), new(1, 0), new(0, 0));
        }
        return this;
    }

    public MeshBuilder AddBox(Vector3 size) => AddBox(Vector3.Zero, size);

    /// <summary>A flat rectangle in the XZ plane facing +Y, split into <paramref name="divisions"/> per side.</summary>
    public MeshBuilder AddPlane(Vector3 center, Vector2 size, int divisions = 1)
    {
        // Zero or negative divisions would leave Grid without quads and divide by zero below, so
        // one is the least.
        divisions = Math.Max(1, divisions);
        // Columns run along +X and rows from +Z to -Z. With size.X = 4 and two divisions, j = 0,
        // 1, 2 gives x offsets -2, 0, 2. Smoothing is forced off, so triangles keep separate
        // vertices whatever the builder's setting.
        Grid(
            divisions,
            divisions,
            (i, j) =>
                (center + new Vector3((j / (float)divisions - 0.5f) * size.X, 0, (0.5f - i / (float)divisions) * size.Y), Vector3.UnitY),
            forceSmooth: false
        );
        return this;
    }

    /// <summary>
    /// Ico makes 20 x 4^detail triangles, so the default detail of 2 gives 320. Uv makes detail x 4
    /// rings with twice as many segments, so the same detail gives 8 by 16.
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int detail = 2, SphereKind kind = SphereKind.Ico)
    {
        // The upper clamp bounds the fourfold growth: detail 5 is already 20,480 triangles.
        if (kind == SphereKind.Ico)
            return AddIcoSphere(center, radius, Math.Clamp(detail, 0, 5));
        var rings = Math.Max(3, detail * 4);
        var segments = rings * 2;
        Grid(
            rings,
            segments,
            (i, j) =>
            {
                // Measured down from the +Y pole, not from the equator. The first and last rows
                // each shrink to a pole, where Grid leaves out the triangles that collapse.
                var lat = MathF.PI * i / rings;
                var lon = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                return (center + n * radius, n);
            }
        );
        return this;
    }

    MeshBuilder AddIcoSphere(Vector3 center, float radius, int subdivisions)
    {
        // The golden ratio: the twelve corners of a regular icosahedron are the permutations of 0,
        // ±1 and ±t below.
        var t = (1 + MathF.Sqrt(5)) / 2;
        var verts = new List<Vector3>
        {
            new(-1, t, 0),
            new(1, t, 0),
            new(-1, -t, 0),
            new(1, -t, 0),
            new(0, -1, t),
            new(0, 1, t),
            new(0, -1, -t),
            new(0, 1, -t),
            new(t, 0, -1),
            new(t, 0, 1),
            new(-t, 0, -1),
            new(-t, 0, 1),
        };
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5),
            (0, 5, 1),
            (0, 1, 7),
            (0, 7, 10),
            (0, 10, 11),
            (1, 5, 9),
            (5, 11, 4),
            (11, 10, 2),
            (10, 7, 6),
            (7, 1, 8),
            (3, 9, 4),
            (3, 4, 2),
            (3, 2, 6),
            (3, 6, 8),
            (3, 8, 9),
            (4, 9, 5),
            (2, 4, 11),
            (6, 2, 10),
            (8, 6, 7),
            (9, 8, 1),
        };
        // Corners must have unit length before subdividing, since they serve both as normals and
        // as directions to be scaled by the radius.
        for (var i = 0; i < verts.Count; i++)
            verts[i] = Vector3.Normalize(verts[i]);
        for (var s = 0; s < subdivisions; s++)
        {
            // Maps an edge to its midpoint's index, so the two faces sharing an edge get one
            // vertex. The first pass therefore adds 30 vertices for 30 edges, going from 12 to 42.
            var cache = new Dictionary<(int, int), int>();
            int Mid(int a, int b)
            {
                // Neighbouring faces walk their common edge in opposite directions; putting the
                // smaller index first gives both the same key.
                var key = a < b ? (a, b) : (b, a);
                if (!cache.TryGetValue(key, out var m))
                {
                    // Normalizing pushes the midpoint out from the flat edge onto the unit sphere.
                    // Appending leaves the existing indices valid.
                    verts.Add(Vector3.Normalize(verts[a] + verts[b]));
                    m = cache[key] = verts.Count - 1;
                }
                return m;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b),
                    bc = Mid(b, c),
                    ca = Mid(c, a);
                // Three corner triangles and one in the middle replace the face, all keeping its
                // winding.
                next.Add((a, ab, ca));
                next.Add((b, bc, ab));
                next.Add((c, ca, bc));
                next.Add((ab, bc, ca));
            }
            faces = next;
        }
        if (smooth)
        {
            // The vertices go in as one consecutive block, so adding this offset turns an index
            // into verts into a builder index.
            var start = positions.Count;
            foreach (var v in verts)
                Vertex(
                    center + v * radius,
                    v,
                    new Vector2(0.5f + MathF.Atan2(v.Z, v.X) / (2 * MathF.PI), 0.5f - MathF.Asin(v.Y) / MathF.PI)
                );
            // The sum of the three corner directions points away from the centre, which tells
            // SmoothTri which side is the front.
            foreach (var (a, b, c) in faces)
                SmoothTri(start + a, start + b, start + c, verts[a] + verts[b] + verts[c]);
        }
        else
            foreach (var (a, b, c) in faces)
                Facing(
                    center + verts[a] * radius,
                    center + verts[b] * radius,
                    center + verts[c] * radius,
                    verts[a] + verts[b] + verts[c],
                    default,
                    default,
                    default
                );
        return this;
    }

    /// <summary>An upright cylinder (along Y) centred on <paramref name="center"/>, with caps.</summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments = 12, bool caps = true) =>
        AddFrustum(center, radius, radius, height, segments, caps);

    /// <summary>An upright cone with its base at the bottom, centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddCone(Vector3 center, float radius, float height, int segments = 12) =>
        AddFrustum(center, radius, 0, height, segments, true);

    /// <summary>An upright prism with <paramref name="sides"/> flat sides (3 = triangular), always faceted.</summary>
    public MeshBuilder AddPrism(Vector3 center, int sides, float radius, float height)
    {
        // The flag belongs to the whole builder, so it is saved and put back; otherwise shapes
        // added after a prism would lose their smoothing.
        var was = smooth;
        smooth = false;
        AddFrustum(center, radius, radius, height, Math.Max(3, sides), true);
        smooth = was;
        return this;
    }

    /// <summary>
    /// Shared by cylinders, cones and prisms. Row 0 is the top rim and row 1 the bottom.
    /// </summary>
    MeshBuilder AddFrustum(Vector3 center, float bottomRadius, float topRadius, float height, int segments, bool caps)
    {
        segments = Math.Max(3, segments);
        var h = height / 2;
        // How much the side normal tilts upward. A cone of radius 1 and height 2 gives 0.5, and
        // (1, 0.5) is perpendicular to its side, which runs 1 out for 2 down. The minimum height
        // avoids dividing by zero.
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        Grid(
            1,
            segments,
            (i, j) =>
            {
                var a = 2 * MathF.PI * j / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var r = i == 0 ? topRadius : bottomRadius;
                var y = i == 0 ? h : -h;
                return (center + dir * r + new Vector3(0, y, 0), Vector3.Normalize(dir + new Vector3(0, slope, 0)));
            }
        );
        // A rim of radius zero, such as a cone's tip, gets no disc. Caps have their own vertices,
        // so the edge to a smooth side stays sharp.
        if (caps)
        {
            if (bottomRadius > 0)
                Disc(center - new Vector3(0, h, 0), bottomRadius, segments, -Vector3.UnitY);
            if (topRadius > 0)
                Disc(center + new Vector3(0, h, 0), topRadius, segments, Vector3.UnitY);
        }
        return this;
    }

    /// <summary>
    /// A fan of triangles around c. It uses the same angles as the sides in AddFrustum, so the rims
    /// meet; the UVs map the disc to a circle of radius 0.5 around (0.5, 0.5).
    /// </summary>
    void Disc(Vector3 c, float r, int segments, Vector3 normal)
    {
        for (var j = 0; j < segments; j++)
        {
            float a0 = 2 * MathF.PI * j / segments,
                a1 = 2 * MathF.PI * (j + 1) / segments;
            var p0 = c + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * r;
            var p1 = c + new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * r;
            Facing(
                c,
                p0,
                p1,
                normal,
                new(0.5f, 0.5f),
                new(0.5f + MathF.Cos(a0) / 2, 0.5f + MathF.Sin(a0) / 2),
                new(0.5f + MathF.Cos(a1) / 2, 0.5f + MathF.Sin(a1) / 2)
            );
        }
    }

    /// <summary>An upright capsule of total <paramref name="height"/> (at least 2 x radius) centred on <paramref name="center"/>.</summary>
    public MeshBuilder AddCapsule(Vector3 center, float radius, float height, int segments = 12)
    {
        segments = Math.Max(4, segments);
        // Half the length of the straight part. A height below twice the radius gives 0, so the
        // result is a sphere and Grid drops the collapsed middle row.
        var half = MathF.Max(0, height / 2 - radius);
        var ringsPerCap = Math.Max(2, segments / 4);
        var rows = ringsPerCap * 2 + 1;
        Grid(
            rows,
            segments,
            (i, j) =>
            {
                // Rows 0..ringsPerCap are the top cap, the middle row is the straight part, then the bottom cap.
                var top = i <= ringsPerCap;
                // Repeats the equator once for each cap. With 3 rings per cap, rows 3 and 4 both
                // get k = 3, but one is moved up and the other down by half, and the wall lies
                // between them.
                var k = top ? i : i - 1;
                var lat = MathF.PI * k / (ringsPerCap * 2);
                var lon = 2 * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                return (center + n * radius + new Vector3(0, top ? half : -half, 0), n);
            }
        );
        return this;
    }

    /// <summary>A torus lying in the XZ plane.</summary>
    public MeshBuilder AddTorus(Vector3 center, float majorRadius, float minorRadius, int segments = 16, int sides = 8)
    {
        // Rows go round the main ring and columns round the tube. The last row and column reach a
        // full turn and land on the first, which closes the surface while the UVs still run from 0
        // to 1.
        Grid(
            segments,
            sides,
            (i, j) =>
            {
                var a = 2 * MathF.PI * i / segments;
                var b = 2 * MathF.PI * j / sides;
                var ring = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var n = ring * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                return (center + ring * majorRadius + n * minorRadius, n);
            }
        );
        return this;
    }

    /// <summary>
    /// A tube along sampled frames (a spline's points with their up and tangent): <paramref name="sides"/> around,
    /// one ring per frame. <paramref name="inside"/> faces the walls inward, for tunnels seen from within.
    /// </summary>
    public MeshBuilder AddTube(
        ReadOnlySpan<Vector3> points,
        ReadOnlySpan<Vector3> ups,
        ReadOnlySpan<Vector3> tangents,
        float radius,
        int sides = 8,
        bool inside = false,
        bool closed = false
    )
    {
        // The points set the number of rings, so ups and tangents need at least as many entries.
        // Fewer than two points add nothing.
        var count = points.Length;
        if (count < 2)
            return this;
        // Spans can't be captured by a lambda, so the rings are worked out into arrays before Grid
        // is called. The extra column repeats the first at a full turn, letting u reach 1.
        var rings = new Vector3[count, sides + 1];
        var ringN = new Vector3[count, sides + 1];
        for (var i = 0; i < count; i++)
        {
            var t = Vectors.NormalizeSafe(tangents[i]);
            // Without a usable tangent, the direction between the neighbouring points is taken; at
            // either end the clamped index makes that the single adjoining segment.
            if (t == Vector3.Zero)
                t = Vectors.NormalizeSafe(points[Math.Min(i + 1, count - 1)] - points[Math.Max(i - 1, 0)]);
            // Removes the part of up that lies along the tangent, so the ring stands square to the
            // path.
            var up = Vectors.NormalizeSafe(ups[i] - t * Vector3.Dot(ups[i], t));
            // When up is zero or parallel to the tangent, a world axis stands in: Y normally, or X
            // when the path is so near vertical that Y would give a poor cross product.
            if (up == Vector3.Zero)
                up = MathF.Abs(t.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            var right = Vector3.Cross(up, t);
            for (var j = 0; j <= sides; j++)
            {
                var a = 2 * MathF.PI * j / sides;
                var n = right * MathF.Cos(a) + up * MathF.Sin(a);
                rings[i, j] = points[i] + n * radius;
                // Grid turns triangles to agree with these normals, so negating them flips the
                // walls as well as the shading.
                ringN[i, j] = inside ? -n : n;
            }
        }
        // A closed tube has one more row, from the last ring back to the first. With 4 points, row
        // index 4 wraps to ring 0 through the modulo.
        var rowCount = closed ? count : count - 1;
        Grid(rowCount, sides, (i, j) => (rings[i % count, j], ringN[i % count, j]));
        return this;
    }

    /// <summary>A filled flat polygon in the XY plane facing -Z (towards a camera looking along +Z), ear-clipped.</summary>
    public MeshBuilder AddPolygon(ReadOnlySpan<Vector2> outline, float z = 0)
    {
        var tris = Triangulate(outline);
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = new Vector3(outline[tris[i]], z);
            var b = new Vector3(outline[tris[i + 1]], z);
            var c = new Vector3(outline[tris[i + 2]], z);
            // Facing makes the front look along -Z whichever way the outline winds. The outline's
            // own coordinates serve as UVs, so texture scale follows polygon size.
            Facing(a, b, c, -Vector3.UnitZ, outline[tris[i]], outline[tris[i + 1]], outline[tris[i + 2]]);
        }
        return this;
    }

    /// <summary>A 2D polygon (XY) pushed out along +Z by <paramref name="depth"/>: front and back caps and side walls.</summary>
    public MeshBuilder Extrude(ReadOnlySpan<Vector2> outline, float depth)
    {
        var tris = Triangulate(outline);
        for (var i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = outline[tris[i]],
                b = outline[tris[i + 1]],
                c = outline[tris[i + 2]];
            Facing(new(a, 0), new(b, 0), new(c, 0), -Vector3.UnitZ, a, b, c);
            Facing(new(a, depth), new(b, depth), new(c, depth), Vector3.UnitZ, a, b, c);
        }
        // The outline may wind either way, so its winding decides which side of an edge is
        // outside.
        var ccw = SignedArea(outline) > 0;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var edge = q - p;
            // The edge turned a quarter turn away from the interior. On a counter-clockwise square
            // the bottom edge (1, 0) gives (0, -1), pointing down.
            var outward = ccw ? new Vector3(edge.Y, -edge.X, 0) : new Vector3(-edge.Y, edge.X, 0);
            Facing(new(p, 0), new(q, 0), new(q, depth), outward, new(0, 0), new(1, 0), new(1, 1));
            Facing(new(p, 0), new(q, depth), new(p, depth), outward, new(0, 0), new(1, 1), new(0, 1));
        }
        return this;
    }

    /// <summary>
    /// Shoelace formula: positive for counter-clockwise with Y up, negative for clockwise. The
    /// modulo joins the last point to the first.
    /// </summary>
    static float SignedArea(ReadOnlySpan<Vector2> poly)
    {
        var area = 0f;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2;
    }

    /// <summary>Ear clipping of a simple polygon (either winding); indices into the outline, three per triangle.</summary>
    public static List<int> Triangulate(ReadOnlySpan<Vector2> poly)
    {
        var result = new List<int>();
        var n = poly.Length;
        if (n < 3)
            return result;
        var remaining = new List<int>(n);
        for (var i = 0; i < n; i++)
            remaining.Add(i);
        var ccw = SignedArea(poly) > 0;
        var guard = n * n;
        // Each pass cuts off one corner or leaves the loop, so the count stays within the n * n
        // limit.
        while (remaining.Count > 3 && guard-- > 0)
        {
            var clipped = false;
            for (var k = 0; k < remaining.Count; k++)
            {
                int ia = remaining[(k + remaining.Count - 1) % remaining.Count],
                    ib = remaining[k],
                    ic = remaining[(k + 1) % remaining.Count];
                Vector2 a = poly[ia],
                    b = poly[ib],
                    c = poly[ic];
                // Twice the signed area of the corner. A sign against the outline's winding means
                // a reflex corner and zero a straight one; neither can be an ear.
                var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                if (ccw ? cross <= 0 : cross >= 0)
                    continue;
                var contains = false;
                // A corner is an ear only if no other remaining point lies in its triangle or on
                // its border.
                foreach (var other in remaining)
                    if (other != ia && other != ib && other != ic && InTriangle(poly[other], a, b, c))
                    {
                        contains = true;
                        break;
                    }
                if (contains)
                    continue;
                result.Add(ia);
                result.Add(ib);
                result.Add(ic);
                remaining.RemoveAt(k);
                clipped = true;
                break;
            }
            // With no ear left, the triangles found so far are returned without an error, so the
            // outline may be only partly filled.
            if (!clipped)
                break;
        }
        if (remaining.Count == 3)
            result.AddRange(remaining);
        return result;
    }

    /// <summary>
    /// Tests which side of each edge p is on. Inside, the signs don't conflict, whichever way the
    /// triangle winds. Zero counts as neither sign, so border points are inside: (1, 0) in (0, 0),
    /// (2, 0), (0, 2) gives 0, 2, 2.
    /// </summary>
    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 q, Vector2 r) => (p.X - r.X) * (q.Y - r.Y) - (q.X - r.X) * (p.Y - r.Y);
        float d1 = Side(p, a, b),
            d2 = Side(p, b, c),
            d3 = Side(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
