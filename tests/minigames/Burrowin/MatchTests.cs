/*
 * Follows a match from its start to its end in the real scene and checks what reaches the shell
 * and the result screen. The ways to end are a crash, the practice clock running out and the
 * server's last tick; each must leave exactly one entry in BurrowinShell.Reports. Most tests wait
 * for the start, bring about the end, and then run on for a while so that a second report would
 * have time to appear. The second class looks at the first obstacle and at what a crash does to
 * it.
 */
using Tellimo.CommonUI;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Burrowin.Tests;

public sealed class MatchTests
{
    [Fact]
    public void A_crash_sends_one_Match_Over_and_the_result_opens_2_5_s_later_with_the_camera_left_standing()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        // A resting stick keeps the craft on the axis, which every obstacle covers.
        g.RunUntil(() => g.Manager.isGameOver, 20, "The crash");
        // Unscaled time measures the delay independently of any change to the time scale.
        var crashedAt = Time.UnscaledTime;
        var score = g.Manager.Score;
        Assert.True(score > 0);
        Assert.Equal([(score, "Match Over")], BurrowinShell.Reports);
        g.Game.RunFrames(1);
        // The craft is gone one frame after the crash while the camera is still there, so the view
        // remains until the result opens.
        Assert.Null(g.Craft);
        Assert.NotNull(g.World.FindEntity("Main Camera"));

        g.RunUntil(() => g.Game.IsVisible("PracticeOver"), 5, "The result");
        // Allows 0.05 s either way around 2.5 s, about three frames at the default step of 1/60 s.
        Assert.InRange(Time.UnscaledTime - crashedAt, 2.45, 2.55);
        g.Run(2);
        Assert.Equal(score.ToString(), g.Game.Text("ResultScore"));
        Assert.Single(BurrowinShell.Reports);
    }

    [Fact]
    public void Surviving_to_the_last_tick_of_practice_reports_the_score_once()
    {
        using var g = new BurrowinGame(playTime: 12);
        g.WaitForStart();
        // Two seconds longer than the 12 second match, so the clock ends the run and not the pilot
        // letting go. Fly stops early once the game is over.
        new BurrowinPilot(g).Fly(seconds: 14);
        g.RunUntil(() => g.Game.IsVisible("PracticeOver"), 5, "The result");
        g.Run(2);
        var report = Assert.Single(BurrowinShell.Reports);
        Assert.True(report.Score > 0);
        Assert.Equal(g.Manager.Score, report.Score);
        Assert.Equal(report.Score.ToString(), g.Game.Text("ResultScore"));
        Assert.True(g.Manager.EndedByTime);
        Assert.NotNull(g.Craft); // the time ran out: no crash
    }

    [Fact]
    public void Online_the_servers_last_tick_reports_and_its_match_end_shows_that_score_and_stops_nothing_twice()
    {
        using var g = new BurrowinGame();
        var session = BurrowinGame.Practice(120);
        session.data.gameType = "TOURNAMENT";
        // The constructor has already loaded a practice match. The tournament session replaces it
        // and the scene is loaded again, so the start now comes from the broadcast below.
        GameSessionManager.Instance!.SetGameSession(session);
        g.Game.Load(BurrowinModule.SceneName);
        g.Game.RunFrames(2);
        EventHandler.Instance!.BroadcastMatchStart("");
        g.Game.RunFrames(1);
        Assert.True(g.Manager.IsGameStarted);
        g.Run(1); // the first obstacle is still ahead
        EventHandler.Instance!.BroadcastGameTimerTick("0");
        // Checked before another frame runs, so the report must be sent while the tick is being
        // handled.
        var report = Assert.Single(BurrowinShell.Reports);
        EventHandler.Instance!.BroadcastMatchEnd("{}");
        // Longer than the 2.5 s before a result opens, so a late second report or a second ending
        // would show up.
        g.Run(4);
        Assert.Single(BurrowinShell.Reports);
        Assert.True(CommonGameManager.Instance!.UIManager!.gameOverUI!.IsShown);
        Assert.Equal(report.Score, CommonGameManager.Instance.UIManager.gameOverUI.FinalScore);
    }

    [Fact]
    public void Trying_again_leaves_one_end_handler_and_a_fresh_run()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        g.RunUntil(() => g.Manager.isGameOver, 20, "The crash");
        for (var round = 0; round < 3; round++)
        {
            g.Game.Load(BurrowinModule.SceneName);
            g.WaitForStart();
        }
        // The count belongs to the class and outlives a scene. If a reload left its old handler
        // behind, three rounds would raise it to four.
        Assert.Equal(1, Burrowin_GameManager.GameoverHandlerCount);
        Assert.False(g.Manager.isGameOver);
        Assert.NotNull(g.Craft);
    }
}

/// <summary>How a run opens and how a crash looks, in the real scene.</summary>
public sealed class OpeningAndCrashTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_run_opens_on_the_easiest_obstacle_and_the_one_that_ends_it_breaks_away(int tries)
    {
        using var g = new BurrowinGame();
        // The constructor made the first load, so one try adds no reload and three tries add two.
        for (var i = 1; i < tries; i++)
            g.Game.Load(BurrowinModule.SceneName);
        g.WaitForStart();
        // Held from before the crash, because the same obstacle is examined afterwards. The
        // smallest z is the one the craft meets first.
        var first = g.Spawner.Active.MinBy(t => t.Position.Z)!;
        Assert.Equal(1, first.Entity.GetComponent<Burrowin_Obstacle>()!.difficulty);

        // Fly straight into it: the craft is gone and the bar no longer hangs across the view.
        g.RunUntil(() => g.Manager.isGameOver, 20, "The crash");
        Assert.False(g.Manager.EndedByTime);
        // The extra 0.1 s lets the shrinking finish, after which the scale must be close to 0.
        g.Run(Burrowin_PlayerController.CrashShrinkSeconds + 0.1);
        Assert.Equal(0, first.LocalScale.X, 0.01f);
    }
}
