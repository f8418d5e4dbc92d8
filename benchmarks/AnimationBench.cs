/*
 * Builds a 20-bone entity tree and an animation graph of six layers, then measures the time and
 * memory that one evaluation takes. Evaluate does this from scratch for each case: once with both
 * clips of every mixer weighted, once with the second clip at weight zero. BonePaths ties the
 * parts together, since the same paths name the entities and the curves of the clips. Run is lazy,
 * so a case is measured only when the caller asks for its result.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;

namespace Tellimo.Benchmarks;

/// <summary>A character's animation: six layers over a 20-bone rig, each layer cross-fading two clips.</summary>
public static class AnimationBench
{
    // Hips, a spine of three with a head, two arms of three and two legs of three: 20 bones with the root.
    static readonly string[] BonePaths = BuildPaths();

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        yield return Evaluate(crossFading: true);
        yield return Evaluate(crossFading: false);
    }

    /// <summary>
    /// A parent must come before its children, because Evaluate looks up the parent entity while it
    /// creates each bone. The list holds 5 + 2 × 6 + 2 = 19 paths, and the root entity makes the 20
    /// that Evaluate checks.
    /// </summary>
    static string[] BuildPaths()
    {
        var paths = new List<string> { "Hips", "Hips/Spine", "Hips/Spine/Chest", "Hips/Spine/Chest/Neck", "Hips/Spine/Chest/Neck/Head" };
        foreach (var side in new[] { "Left", "Right" })
        {
            paths.Add($"Hips/Spine/Chest/{side}Shoulder");
            paths.Add($"Hips/Spine/Chest/{side}Shoulder/{side}Elbow");
            paths.Add($"Hips/Spine/Chest/{side}Shoulder/{side}Elbow/{side}Hand");
            paths.Add($"Hips/{side}Thigh");
            paths.Add($"Hips/{side}Thigh/{side}Knee");
            paths.Add($"Hips/{side}Thigh/{side}Knee/{side}Foot");
        }
        paths.Add("Hips/Spine/Chest/Neck/Head/Hat");
        paths.Add("Hips/Spine/Chest/Pack");
        return [.. paths];
    }

    static AnimationClip Clip(string name, float phase)
    {
        // The sines make one full turn in the clip's single second, so the loop joins without a
        // jump. The phase moves the bob and the pitch but not the yaw: at 0.5 the pitch is
        // mirrored and the yaw unchanged.
        var b = new ClipBuilder(name).Length(1).Looping();
        b.SamplePosition("Hips", t => new Vector3(0, 1 + 0.05f * MathF.Sin(MathF.Tau * (t + phase)), 0));
        foreach (var path in BonePaths)
            b.SampleEuler(path, t => new Vector3(20 * MathF.Sin(MathF.Tau * (t + phase)), 5 * MathF.Cos(MathF.Tau * t), 0));
        return b.Build();
    }

    static Dictionary<string, object> Evaluate(bool crossFading)
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost();
        var root = new Entity("Character");
        foreach (var path in BonePaths)
        {
            // "Hips/Spine" splits into the parent "Hips" and the name "Spine"; "Hips" has no
            // slash, so its parent is the root and the whole path is its name.
            var slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root : root.Find(path[..slash])!;
            _ = new Entity(path[(slash + 1)..], parent);
        }
        var animator = root.AddComponent<Animator>();
        var graph = new AnimationGraph("Character");
        var layers = graph.CreateLayerMixer();
        graph.CreateOutput("Character", animator, layers);
        var clips = new List<ClipPlayable>();
        var upper = BoneMask.Subtrees("Hips/Spine");
        var lower = BoneMask.Subtrees("Hips/LeftThigh", "Hips/RightThigh");
        for (var i = 0; i < 6; i++)
        {
            var mixer = graph.CreateMixer();
            var a = graph.CreateClip(Clip($"A{i}", i * 0.1f));
            var b = graph.CreateClip(Clip($"B{i}", i * 0.1f + 0.5f));
            mixer.AddInput(a, crossFading ? 0.4f : 1);
            mixer.AddInput(b, crossFading ? 0.6f : 0);
            clips.Add(a);
            clips.Add(b);
            var port = layers.AddInput(mixer, i == 0 ? 1 : 0.7f);
            // Layer 2 is masked to the legs and layer 3 to the spine and all above it; the other
            // four have no mask. Layers 4 and 5 are additive.
            layers.SetLayerMask(
                port,
                i == 2 ? lower
                    : i == 3 ? upper
                    : null
            );
            layers.SetLayerAdditive(port, i >= 4);
        }
        if (animator.Skeleton.BoneCount != 20)
            throw new InvalidOperationException($"The rig has {animator.Skeleton.BoneCount} bones.");

        void Frame(int frame)
        {
            // As the networked controller does: set the times, then evaluate at zero delta.
            var t = frame / 60f;
            // A batch runs t up to almost 50 seconds over clips one second long, so it relies on
            // their looping.
            foreach (var c in clips)
                c.Time = t;
            graph.Evaluate(0);
        }

        for (var i = 0; i < 2000; i++)
            Frame(i);
        // The median of several batches: other work on the machine only ever makes a batch slower.
        const int batches = 9,
            frames = 3000;
        var times = new double[batches];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < batches; b++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++)
                Frame(i);
            // Milliseconds per batch become microseconds per evaluation: a batch of 30 ms gives
            // 10.
            times[b] = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        }
        // The total is later divided by 27,000 evaluations in whole numbers, so the few
        // stopwatches created here vanish from the result.
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        graph.Destroy();
        return new()
        {
            ["bench"] = crossFading ? "animation.graph.six_layers_cross_fading" : "animation.graph.six_layers",
            ["bones"] = 20,
            ["clips_sampled"] = crossFading ? 12 : 6,
            ["us_per_evaluation"] = Math.Round(times[batches / 2], 3),
            ["us_best"] = Math.Round(times[0], 3),
            ["alloc_bytes_per_evaluation"] = allocated / (batches * frames),
            ["target_us"] = 10,
        };
    }
}
