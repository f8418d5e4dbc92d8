namespace Tellimo.Netcode;

/// <summary>How a simulated link treats datagrams; times in seconds, chances in 0..1.</summary>
public sealed record LinkConditions
{
    public double Latency { get; init; }
    public double Jitter { get; init; }
    public double Loss { get; init; }
    public double Duplication { get; init; }
    public double Reordering { get; init; }

    public static readonly LinkConditions Perfect = new();

    /// <summary>A round trip of <paramref name="roundTripMs"/> with the given loss and a little jitter and disorder.</summary>
    public static LinkConditions Lossy(double roundTripMs, double loss, double reorder = 0.05, double duplicate = 0.01) =>
        new()
        {
            Latency = roundTripMs / 2000.0,
            Jitter = roundTripMs / 20000.0,
            Loss = loss,
            Reordering = reorder,
            Duplication = duplicate,
        };
}

/// <summary>
/// A seeded network in memory. Every datagram's fate (delay, loss, copies, order) is drawn from one seeded generator,
/// and time is the clock the caller passes to <see cref="InMemoryTransport.Poll"/>, so a run replays exactly.
/// Reliable messages are never lost: each loss costs a retransmission delay instead, and they arrive in order.
/// </summary>
public sealed class InMemoryNetwork(int seed, LinkConditions? conditions = null)
{
    readonly Random random = new(seed);
    readonly Dictionary<int, InMemoryTransport> listeners = [];
    readonly PriorityQueue<Datagram, (double, long)> inFlight = new();
    long sequence;
    int nextEndpoint = 1;

    public LinkConditions Conditions { get; set; } = conditions ?? LinkConditions.Perfect;

    /// <summary>The latest time any endpoint polled at.</summary>
    public double Now { get; private set; }

    public long Delivered { get; private set; }
    public long Dropped { get; private set; }

    readonly Dictionary<int, InMemoryTransport> endpoints = [];

    public InMemoryTransport CreateTransport()
    {
        var t = new InMemoryTransport(this, nextEndpoint++);
        endpoints[t.Endpoint] = t;
        return t;
    }

    internal InMemoryTransport EndpointOf(int id) => endpoints[id];

    internal void Forget(InMemoryTransport t)
    {
        endpoints.Remove(t.Endpoint);
        foreach (var (port, l) in listeners.ToList())
            if (l == t)
                listeners.Remove(port);
        // Endpoints are never reused: the ordering marks of a closed one would only pile up, one pair per connection.
        foreach (var key in lastReliable.Keys.ToList())
            if (key.Item1 == t.Endpoint || key.Item2 == t.Endpoint)
                lastReliable.Remove(key);
    }

    /// <summary>A datagram in flight; its bytes are rented and go back to the pool once delivered.</summary>
    internal readonly record struct Datagram(
        InMemoryTransport To,
        int FromEndpoint,
        byte[] Buffer,
        int Length,
        DeliveryChannel Channel,
        int Kind,
        string? Reason
    )
    {
        public ReadOnlySpan<byte> Data => Buffer.AsSpan(0, Length);
    }

    // Buffers by power-of-two size, from 64 bytes up: a network keeps every buffer it ever needed, so a warm run of
    // many peers in flight allocates nothing (a shared pool keeps only a few per size).
    readonly Stack<byte[]>[] pool = Enumerable.Range(0, 26).Select(_ => new Stack<byte[]>()).ToArray();

    static int SizeClass(int length) => Math.Max(0, System.Numerics.BitOperations.Log2((uint)Math.Max(1, length) - 1) + 1 - 6);

    byte[] Rent(ReadOnlySpan<byte> data)
    {
        var k = SizeClass(data.Length);
        var b = pool[k].TryPop(out var pooled) ? pooled : new byte[64 << k];
        data.CopyTo(b);
        return b;
    }

    internal void Return(in Datagram d) => pool[SizeClass(d.Buffer.Length)].Push(d.Buffer);

    internal const int KindData = 0,
        KindRequest = 1,
        KindAccept = 2,
        KindRefuse = 3,
        KindClose = 4;

    internal void Register(int port, InMemoryTransport t) => listeners[port] = t;

    internal InMemoryTransport? ListenerAt(int port) => listeners.GetValueOrDefault(port);

    readonly Dictionary<(int, int), double> lastReliable = [];

    internal void Post(
        InMemoryTransport from,
        InMemoryTransport to,
        ReadOnlySpan<byte> data,
        DeliveryChannel channel,
        int kind,
        string? reason = null
    )
    {
        var c = Conditions;
        var delay = c.Latency + c.Jitter * random.NextDouble();
        if (channel == DeliveryChannel.ReliableOrdered || kind != KindData)
        {
            var tries = 0;
            while (random.NextDouble() < c.Loss)
            {
                delay += Math.Max(0.03, 2 * c.Latency + 2 * c.Jitter);
                if (++tries == 30)
                {
                    // A link that loses everything is down: the message never arrives.
                    Dropped++;
                    return;
                }
            }
            var at = Now + delay;
            var key = (from.Endpoint, to.Endpoint);
            if (lastReliable.TryGetValue(key, out var last) && at < last)
                at = last;
            lastReliable[key] = at;
            Enqueue(at, new Datagram(to, from.Endpoint, Rent(data), data.Length, DeliveryChannel.ReliableOrdered, kind, reason));
            return;
        }
        if (random.NextDouble() < c.Loss)
        {
            Dropped++;
            return;
        }
        if (random.NextDouble() < c.Reordering)
            delay += c.Jitter * 2 + 0.01 + random.NextDouble() * 0.02;
        Enqueue(Now + delay, new Datagram(to, from.Endpoint, Rent(data), data.Length, channel, kind, reason));
        if (random.NextDouble() < c.Duplication)
            Enqueue(
                Now + delay + c.Jitter * random.NextDouble(),
                new Datagram(to, from.Endpoint, Rent(data), data.Length, channel, kind, reason)
            );
    }

    void Enqueue(double at, Datagram d) => inFlight.Enqueue(d, (at, sequence++));

    internal void Advance(double now)
    {
        if (now > Now)
            Now = now;
        while (inFlight.TryPeek(out var d, out var key) && key.Item1 <= Now)
        {
            inFlight.Dequeue();
            Delivered++;
            d.To.Arrive(d);
        }
    }
}

/// <summary>One endpoint of an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryTransport : ITransport
{
    readonly InMemoryNetwork network;
    readonly Dictionary<int, InMemoryTransport> peers = [];
    readonly Queue<InMemoryNetwork.Datagram> inbox = new();
    bool disposed;

    internal InMemoryTransport(InMemoryNetwork network, int endpoint)
    {
        this.network = network;
        Endpoint = endpoint;
    }

    internal int Endpoint { get; }

    public ITransportListener? Listener { get; set; }

    public int MaxUnreliableSize => 1200;

    public void Listen(int port) => network.Register(port, this);

    public void Connect(string address, int port, ReadOnlySpan<byte> requestData)
    {
        var server = network.ListenerAt(port);
        if (server is null)
        {
            Listener?.OnDisconnected(0, TransportReasons.NoServer);
            return;
        }
        network.Post(this, server, requestData, DeliveryChannel.ReliableOrdered, InMemoryNetwork.KindRequest);
    }

    internal void Arrive(InMemoryNetwork.Datagram d)
    {
        // What reaches a closed endpoint is dropped on arrival, as a closed socket would.
        if (disposed)
            network.Return(d);
        else
            inbox.Enqueue(d);
    }

    public void Poll(double now)
    {
        network.Advance(now);
        while (!disposed && inbox.TryDequeue(out var d))
        {
            try
            {
                Handle(d);
            }
            finally
            {
                network.Return(d);
            }
        }
    }

    void Handle(in InMemoryNetwork.Datagram d)
    {
        {
            switch (d.Kind)
            {
                case InMemoryNetwork.KindRequest:
                {
                    var from = FindEndpoint(d.FromEndpoint, d);
                    var reason = Listener is null ? "Not accepting" : Listener.OnConnectRequest(d.Data);
                    if (reason is null)
                    {
                        peers[d.FromEndpoint] = from;
                        network.Post(this, from, [], DeliveryChannel.ReliableOrdered, InMemoryNetwork.KindAccept);
                        Listener?.OnConnected(d.FromEndpoint);
                    }
                    else
                        network.Post(this, from, [], DeliveryChannel.ReliableOrdered, InMemoryNetwork.KindRefuse, reason);
                    break;
                }
                case InMemoryNetwork.KindAccept:
                    peers[d.FromEndpoint] = FindEndpoint(d.FromEndpoint, d);
                    Listener?.OnConnected(d.FromEndpoint);
                    break;
                case InMemoryNetwork.KindRefuse:
                    Listener?.OnDisconnected(d.FromEndpoint, d.Reason ?? "Refused");
                    break;
                case InMemoryNetwork.KindClose:
                    if (peers.Remove(d.FromEndpoint))
                        Listener?.OnDisconnected(d.FromEndpoint, d.Reason ?? "Closed");
                    break;
                default:
                    if (peers.ContainsKey(d.FromEndpoint))
                        Listener?.OnReceive(d.FromEndpoint, d.Data, d.Channel);
                    break;
            }
        }
    }

    InMemoryTransport FindEndpoint(int endpoint, in InMemoryNetwork.Datagram d) => network.EndpointOf(endpoint);

    public void Send(int connection, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        if (!disposed && peers.TryGetValue(connection, out var to))
        {
            network.Post(this, to, data, channel, InMemoryNetwork.KindData);
            sentTo[connection] = sentTo.GetValueOrDefault(connection) + data.Length;
        }
    }

    // A simulated link has no headers or acknowledgements of its own: what goes out is what was sent.
    readonly Dictionary<int, long> sentTo = [];

    public long BytesSentTo(int connection) => peers.ContainsKey(connection) ? sentTo.GetValueOrDefault(connection) : -1;

    public void Disconnect(int connection, string reason)
    {
        if (peers.Remove(connection, out var to))
            network.Post(this, to, [], DeliveryChannel.ReliableOrdered, InMemoryNetwork.KindClose, reason);
    }

    public double RoundTrip(int connection) => 2 * network.Conditions.Latency + network.Conditions.Jitter;

    public void Dispose()
    {
        if (disposed)
            return;
        foreach (var p in peers.Keys.ToList())
            Disconnect(p, "Shut down");
        disposed = true;
        network.Forget(this);
        while (inbox.TryDequeue(out var d))
            network.Return(d);
        // Datagrams still in flight reach this endpoint after it closed: they must not keep its listener alive.
        Listener = null;
        peers.Clear();
    }
}
