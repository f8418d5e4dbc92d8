using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.Match;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>
/// The real match scene played by a host and a client in one process over a link of 150 ms and 10% loss, with no
/// bots: one player shoots the other's body, and the shooter hears of every hit it made.
/// </summary>
public sealed class HitConfirmationTests : IDisposable
{
    HeadlessGame game = null!;
    static GamePeer Host => HostAndClient.Host;
    static GamePeer Client => HostAndClient.Client;

    void Start(double loss) => game = HostAndClient.Start("hits", 150, loss);

    static Agent? AgentOf(GamePeer on, GamePeer whose) => HostAndClient.AgentOf(on, whose);

    static void Teleport(Agent agent, Vector3 position) => HostAndClient.Teleport(agent, position);

    [Theory]
    [InlineData(true, 0.10)]
    [InlineData(false, 0)]
    [InlineData(false, 0.10)]
    public void Every_hit_on_the_other_players_body_comes_back_to_its_shooter_as_a_hit_marker_and_a_counted_hit(
        bool hostShoots,
        double loss
    )
    {
        Start(loss);
        var (shooterPeer, victimPeer) = hostShoots ? (Host, Client) : (Client, Host);
        var shooter = AgentOf(Host, shooterPeer)!;
        var victim = AgentOf(Host, victimPeer)!;
        // The HUD starts the menu when it first shows the body; both wait out its timeout and the protection.
        game.RunFrames(120);
        game.RunUntil(
            () => !shooter.IsInGunSelection && !victim.IsInGunSelection && !victim.IsInvulnerable && !shooter.IsInvulnerable,
            30,
            "the guns"
        );
        // The two stand in the open 8 m apart, with nothing of the level between them.
        var (shooterSpot, victimSpot) = HostAndClient.OpenGround(shooter, 8);
        Teleport(shooter, shooterSpot);
        Teleport(victim, victimSpot);

        // The shooter's peer takes the input and the screen, as the window's peer-switch keys hand them over.
        victimPeer.Context!.HasInput = false;
        victimPeer.Context.IsVisible = false;
        shooterPeer.Context!.HasInput = true;
        shooterPeer.Context.IsVisible = true;
        var own = AgentOf(shooterPeer, shooterPeer)!;
        var performed = new List<HitData>();
        own.Health!.HitPerformedEvent += performed.Add;
        var taken = 0f;
        victim.Health!.HitTaken += h => taken += h.Amount;
        var fire = true;
        // The shooter's record: aim at the victim's chest as the shooter's own screen shows it, and hold the trigger.
        shooterPeer.Runner!.Input += (runner, poll) =>
        {
            if (poll.Player != runner.LocalPlayer || AgentOf(shooterPeer, victimPeer) is not { } seen)
                return;
            var look = own.Controller.RenderData;
            var to = seen.Transform.Position + new Vector3(0, 1.2f, 0) - own.AimOrigin;
            var yaw = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
            var pitch = -MathF.Asin(to.Y / to.Length()) * 180 / MathF.PI;
            poll.Set(
                new GameplayInput
                {
                    LookRotationDelta = new Vector2(pitch - look.LookPitch, (yaw - look.LookYaw + 540) % 360 - 180),
                    Attack = fire,
                    LocalAlpha = runner.LocalAlpha,
                }
            );
        };
        var hud = game.Host.Scenes.FindFirst<HudView>(includeInactive: true)!;
        var numbers = 0;
        var health = victim.Health.CurrentHealth;
        for (var frame = 0; frame < 20 * 60 && victim.Health.CurrentHealth > health - 40; frame++)
        {
            game.RunFrames(1);
            numbers = Math.Max(numbers, hud.DamageNumbers!.ActiveItems(0).Count + hud.DamageNumbers.ActiveItems(1).Count);
        }
        fire = false;
        for (var frame = 0; frame < 90; frame++)
        {
            game.RunFrames(1);
            numbers = Math.Max(numbers, hud.DamageNumbers!.ActiveItems(0).Count + hud.DamageNumbers.ActiveItems(1).Count);
        }

        Assert.True(performed.Count > 0, "no hit came back to the shooter");
        Assert.All(performed, h => Assert.Equal(shooterPeer.Runner.LocalPlayer, h.InstigatorRef));
        Assert.All(performed, h => Assert.True(h.Amount > 0));
        // Each hit the server recorded is told once, with what it applied, whatever the link lost on the way.
        var dealt = 100 - victim.Health.CurrentHealth;
        Assert.Equal(dealt, performed.Sum(h => h.Amount), 1);
        var statistics = Host.Context!.NetworkGame!.GetPlayer(shooterPeer.Runner.LocalPlayer)!.Statistics;
        Assert.True(statistics.TotalHits >= 1, $"{statistics.TotalHits} hits counted");
        if (hostShoots)
        {
            // The window's HUD drew them as damage numbers over the body.
            Assert.True(numbers > 0, "no damage number shown");
        }
        else
            // The victim's own window showed its wounds as the server recorded them.
            Assert.Equal(dealt, taken, 1);
    }

    public void Dispose()
    {
        game?.Dispose();
        StaticState.ResetAll();
    }
}
