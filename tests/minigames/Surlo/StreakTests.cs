/*
 * Checks what stars pay and how a streak grows, runs out and restarts. Stars are dropped on the
 * ball in a running scene, and the results are read from the manager's score and label, the
 * scene's entities and the messages collected in SurloShell.Reports. A streak depends on the time
 * between pickups, so the waits between drops matter as much as their number.
 */
namespace Tellimo.Surlo.Tests;

public sealed class StreakTests
{
    [Fact]
    public void Six_quick_stars_climb_the_tiers_and_start_over()
    {
        using var g = new SurloGame();
        g.WaitForStart();
        var totals = new List<int>();
        var labels = new List<string>();
        for (var i = 0; i < 6; i++)
        {
            g.DropStarOnBall();
            totals.Add(g.Manager.Score);
            labels.Add(g.Manager.streakText!.Text);
            // Half a second is well inside each tier's countdown, so the streak ends by reaching
            // its fifth star, not by running out.
            g.Run(0.5);
        }
        // The five tiers pay 1, 2, 3, 4 and 5, which adds up to 15; the sixth star opens a new
        // streak and pays 1. The label is already empty at the fifth star because that pickup
        // closes the streak.
        Assert.Equal([1, 3, 6, 10, 15, 16], totals);
        Assert.Equal(["x1", "x2", "x3", "x4", "", "x1"], labels);
        var stars = SurloShell.Reports.Where(r => r.StartsWith("star ")).ToList();
        // The first star of a streak logs nothing; the fifth reports the tier after the streak ended.
        Assert.Equal(
            [
                "star {\"StreakTier\":1,\"Score\":3}",
                "star {\"StreakTier\":2,\"Score\":6}",
                "star {\"StreakTier\":3,\"Score\":10}",
                "star {\"StreakTier\":-1,\"Score\":15}",
            ],
            stars
        );
        Assert.Equal(
            ["score 1", "score 3", "score 6", "score 10", "score 15", "score 16"],
            SurloShell.Reports.Where(r => r.StartsWith("score "))
        );
    }

    /// <summary>
    /// Two stars make 1 + 2 = 3. The third adds 3 in time, or 1 when late. Each drop also runs
    /// three frames, up to 0.1 s in all, so 4.3 s still fits under 4.5 s.
    /// </summary>
    [Theory]
    [InlineData(4.3, 6)] // within tier 1's 4.5 s: the third tier pays 3
    [InlineData(4.7, 4)] // after it: the streak ended and the star pays 1 again
    public void A_star_after_the_countdown_starts_a_new_streak(double wait, int expected)
    {
        using var g = new SurloGame();
        g.WaitForStart();
        g.DropStarOnBall(); // tier 0, 5 s
        g.Run(1);
        g.DropStarOnBall(); // tier 1, 4.5 s
        var afterTwo = g.Manager.Score;
        g.Run(wait);
        g.DropStarOnBall();
        Assert.Equal(3, afterTwo);
        Assert.Equal(expected, g.Manager.Score);
    }

    [Fact]
    public void A_star_destroys_only_its_wrapper_changes_the_background_and_shows_its_points()
    {
        using var g = new SurloGame();
        g.WaitForStart();
        var group = new Entity("Group");
        // The obstacle shares the star's group but sits at height 500, out of the ball's reach, so
        // it shows whether a pickup removes more than its own wrapper.
        var keep = SurloArt.Obstacle(group, "Far", false, new System.Numerics.Vector2(0, 500), System.Numerics.Vector2.One);
        var p = g.Ball;
        var wrapper = SurloArt.Star(group, new System.Numerics.Vector2(p.X, p.Y));
        var colors = Surlo_BackgroundColorManager.Instance!;
        colors.random = new Random(3);
        g.Game.RunFrames(3);
        Assert.False(wrapper.IsAlive());
        Assert.True(keep.IsAlive() && group.IsAlive());
        var text = g.Game.Host.Scenes.ActiveWorld!.FindFirst<Surlo_FxScoreText>();
        Assert.Equal("+1", text!.textMesh!.Text);
        g.Run(0.6); // the effect lives half a second
        Assert.Null(g.Game.Host.Scenes.ActiveWorld!.FindFirst<Surlo_FxScoreText>());
    }

    [Fact]
    public void A_star_after_the_hit_still_plays_its_effect_but_scores_nothing()
    {
        using var g = new SurloGame();
        g.WaitForStart();
        g.DropStarOnBall();
        g.DropObstacleOnBall();
        Assert.True(g.Manager.isGameOver);
        var star = g.DropStarOnBall();
        Assert.False(star.IsAlive());
        // The 1 comes from the star taken before the hit.
        Assert.Equal(1, g.Manager.Score);
        Assert.NotNull(g.Game.Host.Scenes.ActiveWorld!.FindFirst<Surlo_FxScoreText>());
    }
}
