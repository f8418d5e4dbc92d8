/*
 * Times two shared modules and yields one result line per figure: three for a networked animation
 * controller and one for a server's interest update. Each part starts its own host and runners,
 * spawns an object from a template and lets some frames pass before timing. A Driver on that
 * object carries the timed work into a network tick, and stepping the host once sets it off.
 * Measure does the timing for both parts, and its tuple comes back through a captured local.
 * Counts such as words and cells are read before the runners shut down.
 */
using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Modules.Interest;
using Tellimo.Netcode;

namespace Tellimo.Benchmarks;

/// <summary>
/// The shared modules at work inside real runner ticks: a character's networked animation controller (six layers
/// on a 20-bone rig, as a shooter character has them) and one remote player's interest update on a server.
/// </summary>
public static class ModulesBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        // Animation is lazy and keeps its host until it has been read to the end; looping over it
        // here disposes that host before Interest makes its own.
        foreach (var line in Animation())
            yield return line;
        yield return Interest();
    }

    /// <summary>Runs <see cref="Work"/> once, inside the first tick it sees.</summary>
    sealed class Driver : NetworkBehaviour
    {
        /// <summary>
        /// Null means there is nothing to do, so a Driver built into a template stays idle until a
        /// benchmark assigns its work.
        /// </summary>
        public Action? Work;

        public override void FixedUpdateNetwork()
        {
            var work = Work;
            // Cleared before the call, so no later tick can repeat the work.
            Work = null;
            work?.Invoke();
        }
    }

    /// <summary>
    /// A blend state with constant answers, so that every measured update blends from the same
    /// inputs.
    /// </summary>
    sealed class Locomotion : MultiBlendTreeState
    {
        /// <summary>
        /// Matches none of the nine sample positions in Character exactly; the nearest is (0, 5),
        /// about 2.0 away.
        /// </summary>
        public Vector2 Position = new(0.7f, 3.1f);

        /// <summary>
        /// Stays at set 0 although Character fills three sets, so no change of set falls into the
        /// measured updates.
        /// </summary>
        protected override int GetSetID() => 0;

        protected override float GetSpeedMultiplier() => 1;

        protected internal override Vector2 GetBlendPosition(bool interpolated) => Position;
    }

    /// <summary>
    /// Paths are relative to Hips, with parents ahead of their children, because Character looks up
    /// each parent while it builds. The 19 entries and Hips itself make the 20 bones that Animation
    /// checks for and Line reports.
    /// </summary>
    static readonly string[] BonePaths =
    [
        "Spine",
        "Spine/Chest",
        "Spine/Chest/Neck",
        "Spine/Chest/Neck/Head",
        "Spine/Chest/LeftShoulder",
        "Spine/Chest/LeftShoulder/LeftElbow",
        "Spine/Chest/LeftShoulder/LeftElbow/LeftHand",
        "Spine/Chest/RightShoulder",
        "Spine/Chest/RightShoulder/RightElbow",
        "Spine/Chest/RightShoulder/RightElbow/RightHand",
        "LeftThigh",
        "LeftThigh/LeftKnee",
        "LeftThigh/LeftKnee/LeftFoot",
        "RightThigh",
        "RightThigh/RightKnee",
        "RightThigh/RightKnee/RightFoot",
        "Spine/Chest/Neck/Head/Hat",
        "Spine/Chest/Pack",
        "Spine/Chest/LeftShoulder/LeftElbow/LeftHand/Grip",
    ];

    /// <summary>
    /// Builds a looping clip that moves every bone: the empty path bobs between 0.95 and 1.05, the
    /// others swing by 20 on X and 5 on Y. The phase shifts the bob and the X swing but not the Y
    /// swing; with phase 0.25 the bob starts at its top, 1.05.
    /// </summary>
    static AnimationClip Clip(string name, float phase, float length = 1)
    {
        var b = new ClipBuilder(name).Length(length).Looping();
        b.SamplePosition("", t => new Vector3(0, 1 + 0.05f * MathF.Sin(MathF.Tau * (t + phase)), 0));
        foreach (var path in BonePaths)
            b.SampleEuler(path, t => new Vector3(20 * MathF.Sin(MathF.Tau * (t + phase)), 5 * MathF.Cos(MathF.Tau * t), 0));
        return b.Build();
    }

    /// <summary>
    /// Gives a new state its own generated clip of the default length 1; one name serves both the
    /// state and the clip.
    /// </summary>
    static ClipState ClipStateUnder(AnimationLayer layer, string name, float phase)
    {
        var state = layer.AddState<ClipState>(name);
        state.Node = new ClipNode { Clip = Clip(name, phase), IsLooping = true };
        return state;
    }

    /// <summary>
    /// Builds the bones first, then the animator rooted at Hips, then the controller with its six
    /// layers. No state is activated here; Animation does that after the spawn.
    /// </summary>
    static Template Character() =>
        Template.Build(
            "Character",
            root =>
            {
                root.AddComponent<NetworkObject>();
                var hips = new Entity("Hips", root);
                foreach (var path in BonePaths)
                {
                    // For "Spine/Chest/Neck" the last slash is at 11, which gives the name "Neck"
                    // and the parent "Spine/Chest". With no slash the index is -1, so the name
                    // starts at 0 and the parent is Hips.
                    var slash = path.LastIndexOf('/');
                    _ = new Entity(path[(slash + 1)..], slash < 0 ? hips : hips.Find(path[..slash])!);
                }
                var animator = root.AddComponent<Animator>();
                animator.Root = hips.Transform;
                var controller = root.AddComponent<AnimationController>();
                controller.SetAnimator(animator);
                // Locomotion and FullBody take both defaults, LowerBody and UpperBody pass a mask,
                // Shoot and Look are additive.
                AnimationLayer Layer(string name, BoneMask? mask = null, bool additive = false)
                {
                    var l = controller.AddLayer<AnimationLayer>(name);
                    l.AvatarMask = mask;
                    l.IsAdditive = additive;
                    return l;
                }
                var move = Layer("Locomotion").AddState<Locomotion>("Move");
                move.IsLooping = true;
                move.BlendTime = 0.2f;
                Vector2[] positions =
                [
                    new(0, 0),
                    new(0, 5),
                    new(0, -3.5f),
                    new(-4, 0),
                    new(4, 0),
                    new(-3.2f, 3.2f),
                    new(3.2f, 3.2f),
                    new(-2.6f, -2.6f),
                    new(2.6f, -2.6f),
                ];
                // Three sets of nine nodes need 27 clips. Node i has phase 0.1 × i and length 0.8
                // + 0.1 × i, so the lengths in a set run from 0.8 to 1.6. The curves are the same
                // from set to set; only the clip names differ.
                move.Sets =
                [
                    .. Enumerable
                        .Range(0, 3)
                        .Select(s => new BlendTreeSet
                        {
                            Speed = 1,
                            Nodes =
                            [
                                .. positions.Select(
                                    (p, i) => new BlendTreeNode { Clip = Clip($"Move{s}{i}", i * 0.1f, 0.8f + 0.1f * i), Position = p }
                                ),
                            ],
                        }),
                ];
                ClipStateUnder(Layer("FullBody"), "Dead", 0.2f);
                ClipStateUnder(Layer("LowerBody", BoneMask.Subtrees("LeftThigh", "RightThigh")), "Crouch", 0.3f);
                var upper = Layer("UpperBody", BoneMask.Subtrees("Spine"));
                ClipStateUnder(upper, "Reload", 0.4f);
                // The layer's second state: Animation activates States[0], which is Reload, so
                // this one is present but not started.
                ClipStateUnder(upper, "Equip", 0.5f);
                ClipStateUnder(Layer("Shoot", additive: true), "Recoil", 0.6f);
                ClipStateUnder(Layer("Look", additive: true), "Aim", 0.7f);
                root.AddComponent<Driver>();
            }
        );

    /// <summary>
    /// Runs the step 2,000 times untimed, then in timed batches, and returns the median and best
    /// batch in microseconds per step with the bytes allocated per step. With the defaults that is
    /// 20,000 calls, so the step must bear repeating. Both counts must be above zero, as they are
    /// divisors.
    /// </summary>
    static (double Median, double Best, long Allocated) Measure(Action step, int batches = 9, int perBatch = 2000)
    {
        for (var i = 0; i < 2000; i++)
            step();
        var times = new double[batches];
        // Counts this thread's allocations only. The times array is made before it and stays out;
        // the Stopwatch of each batch falls inside.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < batches; b++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < perBatch; i++)
                step();
            // A batch of 20 ms gives 20 × 1000 / 2000 = 10 µs per step.
            times[b] = watch.Elapsed.TotalMilliseconds * 1000 / perBatch;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Array.Sort(times);
        // Once sorted, index 4 of 9 is the median and index 0 the fastest. The bytes are divided
        // as whole numbers by 18,000, so a smaller total, such as nine stopwatches, comes out as
        // 0.
        return (times[batches / 2], times[0], allocated / (batches * perBatch));
    }

    static IEnumerable<Dictionary<string, object>> Animation()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        var id = NetworkTemplateId.FromName("Character");
        var runner = NetworkRunner.Create("Bench");
        _ = runner.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Single,
                Templates = new Dictionary<NetworkTemplateId, Template> { [id] = Character() },
            }
        );
        // The result of StartGame is discarded, so this wait is what makes the runner ready before
        // the spawn.
        host.RunUntil(() => runner.IsRunning);
        var o = runner.Spawn(id);
        var controller = o.GetComponent<AnimationController>()!;
        // Starts one state in each layer so that all six have something to play.
        foreach (var layer in controller.Layers)
            layer.States[0].Activate(0);
        host.RunFrames(30);
        // Line reports 20 bones as a constant, so an edit to BonePaths has to stop the run here
        // instead of mislabelling the figures.
        if (o.GetComponent<Animator>()!.Skeleton.BoneCount != 20)
            throw new InvalidOperationException("The rig must have 20 bones.");
        controller.SetManualUpdate(true);
        (double, double, long) tick = default;
        // Runs inside the tick set off by the host step below. One measured step is the fixed
        // update and the property write together; until the work has run, the tuple holds zeros.
        o.GetComponent<Driver>()!.Work = () =>
            tick = Measure(() =>
            {
                controller.ManualFixedUpdate();
                controller.WriteProperties();
            });
        host.Step();
        // This figure and the graph's are taken after the tick, called directly from here and not
        // through the Driver.
        var render = Measure(controller.ManualRenderUpdate);
        // The graph's own share: sampling and blending the clips and writing the bones.
        var graphOnly = Measure(() => controller.Graph.Evaluate(0));
        var words = controller.DynamicWordCount;
        // All that the lines need is in locals by now, so the runner can stop before the first
        // yield.
        runner.Shutdown();
        yield return Line("modules.animation.tick_six_layers", tick, words);
        yield return Line("modules.animation.render_six_layers", render, words);
        yield return Line("modules.animation.graph_six_layers", graphOnly, words);
    }

    /// <summary>
    /// The bone and layer counts are constants that must agree with Character: Animation checks the
    /// bones, and the layers follow from its six Layer calls.
    /// </summary>
    static Dictionary<string, object> Line(string name, (double Median, double Best, long Allocated) m, int words) =>
        new()
        {
            ["bench"] = name,
            ["bones"] = 20,
            ["layers"] = 6,
            ["words"] = words,
            ["us_per_update"] = Math.Round(m.Median, 3),
            ["us_best"] = Math.Round(m.Best, 3),
            ["alloc_bytes_per_update"] = m.Allocated,
            ["target_us"] = 10,
        };

    /// <summary>
    /// Returns a finished dictionary instead of yielding, so its host is already disposed when the
    /// caller gets the result.
    /// </summary>
    static Dictionary<string, object> Interest()
    {
        Log.WriteToConsole = false;
        using var host = new EngineHost(new EngineOptions { Clock = new ManualClock(1.0 / 60) });
        var network = new InMemoryNetwork(3);
        var player = NetworkTemplateId.FromName("Player");
        var crate = NetworkTemplateId.FromName("Crate");
        var templates = new Dictionary<NetworkTemplateId, Template>
        {
            // The agent's view: a sphere around the body and a cone on the camera.
            [player] = Template.Build(
                "Player",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    var view = root.AddComponent<PlayerInterestView>();
                    var sphere = root.AddComponent<InterestSphere>();
                    sphere.Radius = 50;
                    var cone = root.AddComponent<InterestCone>();
                    cone.Length = 200;
                    cone.StartSize = new Vector2(16, 16);
                    cone.EndSize = new Vector2(300, 170);
                    cone.MaxSize = new Vector2(300, 96);
                    view.Shapes.Add(sphere);
                    view.Shapes.Add(cone);
                    root.AddComponent<PlayerInterestManager>();
                    root.AddComponent<Driver>();
                }
            ),
            // Shot and look markers registered on the view, and a global zone.
            [crate] = Template.Build(
                "Crate",
                root =>
                {
                    root.AddComponent<NetworkObject>();
                    var provider = root.AddComponent<InterestProvider>();
                    var sphere = root.AddComponent<InterestSphere>();
                    sphere.Radius = 2;
                    provider.Shapes.Add(sphere);
                }
            ),
        };
        var server = NetworkRunner.Create("Server");
        _ = server.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Server,
                Transport = network.CreateTransport(),
                Port = 7200,
                Templates = templates,
                InterestManagement = true,
            }
        );
        // Shares the server's in-memory network, port and templates, which is how the two runners
        // meet.
        var client = NetworkRunner.Create("Client");
        _ = client.StartGame(
            new StartGameArgs
            {
                Mode = GameMode.Client,
                Transport = network.CreateTransport(),
                Port = 7200,
                Templates = templates,
            }
        );
        // Both must be running, since the player is spawned with the client's LocalPlayer as its
        // input authority.
        host.RunUntil(() => server.IsRunning && client.IsRunning);
        var me = server.Spawn(player, new Vector3(16, 2, 16), inputAuthority: client.LocalPlayer);
        var view = me.GetComponent<PlayerInterestView>()!;
        // The crates stand at x 0, 40, 80 and 120 with z 90. The nearest is about 76 from the
        // player, so the body sphere of radius 50 reaches none of them.
        for (var i = 0; i < 4; i++)
            view.RegisterProvider(server.Spawn(crate, new Vector3(40 * i, 2, 90)).GetComponent<InterestProvider>()!, 0);
        host.RunFrames(10);
        var manager = me.GetComponent<PlayerInterestManager>()!;
        (double, double, long) m = default;
        // The tuple is unnamed here: Item1 is the median, Item2 the best and Item3 the bytes per
        // call.
        me.GetComponent<Driver>()!.Work = () => m = Measure(manager.UpdatePlayerInterests);
        host.Step();
        var cells = server.GetAreaOfInterestCells(client.LocalPlayer)!.Count;
        var providers = manager.InterestProviders.Count;
        client.Shutdown();
        server.Shutdown();
        return new()
        {
            ["bench"] = "modules.interest.player_update",
            ["providers"] = providers,
            ["cells"] = cells,
            ["us_per_update"] = Math.Round(m.Item1, 3),
            ["us_best"] = Math.Round(m.Item2, 3),
            ["alloc_bytes_per_update"] = m.Item3,
            ["target_us"] = 20,
        };
    }
}
