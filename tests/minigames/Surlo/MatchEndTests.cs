/*
 * Plays a competitive Surlo match that the server starts and ends, then checks that later pickups
 * and a second end change neither the reports, the ball nor the shown score.
 */
using Tellimo.CommonUI;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Surlo.Tests;

public sealed class MatchEndTests
{
    [Fact]
    public void The_servers_match_end_stops_the_run_under_the_result_with_no_more_scores_and_no_second_end()
    {
        using var g = new SurloGame(gameType: "COMPETITIVE");
        g.Game.RunFrames(2);
        EventHandler.Instance!.BroadcastMatchStart("");
        g.Game.RunFrames(1);
        Assert.True(g.Manager.IsGameStarted);
        g.Run(1);
        g.Manager.AddScore(3);
        EventHandler.Instance!.BroadcastMatchEnd("{}");
        g.Game.RunFrames(1);
        var results = CommonGameManager.Instance!.UIManager!.gameOverUI!;
        Assert.True(results.IsShown);
        Assert.True(g.Manager.isGameOver);
        var reports = SurloShell.Reports.Count;
        var ball = g.Ball;
        var shown = results.FinalScore;

        // A star and an obstacle met under the result change nothing: the run is over.
        g.DropStarOnBall();
        // Asks for a second end directly, as a crash would.
        g.Manager.Gameover();
        // Four seconds outlast the 2.5 s wait before a result, so a late second end would show up
        // here.
        g.Run(4);
        Assert.Equal(reports, SurloShell.Reports.Count);
        Assert.Equal(ball, g.Ball);
        Assert.Equal(shown, results.FinalScore);
        Assert.DoesNotContain(SurloShell.Reports, r => r.StartsWith("game over", StringComparison.Ordinal));
    }
}
