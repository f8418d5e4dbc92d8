using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.SDK;
using TellimoSDK;

namespace Tellimo.Halvex;

/// <summary>
/// The game's master: builds the path data at scene load, spawns the ring at the match start, keeps the score
/// (distance / 10 plus the streak points), reports it ten times a second and on every clean pass, and ends the game.
/// The total is settled once at the end and frozen, so the report, the shell's total and the result screen agree.
/// </summary>
public sealed class Halvex_GameManager : GenericSingleton<Halvex_GameManager>
{
    public const string AnalyticsLocation = "Player earns points (UNIVERSAL)";
    public const string GameOverReason = "GameOver";

    /// <summary>Cleared when the manager is made, set when the game starts and again when the ring starts.</summary>
    public static bool PlayerAssigned;

    static Halvex_GameManager() => StaticState.Register(() => PlayerAssigned = false);

    public Halvex_SplinePathGenerator? splinePatchGenerator;
    public Halvex_PathMovement? pathMovement;
    public Halvex_VibrationController? vibrationController;
    public Halvex_AudioManager? audioManager;
    public Halvex_GameSettings gameSettings = new();
    public string playerManagerTemplate = "";
    public Transform? playerSpawnPoint;
    public HalvexPopup? streakScoreText;

    public bool gameStarted;
    public bool isGameOver;
    public bool canUseInput;
    public Halvex_PlayerManager? playerManager;

    public int distanceScore;
    public int streakScore;
    public int totalScore;
    public readonly List<Vector2Data> vector2DataList = [];

    /// <summary>Raised once, with the settled total, when the game ends.</summary>
    public event Action<int>? Ended;

    public int GetTotalScore() => totalScore;

    public bool IsGameOver() => isGameOver;

    public override void Initialize()
    {
        base.Initialize();
        PlayerAssigned = false;
        SetupPracticeGame();
    }

    // The scene wires the generator after creation, so the preload starts with the first frame, before the countdown ends.
    protected override void OnStart() => StartRoutine(StartupAfterPreload());

    /// <summary>The path data, drawn without a seed, so the two players of a match ride different paths.</summary>
    void SetupPracticeGame()
    {
        vector2DataList.Clear();
        for (var i = 0; i < HalvexTuning.PathRecords; i++)
        {
            var straight = i is 0 or 1 || i == HalvexTuning.PathRecords - 1;
            var x = straight ? 0 : GlobalRandom.Range(-HalvexTuning.RecordXRange, HalvexTuning.RecordXRange);
            vector2DataList.Add(new Vector2Data(x, HalvexTuning.RecordSpacing));
        }
    }

    IEnumerator StartupAfterPreload()
    {
        if (splinePatchGenerator is not null)
            yield return splinePatchGenerator.PreloadChunks(vector2DataList);
    }

    /// <summary>The match start (bound to the shell's start event).</summary>
    public void StartGame()
    {
        if (gameStarted)
            return;
        isGameOver = false;
        canUseInput = true;
        gameStarted = true;
        PlayerAssigned = true;
        SpawnRing().Forget("[Halvex] The ring could not start");
    }

    async Task SpawnRing()
    {
        var ring = await HalvexShell.Spawn(playerManagerTemplate, null);
        if (!this.IsAlive())
            return;
        if (ring?.GetComponent<Halvex_PlayerManager>() is not { } player)
        {
            Log.Error("[Halvex] Loading the ring template through the content system failed.");
            return;
        }
        playerManager = player;
        if (playerSpawnPoint is not null)
        {
            ring.Transform.Position = playerSpawnPoint.Position;
            ring.Transform.Rotation = playerSpawnPoint.Rotation;
        }
        StartRoutine(CalculateScore());
        splinePatchGenerator?.StartGame();
        pathMovement?.StartGame();
    }

    /// <summary>A clean pass worth <paramref name="points"/>.</summary>
    public void AddStreakScore(int points)
    {
        if (isGameOver)
            return;
        if (points >= 15)
            audioManager?.PlaySFX_Streaked_3();
        else
            audioManager?.PlaySFX_PerfectPassing();
        var old = totalScore;
        streakScore += points;
        totalScore = distanceScore + streakScore;
        ShowAnimatedStreakScore(points);
        LogScore(old, "Streak_Collected");
        HalvexShell.SendScoreUpdate(totalScore);
    }

    /// <summary>Distance points: a tenth of the distance, rounded half to even.</summary>
    public static int DistancePoints(float distance) => (int)Math.Round(distance / 10, MidpointRounding.ToEven);

    float Distance => splinePatchGenerator?.GetDistanceTraveled() ?? 0;

    IEnumerator CalculateScore()
    {
        while (true)
        {
            yield return Wait.Seconds(HalvexTuning.ScoreTickSeconds);
            // The total was settled at the end and stands; a waiting tick must not move it.
            if (isGameOver)
                yield break;
            var old = totalScore;
            distanceScore = DistancePoints(Distance);
            totalScore = streakScore + distanceScore;
            LogScore(old, "distance_progression");
            HalvexShell.SendScoreUpdate(totalScore);
        }
    }

    void LogScore(int old, string source) =>
        HalvexShell.LogEvent(
            AnalyticsManager.Events.ScoreIncreased,
            AnalyticsLocation,
            new Dictionary<string, object?>
            {
                ["score_change"] = totalScore - old,
                ["new_total_score"] = totalScore,
                ["score_source"] = source,
            }
        );

    public void ShowAnimatedStreakScore(int points) => streakScoreText?.Show(points);

    /// <summary>The crash: the total is settled from the distance now, frozen, reported once, and the result follows.</summary>
    public void GameOver() => End(crashed: true);

    /// <summary>
    /// The match time ran out on a ring still on the rope: the same settled total, report and result as a crash,
    /// without the crash's sound or the failure vibration.
    /// </summary>
    public void TimeUp()
    {
        if (!isGameOver)
            EndedByTime = true;
        End(crashed: false);
    }

    /// <summary>The match ended because its time ran out, not by a contact.</summary>
    public bool EndedByTime { get; private set; }

    void End(bool crashed)
    {
        if (isGameOver)
            return;
        isGameOver = true;
        canUseInput = false;
        distanceScore = DistancePoints(Distance);
        totalScore = streakScore + distanceScore;
        if (crashed)
        {
            audioManager?.PlaySFX_RopeCollision();
            vibrationController?.OutVibrations();
        }
        HalvexShell.SendScoreUpdate(totalScore);
        HalvexShell.ReportGameOver(totalScore, GameOverReason);
        Ended?.Invoke(totalScore);
        StartRoutine(ShowResultLater());
    }

    IEnumerator ShowResultLater()
    {
        yield return Wait.Realtime(HalvexTuning.ResultDelaySeconds);
        HalvexShell.ShowResult(totalScore);
        audioManager?.StopAllAudio();
    }

    /// <summary>
    /// The shell opened its result (the server ended the match): everything stops where it is, with no report of
    /// its own and no second result.
    /// </summary>
    public void StopByShell()
    {
        if (isGameOver)
            return;
        isGameOver = true;
        canUseInput = false;
        audioManager?.StopAllAudio();
    }
}
