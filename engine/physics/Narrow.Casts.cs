using System.Numerics;

namespace Tellimo.Engine.Physics;

internal static partial class Narrow
{
    /// <summary>
    /// A ray against one shape. A ray that starts inside a convex shape does not hit it. Triangles are two-sided and
    /// report the face normal turned towards the ray.
    /// </summary>
    public static bool Ray(
        Vector3 origin,
        Vector3 direction,
        float maxDistance,
        in ShapePose shape,
        out float distance,
        out Vector3 normal,
        out int triangle
    )
    {
        triangle = -1;
        distance = 0;
        normal = default;
        if (shape.Kind == ShapeKind.Box)
            return RayBox(origin, direction, maxDistance, shape, out distance, out normal);
        if (shape.IsRound)
            return RayRound(origin, direction, maxDistance, shape, out distance, out normal);
        if (shape.IsConvex)
        {
            var op = new RayOp { Origin = origin, Direction = direction };
            if (!SupportDispatch.One(ref op, shape) || op.Distance <= 0 || op.Distance > maxDistance)
                return false;
            distance = op.Distance;
            normal = op.Normal;
            return true;
        }
        var set = (TriangleSet?)shape.Mesh ?? shape.Terrain!;
        var inverse = Quaternion.Conjugate(shape.Rotation);
        var lo = Vector3.Transform(origin - shape.Position, inverse);
        var ld = Vector3.Transform(direction, inverse);
        var box = set.LocalBounds;
        var grown = new Bounds(box.Center, box.Extents + new Vector3(1e-4f));
        var entry = grown.Intersect(new Ray(lo, ld));
        if (entry is not { } enter || enter > maxDistance)
            return false;
        var exit = MathF.Min(maxDistance, ExitDistance(grown, lo, ld));
        var from = lo + ld * enter;
        var to = lo + ld * exit;
        var list = Triangles();
        set.Gather(Bounds.FromMinMax(Vector3.Min(from, to), Vector3.Max(from, to)), list);
        var best = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            set.GetTriangle(list[i], out var a, out var b, out var c);
            if (RayTriangle(lo, ld, a, b, c, out var t) && t > 0 && t <= maxDistance && t < best)
            {
                best = t;
                triangle = list[i];
                var n = Maths.Vectors.NormalizeSafe(Vector3.Cross(b - a, c - a));
                normal = Vector3.Dot(n, ld) > 0 ? -n : n;
            }
        }
        if (best == float.MaxValue)
        {
            triangle = -1;
            return false;
        }
        distance = best;
        normal = Vector3.Transform(normal, shape.Rotation);
        return true;
    }

    static float ExitDistance(in Bounds box, Vector3 o, Vector3 d)
    {
        var exit = float.MaxValue;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
                continue;
            var t1 = (box.Min[i] - o[i]) / d[i];
            var t2 = (box.Max[i] - o[i]) / d[i];
            exit = MathF.Min(exit, MathF.Max(t1, t2));
        }
        return exit;
    }

    static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        var inv = 1 / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return true;
    }

    /// <summary>
    /// A convex shape swept along a unit direction. A shape that starts overlapping reports distance 0 and
    /// <paramref name="startsInside"/>; triangles of meshes and terrains are swept one by one and the nearest kept.
    /// </summary>
    public static bool Cast(
        in ShapePose moving,
        Vector3 direction,
        float maxDistance,
        in ShapePose shape,
        out float distance,
        out Vector3 point,
        out Vector3 normal,
        out int triangle,
        out bool startsInside
    )
    {
        triangle = -1;
        startsInside = false;
        distance = 0;
        point = normal = default;
        if (shape.IsConvex)
        {
            if (Overlap(moving, shape))
            {
                startsInside = true;
                return true;
            }
            if (moving.Kind == ShapeKind.Sphere && shape.Kind == ShapeKind.Box)
            {
                if (!SweepSphereBox(moving, direction, shape, out distance, out point, out normal) || distance > maxDistance)
                {
                    distance = 0;
                    point = normal = default;
                    return false;
                }
                return true;
            }
            var op = new SweepOp { Direction = direction };
            if (!SupportDispatch.Pair(ref op, moving, shape) || op.Distance > maxDistance)
                return false;
            distance = op.Distance;
            point = op.Point;
            normal = Maths.Vectors.NormalizeSafe(op.Normal);
            return true;
        }
        var set = (TriangleSet?)shape.Mesh ?? shape.Terrain!;
        var start = moving.Bounds;
        // An endless cast need reach no farther than the far side of the shape.
        var whole = shape.Bounds;
        var reach = MathF.Min(maxDistance, Vector3.Distance(start.Center, whole.Center) + whole.Extents.Length() + start.Extents.Length());
        var end = new Bounds(start.Center + direction * reach, start.Extents);
        var list = GatherTriangles(set, shape, start.Encapsulate(end));
        var best = float.MaxValue;
        for (var i = 0; i < list.Count; i++)
        {
            var tri = WorldTriangle(set, shape, list[i]);
            var overlap = new OverlapOp();
            if (SupportDispatch.Pair(ref overlap, moving, tri))
            {
                startsInside = true;
                distance = 0;
                triangle = list[i];
                return true;
            }
            var op = new SweepOp { Direction = direction };
            if (SupportDispatch.Pair(ref op, moving, tri) && op.Distance <= maxDistance && op.Distance < best)
            {
                best = op.Distance;
                point = op.Point;
                normal = Maths.Vectors.NormalizeSafe(op.Normal);
                triangle = list[i];
            }
        }
        if (best == float.MaxValue)
            return false;
        distance = best;
        return true;
    }

    /// <summary>
    /// A ray against a box by its slabs, in the box's frame: exact, and much cheaper than the iterative search, for
    /// the ground and walls that shots and cameras meet most. A ray that starts inside meets nothing, as elsewhere.
    /// </summary>
    static bool RayBox(Vector3 origin, Vector3 direction, float maxDistance, in ShapePose box, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var inverse = Quaternion.Conjugate(box.Rotation);
        var o = Vector3.Transform(origin - box.Position, inverse);
        var d = Vector3.Transform(direction, inverse);
        var e = box.HalfExtents;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        var side = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (MathF.Abs(o[i]) > e[i])
                    return false;
                continue;
            }
            var near = (-e[i] - o[i]) / d[i];
            var far = (e[i] - o[i]) / d[i];
            // Moving up an axis the ray comes in through the face on its negative side.
            var face = -1f;
            if (near > far)
            {
                (near, far) = (far, near);
                face = 1;
            }
            if (near > enter)
            {
                enter = near;
                axis = i;
                side = face;
            }
            exit = MathF.Min(exit, far);
            if (enter > exit)
                return false;
        }
        if (axis < 0 || enter <= 0 || enter > maxDistance)
            return false;
        var n = Vector3.Zero;
        n[axis] = side;
        distance = enter;
        normal = Vector3.Transform(n, box.Rotation);
        return true;
    }

    /// <summary>
    /// A ray against a sphere or capsule in closed form: the nearest of its body (a cylinder about the core segment,
    /// between the ends) and its two end spheres. A ray that starts inside meets nothing.
    /// </summary>
    static bool RayRound(Vector3 origin, Vector3 direction, float maxDistance, in ShapePose round, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        round.Segment(out var a, out var b);
        var r = round.Radius;
        var ab = b - a;
        var abab = Vector3.Dot(ab, ab);
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, a, ab, abab)) <= r * r)
            return false;
        var best = float.MaxValue;
        if (abab > 1e-12f)
        {
            // |(o + t d - a) x ab| = r |ab|, kept between the ends.
            var ao = origin - a;
            var abd = Vector3.Dot(ab, direction);
            var abao = Vector3.Dot(ab, ao);
            var qa = abab * Vector3.Dot(direction, direction) - abd * abd;
            var qb = abab * Vector3.Dot(ao, direction) - abao * abd;
            var qc = abab * Vector3.Dot(ao, ao) - abao * abao - r * r * abab;
            var h = qb * qb - qa * qc;
            if (qa > 1e-12f && h >= 0)
            {
                var t = (-qb - MathF.Sqrt(h)) / qa;
                var along = abao + t * abd;
                if (t > 0 && along > 0 && along < abab)
                    best = t;
            }
        }
        best = MathF.Min(best, RaySphere(origin, direction, a, r));
        if (abab > 1e-12f)
            best = MathF.Min(best, RaySphere(origin, direction, b, r));
        // Nothing met is float.MaxValue, which an endless ray would otherwise take for a hit at the far end.
        if (best == float.MaxValue || best > maxDistance)
            return false;
        distance = best;
        var point = origin + direction * best;
        normal = Maths.Vectors.NormalizeSafe(point - ClosestOnSegment(point, a, ab, abab));
        return true;
    }

    /// <summary>The first entry of a ray into a sphere it starts outside, or float.MaxValue.</summary>
    static float RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius)
    {
        var m = origin - centre;
        var qa = Vector3.Dot(direction, direction);
        var qb = Vector3.Dot(m, direction);
        var h = qb * qb - qa * (Vector3.Dot(m, m) - radius * radius);
        if (qa <= 1e-12f || h < 0)
            return float.MaxValue;
        var t = (-qb - MathF.Sqrt(h)) / qa;
        return t > 0 ? t : float.MaxValue;
    }

    static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 ab, float abab) =>
        abab > 1e-12f ? a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / abab, 0, 1) : a;

    /// <summary>
    /// Contacts for the solver: the signed gap (negative when overlapping) and the direction that moves A away from B,
    /// one per triangle for meshes and terrains, up to the room in <paramref name="contacts"/>.
    /// </summary>
    public static int Contacts(in ShapePose a, in ShapePose b, float margin, Span<RawContact> contacts)
    {
        if (contacts.Length == 0)
            return 0;
        if (b.IsConvex)
        {
            if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box && BoxContact(a, b, margin, out var found, out var boxes))
            {
                contacts[0] = boxes;
                return found;
            }
            if (Penetrate(a, b, out var dir, out var depth))
            {
                contacts[0] = new RawContact(dir, -depth, a.Support(-dir));
                return 1;
            }
            if (RoundGap(a, b, out var gap))
            {
                contacts[0] = gap;
                return gap.Separation <= margin ? 1 : 0;
            }
            var op = new SignedContactOp();
            if (SupportDispatch.Pair(ref op, a, b) && op.Separation <= margin)
            {
                contacts[0] = new RawContact(op.Normal, op.Separation, op.PointA);
                return 1;
            }
            return 0;
        }
        var set = (TriangleSet?)b.Mesh ?? b.Terrain!;
        var box = a.Bounds;
        var list = GatherTriangles(set, b, new Bounds(box.Center, box.Extents + new Vector3(margin)));
        var count = 0;
        for (var i = 0; i < list.Count && count < contacts.Length; i++)
        {
            var tri = WorldTriangle(set, b, list[i]);
            if (PenetrateTriangle(a, tri, set.InnerEdges(list[i]), out var dir, out var depth))
            {
                contacts[count++] = new RawContact(dir, -depth, a.Support(-dir));
                continue;
            }
            var op = new SignedContactOp();
            if (SupportDispatch.Pair(ref op, a, tri) && op.Separation <= margin && op.Separation > 0)
                contacts[count++] = new RawContact(op.Normal, op.Separation, op.PointA);
        }
        return count;
    }
}

/// <summary>One contact between two shapes: the direction that moves the first away, the signed gap and a point on the first.</summary>
internal readonly record struct RawContact(Vector3 Normal, float Separation, Vector3 Point);
