using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    // Type, object id, behaviour index, call id, payload length, then the player who made the call (filled in by
    // the server on what it sends; a client's own claim is ignored).
    const int RpcHeader = 16;
    readonly byte[] rpcBuffer = new byte[Rpc.MaxPayload + 64];
    readonly byte[] relayBuffer = new byte[Rpc.MaxPayload + RpcHeader];
    RpcTargets pendingTarget;

    /// <summary>Set by the server's check of a client's to-all call while it runs: the call then goes on to the others.</summary>
    internal bool RelayCurrentCall;

    internal RpcWriter BeginRpc(NetworkBehaviour b, int id, RpcTargets target)
    {
        pendingTarget = target;
        var w = new RpcWriter { Buffer = rpcBuffer, Position = RpcHeader };
        rpcBuffer[0] = (byte)MessageType.Rpc;
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(1), b.Object!.Id.Raw);
        rpcBuffer[5] = (byte)b.BehaviourIndex;
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(6), id);
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(12), LocalPlayer.RawEncoded);
        return w;
    }

    internal bool EndRpc(NetworkBehaviour b, ref RpcWriter w, string name, bool send)
    {
        var payload = w.Position - RpcHeader;
        if (w.Overflow || payload > Rpc.MaxPayload)
        {
            Log.Error($"[{b.GetType().Name}] {name} carries more than {Rpc.MaxPayload} bytes; dropped.");
            return false;
        }
        if (!send)
            return true;
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(10), (ushort)payload);
        var message = rpcBuffer.AsSpan(0, w.Position);
        if (IsClient)
        {
            if (serverConnection != 0)
                transport?.Send(serverConnection, message, DeliveryChannel.ReliableOrdered);
            return true;
        }
        if (pendingTarget != RpcTargets.StateAuthority)
            foreach (var c in connections)
                SendTo(c, message, DeliveryChannel.ReliableOrdered);
        return true;
    }

    /// <summary>A call from a peer: every length and id is checked, then the behaviour checks the sender's right.</summary>
    void ReceiveRpc(ReadOnlySpan<byte> data, PlayerRef sender)
    {
        if (data.Length < RpcHeader)
            return;
        var id = BitConverter.ToUInt32(data[1..]);
        var index = data[5];
        var rpc = BitConverter.ToInt32(data[6..]);
        var length = BitConverter.ToUInt16(data[10..]);
        if (length > Rpc.MaxPayload || data.Length != RpcHeader + length)
            return;
        // From the server, the header names the caller; from a client, the connection does.
        if (IsClient)
            sender = new PlayerRef(BitConverter.ToInt32(data[12..]));
        if (!byId.TryGetValue(id, out var o) || !o.spawned || index >= o.Behaviours.Length)
            return;
        var reader = new RpcReader(data.Slice(RpcHeader, length));
        var b = o.Behaviours[index];
        RelayCurrentCall = false;
        try
        {
            if (!b.Invoke(rpc, ref reader, sender))
            {
                RelayCurrentCall = false;
                Log.Warning($"[NetworkRunner] A call to {b.GetType().Name} from {sender} was refused.");
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{b.GetType().Name}] A remote call failed");
        }
        if (!RelayCurrentCall)
            return;
        RelayCurrentCall = false;
        // A client's call to everyone: it ran on the caller and here; the other clients get it with its caller.
        data.CopyTo(relayBuffer);
        BitConverter.TryWriteBytes(relayBuffer.AsSpan(12), sender.RawEncoded);
        var message = relayBuffer.AsSpan(0, data.Length);
        foreach (var c in connections)
            if (c.Player != sender)
                SendTo(c, message, DeliveryChannel.ReliableOrdered);
    }
}
