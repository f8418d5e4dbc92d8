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

    /// <summary>Text as its UTF-8 bytes after a two-byte length.</summary>
    public void Write(string? value)
    {
        value ??= "";
        var n = System.Text.Encoding.UTF8.GetByteCount(value);
        if (n > ushort.MaxValue || Position + 2 + n > Buffer.Length)
        {
            Overflow = true;
            return;
        }
        Write((ushort)n);
        System.Text.Encoding.UTF8.GetBytes(value, Buffer.AsSpan(Position, n));
        Position += n;
    }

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

    /// <summary>Text written by <see cref="RpcWriter.Write(string)"/>; bytes that are not UTF-8 set <see cref="Ok"/> false.</summary>
    public string ReadString()
    {
        var n = Read<ushort>();
        if (!Ok || position + n > data.Length)
        {
            Ok = false;
            return "";
        }
        try
        {
            var text = Utf8.GetString(data.Slice(position, n));
            position += n;
            return text;
        }
        catch (System.Text.DecoderFallbackException)
        {
            Ok = false;
            return "";
        }
    }

    static readonly System.Text.UTF8Encoding Utf8 = new(false, throwOnInvalidBytes: true);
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
        var allowed = source switch
        {
            RpcSources.StateAuthority => o.HasStateAuthority,
            RpcSources.Proxies => !o.HasStateAuthority,
            // The state authority speaks for an input authority that has no connection (a bot) or no player.
            _ => o.HasInputAuthority || o.HasStateAuthority && (!o.InputAuthority.IsRealPlayer || o.InputAuthority.IsBot),
        };
        if (!allowed)
        {
            Log.Warning($"[{b.GetType().Name}] {name} may only be called by its {source}; dropped.");
            return RpcRoute.Drop;
        }
        var networked = r.Mode != GameMode.Single;
        switch (target)
        {
            case RpcTargets.StateAuthority:
                return o.HasStateAuthority ? RpcRoute.Local : RpcRoute.Send;
            case RpcTargets.Proxies:
                if (!r.IsServer)
                {
                    Log.Warning($"[{b.GetType().Name}] {name} goes to proxies, which only the state authority calls; dropped.");
                    return RpcRoute.Drop;
                }
                return networked ? RpcRoute.Send : RpcRoute.Drop;
            default:
                // To all: runs here once; the server sends it on, and a client's call goes through the server.
                return RpcRoute.Local | (networked ? RpcRoute.Send : 0);
        }
    }

    public static RpcWriter Begin(NetworkBehaviour b, int id, RpcTargets target) => b.Runner!.BeginRpc(b, id, target);

    /// <summary>Checks the size cap and sends when <paramref name="send"/>; false when the call is too large to make at all.</summary>
    public static bool End(NetworkBehaviour b, ref RpcWriter w, string name, bool send = true) => b.Runner!.EndRpc(b, ref w, name, send);

    /// <summary>The receiving side's check that the sender may make this call here.</summary>
    public static bool Accept(NetworkBehaviour b, RpcSources source, RpcTargets target, PlayerRef sender)
    {
        var o = b.Object;
        if (o is not { IsValid: true } || o.Runner is not { } r)
            return false;
        if (r.IsServer)
        {
            // The sender is the connection's player: only a real, connected one may call, and never as the authority.
            if (!sender.IsRealPlayer || target == RpcTargets.Proxies)
                return false;
            var ok = source switch
            {
                RpcSources.InputAuthority => o.InputAuthority == sender,
                RpcSources.Proxies => true,
                _ => false,
            };
            if (ok && target == RpcTargets.All)
                r.RelayCurrentCall = true;
            return ok;
        }
        // A client takes from the server only calls meant for every peer or every proxy, with the sender it names.
        if (target == RpcTargets.StateAuthority)
            return false;
        return source switch
        {
            RpcSources.StateAuthority => true,
            RpcSources.InputAuthority => o.InputAuthority == sender,
            _ => sender.IsRealPlayer,
        };
    }

    public static bool Finite(float v) => float.IsFinite(v);

    public static bool Finite(double v) => double.IsFinite(v);

    public static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool Finite(Vector4 v) => Finite(new Vector3(v.X, v.Y, v.Z)) && float.IsFinite(v.W);

    public static bool Finite(Quaternion v) => Finite(new Vector4(v.X, v.Y, v.Z, v.W));
}
