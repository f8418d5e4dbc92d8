using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.Game;
using Tellimo.SDK.Audio;
using TellimoSDK;
using TellimoSDK.Scripts.AddressableManager;
using TellimoSDK.Scripts.Utils;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Surlo;

/// <summary>
/// Everything Surlo asks of the common game shell, in one place: the scene inside the shell, score and end
/// reports, the result screen, the sound switch, analytics and content spawning.
/// </summary>
internal static class SurloShell
{
    public const string StarEventLocation = "Player collects shining star";

    static SurloShell() =>
        StaticState.Register(() =>
        {
            Reports.Clear();
            LastShownScore = -1;
        });

    /// <summary>Every report the game made this run, in order ("score 3", "game over 3 Match Over", "star {...}").</summary>
    public static readonly List<string> Reports = [];

    /// <summary>The shell around the game: portrait, Surlo's colours, and the result shown by the game itself.</summary>
    public static readonly GameShellOptions Options = new() { Orientation = GameOrientation.PORTRAIT, ShowResultAtTimeUp = false };

    public static void RegisterScene()
    {
        SurloScene.Parts? parts = null;
        GameShell.RegisterScene(
            SurloModule.GameName,
            world =>
            {
                // The swing width is taken from the window's shape when the scene is made: make it tall first.
                OrientationUtils.Apply(GameOrientation.PORTRAIT);
                parts = SurloScene.Build(world);
            },
            Options,
            shell =>
            {
                var manager = parts!.Manager;
                shell.Network.OnGameStart.AddListener(manager.StartGame);
                shell.Practice.OnGameOver.AddListener(manager.TimeUp);
                // The game server's match end opens the result by itself: the run stops there, without a second report.
                shell.Results.Shown += manager.StopByShell;
            }
        );
    }

    public static void SendScoreUpdate(int total)
    {
        Reports.Add($"score {total}");
        GameNetworkManager.Instance?.SendScoreUpdate(total);
    }

    public static void UpdateScore(int total)
    {
        if (CommonGameManager.TryGet(out var game))
            game.UIManager?.UpdateScore(total);
    }

    public static void SendGameOver(int score, string reason)
    {
        Reports.Add($"game over {score} {reason}");
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Surlo_GameManager] Game over could not be sent");
    }

    /// <summary>The score shown on the result screen, or −1 before it opened.</summary>
    public static int LastShownScore { get; private set; } = -1;

    /// <summary>Opens the result screen with the score, unless the shell opened one already.</summary>
    public static void ShowResult(int finalScore)
    {
        GameShell.ShowResultOnce(finalScore);
        if (CommonGameManager.TryGet(out var game) && game.UIManager?.gameOverUI is { IsShown: true } results)
            LastShownScore = results.FinalScore;
    }

    public static event Action<bool>? AudioToggled
    {
        add => GlobalAudioEvents.AudioToggled += value;
        remove => GlobalAudioEvents.AudioToggled -= value;
    }

    public static bool TryGetAudioState(out bool enabled) => GlobalAudioEvents.TryGetCurrent(out enabled);

    public static void LogStarCollected(int tier, int score)
    {
        var data = new Dictionary<string, object?> { ["StreakTier"] = tier, ["Score"] = score };
        Reports.Add("star " + System.Text.Json.JsonSerializer.Serialize(data));
        AnalyticsManager.Instance?.LogEvent(AnalyticsManager.Events.StarCollected, StarEventLocation, data);
    }

    public static void InitContent() => AddressableSpawningManager.Init();

    /// <summary>Instantiates the group stored at <paramref name="address"/> under <paramref name="parent"/>; null when it failed.</summary>
    public static async Task<Entity?> SpawnAsync(string address, Transform parent, CancellationToken cancel)
    {
        var op = AddressableSpawningManager.Spawn(address, parent);
        var made = await op;
        cancel.ThrowIfCancellationRequested();
        return op.Status == AsyncOperationStatus.Succeeded ? made : null;
    }

    public static void Release(Entity instance) => AddressableSpawningManager.Release(instance);
}
