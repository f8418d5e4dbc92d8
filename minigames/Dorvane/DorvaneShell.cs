using Tellimo.CommonUI;
using Tellimo.Dorvane.Art;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Game;
using Tellimo.SDK.Audio;
using Tellimo.SDK.Haptics;
using TellimoSDK.Scripts.AddressableManager;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Dorvane;

/// <summary>
/// Everything the game asks of the common game shell, in one place: the match start and end, the score and game-over
/// reports, the result screen, the elapsed match time, the content service and the hub's sound and vibration switches.
/// </summary>
public static class DorvaneShell
{
    /// <summary>The game plays its ending (2.5 s of crash or time-up) before it opens the result itself.</summary>
    static readonly GameShellOptions Options = new()
    {
        Orientation = GameOrientation.PORTRAIT,
        Palette = DorvanePalette.Shell,
        ShowResultAtTimeUp = false,
    };

    /// <summary>Raised with the score of each game-over report the game sends.</summary>
    public static event Action<int>? Reported;

    static DorvaneShell() => StaticState.Register(() => Reported = null);

    /// <summary>Registers "<paramref name="name"/>-Scene": the game, then the shell around it, wired together.</summary>
    public static void RegisterScene(string name, Func<World, Dorvane_GameplayManager> build)
    {
        Dorvane_GameplayManager? game = null;
        GameShell.RegisterScene(name, world => game = build(world), Options, shell => Wire(shell, game));
    }

    /// <summary>
    /// The match start starts the game; practice time-up ends it as a game over does; a result screen opened by the
    /// shell (the server's match end) stops it on the spot, so it neither plays on behind the result nor reports again.
    /// </summary>
    static void Wire(GameShell shell, Dorvane_GameplayManager? game)
    {
        if (game is null)
            return;
        shell.Network.OnGameStart.AddListener(game.StartGame);
        shell.Practice.OnGameOver.AddListener(game.GameOver);
        shell.Results.Shown += game.StopAtMatchEnd;
        if (shell.Settings?.settingsView is { } panel && game.Input is { } input)
            input.settingPanel = panel;
    }

    /// <summary>Whole seconds since the match started, as the shell keeps them.</summary>
    public static int ElapsedSeconds() => CommonGameManager.TryGet(out var shell) ? shell.timeElapsed : 0;

    public static void SendScoreUpdate(int total) => GameNetworkManager.Instance?.SendScoreUpdate(total);

    public static void SendGameOver(int score, string reason)
    {
        Reported?.Invoke(score);
        EventHandler.Instance?.SendGameOverAsync(score, reason).Forget("[Dorvane] The game-over report failed");
    }

    /// <summary>Opens the result screen with <paramref name="score"/>, unless the shell has already opened one.</summary>
    public static void ShowResult(int score) => GameShell.ShowResultOnce(score);

    public static event Action<bool>? AudioToggled
    {
        add => GlobalAudioEvents.AudioToggled += value;
        remove => GlobalAudioEvents.AudioToggled -= value;
    }

    public static event Action<bool>? HapticsToggled
    {
        add => GlobalHapticsEvents.HapticsToggled += value;
        remove => GlobalHapticsEvents.HapticsToggled -= value;
    }

    public static bool TryGetAudio(out bool enabled) => GlobalAudioEvents.TryGetCurrent(out enabled);

    public static bool TryGetHaptics(out bool enabled) => GlobalHapticsEvents.TryGetCurrent(out enabled);

    /// <summary>Makes a template reachable through the content service by its key.</summary>
    public static void RegisterTemplate(string key, Template template) => Resources.Register(key, template);

    public static void InitContent() => AddressableSpawningManager.Init();

    /// <summary>Instantiates the content at <paramref name="reference"/> under <paramref name="parent"/>; the copy arrives on a
    /// later frame, so nothing that asks for it in the same frame sees it before its pool does.</summary>
    public static Task<Entity?> Spawn(string reference, Transform parent) => GameShell.SpawnNextFrame(reference, parent);

    public static void Release(Entity instance) => AddressableSpawningManager.Release(instance);
}
