using System.Globalization;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using TellimoSDK.NativeBridge;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Game;

/// <summary>
/// The game scene's link to the match: listens to the match messages, says ready, forwards the game's scores and
/// custom events, and raises <see cref="OnGameStart"/> when the match starts (online on the server's start, in
/// practice when the shell's own countdown ends).
/// </summary>
public class GameNetworkManager : Component, INakamaGameEvents, INakamaSystemEvents
{
    static GameNetworkManager? instance;

    static GameNetworkManager() => StaticState.Register(() => instance = null);

    /// <summary>The most recently created match link; it is not cleared when its scene goes.</summary>
    public static GameNetworkManager? Instance => instance;

    /// <summary>Raised after a game message that carried an integer (the player's new total).</summary>
    public readonly UiEvent OnGameMessageReceived = new();

    /// <summary>Raised once, when the match starts, right after the countdown is hidden.</summary>
    public readonly UiEvent OnGameStart = new();

    /// <summary>Seconds between the scene's first frame and the ready message, counted in real time.</summary>
    public float readyDelaySeconds = 1;

    bool started;
    bool matchEnded;

    public GameSessionManager? sessionDetails => GameSessionManager.Instance;

    /// <summary>True when the stored session is a practice one; false when there is no session holder.</summary>
    public bool IsPracticeGame => IsPracticeSession;

    /// <summary>The same test without a match link at hand.</summary>
    public static bool IsPracticeSession => GameSessionManager.TryGet(out var sessions) && sessions.GetGameType() == GameType.PRACTICE;

    /// <summary>True unless the session is a tournament or practice one.</summary>
    public bool Is1v1Game =>
        GameSessionManager.TryGet(out var sessions) && sessions.GetGameType() is not (GameType.TOURNAMENT or GameType.PRACTICE);

    /// <summary>Whether the match has started in this scene.</summary>
    public bool HasStarted => started;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable()
    {
        if (EventHandler.TryGet(out var events))
        {
            events.RegisterGameListener(this);
            events.RegisterSystemListener(this);
        }
    }

    protected override void OnDisable()
    {
        if (EventHandler.TryGet(out var events))
        {
            events.UnregisterGameListener(this);
            events.UnregisterSystemListener(this);
        }
    }

    protected override void OnStart()
    {
        if (!IsPracticeGame)
            SendPlayerReadyByDelay().Forget("[GameNetworkManager] Ready failed");
    }

    /// <summary>Waits the ready delay in real time (a paused game still says ready), then sends the ready message.</summary>
    public async Task SendPlayerReadyByDelay()
    {
        await EngineTasks.Delay(readyDelaySeconds, realtime: true);
        if (!this.IsAlive() || IsPracticeGame)
            return;
        EventHandler.Instance?.SendPlayerReady();
    }

    /// <summary>Reports the player's running total. Practice keeps it here; online it goes to the game server.</summary>
    public void SendScoreUpdate(int score)
    {
        if (IsPracticeGame)
        {
            if (CommonGameManager.Instance is { } game)
            {
                game.playerScore = score;
                game.UIManager?.UpdateScore(score);
            }
            return;
        }
        EventHandler.Instance?.SendScoreAsync(score).Forget("[GameNetworkManager] Score send failed");
    }

    /// <summary>Sends the game's own message: practice only logs it; online the map gets its "type" and goes out.</summary>
    public void SendCustomEvent(string type, IDictionary<string, object?> data)
    {
        if (IsPracticeGame)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Custom Event Triggered: {0}, Data: {1}", type, Describe(data)));
            return;
        }
        EventHandler.Instance?.HandleSendCustomEvent(type, data).Forget("[GameNetworkManager] Custom event send failed");
    }

    static string Describe(IDictionary<string, object?>? data) =>
        data is null ? "" : System.Text.Json.JsonSerializer.Serialize(data, Json.Writer);

    /// <summary>Tells the game server that the player gave up, with the score that stands.</summary>
    public void GameOverToNakama()
    {
        var score = CommonGameManager.Instance?.ScoreThatStands ?? 0;
        EventHandler.Instance?.SendGameOverAsync(score, MatchEndReasons.Forfeit).Forget("[GameNetworkManager] Forfeit failed");
    }

    /// <summary>The player quits mid-game: the forfeit outside practice, then "QUIT" to the host.</summary>
    public void OnClick_ForceQuit()
    {
        if (!IsPracticeGame)
            GameOverToNakama();
        NativeBridge.Instance?.SendDataToNative(NativeEventType.QUIT);
    }

    public virtual void OnGameMessage(BaseMessage message)
    {
        Log.Info("Game Message Received: " + message.type + " | " + (message.value?.GetRawText() ?? "null"));
        if (!message.TryGetInt(out var total))
            return;
        if (CommonGameManager.Instance is { } game)
        {
            game.playerScore = total;
            game.UIManager?.UpdateScore(total);
        }
        OnGameMessageReceived.Invoke();
    }

    public virtual void OnCountdownStart(string value)
    {
        if (TryInt(value, out var n))
            CommonGameManager.Instance?.UIManager?.StartCountdown(n);
    }

    public virtual void OnCountdownTick(string value)
    {
        if (TryInt(value, out var n))
            CommonGameManager.Instance?.UIManager?.UpdateCountdown(n);
    }

    public virtual void OnMatchStart(string value)
    {
        Log.Info("Match started with value: " + value);
        CommonGameManager.Instance?.UIManager?.HideCountDown();
        if (started)
            return;
        started = true;
        OnGameStart.Invoke();
    }

    public virtual void OnGameTimerTick(string value)
    {
        if (!TryInt(value, out var secondsLeft))
            return;
        if (CommonGameManager.Instance is { } game)
        {
            game.timeElapsed = PlayTimeSeconds() - secondsLeft;
            game.UIManager?.UpdateGameTimer(secondsLeft);
        }
    }

    /// <summary>
    /// The server's end of the match: the win and loss trophies of its message go into the session's reward, then
    /// the result is shown. A message without data or rewards still shows the result; a final score the game set
    /// stands over the running score.
    /// </summary>
    public virtual void OnMatchEnd(string value)
    {
        Log.Info("Match End Data: " + value);
        if (matchEnded)
            return;
        matchEnded = true;
        var end = Json.ReadGeneral<MatchEndResponse>(value);
        var reward = sessionDetails?.GameSession?.data?.reward;
        if (end?.data is not { } data || string.IsNullOrEmpty(data.winnerId) || string.IsNullOrEmpty(data.loserId))
            Log.Warning("Winner rewards or loser deductions are null.");
        else if (reward is not null)
        {
            // A side the server sent as null has no trophies to give: the session's own figure stands.
            if (data.winnerRewards is { } won)
                reward.maxWinnerTrophyReward = won.trophies;
            if (data.loserDeductions is { } lost)
                reward.maxLoserTrophyDeduction = lost.trophies;
        }
        if (CommonGameManager.Instance is not { } game || game.UIManager?.gameOverUI is not { } results)
        {
            Log.Warning("[GameNetworkManager] No result screen in this scene.");
            return;
        }
        // A score screen the game opened already stays as it is; only a head-to-head result waits on the server's
        // end for the rival's final score, so that one opens again with the verdict.
        if (results.IsShown && !results.IsHeadToHead)
            return;
        if (!results.HasFinalScore)
            results.SetFinalScore(game.playerScore);
        if (end?.data is { } verdict)
            results.SetServerVerdict(verdict.winnerId, verdict.loserId, verdict.isDraw);
        results.ShowGameOver();
    }

    /// <summary>The session's play time in seconds (0 without a session).</summary>
    internal static int PlayTimeSeconds() =>
        GameSessionManager.TryGet(out var s) ? s.GameSession?.data?.gameModeMisc?.gamePlayTime ?? 0 : 0;

    static bool TryInt(string? value, out int n) => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
}

/// <summary>The reasons a game-over message may carry.</summary>
public static class MatchEndReasons
{
    /// <summary>The player gave up (spelt as the game server expects it).</summary>
    public const string Forfeit = "FOREFEIT";
}
