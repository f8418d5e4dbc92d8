/*
 * Follows a Halvex match to its end, by crash or by time, and checks what the player hears, feels
 * and sees on the way to the result. It also covers a button pressed before the ring exists.
 * HalvexPlay supplies the scene and the steering.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;

namespace Tellimo.Halvex.Tests;

/// <summary>How a match ends, and how a player who gets ready early takes hold of the ring.</summary>
public sealed class EndingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Time_up_ends_calmly_while_the_rope_sounds_and_vibrates(bool crash)
    {
        using var play = HalvexPlay.Open(playTime: 8).WaitForRing();
        Haptics.ClearRecorded();
        // Held 2.5 units off the rope, the ring crashes within 3 s, before the 8 s are up. On the
        // rope it survives until time runs out, and Follow returns at the game over in both cases.
        if (crash)
            play.Follow(3, offset: 2.5f);
        else
            play.Follow(12);
        Assert.True(play.Manager.isGameOver);
        Assert.Equal(!crash, play.Manager.EndedByTime);
        Assert.Equal(crash, AudioSystem.Current!.IsSounding(HalvexSounds.RopeCollision));
        Assert.Equal(crash, Haptics.Recorded.Contains(HapticPattern.Failure));
        // A survivor is told why everything stopped; a crash needs no words.
        play.Game.RunFrames(30);
        Assert.Equal(!crash, play.Game.IsVisible("Time Up"));
        // Taken before the result opens, so the report and the result screen are both held to the
        // score at the end of play.
        var final = play.Manager.totalScore;
        play.Release();
        play.Game.Run(4);
        Assert.Equal([final], play.Reports);
        Assert.True(play.Results.IsShown);
        Assert.Equal(final, play.Results.FinalScore);
    }

    [Fact]
    public void A_press_held_through_the_countdown_steers_the_ring_from_the_start()
    {
        using var play = HalvexPlay.Open();
        play.Game.RunFrames(5);
        Assert.Null(play.Ring);
        var pointer = new Vector2(HalvexPlay.Width / 2f, HalvexPlay.Height / 3f);
        Input.InjectMouseMove(pointer);
        Input.InjectMouseButton(MouseButton.Left, true);
        play.WaitForRing();
        var ring = play.Ring!;
        var x = ring.Transform.Position.X;
        // The button has been down since before the ring appeared; ten moves of 6 pixels, 60 in
        // all, must now drag it.
        for (var i = 1; i <= 10; i++)
        {
            Input.InjectMouseMove(pointer + new Vector2(6 * i, 0));
            play.Game.RunFrames(1);
        }
        Assert.False(play.Manager.isGameOver);
        Assert.True(ring.Transform.Position.X > x + 0.3f, $"The ring stayed at {ring.Transform.Position.X} from {x}.");
    }
}
