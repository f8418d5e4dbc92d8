using System.Numerics;

namespace Tellimo.Engine.Physics;

// Boxes against boxes by separating axes, and the gap between round shapes and boxes, in closed form. Box bodies
// tumbling onto a level built of blocks test a few such pairs each step while awake: fifteen axes cost a fraction of
// the library's iterative search. Overlapping boxes get the exact least push, which is always along one
// of the axes; boxes a little apart get the exact gap when a corner of one lies over the other's nearest face or their
// leading edges cross, and go to the general search otherwise.
internal static partial class Narrow
{
    /// <summary>An edge crossing must beat a face by this much to be taken: faces give steadier normals on near-ties.</summary>
    const float EdgePreference = 1e-5f;

    /// <summary>A box's axes and half extents in the world.</summary>
    readonly struct BoxFrame
    {
        public readonly Vector3 X,
            Y,
            Z,
            Extents,
            Centre;

        public BoxFrame(in ShapePose box)
        {
            var m = Matrix4x4.CreateFromQuaternion(box.Rotation);
            X = new Vector3(m.M11, m.M12, m.M13);
            Y = new Vector3(m.M21, m.M22, m.M23);
            Z = new Vector3(m.M31, m.M32, m.M33);
            Extents = box.HalfExtents;
            Centre = box.Position;
        }

        public Vector3 Axis(int i) =>
            i switch
            {
                0 => X,
                1 => Y,
                _ => Z,
            };

        /// <summary>Half the box's width along the unit <paramref name="axis"/>.</summary>
        public float Reach(Vector3 axis) =>
            Extents.X * MathF.Abs(Vector3.Dot(X, axis))
            + Extents.Y * MathF.Abs(Vector3.Dot(Y, axis))
            + Extents.Z * MathF.Abs(Vector3.Dot(Z, axis));

        public Vector3 Corner(int i) =>
            Centre
            + X * ((i & 1) != 0 ? Extents.X : -Extents.X)
            + Y * ((i & 2) != 0 ? Extents.Y : -Extents.Y)
            + Z * ((i & 4) != 0 ? Extents.Z : -Extents.Z);

        /// <summary>The ends of the box's edge along axis <paramref name="along"/> that lies farthest towards <paramref name="direction"/>.</summary>
        public void LeadingEdge(Vector3 direction, int along, out Vector3 p, out Vector3 q)
        {
            var middle = Centre;
            for (var k = 0; k < 3; k++)
                if (k != along)
                    middle += Axis(k) * (Vector3.Dot(Axis(k), direction) >= 0 ? Extents[k] : -Extents[k]);
            var half = Axis(along) * Extents[along];
            p = middle - half;
            q = middle + half;
        }

        /// <summary>True when <paramref name="p"/> lies within the box's extent along both axes other than <paramref name="face"/>.</summary>
        public bool Over(Vector3 p, int face)
        {
            var r = p - Centre;
            for (var i = 0; i < 3; i++)
                if (i != face && MathF.Abs(Vector3.Dot(r, Axis(i))) > Extents[i] + 1e-6f)
                    return false;
            return true;
        }
    }

    /// <summary>
    /// The fifteen separating axes of two boxes, each turned to point from B towards A: the widest gap over them
    /// (negative when they overlap along every one) with its axis and index (0-2 A's faces, 3-5 B's, then the edge
    /// crossings), and the least overlap with its axis. False, with the rest unset, as soon as one axis shows the
    /// widest gap will be more than <paramref name="beyond"/>: a caller with no use for pairs that far apart is
    /// spared the other axes.
    /// </summary>
    static bool SeparatingAxes(
        in BoxFrame a,
        in BoxFrame b,
        float beyond,
        out float gap,
        out Vector3 gapAxis,
        out int gapIndex,
        out float overlap,
        out Vector3 overlapAxis
    )
    {
        var d = a.Centre - b.Centre;
        gap = float.NegativeInfinity;
        overlap = float.PositiveInfinity;
        gapAxis = overlapAxis = Vector3.UnitY;
        gapIndex = 0;
        for (var index = 0; index < 15; index++)
        {
            Vector3 axis;
            var bias = 0f;
            if (index < 3)
                axis = a.Axis(index);
            else if (index < 6)
                axis = b.Axis(index - 3);
            else
            {
                var cross = Vector3.Cross(a.Axis((index - 6) / 3), b.Axis((index - 6) % 3));
                var length = cross.Length();
                // Parallel edges cross in no useful direction; the faces already cover them.
                if (length < 1e-4f)
                    continue;
                axis = cross / length;
                bias = EdgePreference;
            }
            var along = Vector3.Dot(d, axis);
            if (along < 0)
            {
                axis = -axis;
                along = -along;
            }
            var s = along - a.Reach(axis) - b.Reach(axis);
            // The widest gap only grows, and an edge passed over leaves it within the preference of its own.
            if (s > beyond + bias)
                return false;
            if (s > gap + bias)
            {
                gap = s;
                gapAxis = axis;
                gapIndex = index;
            }
            if (-s < overlap - bias)
            {
                overlap = -s;
                overlapAxis = axis;
            }
        }
        return true;
    }

    /// <summary>The unit direction and distance that move box A out of box B, exactly; false when they do not overlap.</summary>
    static bool PenetrateBoxes(in ShapePose a, in ShapePose b, out Vector3 direction, out float distance)
    {
        if (SeparatingAxes(new BoxFrame(a), new BoxFrame(b), 0, out var gap, out _, out _, out distance, out direction) && gap < 0)
            return true;
        direction = default;
        distance = 0;
        return false;
    }

    /// <summary>
    /// The solver's contact of two boxes: none when they are farther apart than <paramref name="margin"/>, the least
    /// push when they overlap, the gap when a corner lies over the nearest face or two edges cross. False leaves the pair
    /// undecided.
    /// </summary>
    static bool BoxContact(in ShapePose a, in ShapePose b, float margin, out int count, out RawContact contact)
    {
        var fa = new BoxFrame(a);
        var fb = new BoxFrame(b);
        contact = default;
        count = 0;
        // The widest gap over the axes is never more than the true distance: past the margin, they cannot touch.
        if (
            !SeparatingAxes(fa, fb, margin, out var gap, out var gapAxis, out var gapIndex, out var overlap, out var overlapAxis)
            || gap > margin
        )
            return true;
        if (gap < 0)
        {
            contact = new RawContact(overlapAxis, -overlap, a.Support(-overlapAxis));
            count = 1;
            return true;
        }
        // A corner at the gap's height and over the face: the boxes come no nearer than the widest gap over the axes,
        // so that gap is their distance.
        var best = float.PositiveInfinity;
        var point = Vector3.Zero;
        if (gapIndex is >= 3 and < 6)
        {
            var face = gapIndex - 3;
            for (var i = 0; i < 8; i++)
            {
                var p = fa.Corner(i);
                var height = Vector3.Dot(p - fb.Centre, gapAxis) - fb.Extents[face];
                if (height < best && fb.Over(p, face))
                    (best, point) = (height, p);
            }
        }
        else if (gapIndex < 3)
        {
            for (var i = 0; i < 8; i++)
            {
                var q = fb.Corner(i);
                var height = Vector3.Dot(fa.Centre - q, gapAxis) - fa.Extents[gapIndex];
                if (height < best && fa.Over(q, gapIndex))
                    (best, point) = (height, q + gapAxis * height);
            }
        }
        else
        {
            // Crossing edges: the edge of each box that leads towards the other, and the nearest points between them.
            var i = (gapIndex - 6) / 3;
            var j = (gapIndex - 6) % 3;
            fa.LeadingEdge(-gapAxis, i, out var a0, out var a1);
            fb.LeadingEdge(gapAxis, j, out var b0, out var b1);
            ClosestOnSegments(a0, a1, b0, b1, out var onA, out var onB);
            (best, point) = (Vector3.Distance(onA, onB), onA);
        }
        if (best > gap + 1e-5f)
            return false;
        contact = new RawContact(gapAxis, best, point);
        count = 1;
        return true;
    }

    /// <summary>
    /// The gap between two round shapes, or a round shape and a box, that do not overlap: the direction that moves A
    /// away from B, the separation and the nearest point of A. False for other pairs, or when they overlap.
    /// </summary>
    static bool RoundGap(in ShapePose a, in ShapePose b, out RawContact contact)
    {
        contact = default;
        Vector3 onA,
            onB;
        float radiusA,
            radiusB;
        if (a.IsRound && b.IsRound)
        {
            a.Segment(out var a0, out var a1);
            b.Segment(out var b0, out var b1);
            ClosestOnSegments(a0, a1, b0, b1, out onA, out onB);
            (radiusA, radiusB) = (a.Radius, b.Radius);
        }
        else if (a.IsRound && b.Kind == ShapeKind.Box)
        {
            if (!SegmentBoxGap(a, b, out onA, out onB))
                return false;
            (radiusA, radiusB) = (a.Radius, 0);
        }
        else if (b.IsRound && a.Kind == ShapeKind.Box)
        {
            if (!SegmentBoxGap(b, a, out onB, out onA))
                return false;
            (radiusA, radiusB) = (0, b.Radius);
        }
        else
            return false;
        var delta = onA - onB;
        var distance = delta.Length();
        var separation = distance - radiusA - radiusB;
        if (distance < 1e-6f || separation < 0)
            return false;
        var normal = delta / distance;
        contact = new RawContact(normal, separation, onA - normal * radiusA);
        return true;
    }

    /// <summary>The nearest points of a round shape's core segment and a box it does not meet, in the world.</summary>
    static bool SegmentBoxGap(in ShapePose round, in ShapePose box, out Vector3 onSegment, out Vector3 onBox)
    {
        round.Segment(out var a, out var b);
        var inverse = Quaternion.Conjugate(box.Rotation);
        var la = Vector3.Transform(a - box.Position, inverse);
        var lb = Vector3.Transform(b - box.Position, inverse);
        onSegment = onBox = default;
        if (SegmentMeetsBox(la, lb, box.HalfExtents))
            return false;
        SegmentBoxDistance(la, lb, box.HalfExtents, out onSegment, out onBox);
        onSegment = box.Position + Vector3.Transform(onSegment, box.Rotation);
        onBox = box.Position + Vector3.Transform(onBox, box.Rotation);
        return true;
    }
}
