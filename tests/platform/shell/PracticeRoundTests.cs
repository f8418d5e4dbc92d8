/*
 * Runs whole practice rounds on the local clock and checks the countdown, the timer, the tick
 * events and the way the round ends. Both tests open the scene, wait for hub.Shell and only then
 * subscribe to Practice.OnGameTimerTick, since the shell does not exist earlier. One lets the time
 * run out; the other shows the result early, after which the clock must stay still.
 */
using Tellimo.CommonUI;
using Tellimo.Engine;
using TellimoSDK.NativeBridge;

namespace Tellimo.Platform.Tests.Shell;

public class PracticeRoundTests
{
    [Fact]
    public void A_practice_match_counts_4_to_1_then_runs_its_play_time_and_ends_on_the_practice_result()
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session("PRACTICE", playTime: 10));
        var digits = new List<string>();
        var timer = new List<string>();
        var ticks = new List<string>();
        hub.Game.RunUntil(() => hub.Shell is not null);
        hub.Shell!.Practice.OnGameTimerTick += ticks.Add;
        // 16 s at 60 frames a second: 4 s of countdown, 10 s of play and 2 s to spare for the
        // result screen.
        for (var frame = 0; frame < 60 * 16; frame++)
        {
            if (hub.Game.IsVisible("CountdownText") && (digits.Count == 0 || digits[^1] != hub.Text("CountdownText")))
            {
                digits.Add(hub.Text("CountdownText"));
                Assert.Equal("Get ready", hub.Text("CountdownCaption"));
            }
            if (hub.Game.IsVisible("Timer") && (timer.Count == 0 || timer[^1] != hub.Text("Timer")))
                timer.Add(hub.Text("Timer"));
            // 6 s in, about 2 s into play, so the score is reported while the round is running.
            if (frame == 60 * 6)
                hub.Shell.Network.SendScoreUpdate(7);
            hub.Game.RunFrames(1);
        }
        Assert.Equal(["4", "3", "2", "1"], digits);
        Assert.Equal(
            ["00:10", "00:09", "00:08", "00:07", "00:06", "00:05", "00:04", "00:03", "00:02", "00:01"],
            timer.Where(t => t != "00:00").ToList()
        );
        // A tick carries the seconds left after a second has passed, so the list starts at 9 and
        // reaches 0, while the timer on screen starts at 00:10.
        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "0"], ticks);
        Assert.Equal(1, hub.Probe!.Starts);
        Assert.Equal(1, hub.Probe.TimeUps);
        Assert.True(hub.Game.IsVisible("PracticeOver"));
        Assert.Equal("7", hub.Text("ResultScore"));
        Assert.Empty(hub.Server.Clients);

        hub.Game.Click("Home");
        Assert.Equal([NativeEventType.HOME], hub.HostCalls);
    }

    [Fact]
    public void A_result_shown_early_stops_the_clock_and_the_round_ends_without_a_second_game_over()
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session("PRACTICE", playTime: 10));
        hub.Game.RunUntil(() => hub.Shell is not null);
        var ticks = new List<string>();
        hub.Shell!.Practice.OnGameTimerTick += ticks.Add;
        hub.Game.Run(7.5); // 4 s of countdown, then 3.5 s of play
        hub.Shell.Results.SetFinalScore(3);
        hub.Shell.Results.ShowGameOver();
        var shown = (hub.Text("Timer"), ticks.Count);

        // Only 6.5 s of play were left, so 12 s would take a running clock past its end and raise
        // TimeUps.
        hub.Game.Run(12);
        Assert.Equal(shown, (hub.Text("Timer"), ticks.Count));
        Assert.Equal(0, hub.Probe!.TimeUps);

        // Ticks from the game server after the end leave the clock where it stopped, too.
        hub.Shell.Network.OnGameTimerTick("2");
        Assert.Equal(shown.Item1, hub.Text("Timer"));
    }
}
