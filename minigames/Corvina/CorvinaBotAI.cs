/*
 * Picks one action for a side through ICorvinaRulesHost, which lists the legal moves and
 * placements and scores them. GetBotMove sends Medium and above to OnePly, which keeps the
 * best-scored action, and other levels to Greedy, which takes the first rule that yields one.
 * Shuffling, noise and tie-breaks draw from the same rng, so a seed repeats its choices only when
 * the same calls come in the same order.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Corvina;

public enum BotLevel
{
    Easy = 1,
    Medium = 2,
    Hard = 3,
    Impossible = 4,
}

/// <summary>
/// Chooses one action for a side. Easy is a greedy rule list; Medium a one-ply evaluation with noise; Hard and
/// Impossible the same evaluation without noise, since the live board cannot try actions and take them back.
/// </summary>
public sealed class CorvinaBotAI
{
    static readonly string[] Priority = ["Queen", "Rook", "Bishop", "Knight", "Pawn"];

    public BotLevel Level { get; } = BotLevel.Hard;

    int searchDepth = 4;

    public int SearchDepth
    {
        get => searchDepth;
        set => searchDepth = Math.Clamp(value, 2, 5);
    }

    public int CurrentSeed { get; private set; }

    Rng rng;

    public CorvinaBotAI(BotLevel? level = null, int? seed = null)
    {
        if (level is { } l)
            Level = l;
        CurrentSeed = seed ?? GlobalRandom.Range(int.MinValue, int.MaxValue);
        rng = new Rng(CurrentSeed);
    }

    public void SetSeed(int seed)
    {
        CurrentSeed = seed;
        rng = new Rng(seed);
    }

    public ChessMove? GetBotMove(ICorvinaRulesHost board, string botPlayerId) =>
        Level switch
        {
            BotLevel.Medium or BotLevel.Hard or BotLevel.Impossible => OnePly(board, botPlayerId),
            _ => Greedy(board, botPlayerId),
        };

    public void Shuffle<T>(IList<T> list)
    {
        // Fisher-Yates from the end: j may equal i, since Range leaves out its upper bound, and
        // that keeps all orders equally likely.
        for (var i = list.Count - 1; i >= 1; i--)
        {
            var j = rng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    ChessMove? Greedy(ICorvinaRulesHost board, string id)
    {
        var moves = board.GetAllLegalMoves(id);
        if (moves.Count > 0)
        {
            // Shuffled first, so that the first capture found is a random one.
            Shuffle(moves);
            if (moves.FirstOrDefault(m => m.IsCapture) is { } capture)
                return capture;
        }
        var placements = board.GetAllLegalPlacements(id);
        Shuffle(placements);
        foreach (var type in Priority)
        foreach (var p in placements)
            if (
                string.Equals(p.PieceType, type, StringComparison.OrdinalIgnoreCase)
                && !board.IsSquareUnsafeForPlacement(id, p.ToRow, p.ToCol)
            )
                return p;
        // Reached when no listed type has an unattacked placement. Type still outranks danger: a
        // queen square with threat 9 is taken before a pawn square with threat 1.
        foreach (var type in Priority)
        {
            ChessMove? best = null;
            var bestThreat = int.MaxValue;
            foreach (var p in placements)
            {
                if (!string.Equals(p.PieceType, type, StringComparison.OrdinalIgnoreCase))
                    continue;
                var threat = board.GetSquareThreatScore(id, p.ToRow, p.ToCol);
                if (threat < bestThreat)
                    (best, bestThreat) = (p, threat);
            }
            if (best is not null)
                return best;
        }
        var rest = board.GetAllLegalMoves(id);
        if (rest.Count == 0)
            rest = placements;
        if (rest.Count == 0)
            return null;
        Shuffle(rest);
        return rest[0];
    }

    ChessMove? OnePly(ICorvinaRulesHost board, string id)
    {
        ChessMove? best = null;
        var bestScore = int.MinValue;
        // A tie replaces the holder half the time, so of three equal actions the last wins with
        // odds 1/2 and the first with 1/4.
        void Consider(ChessMove m, int score)
        {
            if (score > bestScore)
                (best, bestScore) = (m, score);
            else if (score == bestScore && rng.NextDouble() < 0.5)
                best = m;
        }
        foreach (var m in board.GetAllLegalMoves(id))
            Consider(m, board.EvaluateMove(id, m) + Noise());
        foreach (var p in board.GetAllLegalPlacements(id))
            Consider(p, board.EvaluatePlacement(id, p) + Noise());
        return best ?? Greedy(board, id);
    }

    /// <summary>
    /// Noise shifts a score by at most 10 either way, so a capture worth 100 keeps at least 90 and
    /// still beats a quiet centre move at no more than 20.
    /// </summary>
    int Noise() => Level == BotLevel.Medium ? rng.Range(-10, 11) : 0;
}
