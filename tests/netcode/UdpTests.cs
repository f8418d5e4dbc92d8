using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Tests;

public sealed class UdpTests
{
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
        var serverTransport = new UdpTransport();
        var server = NetworkRunner.Create("Server");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = serverTransport,
                Port = 0,
                Templates = templates,
            }
        );
        var client = NetworkRunner.Create("Client");
        client.Input += (r, i) => i.Set(new MoveInput { Direction = i.Tick < 200 ? Vector3.UnitX : Vector3.Zero });
        _ = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = new UdpTransport(),
                Address = "127.0.0.1",
                Port = serverTransport.LocalPort,
                Templates = templates,
            }
        );
        Pump(host, () => client.IsRunning, 10);
        var o = server.Spawn(id, inputAuthority: client.LocalPlayer);
        Pump(host, () => client.Objects.Count == 1, 5);
        var mine = client.Objects[0];
        for (var i = 0; i < 20; i++)
            mine.GetComponent<Caller>()!.RPC_Report(i, Vector3.Zero);
        Pump(host, () => server.Tick > 400 && o.GetComponent<Caller>()!.Received.Count == 20, 20);
        Pump(host, () => false, 0.5);
        Assert.Equal(Enumerable.Range(0, 20), o.GetComponent<Caller>()!.Received);
        Assert.True(o.GetComponent<Mover>()!.Moves > 150);
        Assert.Equal(o.State.ToArray(), mine.State.ToArray());
        Assert.True(client.RoundTripTime is > 0 and < 0.5);
        client.Shutdown();
        server.Shutdown();
    }

    static void Pump(EngineHost host, Func<bool> done, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done() && DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(4);
        }
    }
}
