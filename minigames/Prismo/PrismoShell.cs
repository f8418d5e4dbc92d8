using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Game;
using TellimoSDK.Scripts.AddressableManager;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Prismo;

/// <summary>
/// Everything the game asks of the common game shell, in one place: content copies, score and timer display, the
/// end-of-match report and the result screen, and the binding of the shell's start and end to the game.
/// </summary>
public static class PrismoShell
{
    /// <summary>A portrait game in its own blues; it opens the result itself after its crash, so time-up does too.</summary>
    static readonly GameShellOptions Options = new()
    {
        Orientation = GameOrientation.PORTRAIT,
        Palette = Palette.Hub with { Primary = PrismoArt.Cobalt, PrimaryPressed = Color.Hex("#2446b8"), Accent = PrismoArt.Perfect },
        ShowResultAtTimeUp = false,
    };

    /// <summary>Raised with the score of each game-over report the game sends.</summary>
    public static event Action<int>? Reported;

    static PrismoShell() => StaticState.Register(() => Reported = null);

    /// <summary>
    /// Registers "<paramref name="sceneName"/>-Scene": the game, then the shell around it. The match start starts the
    /// game; practice time-up ends it calmly with the same report; a result opened by the shell (the server's match end) stops it
    /// on the spot, so it neither plays on behind the result nor reports a second time.
    /// </summary>
    public static void RegisterScene(string sceneName, Func<World, Prismo_GameManager> build)
    {
        Prismo_GameManager? game = null;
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
                shell.Practice.OnGameOver.AddListener(() => manager.StopByShell(report: true));
                shell.Practice.OnGameTimerTick += manager.OnGameTimerReceived;
                shell.Results.Shown += () => manager.StopByShell(report: false);
            }
        );
    }

    public static void InitContent() => AddressableSpawningManager.Init();

    /// <summary>Makes a template reachable through the content service by its key.</summary>
    public static void RegisterTemplate(string key, Template template) => Resources.Register(key, template);

    /// <summary>A copy of the content at <paramref name="reference"/> under a parent, finished on a later frame like any content request.</summary>
    public static Task<Entity?> Spawn(string reference, Transform parent) => GameShell.SpawnNextFrame(reference, parent);

    public static void Release(Entity item) => AddressableSpawningManager.Release(item);

    public static void SendScoreUpdate(int total) => GameNetworkManager.Instance?.SendScoreUpdate(total);

    public static void ShowScore(int total) => UI?.UpdateScore(total);

    public static void ShowTimer(float seconds) => UI?.UpdateGameTimer(seconds);

    public static void ReportGameOver(int score, string reason)
    {
        Reported?.Invoke(score);
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Prismo] The game-over report failed");
    }

    /// <summary>Opens the result screen with <paramref name="score"/>, unless the shell has opened one already.</summary>
    public static void ShowResult(int score) => GameShell.ShowResultOnce(score);

    static UIManager? UI => CommonGameManager.TryGet(out var shell) ? shell.UIManager : null;
}
