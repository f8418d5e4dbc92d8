using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// Pairwise tests on placed shapes. Round shapes (spheres and capsules) against each other and against boxes, and
/// boxes against boxes, are answered exactly; other convex pairs go to the library's support-map tests; meshes and terrains are tested
/// triangle by triangle and combined into one answer.
/// </summary>
internal static partial class Narrow
{
    [ThreadStatic]
    static List<int>? triangleScratch;

    static List<int> Triangles()
    {
        var list = triangleScratch ??= new List<int>(256);
        list.Clear();
        return list;
    }

    /// <summary>The unit direction and distance that move A out of B; false when they do not overlap.</summary>
    public static bool Penetrate(in ShapePose a, in ShapePose b, out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0;
        if (a.IsConvex && b.IsConvex)
            return PenetrateConvex(a, b, out direction, out distance);
        if (a.IsConvex)
            return PenetrateTriangles(a, b, out direction, out distance);
        if (b.IsConvex && PenetrateTriangles(b, a, out direction, out distance))
        {
            direction = -direction;
            return true;
        }
        return false;
    }

    static bool PenetrateConvex(in ShapePose a, in ShapePose b, out Vector3 direction, out float distance)
    {
        if (a.IsRound && b.IsRound)
            return RoundRound(a, b, out direction, out distance);
        if (a.IsRound && b.Kind == ShapeKind.Box)
            return RoundBox(a, b, out direction, out distance);
        if (b.IsRound && a.Kind == ShapeKind.Box && RoundBox(b, a, out direction, out distance))
        {
            direction = -direction;
            return true;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
            return PenetrateBoxes(a, b, out direction, out distance);
        var op = new MprEpaOp();
        if (SupportDispatch.Pair(ref op, a, b))
        {
            direction = op.Direction;
            distance = op.Depth;
            return true;
        }
        direction = default;
        distance = 0;
        return false;
    }

    static bool RoundRound(in ShapePose a, in ShapePose b, out Vector3 direction, out float distance)
    {
        a.Segment(out var a0, out var a1);
        b.Segment(out var b0, out var b1);
        ClosestOnSegments(a0, a1, b0, b1, out var pa, out var pb);
        var delta = pa - pb;
        var d = delta.Length();
        distance = a.Radius + b.Radius - d;
        if (distance <= 0)
        {
            direction = default;
            distance = 0;
            return false;
        }
        direction = d > 1e-7f ? delta / d : FallbackDirection(a, b);
        return true;
    }

    /// <summary>Concentric shapes: push sideways off the other's axis, or up when that is undefined.</summary>
    static Vector3 FallbackDirection(in ShapePose a, in ShapePose b)
    {
        var axis =
            b.Kind == ShapeKind.Capsule ? b.Axis
            : a.Kind == ShapeKind.Capsule ? a.Axis
            : Vector3.Zero;
        var side = Vector3.Cross(axis, Vector3.UnitX);
        if (axis == Vector3.Zero)
            return Vector3.UnitY;
        if (side.LengthSquared() < 1e-8f)
            side = Vector3.Cross(axis, Vector3.UnitZ);
        return Vector3.Normalize(side);
    }

    /// <summary>
    /// Capsule or sphere against a box, exactly: apart from the segment, the gap is the segment-to-box distance; once
    /// the segment enters the box, the depth is the least overlap over the box's axes and their crossings with the segment.
    /// </summary>
    static bool RoundBox(in ShapePose round, in ShapePose box, out Vector3 direction, out float distance)
    {
        InBoxFrame(round, box, out var la, out var lb);
        var e = box.HalfExtents;
        if (!SegmentMeetsBox(la, lb, e))
        {
            var gap = SegmentBoxDistance(la, lb, e, out var onSegment, out var onBox);
            if (gap > 1e-6f)
            {
                onSegment = box.Position + Vector3.Transform(onSegment, box.Rotation);
                onBox = box.Position + Vector3.Transform(onBox, box.Rotation);
                distance = round.Radius - gap;
                if (distance <= 0)
                {
                    direction = default;
                    distance = 0;
                    return false;
                }
                direction = (onSegment - onBox) / gap;
                return true;
            }
        }
        var best = LeastOverlap(la, lb, e, round.Radius, out var bestAxis);
        direction = Vector3.Transform(bestAxis, box.Rotation);
        distance = best;
        return best > 0;
    }

    /// <summary>
    /// Whether a capsule or sphere overlaps a box: the answer <see cref="RoundBox"/> gives, mostly without its search.
    /// The gap is never more than an end's own, and a core segment that meets the box, or all but touches it,
    /// overlaps by about the radius along every axis: an end within the radius settles it. A segment whose box stands
    /// clear of the box by more than the radius settles it the other way. Both margins keep well above the rounding
    /// of the sizes involved; only what lies between them takes the whole test.
    /// </summary>
    static bool RoundBoxOverlaps(in ShapePose round, in ShapePose box)
    {
        InBoxFrame(round, box, out var la, out var lb);
        var e = box.HalfExtents;
        var r = round.Radius;
        var slack = 1e-4f * (MaxAbs(la) + MaxAbs(lb) + MaxAbs(e)) + 1e-5f;
        if (r > slack)
        {
            var ends = MathF.Min(
                Vector3.DistanceSquared(la, Vector3.Clamp(la, -e, e)),
                Vector3.DistanceSquared(lb, Vector3.Clamp(lb, -e, e))
            );
            if (MathF.Sqrt(ends) < r)
                return true;
        }
        var clear = Vector3.Max(Vector3.Max(Vector3.Min(la, lb) - e, -e - Vector3.Max(la, lb)), Vector3.Zero);
        if (clear.Length() > r + slack)
            return false;
        if (!SegmentMeetsBox(la, lb, e))
        {
            var gap = SegmentBoxDistance(la, lb, e, out _, out _);
            if (gap > 1e-6f)
                return r - gap > 0;
        }
        else if (r > slack)
            return true;
        return LeastOverlap(la, lb, e, r, out _) > 0;
    }

    /// <summary>The ends of a round shape's core segment in the box's own frame.</summary>
    static void InBoxFrame(in ShapePose round, in ShapePose box, out Vector3 la, out Vector3 lb)
    {
        round.Segment(out var a, out var b);
        var inverse = Quaternion.Conjugate(box.Rotation);
        la = Vector3.Transform(a - box.Position, inverse);
        lb = Vector3.Transform(b - box.Position, inverse);
    }

    static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// The least overlap of the segment <paramref name="la"/>–<paramref name="lb"/> grown by <paramref name="radius"/>
    /// with the box, over the box's axes and their crossings with the segment, and the axis (box-local, pointing
    /// out towards the segment) it is least along.
    /// </summary>
    static float LeastOverlap(Vector3 la, Vector3 lb, Vector3 e, float radius, out Vector3 bestAxis)
    {
        var c = (la + lb) / 2;
        var h = (lb - la) / 2;
        var best = float.MaxValue;
        bestAxis = Vector3.UnitY;
        Span<Vector3> axes = [Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, default, default, default];
        var count = 3;
        if (h.LengthSquared() > 1e-12f)
            for (var i = 0; i < 3; i++)
            {
                var cross = Vector3.Cross(axes[i], h);
                var length = cross.Length();
                if (length > 1e-6f * h.Length())
                    axes[count++] = cross / length;
            }
        for (var i = 0; i < count; i++)
        {
            var n = axes[i];
            var offset = Vector3.Dot(n, c);
            var overlap = Vector3.Dot(Vector3.Abs(n), e) + MathF.Abs(Vector3.Dot(n, h)) + radius - MathF.Abs(offset);
            if (overlap < best - 1e-7f)
            {
                best = overlap;
                bestAxis = offset < 0 ? -n : n;
            }
        }
        return best;
    }

    static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 e)
    {
        float t0 = 0,
            t1 = 1;
        var d = b - a;
        return Slab(a.X, d.X, e.X, ref t0, ref t1) && Slab(a.Y, d.Y, e.Y, ref t0, ref t1) && Slab(a.Z, d.Z, e.Z, ref t0, ref t1);
    }

    /// <summary>Narrows the segment's span [t0, t1] to where it lies between one pair of faces; false once nothing is left.</summary>
    static bool Slab(float o, float di, float ei, ref float t0, ref float t1)
    {
        if (MathF.Abs(di) < 1e-12f)
            return !(o < -ei || o > ei);
        var u0 = (-ei - o) / di;
        var u1 = (ei - o) / di;
        if (u0 > u1)
            (u0, u1) = (u1, u0);
        t0 = MathF.Max(t0, u0);
        t1 = MathF.Min(t1, u1);
        return !(t0 > t1);
    }

    /// <summary>Closest points of two segments (either may be a point).</summary>
    public static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s,
            t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0, 1);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0, 1);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0, 1) : 0;
                t = (b * s + f) / e;
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0, 1);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0, 1);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-12f)
            return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / len, 0, 1);
    }

    public static bool Overlap(in ShapePose a, in ShapePose b)
    {
        if (a.IsRound && b.Kind == ShapeKind.Box)
            return RoundBoxOverlaps(a, b);
        if (a.IsRound && b.IsRound)
            return PenetrateConvex(a, b, out _, out _);
        if (a.IsConvex && b.IsConvex)
        {
            var op = new OverlapOp();
            return SupportDispatch.Pair(ref op, a, b);
        }
        if (!a.IsConvex)
            return false;
        var set = (TriangleSet?)b.Mesh ?? b.Terrain!;
        var list = GatherTriangles(set, b, a.Bounds);
        for (var i = 0; i < list.Count; i++)
        {
            var tri = WorldTriangle(set, b, list[i]);
            var op = new OverlapOp();
            if (SupportDispatch.Pair(ref op, a, tri))
                return true;
        }
        return false;
    }

    static List<int> GatherTriangles(TriangleSet set, in ShapePose frame, in Bounds worldBox)
    {
        var list = Triangles();
        var inverse = Quaternion.Conjugate(frame.Rotation);
        var local = worldBox.Transformed(Matrix4x4.CreateTranslation(-frame.Position) * Matrix4x4.CreateFromQuaternion(inverse));
        set.Gather(local, list);
        return list;
    }

    static ShapePose WorldTriangle(TriangleSet set, in ShapePose frame, int index)
    {
        set.GetTriangle(index, out var a, out var b, out var c);
        return ShapePose.Triangle(
            frame.Position + Vector3.Transform(a, frame.Rotation),
            frame.Position + Vector3.Transform(b, frame.Rotation),
            frame.Position + Vector3.Transform(c, frame.Rotation)
        );
    }

    /// <summary>
    /// A convex shape against a mesh or terrain: push out of the deepest triangle, then the next, a few times, and
    /// report the sum as one correction. Contacts on inner edges count as contacts with the face, so seams never snag.
    /// </summary>
    static bool PenetrateTriangles(in ShapePose a, in ShapePose set, out Vector3 direction, out float distance)
    {
        direction = default;
        distance = 0;
        var triangles = (TriangleSet?)set.Mesh ?? set.Terrain;
        if (triangles is null || set.Kind == ShapeKind.Hull)
            return false;
        var bounds = a.Bounds;
        var list = GatherTriangles(triangles, set, new Bounds(bounds.Center, bounds.Extents * 1.5f + new Vector3(0.01f)));
        if (list.Count == 0)
            return false;
        var moved = a;
        var total = Vector3.Zero;
        for (var pass = 0; pass < 4; pass++)
        {
            var bestDepth = 1e-7f;
            var bestDirection = Vector3.Zero;
            for (var i = 0; i < list.Count; i++)
            {
                var tri = WorldTriangle(triangles, set, list[i]);
                if (PenetrateTriangle(moved, tri, triangles.InnerEdges(list[i]), out var d, out var depth) && depth > bestDepth)
                {
                    bestDepth = depth;
                    bestDirection = d;
                }
            }
            if (bestDirection == Vector3.Zero)
                break;
            moved.Position += bestDirection * bestDepth;
            total += bestDirection * bestDepth;
        }
        distance = total.Length();
        if (distance <= 1e-7f)
        {
            distance = 0;
            return false;
        }
        direction = total / distance;
        return true;
    }

    static bool PenetrateTriangle(in ShapePose a, in ShapePose tri, byte innerEdges, out Vector3 direction, out float depth)
    {
        direction = default;
        depth = 0;
        var face = Vector3.Cross(tri.B - tri.A, tri.C - tri.A);
        var faceLength = face.Length();
        if (faceLength < 1e-12f)
            return false;
        face /= faceLength;
        if (Vector3.Dot(face, a.Position - tri.A) < 0)
            face = -face;
        var op = new MprEpaOp();
        if (!SupportDispatch.Pair(ref op, a, tri))
            return false;
        var useFace = Vector3.Dot(op.Direction, face) > 0.9999f || OnInnerFeature(tri, op.PointB, innerEdges);
        if (!useFace)
        {
            direction = op.Direction;
            depth = op.Depth;
            return true;
        }
        depth = Vector3.Dot(face, tri.A) - Vector3.Dot(face, a.Support(-face));
        direction = face;
        return depth > 0;
    }

    /// <summary>True when the point lies inside the triangle or on an inner edge (a corner needs both its edges inner).</summary>
    static bool OnInnerFeature(in ShapePose tri, Vector3 p, byte innerEdges)
    {
        Barycentric(tri.A, tri.B, tri.C, p, out var u, out var v, out var w);
        const float eps = 1e-3f;
        var onAB = w < eps; // opposite c
        var onBC = u < eps; // opposite a
        var onCA = v < eps; // opposite b
        if (!onAB && !onBC && !onCA)
            return true;
        var ok = true;
        if (onAB)
            ok &= (innerEdges & 1) != 0;
        if (onBC)
            ok &= (innerEdges & 2) != 0;
        if (onCA)
            ok &= (innerEdges & 4) != 0;
        return ok;
    }

    static void Barycentric(Vector3 a, Vector3 b, Vector3 c, Vector3 p, out float u, out float v, out float w)
    {
        var v0 = b - a;
        var v1 = c - a;
        var v2 = p - a;
        var d00 = Vector3.Dot(v0, v0);
        var d01 = Vector3.Dot(v0, v1);
        var d11 = Vector3.Dot(v1, v1);
        var d20 = Vector3.Dot(v2, v0);
        var d21 = Vector3.Dot(v2, v1);
        var denom = d00 * d11 - d01 * d01;
        if (MathF.Abs(denom) < 1e-20f)
        {
            u = v = w = 1f / 3;
            return;
        }
        v = (d11 * d20 - d01 * d21) / denom;
        w = (d00 * d21 - d01 * d20) / denom;
        u = 1 - v - w;
    }

    /// <summary>The point of a shape nearest to <paramref name="point"/>; a point inside a convex shape is its own answer.</summary>
    public static Vector3 ClosestPoint(Vector3 point, in ShapePose shape)
    {
        switch (shape.Kind)
        {
            case ShapeKind.Sphere:
            case ShapeKind.Capsule:
                shape.Segment(out var a, out var b);
                var onAxis = ClosestOnSegment(point, a, b);
                var offset = point - onAxis;
                var d = offset.Length();
                return d <= shape.Radius ? point : onAxis + offset * (shape.Radius / d);
            case ShapeKind.Box:
                var local = Vector3.Transform(point - shape.Position, Quaternion.Conjugate(shape.Rotation));
                return shape.Position + Vector3.Transform(Vector3.Clamp(local, -shape.HalfExtents, shape.HalfExtents), shape.Rotation);
            case ShapeKind.Hull:
                var pointShape = SupportPrimitives.CreatePoint();
                var hull = shape.Mesh!.Hull;
                var rot = shape.Rotation.ToJ();
                var pos = shape.Position.ToJ();
                var identity = JQuaternion.Identity;
                var at = point.ToJ();
                return NarrowPhase.Distance(hull, pointShape, rot, identity, pos, at, out var onHull, out _, out _, out _)
                    ? onHull.ToV()
                    : point;
            default:
                return ClosestOnTriangles(point, shape);
        }
    }

    static Vector3 ClosestOnTriangles(Vector3 point, in ShapePose shape)
    {
        var set = (TriangleSet?)shape.Mesh ?? shape.Terrain!;
        var local = Vector3.Transform(point - shape.Position, Quaternion.Conjugate(shape.Rotation));
        if (shape.Terrain is { } terrain)
        {
            var height = terrain.HeightAt(local.X, local.Z);
            if (!float.IsNaN(height))
                return shape.Position + Vector3.Transform(new Vector3(local.X, height, local.Z), shape.Rotation);
        }
        var list = Triangles();
        set.Gather(set.LocalBounds.Encapsulate(local), list);
        var best = local;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            set.GetTriangle(list[i], out var a, out var b, out var c);
            var q = ClosestOnTriangle(local, a, b, c);
            var d = Vector3.DistanceSquared(q, local);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        return shape.Position + Vector3.Transform(best, shape.Rotation);
    }

    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        var d1 = Vector3.Dot(ab, ap);
        var d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0)
            return a;
        var bp = p - b;
        var d3 = Vector3.Dot(ab, bp);
        var d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3)
            return b;
        var vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0)
            return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        var d5 = Vector3.Dot(ab, cp);
        var d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6)
            return c;
        var vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0)
            return a + ac * (d2 / (d2 - d6));
        var va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0)
            return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        var denom = 1 / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
