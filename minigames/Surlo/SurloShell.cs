using Tellimo.Engine;
using TellimoSDK;

namespace Tellimo.Surlo;

/// <summary>
/// Everything Surlo asks of the common game shell, in one place: score reports, the end report, the result screen,
/// the sound switch, analytics and content spawning.
/// </summary>
internal static class SurloShell
{
    public const string StarEventName = "velmar_surlo_star_collected";
    public const string StarEventLocation = "Player collects shining star";

    static SurloShell() => StaticState.Register(Reset);

    /// <summary>Every report the game made this run, in order: for the result check and the tests.</summary>
    public static readonly List<string> Reports = [];

    public static int LastShownScore { get; private set; } = -1;

    public static event Action<bool>? AudioToggled;

    static void Reset()
    {
        Reports.Clear();
        LastShownScore = -1;
        AudioToggled = null;
    }

    public static void SendScoreUpdate(int total) => Reports.Add($"score {total}");

    public static void UpdateScore(int total) => SurloHud.Current?.ShowScore(total);

    public static void SendGameOver(int score, string reason) => Reports.Add($"game over {score} {reason}");

    public static void ShowResult(int finalScore)
    {
        LastShownScore = finalScore;
        SurloHud.Current?.ShowResult(finalScore);
    }

    public static void BroadcastAudio(bool on) => AudioToggled?.Invoke(on);

    public static bool TryGetAudioState(out bool enabled)
    {
        enabled = false;
        return false;
    }

    public static void LogStarCollected(int tier, int score)
    {
        var data = new Dictionary<string, object?> { ["StreakTier"] = tier, ["Score"] = score };
        Reports.Add("star " + System.Text.Json.JsonSerializer.Serialize(data));
        AnalyticsManager.Instance?.LogEvent(StarEventName, StarEventLocation, data);
    }

    public static void InitContent() { }

    /// <summary>Instantiates a group template under <paramref name="parent"/>, finishing on a later frame.</summary>
    public static async Task<Entity?> SpawnAsync(Template template, Transform parent, CancellationToken cancel)
    {
        await EngineTasks.NextFrame(cancel);
        return parent.Entity.IsAlive() ? template.Instantiate(parent) : null;
    }

    public static void Release(Entity instance) => instance.Destroy();

    /// <summary>The game inside the shell: the match start starts the ball, the shell's own end ends the game.</summary>
    public static SurloScene.Parts BuildScene(World world)
    {
        var parts = SurloScene.Build(world);
        var manager = parts.Manager;
        StartAfter(manager).Forget("[Surlo] Start failed");
        return parts;
    }

    static async Task StartAfter(Surlo_GameManager manager)
    {
        await EngineTasks.Delay(1f);
        if (manager.IsAlive())
            manager.StartGame();
    }
}
