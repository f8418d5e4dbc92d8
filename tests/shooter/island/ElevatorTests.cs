/*
 * Checks that a lift's position follows from its base, travel height, speed and the time alone.
 * The static function is tested by a table, a spawned lift by running a single-player session, and
 * a client's copy by comparing it with the same function over a lossy link. That is why a client
 * needs no stream of positions: the base and the height are enough for it to work out the rest
 * from its own clock.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Content.Island;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

public sealed class ElevatorTests
{
    [Fact]
    public void A_7_m_lift_at_1_m_a_second_goes_down_and_back_in_14_s()
    {
        using var fixture = new IslandFixture();
        var world = fixture.Game.Host.Scenes.CreateEmpty("Lift");
        var template = IslandConnectors.Lift(new Engine.Graphics.Material(), null);
        var id = NetworkTemplateId.FromName("Lift");
        var runner = NetworkRunner.Create("Runner", world);
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Single,
                Templates = new Dictionary<NetworkTemplateId, Template> { [id] = template },
            }
        );
        var top = new Vector3(10, 7, 20);
        var lift = runner.Spawn(id, top).GetComponent<ElevatorConnector>()!;
        lift.Speed = 1;
        // A height of 7 is stored as a travel of -7, downwards from the base. At 1 m a second that
        // makes 7 s down and 7 s back.
        lift.SetHeight(7);
        var startTick = runner.Tick;

        // Runs on to the given number of seconds after startTick, not after the previous call, and
        // returns how far the lift is from where it was at startTick. The lift's phase follows
        // absolute time, so a start slightly after zero shifts the result a little; the ranges
        // below leave room for that.
        Vector3 At(double seconds)
        {
            var target = startTick + (int)Math.Round(seconds * NetworkRunner.TickRate);
            fixture.Game.Host.RunUntil(() => runner.Tick >= target, 60);
            return lift.PositionAt(runner.Tick * (double)runner.DeltaTime) - lift.PositionAt(startTick * (double)runner.DeltaTime);
        }

        Assert.Equal(-7, lift.TravelHeight);
        var down = At(7);
        Assert.InRange(down.Y, -7.01f, -6.9f);
        Assert.Equal(lift.PositionAt(runner.Tick * (double)runner.DeltaTime), lift.Transform.Position, Tolerance);
        var back = At(14);
        Assert.InRange(back.Y, -0.1f, 0.01f);
    }

    /// <summary>
    /// Vectors within a millimetre count as equal. The hash is constant because near-equal vectors
    /// would otherwise hash differently and break the comparer's contract.
    /// </summary>
    static readonly IEqualityComparer<Vector3> Tolerance = EqualityComparer<Vector3>.Create(
        (a, b) => Vector3.Distance(a, b) < 1e-3f,
        v => 0
    );

    /// <summary>
    /// With height -5 the round trip takes 10 s, so 7.5 s is 2.5 s into the way back, at -2.5. With
    /// height 4, 6 s is 2 s past the top, at 4 - 2 = 2. A height of 0 has no round trip and must
    /// stay at the base.
    /// </summary>
    public static TheoryData<float, double, float> Travel =>
        new()
        {
            // height, seconds, expected offset from the base, at speed 1
            { 0, 3, 0 },
            { -5, 0, 0 },
            { -5, 2.5, -2.5f },
            { -5, 5, -5 },
            { -5, 7.5, -2.5f },
            { -5, 10, 0 },
            { 4, 6, 2 },
        };

    [Theory]
    [MemberData(nameof(Travel))]
    public void The_position_is_a_function_of_time_alone(float height, double seconds, float expected) =>
        Assert.Equal(expected, Elevator.PositionAt(Vector3.Zero, height, 1, seconds).Y, 4);

    [Fact]
    public void A_client_sees_the_lift_travel_from_the_base_and_height_it_was_sent_and_nothing_else()
    {
        using var fixture = new IslandFixture();
        var network = new InMemoryNetwork(5, LinkConditions.Lossy(80, 0.02));
        var template = IslandConnectors.Lift(new Engine.Graphics.Material(), null);
        // Set on the template that both peers are given, so the server's lift and the client's
        // copy run at the same speed.
        template.Get<ElevatorConnector>()!.Speed = 1;
        var id = NetworkTemplateId.FromName("Lift");
        var templates = new Dictionary<NetworkTemplateId, Template> { [id] = template };
        var server = NetworkRunner.Create("Server");
        var client = NetworkRunner.Create("Client");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = network.CreateTransport(),
                Port = 7000,
                Templates = templates,
            }
        );
        _ = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = network.CreateTransport(),
                Port = 7000,
                Templates = templates,
            }
        );
        fixture.Game.Host.RunUntil(() => client.IsRunning, 10);
        var top = new Vector3(10, 7, 20);
        var served = server.Spawn(id, top).GetComponent<ElevatorConnector>()!;
        served.SetMaterial(2, null);
        served.SetHeight(7);
        ElevatorConnector? seen = null;
        // The spawn carries the template's travel; the height set right after it follows with the next snapshot.
        fixture.Game.Host.RunUntil(
            () => (seen = client.FindObject(served.Object!.Id)?.GetComponent<ElevatorConnector>()) is { TravelHeight: -7 },
            10
        );

        Assert.Equal(top, seen!.Base);
        Assert.Equal(-7, seen.TravelHeight);
        Assert.Equal(2, seen.AreaID);
        // Halfway through its 14 s round trip the lift is at the bottom, on the client's own clock.
        foreach (var second in new[] { 7.0, 14.0, 21.0 })
        {
            var tick = (int)Math.Ceiling(second * NetworkRunner.TickRate);
            var round = (int)Math.Ceiling(14.0 * NetworkRunner.TickRate);
            // The client may already be past this moment. Adding whole round trips keeps the
            // phase: if it is at 8 s, the target of 7 s becomes 21 s, again at the bottom.
            while (tick <= client.Tick)
                tick += round;
            fixture.Game.Host.RunUntil(() => client.Tick >= tick, 60);
            // The transform is drawn between two ticks, so the fraction LocalAlpha has to be part
            // of the time it is compared with.
            var shown = (client.Tick + client.LocalAlpha) * (double)client.DeltaTime;
            Assert.Equal(Elevator.PositionAt(top, -7, 1, shown).Y, seen.Transform.Position.Y, 2);
            // At 14 s the -7 cancels the travel and the lower bound rises to just under the top,
            // so the lift must be back up. At 7 and 21 s the bound is just below the bottom.
            Assert.InRange(
                Elevator.PositionAt(top, -7, 1, tick * (double)client.DeltaTime).Y,
                top.Y - 7.01f - (second % 14 == 0 ? -7 : 0),
                top.Y + 0.01f
            );
        }
        client.Shutdown();
        server.Shutdown();
    }
}
