/*
 * Measures what one server tick costs in time, allocation and bandwidth while many clients watch
 * many moving objects over a lossy in-memory link. Run starts the server and the clients, waits
 * for the connections, spawns the movers and lets the traffic settle. It then leaves the host's
 * own loop and steps the runners by hand, with only the server's step inside the clock. BenchMover
 * is the load: its state changes on each tick, so there is always something to send.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Benchmarks;

/// <summary>A server with 100 in-memory clients and 100 moving objects of 50 words, all in view.</summary>
public static class NetcodeBench
{
    const int Clients = 100;
    const int Objects = 100;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        var network = new InMemoryNetwork(1, LinkConditions.Lossy(60, 0.01));
        var id = NetworkTemplateId.FromName("BenchMover");
        var templates = new Dictionary<NetworkTemplateId, Template>
        {
            [id] = Template.Build(
                "BenchMover",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    root.AddComponent<BenchMover>();
                }
            ),
        };
        var server = NetworkRunner.Create("Server");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = network.CreateTransport(),
                Port = 9000,
                Templates = templates,
                MaxPlayers = 128,
            }
        );
        var clients = new List<NetworkRunner>();
        for (var i = 0; i < Clients; i++)
        {
            var c = NetworkRunner.Create($"Client{i}");
            _ = c.StartGame(
                new StartGameArgs
                {
                    Mode = GameMode.Client,
                    Transport = network.CreateTransport(),
                    Port = 9000,
                    Templates = templates,
                }
            );
            clients.Add(c);
        }
        host.RunUntil(() => clients.All(c => c.IsRunning), 20);
        // Spawned only when all clients run. Phase sets each mover at its own point of the circle,
        // one radian from the next.
        for (var i = 0; i < Objects; i++)
            server.Spawn(id, new Vector3(i, 0, 0)).GetComponent<BenchMover>()!.Phase = i;
        host.Run(6);

        // The server alone, ticked as the engine ticks it; the clients keep acknowledging in between.
        var ticks = 0;
        var elapsed = 0.0;
        long allocated = 0;
        // The traffic of connecting and spawning is already in these counters, so it is noted here
        // and taken off after the loop.
        var startBytes = clients.Sum(c => server.SnapshotBytesSent(c.LocalPlayer));
        const int frames = 300;
        var perTick = new double[frames];
        for (var f = 0; f < frames; f++)
        {
            // The host is not running frames here, so its time has to be moved on by hand before
            // the runners step.
            host.Time.BeginFrame(1.0 / 60);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            server.Step(1.0 / 60);
            var end = Stopwatch.GetTimestamp();
            // Read straight after the server's step, so allocations by the clients, which share
            // this thread, stay out.
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            perTick[f] = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
            elapsed += perTick[f];
            ticks++;
            // Clients step outside the measured span, but they must step, or the server would get
            // no acknowledgements.
            foreach (var c in clients)
                c.Step(1.0 / 60);
        }
        var bytes = clients.Sum(c => server.SnapshotBytesSent(c.LocalPlayer)) - startBytes;
        // 300 frames at 60 a second are 5 seconds, so 500,000 bytes over 100 clients come to 1,000
        // per client per second.
        var seconds = frames / 60.0;
        yield return new Dictionary<string, object>
        {
            ["name"] = "netcode.server_tick",
            ["clients"] = Clients,
            ["objects"] = Objects,
            ["words_per_object"] = 50,
            ["ms_per_tick"] = Math.Round(elapsed / ticks, 4),
            ["median_ms"] = Math.Round(perTick.Order().ElementAt(frames / 2), 4),
            ["p95_ms"] = Math.Round(perTick.Order().ElementAt(frames * 95 / 100), 4),
            ["target_ms"] = 2,
        };
        // A whole-number division: fewer than 300 bytes over the 300 ticks shows as 0.
        yield return new Dictionary<string, object>
        {
            ["name"] = "netcode.server_tick_allocated",
            ["bytes_per_tick"] = allocated / ticks,
            ["target_bytes"] = 0,
        };
        yield return new Dictionary<string, object>
        {
            ["name"] = "netcode.bandwidth",
            ["bytes_per_client_per_second"] = Math.Round(bytes / (double)Clients / seconds),
        };
        // Reached only when the caller reads past the last result.
        foreach (var c in clients)
            c.Shutdown();
        server.Shutdown();
    }
}

/// <summary>50 words: a position that moves every tick and 46 words that never change.</summary>
public sealed partial class BenchMover : NetworkBehaviour
{
    [Networked]
    public partial Vector3 Position { get; set; }

    [Networked]
    public partial int Frame { get; set; }

    /// <summary>
    /// Has no Networked attribute; Run sets it on the server's object after the spawn.
    /// </summary>
    public int Phase;

    /// <summary>
    /// Three words of Position and one of Frame bring the total to the 50 that Run reports.
    /// </summary>
    public override int DynamicWordCount => 46;

    public override void FixedUpdateNetwork()
    {
        // Phase is added as seconds and used as radians, so the mover circles the origin at radius
        // 10, one radian per second.
        var t = Runner!.SimulationTime + Phase;
        Position = new Vector3(MathF.Sin(t) * 10, 0, MathF.Cos(t) * 10);
        Frame = Runner.Tick;
    }
}
