/*
 * Sets up gun tests: an engine on a manual clock, a single-player runner, and test templates added
 * to the stock ones. The constructor's order matters, since the templates must be complete when
 * the runner starts and the holder is spawned only once it is running. A test then takes a gun
 * from Gun, places a target with Dummy and moves time on with Ticks, all against the same Runner.
 * Dispose ends the engine that the runner lives in.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

/// <summary>Stands in for the agent as a gun's holder: still, not aiming, looking at "now".</summary>
sealed class StillHolder : NetworkBehaviour, IWeaponHolder
{
    public bool IsAiming => false;
    /// <summary>
    /// A factor of 1 leaves the gun's own spread unscaled, so a test sees the gun's figures alone.
    /// </summary>
    public float DispersionMultiplier => 1;
    public Vector3 RealVelocity => Vector3.Zero;
    public (int FromTick, int ToTick, float Alpha) ViewedMoment => default;
}

/// <summary>A headless engine with a single-player runner that knows the agents' and guns' templates, and a holder to give guns to.</summary>
sealed class ArmsFixture : IDisposable
{
    /// <summary>
    /// Initialised before the constructor body runs, which needs the host to create the world. Each
    /// clock step is 1/60 s, whatever the real time.
    /// </summary>
    public readonly HeadlessGame Game = new(options: new EngineOptions { Headless = true, Clock = new ManualClock(1.0 / 60) });
    public readonly NetworkRunner Runner;
    public readonly World World;
    public readonly NetworkObject Holder;

    static readonly NetworkTemplateId HolderId = NetworkTemplateId.FromName("TestHolder");
    public static readonly NetworkTemplateId ExplosionId = NetworkTemplateId.FromName("TestExplosion");
    public static readonly NetworkTemplateId JetpackId = NetworkTemplateId.FromName("TestJetpack");
    public static readonly NetworkTemplateId LauncherId = NetworkTemplateId.FromName("TestLauncher");
    public static readonly NetworkTemplateId SlugId = NetworkTemplateId.FromName("TestSlug");

    public ArmsFixture()
    {
        World = Game.Host.Scenes.CreateEmpty("Arms");
        Game.Host.Scenes.SetActive(World);
        Runner = NetworkRunner.Create("Arms Runner", World);
        var templates = AgentTemplates.All();
        templates[HolderId] = Template.Build(
            "TestHolder",
            root =>
            {
                root.AddComponent<NetworkObject>();
                root.AddComponent<StillHolder>();
            }
        );
        templates[ExplosionId] = Template.Build(
            "TestExplosion",
            root =>
            {
                root.AddComponent<NetworkObject>();
                root.AddComponent<Explosion>();
            }
        );
        templates[JetpackId] = Template.Build(
            "TestJetpack",
            root =>
            {
                root.AddComponent<NetworkObject>();
                root.AddComponent<Jetpack>();
            }
        );
        // A launcher of slugs that stop at what they strike: 25 damage, a blast only on the level.
        templates[LauncherId] = Template.Build(
            "TestLauncher",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var launcher = root.AddComponent<ProjectileWeapon>();
                launcher.MaxMagazineAmmo = 1;
                launcher.InitialAmmo = 3;
                launcher.MaxWeaponAmmo = 3;
                launcher.Cadence = 60;
                launcher.MinFireDispersion = launcher.MaxFireDispersion = launcher.MinDispersion = 0;
                launcher.ProjectileSpeed = 30;
                // The slug is named by id only, so its template may be added after this one, as
                // long as both are in the table before StartGame.
                launcher.ProjectileTemplate = SlugId;
                launcher.HitType = EHitType.Launcher;
                launcher.DummyLoadedProjectile = new Entity("Loaded", root);
            }
        );
        templates[SlugId] = Template.Build(
            "TestSlug",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var slug = root.AddComponent<KinematicProjectile>();
                slug.Damage = new ProjectileDamage { Damage = 25 };
                slug.ImpactEffect = ExplosionId;
            }
        );
        _ = Runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
        // The result of StartGame is dropped, so the host is run here until the runner reports
        // that it is up; the spawn below depends on that.
        Game.Host.RunUntil(() => Runner.IsRunning, 10);
        Holder = Runner.Spawn(HolderId, Vector3.Zero);
    }

    /// <summary>A gun of that kind in the holder's hand, at the origin, with its spread removed unless asked for.</summary>
    public HitscanWeapon Gun(GunKind kind, bool spread = false)
    {
        var gun = Runner.Spawn(AgentTemplates.GunId(kind), new Vector3(0, 1.5f, 0)).GetComponent<HitscanWeapon>()!;
        if (!spread)
            gun.MinFireDispersion = gun.MaxFireDispersion = gun.MinDispersion = 0;
        // One transform serves as both of the transforms Initialize takes, at the height where the
        // gun was spawned. The gun gets its holder and hand before it is armed.
        var hand = new Entity("Hand");
        hand.Transform.Position = new Vector3(0, 1.5f, 0);
        gun.Initialize(Holder, hand.Transform, hand.Transform);
        gun.ArmWeapon();
        return gun;
    }

    /// <summary>
    /// The half turn about Y makes the dummy face -Z, which is back toward the gun when it stands
    /// ahead on +Z.
    /// </summary>
    public Health Dummy(Vector3 at) =>
        Runner
            .Spawn(AgentTemplates.AgentId(AgentRig.Training), at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI))
            .GetComponent<Health>()!;

    public void Ticks(int n)
    {
        // Counts simulation ticks, not frames, from the runner's present tick; the >= still ends
        // the wait if a frame runs more than one tick.
        var target = Runner.Tick + n;
        Game.Host.RunUntil(() => Runner.Tick >= target, 60);
    }

    public void Dispose() => Game.Dispose();
}
