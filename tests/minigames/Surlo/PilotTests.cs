namespace Tellimo.Surlo.Tests;

public sealed class PilotTests
{
    [Fact]
    public void A_scripted_pilot_scores_and_the_one_report_matches_the_result_screen()
    {
        using var g = new SurloGame(playTime: 40);
        g.WaitForStart();
        new SurloPilot(g).Fly(seconds: 38);
        // Whether it crashed or the clock ran out, the end comes once and the result follows in 2.5 s.
        g.RunUntil(() => g.Game.IsVisible("PracticeOver"), 10, "The result screen");
        g.Run(2); // the result counts its score up
        var ends = SurloShell.Reports.Where(r => r.StartsWith("game over")).ToList();
        Assert.Single(ends);
        Assert.True(
            g.Manager.Score > 0,
            $"the pilot scored {g.Manager.Score} at height {g.Ball.Y:0.0}, dead {g.Player.isDead}, time {Time.Now:0.0}, groups {string.Join(",", g.Game.Host.Scenes.ActiveWorld!.FindEntity("Obstacles")!.Transform.ChildCount)}"
        );
        Assert.Equal($"game over {g.Manager.Score} Match Over", ends[0]);
        Assert.Equal(g.Manager.Score.ToString(), g.Game.Text("ResultScore"));
        Assert.Equal(g.Manager.Score, Tellimo.CommonUI.CommonGameManager.Instance!.playerScore);
        Console.WriteLine($"pilot: score {g.Manager.Score}, height {g.Ball.Y:0}, dead {g.Player.isDead}, time {Time.Now:0.0}");
    }
}
