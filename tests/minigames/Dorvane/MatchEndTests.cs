/*
 * Covers two ways a practice match stops: its time running out and a match end sent by the server.
 * Both tests let a Pilot earn a score first, then compare the master's score with the hub's
 * reports and the result screen. Time up gives one report, the server's end gives none.
 */
using Tellimo.Game;

namespace Tellimo.Dorvane.Tests;

public class MatchEndTests
{
    [Fact]
    public void Practice_time_up_ends_the_game_like_a_crash_with_one_report_and_the_result_2_5_s_later()
    {
        using var hub = new DorvaneHub(playTime: 12).RunUntilStarted();
        var pilot = new Pilot(hub);
        // Slightly more than the 12 s of play time, so the clock and not the pilot's frame limit
        // ends the match.
        pilot.Play(12.05);
        Assert.True(hub.Master.isGameOver);
        Assert.True(hub.Master.Score > 0);
        Assert.Equal([hub.Master.Score], hub.Reports);
        Assert.False(hub.Game.IsVisible("PracticeOver"));
        // The result opens 2.5 s later and counts its score up.
        hub.Game.Run(3.5);
        Assert.True(hub.Game.IsVisible("PracticeOver"));
        Assert.Equal(hub.Master.Score.ToString(), hub.Game.Text("ResultScore"));
    }

    [Fact]
    public void The_servers_match_end_stops_the_game_on_the_spot_without_a_report_or_a_second_result()
    {
        using var hub = new DorvaneHub().RunUntilStarted();
        new Pilot(hub).Play(8);
        var score = hub.Master.Score;
        Assert.True(score > 0);
        GameNetworkManager.Instance!.OnMatchEnd("{}");
        Assert.True(hub.Master.isGameOver);
        Assert.False(hub.Spawner.isGameRunning);

        var results = Tellimo.CommonUI.GameShell.Current!.Results;
        var shown = 0;
        // Subscribed after the match end has been handled, so it counts just a further showing,
        // which must not come.
        results.Shown += () => shown++;
        var positions = hub.Spawner.activeObstacles.Select(o => o.Transform.Position).ToList();
        hub.Game.Run(5);
        // A wave under way may still place its last obstacle, far off; none of them moves.
        Assert.Equal(positions, hub.Spawner.activeObstacles.Take(positions.Count).Select(o => o.Transform.Position));
        Assert.Empty(hub.Reports);
        Assert.Equal(0, shown);
        Assert.True(hub.Game.IsVisible("PracticeOver"));
        Assert.Equal(score.ToString(), hub.Game.Text("ResultScore"));
    }
}
