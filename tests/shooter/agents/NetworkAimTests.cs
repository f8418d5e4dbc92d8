using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>
/// A dedicated server and two clients over a link of 100 ms and 5% loss, the shooter's client predicting its shots and
/// replaying them whenever the server's state comes in: one client is the shooter, the other its enemy.
/// </summary>
public class NetworkAimTests
{
    /// <summary>What a peer shows of the shots: each flash, and the way each shot went.</summary>
    sealed class CountingPresenter : IShotPresenter
    {
        public int Fired;
        public readonly List<Vector3> Directions = [];

        public void ShowFire(FirearmWeapon weapon) => Fired++;

        public void ShowProjectile(FirearmWeapon weapon, Vector3 from, Vector3 destination, Vector3 normal, bool hitSomething) =>
            Directions.Add(Vector3.Normalize(destination - from));

        public void ShowReload(FirearmWeapon weapon) { }
    }

    sealed class Duel : IDisposable
    {
        readonly EngineHost host;
        public readonly NetworkRunner Server;
        public readonly NetworkRunner ShooterClient;

        /// <summary>The shooter and its enemy as the server has them, and as the shooter's client has them.</summary>
        public readonly Agent Shooter,
            Victim,
            Aimer,
            Seen;

        /// <summary>Where the shooter keeps its crosshair, from what its own screen shows; none holds the look still.</summary>
        public Func<Vector3>? AimPoint;
        public bool Fire;

        /// <summary>One click: as the device path gathers presses, it reaches the next poll however long that takes.</summary>
        public bool Click;

        public Duel(bool strafe, bool spread, int seed = 5)
        {
            Log.WriteToConsole = false;
            host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
            var network = new InMemoryNetwork(seed, LinkConditions.Lossy(100, 0.05));
            var templates = PlayableAgent.Templates();
            var rules = new AgentSession.Rules();
            Agent? aimer = null;
            NetworkRunner Start(string name, GameMode mode, Func<NetworkRunner, int, GameplayInput> input) =>
                FlatGroundPeer.Start(host, network, templates, name, mode, 7320, (runner, poll) => poll.Set(input(runner, poll.Tick)));

            GameplayInput Aim(NetworkRunner runner, int tick)
            {
                if (aimer?.Controller is not { } own)
                    return default;
                var look = own.RenderData;
                var delta = Vector2.Zero;
                if (AimPoint?.Invoke() is { } point)
                {
                    var to = point - aimer.AimOrigin;
                    var yaw = MathF.Atan2(to.X, to.Z) * 180 / MathF.PI;
                    var pitch = -MathF.Asin(to.Y / to.Length()) * 180 / MathF.PI;
                    delta = new Vector2(pitch - look.LookPitch, (yaw - look.LookYaw + 540) % 360 - 180);
                }
                // What the device path records with a press: the moment the player's screen showed, between ticks.
                var view = runner.ViewOf(runner.LocalPlayer);
                var attack = Fire || Click;
                Click = false;
                return new GameplayInput
                {
                    LookRotationDelta = delta,
                    Attack = attack,
                    LocalAlpha = runner.LocalAlpha,
                    InterpolationFromTick = view.FromTick,
                    InterpolationToTick = view.ToTick,
                    InterpolationAlpha = view.Alpha,
                };
            }

            Server = Start("Server", GameMode.Server, (_, _) => default);
            ShooterClient = Start("Shooter", GameMode.Client, Aim);
            var victimClient = Start(
                "Victim",
                GameMode.Client,
                (_, tick) => new GameplayInput { MoveDirection = new Vector2(strafe ? (tick / 60 % 2 == 0 ? 0.5f : -0.5f) : 0, 0) }
            );
            host.RunUntil(() => ShooterClient.IsRunning && victimClient.IsRunning, 10);

            Shooter = Server
                .Spawn(PlayableAgent.Id(AgentRig.Looks[0]), Vector3.Zero, Quaternion.Identity, ShooterClient.LocalPlayer)
                .GetComponent<Agent>()!;
            Victim = Server
                .Spawn(PlayableAgent.Id(AgentRig.Looks[1]), new Vector3(0, 0, 12), Quaternion.Identity, victimClient.LocalPlayer)
                .GetComponent<Agent>()!;
            Shooter.Rules = Victim.Rules = rules;
            host.RunUntil(
                () => ShooterClient.FindObject(Shooter.Object!.Id) is not null && ShooterClient.FindObject(Victim.Object!.Id) is not null,
                10
            );
            Aimer = aimer = ShooterClient.FindObject(Shooter.Object!.Id)!.GetComponent<Agent>()!;
            Seen = ShooterClient.FindObject(Victim.Object!.Id)!.GetComponent<Agent>()!;
            Aimer.Rules = Seen.Rules = rules;
            if (victimClient.FindObject(Victim.Object!.Id)?.GetComponent<Agent>() is { } own)
                own.Rules = rules;
            if (!spread)
                foreach (var gun in new[] { Shooter.CurrentWeapon, Aimer.CurrentWeapon }.OfType<HitscanWeapon>())
                    gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
            host.RunUntil(() => !Victim.IsInvulnerable && !Shooter.IsInGunSelection && !Aimer.IsInGunSelection, 20);
        }

        /// <summary>The top of the enemy's head as the shooter's screen shows it.</summary>
        public Vector3 SeenHead() => Seen.Entity.Find(AgentRig.FromRoot(AgentRig.Head))!.Transform.Position + new Vector3(0, 0.13f, 0);

        public void Frames(int n, Action? eachFrame = null)
        {
            for (var i = 0; i < n; i++)
            {
                host.Run(1.0 / 60);
                eachFrame?.Invoke();
            }
        }

        public void Dispose() => host.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_shot_at_a_strafing_enemys_displayed_head_does_double_damage_once_on_the_server(int seed)
    {
        using var duel = new Duel(strafe: true, spread: false, seed);
        duel.AimPoint = duel.SeenHead;
        // Aimed for a while, mid-strafe, the head on the shooter's screen is a good way from where the server has it.
        duel.Frames(78);
        var health = duel.Victim.Health!;
        Assert.Equal(100, health.CurrentHealth);
        var hits = new List<HitData>();
        health.HitTaken += hits.Add;

        duel.Click = true;
        duel.Frames(120);

        var rifle = (HitscanWeapon)duel.Shooter.CurrentWeapon!;
        Assert.Equal(rifle.MaxMagazineAmmo - 1, rifle.MagazineAmmo);
        Assert.Equal(100 - 2 * rifle.Damage.Damage, health.CurrentHealth, 2);
        Assert.Single(hits);
    }

    /// <summary>
    /// A held burst into the open sky with the rifle's spread: the client's predicted shots leave along the very
    /// directions the server's do, shot for shot, and the pattern does spread.
    /// </summary>
    [Fact]
    public void A_burst_spreads_the_same_way_on_the_shooters_client_and_on_the_server()
    {
        using var duel = new Duel(strafe: false, spread: true);
        var ahead = duel.Aimer.Transform.Position + new Vector3(30, 25, 0);
        duel.AimPoint = () => ahead;
        duel.Frames(30);
        duel.AimPoint = null;
        // Each peer shows a shot from its own record of it: the client's from its prediction, before the server's
        // word on that shot arrives.
        var predicted = new CountingPresenter();
        var confirmed = new CountingPresenter();
        ((HitscanWeapon)duel.Aimer.CurrentWeapon!).Presenter = predicted;
        ((HitscanWeapon)duel.Shooter.CurrentWeapon!).Presenter = confirmed;

        duel.Fire = true;
        duel.Frames(60);
        duel.Fire = false;
        duel.Frames(60);

        // A second of fire at 600 a minute.
        Assert.InRange(confirmed.Directions.Count, 10, 11);
        Assert.Equal(confirmed.Directions.Count, predicted.Directions.Count);
        static float Degrees(Vector3 a, Vector3 b) => MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * 180 / MathF.PI;
        for (var k = 0; k < confirmed.Directions.Count; k++)
        {
            var apart = Degrees(confirmed.Directions[k], predicted.Directions[k]);
            Assert.True(apart < 0.05f, $"shot {k}: {apart:0.000}° apart");
        }
        var first = confirmed.Directions[0];
        Assert.True(confirmed.Directions.Max(d => Degrees(d, first)) > 0.5f, "the burst does not spread");
    }

    /// <summary>
    /// Held fire on an enemy standing in the crosshair: the shooter's client replays its predicted shots each time the
    /// server's state arrives, yet shows each shot's flash and each hit once, and the server counts each once.
    /// </summary>
    [Fact]
    public void Replayed_ticks_show_each_shot_and_each_hit_once()
    {
        using var duel = new Duel(strafe: false, spread: false);
        duel.AimPoint = () => duel.Seen.Transform.Position + new Vector3(0, 1.2f, 0);
        duel.Frames(30);
        var presenter = new CountingPresenter();
        var client = (HitscanWeapon)duel.Aimer.CurrentWeapon!;
        client.Presenter = presenter;
        var server = (HitscanWeapon)duel.Shooter.CurrentWeapon!;
        var start = server.ProjectilesCount;
        var serverHits = new List<HitData>();
        var shownHits = new List<HitData>();
        duel.Victim.Health!.HitTaken += serverHits.Add;
        duel.Seen.Health!.HitTaken += shownHits.Add;

        duel.Fire = true;
        duel.Frames(30);
        duel.Fire = false;
        duel.Frames(90);

        var shots = server.ProjectilesCount - start;
        // Half a second of fire at 600 a minute: the first shot, then one every six ticks.
        Assert.InRange(shots, 5, 6);
        Assert.Equal(start + shots, client.ProjectilesCount);
        Assert.Equal(shots, presenter.Fired);
        Assert.Equal(shots, serverHits.Count);
        Assert.Equal(shots, shownHits.Count);
        Assert.Equal(100 - shots * server.Damage.GetDamage(12), duel.Victim.Health.CurrentHealth, 1);
    }
}
