/*
 * Checks how an AnimationGraph turns clips, mixers and layers into the pose of a small rig. A
 * typical test builds a graph, ends it in an output on the rig's animator, sets times or weights,
 * calls Evaluate and reads the bones' pitch in degrees. Evaluate(0) applies the current times and
 * weights without moving the clips on, while a positive step also advances them. A change to a
 * time, weight or mask reaches the bones at the next Evaluate, so the tests call it again before
 * they check.
 */
using System.Numerics;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Animation;

public sealed class AnimationGraphTests : IDisposable
{
    readonly EngineHost host = new();
    /// <summary>
    /// Made anew for each test, since xUnit creates an instance of the class for every test it
    /// runs. Initialisers run in the order written, so the host exists before the rig is built.
    /// </summary>
    readonly Rig rig = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Bones_keyed_at_different_times_in_one_clip_each_follow_their_own_keys()
    {
        // Two keys each, at different times, beside a baked bone: the sampler must not take one bone's span for another's.
        var clip = new ClipBuilder("Mixed")
            .Length(1)
            .Euler("Hips/Torso", 0, 0, 0, 0)
            .Euler("Hips/Torso", 1, 90, 0, 0)
            .Euler("Hips/Legs", 0, 0, 0, 0)
            .Euler("Hips/Legs", 0.5f, 90, 0, 0)
            .SampleEuler("Hips/Torso/Head", t => new Vector3(100 * t, 0, 0))
            .Build();
        var graph = new AnimationGraph();
        var player = graph.CreateClip(clip);
        graph.CreateOutput("out", rig.Animator, player);
        // At 0.25 the torso is a quarter of the way to 90 (22.5), while the legs, whose last key
        // is at 0.5, are half way (45). At 0.75 the legs are past that key and hold 90 while the
        // torso goes on to 67.5. The baked head follows 100 times the time, with a wider
        // tolerance.
        foreach (var (time, torso, legs, head) in new[] { (0.25f, 22.5f, 45f, 25f), (0.75f, 67.5f, 90f, 75f) })
        {
            player.Time = time;
            graph.Evaluate(0);
            Assert.Equal(torso, Rig.Pitch(rig.Torso), 0.01f);
            Assert.Equal(legs, Rig.Pitch(rig.Legs), 0.01f);
            Assert.Equal(head, Rig.Pitch(rig.Head), 0.1f);
        }
    }

    [Fact]
    public void An_output_limited_to_some_bones_poses_those_alone_and_poses_all_again_once_the_limit_is_lifted()
    {
        var graph = new AnimationGraph();
        var layers = graph.CreateLayerMixer();
        var output = graph.CreateOutput("out", rig.Animator, layers);
        layers.AddInput(graph.CreateClip(Rig.Hold("Bend", 40, "Hips/Torso", "Hips/Legs")), 1);
        // Of takes just the bones named: the legs hang under the hips, which are in the mask, and
        // still stay at 0.
        output.Bones = BoneMask.Of("", "Hips", "Hips/Torso");
        graph.Evaluate(0);
        Assert.Equal(40, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(0, Rig.Pitch(rig.Legs), 0.01f);

        // Growing the mask in place counts as a change too.
        output.Bones.Add("Hips/Legs");
        graph.Evaluate(0);
        Assert.Equal(40, Rig.Pitch(rig.Legs), 0.01f);
        // Clears the 40 left by the last evaluation, so that the 40 read below must have been
        // written by the graph after the limit was lifted.
        rig.Legs.Transform.LocalRotation = Quaternion.Identity;
        output.Bones = null;
        graph.Evaluate(0);
        Assert.Equal(40, Rig.Pitch(rig.Legs), 0.01f);
    }

    [Fact]
    public void A_layer_mask_changed_after_an_evaluation_applies_at_the_next()
    {
        var graph = new AnimationGraph();
        var layers = graph.CreateLayerMixer();
        graph.CreateOutput("out", rig.Animator, layers);
        layers.AddInput(graph.CreateClip(Rig.Hold("Stand", 0, "Hips/Torso", "Hips/Legs")), 1);
        var upper = layers.AddInput(graph.CreateClip(Rig.Hold("Bend", 40, "Hips/Torso", "Hips/Legs")), 1);
        var mask = BoneMask.Of("Hips/Torso");
        layers.SetLayerMask(upper, mask);
        graph.Evaluate(0);
        Assert.Equal(40, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(0, Rig.Pitch(rig.Legs), 0.01f);
        mask.Add("Hips/Legs");
        graph.Evaluate(0);
        Assert.Equal(40, Rig.Pitch(rig.Legs), 0.01f);
        // A new mask replaces the old one instead of adding to it, so the torso drops back to the
        // 0 of the layer below.
        layers.SetLayerMask(upper, BoneMask.Of("Hips/Legs"));
        graph.Evaluate(0);
        Assert.Equal(0, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(40, Rig.Pitch(rig.Legs), 0.01f);
    }

    [Fact]
    public void A_cross_fade_reaches_full_weight_in_four_ticks_and_a_torso_masked_layer_leaves_the_legs()
    {
        var graph = new AnimationGraph("Character");
        var layers = graph.CreateLayerMixer();
        graph.CreateOutput("Character", rig.Animator, layers);
        var locomotion = graph.CreateMixer();
        Assert.Equal(0, layers.AddInput(locomotion, 1));
        var a = graph.CreateClip(Rig.Hold("A", 0, "Hips/Torso", "Hips/Legs"));
        var b = graph.CreateClip(Rig.Hold("B", 90, "Hips/Torso", "Hips/Legs"));
        Assert.Equal(0, locomotion.AddInput(a, 1));
        Assert.Equal(1, locomotion.AddInput(b));
        Assert.Equal(0f, locomotion.GetInputWeight(1));

        // B fades in at 1 / 0.25 s per second, ticks of 0.0625 s; the owner pushes the weights and evaluates at 0.
        const float tick = 0.0625f,
            fadingSpeed = 1 / 0.25f;
        // Each tick adds 4 * 0.0625 = 0.25, a fraction that floats hold exactly, so the weights
        // can be compared without a tolerance. At the second tick both clips weigh 0.5 and the
        // pose lies half way between 0 and 90.
        var weightB = 0f;
        var seen = new List<float>();
        for (var i = 1; i <= 4; i++)
        {
            weightB = Math.Min(1, weightB + fadingSpeed * tick);
            locomotion.SetInputWeight(0, 1 - weightB);
            locomotion.SetInputWeight(1, weightB);
            graph.Evaluate(0);
            seen.Add(locomotion.GetInputWeight(1));
            if (i == 2)
            {
                Assert.Equal(45, Rig.Pitch(rig.Torso), 0.01f);
                Assert.Equal(45, Rig.Pitch(rig.Legs), 0.01f);
            }
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.Equal(1f, layers.GetInputWeight(0));
        Assert.Equal(90, Rig.Pitch(rig.Torso), 0.01f);

        // An upper-body layer over the whole rig moves the torso and its children only.
        var upper = graph.CreateClip(Rig.Hold("Aim", -30, "Hips/Torso", "Hips/Legs", "Hips/Torso/Head"));
        var port = layers.AddInput(upper, 1);
        // Unlike Of, Subtrees also takes in what hangs under the named bone, so the head follows
        // this layer to -30. The legs are keyed in the same clip but stay at the 90 of the
        // locomotion below.
        layers.SetLayerMask(port, BoneMask.Subtrees("Hips/Torso"));
        graph.Evaluate(0);
        Assert.Equal(-30, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(-30, Rig.Pitch(rig.Head), 0.01f);
        Assert.Equal(90, Rig.Pitch(rig.Legs), 0.01f);
    }

    [Fact]
    public void An_additive_layer_adds_its_change_from_the_first_frame_onto_the_layers_below()
    {
        var graph = new AnimationGraph();
        var layers = graph.CreateLayerMixer();
        graph.CreateOutput("out", rig.Animator, layers);
        layers.AddInput(graph.CreateClip(Rig.Hold("Base", 20, "Hips/Torso", "Hips/Legs")), 1);
        // The look clip starts at 10° and leans to 40°: it adds 30° at its end and nothing at its start.
        var look = graph.CreateClip(
            new ClipBuilder("Look")
                .Euler("Hips/Torso", 0, 10, 0, 0)
                .Euler("Hips/Torso", 1, 40, 0, 0)
                .Position("Hips", 0, Vector3.Zero)
                .Position("Hips", 1, new Vector3(0, 0.2f, 0))
                .Build()
        );
        var port = layers.AddInput(look, 1);
        layers.SetLayerAdditive(port, true);
        // Must come before Rebind, which takes the pose it finds as the rest pose. The base layer
        // has no key for the hips' position, so the look's 0.2 is added to this height: 1 + 0.2 =
        // 1.2 at the end of the clip.
        rig.Hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        rig.Animator.Rebind(); // the hips rest at 1 m

        look.Time = 0;
        graph.Evaluate();
        Assert.Equal(20, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(1f, rig.Hips.Transform.LocalPosition.Y, 1e-5f);

        look.Time = 1;
        graph.Evaluate();
        // 20 from the base plus the look's change since its first frame, 40 - 10 = 30. Were the
        // layer not additive, its own 40 would replace the base.
        Assert.Equal(50, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(1.2f, rig.Hips.Transform.LocalPosition.Y, 1e-5f);
        Assert.Equal(20, Rig.Pitch(rig.Legs), 0.01f);

        // Half the weight halves the change and leaves the base whole: 20 + 15 = 35, and 1 + 0.1 =
        // 1.1.
        layers.SetInputWeight(port, 0.5f);
        graph.Evaluate();
        Assert.Equal(35, Rig.Pitch(rig.Torso), 0.05f);
        Assert.Equal(1.1f, rig.Hips.Transform.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void Mixer_weights_are_kept_as_set_and_the_missing_share_goes_to_the_rest_pose()
    {
        var graph = new AnimationGraph();
        var outer = graph.CreateMixer();
        var inner = graph.CreateMixer(2);
        graph.CreateOutput("out", rig.Animator, outer);
        inner.Connect(1, graph.CreateClip(Rig.Hold("Up", 90, "Hips/Torso")));
        Assert.Equal(0, outer.AddInput(inner, 1));
        Assert.Equal(0f, inner.GetInputWeight(0));

        // The only connected input weighs 0.5 and is not scaled up to 1: half of 90 plus half of
        // the rest pose's 0 gives 45.
        inner.SetInputWeight(1, 0.5f);
        graph.Evaluate();
        Assert.Equal(0.5f, inner.GetInputWeight(1));
        Assert.Equal(45, Rig.Pitch(rig.Torso), 0.01f);

        // Nested: half of a half.
        outer.SetInputWeight(0, 0.5f);
        graph.Evaluate();
        Assert.Equal(22.5f, Rig.Pitch(rig.Torso), 0.01f);

        // No weight at all: the bone the graph animates goes back to rest.
        outer.SetInputWeight(0, 0);
        graph.Evaluate();
        Assert.Equal(0, Rig.Pitch(rig.Torso), 0.01f);
    }

    /// <summary>
    /// Outside its range a clip that does not loop holds its nearest end: 5 gives the last pitch
    /// and -1 the first. A looping one wraps, so 1.25 becomes 0.25 and 30 * 0.25 = 7.5, but a whole
    /// number of lengths, such as 1 or 2, gives the last frame and not the first.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 30f)]
    [InlineData(true, 1f, 30f)]
    [InlineData(true, 2f, 30f)]
    [InlineData(true, 1.25f, 7.5f)]
    [InlineData(false, 5f, 30f)]
    [InlineData(false, -1f, 0f)]
    public void Time_at_the_length_samples_the_last_frame(bool looping, float time, float pitch)
    {
        var clip = new ClipBuilder("Nod").Looping(looping).Euler("Hips/Torso", 0, 0, 0, 0).Euler("Hips/Torso", 1, 30, 0, 0).Build();
        Assert.Equal(pitch, Rotations.Wrap180(Rotations.ToEuler(clip.SampleBone("Hips/Torso", time).Rotation!.Value).X), 0.01f);

        var graph = new AnimationGraph();
        var playable = graph.CreateClip(clip);
        graph.CreateOutput("out", rig.Animator, playable);
        playable.Time = time;
        graph.Evaluate(0);
        Assert.Equal(pitch, Rig.Pitch(rig.Torso), 0.01f);
    }

    [Fact]
    public void Bones_bent_after_an_evaluation_are_overwritten_by_the_next_and_unanimated_ones_are_left_alone()
    {
        var graph = new AnimationGraph();
        var clip = graph.CreateClip(Rig.Hold("Pose", 10, "Hips/Torso"));
        graph.CreateOutput("out", rig.Animator, clip);
        var seen = new List<float>();
        // The event comes after the pose is written, so the handler reads the clip's 10, and its
        // own bend to 80 is what remains. The next evaluation writes 10 again before the handler
        // runs, which is why seen holds 10 twice.
        graph.Evaluated += g =>
        {
            seen.Add(Rig.Pitch(rig.Torso));
            rig.Torso.Transform.LocalRotation = Rotations.Euler(80, 0, 0); // gameplay bends the bone after the pose
        };
        rig.Root.Transform.LocalScale = new Vector3(-1, 1, 1); // a mirrored rig, set by gameplay

        graph.Evaluate();
        Assert.Equal(80, Rig.Pitch(rig.Torso), 0.01f);
        graph.Evaluate();
        Assert.Equal([10f, 10f], seen.Select(p => MathF.Round(p, 3)));
        Assert.Equal(80, Rig.Pitch(rig.Torso), 0.01f);
        Assert.Equal(new Vector3(-1, 1, 1), rig.Root.Transform.LocalScale);
    }

    [Fact]
    public void Negative_speed_plays_backwards_and_stops_at_the_start()
    {
        var graph = new AnimationGraph();
        var clip = graph.CreateClip(new ClipBuilder("Raise").Euler("Hips/Torso", 0, 0, 0, 0).Euler("Hips/Torso", 1, 90, 0, 0).Build());
        graph.CreateOutput("out", rig.Animator, clip);
        // Playing backwards starts from the end here. A step of 0.25 leaves 0.75, and three
        // quarters of 90 is 67.5. The next step of 1 would pass the start, so the time stops at 0
        // and the clip is done.
        clip.Time = 1;
        clip.Speed = -1;
        graph.Evaluate(0.25f);
        Assert.Equal(0.75f, clip.Time, 1e-6f);
        Assert.Equal(67.5f, Rig.Pitch(rig.Torso), 0.01f);
        Assert.False(clip.IsDone);
        graph.Evaluate(1);
        Assert.Equal(0f, clip.Time);
        Assert.True(clip.IsDone);
        Assert.Equal(0, Rig.Pitch(rig.Torso), 0.01f);
    }

    [Fact]
    public void Destroying_the_graph_invalidates_every_handle_and_a_graph_without_animator_still_runs()
    {
        var graph = new AnimationGraph();
        var layers = graph.CreateLayerMixer();
        var mixer = graph.CreateMixer();
        var clip = graph.CreateClip(Rig.Hold("Pose", 10, "Hips/Torso"));
        mixer.AddInput(clip, 1);
        layers.AddInput(mixer, 1);
        // With no animator to pose, the graph still advances its clips and raises Evaluated, and
        // the rig is not touched.
        var output = graph.CreateOutput("out", (Animator?)null, layers);
        var evaluated = 0;
        graph.Evaluated += _ => evaluated++;
        graph.Evaluate(0.5f);
        Assert.Equal(1, evaluated);
        Assert.Equal(0.5f, clip.Time);
        Assert.Equal(0, Rig.Pitch(rig.Torso), 0.01f);

        // Destroying one playable leaves its port empty and its inputs unparented.
        mixer.Destroy();
        Assert.False(mixer.IsValid());
        Assert.Null(layers.GetInput(0));
        Assert.Null(clip.Parent);
        Assert.True(clip.IsValid());

        graph.Destroy();
        Assert.False(graph.IsValid());
        Assert.False(layers.IsValid());
        Assert.False(clip.IsValid());
        Assert.False(output.IsValid());
        Assert.False(((ClipPlayable?)null).IsValid());
        // A destroyed handle can still be asked whether it is valid, but setting the clip's time
        // or evaluating the graph throws. Destroying the graph a second time does not.
        Assert.Throws<InvalidOperationException>(() => clip.Time = 1);
        Assert.Throws<InvalidOperationException>(() => graph.Evaluate());
        graph.Destroy();
    }

    [Fact]
    public void Connections_that_would_share_or_loop_a_playable_are_refused()
    {
        var graph = new AnimationGraph();
        var a = graph.CreateMixer();
        var b = graph.CreateMixer();
        // Makes a the parent of b. Adding a to b would then close a loop, and another mixer may
        // not take b while a holds it. The last case offers a, which has no parent, to a mixer of
        // another graph, so there it is the foreign graph that is refused.
        a.AddInput(b);
        Assert.Throws<InvalidOperationException>(() => b.AddInput(a));
        Assert.Throws<InvalidOperationException>(() => graph.CreateMixer().AddInput(b));
        Assert.Throws<InvalidOperationException>(() => new AnimationGraph().CreateMixer().AddInput(a));
    }

    [Fact]
    public void A_mixer_blends_a_keyed_position_and_scale_with_the_rest_pose_of_an_input_that_only_turns_the_bone()
    {
        // The turning input is a mixer of its own, whose clips key no position or scale: it still stands for the
        // rest values in the blend above it.
        var graph = new AnimationGraph();
        var layers = graph.CreateLayerMixer();
        graph.CreateOutput("out", rig.Animator, layers);
        var blend = graph.CreateMixer();
        layers.AddInput(blend, 1);
        var moved = new ClipBuilder("Moved")
            .Length(1)
            .Position("Hips/Torso/Head", 0, new Vector3(0, 1, 0))
            .Scale("Hips/Torso/Head", 0, new Vector3(2, 2, 2))
            .Build();
        blend.AddInput(graph.CreateClip(moved), 0.5f);
        var turning = graph.CreateMixer();
        turning.AddInput(graph.CreateClip(Rig.Hold("Turned", 40, "Hips/Torso/Head")), 1);
        blend.AddInput(turning, 0.5f);
        graph.Evaluate(0);
        // Half of the keyed 1 and half of the rest height 0.5 give 0.75; the scale is half of 2
        // and half of 1. The moved clip keys no rotation, so it stands for the rest pose there,
        // and half of 40 is 20.
        Assert.Equal(new Vector3(0, 0.75f, 0), rig.Head.Transform.LocalPosition);
        Assert.Equal(new Vector3(1.5f), rig.Head.Transform.LocalScale);
        Assert.Equal(20, Rig.Pitch(rig.Head), 0.01f);
    }

    [Fact]
    public void A_warm_six_layer_evaluation_allocates_nothing()
    {
        var graph = new AnimationGraph();
        var layers = graph.CreateLayerMixer();
        graph.CreateOutput("out", rig.Animator, layers);
        for (var i = 0; i < 6; i++)
        {
            var m = graph.CreateMixer();
            m.AddInput(graph.CreateClip(Rig.Hold($"A{i}", 10 * i, "Hips/Torso", "Hips/Legs")), 0.3f);
            m.AddInput(graph.CreateClip(Rig.Hold($"B{i}", 5 * i, "Hips/Torso", "Hips/Torso/Head")), 0.7f);
            var port = layers.AddInput(m, 0.8f);
            // Layers 2 and 5 are additive and 1, 3 and 5 are masked, so the run covers plain,
            // masked and additive layers and one that is both.
            layers.SetLayerAdditive(port, i % 3 == 2);
            if (i % 2 == 1)
                layers.SetLayerMask(port, BoneMask.Subtrees("Hips/Torso"));
        }
        // This first evaluation is kept out of the count, as it may set up buffers that later ones
        // reuse. The counter covers the current thread alone.
        graph.Evaluate(0.01f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            graph.Evaluate(0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
