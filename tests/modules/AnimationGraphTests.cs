/*
 * Runs small figures in simulated sessions and checks how animation layers and states fade, rest,
 * get evaluated and travel as network words. Most tests describe a tree of layers and states in a
 * callback, spawn it through the Figure helper, step the host and then read bones, weights or
 * state words. A TickProbe on the figure lets a test act before a tick and sample after it, so its
 * numbers refer to whole ticks rather than to frames. Creation errors are tested on detached
 * entities instead, where the first read of DynamicWordCount builds the tree. The small layer and
 * state classes at the end exist to count calls or to carry marked fields that creation must
 * accept or refuse.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

public sealed class AnimationGraphTests
{
    /// <summary>
    /// Seconds in one simulation tick, so that fades can be written in ticks: a fade of 4 * Tick
    /// moves a weight by 1/4 each tick.
    /// </summary>
    const float Tick = 1f / 60;

    /// <summary>
    /// Builds a session with one "Figure" template and spawns it on the server. The build callback
    /// has to finish the tree here, because a tree that has been created refuses further layers and
    /// states. The caller owns the returned session and disposes it.
    /// </summary>
    static ModulesSession Figure(
        out NetworkObject figure,
        Action<AnimationController> build,
        GameMode mode = GameMode.Single,
        double frame = 1.0 / 60
    )
    {
        // Assigned inside the templates callback, which has to run during construction, since
        // Spawn uses the id straight after. The compiler can't see that assignment, hence the
        // initial value.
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
        // Both body clips hold LeftLeg at 10 degrees, so the cross-fade can't move it, while the
        // spine goes from 0 in A to 90 in B. A leg that ends anywhere but at 10 must have been
        // moved by the other layer.
        using var session = Figure(
            out var figure,
            layers =>
            {
                var body = Rig.Layer(layers, "Body");
                Rig.Clip(body, "A", new ClipBuilder("A").Length(1).Euler("Spine", 0, 0, 0, 0).Euler("LeftLeg", 0, 10, 0, 0).Build());
                Rig.Clip(body, "B", new ClipBuilder("B").Length(1).Euler("Spine", 0, 90, 0, 0).Euler("LeftLeg", 0, 10, 0, 0).Build());
                var torso = Rig.Layer(layers, "Torso", BoneMask.Subtrees("Spine/Head"));
                // Reach also keys LeftLeg, at 60 degrees, although the mask covers just the
                // Spine/Head subtree. That key is the bait: if the mask let it through, the final
                // leg check would not find 10.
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
        // A gets a tick on its own at full weight before B starts, so the fade begins from a
        // settled pose. Activating inside the tick callback pins both starts to known ticks.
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
        // Sampling starts once B has made its first step, so the first entry is 0.25 and not 0.
        probe.After = p =>
        {
            if (p.Ticks < 2)
                return;
            weights.Add(b.Weight);
            spine.Add(Rig.AngleX(skeleton.Find("Spine")!.LocalRotation));
            layerInput.Add(controller.Layers[0].GetPlayableInputWeight());
        };
        session.Host.RunUntil(() => weights.Count >= 5);

        // Four ticks of fade give 1/4 a tick. The fifth sample repeats 1 to show that the weight
        // stops there, and the two checks below show that the fade speed is cleared and A has been
        // pushed out completely.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f], weights.Take(5).Select(w => MathF.Round(w, 4)));
        Assert.Equal(0, b.FadingSpeed);
        Assert.Equal(0, a.Weight);
        // Sample 1 has B at 0.5, halfway between 0 and 90 degrees. Sample 4 is B alone and is held
        // to a much tighter tolerance.
        Assert.Equal(45, spine[1], 0.5f);
        Assert.Equal(90, spine[4], 0.01f);
        // While A and B trade weight inside the layer, the layer's own input must stay at 1. A dip
        // would let the pose sag in the middle of the fade.
        Assert.All(layerInput, w => Assert.Equal(1, w, 1e-5f));
        // The torso layer bends the head but leaves the legs where the body layer put them.
        Assert.Equal(30, Rig.AngleX(skeleton.Find("Spine/Head")!.LocalRotation), 0.01f);
        Assert.Equal(10, Rig.AngleX(skeleton.Find("LeftLeg")!.LocalRotation), 0.01f);
    }

    /// <summary>
    /// Pins the order of the state words, which server and client have to agree on to read each
    /// other's state. Each value written is distinct from its neighbours, so two swapped groups
    /// would show up.
    /// </summary>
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
                        var move = layer.AddState<ChosenBlendTree>("Move");
                        // Three sets mean three set weight words. The middle one is left untouched
                        // below, so its 0 between 0.1 and 0.9 proves that the words follow the set
                        // index.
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
        // Called directly so that no tick runs between the assignments and the read; a tick would
        // advance the times and apply the fade speeds of 2 and -3.
        controller.WriteProperties();

        Assert.Equal(11, controller.DynamicWordCount);
        // Two times (Idle, Move), three weights (layer, Idle, Move), three fades in the same order
        // and three set weights make 11 words. The layer was not touched, so it shows its weight
        // of 1 and its fade of 0.
        float[] expected = [0.125f, 0.25f, 1, 0.5f, 0.75f, 0, 2, -3, 0.1f, 0, 0.9f];
        Assert.Equal(expected, controller.StateWords.ToArray().Select(BitConverter.Int32BitsToSingle));

        // Gives the spawn time to reach the client. Its figure builds a tree from the same
        // template and must arrive at the same word count.
        session.Run(0.5);
        var onClient = session.Clients[0].FindObject(figure.Id)!;
        Assert.Equal(11, onClient.GetComponent<AnimationController>()!.DynamicWordCount);
    }

    /// <summary>
    /// A still clip at the centre and a walk clip one unit ahead. The word test never looks at the
    /// pose, so three equal sets are enough for it.
    /// </summary>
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

    /// <summary>
    /// With frames at 120 a second and ticks at 60, about every other frame brings no new tick. The
    /// pose can change on such a frame only if rendering interpolates between ticks. The third case
    /// watches the client's copy, which gets its state over the network.
    /// </summary>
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
        // Set on the server's figure alone, so in the client case the activation has to arrive
        // through the networked state. The call repeats each tick, and the clip must keep moving
        // regardless.
        figure.GetComponent<TickProbe>()!.Before = _ => Rig.Find<ClipState>(figure, "Swing").Activate(0);
        // Lets the clip start and, in the client case, lets the figure arrive before FindObject
        // looks for it.
        session.Run(0.5);
        var watched = onProxy ? session.Clients[0].FindObject(figure.Id)! : figure;
        var spine = watched.GetComponent<Animator>()!.Skeleton.Find("Spine")!;
        var angles = new List<float>();
        // 24 frames at 120 a second cover 0.2 s, about 12 ticks, so frames with and without a new
        // tick are both sampled many times.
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
            // Evaluates one tick in 4. The seed of 6 is stored as its remainder, 6 % 4 = 2, so the
            // ticks evaluated are those with tick % 4 == 2: 2, 6, 10 and so on.
            controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, 4, 6);
            Assert.Equal(2, controller.FixedEvaluationSettings.Seed);
            session.Run(0.5);
            // Render evaluations are recorded with stage None and have no part in the interlacing,
            // so they are filtered out.
            var ticks = controller.Evaluations.Where(e => e.Stage != SimulationStage.None).Select(e => e.Tick).ToList();
            // Half a second holds about 30 ticks, hence some 7 evaluations. The lower bound
            // matters because the two checks after it would pass on an empty list.
            Assert.True(ticks.Count >= 6);
            Assert.All(ticks, t => Assert.Equal(2, t % 4));
            Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.Equal(4, p.Second - p.First));

            controller.Evaluations.Clear();
            // A negative seed switches tick evaluation off instead of being wrapped into the
            // range. The list was cleared first, so what is found afterwards belongs to this
            // setting.
            controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, 4, -1);
            session.Run(0.25);
            Assert.DoesNotContain(controller.Evaluations, e => e.Stage != SimulationStage.None);
        }

        // Render frames of 0.125 s against a period of 0.5 s: the fifth frame evaluates, then every fourth.
        using (var session = Figure(out var figure, layers => Rig.Layer(layers, "Base"), frame: 0.125))
        {
            var controller = figure.GetComponent<CountingController>()!;
            // With tick evaluation off, a growing count in the loop below can come only from
            // rendering.
            controller.SetEvaluationMode(EEvaluationTarget.FixedUpdate, EEvaluationMode.None);
            // 0.125 and 0.5 are exact in binary, so four frames add up to the period without a
            // rounding error that could shift the expected frames by one.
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

        // Periodic mode needs a period that SetEvaluationMode has no parameter for, so it refuses
        // and names the method to call instead.
        var periodic = Assert.Throws<NotSupportedException>(() =>
            controller.SetEvaluationMode(EEvaluationTarget.RenderUpdate, EEvaluationMode.Periodic)
        );
        Assert.Equal("Parameters required, please use AnimationController.SetPeriodicEvaluation()", periodic.Message);
        // The message is the bare argument name. Handing the name over as the exception's
        // parameter name would change the text, and this exact comparison would fail.
        Assert.Equal(
            "frames",
            Assert.Throws<ArgumentException>(() => controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, -1, 0)).Message
        );
        Assert.Equal(
            "period",
            Assert.Throws<ArgumentException>(() => controller.SetPeriodicEvaluation(EEvaluationTarget.FixedUpdate, 0)).Message
        );
        Assert.Throws<NotImplementedException>(() => controller.SetPeriodicEvaluation(EEvaluationTarget.None, 1));
        // Manual calls are refused until SetManualUpdate(true) has been called. The order of these
        // lines matters, as the next call of the same method has to fail for a different reason.
        Assert.Equal("Manual update is not set!", Assert.Throws<InvalidOperationException>(controller.ManualFixedUpdate).Message);
        controller.SetManualUpdate(true);
        // Outside a tick the tick pipeline refuses to run.
        Assert.Throws<InvalidOperationException>(controller.ManualFixedUpdate);
        // The render pipeline has no such restriction, so this call outside a tick must not throw.
        controller.ManualRenderUpdate();

        session.Server.Despawn(figure);
        // Despawning clears the manual flag. The last call then has to return quietly, although a
        // cleared flag on the spawned figure raised the error checked above.
        Assert.False(controller.HasManualUpdate);
        controller.ManualFixedUpdate();
    }

    /// <summary>
    /// States that are off come to rest and are no longer reset each tick. This checks that
    /// touching one by time, weight or fade wakes it for the next tick, and that the network words
    /// don't keep what it held before. Counted overrides the reset and so is called on each tick.
    /// </summary>
    [Fact]
    public void A_state_left_off_is_reset_again_whenever_something_touches_it_and_its_words_follow()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                var layer = Rig.Layer(layers, "Base");
                Rig.Clip(layer, "Idle", Rig.Swing("Idle", "Spine", 20), looping: true);
                var group = layer.AddState<MixerState>("Group");
                Rig.Clip(group, "A", Rig.Hold("A", "Spine", 10));
                Rig.Clip(group, "B", Rig.Hold("B", "Spine", 20));
                var counted = layer.AddState<CountedClipState>("Counted");
                counted.Node = new ClipNode { Clip = Rig.Hold("Counted", "LeftLeg", 5) };
            }
        );
        var idle = Rig.Find<ClipState>(figure, "Idle");
        var a = Rig.Find<ClipState>(figure, "A");
        var counted = Rig.Find<CountedClipState>(figure, "Counted");
        var controller = figure.GetComponent<CountingController>()!;
        // Times of Idle, A, B and Counted; weights of the layer, Idle, Group, A, B and Counted; then their fades.
        float Word(int i) => BitConverter.Int32BitsToSingle(controller.StateWords[i]);
        // What each tick left, seen before the next: Idle's time, A's weight, Counted's resets, Idle's time and weight words.
        var seen = new List<(float IdleTime, float AWeight, int Resets, float TimeWord, float WeightWord)>();
        figure.GetComponent<TickProbe>()!.Before = p =>
        {
            if (p.Ticks < 3 || seen.Count == 4)
                return;
            // Each entry is taken before this tick's change, so the change made at tick 3 is seen
            // in entry 1, the one from tick 4 in entry 2 and the one from tick 5 in entry 3. Word
            // 5 is Idle's weight: four times come first, then the layer's weight at 4.
            seen.Add((idle.AnimationTime, a.Weight, counted.Resets, Word(0), Word(5)));
            if (p.Ticks == 3)
            {
                idle.SetAnimationTime(0.5f);
                // Switches on A alone and leaves Group off, so the reset of Group on the next tick
                // has to take A's weight back to 0.
                a.Activate(0, self: true);
            }
            else if (p.Ticks == 4)
                idle.Weight = 0.5f;
            else if (p.Ticks == 5)
                idle.Deactivate(0);
        };
        // The result is asserted because a probe that never filled the list would otherwise
        // surface as an index error further down.
        Assert.True(session.Host.RunUntil(() => seen.Count == 4, 5));

        // Off for three ticks, then each tick a game's own reset still runs.
        Assert.Equal([3, 4, 5, 6], seen.Select(s => s.Resets));
        // The tick after a touch reset both: the sub-state with the group that owns it, which is off.
        Assert.Equal((0f, 0f), (seen[1].IdleTime, seen[1].AWeight));
        // Setting a weight, without calling Activate, is enough to make the state play: one tick
        // later its time went from 0 to 1/60.
        Assert.Equal(Tick, seen[2].IdleTime, 1e-6f);
        Assert.Equal((Tick, 0.5f), (seen[2].TimeWord, seen[2].WeightWord));
        // Off again: its words go back to 0 although they held something else when it came to rest.
        Assert.Equal((0f, 0f), (seen[3].TimeWord, seen[3].WeightWord));
        // Word 4 is the layer's weight, which stays at 1 while the states below it go on and off.
        Assert.Equal(1, Word(4));
    }

    /// <summary>
    /// A layer with nothing to play may skip its work, but must notice when one of its states is
    /// switched on. A layer class with its own OnFixedUpdate must be called on each tick even when
    /// it has nothing to play.
    /// </summary>
    [Fact]
    public void A_layer_left_at_rest_plays_a_state_from_the_tick_after_it_is_switched_on_and_a_games_own_layer_tick_always_runs()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                Rig.Clip(Rig.Layer(layers, "Base"), "Shot", Rig.Hold("Shot", "Spine", 10));
                var counted = layers.AddLayer<CountedLayer>("Counted");
                Rig.Clip(counted, "Idle", Rig.Hold("Idle", "LeftLeg", 5));
            }
        );
        var shot = Rig.Find<ClipState>(figure, "Shot");
        var counted = Rig.Find<CountedLayer>(figure, "Counted");
        session.Run(0.25);
        // Remembered so that the last check counts just the ticks run after this point.
        var ticks = counted.Ticks;
        Assert.Equal(0, shot.AnimationTime);

        // Both layers have rested for many ticks; switched on at once, the shot plays from the next tick.
        shot.Activate(0);
        // 0.1 s is about 6 ticks. The last check asks for 5, which leaves room for one tick lost
        // to rounding.
        session.Run(0.1);
        Assert.True(shot.AnimationTime > 0);
        Assert.Equal(1, shot.GetPlayableInputWeight());
        Assert.True(counted.Ticks - ticks >= 5);
    }

    /// <summary>
    /// Resetting a state and weighing its input on the graph happen at different moments when
    /// evaluation is thinned. A state that rests must still be weighed once more, or its old input
    /// would go on contributing to the pose.
    /// </summary>
    [Fact]
    public void A_state_that_comes_to_rest_between_evaluations_still_has_its_input_taken_to_0()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                var layer = Rig.Layer(layers, "Base");
                Rig.Clip(layer, "A", Rig.Hold("A", "Spine", 10));
                Rig.Clip(layer, "B", Rig.Hold("B", "Spine", 20));
            }
        );
        var controller = figure.GetComponent<CountingController>()!;
        var a = Rig.Find<ClipState>(figure, "A");
        // Rendering would weigh the inputs on each frame and hide the gap, so evaluation is left
        // to one tick in 4.
        controller.SetEvaluationMode(EEvaluationTarget.RenderUpdate, EEvaluationMode.None);
        controller.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, 4, 0);
        a.Activate(0);
        // 0.1 s is about 6 ticks, and any 4 ticks in a row contain one whose number divides by 4,
        // so at least one evaluation falls in each of these runs.
        session.Run(0.1);
        Assert.Equal(1, a.GetPlayableInputWeight());

        // Off at once: the next tick resets it and it rests, its input still at 1 until an evaluation weighs it.
        a.Deactivate(0);
        session.Run(0.1);
        Assert.Equal(0, a.GetPlayableInputWeight());
        // The single layer's input on the controller's mixer drops to 0 as well, since none of its
        // states has any weight left.
        Assert.Equal(0, controller.Mixer.GetInputWeight(0));
    }

    /// <summary>
    /// Drives a layer through a fade, a direct weight and an instant activation, and compares its
    /// words with its live values after each frame. A layer whose words were written just at the
    /// start or end of a fade would fail in between.
    /// </summary>
    [Fact]
    public void A_layer_that_fades_out_is_set_and_snaps_back_carries_its_weight_and_fade_in_its_words_every_tick()
    {
        using var session = Figure(
            out var figure,
            layers => Rig.Clip(Rig.Layer(layers, "Base"), "Idle", Rig.Swing("Idle", "Spine", 20), looping: true)
        );
        var controller = figure.GetComponent<CountingController>()!;
        var layer = Rig.Find<AnimationLayer>(figure, "Base");
        // The idle's time, the layer's and the idle's weights, then their fades.
        (float Weight, float Fade) Words() =>
            (BitConverter.Int32BitsToSingle(controller.StateWords[1]), BitConverter.Int32BitsToSingle(controller.StateWords[3]));
        session.Run(0.1);
        Assert.Equal((1f, 0f), Words());

        var seen = new List<(float Weight, float Fade)>();
        for (var frame = 0; frame < 12; frame++)
        {
            // A fade of 0.1 s takes about 6 ticks, so frame 7 finds the layer at rest with two
            // frames to spare. The weight set at frame 8 has to leave that rest without starting a
            // fade.
            if (frame == 0)
                layer.Deactivate(0.1f);
            else if (frame == 8)
                layer.Weight = 0.25f;
            else if (frame == 10)
                layer.Activate(0);
            session.Host.Step();
            Assert.Equal((layer.Weight, layer.FadingSpeed), Words());
            seen.Add(Words());
        }
        Assert.Equal((0f, 0f), seen[7]);
        Assert.Equal((0.25f, 0f), seen[8]);
        Assert.Equal((1f, 0f), seen[11]);
    }

    /// <summary>
    /// The tree is checked when it is created, not while it is being described. Each bad tree can
    /// therefore be built without an error and throws when DynamicWordCount is first read.
    /// </summary>
    [Fact]
    public void Creation_refuses_unowned_sub_states_reference_fields_and_missing_interpolation_methods()
    {
        static AnimationController Build(Action<AnimationController> layers)
        {
            var root = Entity.CreateDetached("Figure");
            root.AddComponent<NetworkObject>();
            var l = Rig.Figure(root);
            layers(l);
            return l;
        }

        // The inner clip is placed under a ClipState, which can play a clip but can't own other
        // states. The message has to name the state and its type so that the culprit can be found
        // in a large tree.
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

        // A string is a reference and can't be stored in the state words. The error carries the
        // field's type.
        var reference = Build(l => l.AddLayer<ReferenceMarkedLayer>("Marked"));
        Assert.Equal(typeof(string).FullName, Assert.Throws<NotSupportedException>(() => reference.DynamicWordCount).Message);

        var missing = Build(l => l.AddLayer<MissingMethodLayer>("Marked"));
        Assert.Equal("Missing interpolation method Nowhere!", Assert.Throws<ArgumentException>(() => missing.DynamicWordCount).Message);

        // A marked float takes one word before the providers' words, and its method interpolates it.
        var marked = Build(l => l.AddLayer<MarkedLayer>("Marked"));
        // One word for Lean, then the weight and the fade of the layer. There are no states, so no
        // time words.
        Assert.Equal(1 + 2, marked.DynamicWordCount);
    }

    /// <summary>
    /// An exception in the middle of a spawn leaves a graph with some inputs connected and others
    /// not. Reusing it would fail in some other way, so the next spawn has to start a new one.
    /// </summary>
    [Fact]
    public void A_body_whose_spawn_threw_part_way_builds_its_graph_anew_at_the_next_spawn_and_fails_or_poses_as_a_first_spawn_would()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                var body = Rig.Layer(layers, "Body");
                Rig.Clip(body, "Bend", Rig.Hold("Bend", "Spine", 20));
                var fails = body.AddState<FailingClipState>("Fails");
                fails.Node = new ClipNode { Clip = Rig.Hold("Fails", "Spine", 0) };
                fails.Fails = true;
                // Never reached while the state above fails: its layer has no input on the graph that threw.
                Rig.Clip(Rig.Layer(layers, "Legs"), "Kneel", Rig.Hold("Kneel", "LeftLeg", 30));
            }
        );
        // The spawn error is logged and doesn't reach the caller, which is why Figure returns
        // normally and failures are counted in the log.
        int Failures() => Log.Captured.Count(e => e.Exception?.Message == FailingClipState.Message);
        var entity = figure.Entity;
        Assert.Equal(1, Failures());

        // Spawned again from the pool while the state still fails: the same error, not one of a graph half made.
        session.Server.Despawn(figure);
        figure = session.Server.Spawn(figure.TemplateId);
        // Proves that the pool handed back the same body. With a fresh entity the test would say
        // nothing about a graph left over from a failed spawn.
        Assert.Same(entity, figure.Entity);
        Assert.Equal(2, Failures());

        // Once it spawns, the whole tree plays, the layer that was never reached among it.
        session.Server.Despawn(figure);
        // Changed while the body lies in the pool, since the next spawn is what reads it.
        Rig.Find<FailingClipState>(figure, "Fails").Fails = false;
        figure = session.Server.Spawn(figure.TemplateId);
        Assert.Same(entity, figure.Entity);
        var (bend, kneel) = (Rig.Find<ClipState>(figure, "Bend"), Rig.Find<ClipState>(figure, "Kneel"));
        figure.GetComponent<TickProbe>()!.Before = _ =>
        {
            bend.Activate(0);
            kneel.Activate(0);
        };
        session.Host.RunFrames(3);
        // Still 2, so the third spawn logged no failure. The two bones below come from different
        // layers, one described before the failing state and one after it.
        Assert.Equal(2, Failures());
        var skeleton = figure.GetComponent<Animator>()!.Skeleton;
        Assert.Equal(20, Rig.AngleX(skeleton.Find("Spine")!.LocalRotation), 0.01f);
        Assert.Equal(30, Rig.AngleX(skeleton.Find("LeftLeg")!.LocalRotation), 0.01f);
    }

    [Fact]
    public void What_is_disabled_at_creation_never_joins_the_tree_and_a_created_tree_takes_nothing_more()
    {
        var root = Entity.CreateDetached("Figure");
        root.AddComponent<NetworkObject>();
        var controller = Rig.Figure(root);
        var on = Rig.Layer(controller, "On");
        Rig.Clip(on, "Shown", Rig.Hold("Shown", "Spine", 0));
        // Disabled after being added but before DynamicWordCount is read, which is when membership
        // is decided. The same goes for the layer below.
        Rig.Clip(on, "Hidden", Rig.Hold("Hidden", "Spine", 0)).Enabled = false;
        Rig.Layer(controller, "Off").Enabled = false;

        // The one state's time, then a weight and a fade each for the layer and that state.
        Assert.Equal(1 + 4, controller.DynamicWordCount);
        Assert.Equal(["On"], controller.Layers.Select(l => l.Name));
        Assert.Null(controller.FindState("Hidden"));
        Assert.Null(controller.FindLayer("Off"));
        // Words and graph inputs are laid out by now, so adding a layer or state would shift them;
        // both calls are refused.
        Assert.Throws<InvalidOperationException>(() => controller.AddLayer<AnimationLayer>("Late"));
        Assert.Throws<InvalidOperationException>(() => on.AddState<ClipState>("Late"));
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
        // The clip length is 1, so going from 0.75 to 0.25 means running forward to 1.25. At 0.75
        // of the way that is 0.75 + 0.375 = 1.125, which wraps to 0.125, while landing exactly on
        // 1 is kept as 1. An alpha outside 0 to 1 gives the nearer end.
        foreach (var (from, to, alpha, expected) in times)
            Assert.Equal(expected, AnimationUtility.InterpolateTime(from, to, 1, alpha), 1e-6f);
        (float From, float To, float Alpha, float Expected)[] weights =
        [
            (0, 1, 0.49f, 0),
            (0, 1, 0.5f, 1),
            (0.25f, 0.75f, 0.5f, 0.5f),
            (0.25f, 0.75f, 1.5f, 1),
        ];
        // A change between exactly 0 and 1 counts as a switch and jumps at alpha 0.5. Other pairs
        // are blended linearly and carry on past alpha 1: 0.25 + 0.5 * 1.5 = 1.
        foreach (var (from, to, alpha, expected) in weights)
            Assert.Equal(expected, AnimationUtility.InterpolateWeight(from, to, alpha), 1e-6f);
    }
}

/// <summary>A clip state with a reset of its own, which counts its calls.</summary>
public sealed class CountedLayer : AnimationLayer
{
    /// <summary>
    /// Grows with each OnFixedUpdate, whether or not a state plays. Tests compare two readings, as
    /// ticks since the spawn are included.
    /// </summary>
    public int Ticks;

    protected override void OnFixedUpdate() => Ticks++;
}

/// <summary>
/// Overriding OnSetDefaults is what keeps this state from being skipped at rest: its reset is
/// called on each tick that it is off.
/// </summary>
public sealed class CountedClipState : ClipState
{
    public int Resets;

    protected override void OnSetDefaults()
    {
        // Keeps the inherited reset working; without it the state would count the call but skip
        // what ClipState resets.
        base.OnSetDefaults();
        Resets++;
    }
}

public sealed class ReferenceMarkedLayer : AnimationLayer
{
    /// <summary>
    /// The field is found through its attribute and not used in code, so the compiler's warnings
    /// about it are silenced.
    /// </summary>
    [AnimationProperty]
#pragma warning disable CS0169, CS0414
    string _label = "";
#pragma warning restore CS0169, CS0414
}

public sealed class MissingMethodLayer : AnimationLayer
{
    /// <summary>
    /// Names an interpolation method that this class doesn't have, so the lookup at creation has to
    /// fail.
    /// </summary>
    [AnimationProperty("Nowhere")]
#pragma warning disable CS0169, CS0649
    float _lean;
#pragma warning restore CS0169, CS0649
}

public sealed class MarkedLayer : AnimationLayer
{
    /// <summary>
    /// The method is looked up by name, and nameof keeps the two together when it is renamed.
    /// </summary>
    [AnimationProperty(nameof(InterpolateLean))]
    public float Lean;

    public float InterpolatedLean;

    /// <summary>
    /// A straight blend: from 2 to 6 at an alpha of 0.25 it stores 3. The result goes to a field of
    /// its own, so the networked value in Lean is not overwritten.
    /// </summary>
    void InterpolateLean(ref AnimationInterpolationInfo info) =>
        InterpolatedLean = info.FromFloat() + (info.ToFloat() - info.FromFloat()) * info.Alpha;
}
