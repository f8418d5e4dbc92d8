using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Utils;
using Tellimo.Engine;

namespace Tellimo.Netcode;

/// <summary>UDP through LiteNetLib: one socket, connections, reliability and fragmentation are its job.</summary>
public sealed class UdpTransport : ITransport
{
    /// <summary>
    /// Where a listening transport binds when it is given no address of its own: every address of the machine, so that
    /// players on other machines reach a server; a host's setting may narrow it (loopback keeps a server private).
    /// </summary>
    public static IPAddress DefaultBindAddress { get; set; } = IPAddress.Any;

    readonly IPAddress? bindAddress;

    /// <summary>Connections that may be open at once without having said hello; more are refused until some do.</summary>
    public const int MostSilent = 256;

    /// <summary>
    /// Of those, how many may come from one address: a flood from one machine then keeps only itself out, while players
    /// elsewhere still get in (a machine running a crowd of test clients stays well under it).
    /// </summary>
    public const int MostSilentPerAddress = 64;

    /// <summary>How long an opened connection may go without its hello before a listening transport closes it.</summary>
    public static readonly TimeSpan SilentLimit = TimeSpan.FromSeconds(3);

    // The first message of every connection, from the side that connected: only then does a listening transport hand
    // the connection on. A replayed connect request opens a connection but never says hello, so it takes no seat.
    static readonly byte[] Hello = [0xFF, (byte)'h', (byte)'i'];

    // A listening transport's connections that have not said hello yet, and when each was accepted.
    readonly Dictionary<NetPeer, long> silent = [];
    bool listening;

    // The library writes every odd datagram to the console; its lines go to our log instead, and few of them.
    static UdpTransport() => NetDebug.Logger = new LibraryLog();

    readonly EventBasedNetListener events = new();
    readonly NetManager manager;
    readonly Dictionary<int, NetPeer> peers = [];
    readonly NetDataWriter writer = new();

    /// <param name="bindAddress">The address <see cref="Listen"/> binds; none: <see cref="DefaultBindAddress"/>.</param>
    public UdpTransport(IPAddress? bindAddress = null)
    {
        this.bindAddress = bindAddress;
        manager = new NetManager(events)
        {
            AutoRecycle = true,
            UnconnectedMessagesEnabled = false,
            DisconnectTimeout = 5000,
            // Counts every datagram at the socket, the library's own headers and acknowledgements included.
            EnableStatistics = true,
        };
        events.ConnectionRequestEvent += request =>
        {
            var data = request.Data.GetRemainingBytes();
            var reason =
                Listener is null ? "Not accepting"
                : silent.Count >= MostSilent ? "Too many connections are starting; try again in a moment"
                : SilentFrom(request.RemoteEndPoint.Address) >= MostSilentPerAddress
                    ? "Too many connections are starting from your address; try again in a moment"
                : Listener.OnConnectRequest(data);
            if (reason is null)
            {
                // Counted from the accept: a burst of requests is answered before any of them has opened.
                var peer = request.Accept();
                if (listening && peer is not null)
                    silent[peer] = Environment.TickCount64;
            }
            else
            {
                var w = new NetDataWriter();
                w.Put(reason);
                request.Reject(w);
            }
        };
        events.PeerConnectedEvent += peer =>
        {
            if (listening)
                return; // handed on at its hello
            peer.Send(Hello, DeliveryMethod.ReliableOrdered);
            Open(peer);
        };
        events.PeerDisconnectedEvent += (peer, info) =>
        {
            if (silent.Remove(peer))
                return; // never handed on, so nobody is told
            var wasConnected = peers.Remove(peer.Id + 1);
            var reason = info.Reason.ToString();
            if (info.AdditionalData is { AvailableBytes: > 0 } extra && extra.TryGetString(out var text))
                reason = text;
            else if (!wasConnected && info.Reason is DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable)
                reason = TransportReasons.NoServer;
            if (wasConnected)
                Log.Info($"[UdpTransport] Connection {peer.Id + 1} with {peer.Address}:{peer.Port} closed: {reason}");
            Listener?.OnDisconnected(peer.Id + 1, reason);
        };
        events.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            var span = reader.RawData.AsSpan(reader.Position, reader.AvailableBytes);
            if (silent.ContainsKey(peer))
            {
                // Nothing but the hello is taken from a connection that has not said it.
                if (span.SequenceEqual(Hello))
                {
                    silent.Remove(peer);
                    Open(peer);
                }
                return;
            }
            Listener?.OnReceive(
                peer.Id + 1,
                span,
                method == DeliveryMethod.ReliableOrdered ? DeliveryChannel.ReliableOrdered : DeliveryChannel.Unreliable
            );
        };
    }

    public ITransportListener? Listener { get; set; }

    int SilentFrom(System.Net.IPAddress address)
    {
        var count = 0;
        foreach (var peer in silent.Keys)
            if (peer.Address.Equals(address))
                count++;
        return count;
    }

    void Open(NetPeer peer)
    {
        peers[peer.Id + 1] = peer;
        Log.Info($"[UdpTransport] Connection {peer.Id + 1} opened with {peer.Address}:{peer.Port}");
        Listener?.OnConnected(peer.Id + 1);
    }

    /// <summary>
    /// What a link carries in one unreliable datagram from its first packet on: path discovery stays off, so the
    /// starting MTU holds for the whole connection, and a larger datagram would be refused rather than split.
    /// </summary>
    public int MaxUnreliableSize => NetConstants.InitialMtu - NetConstants.HeaderSize;

    /// <summary>Bytes this socket has received so far, as they came off the wire.</summary>
    public long BytesReceived => manager.Statistics.BytesReceived;

    /// <summary>Bytes this socket has sent so far, as they went onto the wire.</summary>
    public long BytesSent => manager.Statistics.BytesSent;

    /// <summary>The local port after <see cref="Listen"/> (useful with port 0).</summary>
    public int LocalPort => manager.LocalPort;

    /// <summary>The address the socket is bound to after <see cref="Listen"/>.</summary>
    public IPAddress BoundAddress => bindAddress ?? DefaultBindAddress;

    public void Listen(int port)
    {
        var v4 = BoundAddress;
        if (v4.AddressFamily != AddressFamily.InterNetwork)
            throw new ArgumentException($"The listening address {v4} is not an IPv4 address.");
        // The IPv6 side follows: every address with every address, loopback otherwise.
        var v6 = v4.Equals(IPAddress.Any) ? IPAddress.IPv6Any : IPAddress.IPv6Loopback;
        if (!manager.Start(v4, v6, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        listening = true;
    }

    public void Connect(string address, int port, ReadOnlySpan<byte> requestData)
    {
        if (!manager.IsRunning)
            manager.Start();
        writer.Reset();
        writer.Put(requestData.ToArray());
        manager.Connect(address, port, writer);
    }

    public void Poll(double now)
    {
        manager.PollEvents();
        if (silent.Count == 0)
            return;
        var late = Environment.TickCount64 - (long)SilentLimit.TotalMilliseconds;
        foreach (var (peer, opened) in silent.ToArray())
            if (opened < late)
            {
                silent.Remove(peer);
                var w = new NetDataWriter();
                w.Put("The connection did not say hello in time");
                manager.DisconnectPeer(peer, w);
            }
    }

    public void Send(int connection, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        if (peers.TryGetValue(connection, out var peer))
            peer.Send(data, channel == DeliveryChannel.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
    }

    public long BytesSentTo(int connection) => peers.TryGetValue(connection, out var peer) ? peer.Statistics.BytesSent : -1;

    public void Disconnect(int connection, string reason)
    {
        if (peers.TryGetValue(connection, out var peer))
        {
            var w = new NetDataWriter();
            w.Put(reason);
            manager.DisconnectPeer(peer, w);
        }
    }

    public double RoundTrip(int connection) => peers.TryGetValue(connection, out var p) ? p.Ping * 2 / 1000.0 : -1;

    public void Dispose() => manager.Stop();
}

/// <summary>
/// The UDP library's own lines: its errors reach the log at most once a minute, with how many were held back, and
/// its warnings and traces (a bad datagram from anyone) are dropped, so a flood of junk cannot flood the log.
/// </summary>
sealed class LibraryLog : INetLogger
{
    static readonly TimeSpan quiet = TimeSpan.FromMinutes(1);
    readonly Lock gate = new();
    DateTime next;
    int held;

    public void WriteNet(NetLogLevel level, string text, params object[] args)
    {
        if (level != NetLogLevel.Error)
            return;
        lock (gate)
        {
            var now = DateTime.UtcNow;
            if (now < next)
            {
                held++;
                return;
            }
            next = now + quiet;
            var line = args.Length == 0 ? text : string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
            Log.Warning($"[UdpTransport] {line}{(held > 0 ? $" ({held} more since the last)" : "")}");
            held = 0;
        }
    }
}
