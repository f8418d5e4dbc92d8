using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Island;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Controller.Course;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class LiftRideTests
{
    static readonly NetworkTemplateId LiftId = NetworkTemplateId.FromName("Test/Lift");
    static readonly Vector3 Top = new(10, 7, 20);

    [Fact]
    public void A_rider_goes_7_m_down_and_back_in_14_s_on_the_server_its_owner_and_a_proxy()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
        var network = new InMemoryNetwork(3, LinkConditions.Lossy(100, 0.05));
        var lift = IslandConnectors.Lift(new Engine.Graphics.Material(), null);
        lift.Get<ElevatorConnector>()!.Speed = 1;
        var templates = Riders.Templates(new Dictionary<NetworkTemplateId, Template> { [LiftId] = lift });
        NetworkRunner Start(string name, GameMode mode)
        {
            var r = NetworkRunner.Create(name);
            Riders.Drive(r, _ => default);
            _ = r.StartGame(
                new StartGameArgs
                {
                    Mode = mode,
                    Transport = network.CreateTransport(),
                    Port = 7300,
                    Templates = templates,
                }
            );
            return r;
        }
        var server = Start("Server", GameMode.Server);
        var clients = new[] { Start("Owner", GameMode.Client), Start("Proxy", GameMode.Client) };
        host.RunUntil(() => clients.All(c => c.IsRunning), 10);

        server.Spawn(Riders.Updater);
        var elevator = server.Spawn(LiftId, Top).GetComponent<ElevatorConnector>()!;
        elevator.SetHeight(7);
        // On the deck, in the middle, the moment the lift is back at the top of a round trip.
        var roundTicks = 14 * NetworkRunner.TickRate;
        var startTick = (server.Tick / roundTicks + 1) * roundTicks;
        host.RunUntil(() => server.Tick >= startTick - 30, 30);
        var rider = server.Spawn(Riders.Walker, Top + new Vector3(0, 0.02f, 2.2f), Quaternion.Identity, clients[0].LocalPlayer);
        host.RunUntil(() => clients.All(c => c.FindObject(rider.Id) is not null), 10);
        var onServer = rider.GetComponent<KCC>()!;
        var owner = clients[0].FindObject(rider.Id)!.GetComponent<KCC>()!;
        var proxy = clients[1].FindObject(rider.Id)!.GetComponent<KCC>()!;

        // Each peer is read on the frame it reaches the tick: the server runs ahead of its clients by their latency.
        (float Server, float Owner, float Proxy) HeightsAt(int tick)
        {
            float? s = null,
                o = null,
                p = null;
            host.RunUntil(
                () =>
                {
                    if (s is null && server.Tick >= tick)
                        s = onServer.FixedData.TargetPosition.Y;
                    if (o is null && clients[0].Tick >= tick)
                        o = owner.FixedData.TargetPosition.Y;
                    if (p is null && clients[1].Tick >= tick)
                        p = proxy.RenderData.TargetPosition.Y;
                    return s is not null && o is not null && p is not null;
                },
                30
            );
            return (s!.Value, o!.Value, p!.Value);
        }

        var bottom = HeightsAt(startTick + 7 * NetworkRunner.TickRate);
        Assert.Equal(Top.Y - 7, bottom.Server, 0.05f);
        Assert.Equal(Top.Y - 7, bottom.Owner, 0.05f);
        Assert.Equal(Top.Y - 7, bottom.Proxy, 0.1f);
        var back = HeightsAt(startTick + roundTicks);
        Assert.Equal(Top.Y, back.Server, 0.05f);
        Assert.Equal(Top.Y, back.Owner, 0.05f);
        Assert.Equal(Top.Y, back.Proxy, 0.1f);
        // Carried straight up and down: still in the middle of the deck, on the ground, held in the processor's one slot.
        var flat = new Vector2(onServer.FixedData.TargetPosition.X - Top.X, onServer.FixedData.TargetPosition.Z - Top.Z - 2.2f);
        Assert.True(flat.Length() < 0.05f, $"drifted {flat}");
        Assert.True(onServer.FixedData.IsGrounded);
        var slot = rider.GetComponent<BRPlatformProcessor>()!.GetPlatform(0, true);
        Assert.Equal((PlatformProcessorBase.EPlatformState.Active, elevator.Object!.Id.Raw, 1f), (slot.State, slot.Id, slot.Alpha));

        foreach (var c in clients)
            c.Shutdown();
        server.Shutdown();
    }
}
