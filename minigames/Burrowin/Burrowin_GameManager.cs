using System.Globalization;
using Tellimo.Engine;

namespace Tellimo.Burrowin;

/// <summary>
/// The game master: speed, distance, score, the end of the run and its one report. The world scrolls at
/// <see cref="JetSpeed"/>, which grows with the logarithm of the distance; every 10 units flown is a point and
/// every obstacle that passes pays five points per difficulty.
/// </summary>
public sealed class Burrowin_GameManager : Component
{
    /// <summary>The last game master to wake.</summary>
    public static Burrowin_GameManager? instance;

    /// <summary>Raised once when the run ends, before the end is reported.</summary>
    public static event Action? GameoverEvent;

    /// <summary>How many handlers the end event holds (one per live effects controller).</summary>
    internal static int GameoverHandlerCount => GameoverEvent?.GetInvocationList().Length ?? 0;

    static Burrowin_GameManager() =>
        StaticState.Register(() =>
        {
            instance = null;
            GameoverEvent = null;
        });

    public float baseSpeed = 10;
    public float speedLogFactor = 12;
    public float distanceScale = 60;
    public float unitsPerPoint = 10;

    public bool isGameOver { get; private set; }
    public bool IsGameStarted { get; private set; }
    public int Score { get; private set; }
    public float DistanceTraveled { get; private set; }
    public float JetSpeed { get; private set; }
    public bool IsInvulnerable { get; private set; }

    /// <summary>The run ended because the match time ran out (the craft flies on into the result, unharmed).</summary>
    public bool EndedByTime { get; private set; }

    int _lastDistanceScoreInt;
    float _invulnerableTimer;

    /// <summary>True while the run goes on: started and not over.</summary>
    public bool IsRunning => IsGameStarted && !isGameOver;

    /// <summary>True when a game master exists and its run is not going on: the world and the craft hold still.</summary>
    public static bool Holds => instance.IsAlive() && !instance!.IsRunning;

    protected override void OnCreate()
    {
        instance = this;
        IsGameStarted = false;
        JetSpeed = baseSpeed;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    /// <summary>Bound to the shell's match start.</summary>
    public void StartGame()
    {
        if (isGameOver)
            return;
        Score = 0;
        IsGameStarted = true;
        UpdateScoreUI();
        JetSpeed = baseSpeed;
        Started?.Invoke();
    }

    /// <summary>Raised when the run starts (for the effects).</summary>
    public event Action? Started;

    protected override void OnUpdate()
    {
        if (!IsRunning)
            return;
        var dt = Time.DeltaTime;
        DistanceTraveled += JetSpeed * dt;
        JetSpeed = SpeedAt(DistanceTraveled);
        if (CountDistancePoints())
            UpdateScoreUI();
        if (IsInvulnerable)
        {
            _invulnerableTimer -= dt;
            if (_invulnerableTimer <= 0)
            {
                IsInvulnerable = false;
                _invulnerableTimer = 0;
            }
        }
    }

    /// <summary>The speed at a distance: the base plus the log factor times ln(distance / scale + 1).</summary>
    public float SpeedAt(float distance) => baseSpeed + speedLogFactor * MathF.Log(distance / MathF.Max(distanceScale, 0.001f) + 1);

    bool CountDistancePoints()
    {
        var points = (int)MathF.Floor(DistanceTraveled / MathF.Max(unitsPerPoint, 0.001f));
        if (points <= _lastDistanceScoreInt)
            return false;
        Score += points - _lastDistanceScoreInt;
        _lastDistanceScoreInt = points;
        return true;
    }

    /// <summary>Five points per difficulty, for a difficulty of 1 to 5.</summary>
    public void AddObstacleBonusByDifficulty(int difficulty)
    {
        if (difficulty is < 1 or > 5)
            return;
        AddScore(5 * difficulty);
        Passed?.Invoke(difficulty);
    }

    /// <summary>Raised with the difficulty of each obstacle that paid its bonus (for the effects).</summary>
    public event Action<int>? Passed;

    public void AddScore(int points)
    {
        if (isGameOver)
            return;
        Score += Math.Max(points, 0);
        UpdateScoreUI();
    }

    public void AddDistance(float extra, bool grantScore)
    {
        if (isGameOver)
            return;
        DistanceTraveled += MathF.Max(extra, 0);
        if (grantScore)
            CountDistancePoints();
    }

    /// <summary>A jump ahead that also makes the craft invulnerable for the time the jump would have taken (nothing reads it).</summary>
    public void ApplyBoostDistance(float extra)
    {
        if (extra <= 0)
            return;
        AddDistance(extra, true);
        IsInvulnerable = true;
        _invulnerableTimer = extra / MathF.Max(JetSpeed, 1);
    }

    public void ResetSpeed() => JetSpeed = baseSpeed;

    public void UpdateScoreUI() => BurrowinShell.ShowScore(Score);

    /// <summary>Shows a timer value that reads as a number; anything else is ignored.</summary>
    public void OnGameTimerReceived(string value)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            BurrowinShell.ShowTimer(seconds);
    }

    /// <summary>
    /// The shell's timer tick (practice or the game server's): shows the time and, at the last tick, ends the run so
    /// that a player who survives to the end still reports the score.
    /// </summary>
    public void OnTimerTick(string value)
    {
        OnGameTimerReceived(value);
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left) && left <= 0 && IsGameStarted)
            TimeUp();
    }

    /// <summary>The match time ran out: the run ends and reports exactly as a crash does, without the crash.</summary>
    public void TimeUp()
    {
        if (isGameOver || !IsGameStarted)
            return;
        EndedByTime = true;
        Gameover();
    }

    /// <summary>Ends the run once: the crash effect, the report to the game server, and the result 2.5 s of real time later.</summary>
    public void Gameover()
    {
        if (isGameOver)
            return;
        var handlers = GameoverEvent;
        isGameOver = true;
        handlers?.Invoke();
        Log.Info("Game Over");
        BurrowinShell.ReportGameOver(Score, BurrowinTuning.EndReason);
        StartRoutine(ShowResultLater());
    }

    /// <summary>
    /// The shell opened its result by itself (the game server's match end): the run stops where it is, without a
    /// second report.
    /// </summary>
    public void StopByShell()
    {
        if (isGameOver)
            return;
        isGameOver = true;
    }

    System.Collections.IEnumerator ShowResultLater()
    {
        yield return Wait.Realtime(BurrowinTuning.ResultDelaySeconds);
        BurrowinShell.ShowResult(Score);
    }

    public void OnClick_ForceQuit() => BurrowinShell.ForceQuit();
}
