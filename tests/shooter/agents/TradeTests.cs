using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>
/// A host and a client in the real match scene, each one shot from death, pull their triggers for the same server
/// tick. The server works the two agents' guns in the order of the moments within their frames at which the players
/// pressed, whoever spawned first: both shots are fired in that tick, so both die, and the kill of whoever pressed
/// earlier is the first one told.
/// </summary>
public sealed class TradeTests : IDisposable
{
    HeadlessGame game = null!;
    static GamePeer Host => HostAndClient.Host;
    static GamePeer Client => HostAndClient.Client;

    [Theory]
    [InlineData(0.3f, 0.7f)]
    [InlineData(0.7f, 0.3f)]
    public void Two_agents_firing_on_one_tick_both_die_and_the_earlier_press_kills_first(float hostAlpha, float clientAlpha)
    {
        game = HostAndClient.Start("trade", 150, 0);
        var hostAgent = HostAndClient.AgentOf(Host, Host)!;
        var clientAgent = HostAndClient.AgentOf(Host, Client)!;
        game.RunFrames(120);
        game.RunUntil(
            () => new[] { hostAgent, clientAgent }.All(a => !a.IsInGunSelection && !a.IsInvulnerable && a.CurrentWeapon is HitscanWeapon),
            30,
            "the guns"
        );
        var (hostSpot, clientSpot) = HostAndClient.OpenGround(hostAgent, 8);
        HostAndClient.Teleport(hostAgent, hostSpot);
        HostAndClient.Teleport(clientAgent, clientSpot);

        // Each peer aims its own agent at the other's chest as its screen shows them, and presses for one tick.
        var pressTick = 0;
        void Drive(GamePeer peer, GamePeer other, float alpha) =>
            peer.Runner!.Input += (runner, poll) =>
            {
                if (
                    poll.Player != runner.LocalPlayer
                    || HostAndClient.AgentOf(peer, peer) is not { } own
                    || HostAndClient.AgentOf(peer, other) is not { } seen
                )
                    return;
                var look = own.Controller.RenderData;
                var to = seen.Transform.Position + new Vector3(0, 1.2f, 0) - own.AimOrigin;
                var yaw = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
                var pitch = -MathF.Asin(to.Y / to.Length()) * 180 / MathF.PI;
                poll.Set(
                    new GameplayInput
                    {
                        LookRotationDelta = new Vector2(pitch - look.LookPitch, (yaw - look.LookYaw + 540) % 360 - 180),
                        Attack = pressTick > 0 && poll.Tick == pressTick,
                        LocalAlpha = alpha,
                    }
                );
            };
        Drive(Host, Client, hostAlpha);
        Drive(Client, Host, clientAlpha);
        HandInput(Client);
        game.RunFrames(60);
        // One shot is all either has left, and it goes where it is aimed: the spread is drawn from the tick, and a
        // first shot's degree of it takes the shot past the edge of a body 8 m away on some ticks and not others.
        hostAgent.Health!.CurrentHealth = clientAgent.Health!.CurrentHealth = 1;
        foreach (var peer in new[] { Host, Client })
        foreach (var whose in new[] { Host, Client })
            if (HostAndClient.AgentOf(peer, whose)?.CurrentWeapon is HitscanWeapon gun)
                gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        var hostGun = (HitscanWeapon)hostAgent.CurrentWeapon!;
        var clientGun = (HitscanWeapon)clientAgent.CurrentWeapon!;
        var rules = Host.Context!.NetworkGame!.Runner!.GetSingleton<GameplayMode>()!;
        var kills = new List<(KillData Kill, int Tick)>();
        rules.OnAgentDeath += kill => kills.Add((kill, Host.Runner!.Tick));
        // One process plays one window's input at a time: the client, which runs ahead of the server by the link's
        // delay, aims and presses for the tick first; then the input passes to the host, which aims in the few ticks
        // before the server reaches that tick. The server holds each player's last record over the ticks it lacks.
        pressTick = Client.Runner!.Tick + 20;
        game.RunUntil(() => Client.Runner.Tick > pressTick, 10, "the client's press");
        Assert.True(Host.Runner!.Tick < pressTick - 4, $"the server at {Host.Runner.Tick} already near {pressTick}");
        HandInput(Host);
        game.RunUntil(() => kills.Count == 2 || Host.Runner!.Tick > pressTick + 60, 10, "the trade");

        Assert.True(
            kills.Count == 2,
            $"kills {string.Join(", ", kills)}; shots fired {hostGun.ProjectilesCount} and {clientGun.ProjectilesCount}"
        );
        Assert.Equal(kills[0].Tick, kills[1].Tick);
        var (first, second) = hostAlpha < clientAlpha ? (Host, Client) : (Client, Host);
        Assert.Equal((first.Runner!.LocalPlayer, second.Runner!.LocalPlayer), (kills[0].Kill.KillerRef, kills[0].Kill.VictimRef));
        Assert.Equal((second.Runner!.LocalPlayer, first.Runner!.LocalPlayer), (kills[1].Kill.KillerRef, kills[1].Kill.VictimRef));
        foreach (var peer in new[] { Host, Client })
        {
            var stats = Host.Context.NetworkGame.GetPlayer(peer.Runner!.LocalPlayer)!.Statistics;
            Assert.Equal((1, 1), (stats.Kills, stats.Deaths));
        }
    }

    static void HandInput(GamePeer to)
    {
        foreach (var peer in new[] { Host, Client })
            peer.Context!.HasInput = peer == to;
    }

    public void Dispose()
    {
        game?.Dispose();
        StaticState.ResetAll();
    }
}
