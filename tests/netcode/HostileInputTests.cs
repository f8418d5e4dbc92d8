/*
 * Gives running peers damaged, forged or mismatched traffic and checks that they drop it, keep
 * going or stop with a reason. TappedTransport records real packets while a server and a client
 * play normally. The tests alter those packets and hand them straight to the OnReceive of a
 * transport's Listener, past the simulated network, then step the host so that the runners react.
 * The last test alters nothing and only starts two peers with different build keys.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

/// <summary>Records every datagram a transport sends, so that tests can replay and mutate them.</summary>
sealed class TappedTransport(ITransport inner) : ITransport
{
    public readonly List<(byte[] data, DeliveryChannel channel)> Sent = [];

    /// <summary>
    /// Passes through to the inner transport, so what a runner sets here is what a test reads back
    /// to deliver packets by hand.
    /// </summary>
    public ITransportListener? Listener
    {
        get => inner.Listener;
        set => inner.Listener = value;
    }
    public int MaxUnreliableSize => inner.MaxUnreliableSize;

    public void Listen(int port) => inner.Listen(port);

    public void Connect(string address, int port, ReadOnlySpan<byte> requestData) => inner.Connect(address, port, requestData);

    public void Poll(double now) => inner.Poll(now);

    public void Send(int connection, ReadOnlySpan<byte> data, DeliveryChannel channel)
    {
        // Only the first 2000 sends are kept, though later ones still go out. ToArray is needed
        // because a span may not outlive the call.
        if (Sent.Count < 2000)
            Sent.Add((data.ToArray(), channel));
        inner.Send(connection, data, channel);
    }

    public long BytesSentTo(int connection) => inner.BytesSentTo(connection);

    public void Disconnect(int connection, string reason) => inner.Disconnect(connection, reason);

    public double RoundTrip(int connection) => inner.RoundTrip(connection);

    public void Dispose() => inner.Dispose();
}

public sealed class HostileInputTests
{
    [Fact]
    public void A_hundred_thousand_mutated_packets_cause_no_exception_and_the_server_keeps_ticking()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var network = new InMemoryNetwork(9);
        var templates = new Dictionary<NetworkTemplateId, Template>();
        var id = NetworkTemplateId.FromName("Caller");
        templates[id] = Template.Build(
            "Caller",
            r =>
            {
                r.AddComponent<NetworkObject>();
                r.AddComponent<Caller>();
                r.AddComponent<Mover>();
            }
        );
        var serverTap = new TappedTransport(network.CreateTransport());
        var clientTap = new TappedTransport(network.CreateTransport());
        var server = NetworkRunner.Create("Server");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = serverTap,
                Port = 7100,
                Templates = templates,
            }
        );
        // One flipped bit can turn the float 1 (0x3F800000) into infinity (0x7F800000); the finite
        // position asserted at the end depends on these checks.
        server.SetInputChecks<MoveInput>();
        var client = NetworkRunner.Create("Client");
        _ = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = clientTap,
                Port = 7100,
                Templates = templates,
            }
        );
        client.Input += (_, i) => i.Set(new MoveInput { Direction = Vector3.UnitZ });
        host.RunUntil(() => client.IsRunning);
        var o = server.Spawn(id, inputAuthority: client.LocalPlayer);
        host.Run(0.5);
        // Puts an RPC among the recorded packets, next to the input and snapshots.
        client.Objects[0].GetComponent<Caller>()!.RPC_Report(1, Vector3.One);
        host.Run(0.5);
        Log.ClearCaptured();

        // Both lists are taken before the loop, because the taps go on recording while the host
        // steps and the samples should stay packets from normal play.
        var toServer = clientTap.Sent.Select(p => p.data).ToList();
        var toClient = serverTap.Sent.Select(p => p.data).ToList();
        var random = new Random(1234);
        var serverListener = serverTap.Listener!;
        var clientListener = clientTap.Listener!;
        var clientConnection = server.ConnectionIdOf(client.LocalPlayer);
        var tickBefore = server.Tick;
        for (var n = 0; n < 100_000; n++)
        {
            // Even n goes to the server and odd n to the client, 50,000 each.
            var source = n % 2 == 0 ? toServer : toClient;
            var packet = Mutate(source[random.Next(source.Count)], random);
            if (n % 2 == 0)
                serverListener.OnReceive(clientConnection, packet, DeliveryChannel.Unreliable);
            else
                clientListener.OnReceive(1, packet, DeliveryChannel.ReliableOrdered);
            // Steps 20 times in all, at n = 0, 5000 and on to 95,000, so the runners also tick
            // amid the damage.
            if (n % 5000 == 0)
                host.Step();
        }
        host.Run(1);
        Assert.DoesNotContain(Log.Captured, e => e.Exception is not null);
        Assert.True(server.Tick > tickBefore + 30);
        // The client either still follows the server, or gave up on its garbage and said so.
        Assert.True(client.IsRunning || Log.Captured.Any(e => e.Text.Contains("Dropped a server message")));
        Assert.True(o.IsValid || !client.IsRunning);
        // The game's input checks held: no mutated input moved it off the map.
        Assert.True(float.IsFinite(o.GetComponent<Mover>()!.Position.Length()));
    }

    [Fact]
    public void A_snapshot_from_far_in_the_future_is_dropped_and_a_stream_of_them_disconnects_with_a_reason()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var network = new InMemoryNetwork(10);
        var templates = new Dictionary<NetworkTemplateId, Template>();
        var id = NetworkTemplateId.FromName("Mover");
        templates[id] = Template.Build(
            "Mover",
            r =>
            {
                r.AddComponent<NetworkObject>();
                r.AddComponent<Mover>();
            }
        );
        var serverTap = new TappedTransport(network.CreateTransport());
        var clientTransport = network.CreateTransport();
        var server = NetworkRunner.Create("Server");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = serverTap,
                Port = 7101,
                Templates = templates,
            }
        );
        var client = NetworkRunner.Create("Client");
        _ = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = clientTransport,
                Port = 7101,
                Templates = templates,
            }
        );
        host.RunUntil(() => client.IsRunning);
        server.Spawn(id, inputAuthority: client.LocalPlayer);
        host.Run(0.5);
        Log.ClearCaptured();

        // A real snapshot with its number one on and its tick 258,000 ticks on, as one damaged datagram would carry.
        var snapshot = serverTap.Sent.Last(p => p.data[0] == 6).data;
        // Byte 0 is the message type, the next four bytes are the sequence number and the four
        // from offset 5 the tick. Reading them in two ways proves that they lie on byte
        // boundaries, so Forged can overwrite them in place.
        var reader = new BitReader(snapshot);
        reader.ReadBits(8);
        var seq = reader.ReadBits(32);
        var tick = (int)reader.ReadBits(32);
        Assert.Equal((seq, tick), (BitConverter.ToUInt32(snapshot, 1), BitConverter.ToInt32(snapshot, 5)));
        // Each call alters a fresh copy. Forged(0) carries seq + 100 and Forged(7) seq + 107, so
        // no two share a number, while the tick is the same in all.
        byte[] Forged(int n)
        {
            var p = (byte[])snapshot.Clone();
            BitConverter.TryWriteBytes(p.AsSpan(1), seq + 100 + (uint)n);
            BitConverter.TryWriteBytes(p.AsSpan(5), tick + 258_000);
            return p;
        }
        var listener = clientTransport.Listener!;
        // A single forgery must neither stop the client nor drag its clock along: both ranges
        // below lie close to the server's tick.
        listener.OnReceive(1, Forged(0), DeliveryChannel.Unreliable);
        host.Run(0.5);
        Assert.True(client.IsRunning);
        Assert.InRange(client.LatestServerTick, server.Tick - 30, server.Tick + 5);
        Assert.InRange(client.Tick, server.Tick - 30, server.Tick + 60);

        // These seven arrive with no host step between them, so no real snapshot comes in among
        // them.
        for (var n = 1; n < 8; n++)
            listener.OnReceive(1, Forged(n), DeliveryChannel.Unreliable);
        host.Step();
        Assert.False(client.IsRunning);
        Assert.Contains(Log.Captured, e => e.Text.Contains("Dropped a server message"));
        Assert.True(server.IsRunning);
    }

    /// <summary>
    /// Works on a copy, since the same recorded packet can be drawn many times. The choices come
    /// from r, so a fixed seed repeats them. An empty packet passes through the five kinds without
    /// an index error.
    /// </summary>
    static byte[] Mutate(byte[] original, Random r)
    {
        var p = (byte[])original.Clone();
        switch (r.Next(5))
        {
            case 0:
                // The bound is drawn anew at each check, so one to four flips happen: the second
                // needs a draw of 1 or more, the third 2 or more, the fourth 3. All four come with
                // a chance of 3/4 * 1/2 * 1/4 = 3/32.
                for (var i = 0; i < 1 + r.Next(4) && p.Length > 0; i++)
                    p[r.Next(p.Length)] ^= (byte)(1 << r.Next(8));
                return p;
            case 1:
                // The length runs from 0 to the full one, so the result can be empty or whole.
                return p[..r.Next(p.Length + 1)];
            case 2:
                // Next leaves out its upper bound, so 1 to 63 random bytes are added.
                var longer = new byte[p.Length + r.Next(1, 64)];
                p.CopyTo(longer, 0);
                r.NextBytes(longer.AsSpan(p.Length));
                return longer;
            case 3:
                // Byte 0 stays, so the random rest arrives under the same message type.
                if (p.Length > 0)
                    r.NextBytes(p.AsSpan(1));
                return p;
            default:
                // Each byte has a one in eight chance of being replaced, about ten in a packet of
                // 80.
                for (var i = 0; i < p.Length; i++)
                    if (r.Next(8) == 0)
                        p[i] = (byte)r.Next(256);
                return p;
        }
    }

    [Fact]
    public async Task A_peer_of_another_build_is_refused_with_a_reason()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        var network = new InMemoryNetwork(1);
        var server = NetworkRunner.Create("Server");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = network.CreateTransport(),
                Port = 7200,
                BuildKey = "1.0.0",
            }
        );
        var client = NetworkRunner.Create("Client");
        var start = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = network.CreateTransport(),
                Port = 7200,
                BuildKey = "0.9.0",
            }
        );
        // Nothing steps the host during the await below, so the start has to complete here.
        host.RunUntil(() => start.IsCompleted, 5);
        var result = await start;
        Assert.False(result.Ok);
        Assert.Equal(ShutdownReason.IncompatibleBuild, result.Reason);
        Assert.Contains("'1.0.0'", result.Message);
        Assert.Empty(server.ConnectedPlayers);
    }
}
