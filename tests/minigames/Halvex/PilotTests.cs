/*
 * Plays one run end to end through HalvexPlay: follow the rope, leave it until the ring hits, then
 * check that total, report and result panel agree.
 */
namespace Tellimo.Halvex.Tests;

public sealed class PilotTests
{
    [Fact]
    public void A_pilot_following_the_rope_scores_then_touching_it_ends_with_one_report()
    {
        using var play = HalvexPlay.Open().WaitForRing();
        play.Follow(25);
        Assert.False(play.Manager.isGameOver, "Following the rope must not end the game.");
        Assert.True(play.Manager.streakScore > 0, "Beads must have passed through the opening.");
        Assert.True(play.Manager.totalScore > 0);

        // Steer well off the rope: it touches the ring's body and the game ends once.
        play.Follow(3, offset: 2.5f);
        Assert.True(play.Manager.isGameOver);
        // Read before the extra running, so points added after the end or a second report would
        // show below.
        var final = play.Manager.totalScore;
        play.Release();
        play.Game.Run(4);
        Assert.Equal([final], play.Reports);
        Assert.Equal(final, play.Manager.totalScore);
        Assert.True(play.Results.IsShown);
        Assert.Equal(final, play.Results.FinalScore);
    }
}
