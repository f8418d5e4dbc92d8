using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>How a <see cref="Spline3"/> turns its control points into a smooth curve. Both pass through every point.</summary>
public enum SplineKind
{
    /// <summary>Centripetal Catmull-Rom: tight, no cusps or self-loops on uneven spacing.</summary>
    CatmullRom,

    /// <summary>Cubic Bezier spans with automatically smoothed handles: each knot's handles point along its neighbours' chord, a third of the adjacent span long.</summary>
    AutoBezier,
}

/// <summary>
/// A smooth 3D curve through control points, open or closed, in the space of whoever owns it. Parameter t runs 0..1
/// over the whole curve, each span between two points taking an equal share; distance runs 0..<see cref="Length"/> and
/// is measured through an arc-length table that is rebuilt lazily after a change. Queries allocate nothing.
/// </summary>
public sealed partial class Spline3
{
    readonly List<Vector3> points = [];

    // Cubic Bezier control points per span: 4 each. Rebuilt with the arc-length table.
    Vector3[] spans = [];
    int spanCount;
    bool dirty = true;
    SplineKind kind;
    bool closed;

    public Spline3(SplineKind kind = SplineKind.AutoBezier, bool closed = false)
    {
        this.kind = kind;
        this.closed = closed;
    }

    public Spline3(IEnumerable<Vector3> points, SplineKind kind = SplineKind.AutoBezier, bool closed = false)
        : this(kind, closed) => this.points.AddRange(points);

    public SplineKind Kind
    {
        get => kind;
        set => Touch(ref kind, value);
    }

    /// <summary>A closed spline joins its last point back to its first, smoothly.</summary>
    public bool Closed
    {
        get => closed;
        set => Touch(ref closed, value);
    }

    /// <summary>Arc-length samples per span; more is more exact and slower to rebuild. Default 32.</summary>
    public int SamplesPerSpan
    {
        get => samplesPerSpan;
        set => Touch(ref samplesPerSpan, Math.Max(1, value));
    }

    int samplesPerSpan = 32;

    public int Count => points.Count;

    /// <summary>The control points (knots), in order.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public Vector3 this[int index]
    {
        get => points[index];
        set
        {
            points[index] = value;
            dirty = true;
        }
    }

    /// <summary>Spans between knots: Count - 1 when open, Count when closed (0 with fewer than two knots).</summary>
    public int SpanCount =>
        points.Count < 2 ? 0
        : closed ? points.Count
        : points.Count - 1;

    public void Add(Vector3 point)
    {
        points.Add(point);
        dirty = true;
    }

    public void Insert(int index, Vector3 point)
    {
        points.Insert(index, point);
        dirty = true;
    }

    public void RemoveAt(int index)
    {
        points.RemoveAt(index);
        dirty = true;
    }

    public void Clear()
    {
        points.Clear();
        dirty = true;
    }

    /// <summary>Replaces every knot at once.</summary>
    public void SetPoints(ReadOnlySpan<Vector3> knots)
    {
        points.Clear();
        foreach (var p in knots)
            points.Add(p);
        dirty = true;
    }

    /// <summary>The position at <paramref name="t"/> (0..1; wraps when closed, clamps when open).</summary>
    public Vector3 Evaluate(float t)
    {
        if (!Prepare(out var single))
            return single;
        var i = Locate(t, out var u);
        return Bezier(i, u);
    }

    /// <summary>The unit direction of travel at <paramref name="t"/> (zero on a curve of one point).</summary>
    public Vector3 Tangent(float t)
    {
        var d = Vectors.NormalizeSafe(Derivative(t));
        return d != Vector3.Zero ? d : FallbackTangent(t);
    }

    /// <summary>dPosition/dt, with t over the whole curve.</summary>
    public Vector3 Derivative(float t)
    {
        if (!Prepare(out _))
            return Vector3.Zero;
        var i = Locate(t, out var u);
        return BezierDerivative(i, u) * spanCount;
    }

    /// <summary>The Bezier control points of span <paramref name="index"/>: the knot, its out handle, the next knot's in handle, the next knot.</summary>
    public (Vector3 Start, Vector3 StartHandle, Vector3 EndHandle, Vector3 End) GetSpan(int index)
    {
        Prepare(out _);
        var b = index * 4;
        return (spans[b], spans[b + 1], spans[b + 2], spans[b + 3]);
    }

    /// <summary>The global t at which knot <paramref name="index"/> lies.</summary>
    public float KnotT(int index) => SpanCount == 0 ? 0 : (float)index / SpanCount;

    void Touch<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    // Rebuilds what a change made stale; false (with the lone point, or zero) when there is no span to evaluate.
    bool Prepare(out Vector3 single)
    {
        if (dirty)
            Rebuild();
        single = points.Count > 0 ? points[0] : Vector3.Zero;
        return spanCount > 0;
    }

    int Locate(float t, out float u)
    {
        t = closed ? MathX.Repeat(t, 1f) : MathX.Clamp01(t);
        var x = t * spanCount;
        var i = (int)x;
        if (i >= spanCount)
            i = spanCount - 1;
        u = x - i;
        return i;
    }

    Vector3 Bezier(int span, float u)
    {
        var b = span * 4;
        var v = 1 - u;
        return spans[b] * (v * v * v) + spans[b + 1] * (3 * v * v * u) + spans[b + 2] * (3 * v * u * u) + spans[b + 3] * (u * u * u);
    }

    Vector3 BezierDerivative(int span, float u)
    {
        var b = span * 4;
        var v = 1 - u;
        return (spans[b + 1] - spans[b]) * (3 * v * v)
            + (spans[b + 2] - spans[b + 1]) * (6 * v * u)
            + (spans[b + 3] - spans[b + 2]) * (3 * u * u);
    }

    // Where handles collapse onto a knot the derivative vanishes there; the chord still gives the direction.
    Vector3 FallbackTangent(float t)
    {
        if (!Prepare(out _))
            return Vector3.Zero;
        var i = Locate(t, out _);
        return Vectors.NormalizeSafe(spans[i * 4 + 3] - spans[i * 4]);
    }

    void Rebuild()
    {
        dirty = false;
        spanCount = SpanCount;
        if (spans.Length < spanCount * 4)
            spans = new Vector3[spanCount * 4];
        for (var i = 0; i < spanCount; i++)
        {
            var p1 = Knot(i);
            var p2 = Knot(i + 1);
            Vector3 h1,
                h2;
            if (kind == SplineKind.CatmullRom)
                CatmullRomHandles(Knot(i - 1), p1, p2, Knot(i + 2), out h1, out h2);
            else
            {
                h1 = p1 + AutoHandle(i, +1);
                h2 = p2 + AutoHandle(i + 1, -1);
            }
            var b = i * 4;
            spans[b] = p1;
            spans[b + 1] = h1;
            spans[b + 2] = h2;
            spans[b + 3] = p2;
        }
        RebuildArcTable();
    }

    // Knot i with wrapping when closed; past an open end, the end mirrored through its neighbour.
    Vector3 Knot(int i)
    {
        var n = points.Count;
        if (closed)
            return points[MathX.Mod(i, n)];
        if (i < 0)
            return 2 * points[0] - points[1];
        if (i >= n)
            return 2 * points[n - 1] - points[n - 2];
        return points[i];
    }

    // Handle offset of knot i toward the next knot (side +1) or the previous one (side -1).
    Vector3 AutoHandle(int i, int side)
    {
        var n = points.Count;
        var p = Knot(i);
        var prevExists = closed || i > 0;
        var nextExists = closed || i < n - 1;
        var neighbour = Knot(i + side);
        var reach = Vector3.Distance(p, neighbour) / 3f;
        Vector3 direction;
        if (prevExists && nextExists)
            direction = Vectors.NormalizeSafe(Knot(i + 1) - Knot(i - 1)) * side;
        else
            direction = Vectors.NormalizeSafe(neighbour - p);
        return direction * reach;
    }

    // Centripetal (alpha 0.5) Catmull-Rom tangents for span p1-p2, written as Bezier handles.
    static void CatmullRomHandles(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, out Vector3 h1, out Vector3 h2)
    {
        const float tiny = 1e-4f;
        var d1 = MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), tiny);
        var d2 = MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), tiny);
        var d3 = MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), tiny);
        var m1 = ((p1 - p0) / d1 - (p2 - p0) / (d1 + d2) + (p2 - p1) / d2) * d2;
        var m2 = ((p2 - p1) / d2 - (p3 - p1) / (d2 + d3) + (p3 - p2) / d3) * d2;
        h1 = p1 + m1 / 3f;
        h2 = p2 - m2 / 3f;
    }
}
