/*
 * Passes match data on to the panel that fits the session type. On start it switches the panels,
 * fills in the players and sets the clock once; after that, UIManager pushes in scores, clock and
 * countdown values. The session type is not stored: each score call asks the session manager
 * again, while panel visibility is set only at start. Panels, labels and the countdown are
 * optional, and a missing one is skipped.
 */
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.SDK.Session;

namespace Tellimo.CommonUI;

/// <summary>
/// The in-game HUD: picks the panel that fits the session (head-to-head for competitive, solo for tournament
/// and practice, none for friendly), fills in the players, and shows the countdown, the timer and the scores.
/// </summary>
public sealed class GameplayUI : Component
{
    public OneVsOneUI? oneVsOneUI;
    public TournamentUI? tournamentUI;
    public CountdownUI? countdownHandler;
    public Label? gameTimerText;
    public Label? tournamentTimerText;

    /// <summary>
    /// Without a session the type falls back to practice, so the solo panel shows and takes the
    /// scores.
    /// </summary>
    static GameType SessionType => GameSessionManager.TryGet(out var s) ? s.GetGameType() : GameType.PRACTICE;

    protected override void OnStart()
    {
        var type = SessionType;
        oneVsOneUI?.Entity.SetActive(type == GameType.COMPETITIVE);
        tournamentUI?.Entity.SetActive(type is GameType.TOURNAMENT or GameType.PRACTICE);
        SetupPlayers();
        // Until the first tick the timer shows the whole play time (a practice round's 300 s when none is set).
        var playTime = Game.GameNetworkManager.PlayTimeSeconds();
        // A positive play time wins; otherwise practice starts at "05:00" and other types at
        // "00:00".
        UpdateGameTimer(
            playTime > 0 ? playTime
            : type == GameType.PRACTICE ? 300
            : 0
        );
    }

    /// <summary>
    /// Calling it again once an opponent is known swaps the placeholder for the opponent's panel.
    /// </summary>
    public void SetupPlayers()
    {
        if (!GameSessionManager.TryGet(out var sessions))
            return;
        var user = sessions.GameSession?.data?.userGameProfile?.user;
        if (sessions.GetGameType() == GameType.COMPETITIVE)
        {
            if (user is not null)
                oneVsOneUI?.SetPlayerData(user.username, user.avatar?.png);
            if (sessions.Get1V1Opponent() is { } opponent)
            {
                oneVsOneUI?.ShowDummyOpponent(false);
                oneVsOneUI?.SetOpponentData(opponent.username, opponent.avatarUrl);
            }
            else
                oneVsOneUI?.ShowDummyOpponent(true);
        }
        else if (user is not null)
            tournamentUI?.SetPlayerData(user.username, user.avatar?.png ?? "");
    }

    public void UpdateTotalScore(int score)
    {
        // Friendly scores also take the else branch, into the panel that OnStart left inactive.
        if (SessionType == GameType.COMPETITIVE)
        {
            Log.Info("Player score: " + score.ToString(CultureInfo.InvariantCulture));
            oneVsOneUI?.PlayerUpdateScore(score);
        }
        else
            tournamentUI?.UpdateScore(score);
    }

    public void UpdateOpponentScore(int score)
    {
        if (SessionType == GameType.COMPETITIVE)
            oneVsOneUI?.UpdateOpponentScore(score);
    }

    public void UpdateGameTimer(float seconds)
    {
        var text = FormatTimer(seconds);
        if (gameTimerText is not null)
            gameTimerText.Text = text;
        if (tournamentTimerText is not null)
            tournamentTimerText.Text = text;
    }

    /// <summary>Whole minutes and whole seconds: 125.5 reads "02:05".</summary>
    public static string FormatTimer(float seconds)
    {
        // Minutes are not carried into hours, so 3600 reads "60:00"; rounding down makes 59.9 read
        // "00:59".
        var minutes = (int)MathF.Floor(seconds / 60);
        var rest = (int)MathF.Floor(seconds % 60);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, rest);
    }

    public void StartCountdown(int n) => countdownHandler?.StartCountdown(n);

    /// <summary>
    /// Repeating the digit already on display neither pulses nor beeps again.
    /// </summary>
    public void UpdateCountdown(int n) => countdownHandler?.ShowCountDownTimerText(n);

    /// <summary>
    /// The go sound plays only if the countdown is still active, so a second call is silent.
    /// </summary>
    public void HideCountDown() => countdownHandler?.HideCountDownTimerText();
}
