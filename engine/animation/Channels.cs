using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Animation;

/// <summary>Something a clip animates over time; keyed channels can share their key times with others.</summary>
internal abstract class Channel
{
    /// <summary>Swaps this channel's key times for an equal set already in <paramref name="seen"/>, or adds them.</summary>
    public virtual void ShareKeys(List<KeyTimes> seen) { }
}

/// <summary>A bone's position or scale over a clip's time; an unset part keeps the bone's rest value.</summary>
internal abstract class Vector3Channel : Channel
{
    public Vector3 Sample(float time, Vector3 rest)
    {
        var spans = default(SpanCache);
        return Sample(time, rest, ref spans);
    }

    /// <summary>The value at <paramref name="time"/>, reusing the span in <paramref name="spans"/> when it was found in the same key times.</summary>
    public abstract Vector3 Sample(float time, Vector3 rest, ref SpanCache spans);
}

/// <summary>A bone's rotation over a clip's time.</summary>
internal abstract class RotationChannel : Channel
{
    public Quaternion Sample(float time, Quaternion rest)
    {
        var spans = default(SpanCache);
        return Sample(time, rest, ref spans);
    }

    public abstract Quaternion Sample(float time, Quaternion rest, ref SpanCache spans);
}

/// <summary>
/// The span found last while sampling a clip at one time. A baked clip keys every channel at the same frames, so
/// with shared key times the whole clip searches once.
/// </summary>
internal struct SpanCache
{
    KeyTimes? keys;
    int index;
    float progress;

    public int Find(KeyTimes times, float time, out float eased)
    {
        if (!ReferenceEquals(times, keys))
        {
            keys = times;
            index = times.Find(time, out progress);
        }
        eased = progress;
        return index;
    }
}

/// <summary>
/// The sorted times of a channel's keys, with the ease of each span (by the key it arrives at). Evenly spaced keys,
/// as baked motion has, find their span by arithmetic instead of a search.
/// </summary>
internal sealed class KeyTimes
{
    readonly float[] times;
    readonly Ease[] eases;
    readonly bool allLinear;
    readonly float first,
        inverseStep;

    /// <summary>An equal set from <paramref name="seen"/> in place of <paramref name="keys"/>, or <paramref name="keys"/> newly added.</summary>
    public static KeyTimes Share(KeyTimes keys, List<KeyTimes> seen)
    {
        foreach (var other in seen)
            if (other.times.AsSpan().SequenceEqual(keys.times) && other.eases.AsSpan().SequenceEqual(keys.eases))
                return other;
        seen.Add(keys);
        return keys;
    }

    public KeyTimes(float[] times, Ease[] eases)
    {
        this.times = times;
        this.eases = eases;
        allLinear = eases.All(e => e == Ease.Linear);
        first = times[0];
        var n = times.Length;
        if (n > 2)
        {
            var step = (times[n - 1] - first) / (n - 1);
            var even = step > 0;
            for (var i = 1; i < n - 1 && even; i++)
                even = MathF.Abs(times[i] - (first + step * i)) <= step * 1e-3f;
            inverseStep = even ? 1 / step : 0;
        }
    }

    /// <summary>The left key of the span holding <paramref name="time"/> and the eased progress through it; before
    /// the first or after the last key, that end key with progress 0.</summary>
    public int Find(float time, out float progress)
    {
        progress = 0;
        var n = times.Length;
        if (n == 1 || time <= first)
            return 0;
        if (time >= times[n - 1])
            return n - 1;
        int lo;
        if (inverseStep > 0)
        {
            lo = Math.Min((int)((time - first) * inverseStep), n - 2);
            // Rounding can land one span off near a key.
            if (times[lo] > time)
                lo--;
            else if (times[lo + 1] <= time)
                lo++;
        }
        else
        {
            lo = 0;
            var hi = n - 1;
            while (hi - lo > 1)
            {
                var mid = (lo + hi) >> 1;
                if (times[mid] <= time)
                    lo = mid;
                else
                    hi = mid;
            }
        }
        var t = (time - times[lo]) / (times[lo + 1] - times[lo]);
        progress = allLinear ? t : Easing.Evaluate(eases[lo + 1], t);
        return lo;
    }
}

/// <summary>Keys of vectors, straight lines between them, each span shaped by the ease of the key it arrives at.</summary>
internal sealed class Vector3Keys(float[] times, Vector3[] values, Ease[] eases) : Vector3Channel
{
    KeyTimes keys = new(times, eases);

    public override void ShareKeys(List<KeyTimes> seen) => keys = KeyTimes.Share(keys, seen);

    public override Vector3 Sample(float time, Vector3 rest, ref SpanCache spans)
    {
        var i = spans.Find(keys, time, out var p);
        return p == 0 ? values[i] : Vector3.Lerp(values[i], values[i + 1], p);
    }
}

/// <summary>Three float curves; a missing one keeps the rest value of its axis.</summary>
internal sealed class Vector3Curves(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z) : Vector3Channel
{
    public override Vector3 Sample(float time, Vector3 rest, ref SpanCache spans) =>
        new(x?.Evaluate(time) ?? rest.X, y?.Evaluate(time) ?? rest.Y, z?.Evaluate(time) ?? rest.Z);
}

/// <summary>Keys of rotations, spherical interpolation between them, each span shaped by its arriving key's ease.</summary>
internal sealed class RotationKeys : RotationChannel
{
    KeyTimes keys;
    readonly Quaternion[] values;

    // Per span, whether its two keys are the same rotation, and what interpolating between them gives then. A
    // baked hold (an arm kept still through a walk) is such a span throughout, and costs a normalisation a sample.
    readonly bool[]? held;
    readonly Quaternion[]? heldValues;

    public RotationKeys(float[] times, Quaternion[] values, Ease[] eases)
    {
        keys = new KeyTimes(times, eases);
        this.values = values;
        // Each key on the same side as the one before, so that every span turns the short way.
        for (var i = 1; i < values.Length; i++)
            if (Quaternion.Dot(values[i - 1], values[i]) < 0)
                values[i] = Quaternion.Negate(values[i]);
        for (var i = 0; i + 1 < values.Length; i++)
        {
            if (!SameBits(values[i], values[i + 1]) || !(Quaternion.Dot(values[i], values[i]) > 0.99f))
                continue;
            held ??= new bool[values.Length - 1];
            heldValues ??= new Quaternion[values.Length - 1];
            held[i] = true;
            // The straight line between equal keys is the same for every progress above 0: one normalisation.
            heldValues[i] = Blend.Slerp(values[i], values[i + 1], 0.5f);
        }
    }

    static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    public override void ShareKeys(List<KeyTimes> seen) => keys = KeyTimes.Share(keys, seen);

    public override Quaternion Sample(float time, Quaternion rest, ref SpanCache spans)
    {
        var i = spans.Find(keys, time, out var p);
        if (p == 0)
            return values[i];
        // Only a finite positive progress gives the held value exactly (a negative one keeps the signs of zeros).
        if (held is not null && held[i] && p > 0 && p < float.PositiveInfinity)
            return heldValues![i];
        return Blend.Slerp(values[i], values[i + 1], p);
    }
}

/// <summary>Three float curves of Euler degrees (applied Z, X, Y); a missing one counts as 0.</summary>
internal sealed class EulerCurves(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z) : RotationChannel
{
    public override Quaternion Sample(float time, Quaternion rest, ref SpanCache spans) =>
        Rotations.FromEuler(x?.Evaluate(time) ?? 0, y?.Evaluate(time) ?? 0, z?.Evaluate(time) ?? 0);
}

/// <summary>The interpolations the animation code shares.</summary>
internal static class Blend
{
    /// <summary>Spherical interpolation of keys already on one side. Keys less than about 16° apart take the cheaper
    /// normalised straight line, which differs from the arc by under 0.05° there.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        var dot = Quaternion.Dot(a, b);
        if (dot > 0.99f)
            return Quaternion.Normalize(
                new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t)
            );
        var angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        var sin = MathF.Sin(angle);
        var wa = MathF.Sin((1 - t) * angle) / sin;
        var wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(new Quaternion(a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }

    /// <summary>From <paramref name="a"/> towards <paramref name="b"/> the short way, normalised.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        if (Quaternion.Dot(a, b) < 0)
            b = Quaternion.Negate(b);
        return Quaternion.Normalize(
            new Quaternion(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t, a.W + (b.W - a.W) * t)
        );
    }
}
