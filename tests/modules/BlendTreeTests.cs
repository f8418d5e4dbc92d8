/*
 * Checks how blend trees turn a position into clip weights, how they advance time, and how a tree
 * with several sets fades between them. The weight maths is called directly, while the rest runs
 * in simulated sessions where a TickProbe steers a figure before each tick and samples it
 * afterwards. Two larger tests play one script on two bodies and demand equal poses: one compares
 * thinned evaluation with evaluation on each tick, the other a reused graph with a rebuilt one.
 * They collect mismatches in a list and assert after the run, together with a minimum number of
 * comparisons so that an empty run can't pass.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Tests;

public sealed class BlendTreeTests
{
    [Fact]
    public void Weights_blend_by_angle_between_directions_and_by_magnitude_along_one()
    {
        // The centre comes first, then the four directions. The first input points halfway between
        // up and right at a length of 1, so those two share the weight and the centre gets none.
        var cross = new AnimationBlendTree([Vector2.Zero, new(0, 1), new(1, 0), new(0, -1), new(-1, 0)]);
        cross.CalculateWeights(new Vector2(0.7071f, 0.7071f));
        Assert.Equal([0, 0.5f, 0.5f, 0, 0], cross.Weights.Select(w => MathF.Round(w, 2)));
        // Twice as far out as the node in that direction. The weight stays at 1 instead of growing
        // past it.
        cross.CalculateWeights(new Vector2(0, 2));
        Assert.Equal([0, 1f, 0, 0, 0], cross.Weights.Select(w => MathF.Round(w, 4)));
        // A zero vector has no angle to compare, so the centre node must take the whole weight.
        cross.CalculateWeights(Vector2.Zero);
        Assert.Equal(1, cross.Weights[0], 1e-5f);

        // These nodes share one direction, so distance decides: 1.5 lies midway between the nodes
        // at 1 and 2, and exactly 1 gives that node everything.
        var line = new AnimationBlendTree([Vector2.Zero, new(0, 1), new(0, 2)]);
        foreach (var (y, expected) in new[] { (0.5f, new[] { 0.5f, 0.5f, 0 }), (1.5f, new[] { 0, 0.5f, 0.5f }), (1f, new[] { 0, 1f, 0 }) })
        {
            line.CalculateWeights(new Vector2(0, y));
            Assert.Equal(expected, line.Weights.Select(w => MathF.Round(w, 4)));
        }

        // A lone clip has nothing to blend with and gets the full weight wherever the position
        // lies.
        var single = new AnimationBlendTree([new(3, 4)]);
        single.CalculateWeights(new Vector2(-7, 1));
        Assert.Equal([1f], single.Weights);

        // The arguments are y, then x. Results on the axes are exact, and a y of negative zero
        // gives plus pi, where MathF.Atan2 would give minus pi.
        Assert.Equal(0, AnimationBlendTree.FastAtan2(0, 1));
        Assert.Equal(1.5707964f, AnimationBlendTree.FastAtan2(1, 0));
        Assert.Equal(3.1415927f, AnimationBlendTree.FastAtan2(0, -1));
        Assert.Equal(3.1415927f, AnimationBlendTree.FastAtan2(-0f, -1));
        // An approximation: the true angle is about 0.7854. This is also why the diagonal weights
        // above are rounded to two places.
        Assert.Equal(0.79035f, AnimationBlendTree.FastAtan2(1, 1), 1e-5f);
    }

    /// <summary>
    /// Spawns one figure with the given tree and a probe, leaving mode and frame length at the
    /// session's defaults. The id is set while the session is being constructed, before Spawn needs
    /// it.
    /// </summary>
    static ModulesSession Figure(out NetworkObject figure, Action<AnimationController> build)
    {
        NetworkTemplateId id = default;
        var session = new ModulesSession(templates: s =>
            id = s.AddTemplate(
                "Figure",
                root =>
                {
                    build(Rig.Figure(root));
                    root.AddComponent<TickProbe>();
                }
            )
        );
        figure = session.Server.Spawn(id);
        return session;
    }

    [Fact]
    public void The_time_runs_at_the_weighted_clip_length_and_a_respawned_tree_weighs_its_clips_again()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                var tree = Rig.Layer(layers, "Base").AddState<PositionedBlendTree>("Tree");
                // Both nodes lie straight ahead at distances 1 and 2, so the position of 1.5
                // weighs them equally. Their lengths of 1 s and 2 s differ, so the weights also
                // decide how fast time runs.
                tree.Nodes =
                [
                    new BlendTreeNode { Clip = Rig.Swing("Short", "Spine", 30, 1), Position = new Vector2(0, 1) },
                    new BlendTreeNode { Clip = Rig.Swing("Long", "Spine", 60, 2), Position = new Vector2(0, 2) },
                ];
                tree.Position = new Vector2(0, 1.5f);
            }
        );
        var tree = Rig.Find<PositionedBlendTree>(figure, "Tree");
        // 0.5 of a 1 s clip and 0.5 of a 2 s clip: 1.5 s, so 0.15 s is a tenth.
        Assert.Equal(0.1f, tree.SetPosition(tree.Position, 0, 0.15f), 1e-5f);
        // SetPosition has to write the weights to the mixer as well as return the time.
        Assert.Equal(0.5f, tree.Mixer.GetInputWeight(1), 1e-5f);
        // A step of 0.1 from 0.95 would give 1.05. The tree doesn't loop, so it stops at 1.
        Assert.Equal(1f, tree.SetPosition(tree.Position, 0.95f, 0.15f));

        // Back from the pool, on its kept graph rewound to weights of 0: the same position must weigh the clips again.
        session.Server.Despawn(figure);
        var again = session.Server.Spawn(figure.TemplateId);
        var respawned = Rig.Find<PositionedBlendTree>(again, "Tree");
        // No time passes here, so the call does nothing but weigh. A tree that still took this
        // position for the one already weighed would skip it and leave the inputs at 0.
        respawned.SetPosition(respawned.Position, 0, 0);
        Assert.Equal(0.5f, respawned.Mixer.GetInputWeight(0), 1e-5f);
    }

    /// <summary>
    /// The two sets move different legs, and each has a weight that slides over BlendTime when
    /// SetId changes. The position stays put, so nothing but the set weights changes.
    /// </summary>
    [Fact]
    public void A_multi_tree_fades_between_sets_over_its_blend_time()
    {
        using var session = Figure(
            out var figure,
            layers =>
            {
                var move = Rig.Layer(layers, "Base").AddState<ChosenBlendTree>("Move");
                BlendTreeSet Set(string bone) =>
                    new()
                    {
                        Speed = 1,
                        Nodes =
                        [
                            new BlendTreeNode { Clip = Rig.Hold("Still", bone, 0), Position = Vector2.Zero },
                            new BlendTreeNode { Clip = Rig.Swing("Walk", bone, 30), Position = new Vector2(0, 1) },
                        ],
                    };
                move.Sets = [Set("LeftLeg"), Set("RightLeg")];
                move.IsLooping = true;
                // Five ticks from one set to the other.
                move.BlendTime = 5f / 60;
                move.Position = new Vector2(0, 0.5f);
            }
        );
        var move = Rig.Find<ChosenBlendTree>(figure, "Move");
        var history = new List<(float, float)>();
        var probe = figure.GetComponent<TickProbe>()!;
        // The switch comes at tick 8, long after the start, so that the first set stands at its
        // full weight when the fade begins.
        probe.Before = p =>
        {
            if (p.Ticks == 0)
                move.Activate(0);
            if (p.Ticks == 8)
                move.SetId = 1;
        };
        probe.After = p =>
        {
            if (p.Ticks > 8)
                history.Add((move.Weights[0], move.Weights[1]));
        };
        session.Host.RunUntil(() => history.Count >= 6);
        // Five ticks of fade move 0.2 a tick, and each pair adds up to 1. The repeated last row
        // shows that the fade stops at the end.
        float[][] expected =
        [
            [0.8f, 0.2f],
            [0.6f, 0.4f],
            [0.4f, 0.6f],
            [0.2f, 0.8f],
            [0, 1],
            [0, 1],
        ];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i][0], history[i].Item1, 1e-4f);
            Assert.Equal(expected[i][1], history[i].Item2, 1e-4f);
        }
        // The graph has to follow the networked weights: the second set's input on the mixer is
        // fully on.
        Assert.Equal(1, move.Mixer.GetInputWeight(1), 1e-4f);
        Assert.True(move.AnimationTime > 0);
    }

    /// <summary>
    /// A session whose "Walker" template walks on a looping state of two sets (one bone each), three clips a set,
    /// with whatever else <paramref name="more"/> adds to its tree.
    /// </summary>
    static ModulesSession Walkers(out NetworkTemplateId id, string[] bones, Action<AnimationController>? more = null)
    {
        // A lambda can't capture an out parameter, so the id goes through this local and is copied
        // once the session is constructed.
        NetworkTemplateId made = default;
        var session = new ModulesSession(
            GameMode.Single,
            frameSeconds: 1.0 / 60,
            templates: s =>
                made = s.AddTemplate(
                    "Walker",
                    root =>
                    {
                        var tree = Rig.Figure<CountingController>(root);
                        var move = Rig.Layer(tree, "Base").AddState<ChosenBlendTree>("Move");
                        // The side clip lasts 0.7 s and swings the other way, so a change of
                        // direction alters both the pose and the pace of time. An error in either
                        // one adds up over the following ticks.
                        BlendTreeSet Set(string bone, float degrees) =>
                            new()
                            {
                                Speed = 1,
                                Nodes =
                                [
                                    new BlendTreeNode { Clip = Rig.Hold("Still", bone, 5), Position = Vector2.Zero },
                                    new BlendTreeNode { Clip = Rig.Swing("Ahead", bone, degrees), Position = new Vector2(0, 1) },
                                    new BlendTreeNode { Clip = Rig.Swing("Side", bone, -degrees, 0.7f), Position = new Vector2(1, 0) },
                                ],
                            };
                        // Needs at least two bone names, one for each set.
                        move.Sets = [Set(bones[0], 40), Set(bones[1], 25)];
                        move.IsLooping = true;
                        move.BlendTime = 4f / 60;
                        // Runs while the template is still being built, as layers can't be added
                        // once the tree has been created.
                        more?.Invoke(tree);
                        root.AddComponent<TickProbe>();
                    }
                )
        );
        id = made;
        return session;
    }

    /// <summary>
    /// Skipping evaluations must save work without changing the outcome: times and weights still
    /// advance on each tick, and a skipped tick leaves nothing behind that the next pose would
    /// miss.
    /// </summary>
    [Fact]
    public void A_body_posed_one_tick_in_three_is_posed_on_its_ticks_exactly_as_one_posed_every_tick()
    {
        using var session = Walkers(out var id, ["LeftLeg", "Spine"]);
        var every = session.Server.Spawn(id);
        var thinned = session.Server.Spawn(id);
        foreach (var figure in new[] { every, thinned })
        {
            var move = Rig.Find<ChosenBlendTree>(figure, "Move");
            var probe = figure.GetComponent<TickProbe>()!;
            // The same walk for both: it turns and changes speed every tick, and switches sets back and forth.
            probe.Before = p =>
            {
                if (p.Ticks == 0)
                    move.Activate(0);
                // The scale climbs from 0.4 to 1.0 over seven ticks and starts again, while sine
                // and cosine run at different rates. The position therefore changes on each tick,
                // including those the thinned body doesn't evaluate.
                move.Position = new Vector2(MathF.Sin(p.Ticks * 0.2f), MathF.Cos(p.Ticks * 0.13f)) * (0.4f + p.Ticks % 7 * 0.1f);
                // Changes set every ten ticks: ticks 10 to 19 give 1, ticks 20 to 29 give 0 again.
                // Ten ticks leave room for the fade of four to finish.
                move.SetId = p.Ticks / 10 % 2;
            };
            // Rendering would write interpolated poses to the bones, so it is turned off and the
            // bones hold what the last tick evaluation left.
            figure.GetComponent<CountingController>()!.SetEvaluationMode(EEvaluationTarget.RenderUpdate, EEvaluationMode.None);
        }
        var thin = thinned.GetComponent<CountingController>()!;
        thin.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, 3, 1);
        Quaternion[] Pose(NetworkObject o) => [.. Rig.Bones.Select(b => o.Entity.Find("Hips/" + b)!.Transform.LocalRotation)];
        // Counted rather than asserted in the callback, whose failures the tick would log and go past.
        var (compared, differed) = (0, new List<int>());
        thinned.GetComponent<TickProbe>()!.After = p =>
        {
            // On the ticks between, the thinned body still shows an older pose, so comparing them
            // would report false differences.
            if (thin.Evaluations.Count == 0 || thin.Evaluations[^1].Tick != session.Server.Tick)
                return;
            // Compared bit for bit with no tolerance, since the same inputs have to give the same
            // rotations.
            if (!Pose(every).SequenceEqual(Pose(thinned)))
                differed.Add(compared);
            compared++;
        };
        Assert.True(session.Host.RunUntil(() => compared >= 20, 5));
        Assert.Empty(differed);
        // Really thinned: it was posed on one tick in three only.
        Assert.All(thin.Evaluations, e => Assert.Equal(thin.Evaluations[0].Tick % 3, e.Tick % 3));
    }

    /// <summary>
    /// Graphs are kept with pooled bodies, and so could be the weights and positions cached in
    /// them. The retuned case also changes clips, speeds and places between lives, which a kept
    /// graph must pick up just as a new one does.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_spawned_again_on_its_kept_graph_is_posed_and_networked_exactly_as_one_whose_graph_is_built_anew(bool retuned)
    {
        using var session = Walkers(
            out var id,
            ["LeftLeg", "RightLeg"],
            tree =>
            {
                // The walk uses the two legs and this layer the spine's subtree, so an error in
                // either layer shows in bones of its own.
                var upper = Rig.Layer(tree, "Upper", BoneMask.Subtrees("Spine"));
                Rig.Clip(upper, "Wave", Rig.Swing("Wave", "Spine", 60));
                upper.AddState<PositionedBlendTree>("Lean").Nodes =
                [
                    new BlendTreeNode { Clip = Rig.Hold("Upright", "Spine/Head", 0), Position = Vector2.Zero },
                    new BlendTreeNode { Clip = Rig.Swing("Over", "Spine/Head", 45), Position = new Vector2(1, 0) },
                ];
            }
        );
        // The same play for every life, counted from its spawn: a walk on one set then another, a lean held at one
        // place of its tree, then a wave that fades the lean out.
        void Play(NetworkObject figure)
        {
            // The script counts from the spawn, so that the second life repeats it although the
            // server's tick has moved on.
            var born = session.Server.Tick;
            var move = Rig.Find<ChosenBlendTree>(figure, "Move");
            var wave = Rig.Find<ClipState>(figure, "Wave");
            var lean = Rig.Find<PositionedBlendTree>(figure, "Lean");
            lean.Position = new Vector2(0.5f, 0);
            move.Activate(0);
            figure.GetComponent<TickProbe>()!.Before = _ =>
            {
                var t = session.Server.Tick - born;
                move.Position = new Vector2(0, 0.3f + t % 9 * 0.1f);
                // The first life ends before tick 40, so the change of sets is reached in the
                // second life, while poses are being compared.
                move.SetId = t < 40 ? 0 : 1;
                if (t == 5)
                    lean.Activate(0.1f);
                else if (t == 15)
                    wave.Activate(0.1f);
            };
        }
        // Two bodies live the same life and are gone in the middle of the cross-fade, with every cache of the walk
        // and the lean still holding. One of them has its graph taken away meanwhile, so that it builds it anew.
        var kept = session.Server.Spawn(id);
        var rebuilt = session.Server.Spawn(id);
        Play(kept);
        Play(rebuilt);
        // The wave starts at tick 15 and takes about 6 ticks to fade in, so stopping after 18
        // frames leaves it roughly half done.
        session.Host.RunFrames(18);
        var graph = kept.GetComponent<CountingController>()!.Graph;
        var entities = (kept.Entity, rebuilt.Entity);
        session.Server.Despawn(kept);
        session.Server.Despawn(rebuilt);
        rebuilt.GetComponent<CountingController>()!.Graph.Destroy();
        // Retuned between lives: a walk clip's speed, a lean clip that is another and stands elsewhere, another wave.
        if (retuned)
            foreach (var figure in new[] { kept, rebuilt })
            {
                // Both bodies get the same changes, so they have to stay equal. The lean clip
                // moves to 0.5, exactly where the lean position is held: its weight goes from a
                // half to full though the position is unchanged, which a stale cache would miss.
                Rig.Find<ChosenBlendTree>(figure, "Move").Sets[0].Nodes[1].Speed = 2;
                var over = Rig.Find<PositionedBlendTree>(figure, "Lean").Nodes[1];
                over.Clip = Rig.Swing("Further", "Spine/Head", 80);
                over.Position = new Vector2(0.5f, 0);
                Rig.Find<ClipState>(figure, "Wave").Node.Clip = Rig.Swing("Bow", "Spine", -40);
            }

        // The pool may hand the two bodies back in either order, so they are matched by entity to
        // keep the names with the right graph.
        var (a, b) = (session.Server.Spawn(id), session.Server.Spawn(id));
        (kept, rebuilt) = a.Entity == entities.Item1 ? (a, b) : (b, a);
        Assert.Equal(entities, (kept.Entity, rebuilt.Entity));
        // Makes sure that the two cases really differ: one body kept its graph, and the other,
        // whose graph was destroyed, has a valid one again.
        Assert.Same(graph, kept.GetComponent<CountingController>()!.Graph);
        Assert.True(rebuilt.GetComponent<CountingController>()!.Graph.IsValid());
        Play(kept);
        Play(rebuilt);
        Quaternion[] Pose(NetworkObject o) => [.. Rig.Bones.Select(b => o.Entity.Find("Hips/" + b)!.Transform.LocalRotation)];
        // Counted rather than asserted in the callback, whose failures the tick would log and go past.
        var (compared, differed) = (0, new List<int>());
        rebuilt.GetComponent<TickProbe>()!.After = _ =>
        {
            var words = rebuilt.GetComponent<CountingController>()!.StateWords;
            // Words are compared along with poses, since a difference in time or weight may not
            // show in the bones until later.
            if (!words.SequenceEqual(kept.GetComponent<CountingController>()!.StateWords) || !Pose(rebuilt).SequenceEqual(Pose(kept)))
                differed.Add(compared);
            compared++;
        };
        // 60 comparisons carry the run past tick 40 and the fade between sets that starts there.
        Assert.True(session.Host.RunUntil(() => compared >= 60, 5));
        Assert.Empty(differed);
        // Whoever listened to the graph in the life before no longer does.
        var controller = kept.GetComponent<CountingController>()!;
        // The count taken at spawn removes the evaluations of the earlier life. A listener left
        // over from it would hear each new evaluation a second time and make Heard too large.
        Assert.Equal(controller.Evaluations.Count - controller.EvaluationsAtSpawn, controller.Heard);
    }
}
