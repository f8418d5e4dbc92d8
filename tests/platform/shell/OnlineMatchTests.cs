/*
 * Plays online sessions from matchmaking to their end against an in-memory game server, and checks
 * the screens, the messages sent and the calls that leave for the host. The online tests let
 * Matchmake wait until the match is joined, then take the server's part: SystemMessage and
 * GameMessage each deliver one message and run one frame so that it is routed. Order matters,
 * because hub.Shell and hub.Probe stay null until the game scene has loaded, which happens some
 * time after the loading notice. The practice test skips the server and goes straight from the
 * matchmaking scene to the game.
 */
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.SDK.MatchMaking;
using TellimoSDK.NativeBridge;

namespace Tellimo.Platform.Tests.Shell;

public class OnlineMatchTests
{
    /// <summary>
    /// Subscribes before it runs the steps, so only loads that happen inside them are counted. The
    /// handler stays attached, but the count is returned by value and later loads cannot change it.
    /// </summary>
    static int LoadsOf(ShellHub hub, string scene, Action steps)
    {
        var loads = 0;
        hub.Game.Host.Scenes.WorldLoaded += (w, _) => loads += w.Name == scene ? 1 : 0;
        steps();
        return loads;
    }

    [Fact]
    public void A_competitive_match_presents_the_rival_readies_replays_the_ghost_and_ends_on_the_win_with_the_servers_trophies()
    {
        using var hub = new ShellHub();
        hub.Matchmake(ShellHub.Session("COMPETITIVE", playTime: 60));
        // Bruno's recorded run has two points, 10 at 0 s and 30 at 2 s, and his final score is 30;
        // the ghost and the result are checked against these numbers further down.
        hub.SystemMessage("MATCH_PLAYER_JOINED", ShellHub.Roster(30, (0, 10), (2, 30)));
        Assert.True(hub.Game.IsVisible("WaitingLandscape"));
        Assert.Equal("WAITING\nFOR OPPONENT", hub.Text("Heading"));

        // The presentation is timed from the loading notice, on the game's clock: however many frames the join took.
        var announcedAt = hub.Game.Host.Time.UnscaledTimeExact;
        hub.SystemMessage("GAME_LOADING", "\"Probe\"");
        hub.Game.Run(1);
        Assert.Equal("matched with Bruno", hub.Text("Tooltip"));
        hub.Game.Run(1.2);
        Assert.True(hub.Game.IsVisible("PresentationLandscape"));
        Assert.Equal("Bruno", hub.Text("OpponentPresentationName"));
        Assert.Null(hub.Shell);
        // About 2.2 s have passed since the notice, so the scene is due in roughly 0.8 s. RunUntil
        // stops once the shell exists, which keeps the elapsed time measured next close to the
        // real moment of loading.
        hub.Game.RunUntil(() => hub.Shell is not null, 2);
        Assert.InRange(hub.Game.Host.Time.UnscaledTimeExact - announcedAt, 3, 3.1);

        // Ready a second after the scene started, not before.
        hub.Game.Run(0.9);
        Assert.DoesNotContain(hub.Sent, m => m.Contains("MATCH_PLAYER_READY"));
        // 0.9 s was too early and this brings the total to 1.1 s, so the ready message has to fall
        // between the two checks.
        hub.Game.Run(0.2);
        hub.Game.Host.Until(() => hub.Sent.Any(m => m.Contains("MATCH_PLAYER_READY")));
        // Until the server counts, the still "3" says what it waits for.
        Assert.Equal("Waiting for players...", hub.Text("CountdownCaption"));

        hub.SystemMessage("COUNTDOWN_START", "3").SystemMessage("COUNTDOWN_TICK", "2");
        Assert.Equal("2", hub.Text("CountdownText"));
        Assert.Equal("Get ready", hub.Text("CountdownCaption"));
        hub.SystemMessage("MATCH_START", "\"\"");
        Assert.False(hub.Game.IsVisible("CountdownText"));
        Assert.Equal(1, hub.Probe!.Starts);
        hub.SystemMessage("TIMER_TICK", "57");
        Assert.Equal("00:57", hub.Text("Timer"));
        // The server sends the seconds left, and elapsed time is derived from the play time: 60 -
        // 57 = 3.
        Assert.Equal(3, hub.Shell!.Game.timeElapsed);

        // The ghost replays the recorded run in game time; the player's total comes back from the server.
        hub.Game.Run(0.1);
        Assert.Equal("10", hub.Text("HudOpponentScore"));
        // After 0.1 s only the ghost's first point was due; now 2.1 s have passed, so the point at
        // 2 s counts and the score goes from 10 to 30.
        hub.Game.Run(2);
        Assert.Equal("30", hub.Text("HudOpponentScore"));
        hub.Shell.Network.SendScoreUpdate(42);
        hub.Game.Host.Until(() => hub.Sent.Contains("""{"type":"score","SCORE":42}"""));
        hub.GameMessage("""{"type":"score","value":42}""");
        Assert.Equal("42", hub.Text("HudScore"));

        hub.SystemMessage(
            "MATCH_END",
            """{"isSuccess":true,"data":{"winnerId":"u1","loserId":"u2","winnerRewards":{"trophies":25,"coins":100},"loserDeductions":{"trophies":12}}}"""
        );
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible("WinPanel"));
        // The margin comes from the two scores, 42 - 30 = 12. The 25 trophies below come from the
        // server's message; the session's own reward is 20, so a mix-up would show.
        Assert.Equal("Way to go Ana!\nyou won by 12 points!", hub.Text("ResultText"));
        Assert.Equal("25", hub.Text("Trophies"));
        Assert.Equal("100", hub.Text("Coins"));
        Assert.Equal("42", hub.Text("PlayerScore"));
        Assert.Equal("30", hub.Text("OpponentScore"));
    }

    [Fact]
    public void Try_again_goes_back_to_matchmaking_and_the_game_loads_once_however_often_loading_is_announced()
    {
        using var hub = new ShellHub();
        hub.Matchmake(ShellHub.Session("FRIENDLY"));
        var loads = LoadsOf(
            hub,
            ShellHub.Scene,
            () =>
            {
                // Two notices arrive a frame apart and a third half a second later, so a repeat is
                // tried at different moments. The last half second gives an unwanted second load
                // time to appear in the count.
                hub.SystemMessage("GAME_LOADING", "\"Probe\"").SystemMessage("GAME_LOADING", "\"Probe\"");
                hub.Game.Run(0.5);
                hub.SystemMessage("GAME_LOADING", "\"Probe\"");
                hub.Game.Run(0.5);
            }
        );
        Assert.Equal(1, loads);

        hub.Shell!.Results.ShowGameOver();
        hub.Game.Run(0.5).Click("TryAgain").RunFrames(2);
        Assert.NotNull(hub.Game.Host.Scenes.FindFirst<MatchMakingManager>());
    }

    [Fact]
    public void A_tournament_counts_down_on_the_waiting_screen_loads_at_four_seconds_and_a_quit_at_7_forfeits_then_quits()
    {
        using var hub = new ShellHub();
        hub.Matchmake(ShellHub.Session("TOURNAMENT"));
        // No roster first: the loading notice chooses the screens itself.
        var counts = new List<string>();
        var start = hub.Game.Host.Time.Time;
        double loadedAt = -1;
        // Stores the game time at which the game scene loaded and keeps the old value for other
        // scenes. The value -1 means not loaded yet and keeps the loop below running.
        hub.Game.Host.Scenes.WorldLoaded += (w, _) => loadedAt = w.Name == ShellHub.Scene ? hub.Game.Host.Time.Time - start : loadedAt;
        hub.SystemMessage("GAME_LOADING", "\"Probe\"");
        Assert.Equal("ENTERING\nTOURNAMENT", hub.Text("Heading"));
        // Samples the screen frame by frame. The 6 s limit ends the loop if the scene never loads;
        // loadedAt is then still -1 and the range check fails.
        while (loadedAt < 0 && hub.Game.Host.Time.Time - start < 6)
        {
            // A text is recorded only when it differs from the last one, so each shown value
            // appears once. The empty check must come first, as counts[^1] throws on an empty
            // list.
            if (hub.Game.IsVisible("CountTimer") && (counts.Count == 0 || counts[^1] != hub.Text("CountTimer")))
                counts.Add(hub.Text("CountTimer"));
            hub.Game.RunFrames(1);
        }
        Assert.Equal(["00:03", "00:02", "00:01"], counts);
        Assert.InRange(loadedAt, 3.95, 4.1);

        hub.SystemMessage("MATCH_START", "\"\"");
        hub.Shell!.Network.SendScoreUpdate(7);
        hub.GameMessage("""{"type":"score","value":7}""");
        hub.Game.Click("SettingsButton").Run(0.3).Click("QuitGame");
        hub.Game.Host.Until(() => hub.Sent.Any(m => m.Contains("MATCH_END")));
        // Single also fails if the forfeit was sent twice.
        Assert.Equal("""{"type":"MATCH_END","SCORE":7,"reason":"FOREFEIT"}""", hub.Sent.Single(m => m.Contains("MATCH_END")));
        Assert.Equal([NativeEventType.QUIT], hub.HostCalls);
    }

    [Fact]
    public void A_practice_session_loads_its_game_straight_from_matchmaking_without_the_game_server()
    {
        using var hub = new ShellHub();
        // Matchmake would not do here: it waits for a match id, while this session must reach its
        // game without a single client being created.
        hub.Sessions.SetGameSession(ShellHub.Session("PRACTICE"));
        hub.Game.Load(MatchMakingScene.SceneName).RunUntil(() => hub.Shell is not null, 1);
        Assert.Empty(hub.Server.Clients);
    }
}
