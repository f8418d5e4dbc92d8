/*
 * Checks which result screen a finished session opens and what it says, for head-to-head and solo
 * sessions. A result is reached in two ways: the game calls SetFinalScore and then ShowGameOver,
 * or the server's end message goes to Network.OnMatchEnd, which may name the winner and the
 * rewards. The rival's name and score come from the roster that Competitive stores in the session
 * manager, or from SetOpponentScore in the chess case. Tests run a second after the result is
 * opened and then read the panel.
 */
using Tellimo.CommonUI;
using Tellimo.SDK.Models;

namespace Tellimo.Platform.Tests.Shell;

public class ResultScreenTests
{
    /// <summary>A competitive game scene whose roster holds Ana and, when given, Bruno with his final score.</summary>
    static ShellHub Competitive(int? opponentScore, string username = "Ana")
    {
        var hub = new ShellHub();
        var session = ShellHub.Session("COMPETITIVE");
        session.data.userGameProfile.user.username = username;
        // The name goes into the session before the scene opens and into the roster after it, so
        // the screens find the same name in both places.
        hub.Open(session);
        var roster = new JoinedPlayers();
        roster.players["u1"] = new JoinedPlayer { platformUserId = "u1", username = username };
        if (opponentScore is { } score)
            roster.players["u2"] = new JoinedPlayer
            {
                platformUserId = "u2",
                username = "Bruno",
                score = score,
            };
        // Stored directly, without a server message. With no opponentScore the roster holds u1
        // alone, which is how a test gets a match without a rival.
        hub.Sessions.SetJoinedPlayers(roster);
        return hub;
    }

    /// <summary>
    /// The player always has 42. Against 30 he wins by 12 and gets the session's full reward of 20
    /// and 100; against 55 he loses by 13 and sees the session's deductions, trophies with a minus
    /// sign and coins without one.
    /// </summary>
    [Theory]
    [InlineData(30, "WinPanel", "Way to go Ana!\nyou won by 12 points!", "20", "100")]
    [InlineData(42, "DrawPanel", "It's a tie! Ana!", null, null)]
    [InlineData(55, "LosePanel", "you  lost  by 13 points!", "-10", "50")]
    public void A_competitive_end_on_42_picks_the_panel_by_the_rivals_score(
        int opponent,
        string panel,
        string sentence,
        string? trophies,
        string? coins
    )
    {
        using var hub = Competitive(opponent);
        hub.Shell!.Results.SetFinalScore(42);
        hub.Shell.Results.ShowGameOver();
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible(panel));
        Assert.Equal(sentence, hub.Text("ResultText"));
        Assert.Equal("42", hub.Text("PlayerScore"));
        Assert.Equal(opponent.ToString(), hub.Text("OpponentScore"));
        Assert.Equal("Bruno", hub.Text("OpponentName"));
        // The draw row passes null, so no reward is checked for a tie.
        if (trophies is not null)
        {
            Assert.Equal(trophies, hub.Text("Trophies"));
            Assert.Equal(coins, hub.Text("Coins"));
        }
    }

    [Fact]
    public void Without_a_rival_in_the_roster_the_player_is_the_challenger()
    {
        using var hub = Competitive(opponentScore: null);
        hub.Shell!.Results.SetFinalScore(42);
        hub.Shell.Results.ShowGameOver();
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible("ChallengerPanel"));
        Assert.False(hub.Game.IsVisible("WinPanel"));
        Assert.Equal("42", hub.Text("PlayerScore"));
        Assert.True(hub.Game.IsVisible("WaitingOpponent"));
    }

    /// <summary>
    /// Both rows carry the same win. The second writes its property names in other letter cases and
    /// has null deductions, so reading must ignore case and accept the null.
    /// </summary>
    [Theory]
    [InlineData("""{"isSuccess":true,"data":{"winnerId":"u1","loserId":"u2","winnerRewards":{"trophies":25}}}""")]
    [InlineData("""{"IsSuccess":true,"Data":{"WinnerId":"u1","LoserID":"u2","WINNERREWARDS":{"Trophies":25},"loserDeductions":null}}""")]
    public void A_final_score_the_game_set_stands_when_the_server_ends_the_match_on_a_running_total_of_0(string end)
    {
        // A game that never reports scores online (the server's echo never set the running total).
        using var hub = Competitive(opponentScore: 30);
        hub.Shell!.Results.SetFinalScore(42);
        // The running total is still 0 at this point. If it replaced the 42 set above, the player
        // would show 0 against the rival's 30.
        hub.Shell.Network.OnMatchEnd(end);
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible("WinPanel"));
        Assert.Equal("42", hub.Text("PlayerScore"));
        Assert.Equal("25", hub.Text("Trophies"));
    }

    /// <summary>
    /// The server's verdict picks the panel even when the scores say otherwise. With 42 against 42
    /// or 50, a line such as "won by 0 points" would clash with the scores, so the sentence leaves
    /// the margin out.
    /// </summary>
    [Theory]
    [InlineData(42, """{"winnerId":"u1","loserId":"u2"}""", "WinPanel", "Way to go Ana!")] // the rival left level
    [InlineData(50, """{"winnerId":"u1","loserId":"u2"}""", "WinPanel", "Way to go Ana!")] // the rival left ahead
    [InlineData(30, """{"isDraw":true}""", "DrawPanel", "It's a tie! Ana!")]
    public void A_result_the_server_decides_against_the_boards_says_nothing_the_boards_contradict(
        int opponent,
        string data,
        string panel,
        string sentence
    )
    {
        using var hub = Competitive(opponent);
        hub.Shell!.Results.SetFinalScore(42);
        // The row supplies only the inner object; the added brace closes the outer one.
        hub.Shell.Network.OnMatchEnd("""{"isSuccess":true,"data":""" + data + "}");
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible(panel));
        Assert.Equal(sentence, hub.Text("ResultText"));
    }

    /// <summary>
    /// Covers an empty text, an empty object, a failure, null data and text that is not JSON. None
    /// may throw or hold back the result; the scores then decide the winner.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{}")]
    [InlineData("""{"isSuccess":false}""")]
    [InlineData("""{"isSuccess":true,"data":null}""")]
    [InlineData("not json")]
    public void A_match_end_without_data_or_rewards_still_shows_the_result_with_the_sessions_reward(string value)
    {
        using var hub = Competitive(opponentScore: 30);
        // Sets the running total and never calls SetFinalScore, so the 31 must be taken over when
        // the match ends: 31 - 30 = 1. The 20 trophies are the session's reward, as the message
        // brings none.
        hub.Shell!.Game.playerScore = 31;
        hub.Shell.Network.OnMatchEnd(value);
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible("WinPanel"));
        Assert.Equal("Way to go Ana!\nyou won by 1 points!", hub.Text("ResultText"));
        Assert.Equal("20", hub.Text("Trophies"));
    }

    [Fact]
    public void Names_with_markup_are_shown_as_typed_and_long_ones_are_cut_at_18()
    {
        using var hub = Competitive(opponentScore: 30, username: "<color=red>Ana</color>");
        hub.Shell!.Results.SetFinalScore(42);
        hub.Shell.Results.ShowGameOver();
        hub.Game.Run(1);
        Assert.Equal("<color=red>Ana</color>", hub.Text("PlayerName"));
        Assert.Equal("<color=red>Ana</color>", hub.Text("HudName"));
        // The name has 22 characters. The sentence keeps the first 18, up to "</co", and adds
        // three dots, while the two name labels above show it whole.
        Assert.Equal("Way to go <color=red>Ana</co...!\nyou won by 12 points!", hub.Text("ResultText"));
    }

    /// <summary>
    /// A practice score of 0 gets a line of its own, whereas the tournament line is expected even
    /// at 0. A friendly session without a rival uses the practice screen.
    /// </summary>
    [Theory]
    [InlineData("PRACTICE", 17, "PracticeOver", PracticeOverUI.ScoredLine)]
    [InlineData("PRACTICE", 0, "PracticeOver", PracticeOverUI.NoScoreLine)]
    [InlineData("FRIENDLY", 17, "PracticeOver", PracticeOverUI.ScoredLine)]
    [InlineData("TOURNAMENT", 0, "TournamentOver", "Your run is entered in the live tournament.")]
    public void Solo_sessions_show_their_score_screen(string type, int score, string screen, string line)
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session(type));
        hub.Shell!.Results.SetFinalScore(score);
        hub.Shell.Results.ShowGameOver();
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible(screen));
        Assert.Equal((score.ToString(), line), (hub.Text("ResultScore"), hub.Text("ResultSubtitle")));
    }

    /// <summary>
    /// The second value is how often the result opens in all: once by the game and, only for the
    /// competitive session, once more when the server ends the match.
    /// </summary>
    [Theory]
    [InlineData("TOURNAMENT", 1)]
    [InlineData("COMPETITIVE", 2)]
    public void The_servers_match_end_reopens_only_a_head_to_head_result_the_game_opened_already(string type, int opened)
    {
        using var hub = new ShellHub();
        hub.Open(ShellHub.Session(type));
        var shown = 0;
        hub.Shell!.Results.Shown += () => shown++;
        hub.Shell.Results.SetFinalScore(17);
        hub.Shell.Results.ShowGameOver();
        hub.Game.Run(1);
        // The message has no data, so the score must still be 17 after it.
        hub.Shell.Network.OnMatchEnd("{}");
        hub.Game.Run(1);
        Assert.Equal(opened, shown);
        Assert.Equal("17", hub.Text(type == "TOURNAMENT" ? "ResultScore" : "PlayerScore"));
    }

    [Fact]
    public void The_chess_practice_shows_head_to_head_against_the_score_it_handed_over()
    {
        using var hub = new ShellHub();
        var session = ShellHub.Session("PRACTICE");
        // The scene name in the session marks the chess practice; Open still loads the probe
        // scene. Without that name, a practice session shows the solo screen.
        session.data.sceneName = GameOverUI.ChessScene;
        hub.Open(session);
        var me = new JoinedPlayer { username = "Ana", score = 5 };
        var bot = new JoinedPlayer { username = "Chess Bot", score = 3 };
        hub.Shell!.Results.SetFinalScore(5);
        hub.Shell.Results.SetOpponentScore(3, me, bot);
        hub.Shell.Results.ShowGameOver();
        hub.Game.Run(1);
        Assert.True(hub.Game.IsVisible("WinPanel"));
        // The margin is 5 - 3 = 2. The sentence says "You" although the player handed over is
        // called Ana.
        Assert.Equal("Way to go You!\nyou won by 2 points!", hub.Text("ResultText"));
        Assert.Equal("Chess Bot", hub.Text("OpponentName"));
    }
}
