using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Navigation;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Benchmarks;

/// <summary>
/// A dedicated server playing a real deathmatch on the full island with bots only, one tick a frame on a manual
/// clock: the island and its navigation are timed from the session's start, then a stretch of the match is measured
/// in process CPU (every thread), the slowest ticks, allocation and memory.
/// </summary>
public static class ServerBench
{
    public static int Bots = 32;

    /// <summary>The shared random sequence's start: two runs with one seed play the same match, kill for kill.</summary>
    public static int? Seed;

    // Long enough for the runtime to finish recompiling the hot code, which a server running for minutes has long
    // done: after a short warm-up about a sixth of the process time went to the compiler rather than the match.
    const int WarmupTicks = 3000;
    const int MeasuredTicks = 3600;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                // As the dedicated server runs: nobody looks at its frames.
                BuildsFrames = false,
                HomeDirectory = Directory.CreateTempSubdirectory().FullName,
                Clock = new ManualClock(1.0 / 60),
            }
        );
        // Started from its switches into the scene they name, as the program starts a dedicated server: a batch
        // server, which opens no gameplay views.
        var scene = ShooterModule.Install(
            game.Host,
            [
                "-dedicatedServer",
                "-deathmatch",
                "-deviceID",
                "Bench",
                "-sessionName",
                "bench",
                "-ip",
                "127.0.0.1",
                "-port",
                FreePort().ToString(),
            ],
            backend: null
        );
        // The bench names its own number of bots: no menu tile sets it.
        BotManager.SelectedGameMode = () => "Bench";
        if (Seed is { } seed)
            GlobalRandom.InitState(seed);
        // The server announces itself on standard output, where this bench prints only its result.
        var output = Console.Out;
        Console.SetOut(TextWriter.Null);
        var started = Stopwatch.StartNew();
        game.Load(scene!);
        SceneContext? context = null;
        game.Host.RunUntil(
            () =>
            {
                context = Global.Networking.Peers.Count > 0 ? Global.Networking.Peers[0].Context : null;
                if (context?.Runner?.Scene.FindFirst<BotManager>(includeInactive: true) is { } bots)
                    bots._botCount = Bots;
                return context?.Runner?.Scene.GetNavMesh() is not null;
            },
            60 * 120
        );
        var load = started.Elapsed.TotalSeconds;
        var runner = context!.Runner!;
        game.Host.RunUntil(() => context.GameplayMode is { State: GameplayMode.EState.Active }, 60 * 30);
        Console.SetOut(output);
        var rules = context.GameplayMode!;
        var kills = 0;
        rules.OnAgentDeath += _ => kills++;
        game.Host.RunUntil(() => runner.Scene.FindFirst<BotManager>(includeInactive: true)?.SpawnedBotPlayers.Count >= Bots, 60 * 30);
        game.Host.RunFrames(WarmupTicks);

        var process = Process.GetCurrentProcess();
        var ticks = new double[MeasuredTicks];
        var killsBefore = kills;
        var tickBefore = runner.Tick;
        GC.Collect();
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        process.Refresh();
        var cpu = process.TotalProcessorTime;
        var watch = new Stopwatch();
        for (var i = 0; i < MeasuredTicks; i++)
        {
            watch.Restart();
            game.Host.Step(1.0 / 60);
            ticks[i] = watch.Elapsed.TotalMilliseconds;
        }
        process.Refresh();
        var cpuMs = (process.TotalProcessorTime - cpu).TotalMilliseconds;
        var count = Math.Max(1, runner.Tick - tickBefore);
        var fingerprint = Fingerprint(runner);
        Array.Sort(ticks);
        yield return new()
        {
            ["bench"] = "server.deathmatch",
            ["bots"] = Bots,
            ["island"] = context.NetworkGame?.LevelSize ?? 0,
            ["ticks"] = count,
            ["kills"] = kills - killsBefore,
            ["fingerprint"] = fingerprint,
            ["cpu_ms_per_tick"] = Math.Round(cpuMs / count, 3),
            ["p99_ms"] = Math.Round(ticks[(int)(ticks.Length * 0.99)], 3),
            ["alloc_bytes_per_tick"] = (GC.GetTotalAllocatedBytes(precise: true) - allocated) / count,
            ["rss_mb"] = Math.Round(process.WorkingSet64 / 1048576.0, 1),
            ["load_s"] = Math.Round(load, 3),
            ["target_ms"] = Bots <= 32 ? 0.5 : 1.6,
        };
        runner.Shutdown();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Where every agent stands, bit for bit, folded into one number: two runs with one seed that print the same
    /// fingerprint played the same match.
    /// </summary>
    static string Fingerprint(NetworkRunner runner)
    {
        // Not HashCode: its seed differs per process.
        var hash = 14695981039346656037UL;
        void Add(uint word) => hash = (hash ^ word) * 1099511628211UL;
        var agents = new List<Agent>();
        runner.Scene.FindAll(agents);
        foreach (var agent in agents)
        {
            var p = agent.Transform.Position;
            Add(agent.Object?.Id.Raw ?? 0);
            Add(BitConverter.SingleToUInt32Bits(p.X));
            Add(BitConverter.SingleToUInt32Bits(p.Y));
            Add(BitConverter.SingleToUInt32Bits(p.Z));
        }
        return hash.ToString("x16");
    }

    /// <summary>A loopback port nobody listens on now.</summary>
    static ushort FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return (ushort)((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
