using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.Game;
using Tellimo.SDK.Session;

namespace Tellimo.Corvina;

/// <summary>Whose turn it is: the practice manager's current player in practice, the last tick's player online.</summary>
public sealed class Corvina_TurnManager : Component
{
    public Corvina_TurnTimerUI? turnTimerUI;
    public string? CurrentTurnId;

    public static bool IsPracticeMode => GameNetworkManager.IsPracticeSession;

    protected override void OnStart()
    {
        if (IsPracticeMode && Corvina_OfflineManager.Instance is null)
            Log.Error("Corvina_OfflineManager is required for Practice mode.");
    }

    public void ShowTimerTick(float duration, float maxTime, string? turnId)
    {
        CurrentTurnId = turnId;
        turnTimerUI?.ShowTimerTick(duration, maxTime, turnId, IsLocalPlayerTurn());
    }

    public bool IsLocalPlayerTurn()
    {
        var id = IsPracticeMode ? Corvina_OfflineManager.Instance?.CurrentPlayer : CurrentTurnId;
        if (id is null || !GameSessionManager.TryGet(out var s))
            return false;
        return id == s.GetPlayerId();
    }

    public static bool CheckIsPlayer(string playerId) => GameSessionManager.TryGet(out var s) && s.IsLocalPlayer(playerId);
}

/// <summary>The turn bar: whose turn, a local countdown corrected by the ticks, and a filled bar.</summary>
public sealed class Corvina_TurnTimerUI : Component
{
    public Label? turnTimerText;
    public Label? turnTimerNameText;
    public Image? timerImage;
    public float localDuration;
    public float localMaxTime;
    public bool timerRunning;
    public float lastBackendDuration;
    Tween? fillTween;
    int lastWholeSecond = -1;

    /// <summary>Raised each whole second of the local countdown (for the last-seconds beep).</summary>
    public event Action<int, bool>? SecondPassed;

    bool localTurn;

    public void ShowTimerTick(float duration, float maxTime, string? userName, bool isLocalPlayerTurn)
    {
        localTurn = isLocalPlayerTurn;
        if (timerImage is not null)
            timerImage.Color = isLocalPlayerTurn ? CorvinaTuning.PlayerBar : CorvinaTuning.OpponentBar;
        var localId = GameSessionManager.TryGet(out var s) ? s.GetPlayerId() : null;
        if (turnTimerNameText is not null)
            turnTimerNameText.Text = userName == localId ? "Your Turn" : Shortened(NameOf(userName, s)) + "'s Turn";
        if (!timerRunning || MathF.Abs(duration - localDuration) > 1 || MathF.Abs(maxTime - localMaxTime) > 0.01f)
        {
            localDuration = duration;
            lastBackendDuration = duration;
            localMaxTime = maxTime;
            timerRunning = true;
        }
        fillTween?.Kill();
        if (timerImage is not null)
            fillTween = timerImage.TweenFillAmount(
                Math.Clamp(localDuration / MathF.Max(localMaxTime, 1e-3f), 0, 1),
                CorvinaTuning.TimerFillSeconds
            );
        WriteText();
    }

    /// <summary>The name the roster holds for a player id; the id itself when the roster has no name for it.</summary>
    static string? NameOf(string? id, GameSessionManager? session) =>
        id is not null
        && session?.joinedPlayers?.players is { } players
        && players.TryGetValue(id, out var player)
        && !string.IsNullOrWhiteSpace(player.username)
            ? player.username
            : id;

    /// <summary>A name or id as the turn bar shows it: long ones keep their first characters, so "'s Turn" still shows.</summary>
    public static string Shortened(string? id) => id is { Length: > 10 } ? id[..6] + "…" : id ?? "";

    public void HideTurnTimer()
    {
        timerRunning = false;
        turnTimerText?.Entity.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (!timerRunning)
            return;
        localDuration = MathF.Max(0, localDuration - Time.DeltaTime);
        if (timerImage is not null && fillTween is not { IsPlaying: true })
            timerImage.FillAmount = MathF.Min(1, localDuration / (localMaxTime > 0 ? localMaxTime : 1));
        WriteText();
        var whole = (int)localDuration;
        if (whole != lastWholeSecond)
        {
            lastWholeSecond = whole;
            SecondPassed?.Invoke(whole, localTurn);
        }
        if (localDuration <= 0)
            timerRunning = false;
    }

    // The clock shows whole seconds: format it only when the second changes, not every frame.
    int writtenSecond = -1;

    void WriteText()
    {
        var whole = (int)localDuration;
        if (turnTimerText is null || whole == writtenSecond)
            return;
        writtenSecond = whole;
        turnTimerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }
}
