namespace Tellimo.Backend.GameServer;

/// <summary>
/// The referee's own model of a chess-variant match on 4x4 squares. Coordinates are in the first seat's frame: row 0 is
/// the far side for seat 0 (White), whose pawns walk toward it; seat 1 (Black) sees the board turned, (3-r, 3-c).
/// Each side places pieces from a tray of 2x7 slots or moves one on the board; a pawn reaching the far row becomes
/// a Queen; each capture scores 1.
/// </summary>
sealed class CorvinaBoard
{
    public readonly record struct Cell(string Type, int Seat)
    {
        public bool IsEmpty => string.IsNullOrEmpty(Type);
    }

    public static readonly string[][] OpeningTray =
    [
        ["Rook", "Knight", "Bishop", "Queen", "Bishop", "Knight", "Rook"],
        ["Pawn", "Pawn", "Pawn", "Pawn", "Pawn", "Pawn", "Pawn"],
    ];

    static readonly HashSet<string> Types = new(StringComparer.Ordinal) { "Pawn", "Knight", "Bishop", "Rook", "Queen" };

    readonly Cell[,] squares = new Cell[4, 4];
    public readonly string[][] Trays =
    [
        [.. OpeningTray.SelectMany(r => r)],
        [.. OpeningTray.SelectMany(r => r)],
    ];
    public readonly int[] Scores = new int[2];

    public Cell At(int r, int c) => OnBoard(r, c) ? squares[r, c] : default;

    public void Put(int r, int c, string type, int seat) => squares[r, c] = new Cell(type, seat);

    public static bool OnBoard(int r, int c) => r is >= 0 and < 4 && c is >= 0 and < 4;

    public static (int R, int C) Turn(int seat, int r, int c) => seat == 0 ? (r, c) : (3 - r, 3 - c);

    static int PromotionRow(int seat) => seat == 0 ? 0 : 3;

    static int Forward(int seat) => seat == 0 ? -1 : 1;

    /// <summary>Whether <paramref name="seat"/> may put the tray piece in <paramref name="slot"/> on the square.</summary>
    public bool CanPlace(int seat, int slot, int r, int c) =>
        slot is >= 0 and < 14
        && Types.Contains(Trays[seat][slot])
        && OnBoard(r, c)
        && At(r, c).IsEmpty
        && !(Trays[seat][slot] == "Pawn" && r == PromotionRow(seat));

    /// <summary>Whether the piece of <paramref name="seat"/> on (fr, fc) may move to (tr, tc), capturing what stands there.</summary>
    public bool CanMove(int seat, int fr, int fc, int tr, int tc)
    {
        if (!OnBoard(fr, fc) || !OnBoard(tr, tc) || (fr == tr && fc == tc))
            return false;
        var piece = At(fr, fc);
        var target = At(tr, tc);
        if (piece.IsEmpty || piece.Seat != seat || (!target.IsEmpty && target.Seat == seat))
            return false;
        int dr = tr - fr,
            dc = tc - fc,
            ar = Math.Abs(dr),
            ac = Math.Abs(dc);
        return piece.Type switch
        {
            "Pawn" => dr == Forward(seat) && ((dc == 0 && target.IsEmpty) || (ac == 1 && !target.IsEmpty)),
            "Knight" => (ar == 2 && ac == 1) || (ar == 1 && ac == 2),
            "Bishop" => ar == ac && Clear(fr, fc, tr, tc),
            "Rook" => (dr == 0 || dc == 0) && Clear(fr, fc, tr, tc),
            "Queen" => (dr == 0 || dc == 0 || ar == ac) && Clear(fr, fc, tr, tc),
            _ => false,
        };
    }

    bool Clear(int fr, int fc, int tr, int tc)
    {
        int sr = Math.Sign(tr - fr),
            sc = Math.Sign(tc - fc);
        for (int r = fr + sr, c = fc + sc; r != tr || c != tc; r += sr, c += sc)
            if (!At(r, c).IsEmpty)
                return false;
        return true;
    }

    /// <summary>Whether the seat has any move or placement at all.</summary>
    public bool CanPlay(int seat)
    {
        for (var r = 0; r < 4; r++)
        for (var c = 0; c < 4; c++)
        {
            for (var slot = 0; slot < 14; slot++)
                if (CanPlace(seat, slot, r, c))
                    return true;
            if (At(r, c) is { IsEmpty: false } p && p.Seat == seat)
                for (var tr = 0; tr < 4; tr++)
                for (var tc = 0; tc < 4; tc++)
                    if (CanMove(seat, r, c, tr, tc))
                        return true;
        }
        return false;
    }

    public int PiecesOnBoard(int seat)
    {
        var n = 0;
        foreach (var cell in squares)
            if (!cell.IsEmpty && cell.Seat == seat)
                n++;
        return n;
    }

    /// <summary>What a legal action did: the captured type (if any), the moved type, and whether it promoted.</summary>
    public readonly record struct Outcome(string Moved, string? Captured, bool Promoted);

    public Outcome Place(int seat, int slot, int r, int c)
    {
        var type = Trays[seat][slot];
        Trays[seat][slot] = "";
        squares[r, c] = new Cell(type, seat);
        return new Outcome(type, null, false);
    }

    public Outcome Move(int seat, int fr, int fc, int tr, int tc)
    {
        var piece = squares[fr, fc];
        var target = squares[tr, tc];
        squares[fr, fc] = default;
        var promoted = piece.Type == "Pawn" && tr == PromotionRow(seat);
        squares[tr, tc] = new Cell(promoted ? "Queen" : piece.Type, seat);
        if (!target.IsEmpty)
            Scores[seat]++;
        return new Outcome(piece.Type, target.IsEmpty ? null : target.Type, promoted);
    }
}
