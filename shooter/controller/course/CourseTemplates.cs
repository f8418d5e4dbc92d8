/*
 * Defines the networked pieces of the test course as templates built in code, and spawns the
 * shared ones. The session must be started with the map from All, which ties each id to its
 * builder, before SpawnWorld or a walker spawn can use those ids. With visuals off the builders
 * leave out only meshes, materials and the entities that carry them, so colliders and behaviour
 * stay the same. The walker is spawned separately by CourseDirector, because it is given to a
 * player.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>The networked things of the course: the walker, the lift, the gate, and the runner's platform updater.</summary>
public static class CourseTemplates
{
    /// <summary>
    /// The ids are made from these strings, so entries in All can be reordered freely, but changing
    /// a string changes the id.
    /// </summary>
    public static readonly NetworkTemplateId Walker = NetworkTemplateId.FromName("Course/Walker");
    public static readonly NetworkTemplateId Lift = NetworkTemplateId.FromName("Course/Lift");
    public static readonly NetworkTemplateId Gate = NetworkTemplateId.FromName("Course/Gate");
    public static readonly NetworkTemplateId Updater = NetworkTemplateId.FromName("Course/PlatformUpdater");

    /// <summary>The lift turns slowly as it rides, so its riders are carried round as well as up.</summary>
    public const float LiftTurnSpeed = 18;

    /// <summary>
    /// This is the centre of a box 0.3 thick, hence half of that below LiftTop: the centre is at
    /// 0.05 and the top face at 0.2, a low step up from the ground at 0.
    /// </summary>
    public static readonly Vector3 LiftBottom = new(CourseLayout.LiftLane, CourseLayout.LiftTop - 0.15f, CourseLayout.LiftZ);
    /// <summary>
    /// Half the gate's height of 2.5, so its lower edge rests on the ground.
    /// </summary>
    public static readonly Vector3 GateCentre = new(CourseLayout.GateLane, 1.25f, CourseLayout.GateZ);

    public static Dictionary<NetworkTemplateId, Template> All(bool visuals = true) =>
        new()
        {
            [Walker] = Template.Build("Walker", root => BuildWalker(root, visuals)),
            [Lift] = Template.Build("Lift", root => BuildLift(root, visuals)),
            [Gate] = Template.Build("Gate", root => BuildGate(root, visuals)),
            [Updater] = Template.Build(
                "Platform Updater",
                root =>
                {
                    root.AddComponent<NetworkObject>().IsGlobal = true;
                    root.AddComponent<PlatformProcessorUpdater>();
                }
            ),
        };

    static void BuildWalker(Entity root, bool visuals)
    {
        root.AddComponent<NetworkObject>();
        AgentController.Build(root);
        // CourseAgent.Spawned looks for a platform processor on this entity and registers it with
        // the controller, which is how the lift carries the walker.
        root.AddComponent<PlatformProcessor>();
        root.AddComponent<CourseAgent>();
        if (!visuals)
            return;
        // A simple body until the real characters arrive: a capsule with a visor showing where it faces.
        var body = Entity.CreateDetached("Body");
        // Keeping the local pose puts the body at the root's own origin, wherever the root is
        // spawned.
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var mesh = new MeshBuilder()
            .Color(Color.Hex("#f26d5b"))
            .AddCapsule(new Vector3(0, AgentController.Height / 2, 0), AgentController.Radius, AgentController.Height, 14)
            .Color(Color.Hex("#2b3a55"))
            .AddBox(new Vector3(0, 1.5f, 0.27f), new Vector3(0.42f, 0.14f, 0.16f))
            .Build("walker");
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(ShaderKind.Lit);
    }

    static void BuildLift(Entity root, bool visuals)
    {
        root.AddComponent<NetworkObject>();
        var size = new Vector3(3, 0.3f, 3);
        root.AddComponent<BoxCollider>().Size = size;
        var lift = root.AddComponent<RisingPlatform>();
        // Speed and rise time keep their defaults of 1 and 5, so the lift climbs 5 above this
        // point, and with two waits of 2 seconds a full cycle takes 14 seconds.
        lift.Bottom = LiftBottom;
        lift.TurnSpeed = LiftTurnSpeed;
        // Its Spawned fetches the RisingPlatform from this same entity and moves it from then on.
        root.AddComponent<PlatformDriver>();
        if (!visuals)
            return;
        var r = root.AddComponent<MeshRenderer>();
        // The two crossed bars are centred at 0.16 and 0.02 thick, so they start at the top face
        // (0.15) and stand just above it, which makes the turning visible.
        r.Mesh = new MeshBuilder()
            .Color(Color.Hex("#f4c35a"))
            .AddBox(size)
            .Color(Color.Hex("#2b3a55"))
            .AddBox(new Vector3(0, 0.16f, 0), new Vector3(2.4f, 0.02f, 0.12f))
            .AddBox(new Vector3(0, 0.16f, 0), new Vector3(0.12f, 0.02f, 2.4f))
            .Build("lift");
        r.Material = new Material(ShaderKind.Lit);
    }

    static void BuildGate(Entity root, bool visuals)
    {
        root.AddComponent<NetworkObject>();
        var size = new Vector3(3, 2.5f, 0.6f);
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        // A trigger lets walkers pass through, so CourseTrigger can count them instead of the box
        // blocking them.
        box.IsTrigger = true;
        root.AddComponent<CourseTrigger>();
        if (!visuals)
            return;
        var glow = root.AddComponent<MeshRenderer>();
        glow.Mesh = new MeshBuilder().AddBox(size).Build("gate field");
        glow.Material = new Material(ShaderKind.Transparent, new Color(1, 1, 1, 0.35f)) { Emission = new Color(0.1f, 0.25f, 0.3f) };
        // The frame has its own entity because CourseTrigger recolours the renderer on the root;
        // sharing that one would tint the posts too.
        var frame = Entity.CreateDetached("Gate frame");
        frame.Transform.SetParent(root.Transform, worldPositionStays: false);
        var f = frame.AddComponent<MeshRenderer>();
        // The posts are centred 1.65 out and 0.3 wide, so their inner faces lie at 1.5, flush with
        // the sides of the trigger. They have no collider.
        f.Mesh = new MeshBuilder()
            .Color(Color.Hex("#6d7f99"))
            .AddBox(new Vector3(-1.65f, 0, 0), new Vector3(0.3f, 2.8f, 0.7f))
            .AddBox(new Vector3(1.65f, 0, 0), new Vector3(0.3f, 2.8f, 0.7f))
            .AddBox(new Vector3(0, 1.4f, 0), new Vector3(3.6f, 0.3f, 0.7f))
            .Build("gate frame");
        f.Material = new Material(ShaderKind.Lit);
    }

    /// <summary>The state authority's share: the updater, the lift and the gate.</summary>
    public static void SpawnWorld(NetworkRunner runner)
    {
        // Nothing here checks for earlier spawns, so call it once per session; a second call would
        // add another updater, lift and gate.
        runner.Spawn(Updater);
        runner.Spawn(Lift, LiftBottom);
        runner.Spawn(Gate, GateCentre);
    }
}
