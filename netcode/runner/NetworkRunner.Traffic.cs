namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    const int TrafficKinds = (int)TrafficKind.Session + 1;

    readonly long[] receivedBytes = new long[TrafficKinds];

    /// <summary>Bytes of <paramref name="kind"/> this runner has received so far, as its messages (the transport's own bytes not counted).</summary>
    public long BytesReceived(TrafficKind kind) => receivedBytes[(int)kind];

    /// <summary>Bytes of <paramref name="kind"/> this server has handed its transport for <paramref name="player"/> so far.</summary>
    public long BytesSent(PlayerRef player, TrafficKind kind) =>
        connections.FirstOrDefault(c => c.Player == player)?.SentBytes[(int)kind] ?? 0;

    /// <summary>Bytes of snapshots sent to <paramref name="player"/> so far.</summary>
    public long SnapshotBytesSent(PlayerRef player) => BytesSent(player, TrafficKind.Snapshots);

    /// <summary>
    /// Bytes that have gone onto the wire to <paramref name="player"/> so far, as the transport counts them (its
    /// headers, acknowledgements and resends too); what was handed to it where the transport cannot tell.
    /// </summary>
    public long WireBytesSent(PlayerRef player) => connections.FirstOrDefault(c => c.Player == player) is { } c ? WireBytesOf(c) : 0;

    long WireBytesOf(Connection c) => transport?.BytesSentTo(c.Id) is >= 0 and var wire ? wire : c.SentBytes.Sum();

    static TrafficKind KindOf(ReadOnlySpan<byte> message) =>
        message.IsEmpty
            ? TrafficKind.Session
            : (MessageType)message[0] switch
            {
                MessageType.Snapshot => TrafficKind.Snapshots,
                MessageType.Spawn or MessageType.Despawn or MessageType.Authority => TrafficKind.Objects,
                MessageType.Interest => TrafficKind.Interest,
                MessageType.Rpc => TrafficKind.Calls,
                MessageType.Input => TrafficKind.Inputs,
                _ => TrafficKind.Session,
            };

    void CountReceived(ReadOnlySpan<byte> message) => receivedBytes[(int)KindOf(message)] += message.Length;

    /// <summary>
    /// Every message to a client goes through here: counted by kind and, under a rate cap, charged at once to what
    /// the cap lets this client take, so that reliable traffic that must go makes the snapshots yield.
    /// </summary>
    void SendTo(Connection c, ReadOnlySpan<byte> message, DeliveryChannel channel)
    {
        c.SentBytes[(int)KindOf(message)] += message.Length;
        c.Allowance -= message.Length;
        c.Unseen += message.Length;
        transport?.Send(c.Id, message, channel);
    }

    void SendTo(Connection c, BitWriter w, DeliveryChannel channel)
    {
        w.Finish();
        SendTo(c, sendBuffer.AsSpan(0, w.BytesUsed), channel);
    }

    /// <summary>
    /// Charges a client's allowance with what the transport sent it beyond the messages already charged: the
    /// headers of its datagrams, its acknowledgements, pings and resends. The transport may send later than it is
    /// handed a message, so what it has not sent yet of the charged messages is held against its next bytes.
    /// </summary>
    void ChargeWire(Connection c)
    {
        if (transport?.BytesSentTo(c.Id) is not (>= 0 and var wire))
            return;
        var sent = wire - c.WireSeen;
        c.WireSeen = wire;
        if (sent <= c.Unseen)
            c.Unseen -= sent;
        else
        {
            c.Allowance -= sent - c.Unseen;
            c.Unseen = 0;
        }
    }
}
