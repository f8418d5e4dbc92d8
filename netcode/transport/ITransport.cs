namespace Tellimo.Netcode;

public enum DeliveryChannel : byte
{
    Unreliable = 0,
    ReliableOrdered = 1,
}

/// <summary>What a transport tells its runner. Connection ids are the transport's own, never 0.</summary>
public interface ITransportListener
{
    /// <summary>A peer asks to join with <paramref name="data"/>; answer null to accept, or the reason to refuse.</summary>
    string? OnConnectRequest(ReadOnlySpan<byte> data);

    void OnConnected(int connection);

    void OnDisconnected(int connection, string reason);

    void OnReceive(int connection, ReadOnlySpan<byte> data, DeliveryChannel channel);
}

/// <summary>
/// Datagrams between one local endpoint and its peers: unreliable, or reliable and ordered. A server listens; a
/// client connects to one server, whose connection id it is told in <see cref="ITransportListener.OnConnected"/>.
/// </summary>
public interface ITransport : IDisposable
{
    ITransportListener? Listener { get; set; }

    /// <summary>Largest unreliable datagram that arrives in one piece.</summary>
    int MaxUnreliableSize { get; }

    void Listen(int port);

    void Connect(string address, int port, ReadOnlySpan<byte> requestData);

    /// <summary>Delivers what has arrived by <paramref name="now"/> (seconds on the runner's clock).</summary>
    void Poll(double now);

    void Send(int connection, ReadOnlySpan<byte> data, DeliveryChannel channel);

    /// <summary>
    /// Bytes that have gone out to <paramref name="connection"/> so far as the socket sent them: the transport's own
    /// headers, acknowledgements, pings and resends included. Negative when the transport cannot tell.
    /// </summary>
    long BytesSentTo(int connection);

    void Disconnect(int connection, string reason);

    /// <summary>Round-trip time the transport measured, in seconds, or a negative value when it has none.</summary>
    double RoundTrip(int connection);
}
