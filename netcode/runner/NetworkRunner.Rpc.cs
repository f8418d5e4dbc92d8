using Tellimo.Engine;

namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    const int RpcHeader = 12;
    readonly byte[] rpcBuffer = new byte[Rpc.MaxPayload + 64];
    readonly byte[] rpcMessage = new byte[Rpc.MaxPayload + RpcHeader + 8];
    RpcTargets pendingTarget;

    internal RpcWriter BeginRpc(NetworkBehaviour b, int id, RpcTargets target)
    {
        pendingTarget = target;
        var w = new RpcWriter { Buffer = rpcBuffer, Position = RpcHeader };
        rpcBuffer[0] = (byte)MessageType.Rpc;
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(1), b.Object!.Id.Raw);
        rpcBuffer[5] = (byte)b.BehaviourIndex;
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(6), id);
        return w;
    }

    internal void EndRpc(NetworkBehaviour b, ref RpcWriter w, string name)
    {
        var payload = w.Position - RpcHeader;
        if (w.Overflow || payload > Rpc.MaxPayload)
        {
            Log.Error($"[{b.GetType().Name}] {name} carries more than {Rpc.MaxPayload} bytes; dropped.");
            return;
        }
        BitConverter.TryWriteBytes(rpcBuffer.AsSpan(10), (ushort)payload);
        var message = rpcBuffer.AsSpan(0, w.Position);
        if (IsClient)
        {
            if (serverConnection != 0)
                transport?.Send(serverConnection, message, DeliveryChannel.ReliableOrdered);
            return;
        }
        if (pendingTarget == RpcTargets.All)
            foreach (var c in connections)
                transport?.Send(c.Id, message, DeliveryChannel.ReliableOrdered);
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
        if (!byId.TryGetValue(id, out var o) || !o.spawned || index >= o.Behaviours.Length)
            return;
        var reader = new RpcReader(data.Slice(RpcHeader, length));
        var b = o.Behaviours[index];
        try
        {
            if (!b.Invoke(rpc, ref reader, sender))
                Log.Warning($"[NetworkRunner] A call to {b.GetType().Name} from {sender} was refused.");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[{b.GetType().Name}] A remote call failed");
        }
    }
}
