/*
 * Describes the player group, a wall and a floor piece as templates, built on first use and kept
 * for the life of the process. RegisterResources runs first in a scene build and puts them under
 * their resource names. Build then copies the opening pieces straight from Templates, while
 * MenuSelect's GameContinue loads the player by name. Player and wall share the Cube helper and
 * the lane positions, so their cubes line up when they meet.
 */
using System.Numerics;
using Tellimo.ColourSwap.Art;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using T = Tellimo.ColourSwap.ColourSwapTuning;

namespace Tellimo.ColourSwap;

// The three resources the runner loads by name: the player group, a wall and a floor piece.
public static partial class ColourSwapScene
{
    internal sealed record Set(Template Player, Template Obstacle, Template Floor);

    // Built once per process; every load and every placement copies from them.
    internal static readonly Lazy<Set> Templates = new(() => new Set(PlayerTemplate(), ObstacleTemplate(), FloorTemplate()));

    static void RegisterResources()
    {
        var set = Templates.Value;
        Resources.Register(PlayerResource, set.Player);
        Resources.Register(ObstacleResource, set.Obstacle);
        Resources.Register(FloorResource, set.Floor);
    }

    /// <summary>
    /// Player and wall cubes start alike: tagged for ColorSwap's tap test, painted solid and with a
    /// solid collider. Colour and IsTrigger must stay paired, since ColorSwap.Swap reads the colour
    /// and sets the trigger from it.
    /// </summary>
    static Entity Cube(string name, Entity parent, Vector3 local)
    {
        var cube = new Entity(name, parent) { Tag = BoxTag };
        cube.Transform.LocalPosition = local;
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.Mesh = ColourSwapMeshes.Cube;
        CubePaint.Paint(renderer, ColourSwapPalette.Solid);
        cube.AddComponent<BoxCollider>().Size = new Vector3(T.CubeSize);
        // The edges have their own renderer and no box tag, so repainting the cube as glass leaves
        // them opaque.
        var edges = new Entity("edges", cube).AddComponent<MeshRenderer>();
        edges.Mesh = ColourSwapMeshes.Edges;
        edges.Material = CubePaint.Opaque;
        edges.CastShadows = false;
        return cube;
    }

    static Template PlayerTemplate() =>
        Template.Build(
            PlayerName,
            root =>
            {
                var body = root.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                // The group's own trigger is what meets a wall's passage; it sits where taps pass through it.
                root.Layer = Layers.IgnoreRaycast;
                var reach = root.AddComponent<BoxCollider>();
                reach.IsTrigger = true;
                // From -1.15 to 1.15 plus one cube makes 3.3, the full width of the row.
                reach.Size = new Vector3(T.Lanes[^1] - T.Lanes[0] + T.CubeSize, T.CubeSize * 0.5f, T.CubeSize * 0.5f);
                var logic = root.AddComponent<PlayerLogic>();
                logic.rb = body;
                root.AddComponent<ColorSwap>();

                var explosion = ColourSwapEffects.Explosion(root);
                for (var i = 0; i < T.Lanes.Length; i++)
                    Cube($"cube {i + 1}", root, new Vector3(T.Lanes[i], 0, 0)).AddComponent<CubeCollisionDetection>().explosion = explosion;

                // The camera rides with the group. Its name lets a crash detach it, so the view
                // outlives the player, and lets GameContinue remove it.
                var eye = new Entity(MainCameraName, root) { Tag = "MainCamera" };
                eye.Transform.LocalPosition = T.CameraOffset;
                eye.Transform.LocalEulerAngles = new Vector3(T.CameraPitch, 0, 0);
                var camera = eye.AddComponent<Camera>();
                camera.FieldOfView = T.CameraFieldOfView;
                camera.FarClip = T.CameraFarClip;
                camera.NearClip = 0.3f;
            }
        );

    static Template ObstacleTemplate() =>
        Template.Build(
            ObstacleResource,
            root =>
            {
                root.AddComponent<Obstacle>();
                var arch = new Entity("arch", root).AddComponent<MeshRenderer>();
                arch.Mesh = ColourSwapMeshes.Arch;
                // Walls are placed 0.55 up, so their cubes go 0.55 down to end at height 0, level
                // with the player's row.
                for (var i = 0; i < T.Lanes.Length; i++)
                    Cube($"cube {i + 1}", root, new Vector3(T.Lanes[i], -T.PieceHeight, 0));
                var gate = new Entity(SuccessName, root) { Layer = Layers.IgnoreRaycast };
                // The gate's centre is 1.5 behind the wall's and it is 0.4 deep, so its near face
                // is at 1.3. The group's trigger reaches 0.25 ahead and touches it 1.05 past the
                // wall, just after the cubes are clear at 1. CubeCollisionDetection goes by the
                // gate's name to tell it from a glass cube.
                gate.Transform.LocalPosition = new Vector3(0, -T.PieceHeight, T.CubeSize * 1.5f);
                var trigger = gate.AddComponent<BoxCollider>();
                trigger.IsTrigger = true;
                trigger.Size = new Vector3(T.FloorWidth, 3, 0.4f);
            }
        );

    static Template FloorTemplate() =>
        Template.Build(
            FloorResource,
            root =>
            {
                root.Tag = FloorTag;
                var r = root.AddComponent<MeshRenderer>();
                r.Mesh = ColourSwapMeshes.Floor;
                r.CastShadows = false;
            }
        );
}
