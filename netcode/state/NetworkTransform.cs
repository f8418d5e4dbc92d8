using System.Numerics;

namespace Tellimo.Netcode;

/// <summary>
/// The transform block, the first 14 words of a behaviour that derives from it: 0-1 parent (object id, behaviour
/// index + 1), 2-4 position, 5-8 rotation, 9-11 scale, 12 teleport counter, 13 reserved. Peers receive the position
/// quantised to 1/1024 m, rounded half away from zero. The base writes the words after each tick and draws proxies
/// between snapshots, unless a subclass takes that over (<see cref="SyncsTransform"/>).
/// </summary>
public class NetworkTransform : NetworkBehaviour
{
    public const int BlockWords = 14;

    /// <summary>Steps per metre of the position peers receive.</summary>
    public const int PositionAccuracy = 1024;

    public static readonly int __NetworkedEnd = BlockWords;

    protected override int NetworkedWordCount => BlockWords;

    /// <summary>False when the subclass moves the transform itself and only uses the words.</summary>
    protected virtual bool SyncsTransform => true;

    /// <summary>The position of the current tick's words.</summary>
    public Vector3 NetworkPosition => Read3(ReadOnlyStateWords, 2);

    /// <summary>Jumps instead of gliding: the counter tells peers not to interpolate across it.</summary>
    public void Teleport(Vector3 position, Quaternion? rotation = null)
    {
        Transform.Position = position;
        if (rotation is { } r)
            Transform.Rotation = r;
        StateWords[12]++;
        WriteBlock();
    }

    public override void Spawned()
    {
        if (!SyncsTransform)
            return;
        if (HasStateAuthority)
            WriteBlock();
        else
            ApplyWords(ReadOnlyStateWords);
    }

    public override void BeforeTick()
    {
        // Render may have drawn the transform between ticks; a tick starts from the tick's own pose.
        if (SyncsTransform && Object!.IsInSimulation)
            ApplyWords(ReadOnlyStateWords);
    }

    public override void AfterTick()
    {
        if (SyncsTransform && Object!.IsInSimulation)
            WriteBlock();
    }

    public override void AfterClientPredictionReset()
    {
        if (SyncsTransform)
            ApplyWords(ReadOnlyStateWords);
    }

    public override void Render()
    {
        if (!SyncsTransform || !TryGetSnapshotsBuffers(out var from, out var to, out var alpha))
            return;
        var a = Math.Clamp(alpha, 0, 1);
        if (from[12] != to[12])
        {
            ApplyWords(to.Words);
            return;
        }
        Transform.Position = Vector3.Lerp(Read3(from.Words, 2), Read3(to.Words, 2), a);
        Transform.Rotation = Quaternion.Slerp(ReadRotation(from.Words), ReadRotation(to.Words), a);
    }

    /// <summary>The transform's pose into words 0-11; a body at rest writes the words it holds, and so writes nothing.</summary>
    void WriteBlock()
    {
        Span<int> w = stackalloc int[12];
        w[0] = w[1] = 0;
        Write3(w, 2, Transform.Position);
        var q = Transform.Rotation;
        w[5] = NetworkState.AsWord(q.X);
        w[6] = NetworkState.AsWord(q.Y);
        w[7] = NetworkState.AsWord(q.Z);
        w[8] = NetworkState.AsWord(q.W);
        Write3(w, 9, Transform.LocalScale);
        WriteChanged(0, w);
    }

    /// <summary>Puts <paramref name="words"/> at <paramref name="at"/> unless they are there already.</summary>
    protected void WriteChanged(int at, ReadOnlySpan<int> words)
    {
        if (!ReadOnlyStateWords.Slice(at, words.Length).SequenceEqual(words))
            words.CopyTo(StateWords[at..]);
    }

    void ApplyWords(ReadOnlySpan<int> w)
    {
        var q = ReadRotation(w);
        Transform.Position = Read3(w, 2);
        if (q.LengthSquared() > 0.5f)
            Transform.Rotation = q;
        var s = Read3(w, 9);
        if (s != Vector3.Zero)
            Transform.LocalScale = s;
    }

    static Quaternion ReadRotation(ReadOnlySpan<int> w) =>
        new(NetworkState.AsFloat(w[5]), NetworkState.AsFloat(w[6]), NetworkState.AsFloat(w[7]), NetworkState.AsFloat(w[8]));

    protected static Vector3 Read3(ReadOnlySpan<int> w, int at) =>
        new(NetworkState.AsFloat(w[at]), NetworkState.AsFloat(w[at + 1]), NetworkState.AsFloat(w[at + 2]));

    protected static void Write3(Span<int> w, int at, Vector3 v)
    {
        w[at] = NetworkState.AsWord(v.X);
        w[at + 1] = NetworkState.AsWord(v.Y);
        w[at + 2] = NetworkState.AsWord(v.Z);
    }

    /// <summary>n / 1024 with n = p × 1024 rounded half away from zero, in single precision.</summary>
    public static float Quantise(float p)
    {
        var scaled = p * PositionAccuracy;
        var n = (int)(scaled + (scaled < 0 ? -0.5f : 0.5f));
        return n / (float)PositionAccuracy;
    }

    protected override void PrepareSendWords(Span<int> words)
    {
        for (var i = 2; i <= 4; i++)
            words[i] = NetworkState.AsWord(Quantise(NetworkState.AsFloat(words[i])));
    }
}
