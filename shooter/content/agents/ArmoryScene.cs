/*
 * Sets up a local showroom in which the line-up shoots at a practice dummy, for trying out guns
 * and animations by hand. Build lays out light, range and camera and adds an ArmoryDirector, which
 * starts a single-player runner with its own template table. Once the runner is running, the
 * director's first update spawns everything; each update after that reads the keys, revives the
 * dummy when due and rewrites the HUD. The selected index picks both the stand and its look, so
 * the stands have to stay in the order of AgentRig.Looks. ArmoryCamera works apart from all this,
 * in late update.
 */
using System.Globalization;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using Tellimo.Engine.UI;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The armory: the three characters on a firing line, each with the whole rack of guns, shooting at the practice
/// dummy downrange. Tab picks a character, 1-8 its gun, W/S/A/D and Q/E its move-set node, J jump, L land, R reload,
/// G throw, X jetpack, T turn, K down, B the loot box, F firing on or off, and the arrows swing the camera.
/// </summary>
public static class ArmoryScene
{
    public const string SceneName = "VarnholtArmory";

    public static void Register() => SceneCatalog.Register(SceneName, Build);

    static readonly Material Lit = new(ShaderKind.Lit) { Name = "armory" };

    static void Build(World world)
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 30;
        settings.FogEnd = 90;
        settings.FogColor = Color.Hex("#cfd9e3");
        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.05f;

        Range();
        var camera = new Entity("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().FieldOfView = 45;
        camera.AddComponent<ArmoryCamera>();
        new Entity("Armory").AddComponent<ArmoryDirector>();
    }

    /// <summary>
    /// Places a static prop that is only drawn. It adds no collider, so whatever must stop shots or
    /// carry weight gets a separate collider entity.
    /// </summary>
    static void Mesh(string name, Mesh mesh, Vector3 at)
    {
        var e = new Entity(name);
        e.Transform.Position = at;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Lit;
    }

    static void Range()
    {
        var floor = new MeshBuilder();
        for (var x = -6; x < 6; x++)
        for (var z = -4; z < 16; z++)
        {
            // Gives lanes two tiles wide. Adding 100 keeps the remainder positive: x = -6 gives 94
            // % 4 = 2, the second colour, while -6 % 4 alone is -2 in C# and would put every
            // negative column in the first.
            var lane = (x + 100) % 4 < 2 ? Color.Hex("#cdbf9f") : Color.Hex("#c2b391");
            // Varies each tile between 0.94 and 1 of its colour. The value depends only on x and
            // z, so the floor looks the same on every run.
            var shade = 0.94f + 0.06f * MathF.Abs(MathF.Sin(x * 12.9898f + z * 78.233f));
            floor.Color(AgentPalette.Shade(lane, shade)).AddBox(new Vector3(x + 0.5f, -0.05f, z + 0.5f), new Vector3(0.97f, 0.1f, 0.97f));
        }
        // A darker slab whose top lies at -0.04, under the tiles. It shows through the 3 cm gaps
        // between them as seams.
        floor.Color(Color.Hex("#7d705a")).AddBox(new Vector3(0, -0.07f, 6), new Vector3(12, 0.06f, 20));
        floor.Color(Color.Hex("#6f9a57")).AddBox(new Vector3(0, -0.2f, 10), new Vector3(90, 0.1f, 70));
        // The firing line and the lane marks.
        floor.Color(AgentPalette.Signal).AddBox(new Vector3(0, 0.005f, 1.2f), new Vector3(9, 0.01f, 0.08f));
        Mesh("Floor", floor.Build("armory floor"), Vector3.Zero);

        // A berm of sandbags behind the dummy that stops the rounds (a collider, so shots end on it).
        var berm = new MeshBuilder();
        for (var row = 0; row < 5; row++)
        for (var i = -7; i <= 7; i++)
        {
            // Shifts odd rows by half the 0.7 spacing, so the bags overlap like bricks.
            var offset = row % 2 == 0 ? 0 : 0.35f;
            berm.Color(AgentPalette.Shade(AgentPalette.Sand, 0.85f + 0.04f * ((i + row) % 3)))
                .AddBox(new Vector3(i * 0.7f + offset, 0.18f + row * 0.34f, 0), new Vector3(0.66f, 0.32f, 0.5f));
        }
        Mesh("Berm", berm.Build("berm"), new Vector3(0, 0, 14));
        var ground = new Entity("Ground Collider");
        // The top of this box is at height 0, level with the top of the tiles.
        ground.Transform.Position = new Vector3(0, -0.5f, 6);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        var stop = new Entity("Berm Collider");
        // Reaches from 0 to 1.8, a little over the top row of bags, which ends at 1.7.
        stop.Transform.Position = new Vector3(0, 0.9f, 14);
        stop.AddComponent<BoxCollider>().Size = new Vector3(10.5f, 1.8f, 0.5f);

        // Racks and the loot on show beside the line.
        Mesh("Health", GearModels.HealthPickup(false), new Vector3(-4.9f, 0.65f, 0.35f));
        Mesh("Shield", GearModels.HealthPickup(true), new Vector3(-4.3f, 0.65f, 0.35f));
        Mesh("Ammo", GearModels.AmmoPickup(), new Vector3(4.6f, 0, 0.4f));
        Mesh("Fuel", GearModels.FuelPickup(), new Vector3(5.2f, 0, 0.2f));
        var g = 0;
        foreach (var kind in Enum.GetValues<GrenadeKind>())
            Mesh("Grenade " + kind, GearModels.Grenade(kind), new Vector3(4.3f + 0.25f * g++, 0.29f, 0.4f));
    }

    /// <summary>Runs the local runner, spawns the line-up and the dummy, and turns keys into the stands' actions.</summary>
    sealed class ArmoryDirector : Component
    {
        NetworkRunner? runner;
        readonly List<ArmoryStand> stands = [];
        Health? dummy;
        ItemBox? box;
        int selected;
        /// <summary>
        /// The time at which the dummy gets its health back; -1 means that nothing is pending.
        /// </summary>
        float respawnDummyAt = -1;
        Label? status;
        Label? dummyLabel;
        string lastHit = "";

        static readonly Vector3 DummyAt = new(0, 0, 11);

        protected override void OnStart()
        {
            runner = NetworkRunner.Create("Armory Runner", Entity.World);
            var templates = new Dictionary<NetworkTemplateId, Template>();
            // The callback puts an ArmoryStand on each body in the template, and SpawnAll relies
            // on finding it on the spawned entity. The training dummy below gets none.
            foreach (var look in AgentRig.Looks)
                templates[AgentTemplates.AgentId(look)] = AgentTemplates.Agent(look, root => root.AddComponent<ArmoryStand>());
            templates[AgentTemplates.AgentId(AgentRig.Training)] = AgentTemplates.Agent(AgentRig.Training);
            foreach (var spec in GunCatalog.Guns)
                templates[AgentTemplates.GunId(spec.Kind)] = AgentTemplates.Gun(spec);
            // The frag needs all three entries: the weapon names its projectile by id, and the
            // projectile names the explosion.
            templates[AgentTemplates.GrenadeId(GrenadeKind.Frag)] = AgentTemplates.Grenade(GrenadeKind.Frag);
            templates[AgentTemplates.ThrownGrenadeId(GrenadeKind.Frag)] = AgentTemplates.ThrownGrenade(GrenadeKind.Frag);
            templates[AgentTemplates.ExplosionId] = AgentTemplates.Blast();
            templates[AgentTemplates.ItemBoxId] = AgentTemplates.Box();
            PickupTemplates.AddAll(templates);
            // The task isn't awaited. OnUpdate watches IsRunning instead and spawns nothing until
            // it is true.
            _ = runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = templates });
            Hud();
        }

        /// <summary>
        /// Runs once, from the first update with a running runner; filling the stands list is what
        /// keeps it from running again.
        /// </summary>
        void SpawnAll()
        {
            var r = runner!;
            for (var i = 0; i < AgentRig.Looks.Length; i++)
            {
                var at = new Vector3(-2.2f + 2.2f * i, 0, 0);
                var toDummy = DummyAt - at;
                // The angle about Y that turns +Z toward the dummy. The left stand at x = -2.2
                // sees it 2.2 across and 11 ahead, which gives about 11 degrees.
                var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(toDummy.X, toDummy.Z));
                var o = r.Spawn(AgentTemplates.AgentId(AgentRig.Looks[i]), at, facing);
                var stand = o.Entity.GetComponent<ArmoryStand>()!;
                // The query is lazy, so the guns are spawned when ToList runs below. Enumerating
                // it a second time would spawn a second rack.
                var guns = GunCatalog.Guns.Select(spec => r.Spawn(AgentTemplates.GunId(spec.Kind)).Entity.GetComponent<HitscanWeapon>()!);
                stand.Rack(guns.ToList(), offset: i);
                var frag = r.Spawn(AgentTemplates.GrenadeId(GrenadeKind.Frag)).Entity.GetComponent<ThrowableWeapon>()!;
                // Both transforms are the inactive holster, so the frag stays out of sight.
                // FromRoot turns the hips-based path into one that starts at the agent's root.
                frag.Initialize(
                    o,
                    o.Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Holster"))!.Transform,
                    o.Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Holster"))!.Transform
                );
                frag.HasUnlimitedAmmo = true;
                stand.Frag = frag;
                stand.AimPoint = DummyAt + new Vector3(0, 1.35f, 0);
                stand.MoveNode =
                    i == 0 ? 0
                    : i == 1 ? 1
                    : 4;
                // The opening gun for each stand. This array has three entries, as the row of
                // positions is meant for three looks; a fourth would run past its end.
                stand.Select(new[] { 1, 0, 3 }[i]);
                stands.Add(stand);
            }
            box = r.Spawn(AgentTemplates.ItemBoxId, new Vector3(-4.6f, 0, 0.3f)).GetComponent<ItemBox>();
            box!.Open();
            var target = r.Spawn(
                AgentTemplates.AgentId(AgentRig.Training),
                DummyAt,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
            );
            dummy = target.Entity.GetComponent<Health>();
            // The gun template adds WeaponEffects but doesn't set it as the Presenter, so the link
            // is made here, once every stand has its rack.
            foreach (var stand in stands)
            foreach (var gun in stand.Guns)
                gun.Presenter = gun.Entity.GetComponent<WeaponEffects>();
            dummy!.LocalPlayer = () => r.LocalPlayer;
            // Only notes when to revive, one second on; OnUpdate does the healing. This is a plain
            // assignment, so a second handler would replace it, whereas HitTaken takes several.
            dummy.Died = (_, hit) => respawnDummyAt = Time.Now + 1;
            dummy.HitTaken += hit =>
                lastHit = string.Create(CultureInfo.InvariantCulture, $"{hit.Amount:0.#}{(hit.IsCritical ? " critical" : "")}");
        }

        protected override void OnUpdate()
        {
            if (runner is not { IsRunning: true })
                return;
            if (stands.Count == 0)
                SpawnAll();
            // Comes after SpawnAll because Keys divides by the number of stands and indexes the
            // list, and before Refresh so the HUD shows this frame's choice.
            Keys();
            if (dummy is not null && respawnDummyAt > 0 && Time.Now >= respawnDummyAt)
            {
                // Cleared so that the dummy is healed once per death and not on every later frame.
                respawnDummyAt = -1;
                dummy.CurrentHealth = dummy.MaxHealth;
            }
            Refresh();
        }

        void Keys()
        {
            if (Input.GetKeyDown(Key.Tab))
                selected = (selected + 1) % stands.Count;
            var stand = stands[selected];
            for (var k = 0; k < 8; k++)
                if (Input.GetKeyDown(Key.Digit1 + k))
                    stand.Select(k);
            (Key Key, int Node)[] nodes =
            [
                (Key.W, 1),
                (Key.S, 2),
                (Key.A, 3),
                (Key.D, 4),
                (Key.Q, 5),
                (Key.E, 6),
                (Key.Z, 7),
                (Key.C, 8),
                (Key.Space, 0),
            ];
            foreach (var (key, node) in nodes)
                if (Input.GetKeyDown(key))
                    stand.MoveNode = node;
            (Key Key, ArmoryAction Action)[] actions =
            [
                (Key.J, ArmoryAction.Jump),
                (Key.L, ArmoryAction.Land),
                (Key.R, ArmoryAction.Reload),
                (Key.G, ArmoryAction.Throw),
                (Key.X, ArmoryAction.Jetpack),
                (Key.T, ArmoryAction.Turn),
                (Key.K, ArmoryAction.Dead),
            ];
            // Pressing the key of the running action again switches to Equip, which is how a
            // looping one such as the jetpack is ended.
            foreach (var (key, action) in actions)
                if (Input.GetKeyDown(key))
                    stand.Play(stand.Playing == action ? ArmoryAction.Equip : action);
            if (Input.GetKeyDown(Key.B))
                box?.Open();
            if (Input.GetKeyDown(Key.F))
                stand.AutoFire = !stand.AutoFire;
        }

        void Hud()
        {
            var canvas = UiBuilder.Canvas("Armory Canvas");
            var ui = new UiBuilder(canvas.Entity, Theme.Current);
            var panel = ui.Panel("Panel", Place.TopLeft(600, 150, 24, -24));
            var p = ui.Under(panel);
            p.Label("Title", "<b>Varnholt</b> armory", Place.TopStretch(40, 22, -12), TextRole.Heading);
            status = p.Label("Status", "", Place.TopStretch(52, 22, -54), TextRole.Body);
            p.Label(
                "Keys",
                "Tab character · 1-8 gun · WASD QEZC move · J L R G X T K actions · B box · F fire",
                Place.TopStretch(24, 22, -112),
                TextRole.Caption
            );
            var target = ui.Panel("Target", Place.TopRight(300, 92, -24, -24));
            var t = ui.Under(target);
            t.Label("Name", "<b>Practice dummy</b>", Place.TopStretch(30, 20, -10), TextRole.Body);
            dummyLabel = t.Label("Health", "", Place.TopStretch(30, 20, -46), TextRole.Body);
        }

        void Refresh()
        {
            // The labels exist from OnStart, but the stands come later, so there is nothing to
            // show until then.
            if (status is null || dummyLabel is null || stands.Count == 0)
                return;
            var stand = stands[selected];
            var gun = stand.Held!;
            var look = AgentRig.Looks[selected];
            var node = AgentClips.MoveNodes[stand.MoveNode];
            status.Text = string.Create(
                CultureInfo.InvariantCulture,
                $"<b>{look.Name}</b> · {gun.DisplayName} {gun.MagazineAmmo}/{gun.WeaponAmmo}{(gun.IsReloading ? " reloading" : "")}\n{node.Name} {node.Speed:0.#} m/s{(stand.Playing is { } a ? " · " + a : "")}{(stand.AutoFire ? "" : " · holding fire")}"
            );
            // Skips the dummy once its network object is no longer valid, leaving the last text in
            // place.
            if (dummy is { Object.IsValid: true } d)
                dummyLabel.Text = string.Create(CultureInfo.InvariantCulture, $"Health {d.CurrentHealth:0}   last hit {lastHit}");
        }

        protected override void OnDestroy() => runner?.Shutdown();
    }

    /// <summary>Looks along the firing line from behind the shoulder of the line-up; the arrows swing it round.</summary>
    sealed class ArmoryCamera : Component
    {
        float yaw = -28;
        float pitch = 12;
        float distance = 7.5f;
        static readonly Vector3 Focus = new(0, 1.1f, 2.2f);

        protected override void OnLateUpdate()
        {
            // Unscaled time, so the camera turns at the same speed when the game is slowed or
            // paused.
            var dt = Time.UnscaledDeltaTime;
            if (Input.GetKey(Key.Left))
                yaw -= 70 * dt;
            if (Input.GetKey(Key.Right))
                yaw += 70 * dt;
            if (Input.GetKey(Key.Up))
                pitch = Math.Clamp(pitch + 40 * dt, -5, 60);
            if (Input.GetKey(Key.Down))
                pitch = Math.Clamp(pitch - 40 * dt, -5, 60);
            distance = Math.Clamp(distance - Input.MouseScroll.Y * 0.6f, 3, 20);
            var rotation = Rotations.FromEuler(pitch, yaw, 0);
            // Steps back from the focus along the view direction, so the focus stays in the middle
            // of the picture. With yaw and pitch at 0 and distance 7.5, the camera would stand at
            // z = 2.2 - 7.5 = -5.3, looking along +Z.
            Transform.SetPositionAndRotation(Focus - Vector3.Transform(Vector3.UnitZ, rotation) * distance, rotation);
        }
    }
}
