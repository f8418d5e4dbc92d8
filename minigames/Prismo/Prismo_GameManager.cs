using System.Globalization;
using Tellimo.Engine;

namespace Tellimo.Prismo;

/// <summary>
/// The match: clock, phases, score and the one game over. The phase is looked at only at the start and after a wall
/// is passed, and a new phase is announced half a second after it is found.
/// </summary>
public sealed class Prismo_GameManager : GenericSingleton<Prismo_GameManager>
{
    public int Score;
    public bool isGameOver;
    public bool IsGameStarted;
    public float ElapsedTime;
    public Prismo_GameSettings gameSettings = new();
    public GamePhase _lastPhase = GamePhase.Early;

    /// <summary>Raised when a new phase takes effect.</summary>
    public event Action<GamePhase>? OnPhaseChanged;

    /// <summary>Raised once, when the game ends by a contact (not when the time runs out or the shell stops it).</summary>
    public event Action? OnGameOverStarted;

    /// <summary>Raised once, when the match time runs out on a cube still in play.</summary>
    public event Action? OnTimeRanOut;

    /// <summary>The match ended because its time ran out, with the cube still whole.</summary>
    public bool EndedByTime { get; private set; }

    /// <summary>How many game-over reports this match sent: at most one.</summary>
    public int ReportsSent { get; private set; }

    /// <summary>Bound to the shell's start event.</summary>
    public void StartGame()
    {
        if (IsGameStarted || isGameOver)
            return;
        IsGameStarted = true;
        _lastPhase = GetCurrentPhase();
        ChangeCurrentPhase();
        OnPhaseChanged?.Invoke(_lastPhase);
        PrismoShell.ShowScore(Score);
    }

    protected override void OnUpdate()
    {
        if (IsGameStarted && !isGameOver)
            ElapsedTime += Time.DeltaTime;
    }

    public GamePhase GetCurrentPhase()
    {
        var s = gameSettings;
        if (ElapsedTime <= s.earlyPhaseEnd)
            return GamePhase.Early;
        if (ElapsedTime <= s.midPhaseEnd)
            return GamePhase.Mid;
        return ElapsedTime <= s.latePhaseEnd ? GamePhase.Late : GamePhase.Endless;
    }

    /// <summary>Takes the clock's phase when it differs from the last one, and announces it a little later.</summary>
    public void ChangeCurrentPhase()
    {
        var phase = GetCurrentPhase();
        if (phase == _lastPhase)
            return;
        _lastPhase = phase;
        StartRoutine(Announce(phase));
    }

    IEnumerator<object?> Announce(GamePhase phase)
    {
        yield return Wait.Seconds(PrismoTuning.PhaseAnnounceDelay);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Phase changed to: {0}", phase));
        OnPhaseChanged?.Invoke(phase);
    }

    public void IncrementScore(int points)
    {
        Score += points;
        PrismoShell.SendScoreUpdate(Score);
    }

    /// <summary>Ends the match once by a crash: reports it and opens the result screen a little later in real time.</summary>
    public void GameOver() => End(crashed: true);

    /// <summary>
    /// The match time ran out on a cube that survived: the same report and result as a crash, but a calm ending,
    /// without the crash's sound, shatter or banner.
    /// </summary>
    public void TimeUp()
    {
        if (!isGameOver)
            EndedByTime = true;
        End(crashed: false);
    }

    void End(bool crashed)
    {
        if (isGameOver)
            return;
        isGameOver = true;
        ReportsSent++;
        PrismoShell.ReportGameOver(Score, PrismoTuning.GameOverReason);
        if (crashed)
            OnGameOverStarted?.Invoke();
        else
            OnTimeRanOut?.Invoke();
        StartRoutine(ShowResultLater());
    }

    IEnumerator<object?> ShowResultLater()
    {
        yield return Wait.Realtime(PrismoTuning.ResultDelay);
        PrismoShell.ShowResult(Score);
    }

    /// <summary>
    /// The shell ended the match (time up, or the server's match end): stop playing, and report only when nothing was
    /// reported yet, so the result screen and the server see one final score.
    /// </summary>
    public void StopByShell(bool report)
    {
        if (isGameOver)
            return;
        if (report)
        {
            TimeUp();
            return;
        }
        isGameOver = true;
    }

    /// <summary>Shows the remaining match time; text that is not a number changes nothing.</summary>
    public void OnGameTimerReceived(string value)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            PrismoShell.ShowTimer(seconds);
    }

    public void ResetSession()
    {
        Score = 0;
        isGameOver = false;
    }

    /// <summary>Quitting is the shell's; the button does nothing here.</summary>
    public void OnClick_ForceQuit() { }
}
