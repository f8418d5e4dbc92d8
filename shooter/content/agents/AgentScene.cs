/*
 * Builds a single-player practice scene and runs it. Build sets up sky, fog, camera and course,
 * starts a network session, then creates an AgentDirector and fills its public fields with the
 * runner, the camera and the widgets made by Hud. The director waits in OnUpdate until the runner
 * is running, spawns the course, agent and props once, and from then on handles respawns and
 * refreshes the readouts. Runner must be set before its first update, as it is read there without
 * a null check, while the widgets are nullable and checked before use.
 */
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller.Course;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// One agent to play on the controller course, in a single-player session: walk, jump, aim and shoot the practice
/// dummy, throw frags, fly the jetpack and ride the lift. The match rules are taken as running from the start.
/// </summary>
public static class AgentScene
{
    public const string SceneName = "VarnholtAgent";

    public static readonly Vector3 Start = new(0, 0, 0);
    /// <summary>
    /// Straight ahead of Start along +Z, so the player faces the dummy on spawning; SpawnProps
    /// turns the dummy round to look back.
    /// </summary>
    public static readonly Vector3 DummyAt = new(0, 0, 14);

    /// <summary>
    /// Hands over Build as a delegate, so nothing is created until the catalog calls it.
    /// </summary>
    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static void Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogStart = 35;
        settings.FogEnd = 110;
        settings.FogColor = new Color(0.8f, 0.86f, 0.93f);
        settings.SkyTop = Color.Hex("#4f86d9");
        settings.SkyHorizon = Color.Hex("#d7e6f5");
        DemoScene.AddSun(new Vector3(52, -40, 0), 0.9f);
        var camera = DemoScene.AddCamera(new Vector3(0, 2.6f, -4), new Vector3(12, 0, 0), Agent.DefaultFieldOfView);
        // Well past FogEnd (110), so distant geometry has faded into the fog before the far plane
        // cuts it off.
        camera.FarClip = 200;
        CourseLayout.Build(world);

        var runner = NetworkRunner.Create("Agent Runner", world);
        var templates = PlayableAgent.Templates();
        // Agent and course templates share one table because the director spawns from both through
        // the same runner. An id present in both ends up with the course's template.
        foreach (var (id, template) in CourseTemplates.All())
            templates[id] = template;
        // The result is dropped and nothing waits for the start; the director polls
        // Runner.IsRunning instead and spawns only then.
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Single,
                Scene = world,
                Templates = templates,
            }
        );
        var director = new Entity("Agent Director").AddComponent<AgentDirector>();
        director.Runner = runner;
        director.CameraTransform = camera.Transform;
        Hud(director);
    }

    /// <summary>
    /// Builds the overlay and leaves the director a reference to each widget that changes during
    /// play. The title and key hints are static, so no reference to them is kept.
    /// </summary>
    static void Hud(AgentDirector director)
    {
        var canvas = UiBuilder.Canvas("Agent Canvas");
        var ui = new UiBuilder(canvas.Entity, Theme.Current);
        var panel = ui.Panel("Help", Place.TopLeft(700, 150, 24, -24));
        var p = ui.Under(panel);
        p.Label("Title", "<b>Varnholt</b> agent", Place.TopStretch(40, 22, -12), TextRole.Heading);
        director.Status = p.Label("Status", "", Place.TopStretch(26, 22, -54), TextRole.Body);
        p.Label(
            "Keys",
            "WASD move · Space jump/thrust · left fire · right aim · R reload",
            Place.TopStretch(24, 22, -84),
            TextRole.Caption
        );
        p.Label(
            "Keys2",
            "1-3 Q weapons · G grenades · F take, hold to drop · X jetpack · E shoulder · Esc mouse",
            Place.TopStretch(24, 22, -110),
            TextRole.Caption
        );
        var target = ui.Panel("Target", Place.TopRight(300, 60, -24, -24));
        director.DummyLabel = ui.Under(target).Label("Health", "", Place.TopStretch(30, 20, -14), TextRole.Body);
        director.Crosshair = ui.Label("Crosshair", "+", Place.Center(40, 40), TextRole.Heading, Alignment.MiddleCenter);
        var prompt = ui.Panel("Prompt", Place.Bottom(460, 64, 0, 150));
        director.Prompt = prompt.Entity;
        director.PromptLabel = ui.Under(prompt).Label("Text", "", Place.Stretch(12), TextRole.Body, Alignment.MiddleCenter);
        // Hidden until ShowPrompt has some text to show.
        prompt.Entity.SetActive(false);
        // Covers the whole canvas at zero alpha; OnUpdate raises the alpha with the agent's flash
        // value.
        director.Flash = ui.Image("Flash", Place.Stretch(), Color.White.WithAlpha(0));
        // A full-screen image would otherwise catch pointer hits meant for the widgets under it,
        // even while invisible.
        director.Flash.RaycastTarget = false;
    }

    /// <summary>Where the loot of the course lies: a crate, two guns on the ground, and a spot that keeps a can of fuel.</summary>
    public static readonly Vector3 BoxAt = new(6, 0, 1.5f);
    public static readonly (GunKind Kind, Vector3 At)[] GunsOnTheGround =
    [
        (GunKind.Shotgun, new(-1.2f, 0, 2.4f)),
        (GunKind.Sniper, new(1.3f, 0, 2.8f)),
        (GunKind.Launcher, new(-1.6f, 0, -2.2f)),
        (GunKind.Spray, new(1.6f, 0, -2.4f)),
    ];
    public static readonly Vector3 FuelAt = new(-6, 0, 1);
    public static readonly Vector3 TargetAt = new(-5, 0, 26);

    /// <summary>The rules of the practice session: running from the first tick.</summary>
    sealed class AlwaysActive : IGameplayRules
    {
        /// <summary>
        /// Holds no state, so every agent spawned here can share the one instance.
        /// </summary>
        public static readonly AlwaysActive Instance = new();

        public bool IsActive => true;
    }

    /// <summary>Spawns the course, the dummy and the player's agent once the session runs, and keeps the readouts current.</summary>
    sealed class AgentDirector : Component
    {
        public NetworkRunner Runner = null!;

        /// <summary>The tool scene's own context: this window's devices drive the agent.</summary>
        readonly SceneContext _context = new() { HasInput = true };
        public Transform? CameraTransform;
        public Label? Status;
        public Label? DummyLabel;
        public Label? Crosshair;
        public Entity? Prompt;
        public Label? PromptLabel;
        public Image? Flash;
        Agent? _agent;
        /// <summary>
        /// Due time on Time.UnscaledTime; negative means no respawn is pending.
        /// </summary>
        float _respawnAgentAt = -1;

        /// <summary>Below this the agent has left the course for good.</summary>
        const float FloorOfTheWorld = -25;
        const float RespawnSeconds = 3;
        /// <summary>
        /// The last refused interaction's reason, shown by ShowPrompt for as long as
        /// Time.UnscaledTime is below _failureUntil.
        /// </summary>
        string _failure = "";
        float _failureUntil;
        Health? _dummy;
        /// <summary>
        /// Due time on Time.Now, unlike the agent's, so compare it only with that clock; -1 means
        /// the dummy is not waiting to be healed.
        /// </summary>
        float _respawnDummyAt = -1;
        float _nextReadout;

        static void LockCursor(bool locked)
        {
            Input.CursorLocked = locked;
            Input.CursorVisible = !locked;
        }

        protected override void OnUpdate()
        {
            if (Input.GetKeyDown(Key.Escape) || (Input.Control && Input.GetKeyDown(Key.Enter)))
                LockCursor(!Input.CursorLocked);
            // SpawnAgent sets _agent, so this branch is taken once; later respawns go through
            // SpawnAgent alone and leave the course and props as they are.
            if (_agent is null && Runner.IsRunning)
                SpawnAll();
            if (_agent is null)
                return;
            // Off the course's edge or dead, the player starts again at the start after a moment.
            if (_agent.Transform.Position.Y < FloorOfTheWorld || !_agent.IsAlive)
            {
                // The first update in this state only sets the due time, and a later one acts on
                // it. An agent that dies at 10.0 comes back at 13.0; one that falls off alive at
                // 10.0 is due at once and is replaced on the next update.
                if (_respawnAgentAt < 0)
                    _respawnAgentAt = Time.UnscaledTime + (_agent.IsAlive ? 0 : RespawnSeconds);
                else if (Time.UnscaledTime >= _respawnAgentAt)
                {
                    // Cleared first, so that the new agent's next fall or death starts a fresh
                    // countdown.
                    _respawnAgentAt = -1;
                    // The old agent has to go before SpawnAgent overwrites _agent, which is the
                    // director's only reference to it.
                    Runner.Despawn(_agent.Object!);
                    SpawnAgent();
                }
            }
            if (_dummy is not null && _respawnDummyAt > 0 && Time.Now >= _respawnDummyAt)
            {
                // The dummy is healed in place rather than spawned again, so _dummy and its Died
                // handler stay valid.
                _respawnDummyAt = -1;
                _dummy.CurrentHealth = _dummy.MaxHealth;
            }
            if (Time.UnscaledTime >= _nextReadout)
            {
                // Limits the text rebuild to about ten times a second; the prompt and the flash
                // below are updated on every frame.
                _nextReadout = Time.UnscaledTime + 0.1f;
                Refresh(_agent);
            }
            ShowPrompt(_agent);
            if (Flash is not null)
                Flash.Color = Color.White.WithAlpha(Math.Clamp(_agent.EyesFlashValue, 0, 1));
        }

        /// <summary>What F would do now, a refusal for a moment after it came, and the drop that holding F on nothing makes.</summary>
        void ShowPrompt(Agent agent)
        {
            if (Prompt is null || PromptLabel is null)
                return;
            var text = "";
            // A recent refusal hides everything else. After it comes the current target, and the
            // drop countdown appears only when there is no target and a weapon is in hand. A
            // remaining 0.44 s reads as 0.4, with a point in every locale.
            if (Time.UnscaledTime < _failureUntil)
                text = _failure;
            else if (agent.Interactions is { } i)
            {
                if (i.InteractionTarget is { } target)
                    text = string.IsNullOrEmpty(target.Description)
                        ? $"<b>F</b>  {target.Name}"
                        : $"<b>F</b>  {target.Name} · {target.Description}";
                else if (i.DropItemTimer.RemainingTime(Runner) is { } left && agent.CurrentWeapon is { } held)
                    text = string.Create(CultureInfo.InvariantCulture, $"Dropping {held.DisplayName} {left:0.0}");
            }
            // No text means there is nothing to offer, so the whole panel goes, not just its
            // label.
            Prompt.SetActive(text.Length > 0);
            PromptLabel.Text = text;
        }

        void SpawnAll()
        {
            CourseTemplates.SpawnWorld(Runner);
            SpawnAgent();
            SpawnProps();
        }

        /// <summary>
        /// Used for the first spawn and for each respawn. A respawn yields a new entity, so rules,
        /// camera, input context, gun effects and the failure handler are all attached again here;
        /// anything else an agent needs from this scene belongs here too.
        /// </summary>
        void SpawnAgent()
        {
            var look = AgentRig.Looks[0];
            var o = Runner.Spawn(PlayableAgent.Id(look), Start, Quaternion.Identity, Runner.LocalPlayer);
            _agent = o.Entity.GetComponent<Agent>()!;
            _agent.Rules = AlwaysActive.Instance;
            _agent.CameraTransform = CameraTransform;
            o.Entity.GetComponent<AgentInput>()!.Context = _context;
            LockCursor(true);
            // Empty slots and weapons that are not firearms fail the pattern and are skipped.
            for (var s = 0; s < Weapon.SlotCount; s++)
                if (_agent.WeaponIn(s) is FirearmWeapon gun)
                    gun.Presenter = gun.Entity.GetComponent<WeaponEffects>();
            if (_agent.Interactions is { } interactions)
                interactions.InteractionFailed += reason =>
                {
                    _failure = reason;
                    _failureUntil = Time.UnscaledTime + 1.5f;
                };
        }

        void SpawnProps()
        {
            // Turns the box to face the origin: the yaw Atan2(-6, -1.5), about -104 degrees,
            // points its +Z from (6, 1.5) towards (0, 0).
            Runner.Spawn(AgentTemplates.ItemBoxId, BoxAt, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-BoxAt.X, -BoxAt.Z)));
            // The yaw comes from the X position, so the guns lie at different angles: 1.3 gives
            // 0.52 rad, about 30 degrees.
            foreach (var (kind, at) in GunsOnTheGround)
                Runner.Spawn(PickupTemplates.WeaponPickupId(kind), at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, at.X * 0.4f));
            Runner.Spawn(PickupTemplates.SpawnerId, FuelAt);
            Runner.Spawn(AreaTemplates.TargetId, TargetAt);
            var dummy = Runner.Spawn(
                AgentTemplates.AgentId(AgentRig.Training),
                DummyAt,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
            );
            _dummy = dummy.Entity.GetComponent<Health>();
            if (_dummy is not null)
            {
                // A delegate rather than a value, so the player is read from the runner whenever
                // it is asked for.
                _dummy.LocalPlayer = () => Runner.LocalPlayer;
                // Only notes the time; OnUpdate refills the health once 1.5 s have passed.
                _dummy.Died = (_, _) => _respawnDummyAt = Time.Now + 1.5f;
            }
        }

        void Refresh(Agent agent)
        {
            // Guns picked up along the way show their shots too.
            for (var s = 0; s < Weapon.SlotCount; s++)
                if (agent.WeaponIn(s) is FirearmWeapon { Presenter: null } found)
                    found.Presenter = found.Entity.GetComponent<WeaponEffects>();
            var d = agent.Controller.RenderData;
            // Ground speed without the vertical part: a velocity of (3, 5, 4) reads as 5.0 m/s, so
            // a jump or fall does not inflate it.
            var speed = new Vector2(d.RealVelocity.X, d.RealVelocity.Z).Length();
            var weapon = agent.CurrentWeapon;
            var ammo = weapon is FirearmWeapon gun ? $" {gun.MagazineAmmo}/{gun.WeaponAmmo}{(gun.IsReloading ? " reloading" : "")}" : "";
            var fuel = agent.Jetpack is { } pack ? $" · fuel {pack.Fuel:0}{(pack.IsActive ? " flying" : "")}" : "";
            if (Status is not null)
                Status.Text = string.Create(
                    CultureInfo.InvariantCulture,
                    $"{weapon?.DisplayName ?? "unarmed"}{ammo} · {speed:0.0} m/s{(d.IsGrounded ? "" : " · air")}{fuel}"
                );
            // The pattern checks that the network object is still valid before its health is read;
            // otherwise the label keeps its last text.
            if (DummyLabel is not null && _dummy is { Object.IsValid: true } dummy)
                DummyLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Dummy {dummy.CurrentHealth:0}");
            if (Crosshair is not null)
                Crosshair.Color = d.Aim ? Color.Hex("#ffd166") : Color.White.WithAlpha(0.75f);
        }

        /// <summary>
        /// The session was started for this scene, so it ends together with the director.
        /// </summary>
        protected override void OnDestroy() => Runner.Shutdown();
    }
}
