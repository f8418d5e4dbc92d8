namespace Tellimo.Engine.Maths;

/// <summary>One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// <summary>What a curve does before its first key or after its last.</summary>
public enum CurveWrap
{
    /// <summary>Holds the end key's value.</summary>
    Clamp,

    /// <summary>Starts over from the first key.</summary>
    Loop,

    /// <summary>Runs backwards, then forwards again.</summary>
    PingPong,
}

/// <summary>
/// A value over time through keyframes, cubic Hermite between neighbours (each span uses the left key's out-tangent and
/// the right key's in-tangent). An infinite tangent makes a step. A curve with no key gives 0; with one key, its value.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params ReadOnlySpan<Keyframe> keyframes)
    {
        foreach (var k in keyframes)
            AddKey(k);
    }

    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>The keys in time order.</summary>
    public IReadOnlyList<Keyframe> Keys => keys;

    public int Count => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>Time from the first key to the last (0 with fewer than two).</summary>
    public float Length => keys.Count < 2 ? 0 : keys[^1].Time - keys[0].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>An S-shape from (t0, v0) to (t1, v1) with flat ends.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>The same value from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>Inserts a key in time order and returns its index; a key at an existing time replaces it.</summary>
    public int AddKey(Keyframe key)
    {
        var i = 0;
        while (i < keys.Count && keys[i].Time < key.Time)
            i++;
        if (i < keys.Count && keys[i].Time == key.Time)
            keys[i] = key;
        else
            keys.Insert(i, key);
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at <paramref name="index"/>, keeping time order; returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        keys.RemoveAt(index);
        return AddKey(key);
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    public void Clear() => keys.Clear();

    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0)
            return 0;
        if (n == 1)
            return keys[0].Value;
        var first = keys[0];
        var last = keys[n - 1];
        var length = last.Time - first.Time;
        if (time < first.Time)
            time = Wrap(PreWrap, time, first.Time, length);
        else if (time > last.Time)
            time = Wrap(PostWrap, time, first.Time, length);
        if (time <= first.Time)
            return first.Value;
        if (time >= last.Time)
            return last.Value;
        // Binary search for the span [lo, lo + 1] holding time.
        int lo = 0,
            hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    static float Wrap(CurveWrap mode, float time, float start, float length) =>
        length <= 0
            ? start
            : mode switch
            {
                CurveWrap.Loop => start + MathX.Repeat(time - start, length),
                CurveWrap.PingPong => start + MathX.PingPong(time - start, length),
                _ => time,
            };

    static float Hermite(Keyframe a, Keyframe b, float time)
    {
        var dt = b.Time - a.Time;
        if (dt <= 0)
            return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
            return a.Value;
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = 2 * t3 - 3 * t2 + 1;
        var h10 = t3 - 2 * t2 + t;
        var h01 = -2 * t3 + 3 * t2;
        var h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}
