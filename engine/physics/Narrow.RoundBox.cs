using System.Numerics;

namespace Tellimo.Engine.Physics;

// Spheres and capsules against boxes in closed form, in the box's own frame. Characters test these pairs many times a
// tick, and the exact answers cost a fraction of the iterative support-map searches.
internal static partial class Narrow
{
    /// <summary>
    /// Shortest distance from the segment <paramref name="a"/>–<paramref name="b"/> (box-local, not entering the box)
    /// to the box of half extents <paramref name="e"/>. The nearest pair lies at an end of the segment or on one of
    /// the box's twelve edges: where the segment runs over a face, its distance to that face changes linearly, so it
    /// is least at an end or where it crosses an edge.
    /// </summary>
    internal static float SegmentBoxDistance(Vector3 a, Vector3 b, Vector3 e, out Vector3 onSegment, out Vector3 onBox)
    {
        onSegment = a;
        onBox = Vector3.Clamp(a, -e, e);
        var best = Vector3.DistanceSquared(onSegment, onBox);
        var clampedB = Vector3.Clamp(b, -e, e);
        var d = Vector3.DistanceSquared(b, clampedB);
        if (d < best)
        {
            best = d;
            onSegment = b;
            onBox = clampedB;
        }
        if (a == b)
            return MathF.Sqrt(best);
        // An edge can hold the nearest point only if the segment reaches the region outside it, past both faces that
        // meet there; that usually leaves one to four of the twelve.
        var lo = Vector3.Min(a, b);
        var hi = Vector3.Max(a, b);
        // One bit an axis: the segment reaches past the face on that axis's low side, or its high side.
        var below = (lo.X <= -e.X ? 1 : 0) | (lo.Y <= -e.Y ? 2 : 0) | (lo.Z <= -e.Z ? 4 : 0);
        var above = (hi.X >= e.X ? 1 : 0) | (hi.Y >= e.Y ? 2 : 0) | (hi.Z >= e.Z ? 4 : 0);
        if (((below | above) & ((below | above) - 1)) == 0)
            return MathF.Sqrt(best); // past faces on one axis at most: no edge region reached
        for (var axis = 0; axis < 3; axis++)
        for (var corner = 0; corner < 4; corner++)
        {
            var j = axis == 0 ? 1 : 0;
            var k = axis == 2 ? 1 : 2;
            var reachesU = ((((corner & 1) == 0 ? below : above) >> j) & 1) != 0;
            var reachesV = ((((corner & 2) == 0 ? below : above) >> k) & 1) != 0;
            if (reachesU && reachesV)
            {
                EdgeOf(e, axis, corner, out var p, out var q);
                ClosestOnSegments(a, b, p, q, out var s, out var t);
                d = Vector3.DistanceSquared(s, t);
                if (d < best)
                {
                    best = d;
                    onSegment = s;
                    onBox = t;
                }
            }
        }
        return MathF.Sqrt(best);
    }

    /// <summary>The ends of one of the four box edges parallel to <paramref name="axis"/>.</summary>
    static void EdgeOf(Vector3 e, int axis, int corner, out Vector3 p, out Vector3 q)
    {
        var u = (corner & 1) == 0 ? -1f : 1f;
        var v = (corner & 2) == 0 ? -1f : 1f;
        (p, q) = axis switch
        {
            0 => (new Vector3(-e.X, u * e.Y, v * e.Z), new Vector3(e.X, u * e.Y, v * e.Z)),
            1 => (new Vector3(u * e.X, -e.Y, v * e.Z), new Vector3(u * e.X, e.Y, v * e.Z)),
            _ => (new Vector3(u * e.X, v * e.Y, -e.Z), new Vector3(u * e.X, v * e.Y, e.Z)),
        };
    }

    /// <summary>
    /// A sphere swept along the unit <paramref name="direction"/> against a box it does not start in: the first touch
    /// of its centre with the box grown by its radius, which is three boxes each grown along one axis (the faces)
    /// joined by twelve capsules (the rounded edges and corners). Reports the touching point on the box and the
    /// box's outward normal there.
    /// </summary>
    static bool SweepSphereBox(
        in ShapePose sphere,
        Vector3 direction,
        in ShapePose box,
        out float distance,
        out Vector3 point,
        out Vector3 normal
    )
    {
        distance = 0;
        point = normal = default;
        var inverse = Quaternion.Conjugate(box.Rotation);
        var ray = new Ray(Vector3.Transform(sphere.Position - box.Position, inverse), Vector3.Transform(direction, inverse));
        var o = ray.Origin;
        var d = ray.Direction;
        var e = box.HalfExtents;
        var r = sphere.Radius;
        if (new Bounds(Vector3.Zero, e + new Vector3(r)).Intersect(ray) is null)
            return false;
        var best = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var grown = e;
            grown[axis] += r;
            if (new Bounds(Vector3.Zero, grown).Intersect(ray) is { } t && t < best)
                best = t;
        }
        for (var axis = 0; axis < 3; axis++)
        for (var corner = 0; corner < 4; corner++)
        {
            EdgeOf(e, axis, corner, out var p, out var q);
            if (RayCapsule(o, d, p, q, r, out var t) && t < best)
                best = t;
        }
        if (best == float.MaxValue)
            return false;
        var centre = o + d * best;
        var onBox = Vector3.Clamp(centre, -e, e);
        var outward = Maths.Vectors.NormalizeSafe(centre - onBox);
        if (outward == Vector3.Zero)
            outward = -d;
        distance = best;
        point = box.Position + Vector3.Transform(onBox, box.Rotation);
        normal = Vector3.Transform(outward, box.Rotation);
        return true;
    }

    /// <summary>Where a ray first enters the capsule of radius <paramref name="r"/> around <paramref name="a"/>–<paramref name="b"/>, ahead of its origin.</summary>
    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = 0;
        var ba = b - a;
        var oa = o - a;
        var baba = Vector3.Dot(ba, ba);
        var bard = Vector3.Dot(ba, d);
        var baoa = Vector3.Dot(ba, oa);
        var rdoa = Vector3.Dot(d, oa);
        var oaoa = Vector3.Dot(oa, oa);
        var qa = baba - bard * bard;
        if (qa > 1e-12f * baba)
        {
            // The side: the infinite cylinder, kept where it lies between the ends.
            var qb = baba * rdoa - baoa * bard;
            var qc = baba * oaoa - baoa * baoa - r * r * baba;
            var h = qb * qb - qa * qc;
            if (h < 0)
                return false;
            t = (-qb - MathF.Sqrt(h)) / qa;
            var y = baoa + t * bard;
            if (y > 0 && y < baba)
                return t >= 0;
            // Past an end: that end's sphere.
            return RaySphere(y <= 0 ? oa : o - b, d, r, out t);
        }
        // Along the axis: the nearer end's sphere.
        return RaySphere(bard > 0 ? oa : o - b, d, r, out t);
    }

    /// <summary>Where a ray from <paramref name="offset"/> (relative to the centre) first enters a sphere, ahead of it.</summary>
    static bool RaySphere(Vector3 offset, Vector3 d, float r, out float t)
    {
        var b = Vector3.Dot(d, offset);
        var c = Vector3.Dot(offset, offset) - r * r;
        var h = b * b - c;
        t = 0;
        if (h < 0)
            return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0;
    }
}
