using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Framework;

namespace Tellimo.Benchmarks;

/// <summary>
/// A real dedicated server process playing a deathmatch on loopback, listed by a real backend process, and a crowd
/// of stripped headless clients that join it by name and feed generated input over real UDP, each in a process of
/// its own on the wall clock, as the program runs a client. After a warm-up, a stretch of play is measured from the
/// clients' side: how fast the server's tick advances in the snapshots they receive, and the bytes each client's
/// socket takes in and puts out. It runs twice: with the server's rate cap, and with the cap lifted, which shows
/// what the game would send (its demand).
/// </summary>
public static class ClientsBench
{
    public static int Clients = 32;

    const double WarmupSeconds = 10;
    const double MeasuredSeconds = 30;
    const string SessionName = "bench-clients";

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        var root = RepositoryRoot();
        var work = Directory.CreateTempSubdirectory("tellimo-clients-").FullName;
        using var processes = new ChildProcesses();
        var backendPort = FreeTcpPort();
        var backendUrl = $"http://127.0.0.1:{backendPort}";
        processes.Start(
            "backend",
            Path.Combine(root, "backend/cli/bin/Release/net10.0/tellimo-backend.dll"),
            ["--port", backendPort.ToString(), "--data", Path.Combine(work, "backend")],
            "Backend ready"
        );
        var capped = Measure(root, work, processes, backendUrl, uncapped: false);
        var demand = Measure(root, work, processes, backendUrl, uncapped: true);
        yield return new()
        {
            ["bench"] = "clients.deathmatch",
            ["clients"] = Clients,
            ["client_processes"] = capped.Processes,
            ["join_s"] = Math.Round(capped.Join, 1),
            ["seconds"] = MeasuredSeconds,
            ["server_ticks_per_s"] = Math.Round(capped.Seen.TickRates.Average(), 1),
            ["server_ticks_per_s_min"] = Math.Round(capped.Seen.TickRates.Min(), 1),
            ["client_frames_per_s_min"] = Math.Round(capped.Seen.Frames.Min(), 1),
            ["server_cpu_ms_per_tick"] = Math.Round(capped.ServerCpuMsPerTick, 3),
            ["cap_kb_per_s"] = Math.Round(NetworkSceneManager.MaxSendBytesPerSecond / 1000.0, 2),
            ["down_kb_per_s"] = Math.Round(capped.Seen.Down.Average(), 2),
            ["down_kb_per_s_max"] = Math.Round(capped.Seen.Down.Max(), 2),
            ["down_by_kind_kb_per_s"] = capped.Seen.DownByKind,
            ["demand_kb_per_s"] = Math.Round(demand.Seen.Down.Average(), 2),
            ["demand_kb_per_s_max"] = Math.Round(demand.Seen.Down.Max(), 2),
            ["demand_by_kind_kb_per_s"] = demand.Seen.DownByKind,
            ["demand_server_cpu_ms_per_tick"] = Math.Round(demand.ServerCpuMsPerTick, 3),
            ["up_kb_per_s"] = Math.Round(capped.Seen.Up.Average(), 2),
            ["up_kb_per_s_max"] = Math.Round(capped.Seen.Up.Max(), 2),
            ["server_rss_mb"] = Math.Round(capped.ServerMemory / 1048576.0, 1),
            ["client_rss_mb_max"] = Math.Round(capped.ClientMemory / 1048576.0, 1),
            ["target_ticks_per_s"] = NetworkRunner.TickRate,
            ["target_down_kb_per_s"] = 16,
        };
    }

    sealed record Stretch(
        int Processes,
        double Join,
        ClientCrowd.Seen Seen,
        double ServerCpuMsPerTick,
        long ServerMemory,
        long ClientMemory
    );

    /// <summary>One dedicated server, the crowd joined to it, a warm-up and a measured stretch; then both are ended.</summary>
    static Stretch Measure(string root, string work, ChildProcesses processes, string backendUrl, bool uncapped)
    {
        var name = uncapped ? SessionName + "-uncapped" : SessionName;
        var server = processes.Start(
            "server",
            Path.Combine(root, "app/bin/Release/net10.0/tellimo.dll"),
            [
                "--headless",
                "--backend",
                backendUrl,
                "--home",
                Path.Combine(work, name),
                "-dedicatedServer",
                "-deathmatch",
                "-maxPlayers",
                // The listing counts a dedicated server as one seat.
                (Clients + 1).ToString(),
                "-port",
                FreeUdpPort().ToString(),
                "-sessionName",
                name,
            ],
            $"SERVER {name} ready",
            uncapped ? new Dictionary<string, string> { ["TELLIMO_SNAPSHOT_CAP"] = "0" } : null
        );
        using var crowd = new ClientCrowd(backendUrl, name, Clients);
        var joinClock = Stopwatch.StartNew();
        var limit = 60 + 8 * Clients;
        while (crowd.Joined < Clients)
        {
            crowd.Pump();
            if (crowd.Failed)
                throw new InvalidOperationException($"A client process ended early:\n{crowd.Errors()}");
            if (joinClock.Elapsed.TotalSeconds > limit)
                throw new TimeoutException($"{crowd.Joined} of {Clients} clients joined within {limit} s.\n{crowd.Errors()}");
            Thread.Sleep(200);
        }
        var join = joinClock.Elapsed.TotalSeconds;
        Thread.Sleep(TimeSpan.FromSeconds(WarmupSeconds));
        var before = crowd.Read();
        server.Refresh();
        var cpu = server.TotalProcessorTime;
        Thread.Sleep(TimeSpan.FromSeconds(MeasuredSeconds));
        var after = crowd.Read();
        server.Refresh();
        var seen = ClientCrowd.Between(before, after);
        var ticks = Math.Max(1, seen.TickRates.Max() * MeasuredSeconds);
        var stretch = new Stretch(
            crowd.Processes,
            join,
            seen,
            (server.TotalProcessorTime - cpu).TotalMilliseconds / ticks,
            server.WorkingSet64,
            crowd.LargestMemory()
        );
        server.Kill();
        server.WaitForExit(5000);
        return stretch;
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tellimo.slnx")))
                return dir.FullName;
        throw new DirectoryNotFoundException("The benchmarks run from inside the repository, which was not found.");
    }

    public static int FreeTcpPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    static int FreeUdpPort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
