using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>
/// The island's lifts carry the agents standing on them, through the platform processor each player object adds
/// to its agent's controller: on the server, and on a client that only draws the rider.
/// </summary>
public sealed class LiftRidingTests : IDisposable
{
    HeadlessGame game = null!;
    static GamePeer Host => HostAndClient.Host;
    static GamePeer Client => HostAndClient.Client;

    [Fact]
    public void An_agent_standing_on_a_lift_rides_it_on_the_server_and_a_proxy_draws_it_riding_smoothly()
    {
        game = HostAndClient.Start("lifts", 100, 0);
        game.RunUntil(() => HostAndClient.AgentOf(Client, Host) is not null, 60, "the client's view of the host's agent");

        var rider = HostAndClient.AgentOf(Host, Host)!;
        var lift = TallLift(rider);
        // From the bottom of a rise: the deck carries the rider up at its own speed.
        double Now() => Host.Runner!.Tick * (double)Host.Runner.DeltaTime;
        game.RunUntil(() => lift.VelocityAt(Now()).Y < 0, 40, "the lift going back");
        game.RunUntil(() => lift.VelocityAt(Now()).Y > 0, 40, "the lift's turn");
        HostAndClient.Teleport(rider, lift.Transform.TransformPoint(new Vector3(0, 0.05f, 2.2f)));
        game.RunFrames(30);

        var slots = Host.Context!.NetworkGame!.GetPlayer(Host.Runner!.LocalPlayer)!.GetComponent<BRPlatformProcessor>()!;
        Assert.Equal(PlatformProcessorBase.EPlatformState.Active, slots.GetPlatform(0, true).State);
        var proxy = HostAndClient.AgentOf(Client, Host)!;
        var proxyLift = Client.Runner!.FindObject(lift.Object!.Id)!.GetComponent<Elevator>()!;
        var samples = new List<(float Lift, float Rider, float ProxyLift, float Proxy)>();
        for (var frame = 0; frame < 150; frame++)
        {
            game.RunFrames(1);
            samples.Add(
                (lift.Transform.Position.Y, rider.Transform.Position.Y, proxyLift.Transform.Position.Y, proxy.Transform.Position.Y)
            );
        }

        var liftTravel = samples[^1].Lift - samples[0].Lift;
        Assert.True(liftTravel > 1, $"the lift travelled {liftTravel} m");
        // On the server the rider goes with the deck; on the client the proxy stands on its own view of the deck.
        Assert.Equal(liftTravel, samples[^1].Rider - samples[0].Rider, 0.1f);
        Assert.All(samples, s => Assert.Equal(s.ProxyLift, s.Proxy, 0.15f));
        // Smoothly: frame to frame the proxy moves as its deck does, with no snaps back and forth.
        for (var i = 1; i < samples.Count; i++)
            Assert.True(
                MathF.Abs(samples[i].Proxy - samples[i - 1].Proxy - (samples[i].ProxyLift - samples[i - 1].ProxyLift)) < 0.02f,
                $"frame {i}: {samples[i - 1]} -> {samples[i]}"
            );
    }

    [Fact]
    public void An_agent_stepping_onto_a_lift_on_its_way_down_stays_on_the_deck_all_the_way_down()
    {
        game = HostAndClient.Start("lifts", 100, 0);
        var rider = HostAndClient.AgentOf(Host, Host)!;
        // The island's lifts go 3 m/s: a tick's travel of 5 cm, more than the ground's reach under a standing body.
        var lift = TallLift(rider);
        Assert.Equal(3, lift.Speed);
        double Now() => Host.Runner!.Tick * (double)Host.Runner.DeltaTime;
        game.RunUntil(() => lift.VelocityAt(Now()).Y > 0, 40, "the lift going up");
        game.RunUntil(() => lift.VelocityAt(Now()).Y < 0, 40, "the lift's turn at the top");
        HostAndClient.Teleport(rider, lift.Transform.TransformPoint(new Vector3(0, 0.05f, 2.2f)));
        game.RunFrames(20);

        var slots = Host.Context!.NetworkGame!.GetPlayer(Host.Runner!.LocalPlayer)!.GetComponent<BRPlatformProcessor>()!;
        var start = lift.PositionAt(Now()).Y;
        // Standing still, the rider sits on the deck to the millimetre; now and then a move leaves it up to the
        // ground's reach above it, grounded still.
        const float GroundReach = 0.035f;
        // All the way down, short of the turn at the bottom, which a frame's ticks must not straddle.
        for (var frame = 0; frame < 120 && lift.VelocityAt(Now() + 3 * Host.Runner.DeltaTime).Y < 0; frame++)
        {
            game.RunFrames(1);
            var data = rider.Controller.FixedData;
            // Against the deck where the tick had it: a frame draws the lift between ticks.
            var gap = data.TargetPosition.Y - lift.PositionAt(Now()).Y;
            Assert.True(
                data.IsGrounded
                    && MathF.Abs(gap) < GroundReach
                    && slots.GetPlatform(0, true).State == PlatformProcessorBase.EPlatformState.Active,
                $"tick {Host.Runner.Tick}: {gap:F3} m over the deck, grounded {data.IsGrounded}, slot {slots.GetPlatform(0, true).State}"
            );
        }
        Assert.True(start - lift.PositionAt(Now()).Y > 4, $"the lift came down {start - lift.PositionAt(Now()).Y} m");
    }

    /// <summary>A lift of more than 8 m; every lift's column is clear of the level all the way.</summary>
    static Elevator TallLift(Agent rider)
    {
        var lifts = new List<Elevator>();
        rider.Entity.World!.FindAll(lifts);
        return lifts.First(e => MathF.Abs(e.TravelHeight) > 8);
    }

    public void Dispose() => game?.Dispose();
}
