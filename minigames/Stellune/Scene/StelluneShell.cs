using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Game;
using Tellimo.SDK;
using Tellimo.SDK.Audio;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Stellune;

/// <summary>
/// Everything the game asks of the common game shell, in one place: score reports, the game-over message, the
/// result screen, the practice timer, the sound switch and the skin registry.
/// </summary>
internal static class StelluneShell
{
    /// <summary>Game-over messages sent in this process (a match must send exactly one).</summary>
    public static int GameOverReports { get; private set; }

    /// <summary>The score of the last game-over message.</summary>
    public static int LastReportedScore { get; private set; }

    static StelluneShell() =>
        StaticState.Register(() =>
        {
            GameOverReports = 0;
            LastReportedScore = 0;
        });

    public static bool IsPracticeGame => GameNetworkManager.IsPracticeSession;

    public static void SendScoreUpdate(int total) => GameNetworkManager.Instance?.SendScoreUpdate(total);

    /// <summary>The match's one game-over message; a practice session sends nothing.</summary>
    public static void SendGameOver(int score, string reason)
    {
        GameOverReports++;
        LastReportedScore = score;
        if (IsPracticeGame)
            return;
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Stellune] Game over send failed");
    }

    /// <summary>Opens the result screen with <paramref name="score"/>, unless one is already up (the server's, at match end).</summary>
    public static void ShowResult(int score)
    {
        if (CommonGameManager.Instance?.UIManager?.gameOverUI is not { } results)
        {
            Log.Warning("[Stellune] No result screen in this scene.");
            return;
        }
        if (results.IsShown)
            return;
        results.SetFinalScore(score);
        results.ShowGameOver();
    }

    public static bool ResultShown => CommonGameManager.TryGet(out var game) && game.UIManager?.gameOverUI is { IsShown: true };

    public static bool SubscribePracticeTimer(Action<string> onTick)
    {
        if (!CommonOfflineGameManager.TryGet(out var practice))
            return false;
        practice.OnGameTimerTick += onTick;
        return true;
    }

    public static void UnsubscribePracticeTimer(Action<string> onTick)
    {
        if (CommonOfflineGameManager.TryGet(out var practice))
            practice.OnGameTimerTick -= onTick;
    }

    public static event Action<bool> AudioToggled
    {
        add => GlobalAudioEvents.AudioToggled += value;
        remove => GlobalAudioEvents.AudioToggled -= value;
    }

    public static bool TryGetAudioEnabled(out bool enabled) => GlobalAudioEvents.TryGetCurrent(out enabled);

    public static void RegisterSkinnable(string key, ISkinnable skinnable)
    {
        SkinsSystem.Instance?.RegisterSkinnable(key, skinnable);
    }

    public static void UnregisterSkinnable(string key, ISkinnable skinnable)
    {
        if (SkinsSystem.TryGet(out var skins))
            skins.UnregisterSkinnable(key, skinnable);
    }
}
