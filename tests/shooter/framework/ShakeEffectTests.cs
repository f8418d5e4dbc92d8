/*
 * Checks how ShakeEffect starts, replaces, stacks and stops shakes, and that the object returns to
 * its rest pose afterwards. Most tests play setups on an entity stepped by a headless game; the
 * test of single moves feeds time steps straight to ShakeData, with no game frames in between.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class ShakeEffectTests : IDisposable
{
    readonly HeadlessGame game = new();

    /// <summary>
    /// The rest position is set before the component is added and is not zero, so a shake that
    /// ended at the origin instead of the object's own place would be noticed.
    /// </summary>
    ShakeEffect Effect()
    {
        var entity = new Entity("Camera");
        entity.Transform.LocalPosition = new Vector3(1, 2, 3);
        var effect = entity.AddComponent<ShakeEffect>();
        game.RunFrames(1);
        return effect;
    }

    [Fact]
    public void Bad_setups_and_unforced_plays_over_a_running_shake_start_nothing()
    {
        var effect = Effect();
        effect.Play(new ShakeSetup { Target = EShakeTarget.None });
        effect.Play(new ShakeSetup { Duration = 0 });
        effect.Play(new ShakeSetup { Magnitude = 0 });
        effect.Play((ShakeSetup?)null);
        Assert.False(effect.IsPlaying);
        effect.Play(new ShakeSetup());
        // A default setup lasts 0.5 seconds, so after 0.6 nothing may be playing; the unforced
        // second play must not have queued or prolonged anything.
        effect.Play(new ShakeSetup(), EShakeForce.None);
        game.Run(0.6);
        Assert.False(effect.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 3), effect.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(24, 0.4f)]
    [InlineData(3, 0.45f)]
    public void Replacing_the_same_shake_extends_it_without_a_second_fade_in(int framesRun, float left)
    {
        // The time left is the duration less the part of the fade-in already done. After 24
        // frames, 0.4 seconds, the fade-in is over and 0.5 - 0.1 = 0.4 remains; after 3 frames
        // only 0.05 of it has passed, which leaves 0.45.
        var setup = new ShakeSetup { Duration = 0.5f, FadeIn = 0.1f };
        var effect = Effect();
        effect.Play(setup);
        game.RunFrames(framesRun);
        effect.Play(setup, EShakeForce.ReplaceSame);
        Assert.Equal(left, Assert.Single(effect.ActiveShakes).Cooldown, 3);
    }

    [Fact]
    public void Added_shakes_run_side_by_side_an_immediate_stop_ends_the_older_and_a_fading_stop_shortens_all()
    {
        var setup = new ShakeSetup { Duration = 1, FadeOut = 0.2f };
        var effect = Effect();
        effect.Play(setup);
        effect.Play(setup, EShakeForce.Add);
        // Both shakes share one setup, yet only one of them may end, or nothing would be playing
        // on the next line.
        effect.Stop(setup, immediate: true);
        Assert.True(effect.IsPlaying);
        game.Run(0.9);
        effect.Play(setup, EShakeForce.Add);
        effect.Stop(setup);
        // A fading stop cuts the time left to the fade-out at most: the first shake has 1 - 0.9 =
        // 0.1 left and keeps it, the new one drops from 1 to 0.2.
        Assert.Equal([0.1f, 0.2f], effect.ActiveShakes.Select(s => MathF.Round(s.Cooldown, 3)));
        game.Run(0.15);
        Assert.True(effect.IsPlaying);
        game.Run(0.1);
        Assert.False(effect.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 3), effect.Transform.LocalPosition);
    }

    [Fact]
    public void Moves_last_half_a_period_then_whole_periods_stay_on_their_axes_and_end_at_rest()
    {
        var setup = new ShakeSetup { Axis = new Vector3(1, 1, 0), Magnitude = 2 };
        var data = new ShakeEffect.ShakeData();
        data.Reset(setup);
        var offsets = new List<Vector3>();
        while (!data.IsFinished && offsets.Count < 100)
            offsets.Add(data.GetOffset(0.01f));
        // The default 0.5 seconds in steps of 0.01 make 50 calls; 51 allows for float rounding.
        Assert.InRange(offsets.Count, 50, 51);
        Assert.All(offsets, o => Assert.Equal(0, o.Z));
        // The axis has length 1.41, so without scaling it down an offset could reach 2.83 instead
        // of the magnitude 2.
        Assert.All(offsets, o => Assert.True(o.Length() <= 2.0001f));
        Assert.Equal(Vector3.Zero, offsets[^1]);

        var still = new ShakeEffect.ShakeData();
        // A zero axis has no direction, and normalising it would give NaN; the offsets have to
        // stay zero.
        still.Reset(new ShakeSetup { Axis = Vector3.Zero });
        for (var i = 0; i < 50; i++)
            Assert.Equal(Vector3.Zero, still.GetOffset(0.01f));
    }

    [Fact]
    public void A_rotation_shake_turns_the_object_and_gives_its_rest_pose_back()
    {
        var effect = Effect();
        var rest = effect.Transform.LocalRotation;
        effect.Play(new ShakeSetup { Target = EShakeTarget.Rotation, Magnitude = 2 });
        game.Run(0.2);
        Assert.NotEqual(rest, effect.Transform.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3), effect.Transform.LocalPosition);
        game.Run(0.5);
        Assert.Equal(rest, effect.Transform.LocalRotation);
    }

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
