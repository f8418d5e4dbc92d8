using System.Numerics;
using Tellimo.Engine;

namespace Tellimo.Netcode.Peer;

/// <summary>Walks by its input while its player holds the key.</summary>
public sealed partial class Walker : NetworkBehaviour
{
    [Networked]
    public partial Vector3 Position { get; set; }

    [Networked]
    public partial int Steps { get; set; }

    public override void FixedUpdateNetwork()
    {
        if (GetInput<Vector3>(out var d) && d != Vector3.Zero && d.LengthSquared() <= 1.0001f)
        {
            Position += d * Runner!.DeltaTime;
            Steps++;
        }
    }

    public static Dictionary<NetworkTemplateId, Template> Templates() =>
        new()
        {
            [NetworkTemplateId.FromName("Walker")] = Template.Build(
                "Walker",
                r =>
                {
                    r.AddComponent<NetworkObject>();
                    r.AddComponent<Walker>();
                }
            ),
        };
}

/// <summary>A client in its own process: joins the server on the given port, walks for two seconds, prints its words.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.WriteToConsole = false;
        var port = int.Parse(args[0]);
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        var runner = NetworkRunner.Create("Client");
        // Walk for the first 240 ticks this client predicts, whatever tick the server had reached when it joined
        // (a slow start of this process must not use up the walk).
        int? firstTick = null;
        runner.Input += (_, input) => input.Set(input.Tick - (firstTick ??= input.Tick) < 240 ? Vector3.UnitX : Vector3.Zero);
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = new UdpTransport(System.Net.IPAddress.Loopback),
                Port = port,
                Templates = Walker.Templates(),
                BuildKey = "peer-test",
            }
        );
        var until = DateTime.UtcNow.AddSeconds(30);
        DateTime? restSince = null;
        while (DateTime.UtcNow < until)
        {
            host.Step();
            Thread.Sleep(8);
            if (runner.Objects.Count > 0 && firstTick is { } first && runner.Tick > first + 400 && restSince is null)
                restSince = DateTime.UtcNow;
            if (restSince is { } since && DateTime.UtcNow > since.AddSeconds(1))
            {
                var o = runner.Objects[0];
                Console.WriteLine($"WORDS {o.Id.Raw} {string.Join(",", o.State.ToArray())}");
                runner.Shutdown();
                return 0;
            }
        }
        Console.WriteLine("TIMEOUT");
        return 1;
    }
}
