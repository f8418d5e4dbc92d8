/*
 * Plays practice games on the 4 by 4 board to check captures by both sides, promotion, and what
 * happens when a turn or the game ends. Drop builds a position from tray pieces, then the test
 * clicks squares or waits for the bot. Moves and effects take game time, so the waits between
 * steps decide whether a test sees the state before or after a slide.
 */
using Tellimo.CommonUI;
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina.Tests;

public sealed class CaptureAndPromotionTests
{
    // Stands a tray piece on a square through the same event the practice manager sends, without using a turn.
    static void Drop(CorvinaGame g, string playerId, int trayRow, int trayCol, int r, int c)
    {
        Corvina_GameMessageHandler.Instance!.HandleLocalGameMessage(
            "chess_move_piece",
            "{\"playerId\":\""
                + playerId
                + "\",\"source\":\"Tray\",\"from\":{\"r\":"
                + trayRow
                + ",\"c\":"
                + trayCol
                + "},\"to\":{\"r\":"
                + r
                + ",\"c\":"
                + c
                + "}}"
        );
        // This outlasts the slide; the promotion test shows a move settling between 0.5 and 0.6
        // seconds.
        g.Run(0.8);
    }

    [Fact]
    public void A_capture_bursts_the_piece_and_scores_one_on_board_shell_and_hud()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        Drop(g, "AI", 0, 1, 2, 2); // a black Knight
        Drop(g, CorvinaGame.Me, 0, 0, 3, 2); // a white Rook beneath it
        g.ClickSquare(3, 2);
        // Despite its name, the flag marks a square the selected piece can take; the Knight is
        // still there.
        Assert.True(g.Board.GetBlockAt(2, 2)!.isCaptured);
        g.ClickSquare(2, 2);
        Assert.True(g.Board.GetBlockAt(2, 2)!.IsKillEffectShown);
        Assert.Equal(1, g.Practice.playerScore);
        Assert.Equal(1, CommonGameManager.Instance!.playerScore);
        Assert.Equal("You 1 · 0 AI", g.Game.Text("Scores"));
        g.Run(1.2);
        Assert.False(g.Board.GetBlockAt(2, 2)!.IsKillEffectShown);
        // The last PieceData value is true for this player's piece and false for the rival's.
        Assert.Equal(new PieceData(PieceType.Rook, PieceColor.White, true), g.Board.At(2, 2));
        Assert.True(g.Board.At(3, 2).IsEmpty);
    }

    [Fact]
    public void The_bot_takes_an_offered_capture_and_its_piece_stands_on_the_square()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        Drop(g, CorvinaGame.Me, 0, 0, 2, 2); // a white Rook
        // From (0, 1) to (2, 2) is two rows and one column, a Knight's move.
        Drop(g, "AI", 0, 1, 0, 1); // a black Knight that attacks it
        // Drop uses no turn and the player does nothing, so the limit must cover the player's
        // time-out as well as the bot's move.
        g.RunUntil(() => g.Practice.botScore == 1, 12, "the bot's capture");
        g.Run(1.2);
        Assert.Equal(new PieceData(PieceType.Knight, PieceColor.Black, false), g.Board.At(2, 2));
        var knight = g.Board.GetBlockAt(2, 2)!.piece!;
        Assert.True(knight.Entity.ActiveInHierarchy);
        Assert.Equal(g.Board.GetBlockAt(2, 2)!.CanvasCenter, knight.RectTransform.AnchoredPosition);
        Assert.Equal("You 0 · 1 AI", g.Game.Text("Scores"));
    }

    [Fact]
    public void A_pawn_reaching_row_zero_becomes_a_Queen_after_the_slide()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        Drop(g, CorvinaGame.Me, 1, 0, 1, 1);
        g.ClickSquare(1, 1).ClickSquare(0, 1);
        g.Run(0.5);
        // The pawn already stands on row zero in the board data, but it must not change before its
        // slide is over.
        Assert.Equal(PieceType.Pawn, g.Board.At(0, 1).Type);
        g.Run(0.1);
        Assert.Equal(PieceType.Queen, g.Board.At(0, 1).Type);
        Assert.Single(g.SentOf("chess_promotion"));
    }

    [Fact]
    public void The_turn_change_drops_a_stale_selection_and_moves_after_the_end_are_refused()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        g.ClickTray(0, 3);
        Assert.NotNull(g.Board.activeBlock);
        g.RunUntil(() => g.Practice.CurrentPlayer == "AI", 11, "the time-out");
        Assert.Null(g.Board.activeBlock);
        Assert.Empty(g.Board.eligibleBlocks);

        g.Practice.TimeUp();
        Assert.True(g.Practice.IsGameOver);
        // The piece and square would be a normal placement, so the refusal comes from the game
        // being over.
        Assert.False(g.Practice.OnPlayerMove("Tray", 0, 0, 2, 2, "Rook"));
        // The extra second gives a repeated end the chance to show up before the single message
        // and report are counted.
        g.Run(1);
        Assert.Single(g.SentOf("chess_game_over"));
        Assert.Single(CorvinaShell.Reports);
    }
}
