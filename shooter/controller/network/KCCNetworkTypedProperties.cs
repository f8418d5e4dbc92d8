/*
 * Provides ready-made properties for single values, arrays, vectors and rotations, so that a
 * feature can add networked state by supplying a getter and a setter. Write encodes what the
 * getter returns, Read decodes into the setter, and Interpolate decodes both snapshots and sets
 * the blend, without storing anything itself. Read and Write get a span that starts at the
 * property's first word, while Interpolate gets whole buffers and must add info.Offset.
 * Float-based types pass every component through KCCNetworkQuantizer. Peers must agree on
 * accuracy, array length and component order, since none of these is sent.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tellimo.Shooter.Controller;

// Typed values appended to the controller's words: each decodes its words to the setter, encodes the getter's
// value, and blends two snapshots with the caller's function or its default.

/// <summary>Raw floats (accuracy 0) or integers counting steps of the accuracy, rounded half away from zero.</summary>
public readonly struct KCCNetworkQuantizer
{
    /// <summary>
    /// Zero in both factors marks raw mode, so a default-constructed quantizer also passes floats
    /// through bit for bit.
    /// </summary>
    readonly float _readFactor;
    readonly float _writeFactor;

    public KCCNetworkQuantizer(float accuracy)
    {
        // A negative accuracy is treated like 0: both factors become 0 and values travel raw.
        _readFactor = MathF.Max(accuracy, 0);
        _writeFactor = accuracy > 0 ? 1 / accuracy : 0;
    }

    public int Encode(float value)
    {
        // Raw mode keeps the exact bits, at the same cost of one word.
        if (_writeFactor == 0)
            return BitConverter.SingleToInt32Bits(value);
        var scaled = value * _writeFactor;
        // The cast cuts toward zero, so half a step is added away from zero first. With accuracy
        // 0.25, 1.3 scales to 5.2, becomes 5.7 and is sent as 5, which decodes to 1.25; -1.3 gives
        // -5 and -1.25. The step count must fit in an int, which at accuracy 0.001 limits values
        // to about 2.1 million either way.
        return (int)(scaled + (value >= 0 ? 0.5f : -0.5f));
    }

    public float Decode(int word) => _readFactor == 0 ? BitConverter.Int32BitsToSingle(word) : word * _readFactor;
}

public sealed class KCCNetworkBool<TContext>(
    TContext context,
    Action<TContext, bool> set,
    Func<TContext, bool> get,
    Func<TContext, float, bool, bool, bool>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 1)
    where TContext : class
{
    /// <summary>
    /// Any nonzero word counts as true, though Write stores only 0 or 1.
    /// </summary>
    public override void Read(Span<int> words) => set(Context, words[0] != 0);

    public override void Write(Span<int> words) => words[0] = get(Context) ? 1 : 0;

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // The fallback cannot blend, so it switches at the middle: alpha 0.49 gives the earlier
        // value, 0.5 the later. A caller's function receives alpha as it came, unclamped.
        var from = info.FromBuffer[info.Offset] != 0;
        var to = info.ToBuffer[info.Offset] != 0;
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? (info.Alpha < 0.5f ? from : to));
    }
}

public sealed class KCCNetworkInt<TContext>(
    TContext context,
    Action<TContext, int> set,
    Func<TContext, int> get,
    Func<TContext, float, int, int, int>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 1)
    where TContext : class
{
    public override void Read(Span<int> words) => set(Context, words[0]);

    public override void Write(Span<int> words) => words[0] = get(Context);

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // The default blend drops the fraction toward zero: from 0 to 10 at alpha 0.37 gives 3,
        // and from 0 to -10 gives -3. The later value is therefore reached only at the end of the
        // span.
        var from = info.FromBuffer[info.Offset];
        var to = info.ToBuffer[info.Offset];
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? (int)(from + (to - from) * Math.Clamp(info.Alpha, 0f, 1f)));
    }
}

public sealed class KCCNetworkEnum<TContext, TEnum>(
    TContext context,
    Action<TContext, TEnum> set,
    Func<TContext, TEnum> get,
    Func<TContext, float, TEnum, TEnum, TEnum>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 1)
    where TContext : class
    where TEnum : unmanaged, Enum
{
    /// <summary>Both ways through the 32-bit underlying value, without range checks.</summary>
    public static class EnumConvertor
    {
        /// <summary>
        /// A 4-byte enum is reinterpreted bit for bit, so a uint-based value above int.MaxValue
        /// travels as a negative number and returns intact. Other sizes are converted by value, and
        /// Convert.ToInt32 throws if a 64-bit value does not fit.
        /// </summary>
        public static int ToInt(TEnum value) => Unsafe.SizeOf<TEnum>() == 4 ? Unsafe.As<TEnum, int>(ref value) : Convert.ToInt32(value);

        /// <summary>
        /// For enums narrower than 4 bytes the excess bits are dropped: 300 read into a byte-based
        /// enum becomes 44.
        /// </summary>
        public static TEnum ToEnum(int value) =>
            Unsafe.SizeOf<TEnum>() == 4 ? Unsafe.As<int, TEnum>(ref value) : (TEnum)Enum.ToObject(typeof(TEnum), value);
    }

    public override void Read(Span<int> words) => set(Context, EnumConvertor.ToEnum(words[0]));

    public override void Write(Span<int> words) => words[0] = EnumConvertor.ToInt(get(Context));

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // Numbers between two enum members may have no meaning, so the default picks one of the
        // ends, switching at alpha 0.5.
        var from = EnumConvertor.ToEnum(info.FromBuffer[info.Offset]);
        var to = EnumConvertor.ToEnum(info.ToBuffer[info.Offset]);
        set(
            Context,
            interpolate is not null ? interpolate(Context, info.Alpha, from, to)
                : info.Alpha < 0.5f ? from
                : to
        );
    }
}

public sealed class KCCNetworkFloat<TContext>(
    TContext context,
    float accuracy,
    Action<TContext, float> set,
    Func<TContext, float> get,
    Func<TContext, float, float, float, float>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 1)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    public override void Read(Span<int> words) => set(Context, _q.Decode(words[0]));

    public override void Write(Span<int> words) => words[0] = _q.Encode(get(Context));

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // Blending works on decoded values, so the result can fall between two quantisation steps.
        // The ?? operator binds more loosely than +, which makes the whole sum the fallback.
        var from = _q.Decode(info.FromBuffer[info.Offset]);
        var to = _q.Decode(info.ToBuffer[info.Offset]);
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? from + (to - from) * Math.Clamp(info.Alpha, 0f, 1f));
    }
}

/// <summary>A float on a circular range such as an angle: clamped before writing and blended the shorter way.</summary>
public sealed class KCCNetworkFloatRange<TContext>(
    TContext context,
    float min,
    float max,
    float accuracy,
    Action<TContext, float> set,
    Func<TContext, float> get,
    Func<TContext, float, float, float, float>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 1)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    public override void Read(Span<int> words) => set(Context, _q.Decode(words[0]));

    /// <summary>
    /// Math.Clamp throws if min is greater than max. Clamping comes before rounding, and Read does
    /// not clamp again.
    /// </summary>
    public override void Write(Span<int> words) => words[0] = _q.Encode(Math.Clamp(get(Context), min, max));

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // For a range of -180 to 180, going from 170 to -170 covers 20 degrees across the seam
        // rather than 340 back through 0.
        var from = _q.Decode(info.FromBuffer[info.Offset]);
        var to = _q.Decode(info.ToBuffer[info.Offset]);
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? KCCUtility.InterpolateRange(from, to, min, max, info.Alpha));
    }
}

/// <summary>
/// Each element takes one word, so WordCount doubles as the element count. Getter and setter are
/// called once per index, in ascending order, and a count of 0 makes every loop empty.
/// </summary>
public sealed class KCCNetworkFloatArray<TContext>(
    TContext context,
    int count,
    float accuracy,
    Action<TContext, int, float> set,
    Func<TContext, int, float> get,
    Func<TContext, int, float, float, float, float>? interpolate = null
) : KCCNetworkProperty<TContext>(context, count)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    public override void Read(Span<int> words)
    {
        for (var i = 0; i < WordCount; i++)
            set(Context, i, _q.Decode(words[i]));
    }

    public override void Write(Span<int> words)
    {
        for (var i = 0; i < WordCount; i++)
            words[i] = _q.Encode(get(Context, i));
    }

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // Clamped once for the default blend only; a caller's function gets the raw info.Alpha
        // along with the index.
        var a = Math.Clamp(info.Alpha, 0f, 1f);
        for (var i = 0; i < WordCount; i++)
        {
            var from = _q.Decode(info.FromBuffer[info.Offset + i]);
            var to = _q.Decode(info.ToBuffer[info.Offset + i]);
            set(Context, i, interpolate?.Invoke(Context, i, info.Alpha, from, to) ?? from + (to - from) * a);
        }
    }
}

public sealed class KCCNetworkVector2<TContext>(
    TContext context,
    float accuracy,
    Action<TContext, Vector2> set,
    Func<TContext, Vector2> get,
    Func<TContext, float, Vector2, Vector2, Vector2>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 2)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    /// <summary>
    /// Shared by Read and Interpolate, so both use the component order that Write lays down.
    /// </summary>
    Vector2 Decode(ReadOnlySpan<int> w) => new(_q.Decode(w[0]), _q.Decode(w[1]));

    public override void Read(Span<int> words) => set(Context, Decode(words));

    public override void Write(Span<int> words)
    {
        var v = get(Context);
        words[0] = _q.Encode(v.X);
        words[1] = _q.Encode(v.Y);
    }

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // The slice moves the property's first word to index 0, where Decode expects it.
        var from = Decode(info.FromBuffer.Words[info.Offset..]);
        var to = Decode(info.ToBuffer.Words[info.Offset..]);
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? Vector2.Lerp(from, to, Math.Clamp(info.Alpha, 0f, 1f)));
    }
}

public sealed class KCCNetworkVector3<TContext>(
    TContext context,
    float accuracy,
    Action<TContext, Vector3> set,
    Func<TContext, Vector3> get,
    Func<TContext, float, Vector3, Vector3, Vector3>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 3)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    /// <summary>
    /// Each axis is rounded on its own, so with accuracy 0.01 a decoded point can be off by about
    /// 0.005 per axis.
    /// </summary>
    Vector3 Decode(ReadOnlySpan<int> w) => new(_q.Decode(w[0]), _q.Decode(w[1]), _q.Decode(w[2]));

    public override void Read(Span<int> words) => set(Context, Decode(words));

    public override void Write(Span<int> words)
    {
        var v = get(Context);
        words[0] = _q.Encode(v.X);
        words[1] = _q.Encode(v.Y);
        words[2] = _q.Encode(v.Z);
    }

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // Vector3.Lerp does not limit its amount, so the clamp is what keeps the default from
        // running past the later snapshot.
        var from = Decode(info.FromBuffer.Words[info.Offset..]);
        var to = Decode(info.ToBuffer.Words[info.Offset..]);
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? Vector3.Lerp(from, to, Math.Clamp(info.Alpha, 0f, 1f)));
    }
}

public sealed class KCCNetworkVector4<TContext>(
    TContext context,
    float accuracy,
    Action<TContext, Vector4> set,
    Func<TContext, Vector4> get,
    Func<TContext, float, Vector4, Vector4, Vector4>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 4)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    /// <summary>
    /// The order X, Y, Z, W must match Write, or components would change places on the receiver.
    /// </summary>
    Vector4 Decode(ReadOnlySpan<int> w) => new(_q.Decode(w[0]), _q.Decode(w[1]), _q.Decode(w[2]), _q.Decode(w[3]));

    public override void Read(Span<int> words) => set(Context, Decode(words));

    public override void Write(Span<int> words)
    {
        var v = get(Context);
        words[0] = _q.Encode(v.X);
        words[1] = _q.Encode(v.Y);
        words[2] = _q.Encode(v.Z);
        words[3] = _q.Encode(v.W);
    }

    public override void Interpolate(KCCInterpolationInfo info)
    {
        var from = Decode(info.FromBuffer.Words[info.Offset..]);
        var to = Decode(info.ToBuffer.Words[info.Offset..]);
        set(Context, interpolate?.Invoke(Context, info.Alpha, from, to) ?? Vector4.Lerp(from, to, Math.Clamp(info.Alpha, 0f, 1f)));
    }
}

public sealed class KCCNetworkQuaternion<TContext>(
    TContext context,
    float accuracy,
    Action<TContext, Quaternion> set,
    Func<TContext, Quaternion> get,
    Func<TContext, float, Quaternion, Quaternion, Quaternion>? interpolate = null
) : KCCNetworkProperty<TContext>(context, 4)
    where TContext : class
{
    readonly KCCNetworkQuantizer _q = new(accuracy);

    /// <summary>
    /// Components are returned as decoded, without normalising. With accuracy 0.01, 0.7071 is sent
    /// as 71 and read as 0.71, so a unit rotation can reach the setter through Read with a length
    /// slightly off 1.
    /// </summary>
    Quaternion Decode(ReadOnlySpan<int> w) => new(_q.Decode(w[0]), _q.Decode(w[1]), _q.Decode(w[2]), _q.Decode(w[3]));

    public override void Read(Span<int> words) => set(Context, Decode(words));

    public override void Write(Span<int> words)
    {
        var v = get(Context);
        words[0] = _q.Encode(v.X);
        words[1] = _q.Encode(v.Y);
        words[2] = _q.Encode(v.Z);
        words[3] = _q.Encode(v.W);
    }

    public override void Interpolate(KCCInterpolationInfo info)
    {
        // The inputs may be slightly off unit length after rounding, so the default blend ends
        // normalised. A caller's function gets the decoded values and its result is set unchanged.
        var from = Decode(info.FromBuffer.Words[info.Offset..]);
        var to = Decode(info.ToBuffer.Words[info.Offset..]);
        set(
            Context,
            interpolate?.Invoke(Context, info.Alpha, from, to)
                ?? Quaternion.Normalize(Quaternion.Lerp(from, to, Math.Clamp(info.Alpha, 0f, 1f)))
        );
    }
}
