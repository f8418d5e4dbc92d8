using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Surlo;

/// <summary>
/// The game master: the match state, the score and its reports to the shell, and the streak of stars (see the
/// Streaks file). The scene binds <see cref="StartGame"/> to the shell's match start.
/// </summary>
public sealed partial class Surlo_GameManager : Component
{
    public static Surlo_GameManager? instance;

    static Surlo_GameManager() => StaticState.Register(() => instance = null);

    public Entity? StartFadeInObj;
    public Surlo_Player? player;
    public Surlo_GameSettings gameSettings = new();
    public Image? streakFillImage;
    public Label? streakText;
    public bool hideFillWhenIdle = true;

    public int LastAwardedPoints { get; private set; }
    public int Score { get; private set; }
    public bool isGameOver { get; private set; }
    public bool IsGameStarted { get; private set; }

    /// <summary>Raised once, when the match ends (hit or time up), before the result screen's delay starts.</summary>
    public event Action? GameEnded;

    protected override void OnCreate()
    {
        instance = this;
        IsGameStarted = false;
        if (streakFillImage is not null)
            streakFillImage.FillMethod = FillMethod.Horizontal;
        ClearStreakDisplay();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnUpdate()
    {
        if (streakFillImage is not null && StreakMaxTime > 0)
            streakFillImage.FillAmount = Math.Clamp(StreakRemainingTime / StreakMaxTime, 0, 1);
    }

    /// <summary>Bound to the shell's match start: the player starts to move.</summary>
    public void StartGame()
    {
        if (isGameOver)
            return;
        IsGameStarted = true;
        SurloShell.UpdateScore(Score);
    }

    public void AddScore(int delta)
    {
        Score += delta;
        SurloShell.SendScoreUpdate(Score);
        SurloShell.UpdateScore(Score);
    }

    /// <summary>The obstacle hit: ends the match, reports it once and opens the result screen later.</summary>
    public void Gameover() => EndMatch("Match Over");

    /// <summary>
    /// The shell's own end (the practice clock ran out): the game stops and reports exactly as on a hit, so a
    /// player who survives still sends one report and sees one result.
    /// </summary>
    public void TimeUp() => EndMatch("Match Over");

    /// <summary>
    /// The shell opened its result by itself (the game server ended the match): the run stops where it is, with no
    /// report of its own and no second result.
    /// </summary>
    public void StopByShell()
    {
        if (isGameOver)
            return;
        isGameOver = true;
        EndStreak();
        GameEnded?.Invoke();
        player?.StopAllAudio();
    }

    void EndMatch(string reason)
    {
        if (isGameOver)
            return;
        isGameOver = true;
        EndStreak();
        GameEnded?.Invoke();
        SurloShell.SendGameOver(Score, reason);
        StartRoutine(ShowResultLater());
    }

    System.Collections.IEnumerator ShowResultLater()
    {
        yield return Wait.Realtime(SurloTuning.ResultDelaySeconds);
        SurloShell.ShowResult(Score);
        player?.StopAllAudio();
    }

    /// <summary>Shows the fade-in overlay for half a second of game time.</summary>
    public void FadeInEffect()
    {
        if (StartFadeInObj is null)
            return;
        StartRoutine(FadeIn(StartFadeInObj));
    }

    static System.Collections.IEnumerator FadeIn(Entity overlay)
    {
        overlay.SetActive(true);
        yield return Wait.Seconds(SurloTuning.FadeInSeconds);
        overlay.SetActive(false);
    }

    public void ToggleUserInput(bool flag) { }
}
