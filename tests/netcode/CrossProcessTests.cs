/*
 * Runs a server here and a client in a second dotnet process, joined over UDP, and compares the
 * words of one walker spawned when the client joins. The client reports in one line of output:
 * WORDS, the object's raw id, and the state words joined by commas. The test thread has to step
 * the host until that line arrives, or the server would stand still.
 */
using System.Diagnostics;
using Tellimo.Engine;
using Tellimo.Netcode.Peer;

namespace Tellimo.Netcode.Tests;

public sealed class CrossProcessTests
{
    [Fact]
    public void A_client_in_another_process_ends_with_the_servers_words()
    {
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        Log.WriteToConsole = false;
        var transport = new UdpTransport();
        var server = NetworkRunner.Create("Server");
        var templates = Walker.Templates();
        NetworkObject? walker = null;
        server.Input += (_, _) => { };
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = transport,
                Port = 0,
                Templates = templates,
                BuildKey = "peer-test",
                Callbacks = new Joined(p => walker = server.Spawn(templates.Keys.First(), inputAuthority: p)),
            }
        );
        var peer = Path.Combine(AppContext.BaseDirectory, "Tellimo.Netcode.Peer.dll");
        // Port 0 above leaves the choice to the system, so the peer gets the real port as its
        // argument.
        using var process = Process.Start(
            new ProcessStartInfo("dotnet", [peer, transport.LocalPort.ToString()])
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            }
        )!;
        var output = process.StandardOutput.ReadLineAsync();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!output.IsCompleted && DateTime.UtcNow < until)
        {
            // Each step is 1/60 s on the manual clock; the sleep gives the other process real time
            // to run.
            host.Step();
            Thread.Sleep(8);
        }
        process.WaitForExit(5000);
        Assert.True(output.IsCompleted, "the peer said nothing");
        // Awaiting here would wait for the engine's main thread, which this test is.
#pragma warning disable xUnit1031
        var line = output.Result ?? "";
#pragma warning restore xUnit1031
        // A peer that ends without printing gives null, turned into an empty string above, and
        // fails here.
        Assert.StartsWith("WORDS", line);
        var parts = line.Split(' ');
        Assert.NotNull(walker);
        Assert.Equal(walker!.Id.Raw.ToString(), parts[1]);
        Assert.Equal(string.Join(",", walker.State.ToArray()), parts[2]);
        Assert.True(walker.GetComponent<Walker>()!.Steps > 100);
        server.Shutdown();
    }

    sealed class Joined(Action<PlayerRef> onJoin) : INetworkRunnerCallbacks
    {
        public void OnPlayerJoined(NetworkRunner runner, PlayerRef player) => onJoin(player);
    }
}
