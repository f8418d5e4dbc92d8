/*
 * Checks the translation channel of SimpleAnimation in its once, continue and ping-pong
 * behaviours, along with stopping, forced restarts and reversed play, and the clamping in
 * SliderRemapValue. Animated builds an entity at rest at (0, 2, 0) with a single channel, and the
 * tests then run game time and compare the local position with that rest position.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class SimpleAnimationTests : IDisposable
{
    readonly HeadlessGame game = new();

    /// <summary>
    /// The fields are set before the first frame runs, so an automatic animation starts with its
    /// channel already filled in.
    /// </summary>
    SimpleAnimation Animated(SimpleAnimation.Animation translation, bool automatic = true)
    {
        var entity = new Entity("Button");
        entity.Transform.LocalPosition = new Vector3(0, 2, 0);
        var animation = entity.AddComponent<SimpleAnimation>();
        animation.PlayAutomatically = automatic;
        animation.Translation = translation;
        game.RunFrames(1);
        return animation;
    }

    [Fact]
    public void A_continue_channel_moves_on_one_offset_per_pass_pausing_between_passes()
    {
        var a = Animated(
            new()
            {
                Value = Vector3.UnitY,
                Duration = 1,
                Delay = 0.5f,
                Behavior = SimpleAnimation.EPlayBehavior.Continue,
            }
        );
        // The delay comes before each pass: Y stays 2 until 0.5, reaches 3 at 1.5, waits there
        // until 2.0 and reaches 4 at 3.0. The checks fall at 0.5, 1.5, 1.9 and 3.0 seconds.
        game.Run(0.5);
        Assert.Equal(2, a.Transform.LocalPosition.Y, 1);
        game.Run(1);
        Assert.Equal(3, a.Transform.LocalPosition.Y, 1);
        game.Run(0.4);
        Assert.Equal(3, a.Transform.LocalPosition.Y, 1);
        game.Run(1.1);
        Assert.Equal(4, a.Transform.LocalPosition.Y, 1);
    }

    [Fact]
    public void A_ping_pong_channel_goes_back_and_forth_and_a_stop_puts_the_object_back()
    {
        var a = Animated(
            new()
            {
                Value = Vector3.UnitX,
                Duration = 1,
                Behavior = SimpleAnimation.EPlayBehavior.PingPong,
            }
        );
        // The extra 0.01 carries the time just past the turning point at 1 second; the stop then
        // comes halfway through the third pass.
        game.Run(1.01);
        Assert.Equal(1, a.Transform.LocalPosition.X, 1);
        game.Run(1);
        Assert.Equal(0, a.Transform.LocalPosition.X, 1);
        game.Run(0.5);
        a.Stop();
        Assert.Equal(new Vector3(0, 2, 0), a.Transform.LocalPosition);
    }

    [Fact]
    public void A_once_channel_ends_and_plays_again_only_when_forced_and_empty_channels_never_start()
    {
        var a = Animated(new() { Value = Vector3.UnitX, Duration = 0.5f }, automatic: false);
        a.Play();
        game.Run(1);
        // A finished once channel still counts as playing and holds its end position, which is why
        // the plain Play below changes nothing.
        Assert.True(a.IsPlaying);
        Assert.Equal(1, a.Transform.LocalPosition.X, 3);
        a.Play();
        Assert.Equal(1, a.Transform.LocalPosition.X, 3);
        a.Play(0, forceRestart: true);
        Assert.Equal(0, a.Transform.LocalPosition.X, 3);
        a.PlayReversed();
        game.RunFrames(1);
        // Reversed play starts from the far end, so one frame into half a second X is still close
        // to 1.
        Assert.True(a.Transform.LocalPosition.X > 0.9f);
        game.Run(1);
        Assert.Equal(0, a.Transform.LocalPosition.X, 3);

        // An absolute zero would mean a move from Y 2 to the origin, but a zero value counts as an
        // empty channel all the same.
        var still = Animated(
            new()
            {
                Value = Vector3.Zero,
                Duration = 1,
                ValueIsAbsolute = true,
            }
        );
        var off = Animated(new() { Value = Vector3.One, Duration = 0 });
        game.Run(0.5);
        Assert.False(still.IsPlaying || off.IsPlaying);
    }

    /// <summary>
    /// The result is (value - min) / (max - min) held between 0 and 1: 5 of 10 gives 0.5, and 15
    /// gives 1.5, cut to 1. Equal bounds leave no range to divide by and give 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 10, 0.5f)]
    [InlineData(15, 0, 10, 1)]
    [InlineData(-3, 0, 10, 0)]
    [InlineData(7, 3, 3, 0)]
    public void A_slider_value_is_remapped_into_the_display_range(float value, float min, float max, float expected) =>
        Assert.Equal(expected, new SliderRemapValue().Remap(value, min, max));

    public void Dispose()
    {
        game.Dispose();
        StaticState.ResetAll();
    }
}
