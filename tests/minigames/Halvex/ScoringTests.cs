using Tellimo.Engine;

namespace Tellimo.Halvex.Tests;

public sealed class ScoringTests
{
    [Theory]
    [InlineData(4, 0)]
    [InlineData(5, 0)]
    [InlineData(15, 2)]
    [InlineData(25, 2)]
    [InlineData(125, 12)]
    [InlineData(135, 14)]
    public void Distance_points_are_a_tenth_rounded_half_to_even(float distance, int points) =>
        Assert.Equal(points, Halvex_GameManager.DistancePoints(distance));

    /// <summary>Clean passes and a shatter driven through the spawner, as the ring's triggers drive them.</summary>
    [Fact]
    public void Ten_clean_passes_earn_275_the_glow_changes_at_2_4_6_and_a_shatter_restarts_at_5()
    {
        using var play = HalvexPlay.Open().WaitForRing();
        var spawner = play.Spawner;
        var ring = play.Ring!;
        // The rope is not steered here, so it must not end the run against the ring while the passes are counted.
        foreach (var body in play.Game.Host.Scenes.FindAll<Halvex_CollisionManager>(includeInactive: true))
            body.Enabled = false;
        var looks = new List<int>();
        for (var i = 0; i < 10; i++)
        {
            var bead = new Entity("Bead");
            spawner.collectibles.Add(bead);
            spawner.StreakItem(bead);
            looks.Add(ring.Look);
            play.Game.Run(0.6); // the growth tween ends before the next pass
        }
        Assert.Equal(275, play.Manager.streakScore);
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 3, 3, 3], looks);
        Assert.Equal(1.3f, ring.Transform.LocalScale.X, 0.01f); // grows 10 % a pass, three times

        var broken = new Entity("Broken");
        spawner.collectibles.Add(broken);
        spawner.ShatterItem(broken);
        Assert.Equal(0, ring.Look);
        // A bead that broke earns nothing when it later leaves the opening.
        spawner.StreakItem(broken);
        Assert.Equal(275, play.Manager.streakScore);

        var next = new Entity("Next");
        spawner.collectibles.Add(next);
        spawner.StreakItem(next);
        Assert.Equal(280, play.Manager.streakScore);
        play.Game.Run(0.5);
        Assert.Equal(
            play.Manager.streakScore + Halvex_GameManager.DistancePoints(play.Path.GetDistanceTraveled()),
            play.Manager.totalScore
        );
    }

    [Fact]
    public void The_total_settled_at_the_end_stands_and_the_music_does_not_start_again()
    {
        using var play = HalvexPlay.Open().WaitForRing();
        play.Game.Run(3);
        play.Manager.GameOver();
        var final = play.Manager.totalScore;
        var audio = play.Manager.audioManager!;
        play.Game.Run(5);
        Assert.Equal(final, play.Manager.totalScore);
        Assert.Equal([final], play.Reports);
        Assert.Equal(final, play.Results.FinalScore);
        Assert.False(audio.SequenceRunning);
        Assert.False(audio.backgroundAudioSourceA!.IsPlaying || audio.backgroundAudioSourceB!.IsPlaying);
        // Every score event carries the change and the new total; none after the end moved it.
        var last = play.Events.FindLast(e => e.Name == TellimoSDK.AnalyticsManager.Events.ScoreIncreased);
        Assert.Equal(final, last.Data["new_total_score"]);
    }

    [Fact]
    public void A_fast_drag_across_the_rope_ends_the_game()
    {
        using var play = HalvexPlay.Open().WaitForRing();
        play.Follow(1);
        // One frame's jump of four units would carry the ring past the rope without touching it, were it not swept.
        play.SteerTo(play.RopeX() + 4);
        play.Game.RunFrames(3);
        Assert.True(play.Manager.isGameOver);
        play.Game.Run(3);
        Assert.Single(play.Reports);
    }
}
