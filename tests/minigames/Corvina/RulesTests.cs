/*
 * Checks the Corvina rules, the bot's choices and the message parsing directly, without a running
 * game. Positions are built by chaining Put, whose last argument says whether the local side owns
 * the piece, separately from its colour. The rules tests fix the geometry, order and scores that
 * the bot tests then rely on when they expect a capture or an unattacked square. Row 0 is the far
 * row for the local side and row 3 for the opponent.
 */
using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina.Tests;

public sealed class RulesTests
{
    const bool Mine = true;
    const bool Theirs = false;

    /// <summary>
    /// Colour follows the owner unless given: White for the local side, Black for the opponent.
    /// </summary>
    static PieceData P(PieceType t, bool mine, PieceColor? color = null) =>
        new(t, color ?? (mine ? PieceColor.White : PieceColor.Black), mine);

    /// <summary>
    /// A pawn loses the four squares of its barred row, 16 - 4 = 12. A barred row of -1 matches no
    /// square, so for the other pieces the count of 16 does the checking.
    /// </summary>
    [Theory]
    [InlineData(PieceType.Pawn, Mine, 12, 0)]
    [InlineData(PieceType.Pawn, Theirs, 12, 3)]
    [InlineData(PieceType.Knight, Mine, 16, -1)]
    [InlineData(PieceType.Queen, Theirs, 16, -1)]
    public void On_an_empty_board_a_pawn_avoids_its_promotion_row_and_others_go_anywhere(
        PieceType type,
        bool mine,
        int count,
        int barredRow
    )
    {
        var squares = CorvinaRules.GetValidPlacementSquares(new CorvinaPosition(), P(type, mine));
        Assert.Equal(count, squares.Count);
        Assert.DoesNotContain(squares, s => s.Row == barredRow);
    }

    [Fact]
    public void Moves_follow_the_pieces_geometry_on_the_small_board()
    {
        // The knight on (0,0) can reach only (1,2) and (2,1). The bishop on (2,1) is White but
        // owned by the opponent, which shows that a target is refused by colour and not by owner.
        var board = new CorvinaPosition()
            .Put(0, 0, PieceType.Knight, PieceColor.White, Mine)
            .Put(0, 1, PieceType.Pawn, PieceColor.White, Mine)
            .Put(1, 0, PieceType.Pawn, PieceColor.Black, Theirs)
            .Put(1, 1, PieceType.Pawn, PieceColor.Black, Theirs)
            .Put(3, 0, PieceType.Rook, PieceColor.White, Mine)
            .Put(2, 1, PieceType.Bishop, PieceColor.White, Theirs); // an opponent's piece of the mover's colour
        // The knight jumps over everything.
        var (knight, _) = CorvinaRules.ShowValidMoves(board, board.At(0, 0), new Square(0, 0));
        Assert.Equal([new Square(1, 2)], knight); // (2,1) holds a White piece: never a target
        // The rook stops at the first piece and captures it; (0,0) lies beyond.
        var (rook, rookCaptures) = CorvinaRules.ShowValidMoves(board, board.At(3, 0), new Square(3, 0));
        // Going up from (3,0), the rook passes the empty (2,0) and meets the Black pawn on (1,0),
        // where its path ends.
        Assert.Contains(new Square(2, 0), rook);
        Assert.Contains(new Square(1, 0), rookCaptures);
        Assert.DoesNotContain(new Square(0, 0), rook);
        // A pawn on row 0 has no move; a local pawn captures diagonally forward only.
        Assert.Empty(CorvinaRules.ShowValidMoves(board, board.At(0, 1), new Square(0, 1)).Moves);
        // The rook on (0,1) blocks the step forward and (0,0) is empty, so no diagonal move goes
        // there. Only the capture on (0,2) is left.
        var pawnBoard = new CorvinaPosition()
            .Put(1, 1, PieceType.Pawn, PieceColor.White, Mine)
            .Put(0, 1, PieceType.Rook, PieceColor.Black, Theirs)
            .Put(0, 2, PieceType.Rook, PieceColor.Black, Theirs);
        var (pawn, pawnCaptures) = CorvinaRules.ShowValidMoves(pawnBoard, pawnBoard.At(1, 1), new Square(1, 1));
        Assert.Equal([new Square(0, 2)], pawn);
        // A capture is listed in both results: the moves include it and the captures pick it out.
        Assert.Equal([new Square(0, 2)], pawnCaptures);
    }

    [Fact]
    public void Enumerations_run_in_row_major_order_and_count_each_tray_piece()
    {
        // The pieces are put down in reverse order, so a first move from (0,1) shows that the
        // order comes from scanning the board and not from insertion.
        var board = new CorvinaPosition()
            .Put(1, 0, PieceType.Rook, PieceColor.White, Mine)
            .Put(0, 1, PieceType.Rook, PieceColor.White, Mine);
        var moves = CorvinaRules.GetAllLegalMoves(board, Mine);
        Assert.Equal((0, 1), (moves[0].FromRow, moves[0].FromCol));
        var opening = CorvinaPosition.Opening();
        var placements = CorvinaRules.GetAllLegalPlacements(opening, Mine);
        Assert.Equal(196, placements.Count); // 7 back pieces x 16 + 7 pawns x 12
        // Each knight appears once for every square it can go to. Distinct reduces those entries
        // to the tray slots, and two slots remain because equal pieces are not merged.
        var knights = placements.Where(p => p.PieceType == "Knight").Select(p => (p.FromRow, p.FromCol)).Distinct().ToList();
        Assert.Equal([(0, 1), (0, 5)], knights);
    }

    /// <summary>
    /// A capture is worth 100 and a centre square 10, and the two add up: capturing on (1,2) gives
    /// 110, while a quiet move to the corner (3,3) gives 0.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 2, 110)]
    [InlineData(true, 0, 0, 100)]
    [InlineData(false, 2, 1, 10)]
    [InlineData(false, 3, 3, 0)]
    public void A_move_scores_for_capture_and_centre(bool capture, int r, int c, int score) =>
        Assert.Equal(score, CorvinaRules.EvaluateMove(new ChessMove(false, "Rook", 0, 0, r, c, capture)));

    [Fact]
    public void Pawn_threats_follow_the_pawns_colour_whichever_side_owns_it()
    {
        // The owner decides whether the pawn is a threat to the local side, the colour decides
        // which way it strikes. A White pawn on (2,1) attacks towards row 0, so (1,0) and (1,2)
        // are unsafe and (3,0) is not.
        var white = new CorvinaPosition().Put(2, 1, PieceType.Pawn, PieceColor.White, Theirs);
        Assert.True(CorvinaRules.IsSquareUnsafeForPlacement(white, Mine, 1, 0));
        Assert.True(CorvinaRules.IsSquareUnsafeForPlacement(white, Mine, 1, 2));
        Assert.False(CorvinaRules.IsSquareUnsafeForPlacement(white, Mine, 3, 0));
        // The same square and owner with a Black pawn turns the attack towards row 3.
        var black = new CorvinaPosition().Put(2, 1, PieceType.Pawn, PieceColor.Black, Theirs);
        Assert.True(CorvinaRules.IsSquareUnsafeForPlacement(black, Mine, 3, 2));
        Assert.False(CorvinaRules.IsSquareUnsafeForPlacement(black, Mine, 1, 2));
        // An attacked centre square scores -90, an attacked corner -100.
        var rook = new CorvinaPosition()
            .Put(1, 3, PieceType.Rook, PieceColor.Black, Theirs)
            .Put(0, 3, PieceType.Rook, PieceColor.Black, Theirs);
        // The rook on (1,3) reaches (1,1) along the open row 1: -100 for the attack plus 10 for
        // the centre. The rook on (0,3) reaches (0,0) along row 0, where there is no centre bonus.
        Assert.Equal(-90, CorvinaRules.EvaluatePlacement(rook, Mine, new ChessMove(true, "Queen", 0, 3, 1, 1, false)));
        Assert.Equal(-100, CorvinaRules.EvaluatePlacement(rook, Mine, new ChessMove(true, "Queen", 0, 3, 0, 0, false)));
    }

    [Fact]
    public void A_side_with_an_empty_tray_and_a_pawn_on_its_last_row_cannot_play()
    {
        // Only the board is filled here, so there is no tray piece to place, and the pawn has no
        // row left to advance to. Both lists must be empty for a side to be stuck.
        var board = new CorvinaPosition().Put(0, 2, PieceType.Pawn, PieceColor.White, Mine);
        Assert.Empty(CorvinaRules.GetAllLegalMoves(board, Mine));
        Assert.Empty(CorvinaRules.GetAllLegalPlacements(board, Mine));
    }
}

public sealed class BotTests
{
    /// <summary>
    /// Only the id "me" maps to the local side, so asking for "ai" makes the bot play the pieces
    /// put down with false.
    /// </summary>
    static CorvinaSides Sides(CorvinaPosition p) => new(p, id => id == "me");

    [Fact]
    public void Easy_captures_when_it_can_else_brings_its_Queen_to_a_safe_square()
    {
        // The Black knight on (0,0) attacks the pawn on (1,2). The full trays offer many
        // placements as well, so the capture has to win against them.
        var withCapture = CorvinaPosition
            .Opening()
            .Put(0, 0, PieceType.Knight, PieceColor.Black, false)
            .Put(1, 2, PieceType.Pawn, PieceColor.White, true);
        // The seed varies the bot's random choices; the preference must hold for each of the
        // twenty.
        for (var seed = 0; seed < 20; seed++)
            Assert.True(new CorvinaBotAI(BotLevel.Easy, seed).GetBotMove(Sides(withCapture), "ai")!.IsCapture);

        // The bot has nothing on the board and so cannot capture. The rook attacks row 3 and
        // column 0, which leaves nine safe squares for the Queen.
        var rook = CorvinaPosition.Opening().Put(3, 0, PieceType.Rook, PieceColor.White, true);
        for (var seed = 0; seed < 20; seed++)
        {
            var move = new CorvinaBotAI(BotLevel.Easy, seed).GetBotMove(Sides(rook), "ai")!;
            Assert.Equal("Queen", move.PieceType);
            Assert.True(move.IsPlacement);
            Assert.False(CorvinaRules.IsSquareUnsafeForPlacement(rook, false, move.ToRow, move.ToCol));
        }
    }

    [Fact]
    public void Medium_prefers_any_capture_and_the_same_seed_gives_the_same_choice()
    {
        // Row 0 is open between the Black rook on (0,0) and the knight on (0,3), so a capture is
        // available.
        var board = CorvinaPosition
            .Opening()
            .Put(0, 0, PieceType.Rook, PieceColor.Black, false)
            .Put(0, 3, PieceType.Knight, PieceColor.White, true);
        for (var seed = 0; seed < 20; seed++)
        {
            // Two separate bots are compared, so equal choices come from the seed and not from
            // state kept between calls.
            var a = new CorvinaBotAI(BotLevel.Medium, seed).GetBotMove(Sides(board), "ai");
            var b = new CorvinaBotAI(BotLevel.Medium, seed).GetBotMove(Sides(board), "ai");
            Assert.True(a!.IsCapture);
            Assert.Equal(a, b);
        }
        // The depth is clamped to the range 2 to 5 instead of being rejected: 1 becomes 2 and 9
        // becomes 5.
        var bot = new CorvinaBotAI(BotLevel.Hard) { SearchDepth = 1 };
        Assert.Equal(2, bot.SearchDepth);
        bot.SearchDepth = 9;
        Assert.Equal(5, bot.SearchDepth);
    }
}

public sealed class MessageTests
{
    [Fact]
    public void Records_read_keys_in_any_case_skip_unknown_members_and_keep_64_bit_deadlines()
    {
        // The keys differ from the members in case, "serverOnly" has no counterpart, and the
        // deadline is far above the 32-bit maximum of 2147483647. A null cell stays null in the
        // board.
        Assert.True(
            CorvinaJson.TryDeserialize<Corvina_GameStateMessage.GameStateMessage>(
                """{"Board":[[null,{"t":"Pawn","c":"White"},null,null]],"TURNDEADLINETICK":1767225600000,"serverOnly":5}""",
                out var state
            )
        );
        Assert.Equal(1767225600000L, state!.turnDeadlineTick);
        Assert.Equal("Pawn", state.board![0][1]!.t);
        Assert.Null(state.board[0][0]);
    }

    /// <summary>
    /// Failure is reported by the return value, not by an exception. The text "null" is valid JSON
    /// but yields no object, so it counts as a failure too, as do an array, a word and a fraction
    /// where a whole number is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("""{"remainingSec":"soon"}""")]
    [InlineData("""{"remainingSec":1.5}""")]
    public void Empty_null_or_unreadable_values_are_dropped(string text) =>
        Assert.False(CorvinaJson.TryDeserialize<Corvina_GameStateMessage.EventTurnTimerTick>(text, out _));

    /// <summary>
    /// Enum.TryParse alone would accept "1" as a numeric value; this parser takes only the exact,
    /// case-sensitive name.
    /// </summary>
    [Theory]
    [InlineData("Pawn", true)]
    [InlineData("pawn", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Type_names_parse_exactly(string text, bool parses) => Assert.Equal(parses, TryParseName<PieceType>(text, out _));
}
