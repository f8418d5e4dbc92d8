/*
 * Builds a networked figure out of boxes and animates it with clips computed from sine waves.
 * Template creates the joints listed in Parts, then an animator rooted at the hips and a
 * controller with three layers: locomotion, a right-arm wave and an additive look. The joint paths
 * tie it together, as the table, the clips and the arm mask all name bones by them, so a renamed
 * joint must be renamed everywhere. Once spawned, FigureDirector picks states and speed on each
 * network tick from the simulation time, and SpeedBlend turns that speed into a position between
 * idle and walk.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Graphics;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.App.Showcase;

/// <summary>
/// A jointed figure of rigid parts driven by the networked animation controller: a locomotion layer blending idle
/// and walk by speed, an upper-body layer (masked to the torso) that waves now and then, and an additive look layer.
/// </summary>
static class ShowcaseFigure
{
    // Joint, parent, local position, and the part hung on it (size and centre relative to the joint).
    static readonly (string Path, Vector3 At, Vector3 Size, Vector3 Centre, string Colour)[] Parts =
    [
        ("", new(0, 0.95f, 0), new(0.34f, 0.18f, 0.2f), new(0, 0, 0), "#3d4a6b"),
        ("Spine", new(0, 0.08f, 0), new(0.36f, 0.3f, 0.22f), new(0, 0.15f, 0), "#e0664b"),
        ("Spine/Chest", new(0, 0.3f, 0), new(0.44f, 0.28f, 0.24f), new(0, 0.12f, 0), "#e0664b"),
        ("Spine/Chest/Head", new(0, 0.3f, 0), new(0.24f, 0.26f, 0.24f), new(0, 0.15f, 0), "#f1c9a5"),
        ("Spine/Chest/Head/Cap", new(0, 0.28f, 0.02f), new(0.27f, 0.08f, 0.3f), new(0, 0, 0.02f), "#2f6f8f"),
        ("Spine/Chest/Head/Eyes", new(0, 0.17f, 0.12f), new(0.15f, 0.035f, 0.02f), new(0, 0, 0), "#2b2b33"),
        ("Spine/Chest/LeftArm", new(-0.27f, 0.22f, 0), new(0.11f, 0.3f, 0.11f), new(0, -0.14f, 0), "#e0664b"),
        ("Spine/Chest/LeftArm/LeftForearm", new(0, -0.3f, 0), new(0.1f, 0.28f, 0.1f), new(0, -0.13f, 0), "#f1c9a5"),
        ("Spine/Chest/RightArm", new(0.27f, 0.22f, 0), new(0.11f, 0.3f, 0.11f), new(0, -0.14f, 0), "#e0664b"),
        ("Spine/Chest/RightArm/RightForearm", new(0, -0.3f, 0), new(0.1f, 0.28f, 0.1f), new(0, -0.13f, 0), "#f1c9a5"),
        ("LeftLeg", new(-0.1f, -0.08f, 0), new(0.14f, 0.42f, 0.15f), new(0, -0.2f, 0), "#3d4a6b"),
        ("LeftLeg/LeftShin", new(0, -0.42f, 0), new(0.12f, 0.4f, 0.13f), new(0, -0.2f, 0), "#3d4a6b"),
        ("LeftLeg/LeftShin/LeftFoot", new(0, -0.41f, 0), new(0.13f, 0.07f, 0.24f), new(0, 0, 0.05f), "#2b2b33"),
        ("RightLeg", new(0.1f, -0.08f, 0), new(0.14f, 0.42f, 0.15f), new(0, -0.2f, 0), "#3d4a6b"),
        ("RightLeg/RightShin", new(0, -0.42f, 0), new(0.12f, 0.4f, 0.13f), new(0, -0.2f, 0), "#3d4a6b"),
        ("RightLeg/RightShin/RightFoot", new(0, -0.41f, 0), new(0.13f, 0.07f, 0.24f), new(0, 0, 0.05f), "#2b2b33"),
    ];

    /// <summary>
    /// Shared by all the parts, whose colours come from their meshes, so a change here shows on the
    /// whole figure.
    /// </summary>
    static readonly Material Lit = new(ShaderKind.Lit) { Name = "figure" };

    public static Template Template() =>
        Engine.Template.Build(
            "ShowcaseFigure",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var hips = new Entity("Hips", root);
                // Parts must list a parent before its children, because Parent finds it among the
                // joints already built.
                foreach (var (path, at, size, centre, colour) in Parts)
                {
                    // The empty path stands for the hips, which exist already. "Spine/Chest/Head"
                    // becomes an entity "Head" under the joint at "Spine/Chest"; for "Spine"
                    // LastIndexOf gives -1, so the name starts at 0 and is kept whole.
                    var joint = path.Length == 0 ? hips : new Entity(path[(path.LastIndexOf('/') + 1)..], Parent(hips, path));
                    joint.Transform.LocalPosition = at;
                    // The visible part hangs on a joint of its own, so the bone's rest pose stays plain.
                    var part = new Entity("Part", joint);
                    part.Transform.LocalPosition = centre;
                    var r = part.AddComponent<MeshRenderer>();
                    // The size goes into the mesh and not into a transform scale, and the box is
                    // centred on its own entity, which already carries the offset from the joint.
                    r.Mesh = new MeshBuilder().Color(Color.Hex(colour)).AddBox(Vector3.Zero, size).Build(path + " part");
                    r.Material = Lit;
                }
                var animator = root.AddComponent<Animator>();
                // Clip paths start from the hips, which is why Walk moves them with the empty
                // path.
                animator.Root = hips.Transform;
                var controller = root.AddComponent<AnimationController>();
                controller.SetAnimator(animator);

                var locomotion = controller.AddLayer<AnimationLayer>("Locomotion");
                var move = locomotion.AddState<SpeedBlend>("Move");
                move.IsLooping = true;
                // Idle sits at 0 and Walk at 1.6 on the Y axis. SpeedBlend multiplies by the same
                // 1.6, so change both together or full speed no longer lands on the walk clip.
                move.Nodes =
                [
                    new BlendTreeNode { Clip = Idle(), Position = Vector2.Zero },
                    new BlendTreeNode { Clip = Walk(), Position = new Vector2(0, 1.6f) },
                ];
                var upper = controller.AddLayer<AnimationLayer>("UpperBody");
                // Limits the wave to the right arm and its forearm, so the legs, spine and left
                // arm keep following the locomotion layer meanwhile.
                upper.AvatarMask = BoneMask.Subtrees("Spine/Chest/RightArm");
                var wave = upper.AddState<ClipState>("Wave");
                wave.Node = new ClipNode { Clip = Wave(), IsLooping = true };
                var look = controller.AddLayer<AnimationLayer>("Look");
                // Added on top of the layers below instead of replacing them. Its clip turns just
                // the head, which no other clip here touches.
                look.IsAdditive = true;
                var around = look.AddState<ClipState>("Around");
                around.Node = new ClipNode { Clip = LookAround(), IsLooping = true };
                root.AddComponent<FigureDirector>();
            }
        );

    /// <summary>
    /// A path without a slash hangs directly on the hips; otherwise everything before the last
    /// slash is looked up from there.
    /// </summary>
    static Entity Parent(Entity hips, string path) => path.Contains('/') ? hips.Find(path[..path.LastIndexOf('/')])! : hips;

    /// <summary>
    /// One full sine cycle fits the two seconds, so the loop closes without a jump. The arms mirror
    /// each other: the left swings between -8 and -4 degrees about Z, the right between 4 and 8.
    /// </summary>
    static AnimationClip Idle() =>
        new ClipBuilder("Idle")
            .Length(2)
            .Looping()
            .SampleEuler("Spine", t => new Vector3(2 * MathF.Sin(MathF.Tau * t / 2), 0, 0))
            .SampleEuler("Spine/Chest/LeftArm", t => new Vector3(0, 0, -6 - 2 * MathF.Sin(MathF.Tau * t / 2)))
            .SampleEuler("Spine/Chest/RightArm", t => new Vector3(0, 0, 6 + 2 * MathF.Sin(MathF.Tau * t / 2)))
            .SampleEuler("Spine/Chest/LeftArm/LeftForearm", _ => new Vector3(-8, 0, 0))
            .SampleEuler("Spine/Chest/RightArm/RightForearm", _ => new Vector3(-8, 0, 0))
            .Build();

    static AnimationClip Walk()
    {
        // Phase counts in cycles, so 0.25 runs a quarter cycle ahead. Callers divide t by the
        // clip's 0.9 seconds to get one swing per loop.
        static float Swing(float t, float phase) => MathF.Sin(MathF.Tau * (t + phase));
        // Each arm swings against the leg on its side. At t = 0.225 the swing is 1: left leg -32,
        // right leg 32, left arm 26, right arm -26. The absolute value lifts the hips twice per
        // loop, once per step, from their rest height of 0.95 to 0.985; keep that 0.95 equal to
        // the hips' entry in Parts. The shins stay between 2 and 54 degrees, so the knees never
        // bend the wrong way.
        return new ClipBuilder("Walk")
            .Length(0.9f)
            .Looping()
            .SamplePosition("", t => new Vector3(0, 0.95f + 0.035f * MathF.Abs(Swing(t / 0.9f, 0)), 0))
            .SampleEuler("LeftLeg", t => new Vector3(-32 * Swing(t / 0.9f, 0), 0, 0))
            .SampleEuler("RightLeg", t => new Vector3(32 * Swing(t / 0.9f, 0), 0, 0))
            .SampleEuler("LeftLeg/LeftShin", t => new Vector3(28 + 26 * Swing(t / 0.9f, 0.25f), 0, 0))
            .SampleEuler("RightLeg/RightShin", t => new Vector3(28 - 26 * Swing(t / 0.9f, 0.25f), 0, 0))
            .SampleEuler("Spine/Chest/LeftArm", t => new Vector3(26 * Swing(t / 0.9f, 0), 0, -6))
            .SampleEuler("Spine/Chest/RightArm", t => new Vector3(-26 * Swing(t / 0.9f, 0), 0, 6))
            .SampleEuler("Spine/Chest/LeftArm/LeftForearm", _ => new Vector3(-25, 0, 0))
            .SampleEuler("Spine/Chest/RightArm/RightForearm", _ => new Vector3(-25, 0, 0))
            .SampleEuler("Spine", t => new Vector3(6, 4 * Swing(t / 0.9f, 0), 0))
            .Build();
    }

    /// <summary>
    /// The upper arm is held up around 150 degrees and rocks between 138 and 162, while the forearm
    /// swings 25 degrees either way in step with it.
    /// </summary>
    static AnimationClip Wave() =>
        new ClipBuilder("Wave")
            .Length(0.8f)
            .Looping()
            .SampleEuler("Spine/Chest/RightArm", t => new Vector3(0, 0, 150 + 12 * MathF.Sin(MathF.Tau * t / 0.8f)))
            .SampleEuler("Spine/Chest/RightArm/RightForearm", t => new Vector3(0, 0, 25 * MathF.Sin(MathF.Tau * t / 0.8f)))
            .Build();

    /// <summary>
    /// The head turns 35 degrees to each side once per loop and nods twice; 2.5 divides the 5
    /// seconds evenly, so both motions close at the seam.
    /// </summary>
    static AnimationClip LookAround() =>
        new ClipBuilder("LookAround")
            .Length(5)
            .Looping()
            .SampleEuler("Spine/Chest/Head", t => new Vector3(5 * MathF.Sin(MathF.Tau * t / 2.5f), 35 * MathF.Sin(MathF.Tau * t / 5), 0))
            .Build();

    /// <summary>The locomotion tree: idle at rest, walking at speed.</summary>
    sealed class SpeedBlend : BlendTreeState
    {
        /// <summary>
        /// Expected in 0 to 1; FigureDirector clamps it before writing, and nothing here checks it
        /// again.
        /// </summary>
        public float Speed01;

        /// <summary>
        /// Gives the same position whether or not an interpolated one is asked for. A speed of 0.5
        /// yields 0.8, halfway between the two clips.
        /// </summary>
        protected override Vector2 GetBlendPosition(bool interpolated) => new(0, Speed01 * 1.6f);
    }

    /// <summary>Walks and stops in turns, waves every few seconds and keeps looking around: every layer at work.</summary>
    sealed class FigureDirector : NetworkBehaviour
    {
        /// <summary>
        /// Everything is worked out afresh from the simulation time, so the director holds no
        /// timers or flags of its own.
        /// </summary>
        public override void FixedUpdateNetwork()
        {
            var o = Object!;
            var t = Runner!.SimulationTime;
            var controller = o.GetComponent<AnimationController>()!;
            var move = controller.FindState<SpeedBlend>()!;
            if (!move.IsActive(false))
                move.Activate(0.3f);
            // The raw wave runs from -0.4 to 1.4, and clamping turns its ends into plateaus: in
            // each cycle of about 10.5 seconds the figure stands still for some 3.3 seconds and
            // walks at full speed for as long.
            move.Speed01 = Math.Clamp(0.5f + 0.9f * MathF.Sin(t * 0.6f), 0, 1);
            // Found by name because Around and Wave are both ClipState; the strings must match
            // those given to AddState.
            controller.FindState<ClipState>("Around")!.Activate(0.5f);
            var wave = controller.FindState<ClipState>("Wave")!;
            // Waves during the first three seconds of every six, with a 0.35 second fade each way.
            if (t % 6 < 3)
                wave.Activate(0.35f);
            else
                wave.Deactivate(0.35f);
        }
    }
}
