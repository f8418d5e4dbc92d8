using System.Numerics;
using System.Runtime.InteropServices;

namespace Tellimo.Engine.Maths;

/// <summary>How a <see cref="Spline2"/> point bends the curve through it.</summary>
public enum TangentMode
{
    /// <summary>Sharp corner: the point's tangents are ignored and its spans leave it straight.</summary>
    Linear,

    /// <summary>Smooth: the left tangent mirrors the right (the helpers that set one set both).</summary>
    Continuous,

    /// <summary>Independent left and right tangents: a corner with curved sides.</summary>
    Broken,
}

/// <summary>
/// A point of a 2D shape spline. <see cref="LeftTangent"/> (toward the previous point) and <see cref="RightTangent"/>
/// (toward the next) are offsets RELATIVE to <see cref="Position"/>: the Bezier handles sit at Position + tangent.
/// </summary>
public readonly record struct Spline2Point(
    Vector2 Position,
    Vector2 LeftTangent,
    Vector2 RightTangent,
    TangentMode Mode = TangentMode.Continuous
)
{
    /// <summary>A sharp corner.</summary>
    public static Spline2Point Corner(Vector2 position) => new(position, Vector2.Zero, Vector2.Zero, TangentMode.Linear);

    /// <summary>A smooth point whose left tangent is the mirror of <paramref name="rightTangent"/>.</summary>
    public static Spline2Point Smooth(Vector2 position, Vector2 rightTangent) =>
        new(position, -rightTangent, rightTangent, TangentMode.Continuous);

    // Linear points contribute no handle.
    internal Vector2 InHandle => Mode == TangentMode.Linear ? Position : Position + LeftTangent;
    internal Vector2 OutHandle => Mode == TangentMode.Linear ? Position : Position + RightTangent;
}

/// <summary>
/// A 2D shape spline: cubic Bezier spans between points whose tangents are relative to them, open or closed. Used for
/// filled shapes (see <see cref="Triangulate"/>) and baked edge chains (see <see cref="Sample(int)"/>). Parameter t runs
/// 0..1 over the whole spline, each span taking an equal share.
/// </summary>
public sealed class Spline2
{
    readonly List<Spline2Point> points = [];

    public Spline2(bool closed = false) => Closed = closed;

    public bool Closed { get; set; }

    public int Count => points.Count;

    public IReadOnlyList<Spline2Point> Points => points;

    public Spline2Point this[int index]
    {
        get => points[index];
        set => points[index] = value;
    }

    /// <summary>Count - 1 spans when open, Count when closed (0 with fewer than two points).</summary>
    public int SpanCount =>
        points.Count < 2 ? 0
        : Closed ? points.Count
        : points.Count - 1;

    public void Add(Spline2Point point) => points.Add(point);

    /// <summary>Adds a point with tangents relative to it.</summary>
    public void Add(Vector2 position, Vector2 leftTangent, Vector2 rightTangent, TangentMode mode = TangentMode.Continuous) =>
        points.Add(new Spline2Point(position, leftTangent, rightTangent, mode));

    public void Insert(int index, Spline2Point point) => points.Insert(index, point);

    public void RemoveAt(int index) => points.RemoveAt(index);

    public void Clear() => points.Clear();

    public void SetPosition(int index, Vector2 position) => points[index] = points[index] with { Position = position };

    /// <summary>Sets both tangents of a point (relative to it).</summary>
    public void SetTangents(int index, Vector2 left, Vector2 right) =>
        points[index] = points[index] with { LeftTangent = left, RightTangent = right };

    public Vector2 Evaluate(float t)
    {
        if (SpanCount == 0)
            return points.Count > 0 ? points[0].Position : Vector2.Zero;
        var i = Locate(t, out var u);
        Controls(i, out var p0, out var p1, out var p2, out var p3);
        var v = 1 - u;
        return p0 * (v * v * v) + p1 * (3 * v * v * u) + p2 * (3 * v * u * u) + p3 * (u * u * u);
    }

    /// <summary>The unit direction of travel at <paramref name="t"/>.</summary>
    public Vector2 Tangent(float t)
    {
        if (SpanCount == 0)
            return Vector2.Zero;
        var i = Locate(t, out var u);
        Controls(i, out var p0, out var p1, out var p2, out var p3);
        var v = 1 - u;
        var d = (p1 - p0) * (3 * v * v) + (p2 - p1) * (6 * v * u) + (p3 - p2) * (3 * u * u);
        if (d.LengthSquared() < 1e-12f)
        {
            // A handle that sits on its point gives no derivative at that end: look along the next handle instead.
            d = u < 0.5f ? FirstNonZero(p1 - p0, p2 - p0, p3 - p0) : FirstNonZero(p3 - p2, p3 - p1, p3 - p0);
        }
        return Vectors.NormalizeSafe(d);
    }

    /// <summary>
    /// The unit normal on the right of the direction of travel, (tangent.Y, -tangent.X): it points out of a closed shape
    /// drawn counter-clockwise (Y up).
    /// </summary>
    public Vector2 Normal(float t)
    {
        var d = Tangent(t);
        return new Vector2(d.Y, -d.X);
    }

    /// <summary>
    /// The spline as a polyline: <paramref name="segmentsPerSpan"/> segments per curved span and one per straight span
    /// (a span whose handles both sit on its points). Open: includes the last point; closed: stops before repeating the first.
    /// </summary>
    public Vector2[] Sample(int segmentsPerSpan)
    {
        var list = new List<Vector2>();
        Sample(list, segmentsPerSpan);
        return [.. list];
    }

    /// <summary>Appends the polyline of <see cref="Sample(int)"/> to <paramref name="output"/> (after clearing it).</summary>
    public void Sample(List<Vector2> output, int segmentsPerSpan)
    {
        output.Clear();
        var spans = SpanCount;
        if (spans == 0)
        {
            if (points.Count == 1)
                output.Add(points[0].Position);
            return;
        }
        segmentsPerSpan = Math.Max(1, segmentsPerSpan);
        for (var i = 0; i < spans; i++)
        {
            Controls(i, out var p0, out var p1, out var p2, out var p3);
            var straight = p1 == p0 && p2 == p3;
            var segments = straight ? 1 : segmentsPerSpan;
            for (var s = 0; s < segments; s++)
            {
                var u = (float)s / segments;
                var v = 1 - u;
                output.Add(p0 * (v * v * v) + p1 * (3 * v * v * u) + p2 * (3 * v * u * u) + p3 * (u * u * u));
            }
        }
        if (!Closed)
            output.Add(points[^1].Position);
    }

    /// <summary>
    /// Fills a closed shape: samples the outline and ear-clips it. Writes the outline into <paramref name="vertices"/> and
    /// counter-clockwise triangles into <paramref name="indices"/> (both cleared first). False when the shape is open, has
    /// fewer than three distinct points, or crosses itself (then the triangles cover what could be clipped).
    /// </summary>
    public bool Triangulate(List<Vector2> vertices, List<int> indices, int segmentsPerSpan = 8)
    {
        indices.Clear();
        Sample(vertices, segmentsPerSpan);
        if (!Closed)
            return false;
        return Triangulation.EarClip(CollectionsMarshal.AsSpan(vertices), indices);
    }

    /// <summary>Signed area of the sampled closed outline: positive when counter-clockwise.</summary>
    public float Area(int segmentsPerSpan = 8) => Triangulation.SignedArea(Sample(segmentsPerSpan));

    static Vector2 FirstNonZero(Vector2 a, Vector2 b, Vector2 c) =>
        a.LengthSquared() > 1e-12f ? a
        : b.LengthSquared() > 1e-12f ? b
        : c;

    int Locate(float t, out float u)
    {
        var spans = SpanCount;
        t = Closed ? MathX.Repeat(t, 1f) : MathX.Clamp01(t);
        var x = t * spans;
        var i = Math.Min((int)x, spans - 1);
        u = x - i;
        return i;
    }

    void Controls(int span, out Vector2 p0, out Vector2 p1, out Vector2 p2, out Vector2 p3)
    {
        var a = points[span];
        var b = points[(span + 1) % points.Count];
        p0 = a.Position;
        p1 = a.OutHandle;
        p2 = b.InHandle;
        p3 = b.Position;
    }
}
