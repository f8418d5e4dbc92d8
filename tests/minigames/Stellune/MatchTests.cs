/*
 * Follows a match from score pop-ups to its end, and checks that each way of ending is handled
 * once. Tests call the manager directly or feed the hub server messages, then run game time and
 * read the texts and panels on screen. The three endings are a crash, practice time running out
 * and an online timer reaching zero. All of them count reports through the static
 * StelluneShell.GameOverReports.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.ZQ;

namespace Tellimo.Stellune.Tests;

public class MatchTests
{
    [Fact]
    public void A_pop_up_of_nothing_leaves_the_one_showing_to_clear_on_time()
    {
        using var hub = new StelluneHub(seed: 5).UntilFlying();
        var game = hub.Manager;
        game.HeightScore(5);
        Assert.Equal("+5", hub.Game.Text("ScorePopup"));
        hub.Game.Run(0.5);
        // Zero points or a zero multiplier must neither replace the pop-up nor restart its clock.
        // The +5 is still there at 0.5 seconds and gone at 1.05, though the zero score is logged.
        game.HeightScore(0);
        game.LandingMultiplier(0);
        Assert.Equal("+5", hub.Game.Text("ScorePopup"));
        hub.Game.Run(0.55);
        Assert.False(hub.Game.IsVisible("ScorePopup"));
        Assert.Contains(Log.Captured, e => e.Text == "Height Score: 0");

        // A second pop-up replaces the first and is cleared a second after it appeared.
        game.HeightScore(3);
        hub.Game.Run(0.5);
        game.LandingMultiplier(2);
        Assert.Equal("x2", hub.Game.Text("ScorePopup"));
        // This is 1.2 seconds after the +3 and 0.7 after the x2. If the first pop-up's clearing
        // were still pending, it would have wiped the x2 by now.
        hub.Game.Run(0.7);
        Assert.Equal("x2", hub.Game.Text("ScorePopup"));
        // Now 1.05 seconds after the x2 appeared, so its own second is up.
        hub.Game.Run(0.35);
        Assert.False(hub.Game.IsVisible("ScorePopup"));
    }

    [Fact]
    public void A_crash_ends_practice_once_and_the_result_shows_the_total_two_and_a_half_seconds_later()
    {
        using var hub = new StelluneHub(seed: 5).UntilFlying();
        var game = hub.Manager;
        game.UpdateScore(7);
        Assert.Equal("7", hub.Game.Text("HudScore"));
        var score = hub.Glider!.GetComponent<ZQ_PlayerScoreManager>()!;
        // A failed landing is scored as a crash, which ends the game and stops input within this
        // call, before any frame runs.
        score.AddLandingScore((int)LandingType.FAIL, landingonRight: true);
        Assert.True(game.gameOver);
        Assert.False(game.acceptInputs);
        // Time running out afterwards, and a second crash, change nothing.
        game.OnLocalPlayerGameOver();
        // The panel is hidden at 2.4 seconds and visible at 2.6, which brackets the delay of two
        // and a half.
        hub.Game.Run(2.4);
        Assert.False(hub.Game.IsVisible("PracticeOver"));
        hub.Game.Run(0.2);
        Assert.True(hub.Game.IsVisible("PracticeOver"));
        hub.Game.Run(1);
        Assert.Equal("7", hub.Game.Text("ResultScore"));
        // Two causes of game over were raised, but the shell must hear of one.
        Assert.Equal(1, StelluneShell.GameOverReports);
        Assert.True(hub.Glider.Find("Wreck")!.ActiveSelf);
    }

    [Fact]
    public void Practice_time_up_ends_the_match_through_the_shell_and_a_second_start_keeps_the_total()
    {
        using var hub = new StelluneHub(playTime: 3, seed: 5).UntilFlying();
        var game = hub.Manager;
        var first = hub.Glider;
        game.UpdateScore(4);
        // Starting again during play swaps in a new glider and destroys the old one, but the total
        // of 4 carries over.
        game.StartGame();
        hub.Game.RunUntil(() => game.currentPlayer is not null && game.currentPlayer != first, 2, "the second glider");
        Assert.False(first.IsAlive());
        Assert.Equal(4, game.Score);

        hub.Game.RunUntil(() => game.gameOver, 5, "time up");
        hub.Game.Run(3.5);
        // Compared with the manager's own total and not with 4, because the new glider can score
        // before time is up.
        Assert.Equal(game.Score.ToString(), hub.Game.Text("ResultScore"));
        Assert.Equal(1, StelluneShell.GameOverReports);
    }

    [Fact]
    public void Online_the_last_tick_sends_one_game_over_with_the_total_and_the_servers_end_opens_one_result()
    {
        using var hub = new StelluneHub("TOURNAMENT", playTime: 60, seed: 5, online: true);
        // Online, the match waits for the server's start message, so it has to arrive before
        // waiting for flight.
        hub.SystemMessage("MATCH_START", "\"\"");
        hub.UntilFlying();
        var game = hub.Manager;
        game.UpdateScore(12);
        hub.Game.RunUntil(() => hub.Sent.Contains("""{"type":"score","SCORE":12}"""), 2, "the score message");
        // The tick of 0 ends the game locally at once; the message to the server is awaited
        // separately.
        hub.SystemMessage("TIMER_TICK", "1").SystemMessage("TIMER_TICK", "0");
        Assert.True(game.gameOver);
        hub.Game.RunUntil(() => hub.Sent.Any(m => m.Contains("MATCH_END")), 2, "the game-over message");

        // The server's own end message arrives after the client has sent one. It must not cause a
        // second send or a second report.
        hub.SystemMessage("MATCH_END", "{}");
        hub.Game.Run(3);
        var ends = hub.Sent.Where(m => m.Contains("MATCH_END")).ToList();
        Assert.Equal(["""{"type":"MATCH_END","SCORE":12,"reason":"GameOver"}"""], ends);
        Assert.True(hub.Game.IsVisible("TournamentOver"));
        Assert.Equal(1, StelluneShell.GameOverReports);
    }
}
