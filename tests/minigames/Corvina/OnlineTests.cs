/*
 * Feeds referee messages to the Corvina scene in competitive and friendly matches and checks the
 * board, turn bar, scores and end panels. The setup has a fixed order: bootstrap, module, one
 * frame, then the session and any roster, and only then the scene. Messages go in through
 * HandleGameStateMessage as a type and its JSON, and game time is run after them so that slides
 * and panels can finish. The local player is u1 and the rival is u2.
 */
using Tellimo.CommonUI;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Session;
using static Tellimo.Corvina.Corvina_Enums;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Corvina.Tests;

/// <summary>The real scene in a competitive match, fed the referee's events as they arrive for this player.</summary>
public sealed class OnlineTests
{
    [Fact]
    public void The_board_follows_the_referee_and_the_end_reports_the_real_score()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960, new EngineOptions { Headless = true, Clock = new ManualClock(1 / 60.0) });
        EventHandler.InstallBootstrap(game.Host);
        CorvinaModule.Register();
        game.RunFrames(1);
        var session = CorvinaGame.PracticeSession(300);
        // The practice record is turned into a match before it is stored, so the scene loads with
        // the competitive type.
        session.data.gameType = "COMPETITIVE";
        GameSessionManager.Instance!.SetGameSession(session);
        game.Load(CorvinaModule.SceneName);
        game.RunFrames(2);
        var handler = Corvina_GameMessageHandler.Instance!;
        var board = Corvina_BoardManager.Instance!;
        // Running 0.8 seconds after each message lets a slide finish before the next message or
        // check.
        void Send(string type, string json)
        {
            handler.HandleGameStateMessage(type, json);
            game.Run(0.8);
        }
        // Row 0 holds the pieces and row 1 the pawns, so tray slot (0, 0) is a Rook for both
        // players; the moves below rely on that.
        const string Slots =
            """[["Rook","Knight","Bishop","Queen","Bishop","Knight","Rook"],["Pawn","Pawn","Pawn","Pawn","Pawn","Pawn","Pawn"]]""";
        // The local player is listed second and plays Black, so trays and colours must be matched
        // by playerId and not by position or by a default of White.
        Send(
            "chess_game_state",
            $$"""{"board":[[null,null,null,null],[null,null,null,null],[null,null,null,null],[null,null,null,null]],"traySlots":[{"playerId":"u2","slots":{{Slots}}},{"playerId":"u1","slots":{{Slots}}}],"playerColors":[{"playerId":"u2","color":"White"},{"playerId":"u1","color":"Black"}]}"""
        );
        Assert.All(board.PlayerTray!.playerTray, c => Assert.Equal(PieceColor.Black, c.piece!.PieceColor));
        // A second state changes nothing.
        Send("chess_game_state", """{"board":[[{"t":"Queen","c":"White"},null,null,null]]}""");
        Assert.True(board.At(0, 0).IsEmpty);

        Send("chess_turn_tick", """{"playerId":"u2","remainingSec":10}""");
        // No roster was stored in this test, so the turn bar falls back to the player's id.
        Assert.Equal("u2's Turn", game.Text("TurnName"));
        Send("chess_move_piece", """{"playerId":"u2","source":"Tray","from":{"r":0,"c":0},"to":{"r":0,"c":3}}""");
        Assert.Equal(new PieceData(PieceType.Rook, PieceColor.White, false), board.At(0, 3));
        // The placed piece must also leave the rival's tray, or it could be seen in two places.
        Assert.Null(board.OpponentTray!.GetBlockAt(0, 0)!.piece);

        Send("chess_turn_tick", """{"playerId":"u1","remainingSec":10}""");
        Assert.Equal("Your Turn", game.Text("TurnName"));
        Send("chess_move_piece", """{"playerId":"u1","source":"Tray","from":{"r":0,"c":0},"to":{"r":3,"c":3}}""");
        // A refusal that arrives after the placement must not take the Rook back: the move from
        // (3, 3) below still needs it there.
        Send("chess_invalid", """{"reason":"illegal"}""");
        // The capture names the square and the piece taken, and the move onto that square follows
        // as a message of its own. The White Rook at (0, 3) is the one u2 placed above.
        Send("chess_capture", """{"playerId":"u1","source":"Board","at":{"r":0,"c":3},"piece":{"t":"Rook","c":"White"}}""");
        Send("chess_move_piece", """{"playerId":"u1","source":"Board","from":{"r":3,"c":3},"to":{"r":0,"c":3}}""");
        // A JSON null where a number belongs reads as 0; the message is not dropped.
        Send("chess_score_update", """{"scoresArr":[{"playerId":"u1","score":null},{"playerId":"u2","score":2}]}""");
        Assert.Equal("You 0 · 2 Rival", game.Text("Scores"));
        // Scores are totals and replace the old ones: 0 and 2 become 1 and 0, not 1 and 2.
        Send("chess_score_update", """{"scoresArr":[{"playerId":"u1","score":1},{"playerId":"u2","score":0}]}""");
        // The Rook on the square is now Black and marked as this player's own, so the capture and
        // the move both took effect.
        Assert.Equal(new PieceData(PieceType.Rook, PieceColor.Black, true), board.At(0, 3));
        Assert.Equal(1, CommonGameManager.Instance!.playerScore);
        Assert.Equal("You 1 · 0 Rival", game.Text("Scores"));

        Send(
            "chess_game_over",
            """{"winnerId":"u1","scoresArr":[{"playerId":"u1","score":1},{"playerId":"u2","score":0}],"reason":"time_up"}"""
        );
        // The same end arrives twice, and the shell must still hold a single report.
        Send(
            "chess_game_over",
            """{"winnerId":"u1","scoresArr":[{"playerId":"u1","score":1},{"playerId":"u2","score":0}],"reason":"time_up"}"""
        );
        Assert.Equal(["game over 1 GAME OVER"], CorvinaShell.Reports);
        Assert.Equal(1, CommonGameManager.Instance!.ScoreThatStands);
    }
}

/// <summary>A friendly match's end in the real scene: both players' names and scores on the head-to-head panel.</summary>
public sealed class FriendlyEndTests
{
    /// <summary>
    /// The message names u1 as winner in each row, so the rows show that the panel follows the
    /// scores when these differ: 0 against 4 gives LosePanel although winnerId is u1.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "WinPanel")]
    [InlineData(2, 2, "DrawPanel")]
    [InlineData(0, 4, "LosePanel")]
    public void A_friendly_match_ends_on_the_panel_of_its_score_with_both_players_named(int mine, int theirs, string panel)
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960, new EngineOptions { Headless = true, Clock = new ManualClock(1 / 60.0) });
        EventHandler.InstallBootstrap(game.Host);
        CorvinaModule.Register();
        game.RunFrames(1);
        var session = CorvinaGame.PracticeSession(300);
        session.data.gameType = "FRIENDLY";
        var sessions = GameSessionManager.Instance!;
        sessions.SetGameSession(session);
        // The names come from this roster, keyed by player id. It is stored before the scene
        // loads, so it is there from the first frame.
        var roster = new Tellimo.SDK.Models.JoinedPlayers();
        roster.players["u1"] = new() { platformUserId = "u1", username = "Ana" };
        roster.players["u2"] = new() { platformUserId = "u2", username = "Bruno" };
        sessions.SetJoinedPlayers(roster);
        game.Load(CorvinaModule.SceneName);
        game.RunFrames(2);

        Corvina_GameMessageHandler.Instance!.HandleGameStateMessage(
            "chess_game_over",
            $$"""{"winnerId":"u1","scoresArr":[{"playerId":"u1","score":{{mine}}},{"playerId":"u2","score":{{theirs}}}],"reason":"time_up"}"""
        );
        game.Run(1);

        Assert.True(game.IsVisible(panel));
        Assert.Equal(("Ana", "Bruno"), (game.Text("PlayerName"), game.Text("OpponentName")));
        Assert.Equal((mine.ToString(), theirs.ToString()), (game.Text("PlayerScore"), game.Text("OpponentScore")));
    }

    /// <summary>
    /// Both scores are 0 in each row, so only the winner's id can decide the panel. With u2 as
    /// winner the local player must see LosePanel.
    /// </summary>
    [Theory]
    [InlineData("FRIENDLY", "u1", "u2", "WinPanel")]
    [InlineData("COMPETITIVE", "u1", "u2", "WinPanel")]
    [InlineData("COMPETITIVE", "u2", "u1", "LosePanel")]
    public void The_rival_is_named_on_the_turn_bar_and_a_match_left_at_0_0_ends_on_the_servers_verdict(
        string type,
        string winner,
        string loser,
        string panel
    )
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960, new EngineOptions { Headless = true, Clock = new ManualClock(1 / 60.0) });
        EventHandler.InstallBootstrap(game.Host);
        CorvinaModule.Register();
        game.RunFrames(1);
        var session = CorvinaGame.PracticeSession(300);
        session.data.gameType = type;
        var sessions = GameSessionManager.Instance!;
        sessions.SetGameSession(session);
        var roster = new Tellimo.SDK.Models.JoinedPlayers();
        roster.players["u1"] = new() { platformUserId = "u1", username = "Ana" };
        roster.players["u2"] = new() { platformUserId = "u2", username = "Bruno" };
        sessions.SetJoinedPlayers(roster);
        game.Load(CorvinaModule.SceneName);
        game.RunFrames(2);

        // The turn bar names the rival as the roster does, not by its id.
        Corvina_GameMessageHandler.Instance!.HandleGameStateMessage("chess_turn_tick", """{"playerId":"u2","remainingSec":10}""");
        game.Run(0.5);
        Assert.Equal("Bruno's Turn", game.Text("TurnName"));

        // The rival leaves: the game's own end carries the board's 0-0, the server's end names who it paid.
        Corvina_GameMessageHandler.Instance!.HandleGameStateMessage(
            "chess_game_over",
            $$"""{"winnerId":"{{winner}}","scoresArr":[{"playerId":"u1","score":0},{"playerId":"u2","score":0}],"reason":"player_left"}"""
        );
        // The server's verdict comes half a second after the game's own end, so the level score
        // must not settle the result for good.
        game.Run(0.5);
        // Three dollar signs make three braces the mark for an inserted value, because the JSON
        // itself closes with two braces in a row.
        EventHandler.Instance!.BroadcastMatchEnd(
            $$$"""{"isSuccess":true,"data":{"winnerId":"{{{winner}}}","loserId":"{{{loser}}}","isDraw":false}}"""
        );
        game.Run(1);

        Assert.True(game.IsVisible(panel));
        // A panel chosen from the 0-0 score alone would be this one.
        Assert.False(game.IsVisible("DrawPanel"));
    }
}
