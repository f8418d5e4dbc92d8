using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Content.Agents;

/// <summary>
/// The networked templates of agents and guns, authored here: a body with its animation layers (locomotion with
/// three move sets, masked upper-body actions, full-body jumps, landings, turns and death, an additive look layer),
/// health and hitboxes; and each gun with its model, muzzle, flash and effects.
/// </summary>
public static class AgentTemplates
{
    public const string Locomotion = "Locomotion";
    public const string UpperBody = "UpperBody";
    public const string FullBody = "FullBody";
    public const string LookLayer = "Look";

    static readonly Material Lit = new(ShaderKind.Lit) { Name = "gear" };
    static readonly Material Glow = new(ShaderKind.Unlit) { Name = "muzzle flash" };

    public static NetworkTemplateId AgentId(AgentLook look) => NetworkTemplateId.FromName("Agent" + look.Name);

    public static NetworkTemplateId GunId(GunKind kind) => NetworkTemplateId.FromName("Gun" + kind);

    /// <summary>Every template the armory and a match need, by network identity.</summary>
    public static Dictionary<NetworkTemplateId, Template> All()
    {
        var all = new Dictionary<NetworkTemplateId, Template>();
        foreach (var look in AgentRig.Looks.Append(AgentRig.Training))
            all[AgentId(look)] = Agent(look);
        foreach (var spec in GunCatalog.Guns)
            all[GunId(spec.Kind)] = Gun(spec);
        return all;
    }

    public static Template Agent(AgentLook look, Action<Entity>? extend = null) =>
        Template.Build(
            "Agent" + look.Name,
            root =>
            {
                root.AddComponent<NetworkObject>();
                var hips = AgentRig.Build(root, look);
                var health = root.AddComponent<Health>();
                health.MaxHealth = 100;
                health.MaxShield = 100;
                health.StartShield = 0;
                health.HitIndicatorPivot = hips.Find("Spine/Chest")!.Transform;

                // Where guns sit: the right hand when armed, a stowed holder when not.
                var grip = new Entity("WeaponGrip", hips.Find(AgentRig.RightHand)!);
                grip.Transform.LocalPosition = new Vector3(0, -0.07f, 0.0f);
                grip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                var holster = new Entity("Holster", hips.Find("Spine/Chest")!);
                holster.SetActive(false);

                var pack = new Entity("Jetpack", hips.Find("Spine/Chest")!);
                pack.Transform.LocalPosition = new Vector3(0, 0.12f, -0.17f);
                var packRenderer = pack.AddComponent<MeshRenderer>();
                packRenderer.Mesh = GearModels.Jetpack();
                packRenderer.Material = Lit;
                pack.SetActive(false);

                var animator = root.AddComponent<Animator>();
                animator.Root = hips.Transform;
                var controller = root.AddComponent<AnimationController>();
                controller.SetAnimator(animator);
                var layers = new Entity("Layers", root);
                controller.Root = layers.Transform;
                BuildLayers(layers);

                var voice = root.AddComponent<AudioSource>();
                voice.SpatialBlend = 1;
                extend?.Invoke(root);
            }
        );

    static void BuildLayers(Entity layers)
    {
        var locomotion = Layer(layers, Locomotion);
        foreach (var style in Enum.GetValues<CarryStyle>())
        {
            var set = new Entity("Move" + style, locomotion.Entity).AddComponent<MoveSetState>();
            set.IsLooping = true;
            set.Nodes = AgentClips.MoveSet(style);
        }

        var full = Layer(layers, FullBody);
        Clip(full, AgentClips.Jump());
        Clip(full, AgentClips.Land());
        Clip(full, AgentClips.Dead());
        Clip(full, AgentClips.Jetpack(), looping: true);
        foreach (var turn in AgentClips.Turns())
            Clip(full, turn);

        var upper = Layer(layers, UpperBody);
        upper.AvatarMask = BoneMask.Subtrees("Spine/Chest");
        Clip(upper, AgentClips.Equip());
        Clip(upper, AgentClips.Unequip());
        Clip(upper, AgentClips.Reload(1.4f));
        Clip(upper, AgentClips.Shoot());
        Clip(upper, AgentClips.GrenadeArm());
        Clip(upper, AgentClips.GrenadeHold(), looping: true);
        Clip(upper, AgentClips.Throw());

        var look = Layer(layers, LookLayer);
        look.IsAdditive = true;
        foreach (var clip in AgentClips.LookGrid())
            Clip(look, clip, looping: true);
    }

    static AnimationLayer Layer(Entity layers, string name) => new Entity(name, layers).AddComponent<AnimationLayer>();

    static void Clip(AnimationLayer layer, AnimationClip clip, bool looping = false)
    {
        var state = new Entity(clip.Name, layer.Entity).AddComponent<ClipState>();
        state.Node = new ClipNode { Clip = clip, IsLooping = looping };
    }

    public static Template Gun(GunSpec spec) =>
        Template.Build(
            "Gun" + spec.Kind,
            root =>
            {
                root.AddComponent<NetworkObject>();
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
                flash.SetActive(false);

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
                puff.SizeOverLifetime = t => 1 - 0.7f * t;
                puff.Drag = 3;
                puff.CastShadows = false;
                puff.Material = Glow;
                puff.Transform.LocalRotation = Quaternion.Identity;

                var weapon = root.AddComponent<HitscanWeapon>();
                GunCatalog.Configure(weapon, spec);
                weapon.FireTransform = muzzle.Transform;
                var effects = root.AddComponent<WeaponEffects>();
                effects.Kind = spec.Kind;
                effects.Flash = flash;
                effects.MuzzlePuff = puff;
                var voice = root.AddComponent<AudioSource>();
                voice.SpatialBlend = 0.6f;
                effects.Voice = voice;
            }
        );

    /// <summary>A star of crossed quads, brighter and bigger for the heavier guns.</summary>
    static Mesh FlashMesh(GunKind kind)
    {
        var size = kind switch
        {
            GunKind.Shotgun or GunKind.Sniper or GunKind.Launcher => 0.34f,
            GunKind.Pistol or GunKind.Smg => 0.18f,
            GunKind.Beam => 0.14f,
            _ => 0.24f,
        };
        var colour = kind == GunKind.Beam ? AgentPalette.Shield : AgentPalette.Flash;
        return new MeshBuilder()
            .Color(colour)
            .AddBox(new Vector3(0, 0, size * 0.5f), new Vector3(size * 0.5f, 0.01f, size))
            .AddBox(new Vector3(0, 0, size * 0.5f), new Vector3(0.01f, size * 0.5f, size))
            .Color(Color.White)
            .AddSphere(Vector3.Zero, size * 0.22f, 0, SphereKind.Ico)
            .Build("flash " + kind);
    }
}
