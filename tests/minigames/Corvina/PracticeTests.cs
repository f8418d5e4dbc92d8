/*
 * Plays a practice match against the bot through real clicks and simulated time, then reads the
 * board, the turn state and the messages the game sent. Each test builds its own game and waits
 * for the player's turn before it clicks. Sent "chess_move_piece" messages serve as the record of
 * who moved and how often.
 */
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina.Tests;

public sealed class PracticeTests
{
    [Fact]
    public void Practice_opens_with_full_trays_and_196_placements_and_marks_by_piece()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        Assert.Equal(196, g.Board.GetAllLegalPlacements(CorvinaGame.Me).Count);
        Assert.Equal(14, g.Board.PlayerTray!.playerTray.Count(c => c.piece is { PieceColor: PieceColor.White }));
        Assert.Equal(14, g.Board.OpponentTray!.playerTray.Count(c => c.piece is { PieceColor: PieceColor.Black }));
        Assert.Equal("Your Turn", g.Game.Text("TurnName"));

        // A pawn is selected: 16 empty squares less the 4 of row 0, its promotion row, leaves 12
        // marks.
        g.ClickTray(1, 0);
        Assert.Equal(12, g.Marked());
        Assert.All(Enumerable.Range(0, 4), c => Assert.False(g.Board.GetBlockAt(0, c)!.isHighlighted));
        // Clicking another tray piece replaces the selection and its marks, so the count is 16 and
        // not a mix of both.
        g.ClickTray(0, 0);
        Assert.Equal(16, g.Marked());
        // A click on a square that is no target only drops the selection.
        g.ClickSquare(0, 0).ClickSquare(0, 1);
        Assert.Equal(0, g.Marked());
    }

    [Fact]
    public void A_placement_slides_in_and_Easy_answers_with_its_Queen_on_an_unattacked_square()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        g.Place(0, 0, 3, 0); // a Rook in the bottom-left corner
        Assert.Single(g.SentOf("chess_move_piece"));
        g.RunUntil(() => g.Practice.CurrentPlayer == "AI", 2, "the bot's turn");
        g.RunUntil(() => g.SentOf("chess_move_piece").Count == 2, 2, "the bot's move");
        g.Run(0.7);
        // Single also fails if the bot has placed no piece or more than one.
        var queen = Enumerable.Range(0, 16).Select(i => g.Board.GetBlockAt(i / 4, i % 4)!).Single(c => c.piece is { IsPlayerPiece: false });
        Assert.Equal(PieceType.Queen, queen.piece!.PieceType);
        // The rook on (3,0) attacks row 3 and column 0.
        Assert.NotEqual(3, queen.BoardPosition.Row);
        Assert.NotEqual(0, queen.BoardPosition.Col);
        Assert.Equal(queen.BoardPosition, queen.piece.BoardPosition);
    }

    [Fact]
    public void An_idle_turn_passes_after_ten_seconds_and_a_late_move_gets_exactly_one_reply()
    {
        using var g = new CorvinaGame();
        g.WaitForMyTurn();
        // The two runs straddle the limit: at 9.9 s the turn is still the player's, at 10.1 s it
        // has passed.
        g.Run(9.9);
        Assert.Equal(CorvinaGame.Me, g.Practice.CurrentPlayer);
        g.Run(0.2);
        Assert.Equal("AI", g.Practice.CurrentPlayer);
        g.RunUntil(
            () => g.Practice.CurrentPlayer == CorvinaGame.Me && g.Practice.timerRunning && !g.Board.IsInputLocked(),
            3,
            "my second turn"
        );
        // The idle turn sends no move message, so the one found here is the bot's.
        var botMoves = g.SentOf("chess_move_piece").Count;
        Assert.Equal(1, botMoves);

        // Select at 9.5 s, move at 9.7 s: the turn ends once and the bot answers once.
        g.RunUntil(() => g.Practice.timer <= 0.5f, 11, "9.5 s into the turn");
        g.ClickTray(0, 3);
        g.RunUntil(() => g.Practice.timer <= 0.3f, 1, "9.7 s into the turn");
        Assert.Equal(CorvinaGame.Me, g.Practice.CurrentPlayer);
        var target = Enumerable
            .Range(0, 16)
            .Select(i => g.Board.GetBlockAt(i / 4, i % 4)!)
            .First(c =>
                c.piece is null && !CorvinaRules.IsSquareUnsafeForPlacement(g.Board, true, c.BoardPosition.Row, c.BoardPosition.Col)
            );
        g.Click(target);
        // The click itself stops the clock, so the 0.3 s left cannot run out during the move and
        // end the turn twice.
        Assert.False(g.Practice.timerRunning);
        // Long enough for the bot's answer, yet short of the next ten-second expiry, so an extra
        // bot move could only be a second reply.
        g.Run(3);
        var moves = g.SentOf("chess_move_piece");
        Assert.Equal(3, moves.Count); // bot (after the idle turn), me, bot: no second reply
        Assert.Equal(2, moves.Count(m => m.Contains("\"AI\"")));
        Assert.Equal(CorvinaGame.Me, g.Practice.CurrentPlayer);
    }
}
