/*
 * Tests the netcode over real UDP sockets on the loopback, where frames follow the manual clock
 * but datagrams take real time. StartServer and StartClient only begin the start-up; the test must
 * then call Pump, which steps the host until a condition holds or real time runs out. Pump does
 * not fail on a timeout, so the assertions after it decide. Raw and the bare library connections
 * stand for peers that get as far as a transport connection without being full clients.
 * Connections outside the host must be polled by the test itself, which happens inside the
 * conditions given to Pump.
 */
using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

public sealed class UdpTests
{
    /// <summary>
    /// Sends input and calls from the client, lets both peers come to rest, then compares the whole
    /// state of the object word by word.
    /// </summary>
    [Fact]
    public void A_server_and_a_client_over_real_udp_loopback_agree_and_calls_arrive()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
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
        var (server, port) = StartServer("Server", templates);
        // The client moves for 200 ticks from the first in which it has its object: how many ticks the handshake
        // takes depends on how fast frames go by against the sockets' real time.
        int? from = null;
        var (client, _) = StartClient(
            port,
            templates,
            (r, i) =>
            {
                if (from is null && r.Objects.Count == 1)
                    from = i.Tick;
                // While "from" is null the comparison is false, so the client stands still until
                // it has its object.
                i.Set(new MoveInput { Direction = i.Tick < from + 200 ? Vector3.UnitX : Vector3.Zero });
            }
        );
        Pump(host, () => client.IsRunning, 10);
        // Needs the client's player, so it has to come after the wait for the client to run.
        var o = server.Spawn(id, inputAuthority: client.LocalPlayer);
        Pump(host, () => client.Objects.Count == 1, 5);
        var mine = client.Objects[0];
        for (var i = 0; i < 20; i++)
            mine.GetComponent<Caller>()!.RPC_Report(i, Vector3.Zero);
        // 200 ticks of moving and about as many at rest, so that no change is still under way when
        // the states are compared. A null "from" keeps this condition false as well.
        Pump(host, () => server.Tick > from + 400 && o.GetComponent<Caller>()!.Received.Count == 20, 20);
        // A condition that is never true turns the wait into a fixed half second, in which a call
        // delivered twice would still show up.
        Pump(host, () => false, 0.5);
        // Comparing with the range 0 to 19 checks order, loss and duplicates at once.
        Assert.Equal(Enumerable.Range(0, 20), o.GetComponent<Caller>()!.Received);
        // The client sends direction for about 200 ticks. The lower bound allows for ticks whose
        // input did not reach the server in time.
        Assert.True(o.GetComponent<Mover>()!.Moves > 150);
        Assert.Equal(o.State.ToArray(), mine.State.ToArray());
        Assert.True(client.RoundTripTime is > 0 and < 0.5);
        client.Shutdown();
        server.Shutdown();
    }

    [Fact]
    public void Snapshots_too_big_for_one_datagram_are_spread_over_ticks_and_the_socket_counts_them()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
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
        var failures = new List<string>();
        // The log is static and other tests may write to it, so only errors that name this server
        // in quotes count. The lock lets entries come from more than one thread.
        void Watch(LogEntry e)
        {
            if (e.Level >= LogLevel.Error && e.Text.Contains("'BigServer'", StringComparison.Ordinal))
                lock (failures)
                    failures.Add(e.Text);
        }
        Log.Written += Watch;
        var (server, port) = StartServer("BigServer", templates);
        // Far more state than one datagram holds, waiting for the client's very first snapshot.
        for (var i = 0; i < 300; i++)
            server.Spawn(id).GetComponent<Mover>()!.Position = new Vector3(i, 1, 2);
        var (client, clientTransport) = StartClient(port, templates);
        // A position starts at zero, so Y == 1 shows that an object's state has arrived and not
        // just its spawn.
        Pump(
            host,
            () => client.IsRunning && client.Objects.Count == 300 && client.Objects.All(o => o.GetComponent<Mover>()!.Position.Y == 1),
            20
        );
        // Counts again because the wait may have timed out; a failure then shows how many objects
        // got their state.
        Assert.Equal(300, client.Objects.Count(o => o.GetComponent<Mover>()!.Position.Y == 1));
        Assert.InRange(clientTransport.BytesReceived, 300 * 4, long.MaxValue);
        Assert.InRange(clientTransport.BytesSent, 1, long.MaxValue);
        // The event is static and would otherwise keep calling the handler after the test.
        Log.Written -= Watch;
        // A datagram over the link's limit is refused by the socket and would stop the server's whole tick.
        Assert.Empty(failures);
        client.Shutdown();
        server.Shutdown();
    }

    /// <summary>
    /// Sends random datagrams and then lets a real client join and leave. The console must stay
    /// empty, while the captured log holds the real connection and little else.
    /// </summary>
    [Fact]
    public void Junk_datagrams_leave_no_console_noise_while_connects_and_leaves_are_logged()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var templates = new Dictionary<NetworkTemplateId, Template>();
        var (server, port) = StartServer("QuietServer", templates);
        var console = new StringWriter();
        var before = Console.Out;
        // Console output is global to the process, so the finally block puts the old writer back
        // whatever happens.
        Console.SetOut(console);
        try
        {
            using var junk = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
            // A fixed seed gives the same junk on each run, in lengths from 1 to 64 bytes.
            var random = new Random(7);
            for (var i = 0; i < 2000; i++)
            {
                var datagram = new byte[1 + random.Next(64)];
                random.NextBytes(datagram);
                junk.Send(datagram, datagram.Length, new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
            }
            // Runs the full half second, so the server reads the junk before the real client
            // connects.
            Pump(host, () => false, 0.5);
            var (client, _) = StartClient(port, templates);
            Pump(host, () => client.IsRunning, 10);
            client.Shutdown();
            // Waits until the server has noticed the leave, since its closing line is looked for
            // below.
            Pump(host, () => !server.ConnectedPlayers.Any(), 10);
        }
        finally
        {
            Console.SetOut(before);
        }
        Assert.Equal("", console.ToString());
        var lines = Log.Captured.Select(e => e.Text).Where(t => t.StartsWith("[UdpTransport]", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, l => l.Contains("opened with 127.0.0.1"));
        Assert.Contains(lines, l => l.Contains("closed"));
        // Two thousand datagrams may leave fewer than ten transport lines, so logging each one
        // would fail. The lines themselves become the failure message.
        Assert.True(lines.Count < 10, string.Join("\n", lines));
        server.Shutdown();
    }

    /// <summary>
    /// A transport connection alone must not make a player. Twelve such connections open, a real
    /// client still gets in, and the silent ones are closed after a time limit.
    /// </summary>
    [Fact]
    public void Replayed_connect_requests_take_no_seat_and_are_closed_while_a_real_client_joins()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var templates = new Dictionary<NetworkTemplateId, Template>();
        var (server, port) = StartServer("ReplayedServer", templates);
        // Each replay is a whole connection of the UDP library that answers its keep-alives and says nothing else.
        var replays = new List<LiteNetLib.NetManager>();
        var opened = 0;
        try
        {
            for (var i = 0; i < 12; i++)
            {
                var events = new LiteNetLib.EventBasedNetListener();
                // The increment is atomic, so the count holds whichever thread raises the event.
                events.PeerConnectedEvent += _ => Interlocked.Increment(ref opened);
                var replay = new LiteNetLib.NetManager(events);
                replay.Start(System.Net.IPAddress.Loopback, System.Net.IPAddress.IPv6Loopback, 0);
                var request = new LiteNetLib.Utils.NetDataWriter();
                request.Put(ConnectRequest.Write("dev"));
                replay.Connect("127.0.0.1", port, request);
                replays.Add(replay);
            }
            // Polling sits in the condition because Pump evaluates it before each step. Returning
            // false keeps the wait going for its full 1.5 seconds.
            Pump(
                host,
                () =>
                {
                    foreach (var r in replays)
                        r.PollEvents();
                    return false;
                },
                1.5
            );
            // All twelve connected as far as the UDP library is concerned, yet the server lists no
            // player.
            Assert.Equal(12, opened);
            Assert.Empty(server.ConnectedPlayers);
            var (client, _) = StartClient(port, templates);
            Pump(host, () => client.IsRunning, 10);
            Assert.Single(server.ConnectedPlayers);
            // Goes on polling so that the replays notice being closed. The limit is the time a
            // silent connection is allowed, plus 3 seconds to spare.
            Pump(
                host,
                () =>
                {
                    foreach (var r in replays)
                        r.PollEvents();
                    return replays.All(r => r.ConnectedPeersCount == 0);
                },
                UdpTransport.SilentLimit.TotalSeconds + 3
            );
            Assert.All(replays, r => Assert.Equal(0, r.ConnectedPeersCount));
            // The real client has to outlast the clearing of the silent connections.
            Assert.Single(server.ConnectedPlayers);
            client.Shutdown();
        }
        finally
        {
            foreach (var r in replays)
                r.Stop();
        }
        server.Shutdown();
    }

    /// <summary>
    /// Checks two limits one after the other: seats, with six clients for three places, and then
    /// the number of silent connections that one address may hold.
    /// </summary>
    [Fact]
    public void A_burst_of_clients_takes_only_the_free_seats_and_one_address_cannot_crowd_out_the_others_connects()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var templates = new Dictionary<NetworkTemplateId, Template>();
        var (server, port) = StartServer("BurstServer", templates, maxPlayers: 3);
        var raws = new List<Raw>();
        try
        {
            // Six clients that say hello at once: every request is checked before any of them is seated.
            for (var i = 0; i < 6; i++)
                raws.Add(new Raw(port, "127.0.0.1", sayHello: true));
            // PollAll comes first and returns true, so polling happens on each pass, and only the
            // count decides when to stop.
            Pump(host, () => Raw.PollAll(raws) && raws.Count(r => r.Closed != null) == 3, 5);
            // The negated result is false, so this polls for the whole half second and would catch
            // a fourth client being closed late.
            Pump(host, () => !Raw.PollAll(raws), 0.5);
            Assert.Equal(3, server.ConnectedPlayers.Count());
            Assert.Equal(3, raws.Count(r => r.Closed == "Session is full"));

            // A flood of silent connections from one address fills only its share of the connections still starting.
            foreach (var r in raws)
                r.Dispose();
            raws.Clear();
            // Runs to the limit inclusive and so opens one connection more than the address may
            // hold; exactly that one must be refused.
            for (var i = 0; i <= UdpTransport.MostSilentPerAddress; i++)
                raws.Add(new Raw(port, "127.0.0.1", sayHello: false));
            var elsewhere = new Raw(port, "127.0.0.2", sayHello: false);
            raws.Add(elsewhere);
            // Waits until each connection has an outcome, since counting earlier could miss a
            // refusal still on its way.
            Pump(host, () => Raw.PollAll(raws) && raws.All(r => r.Opened || r.Closed != null), 5);
            Assert.Equal(UdpTransport.MostSilentPerAddress, raws.Count(r => r.Opened && r != elsewhere));
            Assert.Single(raws, r => r.Closed?.Contains("from your address") == true);
            Assert.True(elsewhere.Opened);
        }
        finally
        {
            foreach (var r in raws)
                r.Dispose();
        }
        server.Shutdown();
    }

    /// <summary>A bare connection of the UDP library from a chosen address, as a hand-made client would open one.</summary>
    sealed class Raw : IDisposable
    {
        readonly LiteNetLib.NetManager manager;

        /// <summary>
        /// Stays true after the connection closes, so a client turned away after its hello has both
        /// Opened and Closed set.
        /// </summary>
        public bool Opened { get; private set; }
        /// <summary>
        /// Null until the connection ends or is refused, so a null test tells whether it has been
        /// closed.
        /// </summary>
        public string? Closed { get; private set; }

        public Raw(int port, string from, bool sayHello)
        {
            var events = new LiteNetLib.EventBasedNetListener();
            events.PeerConnectedEvent += peer =>
            {
                Opened = true;
                // Sent as soon as the connection opens. Without it the connection stays silent and
                // counts against its address.
                if (sayHello)
                    peer.Send([0xFF, (byte)'h', (byte)'i'], LiteNetLib.DeliveryMethod.ReliableOrdered);
            };
            // Prefers the text the server sent along with the close, such as "Session is full",
            // and falls back to the library's own reason when there is none.
            events.PeerDisconnectedEvent += (_, info) =>
                Closed = info.AdditionalData is { AvailableBytes: > 0 } d && d.TryGetString(out var text) ? text : info.Reason.ToString();
            manager = new LiteNetLib.NetManager(events);
            // Binds to the chosen source address, which is what the server's limit per address
            // goes by. Port 0 takes any free port.
            manager.Start(System.Net.IPAddress.Parse(from), System.Net.IPAddress.IPv6Loopback, 0);
            var request = new LiteNetLib.Utils.NetDataWriter();
            request.Put(ConnectRequest.Write("dev"));
            manager.Connect("127.0.0.1", port, request);
        }

        /// <summary>Polls every connection; true, so that it can lead a wait's condition.</summary>
        public static bool PollAll(IEnumerable<Raw> raws)
        {
            foreach (var r in raws)
                r.manager.PollEvents();
            return true;
        }

        public void Dispose() => manager.Stop();
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so tests do not collide. The port is read after
    /// StartGame, because the transport must be bound before it is known.
    /// </summary>
    static (NetworkRunner Runner, int Port) StartServer(string name, Dictionary<NetworkTemplateId, Template> templates, int maxPlayers = 32)
    {
        var transport = new UdpTransport();
        var server = NetworkRunner.Create(name);
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = transport,
                Port = 0,
                Templates = templates,
                MaxPlayers = maxPlayers,
            }
        );
        return (server, transport.LocalPort);
    }

    /// <summary>
    /// The input handler is attached before the start, so it sees the first request. The client is
    /// not connected on return; wait for IsRunning.
    /// </summary>
    static (NetworkRunner Runner, UdpTransport Transport) StartClient(
        int port,
        Dictionary<NetworkTemplateId, Template> templates,
        Action<NetworkRunner, NetworkInput>? input = null
    )
    {
        var transport = new UdpTransport();
        var client = NetworkRunner.Create("Client");
        if (input is not null)
            client.Input += input;
        _ = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = transport,
                Address = "127.0.0.1",
                Port = port,
                Templates = templates,
            }
        );
        return (client, transport);
    }

    /// <summary>
    /// The condition is checked before each step, so it may hold without any step. The limit is
    /// real time, unlike the host's clock.
    /// </summary>
    static void Pump(EngineHost host, Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            host.Step();
            // Gives the sockets real time to deliver. Each step still counts as 1/60 s for the
            // game, so ticks can run faster than real time.
            Thread.Sleep(4);
        }
    }
}
