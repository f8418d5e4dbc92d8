using System.Numerics;

namespace Tellimo.Engine.Maths;

// Arc length: a table of (t, distance, position) samples, so that distance queries are a binary search and a lerp.
public sealed partial class Spline3
{
    float[] tableT = [];
    float[] tableD = [];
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
        int lo = 0, hi = tableCount - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (tableD[mid] <= distance)
                lo = mid;
            else
                hi = mid;
        }
        var span = tableD[hi] - tableD[lo];
        var f = span > 0 ? (distance - tableD[lo]) / span : 0;
        return tableT[lo] + (tableT[hi] - tableT[lo]) * f;
    }

    /// <summary>The distance from the start to global <paramref name="t"/>.</summary>
    public float TToDistance(float t)
    {
        if (!Prepare(out _))
            return 0;
        t = closed ? MathX.Repeat(t, 1f) : MathX.Clamp01(t);
        var x = t * (tableCount - 1);
        var i = Math.Min((int)x, tableCount - 2);
        return tableD[i] + (tableD[i + 1] - tableD[i]) * (x - i);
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
            tableP = new Vector3[tableCount];
        }
        var previous = spans[0];
        var total = 0f;
        for (var i = 0; i < tableCount; i++)
        {
            var span = Math.Min(i / samplesPerSpan, spanCount - 1);
            var u = (float)(i - span * samplesPerSpan) / samplesPerSpan;
            var p = Bezier(span, u);
            total += Vector3.Distance(previous, p);
            previous = p;
            tableT[i] = (float)i / (tableCount - 1);
            tableD[i] = total;
            tableP[i] = p;
        }
    }
}
