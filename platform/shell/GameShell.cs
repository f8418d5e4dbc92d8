using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.Game;
using Tellimo.SDK;
using Tellimo.SDK.CommonUI;
using Tellimo.SDK.MatchMaking;
using Tellimo.SDK.Session;
using TellimoSDK.Scripts.Utils;

namespace Tellimo.CommonUI;

/// <summary>
/// The common game shell added around a casual game: the match link, the running score, the practice driver,
/// the HUD (countdown, timer, players and scores), the settings panel, the result screens and the popup. A game's
/// scene builder calls <see cref="Build"/> once, or registers its scene with <see cref="RegisterScene"/>, and then
/// binds its start to <see cref="Network"/>'s <c>OnGameStart</c>.
/// </summary>
public sealed partial class GameShell
{
    GameShell() { }

    /// <summary>The suffix of every game scene's name.</summary>
    public const string SceneSuffix = "-Scene";

    public GameNetworkManager Network { get; private init; } = null!;
    public CommonGameManager Game { get; private init; } = null!;
    public CommonOfflineGameManager Practice { get; private init; } = null!;
    public UIManager UI { get; private init; } = null!;
    public GameplayUI Hud { get; private init; } = null!;
    public GameOverUI Results { get; private init; } = null!;
    public SettingsHandlerUI? Settings { get; private init; }
    public SimulateOpponentScore? Ghost { get; private init; }

    /// <summary>The shell's canvas; the game's own interface may sit on another one below it.</summary>
    public Canvas Canvas { get; private init; } = null!;

    public GameOrientation Orientation { get; private init; }

    /// <summary>
    /// Adds the whole shell to the scene being built. The entities are made in the order their first frames must
    /// run: the score keeper, the match link, the UI (its countdown shows 3), then the practice driver (which takes
    /// the countdown over with 4, 3, 2, 1).
    /// </summary>
    public static GameShell Build(World world, GameShellOptions? options = null)
    {
        options ??= GameShellOptions.Default;
        ArgumentNullException.ThrowIfNull(world);
        var orientation = options.Orientation ?? SessionOrientation();
        OrientationUtils.Apply(orientation);
        PopupScreen.Ensure();

        var theme = options.Palette is { } palette ? Theme.Current.WithPalette(palette) : Theme.Current;

        var managers = new Entity("GameShell");
        var game = managers.AddComponent<CommonGameManager>();
        var network = new Entity("GameNetworkManager", managers).AddComponent<GameNetworkManager>();

        var canvas = UiBuilder.Canvas("GameShellCanvas", options.CanvasSortOrder, new Vector2(1280, 720), 0.5f);
        var ui = new UiBuilder(canvas.Entity, theme);
        var uiManager = canvas.Entity.AddComponent<UIManager>();
        var hud = BuildHud(ui, orientation == GameOrientation.PORTRAIT);
        var results = BuildResults(ui, uiManager);
        SettingsHandlerUI? settings = options.Settings ? BuildSettings(ui) : null;
        uiManager.gameplayUI = hud;
        uiManager.gameOverUI = results;
        game.UIManager = uiManager;

        // Its own root, made after the canvas, so it starts after the UI: the UI's opening 3 gives way to 4.
        var practice = new Entity("CommonOfflineGameManager").AddComponent<CommonOfflineGameManager>();
        if (options.ShowResultAtTimeUp)
            practice.OnGameOver.AddListener(() => ShowResultAtTimeUp(results));

        SimulateOpponentScore? ghost = null;
        if (options.Ghost)
        {
            ghost = new Entity("OpponentReplay", managers).AddComponent<SimulateOpponentScore>();
            var replay = ghost;
            ghost.onScoreSimulated.AddListener(score => uiManager.UpdateOpponentScore(score));
            network.OnGameStart.AddListener(() =>
            {
                if (GameSessionManager.TryGet(out var s) && s.GetGameType() == GameType.COMPETITIVE)
                    replay.StartGame();
            });
        }

        return current = new GameShell
        {
            Network = network,
            Game = game,
            Practice = practice,
            UI = uiManager,
            Hud = hud,
            Results = results,
            Settings = settings,
            Ghost = ghost,
            Canvas = canvas,
            Orientation = orientation,
        };
    }

    /// <summary>
    /// Registers "<paramref name="sceneName"/>-Scene" in the scene catalog: <paramref name="buildGame"/> builds the
    /// game, then the shell is added around it. <paramref name="configure"/>, when given, wires the game to the
    /// shell (its start to <c>OnGameStart</c>, and so on).
    /// </summary>
    public static void RegisterScene(
        string sceneName,
        Action<World> buildGame,
        GameShellOptions? options = null,
        Action<GameShell>? configure = null
    )
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        ArgumentNullException.ThrowIfNull(buildGame);
        // "Try again" leads there.
        if (!SceneCatalog.Contains(UIManager.MatchMakingScene))
            MatchMakingScene.Register();
        var name = sceneName.EndsWith(SceneSuffix, StringComparison.Ordinal) ? sceneName : sceneName + SceneSuffix;
        SceneCatalog.Register(
            name,
            world =>
            {
                buildGame(world);
                var shell = Build(world, options);
                configure?.Invoke(shell);
            }
        );
    }

    /// <summary>The game scene's shell, when one is loaded.</summary>
    public static GameShell? Current => current;

    static GameShell? current;

    static GameShell() => StaticState.Register(() => current = null);

    static GameOrientation SessionOrientation() =>
        GameSessionManager.TryGet(out var s) && s.GameSession?.data is { } data ? data.GameOrientation : GameOrientation.LANDSCAPE;

    // After the game's own time-up handlers: they may have shown the result (or started an ending) already.
    static void ShowResultAtTimeUp(GameOverUI results) =>
        MainThread.Enqueue(() =>
        {
            if (!results.IsAlive() || results.IsShown)
                return;
            if (!results.HasFinalScore && CommonGameManager.TryGet(out var game))
                results.SetFinalScore(game.playerScore);
            results.ShowGameOver();
        });
}
