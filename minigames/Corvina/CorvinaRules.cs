using static Tellimo.Corvina.Corvina_Enums;

namespace Tellimo.Corvina;

/// <summary>A square on the board or a tray slot, as (row, column).</summary>
public readonly record struct Square(int Row, int Col);

/// <summary>
/// The rules of the 4x4 variant over any readable board, in the local frame: row 0 is the far side, the local
/// player's pawns walk toward it and the opponent's toward row 3. Every list comes out in row-major order, which the
/// bot's tie-breaks and the end test rely on.
/// </summary>
public static class CorvinaRules
{
    public static readonly string[][] OpeningTray =
    [
        ["Rook", "Knight", "Bishop", "Queen", "Bishop", "Knight", "Rook"],
        ["Pawn", "Pawn", "Pawn", "Pawn", "Pawn", "Pawn", "Pawn"],
    ];

    public static bool OnBoard(int r, int c) => r is >= 0 and < CorvinaTuning.BoardSize && c is >= 0 and < CorvinaTuning.BoardSize;

    public static bool IsCentre(int r, int c) => r is 1 or 2 && c is 1 or 2;

    public static int PromotionRow(bool isPlayer) => isPlayer ? 0 : CorvinaTuning.BoardSize - 1;

    public static int PieceValue(PieceType type) =>
        type switch
        {
            PieceType.Pawn => 1,
            PieceType.Knight => 3,
            PieceType.Bishop => 3,
            PieceType.Rook => 5,
            PieceType.Queen => 9,
            _ => 0,
        };

    /// <summary>Empty squares a tray piece may go to; never a pawn onto its own promotion row.</summary>
    public static List<Square> GetValidPlacementSquares(ICorvinaBoard board, PieceData piece)
    {
        var list = new List<Square>();
        if (piece.IsEmpty)
            return list;
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            if (!board.At(r, c).IsEmpty)
                continue;
            if (piece.Type == PieceType.Pawn && r == PromotionRow(piece.IsPlayer))
                continue;
            list.Add(new Square(r, c));
        }
        return list;
    }

    /// <summary>Targets of a board piece: every legal square (moves) and those holding the other side's piece (captures).</summary>
    public static (List<Square> Moves, List<Square> Captures) ShowValidMoves(ICorvinaBoard board, PieceData piece, Square from)
    {
        var moves = new List<Square>();
        var captures = new List<Square>();
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            if (r == from.Row && c == from.Col)
                continue;
            var target = board.At(r, c);
            if (!IsLegalMove(board, piece, from, new Square(r, c)))
                continue;
            if (!target.IsEmpty && target.Color == piece.Color)
                continue;
            moves.Add(new Square(r, c));
            if (!target.IsEmpty && target.IsPlayer != piece.IsPlayer)
                captures.Add(new Square(r, c));
        }
        return (moves, captures);
    }

    public static bool IsLegalMove(ICorvinaBoard board, PieceData piece, Square from, Square to)
    {
        int dr = to.Row - from.Row,
            dc = to.Col - from.Col;
        int ar = Math.Abs(dr),
            ac = Math.Abs(dc);
        return piece.Type switch
        {
            PieceType.Pawn => IsLegalPawnMove(board, piece, to, dr, dc),
            PieceType.Knight => (ar == 2 && ac == 1) || (ar == 1 && ac == 2),
            PieceType.Bishop => ar == ac && ar > 0 && IsPathClear(board, from, to),
            PieceType.Rook => (dr == 0) != (dc == 0) && IsPathClear(board, from, to),
            PieceType.Queen => ((dr == 0) != (dc == 0) || (ar == ac && ar > 0)) && IsPathClear(board, from, to),
            _ => false,
        };
    }

    public static bool IsLegalPawnMove(ICorvinaBoard board, PieceData piece, Square to, int dr, int dc)
    {
        var forward = piece.IsPlayer ? -1 : 1;
        if (dr != forward)
            return false;
        var target = board.At(to.Row, to.Col);
        if (dc == 0)
            return target.IsEmpty;
        return Math.Abs(dc) == 1 && !target.IsEmpty && target.IsPlayer != piece.IsPlayer;
    }

    /// <summary>Every square strictly between the two is empty; an adjacent target is always clear.</summary>
    public static bool IsPathClear(ICorvinaBoard board, Square from, Square to)
    {
        int sr = Math.Sign(to.Row - from.Row),
            sc = Math.Sign(to.Col - from.Col);
        int r = from.Row + sr,
            c = from.Col + sc;
        while ((r != to.Row || c != to.Col) && OnBoard(r, c))
        {
            if (!board.At(r, c).IsEmpty)
                return false;
            r += sr;
            c += sc;
        }
        return true;
    }

    /// <summary>One side's board moves, source squares row-major, each source's targets in their order.</summary>
    public static List<ChessMove> GetAllLegalMoves(ICorvinaBoard board, bool side)
    {
        var list = new List<ChessMove>();
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            var piece = board.At(r, c);
            if (piece.IsEmpty || piece.IsPlayer != side)
                continue;
            var (moves, captures) = ShowValidMoves(board, piece, new Square(r, c));
            foreach (var m in moves)
                list.Add(new ChessMove(false, piece.Type.ToString(), r, c, m.Row, m.Col, captures.Contains(m)));
        }
        return list;
    }

    /// <summary>One side's placements, tray slots in list order, each slot's squares in their order.</summary>
    public static List<ChessMove> GetAllLegalPlacements(ICorvinaBoard board, bool side)
    {
        var list = new List<ChessMove>();
        for (var i = 0; i < CorvinaTuning.TraySlots; i++)
        {
            var piece = board.TraySlot(side, i);
            if (piece.IsEmpty)
                continue;
            foreach (var s in GetValidPlacementSquares(board, piece))
                list.Add(
                    new ChessMove(
                        true,
                        piece.Type.ToString(),
                        i / CorvinaTuning.TrayColumns,
                        i % CorvinaTuning.TrayColumns,
                        s.Row,
                        s.Col,
                        false
                    )
                );
        }
        return list;
    }

    public static int CountPiecesOnBoard(ICorvinaBoard board, bool side)
    {
        var n = 0;
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            var p = board.At(r, c);
            if (!p.IsEmpty && p.IsPlayer == side)
                n++;
        }
        return n;
    }

    public static int EvaluateMove(ChessMove move) => (move.IsCapture ? 100 : 0) + (IsCentre(move.ToRow, move.ToCol) ? 10 : 0);

    public static int EvaluatePlacement(ICorvinaBoard board, bool side, ChessMove move) =>
        (IsCentre(move.ToRow, move.ToCol) ? 10 : 0) - (IsSquareUnsafeForPlacement(board, side, move.ToRow, move.ToCol) ? 100 : 0);

    /// <summary>Whether a board piece of the other side attacks the square.</summary>
    public static bool IsSquareUnsafeForPlacement(ICorvinaBoard board, bool side, int r, int c)
    {
        for (var fr = 0; fr < 4; fr++)
        for (var fc = 0; fc < 4; fc++)
        {
            var p = board.At(fr, fc);
            if (!p.IsEmpty && p.IsPlayer != side && Attacks(board, p, fr, fc, r, c))
                return true;
        }
        return false;
    }

    /// <summary>The summed value of the other side's pieces attacking the square.</summary>
    public static int GetSquareThreatScore(ICorvinaBoard board, bool side, int r, int c)
    {
        var score = 0;
        for (var fr = 0; fr < 4; fr++)
        for (var fc = 0; fc < 4; fc++)
        {
            var p = board.At(fr, fc);
            if (!p.IsEmpty && p.IsPlayer != side && Attacks(board, p, fr, fc, r, c))
                score += PieceValue(p.Type);
        }
        return score;
    }

    // The pawn's direction here comes from its colour (White walks up the screen), as the bot's heuristic has it.
    static bool Attacks(ICorvinaBoard board, PieceData p, int fr, int fc, int r, int c)
    {
        int rowDist = Math.Abs(r - fr),
            colDist = Math.Abs(c - fc);
        return p.Type switch
        {
            PieceType.Pawn => colDist == 1 && r - fr == (p.Color == PieceColor.Black ? 1 : -1),
            PieceType.Knight => (rowDist == 1 && colDist == 2) || (rowDist == 2 && colDist == 1),
            PieceType.Bishop => rowDist >= 1 && rowDist == colDist && PathClearExclusive(board, fr, fc, r, c),
            PieceType.Rook => (r == fr || c == fc) && PathClearExclusive(board, fr, fc, r, c),
            PieceType.Queen => (r == fr || c == fc || (rowDist >= 1 && rowDist == colDist)) && PathClearExclusive(board, fr, fc, r, c),
            _ => false,
        };
    }

    public static bool PathClearExclusive(ICorvinaBoard board, int fr, int fc, int tr, int tc)
    {
        int sr = Math.Sign(tr - fr),
            sc = Math.Sign(tc - fc);
        if (sr == 0 && sc == 0)
            return true;
        int r = fr + sr,
            c = fc + sc;
        while (true)
        {
            if (r == tr && c == tc)
                return true;
            if (!OnBoard(r, c) || !board.At(r, c).IsEmpty)
                return false;
            r += sr;
            c += sc;
        }
    }
}
