using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

public sealed class AnimationGraphTests
{
    const float Tick = 1f / 60;

    static ModulesSession Figure(out NetworkObject figure, Action<Entity> build, GameMode mode = GameMode.Single, double frame = 1.0 / 60)
    {
        NetworkTemplateId id = default;
        var session = new ModulesSession(
            mode,
            frameSeconds: frame,
            templates: s =>
                id = s.AddTemplate(
                    "Figure",
                    root =>
                    {
                        build(Rig.Figure<CountingController>(root));
                        root.AddComponent<TickProbe>();
                    }
                )
        );
        figure = session.Server.Spawn(id);
        return session;
    }

    [Fact]
    public void A_cross_fade_moves_a_real_bone_in_quarter_steps_while_a_torso_masked_layer_leaves_the_legs_alone()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                var body = Rig.Layer(layers, "Body");
                Rig.Clip(body, "A", new ClipBuilder("A").Length(1).Euler("Spine", 0, 0, 0, 0).Euler("LeftLeg", 0, 10, 0, 0).Build());
                Rig.Clip(body, "B", new ClipBuilder("B").Length(1).Euler("Spine", 0, 90, 0, 0).Euler("LeftLeg", 0, 10, 0, 0).Build());
                var torso = Rig.Layer(layers, "Torso", BoneMask.Subtrees("Spine/Head"));
                Rig.Clip(
                    torso,
                    "Reach",
                    new ClipBuilder("Reach").Length(1).Euler("Spine/Head", 0, 30, 0, 0).Euler("LeftLeg", 0, 60, 0, 0).Build()
                );
            }
        );
        var controller = figure.GetComponent<CountingController>()!;
        var a = Rig.Find<ClipState>(figure, "A");
        var b = Rig.Find<ClipState>(figure, "B");
        var reach = Rig.Find<ClipState>(figure, "Reach");
        var skeleton = figure.GetComponent<Animator>()!.Skeleton;
        var weights = new List<float>();
        var spine = new List<float>();
        var layerInput = new List<float>();
        var probe = figure.GetComponent<TickProbe>()!;
        probe.Before = p =>
        {
            if (p.Ticks == 0)
            {
                a.Activate(0);
                reach.Activate(0);
            }
            if (p.Ticks == 1)
                b.Activate(4 * Tick);
        };
        probe.After = p =>
        {
            if (p.Ticks < 2)
                return;
            weights.Add(b.Weight);
            spine.Add(Rig.AngleX(skeleton.Find("Spine")!.LocalRotation));
            layerInput.Add(controller.Layers[0].GetPlayableInputWeight());
        };
        session.Host.RunUntil(() => weights.Count >= 5);

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], weights.Take(5).Select(w => MathF.Round(w, 4)));
        Assert.Equal(0, b.FadingSpeed);
        Assert.Equal(0, a.Weight);
        Assert.Equal(45, spine[1], 0.5f);
        Assert.Equal(90, spine[4], 0.01f);
        Assert.All(layerInput, w => Assert.Equal(1, w, 1e-5f));
        // The torso layer bends the head but leaves the legs where the body layer put them.
        Assert.Equal(30, Rig.AngleX(skeleton.Find("Spine/Head")!.LocalRotation), 0.01f);
        Assert.Equal(10, Rig.AngleX(skeleton.Find("LeftLeg")!.LocalRotation), 0.01f);
    }

    [Fact]
    public void The_words_are_times_then_weights_then_fades_then_set_weights_and_match_on_host_and_client()
    {
        NetworkTemplateId id = default;
        using var session = new ModulesSession(
            GameMode.Host,
            clients: 1,
            templates: s =>
                id = s.AddTemplate(
                    "Figure",
                    root =>
                    {
                        var layers = Rig.Figure(root);
                        var layer = Rig.Layer(layers, "Base");
                        Rig.Clip(layer, "Idle", Rig.Swing("Idle", "Spine", 20), looping: true);
                        var move = new Entity("Move", layer.Entity).AddComponent<ChosenBlendTree>();
                        move.Sets = [Set(1), Set(1), Set(1)];
                    }
                )
        );
        var figure = session.Server.Spawn(id);
        var controller = figure.GetComponent<AnimationController>()!;
        var idle = Rig.Find<ClipState>(figure, "Idle");
        var move = Rig.Find<ChosenBlendTree>(figure, "Move");
        idle.AnimationTime = 0.125f;
        move.AnimationTime = 0.25f;
        idle.Weight = 0.5f;
        move.Weight = 0.75f;
        idle.FadingSpeed = 2;
        move.FadingSpeed = -3;
        move.Weights[0] = 0.1f;
        move.Weights[2] = 0.9f;
        controller.WriteProperties();

        Assert.Equal(11, controller.DynamicWordCount);
        float[] expected = [0.125f, 0.25f, 1, 0.5f, 0.75f, 0, 2, -3, 0.1f, 0, 0.9f];
        Assert.Equal(expected, controller.StateWords.ToArray().Select(BitConverter.Int32BitsToSingle));

        session.Run(0.5);
        var onClient = session.Clients[0].FindObject(figure.Id)!;
        Assert.Equal(11, onClient.GetComponent<AnimationController>()!.DynamicWordCount);
    }

    static BlendTreeSet Set(float speed) =>
        new()
        {
            Speed = speed,
            Nodes =
            [
                new BlendTreeNode { Clip = Rig.Hold("Still", "Spine", 0), Position = Vector2.Zero },
                new BlendTreeNode { Clip = Rig.Swing("Walk", "LeftLeg", 30), Position = new Vector2(0, 1) },
            ],
        };

    [Theory]
    [InlineData(GameMode.Single, false)]
    [InlineData(GameMode.Host, false)]
    [InlineData(GameMode.Host, true)]
    public void A_looping_clip_moves_every_render_frame_at_twice_the_tick_rate(GameMode mode, bool onProxy)
    {
        NetworkTemplateId id = default;
        using var session = new ModulesSession(
            mode,
            clients: onProxy ? 1 : 0,
            frameSeconds: 1.0 / 120,
            templates: s =>
                id = s.AddTemplate(
                    "Figure",
                    root =>
                    {
                        var layers = Rig.Figure(root);
                        Rig.Clip(Rig.Layer(layers, "Base"), "Swing", Rig.Swing("Swing", "Spine", 90), looping: true);
                        root.AddComponent<TickProbe>();
                    }
                )
        );
        var figure = session.Server.Spawn(id);
        figure.GetComponent<TickProbe>()!.Before = _ => Rig.Find<ClipState>(figure, "Swing").Activate(0);
        session.Run(0.5);
        var watched = onProxy ? session.Clients[0].FindObject(figure.Id)! : figure;
        var spine = watched.GetComponent<Animator>()!.Skeleton.Find("Spine")!;
        var angles = new List<float>();
        for (var i = 0; i < 24; i++)
        {
            session.Host.Step();
            angles.Add(Rig.AngleX(spine.LocalRotation));
        }
        for (var i = 1; i < angles.Count; i++)
            Assert.True(angles[i] != angles[i - 1], $"frame {i} kept the pose {angles[i]}");
    }

    [Fact]
    public void Interlaced_and_periodic_evaluation_pick_the_ticks_and_frames_their_formulas_give()
    {
        using (var session = Figure(out var figure, layers => Rig.Layer(layers, "Base")))
        {
            var controller = figure.GetComponent<CountingController>()!;
            controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, 4, 6);
            Assert.Equal(2, controller.FixedEvaluationSettings.Seed);
            session.Run(0.5);
            var ticks = controller.Evaluations.Where(e => e.Stage != SimulationStage.None).Select(e => e.Tick).ToList();
            Assert.True(ticks.Count >= 6);
            Assert.All(ticks, t => Assert.Equal(2, t % 4));
            Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.Equal(4, p.Second - p.First));

            controller.Evaluations.Clear();
            controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, 4, -1);
            session.Run(0.25);
            Assert.DoesNotContain(controller.Evaluations, e => e.Stage != SimulationStage.None);
        }

        // Render frames of 0.125 s against a period of 0.5 s: the fifth frame evaluates, then every fourth.
        using (var session = Figure(out var figure, layers => Rig.Layer(layers, "Base"), frame: 0.125))
        {
            var controller = figure.GetComponent<CountingController>()!;
            controller.SetEvaluationMode(EEvaluationTarget.FixedUpdate, EEvaluationMode.None);
            controller.SetPeriodicEvaluation(EEvaluationTarget.RenderUpdate, 0.5f);
            var evaluatedFrames = new List<int>();
            for (var frame = 1; frame <= 13; frame++)
            {
                var before = controller.Evaluations.Count;
                session.Host.Step();
                if (controller.Evaluations.Count > before)
                    evaluatedFrames.Add(frame);
            }
            Assert.Equal([5, 9, 13], evaluatedFrames);
        }
    }

    [Fact]
    public void A_tick_that_evaluates_in_resimulation_only_when_asked_and_misuse_raises_its_fixed_errors()
    {
        using var session = Figure(out var figure, layers => Rig.Layer(layers, "Base"));
        var controller = figure.GetComponent<CountingController>()!;

        var periodic = Assert.Throws<NotSupportedException>(() =>
            controller.SetEvaluationMode(EEvaluationTarget.RenderUpdate, EEvaluationMode.Periodic)
        );
        Assert.Equal("Parameters required, please use AnimationController.SetPeriodicEvaluation()", periodic.Message);
        Assert.Equal(
            "frames",
            Assert.Throws<ArgumentException>(() => controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, -1, 0)).Message
        );
        Assert.Equal(
            "period",
            Assert.Throws<ArgumentException>(() => controller.SetPeriodicEvaluation(EEvaluationTarget.FixedUpdate, 0)).Message
        );
        Assert.Throws<NotImplementedException>(() => controller.SetPeriodicEvaluation(EEvaluationTarget.None, 1));
        Assert.Equal("Manual update is not set!", Assert.Throws<InvalidOperationException>(controller.ManualFixedUpdate).Message);
        controller.SetManualUpdate(true);
        // Outside a tick the tick pipeline refuses to run.
        Assert.Throws<InvalidOperationException>(controller.ManualFixedUpdate);
        controller.ManualRenderUpdate();

        session.Server.Despawn(figure);
        Assert.False(controller.HasManualUpdate);
        controller.ManualFixedUpdate();
    }

    [Fact]
    public void Creation_refuses_unowned_sub_states_reference_fields_and_missing_interpolation_methods()
    {
        static AnimationController Build(Action<Entity> layers)
        {
            var root = Entity.CreateDetached("Figure");
            root.AddComponent<NetworkObject>();
            var l = Rig.Figure(root);
            layers(l);
            return root.GetComponent<AnimationController>()!;
        }

        var unowned = Build(l =>
        {
            var clip = Rig.Clip(Rig.Layer(l, "Base"), "Outer", Rig.Hold("Outer", "Spine", 0));
            Rig.Clip(clip, "Inner", Rig.Hold("Inner", "Spine", 0));
        });
        var e = Assert.Throws<NotImplementedException>(() => unowned.DynamicWordCount);
        Assert.Equal(
            $"State Outer({typeof(ClipState).FullName}) doesn't implement IAnimationStateOwner, sub-states are not supported!",
            e.Message
        );

        var reference = Build(l => new Entity("Marked", l).AddComponent<ReferenceMarkedLayer>());
        Assert.Equal(typeof(string).FullName, Assert.Throws<NotSupportedException>(() => reference.DynamicWordCount).Message);

        var missing = Build(l => new Entity("Marked", l).AddComponent<MissingMethodLayer>());
        Assert.Equal("Missing interpolation method Nowhere!", Assert.Throws<ArgumentException>(() => missing.DynamicWordCount).Message);

        // A marked float takes one word before the providers' words, and its method interpolates it.
        var marked = Build(l => new Entity("Marked", l).AddComponent<MarkedLayer>());
        Assert.Equal(1 + 2, marked.DynamicWordCount);
    }

    [Fact]
    public void Interpolation_wraps_times_forward_and_snaps_switches_at_half_way()
    {
        (float From, float To, float Alpha, float Expected)[] times =
        [
            (0.75f, 0.25f, 0.5f, 1),
            (0.75f, 0.25f, 0.75f, 0.125f),
            (0.75f, 0.25f, -1, 0.75f),
            (0.75f, 0.25f, 2, 0.25f),
        ];
        foreach (var (from, to, alpha, expected) in times)
            Assert.Equal(expected, AnimationUtility.InterpolateTime(from, to, 1, alpha), 1e-6f);
        (float From, float To, float Alpha, float Expected)[] weights =
        [
            (0, 1, 0.49f, 0),
            (0, 1, 0.5f, 1),
            (0.25f, 0.75f, 0.5f, 0.5f),
            (0.25f, 0.75f, 1.5f, 1),
        ];
        foreach (var (from, to, alpha, expected) in weights)
            Assert.Equal(expected, AnimationUtility.InterpolateWeight(from, to, alpha), 1e-6f);
    }
}

public sealed class ReferenceMarkedLayer : AnimationLayer
{
    [AnimationProperty]
#pragma warning disable CS0169, CS0414
    string _label = "";
#pragma warning restore CS0169, CS0414
}

public sealed class MissingMethodLayer : AnimationLayer
{
    [AnimationProperty("Nowhere")]
#pragma warning disable CS0169, CS0649
    float _lean;
#pragma warning restore CS0169, CS0649
}

public sealed class MarkedLayer : AnimationLayer
{
    [AnimationProperty(nameof(InterpolateLean))]
    public float Lean;

    public float InterpolatedLean;

    void InterpolateLean(ref AnimationInterpolationInfo info) =>
        InterpolatedLean = info.FromFloat() + (info.ToFloat() - info.FromFloat()) * info.Alpha;
}
