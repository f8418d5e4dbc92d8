using System.Numerics;

namespace Tellimo.Engine.Maths;

// Arc length: a table of (t, distance, speed, position) samples. Speed (per unit of t) can jump at a knot, where the
// spans' handles differ in length, so each sample keeps the speed leaving it and the speed arriving at it. Distances between samples are integrated by Simpson's
// rule from the speed, and inside a sample distance is a cubic in t through both ends' distances and speeds, so a query
// is a binary search and a few Newton steps: at the default 32 samples a span, within about 0.01 % of the true distance
// on smooth stretches and 0.3 % through hairpin turns.
public sealed partial class Spline3
{
    float[] tableT = [];
    float[] tableD = [];
    float[] tableS = [];
    float[] tableSIn = [];
    Vector3[] tableP = [];
    int tableCount;

    /// <summary>Length along the curve (0 with fewer than two knots).</summary>
    public float Length
    {
        get
        {
            Prepare(out _);
            return tableCount > 0 ? tableD[tableCount - 1] : 0;
        }
    }

    /// <summary>The position <paramref name="distance"/> along the curve from its start (wraps when closed, clamps when open).</summary>
    public Vector3 EvaluateAtDistance(float distance) => Evaluate(DistanceToT(distance));

    /// <summary>The global t that lies <paramref name="distance"/> along the curve.</summary>
    public float DistanceToT(float distance)
    {
        if (!Prepare(out _))
            return 0;
        var length = tableD[tableCount - 1];
        if (length <= 0)
            return 0;
        distance = closed ? MathX.Repeat(distance, length) : Math.Clamp(distance, 0, length);
        int lo = 0,
            hi = tableCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (tableD[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }
        return InsideSample(lo, distance - tableD[lo]);
    }

    /// <summary>The distance from the start to global <paramref name="t"/>.</summary>
    public float TToDistance(float t)
    {
        if (!Prepare(out _))
            return 0;
        t = closed ? MathX.Repeat(t, 1f) : MathX.Clamp01(t);
        var x = t * (tableCount - 1);
        var i = Math.Min((int)x, tableCount - 2);
        return tableD[i] + SampleDistance(i, x - i, out _);
    }

    // Distance from sample i to fraction u of the way to sample i + 1 (and its rate per unit u), as the Hermite cubic
    // through both ends' distances and speeds.
    float SampleDistance(int i, float u, out float rate)
    {
        var h = tableT[i + 1] - tableT[i];
        var m0 = tableS[i] * h;
        var m1 = tableSIn[i + 1] * h;
        var dd = tableD[i + 1] - tableD[i];
        float u2 = u * u,
            u3 = u2 * u;
        rate = (3 * u2 - 4 * u + 1) * m0 + (6 * u - 6 * u2) * dd + (3 * u2 - 2 * u) * m1;
        return (u3 - 2 * u2 + u) * m0 + (3 * u2 - 2 * u3) * dd + (u3 - u2) * m1;
    }

    // The global t that lies <paramref name="target"/> past sample i.
    float InsideSample(int i, float target)
    {
        var dd = tableD[i + 1] - tableD[i];
        if (dd <= 0)
            return tableT[i];
        var u = Math.Clamp(target / dd, 0, 1);
        for (var k = 0; k < 4; k++)
        {
            var f = SampleDistance(i, u, out var rate) - target;
            if (rate <= 1e-9f)
                break;
            u = Math.Clamp(u - f / rate, 0, 1);
        }
        return tableT[i] + (tableT[i + 1] - tableT[i]) * u;
    }

    /// <summary>The global t of the curve point nearest to <paramref name="point"/>.</summary>
    public float ClosestT(Vector3 point)
    {
        if (!Prepare(out _))
            return 0;
        var best = 0;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < tableCount; i++)
        {
            var sq = Vector3.DistanceSquared(tableP[i], point);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
            }
        }
        // Refine between the neighbouring samples; the curve is close to straight at this scale, so the distance is unimodal.
        var step = 1f / (tableCount - 1);
        var lo = tableT[best] - step;
        var hi = tableT[best] + step;
        if (!closed)
        {
            lo = MathF.Max(0, lo);
            hi = MathF.Min(1, hi);
        }
        for (var k = 0; k < 30; k++)
        {
            var a = lo + (hi - lo) / 3;
            var b = hi - (hi - lo) / 3;
            if (Vector3.DistanceSquared(Evaluate(a), point) <= Vector3.DistanceSquared(Evaluate(b), point))
                hi = b;
            else
                lo = a;
        }
        var t = (lo + hi) / 2;
        return closed ? MathX.Repeat(t, 1f) : MathX.Clamp01(t);
    }

    /// <summary>The curve point nearest to <paramref name="point"/>.</summary>
    public Vector3 ClosestPoint(Vector3 point) => Evaluate(ClosestT(point));

    void RebuildArcTable()
    {
        if (spanCount == 0)
        {
            tableCount = 0;
            return;
        }
        tableCount = spanCount * samplesPerSpan + 1;
        if (tableT.Length < tableCount)
        {
            tableT = new float[tableCount];
            tableD = new float[tableCount];
            tableS = new float[tableCount];
            tableSIn = new float[tableCount];
            tableP = new Vector3[tableCount];
        }
        var h = 1f / (tableCount - 1);
        tableD[0] = 0;
        for (var i = 0; i < tableCount; i++)
        {
            tableT[i] = i * h;
            if (i < tableCount - 1)
                tableP[i] = Sample(i, 0, out tableS[i]);
            if (i == 0)
                continue;
            var end = Sample(i - 1, 1, out tableSIn[i]);
            Sample(i - 1, 0.5f, out var mid);
            tableD[i] = tableD[i - 1] + h / 6 * (tableS[i - 1] + 4 * mid + tableSIn[i]);
            if (i == tableCount - 1)
            {
                tableP[i] = end;
                tableS[i] = tableSIn[i];
            }
        }
    }

    // Position and speed (per unit of global t) at fraction f (0..1) of the interval after sample i, within that interval's span.
    Vector3 Sample(int i, float f, out float speed)
    {
        var span = Math.Min(i / samplesPerSpan, spanCount - 1);
        var u = (i - span * samplesPerSpan + f) / samplesPerSpan;
        speed = BezierDerivative(span, u).Length() * spanCount;
        return Bezier(span, u);
    }
}
