namespace Tellimo.Corvina;

/// <summary>One action: a placement from a tray slot or a move from a board square, to a board square.</summary>
public sealed record ChessMove(bool IsPlacement, string PieceType, int FromRow, int FromCol, int ToRow, int ToCol, bool IsCapture);

/// <summary>The rule and evaluation operations by player id, as the bot and the practice manager ask them.</summary>
public interface ICorvinaRulesHost
{
    List<ChessMove> GetAllLegalMoves(string playerId);
    List<ChessMove> GetAllLegalPlacements(string playerId);
    int EvaluateMove(string playerId, ChessMove move);
    int EvaluatePlacement(string playerId, ChessMove move);
    bool IsSquareUnsafeForPlacement(string playerId, int row, int col);
    int GetSquareThreatScore(string playerId, int row, int col);
}

/// <summary>The rules over a board, with a player id's side decided by <paramref name="isLocal"/>.</summary>
public sealed class CorvinaSides(ICorvinaBoard board, Func<string, bool> isLocal) : ICorvinaRulesHost
{
    public List<ChessMove> GetAllLegalMoves(string playerId) => CorvinaRules.GetAllLegalMoves(board, isLocal(playerId));

    public List<ChessMove> GetAllLegalPlacements(string playerId) => CorvinaRules.GetAllLegalPlacements(board, isLocal(playerId));

    public int EvaluateMove(string playerId, ChessMove move) => CorvinaRules.EvaluateMove(move);

    public int EvaluatePlacement(string playerId, ChessMove move) => CorvinaRules.EvaluatePlacement(board, isLocal(playerId), move);

    public bool IsSquareUnsafeForPlacement(string playerId, int row, int col) =>
        CorvinaRules.IsSquareUnsafeForPlacement(board, isLocal(playerId), row, col);

    public int GetSquareThreatScore(string playerId, int row, int col) =>
        CorvinaRules.GetSquareThreatScore(board, isLocal(playerId), row, col);
}
