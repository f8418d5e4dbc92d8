using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Game;
using Tellimo.SDK;
using TellimoSDK;
using TellimoSDK.Scripts.AddressableManager;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Halvex;

/// <summary>
/// Everything the game asks of the common game shell, in one place: content copies, score reports, analytics, the
/// end-of-match report and the result screen, and the binding of the shell's start and end to the game.
/// </summary>
public static class HalvexShell
{
    static readonly GameShellOptions Options = new()
    {
        Orientation = GameOrientation.PORTRAIT,
        Palette = Palette.Hub with { Primary = Color.Hex("#5b3fd1"), PrimaryPressed = Color.Hex("#4330a3"), Accent = HalvexArt.Rope },
        // The game opens the result itself, 2.5 s after its end; practice time-up goes the same way.
        ShowResultAtTimeUp = false,
    };

    /// <summary>Raised with the score of each game-over report the game sends.</summary>
    public static event Action<int>? Reported;

    /// <summary>Raised with every analytics event's name and data.</summary>
    public static event Action<string, IReadOnlyDictionary<string, object?>>? Logged;

    static HalvexShell() =>
        StaticState.Register(() =>
        {
            Reported = null;
            Logged = null;
        });

    /// <summary>
    /// Registers "<paramref name="sceneName"/>-Scene": the game, then the shell around it. The match start starts the
    /// game; practice time-up ends it calmly, with the same report and result as the rope; a result opened by the shell (the server's match end) stops
    /// it on the spot, so it neither plays on behind the result nor reports a second time.
    /// </summary>
    public static void RegisterScene(string sceneName, Func<World, Halvex_GameManager> build)
    {
        Halvex_GameManager? game = null;
        GameShell.RegisterScene(
            sceneName,
            world => game = build(world),
            Options,
            shell =>
            {
                if (game is null)
                    return;
                var manager = game;
                shell.Network.OnGameStart.AddListener(manager.StartGame);
                shell.Practice.OnGameOver.AddListener(manager.TimeUp);
                shell.Results.Shown += manager.StopByShell;
            }
        );
    }

    public static void InitContent() => AddressableSpawningManager.Init();

    public static void RegisterTemplate(string key, Template template) => Resources.Register(key, template);

    /// <summary>A copy of the content at <paramref name="reference"/>, finished on a later frame like any content request.</summary>
    public static Task<Entity?> Spawn(string reference, Transform? parent) => GameShell.SpawnNextFrame(reference, parent);

    public static void Release(Entity item) => AddressableSpawningManager.Release(item);

    public static void SendScoreUpdate(int total) => GameNetworkManager.Instance?.SendScoreUpdate(total);

    public static void LogEvent(string name, string location, Dictionary<string, object?> data)
    {
        Logged?.Invoke(name, data);
        AnalyticsManager.Instance?.LogEvent(name, location, data);
    }

    public static void ReportGameOver(int score, string reason)
    {
        Reported?.Invoke(score);
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Halvex] The game-over report failed");
    }

    /// <summary>Opens the result screen with <paramref name="score"/>, unless the shell has opened one already.</summary>
    public static void ShowResult(int score) => GameShell.ShowResultOnce(score);
}
