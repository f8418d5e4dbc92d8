/*
 * Plays one whole practice match with the scripted pilot and compares the manager's score, the
 * single report and the result screen. The pilot may crash or last until the time is up; both
 * endings pass as long as it has scored and the three agree.
 */
using Tellimo.CommonUI;

namespace Tellimo.Burrowin.Tests;

public sealed class PilotTests
{
    [Fact]
    public void A_scripted_pilot_scores_and_the_one_report_matches_the_result_screen()
    {
        using var g = new BurrowinGame(playTime: 60);
        g.WaitForStart();
        new BurrowinPilot(g).Fly(seconds: 70); // to the end of the match, whichever way it comes
        g.RunUntil(() => g.Game.IsVisible("PracticeOver"), 10, "The result screen");
        g.Run(2);
        Assert.True(g.Manager.Score > 0);
        var report = Assert.Single(BurrowinShell.Reports);
        Assert.Equal((g.Manager.Score, "Match Over"), report);
        Assert.Equal(g.Manager.Score.ToString(), g.Game.Text("ResultScore"));
        // Since either ending passes, this line tells the reader of the test log which one it was
        // and how far the pilot got.
        Console.WriteLine(
            $"pilot: score {g.Manager.Score}, distance {g.Manager.DistanceTraveled:0}, speed {g.Manager.JetSpeed:0.0}, crashed {g.Craft is null}, time up {g.Manager.EndedByTime}, time {Time.Now:0.0}"
        );
    }
}
