using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>The whole state of an <see cref="Rng"/>: save it and set it back to replay the same draws.</summary>
public readonly record struct RngState(uint S0, uint S1, uint S2, uint S3);

/// <summary>
/// A seedable pseudo-random generator whose sequence is fixed by its seed alone: the same in every process, build
/// and platform. The core is xoshiro128** (four 32-bit words), seeded by expanding the 32-bit seed with SplitMix64.
/// Floats come from integer arithmetic and portable trigonometry only, so peers that share a seed draw bit-identical
/// numbers. Every method makes a fixed number of draws (listed on each), whatever its arguments, so the position in the
/// sequence never depends on data.
/// </summary>
public sealed class Rng
{
    uint s0,
        s1,
        s2,
        s3;

    public Rng(int seed) => InitState(seed);

    public Rng(RngState state) => State = state;

    /// <summary>Restarts the sequence of <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        var x = (ulong)(uint)seed;
        var a = SplitMix64(ref x);
        var b = SplitMix64(ref x);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
            s3 = 1;
    }

    /// <summary>The current state; setting an all-zero state (which would repeat zeros for ever) stores 1 in the last word.</summary>
    public RngState State
    {
        get => new(s0, s1, s2, s3);
        set
        {
            (s0, s1, s2, s3) = (value.S0, value.S1, value.S2, value.S3);
            if ((s0 | s1 | s2 | s3) == 0)
                s3 = 1;
        }
    }

    /// <summary>32 random bits. One draw.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included, in steps of 1/16777215. One draw.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>A double in [0, 1), 53 bits. Two draws.</summary>
    public double NextDouble()
    {
        var hi = (ulong)NextUInt() >> 5;
        var lo = (ulong)NextUInt() >> 6;
        return ((hi << 26) | lo) * (1.0 / (1UL << 53));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included (either order). One draw.</summary>
    public float Range(float min, float max)
    {
        var v = min + (max - min) * Value;
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }

    /// <summary>
    /// An integer from <paramref name="min"/> up to but never including <paramref name="maxExclusive"/>; <paramref name="min"/>
    /// when the range is empty. One draw, also for an empty range.
    /// </summary>
    public int Range(int min, int maxExclusive)
    {
        var bits = NextUInt();
        if (maxExclusive <= min)
            return min;
        var span = (uint)(maxExclusive - min);
        // Multiply-shift keeps one draw per call; its bias is below span / 2^32, far under anything a game can see.
        return (int)((uint)min + (uint)(((ulong)bits * span) >> 32));
    }

    /// <summary>A point on the unit circle at a uniform angle. One draw.</summary>
    public Vector2 OnUnitCircle
    {
        get
        {
            var (s, c) = PortableMath.SinCosTurns(Value);
            return new Vector2((float)c, (float)s);
        }
    }

    /// <summary>A point uniform over the unit disc: a radius draw, then an angle draw. Two draws.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            var r = Math.Sqrt(Value);
            var (s, c) = PortableMath.SinCosTurns(Value);
            return new Vector2((float)(r * c), (float)(r * s));
        }
    }

    /// <summary>A point uniform over the unit sphere's surface: height, then angle. Two draws.</summary>
    public Vector3 OnUnitSphere => ToVector(OnSphere());

    /// <summary>A point uniform inside the unit ball: a direction as <see cref="OnUnitSphere"/>, then a radius. Three draws.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var d = OnSphere();
            var r = PortableMath.Cbrt(Value);
            return ToVector((d.x * r, d.y * r, d.z * r));
        }
    }

    /// <summary>A rotation uniform over all orientations. Three draws.</summary>
    public Quaternion Rotation
    {
        get
        {
            double u1 = Value,
                u2 = Value,
                u3 = Value;
            var a = Math.Sqrt(1 - u1);
            var b = Math.Sqrt(u1);
            var (s2, c2) = PortableMath.SinCosTurns(u2);
            var (s3, c3) = PortableMath.SinCosTurns(u3);
            return Quaternion.Normalize(new Quaternion((float)(a * s2), (float)(a * c2), (float)(b * s3), (float)(b * c3)));
        }
    }

    /// <summary>A colour from uniform hue, saturation, value and alpha ranges (each 0..1). Four draws, in that order.</summary>
    public Color ColorHsv(
        float hueMin = 0,
        float hueMax = 1,
        float saturationMin = 0,
        float saturationMax = 1,
        float valueMin = 0,
        float valueMax = 1,
        float alphaMin = 1,
        float alphaMax = 1
    )
    {
        var h = Range(hueMin, hueMax);
        var s = Range(saturationMin, saturationMax);
        var v = Range(valueMin, valueMax);
        var a = Range(alphaMin, alphaMax);
        return Color.FromHsv(h, s, v, a);
    }

    (double x, double y, double z) OnSphere()
    {
        var z = 2.0 * Value - 1;
        var r = Math.Sqrt(Math.Max(0, 1 - z * z));
        var (s, c) = PortableMath.SinCosTurns(Value);
        return (r * c, r * s, z);
    }

    static Vector3 ToVector((double x, double y, double z) v) => new((float)v.x, (float)v.y, (float)v.z);

    static ulong SplitMix64(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
