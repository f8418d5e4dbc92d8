using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Tests.Match;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>
/// A client's reload over a link of 150 ms, in the real match scene: its own peer, which predicts the reload and runs
/// its tick again with every correction, and the host, which only shows the client's gun, each hear it once.
/// </summary>
public sealed class ReloadSoundTests : IDisposable
{
    HeadlessGame game = null!;

    sealed class Counting : IShotPresenter
    {
        public int Reloads;

        public void ShowFire(FirearmWeapon weapon) { }

        public void ShowProjectile(FirearmWeapon weapon, Vector3 from, Vector3 to, Vector3 normal, bool impact) { }

        public void ShowReload(FirearmWeapon weapon) => Reloads++;
    }

    [Fact]
    public void A_clients_reload_is_heard_once_on_its_own_peer_and_once_on_the_host()
    {
        game = HostAndClient.Start("reload", 150, 0);
        var host = HostAndClient.Host;
        var client = HostAndClient.Client;
        var own = HostAndClient.AgentOf(client, client)!;
        var served = HostAndClient.AgentOf(host, client)!;
        // The HUD starts the gun menu when it first shows the body; its timeout ends it.
        game.RunFrames(120);
        // The gun is in hand once its switch is over on both peers: shots fired while it is still being drawn go nowhere,
        // and a full magazine is not reloaded.
        game.RunUntil(
            () =>
                !served.IsInGunSelection
                && served.CurrentWeapon is HitscanWeapon
                && own.CurrentWeapon is HitscanWeapon
                && !served.Weapons.IsSwitchingWeapon()
                && !own.Weapons.IsSwitchingWeapon(),
            30,
            "the gun in hand"
        );
        foreach (var peer in new[] { host, client })
            peer.Context!.HasInput = peer == client;
        // Shots go nowhere while a wall stands before the muzzle, and a full magazine is not reloaded: the body stands
        // on open ground and looks down a clear lane, wherever the island put its spawn.
        var (spot, ahead) = HostAndClient.OpenGround(served, 8);
        HostAndClient.Teleport(served, spot);
        var tick = 0;
        var (fireFrom, reloadAt) = (client.Runner!.Tick + 70, client.Runner.Tick + 100);
        client.Runner.Input += (runner, poll) =>
        {
            if (poll.Player != runner.LocalPlayer)
                return;
            tick = poll.Tick;
            var look = own.Controller.RenderData;
            var to = ahead + new Vector3(0, 1.2f, 0) - own.AimOrigin;
            var yaw = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
            var pitch = -MathF.Asin(to.Y / to.Length()) * 180 / MathF.PI;
            poll.Set(
                new GameplayInput
                {
                    LookRotationDelta = new Vector2(pitch - look.LookPitch, (yaw - look.LookYaw + 540) % 360 - 180),
                    Attack = tick >= fireFrom && tick < fireFrom + 12,
                    Reload = tick == reloadAt,
                }
            );
        };
        game.RunFrames(65);
        var onClient = (FirearmWeapon)own.CurrentWeapon!;
        var onHost = (FirearmWeapon)served.CurrentWeapon!;
        var (heardByClient, heardByHost) = (new Counting(), new Counting());
        onClient.Presenter = heardByClient;
        onHost.Presenter = heardByHost;

        game.RunUntil(() => onHost.IsReloading, 10, "the reload on the server");
        game.RunUntil(() => !onHost.IsReloading, 10, "the reload's end");
        game.RunFrames(30);

        Assert.True(onHost.MagazineAmmo == onHost.MaxMagazineAmmo, $"magazine {onHost.MagazineAmmo}");
        Assert.Equal((1, 1), (heardByClient.Reloads, heardByHost.Reloads));
    }

    public void Dispose()
    {
        game?.Dispose();
        StaticState.ResetAll();
    }
}
