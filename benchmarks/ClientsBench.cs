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
/// of stripped headless clients in this process that join it by name and feed random input over real UDP. After a
/// warm-up, a minute of play is measured from the clients' side: how fast the server's tick advances in the
/// snapshots they receive, and the bytes each client's socket takes in and puts out.
/// </summary>
public static class ClientsBench
{
    public static int Clients = 32;

    // The peers of one process join one after another, each loading its own copy of the island.
    static double JoinTimeoutSeconds => 30 + 8 * Clients;
    const double WarmupSeconds = 10;
    const double MeasuredSeconds = 60;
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
        var server = processes.Start(
            "server",
            Path.Combine(root, "app/bin/Release/net10.0/tellimo.dll"),
            [
                "--headless",
                "--backend",
                backendUrl,
                "--home",
                Path.Combine(work, "server"),
                "-dedicatedServer",
                "-deathmatch",
                "-maxPlayers",
                // The listing counts a dedicated server as one seat.
                (Clients + 1).ToString(),
                "-port",
                FreeUdpPort().ToString(),
                "-sessionName",
                SessionName,
            ],
            $"SERVER {SessionName} ready"
        );

        Log.WriteToConsole = false;
        using var game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                HomeDirectory = Path.Combine(work, "clients"),
                Clock = new SystemClock(),
            }
        );
        ShooterModule.Install(game.Host, ["-client", "-stripped", "-generateInput", "-deviceID", "Bench"], new Uri(backendUrl));
        game.Load(ShooterModule.SceneName);
        Global.Networking.StartGame(
            new SessionRequest
            {
                UserID = "Bench",
                GameMode = GameMode.Client,
                SessionName = SessionName,
                ExtraPeers = Clients - 1,
                CustomLobby = Matchmaking.LobbyName,
                Region = Matchmaking.DefaultRegion,
                IPAddress = "",
            }
        );
        var joinClock = Stopwatch.StartNew();
        var joined = Pace(
            game.Host,
            () =>
                Global.Networking.IsConnected
                && !Global.Networking.IsBusy
                && Global.Networking.Peers.All(p => p.Runner is { IsRunning: true, LatestServerTick: > 0 }),
            JoinTimeoutSeconds
        );
        var joinSeconds = joinClock.Elapsed.TotalSeconds;
        if (!joined)
            throw new TimeoutException(
                $"{Global.Networking.Peers.Count(p => p.Runner is { LatestServerTick: > 0 })} of {Clients} clients joined within "
                    + $"{JoinTimeoutSeconds} s (status '{Global.Networking.Status}', error '{Global.Networking.ErrorStatus}')."
            );
        Pace(game.Host, () => false, WarmupSeconds);

        var runners = Global.Networking.Peers.Select(p => p.Runner!).ToArray();
        var transports = runners.Select(r => (UdpTransport)r.Transport!).ToArray();
        var ticksBefore = runners.Select(r => r.LatestServerTick).ToArray();
        var downBefore = transports.Select(t => t.BytesReceived).ToArray();
        var upBefore = transports.Select(t => t.BytesSent).ToArray();
        server.Refresh();
        var serverCpu = server.TotalProcessorTime;
        var frames = game.Host.Time.Frame;
        var watch = Stopwatch.StartNew();
        Pace(game.Host, () => false, MeasuredSeconds);
        var seconds = watch.Elapsed.TotalSeconds;
        server.Refresh();
        var serverCpuMs = (server.TotalProcessorTime - serverCpu).TotalMilliseconds;

        var tickRates = runners.Select((r, i) => (r.LatestServerTick - ticksBefore[i]) / seconds).ToArray();
        var down = transports.Select((t, i) => (t.BytesReceived - downBefore[i]) / seconds / 1000).ToArray();
        var up = transports.Select((t, i) => (t.BytesSent - upBefore[i]) / seconds / 1000).ToArray();
        var serverTicks = Math.Max(1, tickRates.Max() * seconds);
        // What one client holds, and what of it kept receiving state over the last second: where the bytes go.
        var sample = runners[0];
        var streaming = sample.Objects.Where(o => o.LastReceivedTick >= sample.LatestServerTick - NetworkRunner.TickRate).ToArray();
        var kinds = string.Join(
            ", ",
            streaming.GroupBy(o => KindOf(o.Entity?.Name)).OrderByDescending(g => g.Count()).Take(6).Select(g => $"{g.Key} {g.Count()}")
        );
        using var self = Process.GetCurrentProcess();
        yield return new()
        {
            ["bench"] = "clients.deathmatch",
            ["clients"] = Clients,
            ["connected"] = runners.Count(r => r.IsRunning),
            ["seconds"] = Math.Round(seconds, 1),
            ["join_s"] = Math.Round(joinSeconds, 1),
            ["server_ticks_per_s"] = Math.Round(tickRates.Average(), 1),
            ["server_ticks_per_s_min"] = Math.Round(tickRates.Min(), 1),
            ["server_cpu_ms_per_tick"] = Math.Round(serverCpuMs / serverTicks, 3),
            ["down_kb_per_s"] = Math.Round(down.Average(), 2),
            ["down_kb_per_s_max"] = Math.Round(down.Max(), 2),
            ["up_kb_per_s"] = Math.Round(up.Average(), 2),
            ["up_kb_per_s_max"] = Math.Round(up.Max(), 2),
            ["objects"] = sample.Objects.Count,
            ["streaming_objects"] = streaming.Length,
            ["streaming_kinds"] = kinds,
            ["client_frames_per_s"] = Math.Round((game.Host.Time.Frame - frames) / seconds, 1),
            ["rss_mb"] = Math.Round(self.WorkingSet64 / 1048576.0, 1),
            ["server_rss_mb"] = Math.Round(server.WorkingSet64 / 1048576.0, 1),
            ["target_ticks_per_s"] = NetworkRunner.TickRate,
            ["target_down_kb_per_s"] = 16,
        };
        Global.Networking.StopGame();
        Pace(game.Host, () => !Global.Networking.HasSession && !Global.Networking.IsBusy, 10);
        ShooterModule.Shutdown(game.Host);
        StaticState.ResetAll();
    }

    /// <summary>Steps the clients' frames on the wall clock, about 60 a second, until the condition holds or time runs out.</summary>
    static bool Pace(EngineHost host, Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition())
                return true;
            host.Step();
            next += 1.0 / 60;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else
                next = clock.Elapsed.TotalSeconds;
        }
        return condition();
    }

    /// <summary>An object's name without the numbers that tell its copies apart.</summary>
    static string KindOf(string? name) => (name ?? "?").TrimEnd(' ', '#', '(', ')', '0', '1', '2', '3', '4', '5', '6', '7', '8', '9');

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
