using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>A value kept in the controller's networked words.</summary>
public interface IKCCNetworkProperty
{
    int WordCount { get; }

    void Read(Span<int> words);

    void Write(Span<int> words);

    void Interpolate(KCCInterpolationInfo interpolationInfo);
}

/// <summary>Two snapshots of the object's words, where this property starts in them, and the blend between them.</summary>
public readonly record struct KCCInterpolationInfo(
    NetworkBehaviourBuffer FromBuffer,
    NetworkBehaviourBuffer ToBuffer,
    int Offset,
    float Alpha
);

/// <summary>What the controller's properties act on; the controller points <see cref="Data"/> at the record in use.</summary>
public sealed class KCCNetworkContext
{
    public KCCNetworkContext(KCC kcc, KCCSettings settings)
    {
        KCC = kcc;
        Settings = settings;
    }

    public KCC KCC { get; }

    public KCCData Data = null!;

    public KCCSettings Settings { get; }

    /// <summary>The last jump counter (or, for the controller's own interpolation, tick) already reported.</summary>
    public int LastInterpolationJumpCounter = -1;

    /// <summary>The last teleport counter (or tick) already reported.</summary>
    public int LastInterpolationTeleportCounter = -1;
}

public abstract class KCCNetworkProperty<TContext> : IKCCNetworkProperty
    where TContext : class
{
    public readonly TContext Context;

    protected KCCNetworkProperty(TContext context, int wordCount)
    {
        Context = context;
        WordCount = wordCount;
    }

    public int WordCount { get; }

    public abstract void Read(Span<int> words);

    public abstract void Write(Span<int> words);

    public abstract void Interpolate(KCCInterpolationInfo interpolationInfo);
}

/// <summary>Word access helpers; they never advance and keep no state.</summary>
public static class KCCNetworkUtility
{
    public const int WORD_COUNT_BOOL = 1;
    public const int WORD_COUNT_INT = 1;
    public const int WORD_COUNT_FLOAT = 1;
    public const int WORD_COUNT_VECTOR3 = 3;

    public static bool ReadBool(ReadOnlySpan<int> words) => words[0] != 0;

    public static void WriteBool(Span<int> words, bool value) => words[0] = value ? 1 : 0;

    public static int ReadInt(ReadOnlySpan<int> words) => words[0];

    public static void WriteInt(Span<int> words, int value) => words[0] = value;

    public static float ReadFloat(ReadOnlySpan<int> words) => BitConverter.Int32BitsToSingle(words[0]);

    public static void WriteFloat(Span<int> words, float value) => words[0] = BitConverter.SingleToInt32Bits(value);

    public static System.Numerics.Vector3 ReadVector3(ReadOnlySpan<int> words) =>
        new(ReadFloat(words), ReadFloat(words[1..]), ReadFloat(words[2..]));

    public static void WriteVector3(Span<int> words, System.Numerics.Vector3 value)
    {
        WriteFloat(words, value.X);
        WriteFloat(words[1..], value.Y);
        WriteFloat(words[2..], value.Z);
    }

    public static KCCNetworkID ReadNetworkID(ReadOnlySpan<int> words) => new((uint)words[0], (uint)words[1]);

    public static void WriteNetworkID(Span<int> words, KCCNetworkID id)
    {
        words[0] = (int)id.Value0;
        words[1] = (int)id.Value1;
    }

    public static KCCNetworkID ReadNetworkID(NetworkBehaviourBuffer buffer, int offset) =>
        new((uint)buffer[offset], (uint)buffer[offset + 1]);
}
