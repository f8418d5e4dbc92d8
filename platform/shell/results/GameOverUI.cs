using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.CommonUI;

/// <summary>
/// Routes the end of a game to the result screen that fits the session: tournament, practice, or head-to-head.
/// The game sets its final score first; a score set here stands over the running total.
/// </summary>
public sealed class GameOverUI : Component
{
    /// <summary>The scene name of the chess variant, whose practice games end on the head-to-head screen.</summary>
    public const string ChessScene = "Corvina";

    public PracticeOverUI? practiceOverUI;
    public OneVsOneOverUI? oneVsOneOverUI;
    public TournamentOverUI? tournamentOverUI;

    public int _finalScore;
    public int _opponentScore;

    bool finalScoreSet;
    bool shown;

    /// <summary>Whether the game (or the match end) set the final score.</summary>
    public bool HasFinalScore => finalScoreSet;

    public int FinalScore => _finalScore;

    /// <summary>Whether a result screen has been shown in this scene.</summary>
    public bool IsShown => shown;

    /// <summary>Raised when a result screen opens.</summary>
    public event Action? Shown;

    protected override void OnStart()
    {
        practiceOverUI?.Hide();
        oneVsOneOverUI?.Hide();
        tournamentOverUI?.Hide();
    }

    public void SetFinalScore(int score)
    {
        _finalScore = score;
        finalScoreSet = true;
    }

    /// <summary>
    /// The server's verdict from its match end: whether the local player won, lost or drew. It stands over the scores
    /// when it names the local player (a rival who leaves loses whatever the board said); otherwise the scores decide.
    /// </summary>
    public void SetServerVerdict(string? winnerId, string? loserId, bool isDraw)
    {
        if (!GameSessionManager.TryGet(out var s))
            return;
        if (isDraw)
            verdict = 0;
        else if (!string.IsNullOrEmpty(winnerId) && s.IsLocalPlayer(winnerId))
            verdict = 1;
        else if (!string.IsNullOrEmpty(loserId) && s.IsLocalPlayer(loserId))
            verdict = -1;
    }

    /// <summary>Whether the result is head-to-head, the kind the server's match end settles.</summary>
    public bool IsHeadToHead =>
        IsChessPractice(friendlyToo: true) || (GameSessionManager.TryGet(out var s) && s.GetGameType() == GameType.COMPETITIVE);

    int? verdict;

    public void SetOpponentScore(int score, JoinedPlayer? player, JoinedPlayer? opponent)
    {
        _opponentScore = score;
        // The chess panels show these two in a friendly game as in practice, so both must have them.
        if (IsChessPractice(friendlyToo: true))
            oneVsOneOverUI?.SetCustomPlayerUIData(player, opponent);
    }

    public void ShowGameOver()
    {
        GameSessionManager.TryGet(out var sessions);
        var type = sessions?.GetGameType() ?? GameType.PRACTICE;
        shown = true;
        Log.Info($"[GameOver] {type} result shown, score {_finalScore}");
        switch (type)
        {
            case GameType.TOURNAMENT:
                tournamentOverUI?.Show(_finalScore);
                break;
            case GameType.COMPETITIVE:
                oneVsOneOverUI?.ShowOneVsOne(_finalScore, sessions?.Get1V1Opponent(), forced: false, verdict);
                break;
            default:
                if (IsChessPractice(friendlyToo: true))
                    oneVsOneOverUI?.ShowOneVsOne(_finalScore, new JoinedPlayer { score = _opponentScore }, forced: true, verdict);
                else
                    practiceOverUI?.Show(_finalScore);
                break;
        }
        Shown?.Invoke();
    }

    internal static bool IsChessPractice(bool friendlyToo) =>
        GameSessionManager.TryGet(out var s)
        && s.GameSession?.data?.sceneName == ChessScene
        && (s.GetGameType() == GameType.PRACTICE || (friendlyToo && s.GetGameType() == GameType.FRIENDLY));
}
