using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tellimo.Engine;

namespace Tellimo.Netcode;

[Flags]
public enum RpcRoute
{
    Drop = 0,
    Local = 1,
    Send = 2,
}

/// <summary>Who made the call that is running.</summary>
public readonly record struct RpcInfo(PlayerRef Source, bool IsInvokeLocal)
{
    public static RpcInfo Local(NetworkBehaviour b) => new(b.Runner?.LocalPlayer ?? PlayerRef.None, true);

    public static RpcInfo From(NetworkBehaviour b, PlayerRef sender) => new(sender, false);
}

/// <summary>Writes a call's arguments, word-aligned and unchecked; the size cap is checked when it is sent.</summary>
public struct RpcWriter
{
    internal byte[] Buffer;
    internal int Position;
    internal bool Overflow;

    public void Write<T>(T value)
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (Position + size > Buffer.Length)
        {
            Overflow = true;
            return;
        }
        Unsafe.WriteUnaligned(ref Buffer[Position], value);
        Position += size;
    }
}

/// <summary>Reads a call's arguments; a short payload sets <see cref="Ok"/> false and reads zeros.</summary>
public ref struct RpcReader
{
    readonly ReadOnlySpan<byte> data;
    int position;

    public RpcReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
        Ok = true;
    }

    public bool Ok { get; private set; }

    public T Read<T>()
        where T : unmanaged
    {
        var size = Unsafe.SizeOf<T>();
        if (position + size > data.Length)
        {
            Ok = false;
            return default;
        }
        var v = MemoryMarshal.Read<T>(data.Slice(position, size));
        position += size;
        if (typeof(T) == typeof(bool) && data[position - 1] > 1)
        {
            Ok = false;
            return default;
        }
        return v;
    }

    public readonly bool AtEnd => position == data.Length;
}

/// <summary>The routing and checking rules of remote calls, shared by all generated code.</summary>
public static class Rpc
{
    /// <summary>Largest argument payload of one call, in bytes.</summary>
    public const int MaxPayload = 512;

    public static RpcRoute Route(NetworkBehaviour b, RpcSources source, RpcTargets target, string name)
    {
        var o = b.Object;
        if (o is not { IsValid: true } || o.Runner is not { } r)
        {
            Log.Warning($"[{b.GetType().Name}] {name} called on an object that is not spawned; dropped.");
            return RpcRoute.Drop;
        }
        if (r.Stage == SimulationStage.Resimulate)
            return RpcRoute.Drop;
        var allowed =
            source == RpcSources.StateAuthority
                ? o.HasStateAuthority
                : o.HasInputAuthority || o.HasStateAuthority && o.InputAuthority.IsBot;
        if (source == RpcSources.InputAuthority && o.HasStateAuthority && !o.InputAuthority.IsRealPlayer)
            allowed = true;
        if (!allowed)
        {
            Log.Warning($"[{b.GetType().Name}] {name} may only be called by its {source}; dropped.");
            return RpcRoute.Drop;
        }
        if (target == RpcTargets.StateAuthority)
            return o.HasStateAuthority ? RpcRoute.Local : RpcRoute.Send;
        // To all: runs here once, and is sent on when this peer is the server with clients.
        return r.IsServer ? RpcRoute.Local | (r.Mode == GameMode.Single ? 0 : RpcRoute.Send) : RpcRoute.Drop;
    }

    public static RpcWriter Begin(NetworkBehaviour b, int id, RpcTargets target) => b.Runner!.BeginRpc(b, id, target);

    public static void End(NetworkBehaviour b, ref RpcWriter w, string name) => b.Runner!.EndRpc(b, ref w, name);

    /// <summary>The receiving side's check that the sender may make this call here.</summary>
    public static bool Accept(NetworkBehaviour b, RpcSources source, RpcTargets target, PlayerRef sender)
    {
        var o = b.Object;
        if (o is not { IsValid: true } || o.Runner is not { } r)
            return false;
        if (r.IsServer)
            return target == RpcTargets.StateAuthority
                && source == RpcSources.InputAuthority
                && o.InputAuthority == sender
                && sender.IsRealPlayer;
        // A client takes calls only from the server, and only to-all calls of the state authority.
        return target == RpcTargets.All && source == RpcSources.StateAuthority;
    }

    public static bool Finite(float v) => float.IsFinite(v);

    public static bool Finite(double v) => double.IsFinite(v);

    public static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Vector4 v) => Finite(new Vector3(v.X, v.Y, v.Z)) && float.IsFinite(v.W);

    public static bool Finite(Quaternion v) => Finite(new Vector4(v.X, v.Y, v.Z, v.W));
}
