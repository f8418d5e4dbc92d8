/*
 * Builds the networked templates for agents, guns, grenades, blasts and the loot box, and derives
 * a network id for each from a name. All() gathers them in one dictionary, preparing the sounds
 * first, and the same id helpers that make its keys also let one template point at another: a
 * grenade names its projectile by id, and that projectile names its blast. Each factory passes
 * Template.Build a name and a callback that creates the entity tree, adds components and wires
 * them to child transforms. Behaviour lives in the components, so a factory only sets their
 * numbers and references. The two materials are shared by the models and effects built here.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The networked templates of agents and guns, authored here: a body with its animation layers (locomotion with
/// three move sets, masked upper-body actions, full-body jumps, landings, turns and death, an additive look layer),
/// health and hitboxes; and each gun with its model, muzzle, flash and effects.
/// </summary>
public static class AgentTemplates
{
    /// <summary>
    /// BuildLayers registers its layers under these four names, so code that looks up a layer by
    /// name should use the constants and not repeat the strings.
    /// </summary>
    public const string Locomotion = "Locomotion";
    public const string UpperBody = "UpperBody";
    public const string FullBody = "FullBody";
    public const string LookLayer = "Look";

    static readonly Material Lit = new(ShaderKind.Lit) { Name = "gear" };
    /// <summary>
    /// Unlit, so muzzle flashes and fire keep their own bright colours whatever the light in the
    /// scene.
    /// </summary>
    static readonly Material Glow = new(ShaderKind.Unlit) { Name = "muzzle flash" };

    /// <summary>
    /// Agent() builds its template name from the same expression, which keeps name and id in step.
    /// Looks that shared a Name would also share an id and overwrite each other in All().
    /// </summary>
    public static NetworkTemplateId AgentId(AgentLook look) => NetworkTemplateId.FromName("Agent" + look.Name);

    /// <summary>
    /// The enum member's name is part of the identity: GunKind.Pistol gives "GunPistol", so
    /// renaming a member changes the id that peers look up.
    /// </summary>
    public static NetworkTemplateId GunId(GunKind kind) => NetworkTemplateId.FromName("Gun" + kind);

    public static NetworkTemplateId GrenadeId(GrenadeKind kind) => NetworkTemplateId.FromName("Grenade" + kind);

    /// <summary>
    /// The grenade in hand and the one in flight are separate templates: Frag gives "GrenadeFrag"
    /// for the weapon and "ThrownGrenadeFrag" for the projectile it launches.
    /// </summary>
    public static NetworkTemplateId ThrownGrenadeId(GrenadeKind kind) => NetworkTemplateId.FromName("ThrownGrenade" + kind);

    /// <summary>Slot 0's weapon: bare hands, which the agent holds whenever nothing else is in hand.</summary>
    public static readonly NetworkTemplateId HandsId = NetworkTemplateId.FromName("Hands");

    /// <summary>
    /// Effects that are spawned by id when something goes off. ThrownGrenade chooses between the
    /// explosion, the flash and the smoke, so those ids must be in the runner's template table
    /// before a grenade of that kind is thrown.
    /// </summary>
    public static readonly NetworkTemplateId ExplosionId = NetworkTemplateId.FromName("Explosion");
    public static readonly NetworkTemplateId ShellBlastId = NetworkTemplateId.FromName("ShellBlast");
    public static readonly NetworkTemplateId FlashId = NetworkTemplateId.FromName("Flash");
    public static readonly NetworkTemplateId SmokeId = NetworkTemplateId.FromName("SmokeCloud");

    public static readonly NetworkTemplateId ItemBoxId = NetworkTemplateId.FromName("ItemBox");

    /// <summary>Every template the armory and a match need, by network identity.</summary>
    public static Dictionary<NetworkTemplateId, Template> All()
    {
        // Comes first because the factories below put clips such as AgentSounds.Pin and
        // AgentSounds.Explosion into their audio sources.
        AgentSounds.Prepare();
        var all = new Dictionary<NetworkTemplateId, Template>();
        // The training look is appended so that the practice dummy gets a body as well. Agent is
        // called with its defaults here, so these bodies take their layers from BuildLayers and
        // not from AgentCharacter.
        foreach (var look in AgentRig.Looks.Append(AgentRig.Training))
            all[AgentId(look)] = Agent(look);
        foreach (var spec in GunCatalog.Guns)
            all[GunId(spec.Kind)] = Gun(spec);
        // A new grenade kind is registered here without further work, both as weapon and as
        // projectile, but it explodes like a frag until ThrownGrenade gives it an effect of its
        // own.
        foreach (var kind in Enum.GetValues<GrenadeKind>())
        {
            all[GrenadeId(kind)] = Grenade(kind);
            all[ThrownGrenadeId(kind)] = ThrownGrenade(kind);
        }
        all[HandsId] = Hands();
        all[ExplosionId] = Blast();
        all[ShellBlastId] = ShellBlast();
        all[FlashId] = AreaTemplates.Flash();
        all[SmokeId] = AreaTemplates.SmokeCloud();
        all[AreaTemplates.TargetId] = AreaTemplates.PracticeTarget();
        all[ItemBoxId] = Box();
        PickupTemplates.AddAll(all);
        return all;
    }

    /// <summary>
    /// A body of the line-up. A playable one (<paramref name="character"/>) carries the agent's six-layer animation;
    /// the others (the armory's stands) the simpler layers they drive themselves.
    /// </summary>
    public static Template Agent(AgentLook look, Action<Entity>? extend = null, bool character = false) =>
        Template.Build(
            "Agent" + look.Name,
            root =>
            {
                root.AddComponent<NetworkObject>();
                // Returns the hips, and the bone lookups below use paths that start there, not at
                // the entity root.
                var hips = AgentRig.Build(root, look);
                var health = root.AddComponent<Health>();
                health.MaxHealth = 100;
                health.MaxShield = 100;
                // There is room for 100 points of shield, but a fresh agent starts with none.
                health.StartShield = 0;
                // The null check is suppressed, so if the rig has no bone at the chest path this
                // throws while the template is being built, not later in play.
                health.HitIndicatorPivot = hips.Find(AgentRig.Chest)!.Transform;

                // Where guns sit: the right hand when armed, a stowed holder when not.
                var grip = new Entity("WeaponGrip", hips.Find(AgentRig.RightHand)!);
                // Guns are modelled with the muzzle toward +Z. The quarter turn about X takes +Z
                // to the hand's -Y, which is also the direction of this 7 cm offset, so a gun
                // parented here with no rotation of its own points along the hand.
                grip.Transform.LocalPosition = new Vector3(0, -0.07f, 0.0f);
                grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                var holster = new Entity("Holster", hips.Find(AgentRig.Chest)!);
                // Switching off the holder hides whatever is parented to it, so a stowed weapon
                // needs no toggle of its own.
                holster.SetActive(false);

                var pack = new Entity("Jetpack", hips.Find(AgentRig.Chest)!);
                pack.Transform.LocalPosition = new Vector3(0, 0.12f, -0.17f);
                var packRenderer = pack.AddComponent<MeshRenderer>();
                packRenderer.Mesh = GearModels.Jetpack();
                packRenderer.Material = Lit;
                // Builds the two halves as mirror images by multiplying the X offsets by side. On
                // the right the mount sits at +0.17 and its propeller 0.24 further out, 0.41 from
                // the pack's centre; on the left the same numbers are negative.
                foreach (var side in (ReadOnlySpan<float>)[1, -1])
                {
                    var mount = new Entity(side > 0 ? "RightMount" : "LeftMount", pack);
                    mount.Transform.LocalPosition = new Vector3(side * 0.17f, 0.13f, -0.08f);
                    var mountRenderer = mount.AddComponent<MeshRenderer>();
                    mountRenderer.Mesh = GearModels.JetpackMount(side);
                    mountRenderer.Material = Lit;
                    var propeller = new Entity("Propeller", mount);
                    propeller.Transform.LocalPosition = new Vector3(side * 0.24f, 0, 0);
                    var propellerRenderer = propeller.AddComponent<MeshRenderer>();
                    propellerRenderer.Mesh = GearModels.JetpackPropeller();
                    propellerRenderer.Material = Lit;
                }
                // The mounts and propellers hang under the pack, so one SetActive on this entity
                // shows or hides the whole set.
                pack.SetActive(false);

                var animator = root.AddComponent<Animator>();
                // The animator works from the hips, the same entity the bone paths are looked up
                // from. The "Spine/Chest" mask in BuildLayers is written relative to it too.
                animator.Root = hips.Transform;
                if (character)
                    AgentCharacter.Build(root, hips, animator);
                else
                {
                    // Only bodies that are not playable characters get their AnimationController
                    // here; for a character, AgentCharacter.Build is given the root, hips and
                    // animator and sets up the layers instead.
                    var controller = root.AddComponent<AnimationController>();
                    controller.SetAnimator(animator);
                    controller.ServerBones = AgentRig.ServerBones;
                    BuildLayers(controller);
                }

                var voice = root.AddComponent<AudioSource>();
                voice.SpatialBlend = 1;
                // Runs last, so the caller's callback finds the rig, health, animator and voice
                // already in place. The armory uses it to add its ArmoryStand.
                extend?.Invoke(root);
            }
        );

    /// <summary>
    /// Sets up the simpler layers for stands and dummies. Move sets are found as "Move" plus the
    /// carry style, while every other clip state is found by the name of its clip, so renaming a
    /// clip renames its state.
    /// </summary>
    static void BuildLayers(AnimationController controller)
    {
        var locomotion = controller.AddLayer<AnimationLayer>(Locomotion);
        // One looping move set per carry style, taken from the enum, so a new style needs nodes
        // from AgentClips.MoveSet but no change here.
        foreach (var style in Enum.GetValues<CarryStyle>())
        {
            var set = locomotion.AddState<MoveSetState>("Move" + style);
            set.IsLooping = true;
            set.Nodes = AgentClips.MoveSet(style);
        }

        // No mask is set on this layer, since jumps, landings, turns and death move the legs as
        // well as the arms.
        var full = controller.AddLayer<AnimationLayer>(FullBody);
        Clip(full, AgentClips.Jump());
        Clip(full, AgentClips.Land());
        Clip(full, AgentClips.Dead());
        // Loops because flight lasts as long as the player keeps it up; the other clips on this
        // layer run once.
        Clip(full, AgentClips.Jetpack(), looping: true);
        foreach (var turn in AgentClips.Turns())
            Clip(full, turn);

        var upper = controller.AddLayer<AnimationLayer>(UpperBody);
        // Limits the layer to the chest and the bones below it in the hierarchy, so a reload or a
        // throw can play while the hips and legs go on walking.
        upper.AvatarMask = BoneMask.Subtrees("Spine/Chest");
        Clip(upper, AgentClips.Equip());
        Clip(upper, AgentClips.Unequip());
        Clip(upper, AgentClips.Reload(1.4f));
        Clip(upper, AgentClips.Shoot());
        Clip(upper, AgentClips.GrenadeArm());
        // Loops while the armed grenade is held back; GrenadeArm leads into it and Throw ends it,
        // and both of those play once.
        Clip(upper, AgentClips.GrenadeHold(), looping: true);
        Clip(upper, AgentClips.Throw());

        var look = controller.AddLayer<AnimationLayer>(LookLayer);
        // Additive, so the aim bend is laid over the pose from the other layers and does not
        // replace it. That lets one set of look nodes serve while running, reloading or standing.
        look.IsAdditive = true;
        var aim = look.AddState<AimBendState>("Aim");
        aim.IsLooping = true;
        aim.Nodes = AgentClips.LookNodes();
    }

    /// <summary>
    /// Names the state after the clip, so two clips with the same name on one layer would give two
    /// states that a lookup by name can't tell apart.
    /// </summary>
    static void Clip(AnimationLayer layer, AnimationClip clip, bool looping = false) =>
        layer.AddState<ClipState>(clip.Name).Node = new ClipNode { Clip = clip, IsLooping = looping };

    /// <summary>
    /// The root carries the logic (network object, weapon, effects, voice), while the model,
    /// muzzle, left-hand target and grab box are children, each with its own offset from the grip.
    /// The steps run in order: the mesh gives the muzzle distance, Configure fills in the weapon,
    /// and the projectile and effects are then derived from both.
    /// </summary>
    public static Template Gun(GunSpec spec) =>
        Template.Build(
            "Gun" + spec.Kind,
            root =>
            {
                root.AddComponent<NetworkObject>();
                // The model reports how far ahead of the grip its muzzle lies. Both the muzzle and
                // the left-hand target are placed from that number, so a longer mesh moves them
                // along with it.
                var (mesh, muzzleAhead) = GearModels.Gun(spec.Kind);
                var model = new Entity("Model", root);
                var renderer = model.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = Lit;
                var muzzle = new Entity("Muzzle", root);
                muzzle.Transform.LocalPosition = new Vector3(0, 0.07f, muzzleAhead);
                var flash = new Entity("Flash", muzzle);
                var flashRenderer = flash.AddComponent<MeshRenderer>();
                flashRenderer.Mesh = FlashMesh(spec.Kind);
                flashRenderer.Material = Glow;
                flashRenderer.CastShadows = false;
                // Starts hidden. WeaponEffects gets the entity below and is the one to show it; as
                // a child of the muzzle it needs no placing per shot.
                flash.SetActive(false);

                // With no emission rate, no bursts and no play on enable, this system emits
                // nothing by itself. It waits for WeaponEffects, which holds it as MuzzlePuff.
                var puff = new Entity("Puff", muzzle).AddComponent<ParticleSystem>();
                puff.Looping = false;
                puff.PlayOnEnable = false;
                puff.EmissionRate = 0;
                puff.ConeAngle = 18;
                puff.StartLifetime = new(0.25f, 0.5f);
                puff.StartSpeed = new(0.6f, 1.6f);
                puff.StartSize = new(0.02f, 0.05f);
                puff.StartColor = AgentPalette.Flash;
                puff.StartColorMax = AgentPalette.Signal;
                puff.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
                // Over its life t runs from 0 to 1, so a puff shrinks from full size to 0.3 of it
                // while the gradient fades out its alpha.
                puff.SizeOverLifetime = t => 1 - 0.7f * t;
                puff.Drag = 3;
                puff.CastShadows = false;
                puff.Material = Glow;
                puff.Transform.LocalRotation = Quaternion.Identity;

                var weapon = root.AddComponent<HitscanWeapon>();
                // Has to run before weapon.Damage is read for the projectile templates below;
                // otherwise they would be built with whatever damage the component starts with.
                GunCatalog.Configure(weapon, spec);
                weapon.FireTransform = muzzle.Transform;
                // Where the left hand holds on: under the fore-end of a long gun, no further out than the arm reaches
                // with its elbow bent, or cupping the grip of a sidearm.
                var support = new Entity("LeftHand", root);
                // Slot 1 holds the sidearms, which use a fixed spot by the grip. Other guns take
                // half the muzzle distance, capped at 0.21: a muzzle 0.3 ahead puts the hand at
                // 0.15, and one 0.6 ahead gives 0.3, cut to 0.21. The cap applies from 0.42 on.
                support.Transform.LocalPosition =
                    spec.Slot == 1 ? new Vector3(-0.02f, -0.05f, 0.02f) : new Vector3(0, -0.02f, MathF.Min(0.21f, muzzleAhead * 0.5f));
                support.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
                weapon.LeftHandTarget = support.Transform;
                weapon.PickupPrefab = PickupTemplates.DroppedWeaponId;
                // The box is 0.9 long and centred 0.25 ahead of the grip, so it reaches from 0.2
                // behind the grip to 0.7 in front of it.
                weapon.PickupCollider = GrabCollider(root, new Vector3(0.35f, 0.35f, 0.9f), new Vector3(0, 0, 0.25f));
                // These three kinds get a projectile template built with the gun's own damage. The
                // rest fall through to null and have none.
                weapon.DummyProjectileTemplate = spec.Kind switch
                {
                    GunKind.Launcher => ProjectileTemplates.Shell(weapon.Damage),
                    GunKind.Spray => ProjectileTemplates.Spray(weapon.Damage),
                    GunKind.Beam => ProjectileTemplates.Beam(weapon.Damage),
                    _ => null,
                };
                var effects = root.AddComponent<WeaponEffects>();
                effects.Kind = spec.Kind;
                effects.Flash = flash;
                effects.MuzzlePuff = puff;
                var voice = root.AddComponent<AudioSource>();
                voice.SpatialBlend = 0.6f;
                effects.Voice = voice;
            }
        );

    /// <summary>Off while carried; the interaction search finds the weapon by it while it lies in a pickup.</summary>
    static BoxCollider GrabCollider(Entity root, Vector3 size, Vector3 centre)
    {
        // A child of its own, so that the Interaction layer applies to the box alone and not to
        // the gun's root or model.
        var grab = new Entity("Grab", root) { Layer = ObjectLayer.Interaction };
        var box = grab.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        box.Enabled = false;
        return box;
    }

    /// <summary>A star of crossed quads, brighter and bigger for the heavier guns.</summary>
    static Mesh FlashMesh(GunKind kind)
    {
        // The flash's length, from which the blade widths and the core are scaled, so one number
        // per kind is enough. Kinds not listed use 0.24.
        var size = kind switch
        {
            GunKind.Shotgun or GunKind.Sniper or GunKind.Launcher => 0.34f,
            GunKind.Pistol or GunKind.Smg => 0.18f,
            GunKind.Beam => 0.14f,
            _ => 0.24f,
        };
        var colour = kind == GunKind.Beam ? AgentPalette.Shield : AgentPalette.Flash;
        // Color applies to the shapes added after it, so the two crossed blades take the gun's
        // colour and the core is white. The boxes are centred at half their length to start at the
        // muzzle: at size 0.34 they reach from 0 to 0.34 ahead and are 0.17 across.
        return new MeshBuilder()
            .Color(colour)
            .AddBox(new Vector3(0, 0, size * 0.5f), new Vector3(size * 0.5f, 0.01f, size))
            .AddBox(new Vector3(0, 0, size * 0.5f), new Vector3(0.01f, size * 0.5f, size))
            .Color(Color.White)
            .AddSphere(Vector3.Zero, size * 0.22f, 0, SphereKind.Ico)
            .Build("flash " + kind);
    }

    /// <summary>A grenade in the hand: one in the magazine, thrown at 16 m/s, valid only while there is one to throw.</summary>
    /// <summary>
    /// Bare hands in slot 0: nothing drawn, nothing fired, never dropped. Carrying it is what lets a player put the gun
    /// away (key 1): the switch to it plays the unequip, and the body walks at full pace with empty hands.
    /// </summary>
    public static Template Hands() =>
        Template.Build(
            "Hands",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var hands = root.AddComponent<MeleeWeapon>();
                hands.WeaponID = "Hands";
                hands.DisplayName = "Hands";
                hands.NameShortcut = "HND";
                // Slot 0 lies below the sidearms in slot 1 and the grenades, which start at 5, so
                // the hands don't compete with them for a place.
                hands.WeaponSlot = 0;
            }
        );

    public static Template Grenade(GrenadeKind kind) =>
        Template.Build(
            "Grenade" + kind,
            root =>
            {
                root.AddComponent<NetworkObject>();
                var model = new Entity("Model", root).AddComponent<MeshRenderer>();
                model.Mesh = GearModels.Grenade(kind);
                model.Material = Lit;
                var weapon = root.AddComponent<ThrowableWeapon>();
                weapon.WeaponID = kind + "Grenade";
                weapon.DisplayName = kind + " grenade";
                // Takes the first three letters in capitals: Flashbang becomes "FLA" and Smoke
                // "SMO". A kind whose name has fewer than three letters would throw here.
                weapon.NameShortcut = kind.ToString()[..3].ToUpperInvariant();
                // The slot follows the enum's numeric value, so the kind with value 0 lands in
                // slot 5 and the next in 6. Reordering GrenadeKind moves the grenades to other
                // slots.
                weapon.WeaponSlot = 5 + (int)kind;
                weapon.HitType = EHitType.Grenade;
                weapon.ValidOnlyWithAmmo = true;
                // One grenade fills the magazine, so the short reload comes between one throw and
                // the next while there are more left.
                weapon.MaxMagazineAmmo = 1;
                weapon.InitialAmmo = 2;
                weapon.MaxWeaponAmmo = 3;
                weapon.ReloadTime = 0.2f;
                weapon.Cadence = 60;
                // No spread at all, so a grenade leaves exactly along the aim.
                weapon.MinFireDispersion = weapon.MaxFireDispersion = weapon.MinDispersion = 0;
                weapon.ProjectileSpeed = 16;
                // Refers to the projectile by id, so any template table that holds this weapon
                // also needs the thrown grenade of the same kind.
                weapon.ProjectileTemplate = ThrownGrenadeId(kind);
                var pin = new Entity("Pin", root).AddComponent<AudioSource>();
                pin.Clip = AgentSounds.Pin;
                pin.SpatialBlend = 1;
                weapon.ArmSound = pin;
                // A grenade has no muzzle, so it is thrown from its own position.
                weapon.FireTransform = root.Transform;
                weapon.PickupPrefab = PickupTemplates.DroppedWeaponId;
                weapon.PickupCollider = GrabCollider(root, new Vector3(0.3f), Vector3.Zero);
            }
        );

    /// <summary>The grenade in flight: it bounces off the level and sets off a blast when its fuse runs out.</summary>
    public static Template ThrownGrenade(GrenadeKind kind) =>
        Template.Build(
            "ThrownGrenade" + kind,
            root =>
            {
                root.AddComponent<NetworkObject>();
                var model = new Entity("Model", root).AddComponent<MeshRenderer>();
                model.Mesh = GearModels.Grenade(kind);
                model.Material = Lit;
                var projectile = root.AddComponent<ThrowableProjectile>();
                // Touching the level must not end the flight; the effect comes from the timeout
                // set on the next line.
                projectile.CanBounce = true;
                projectile.SpawnImpactEffectOnTimeout = true;
                // The spin goes to the model child only, so the root, which carries the trail and
                // the bounce sound, keeps its own rotation.
                projectile.DummyRotationTarget = model.Transform;
                projectile.VelocityToRotationMultiplier = 30;
                var trail = new Entity("Trail", root).AddComponent<TrailRenderer>();
                trail.Time = 0.35f;
                trail.StartWidth = 0.07f;
                trail.EndWidth = 0;
                // At the throwing speed of 16 m/s, 0.35 s of trail is at most 5.6 m long. Points
                // at least 0.12 m apart keep that under about 50 points.
                trail.MinVertexDistance = 0.12f;
                trail.Colors = new ColorGradient(AgentPalette.Smoke.WithAlpha(0.55f), AgentPalette.Smoke.WithAlpha(0));
                trail.CastShadows = false;
                var knock = new Entity("Knock", root).AddComponent<AudioSource>();
                knock.Clip = AgentSounds.Bounce;
                knock.SpatialBlend = 1;
                knock.Volume = 0.7f;
                projectile.BounceEffect = knock;
                // Frag takes the default arm, and so would any kind added later. The id is only
                // looked up when the effect is spawned.
                projectile.ImpactEffect = kind switch
                {
                    GrenadeKind.Flashbang => FlashId,
                    GrenadeKind.Smoke => SmokeId,
                    _ => ExplosionId,
                };
            }
        );

    /// <summary>The frag's blast: full damage to 2 m, 30 out to 6 m, a fireball and a boom, gone after 2 s.</summary>
    public static Template Blast() => Blast("Explosion", 2, 6, 100, 30, EHitType.Grenade);

    /// <summary>A launcher shell's blast: smaller than a frag's, on top of the shell's direct hit.</summary>
    public static Template ShellBlast() => Blast("ShellBlast", 1.5f, 4, 50, 20, EHitType.Launcher);

    /// <summary>
    /// Both blasts share this layout and differ only in the numbers passed in. The inner radius
    /// does double duty: it bounds the full damage and also sets the scale of the fireball, so
    /// changing it alters the look too.
    /// </summary>
    static Template Blast(string name, float inner, float outer, float innerDamage, float outerDamage, EHitType type) =>
        Template.Build(
            name,
            root =>
            {
                root.AddComponent<NetworkObject>();
                var blast = root.AddComponent<Explosion>();
                blast.InnerRadius = inner;
                blast.OuterRadius = outer;
                blast.InnerHitValue = innerDamage;
                blast.OuterHitValue = outerDamage;
                // Long enough for the fire to burn out, since its particles are released at the
                // start and live at most 1 s.
                blast.DespawnDelay = 2;
                blast.HitType = type;
                var fire = root.AddComponent<ParticleSystem>();
                fire.Looping = false;
                fire.Duration = 0.6f;
                fire.EmissionRate = 0;
                // A fireball the size of the blast's inner reach that burns yellow and orange before it turns to
                // smoke: a tint of smoke over the fire's own colours would read as a small brown puff.
                var scale = inner / 2;
                // All 90 particles come at once, as the emission rate is zero. The scale is 1 for
                // the frag (inner radius 2) and 0.75 for the shell (1.5), so the shell's particles
                // start at 3 to 8.25 instead of 4 to 11.
                fire.Bursts.Add(new ParticleBurst(0, 90));
                fire.Shape = ParticleShape.Sphere;
                fire.ShapeRadius = 0.6f * scale;
                fire.StartLifetime = new(0.45f, 1);
                fire.StartSpeed = new(4 * scale, 11 * scale);
                fire.StartSize = new(0.6f * scale, 1.4f * scale);
                fire.StartColor = AgentPalette.Flash;
                fire.StartColorMax = AgentPalette.Signal;
                fire.Drag = 3;
                // White leaves a particle's start colour as it is, so one that lives for 1 s shows
                // pure fire for its first 0.45 s and has turned to smoke by 0.75 s.
                fire.ColorOverLifetime = new ColorGradient(
                    (0, Color.White),
                    (0.45f, Color.White),
                    (0.75f, AgentPalette.Smoke),
                    (1, AgentPalette.Smoke.WithAlpha(0))
                );
                fire.SizeOverLifetime = t => 1 + t;
                fire.CastShadows = false;
                fire.Material = Glow;
                // The flash: a few large, bright sprites gone within a fifth of a second.
                var flashEntity = new Entity("Flash");
                // A child entity, because the root already carries the fire's particle system. It
                // is attached without keeping its world pose, so it sits at the blast's centre.
                flashEntity.Transform.SetParent(root.Transform, false);
                var flash = flashEntity.AddComponent<ParticleSystem>();
                flash.Looping = false;
                flash.Duration = 0.2f;
                flash.EmissionRate = 0;
                flash.Bursts.Add(new ParticleBurst(0, 6));
                flash.Shape = ParticleShape.Sphere;
                flash.ShapeRadius = 0.2f;
                flash.StartLifetime = new(0.1f, 0.18f);
                flash.StartSpeed = new(0, 0.5f);
                flash.StartSize = new(3.5f * scale, 5 * scale);
                flash.StartColor = Color.White;
                flash.StartColorMax = AgentPalette.Flash;
                flash.ColorOverLifetime = new ColorGradient((0, Color.White), (1, Color.White.WithAlpha(0)));
                flash.CastShadows = false;
                flash.Material = Glow;
                var boom = root.AddComponent<AudioSource>();
                boom.Clip = AgentSounds.Explosion;
                // The sound starts when the spawned blast is enabled, so nothing has to trigger
                // it.
                boom.PlayOnEnable = true;
                boom.SpatialBlend = 1;
            }
        );

    /// <summary>A loot box: open 10 s, then locked 30 s; its lid swings on a hinge at the back.</summary>
    public static Template Box() =>
        Template.Build(
            "ItemBox",
            root =>
            {
                root.AddComponent<NetworkObject>();
                // Spawned where the island's spot is; every peer puts it there once.
                root.AddComponent<StaticNetworkTransform>();
                var (body, lid) = GearModels.ItemBox();
                var crate = new Entity("Body", root).AddComponent<MeshRenderer>();
                crate.Mesh = body;
                crate.Material = Lit;
                var hinge = new Entity("Hinge", root);
                // The pivot lies at the rear top edge of the crate. Turning this entity swings the
                // lid about that edge, where turning the lid's mesh entity would not.
                hinge.Transform.LocalPosition = new Vector3(0, 0.5f, -0.3f);
                var top = new Entity("Lid", hinge).AddComponent<MeshRenderer>();
                top.Mesh = lid;
                top.Material = Lit;
                var box = root.AddComponent<ItemBox>();
                // Takes the hinge and not the mesh entity, so that the rotation ItemBox applies
                // opens the lid.
                box.Lid = hinge.Transform;
                box.OpenTime = 10;
                box.LockedTime = 30;
                box.HudPivot = hinge.Transform;
                // The crate itself is what the interaction search finds; it answers only while closed.
                var shell = new Entity("Shell", root) { Layer = ObjectLayer.Interaction };
                var collider = shell.AddComponent<BoxCollider>();
                collider.Size = new Vector3(1.1f, 0.8f, 0.7f);
                // Centred at half its height of 0.8, so the box stands on the ground with its
                // bottom at 0.
                collider.Center = new Vector3(0, 0.4f, 0);
                box.InteractionCollider = collider;
                var points = new Transform[3];
                for (var i = 0; i < 3; i++)
                {
                    points[i] = new Entity("Point" + i, root).Transform;
                    // Three spots in a row at x -0.9, 0 and 0.9, all 0.9 in front of the crate, on
                    // the side away from the hinge. BoxContents gets them as the places for the
                    // loot.
                    points[i].LocalPosition = new Vector3(-0.9f + 0.9f * i, 0, 0.9f);
                }
                box.PickupsSetup = PickupTemplates.BoxContents(points);
                var sound = root.AddComponent<AudioSource>();
                sound.Clip = AgentSounds.Pickup;
                sound.SpatialBlend = 1;
                box.OpenSound = sound;
            }
        );
}
