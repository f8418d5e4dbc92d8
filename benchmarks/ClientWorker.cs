using System.Diagnostics;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter;
using Tellimo.Shooter.Framework;

namespace Tellimo.Benchmarks;

/// <summary>
/// A process of stripped headless clients, run as the program runs one: on the wall clock at 60 frames a second,
/// joined to a session by name through the backend's lobby, feeding generated input. Once a second it prints one
/// JSON line of running totals (each client's latest server tick and its socket's bytes, and the frames stepped);
/// the bench that started it takes differences over the stretch it times, and ends it by closing its input.
/// </summary>
public static class ClientWorker
{
    public const string Command = "client-worker";

    public static int Run(string backendUrl, string session, string deviceId, int clients)
    {
        using var game = new HeadlessGame(
            options: new EngineOptions
            {
                Headless = true,
                HomeDirectory = Directory.CreateTempSubdirectory("tellimo-client-").FullName,
                Clock = new SystemClock(),
            }
        );
        ShooterModule.Install(game.Host, ["-client", "-stripped", "-generateInput", "-deviceID", deviceId], new Uri(backendUrl));
        game.Load(ShooterModule.SceneName);
        Global.Networking.StartGame(
            new SessionRequest
            {
                UserID = deviceId,
                GameMode = GameMode.Client,
                SessionName = session,
                ExtraPeers = clients - 1,
                CustomLobby = Matchmaking.LobbyName,
                Region = Matchmaking.DefaultRegion,
                IPAddress = "",
            }
        );
        // Reading the console blocks, so on a thread of its own: the line (or the end of input) says stop.
        var stop = Task.Run(Console.In.ReadLine);
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        var report = 1.0;
        while (!stop.IsCompleted)
        {
            game.Host.Step();
            if (clock.Elapsed.TotalSeconds >= report)
            {
                report += 1;
                Console.WriteLine(JsonSerializer.Serialize(Totals(game.Host, clock.Elapsed.TotalSeconds)));
            }
            next += 1.0 / 60;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            else
                next = clock.Elapsed.TotalSeconds;
        }
        Global.Networking.StopGame();
        ShooterModule.Shutdown(game.Host);
        return 0;
    }

    static Totals Totals(EngineHost host, double seconds)
    {
        var peers = Global.Networking.Peers;
        var joined = peers.Count(p => p.Runner is { IsRunning: true, LatestServerTick: > 0 } && !Global.Networking.IsBusy);
        var ticks = new long[peers.Count];
        var down = new long[peers.Count];
        var up = new long[peers.Count];
        var kinds = new long[peers.Count][];
        for (var i = 0; i < peers.Count; i++)
        {
            kinds[i] = new long[Enum.GetValues<TrafficKind>().Length];
            if (peers[i].Runner is { Transport: UdpTransport t } r)
            {
                ticks[i] = r.LatestServerTick;
                down[i] = t.BytesReceived;
                up[i] = t.BytesSent;
                foreach (var kind in Enum.GetValues<TrafficKind>())
                    kinds[i][(int)kind] = r.BytesReceived(kind);
            }
        }
        return new Totals(seconds, host.Time.Frame, joined, ticks, down, up, kinds);
    }
}

/// <summary>
/// A client process's running totals at one moment: per client the latest server tick, the socket's bytes in and
/// out, and of the bytes in, the runner's messages by kind (the rest is the transport's own).
/// </summary>
public sealed record Totals(double Seconds, long Frames, int Joined, long[] Ticks, long[] Down, long[] Up, long[][] Kinds);
