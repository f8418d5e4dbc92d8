/*
 * Builds clips with ClipBuilder and samples them directly by bone path and time, so no host or
 * entity is needed. The cases cover functions baked into frames, easing between poses, the builds
 * that must throw, and which paths a BoneMask includes.
 */
using System.Numerics;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Animation;

public sealed class ClipBuilderTests
{
    /// <summary>
    /// Wrapping to the signed range lets a backward swing compare with a negative sine value, such
    /// as 330° read as -30°. The path must have a rotation channel, since the null-forgiving access
    /// throws without one.
    /// </summary>
    static float Pitch(AnimationClip clip, string path, float time) =>
        Rotations.Wrap180(Rotations.ToEuler(clip.SampleBone(path, time).Rotation!.Value).X);

    [Fact]
    public void A_baked_walk_cycle_follows_its_function_between_frames_and_ends_exactly_on_its_length()
    {
        var walk = new ClipBuilder("Walk")
            .Length(0.8f)
            .Looping()
            .FrameRate(30)
            .SampleEuler("Hips/LeftLeg", t => new Vector3(30 * MathF.Sin(MathF.Tau * t / 0.8f), 0, 0))
            .SamplePosition("Hips", t => new Vector3(0, 1 + 0.05f * MathF.Cos(2 * MathF.Tau * t / 0.8f), 0))
            .Build();
        Assert.Equal(0.8f, walk.Length);
        // The 0.037 s step does not line up with the 1/30 s frames, so the samples fall mostly
        // between baked keys, and the tolerances absorb the interpolation error.
        for (var t = 0f; t <= 0.8f; t += 0.037f)
        {
            Assert.Equal(30 * MathF.Sin(MathF.Tau * t / 0.8f), Pitch(walk, "Hips/LeftLeg", t), 0.6f);
            Assert.Equal(1 + 0.05f * MathF.Cos(2 * MathF.Tau * t / 0.8f), walk.SampleBone("Hips", t).Position!.Value.Y, 3e-3f);
        }
        Assert.Null(walk.SampleBone("Hips", 0).Rotation);
    }

    [Fact]
    public void Pose_keys_ease_the_span_that_arrives_at_them()
    {
        var clip = new ClipBuilder("Wave")
            .Pose(0, p => p.Euler("Arm", 0, 0, 0).Position("Hand", Vector3.Zero))
            .Pose(1, p => p.Euler("Arm", 0, 0, 90).Position("Hand", Vector3.UnitX), Ease.InQuad)
            .Build();
        Assert.Equal(1f, clip.Length);
        // The ease is given with the later pose and shapes the span before it: halfway, InQuad
        // yields 0.5 × 0.5 = 0.25.
        Assert.Equal(0.25f, clip.SampleBone("Hand", 0.5f).Position!.Value.X, 1e-5f);
        Assert.Equal(90 * 0.25f, Rotations.ToEuler(clip.SampleBone("Arm", 0.5f).Rotation!.Value).Z, 0.01f);
    }

    [Fact]
    public void A_channel_authored_two_ways_is_refused_and_baking_needs_a_length()
    {
        Assert.Throws<InvalidOperationException>(() =>
            new ClipBuilder("x").Length(1).Euler("Arm", 0, 0, 0, 0).SampleEuler("Arm", _ => Vector3.Zero).Build()
        );
        // Without a Length or any key there is no time range to bake over.
        Assert.Throws<InvalidOperationException>(() => new ClipBuilder("x").SampleEuler("Arm", _ => Vector3.Zero).Build());
    }

    [Fact]
    public void Bone_masks_cover_a_subtree_and_nothing_that_only_shares_its_name_prefix()
    {
        var mask = BoneMask.Subtrees("Hips/Spine").Add("Hips");
        Assert.True(mask.Includes("Hips/Spine"));
        Assert.True(mask.Includes("Hips/Spine/Chest/Head"));
        Assert.True(mask.Includes("Hips"));
        Assert.False(mask.Includes("Hips/Spine2"));
        Assert.False(mask.Includes("Hips/LeftLeg"));
    }
}
