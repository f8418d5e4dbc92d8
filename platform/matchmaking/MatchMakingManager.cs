using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Models;
using Tellimo.SDK.Nakama;
using Tellimo.SDK.Screen;
using Tellimo.SDK.Session;
using TellimoSDK;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.SDK.MatchMaking;

/// <summary>
/// The scene between the boot road and the game: starts the session online, waits for the game server to say the
/// game is loading, presents the match by game type (the opponent for 3 s, the tournament count 3-2-1 and one
/// more second), then loads "&lt;sceneName&gt;-Scene", once. A practice session loads the game at once.
/// </summary>
public sealed class MatchMakingManager : GenericSingleton<MatchMakingManager>, INakamaMatchEvents, IMatchMakingScene
{
    public const string SceneSuffix = "-Scene";

    /// <summary>Timings of the presentation, in seconds of game time.</summary>
    public static class Timings
    {
        public const float Presentation = 3;
        public const int TournamentCount = 3;
        public const float AfterCount = 1;
        public const float Challenger = 3;
    }

    public MMLandscapeWaitingScreen? waitingScreenPortrait;
    public MMLandscapeWaitingScreen? waitingScreenLandscape;
    public MMLandScapeWaitingAnimUIScreen? animScreenPortrait;
    public MMLandScapeWaitingAnimUIScreen? animScreenLandscape;
    public MMLandscapeWaitingScreen? currentWaitingScreen;
    public MMLandScapeWaitingAnimUIScreen? currentAnimScreen;

    /// <summary>Shown until the first roster arrives.</summary>
    public Entity? connectingNotice;

    bool loading;

    /// <summary>Whether the game scene's load was asked for (it is asked for once per visit).</summary>
    public bool IsLoadingGame => loading;

    /// <summary>The scene name asked for, once the load started.</summary>
    public string? RequestedScene { get; private set; }

    protected override void OnStart()
    {
        var session = GameSessionManager.Instance?.GameSession;
        NakamaGameManager.StartGameFromNative(session);
    }

    protected override void OnEnable()
    {
        if (EventHandler.Instance is { } events)
            events.RegisterMatchListener(this);
    }

    protected override void OnDisable()
    {
        if (EventHandler.TryGet(out var events))
            events.UnregisterMatchListener(this);
    }

    public void OnMatchPlayerJoined(JoinedPlayers joinedPlayers) => InitWaitingScreens();

    public void OnMatchPlayerLeft(JoinedPlayers joinedPlayers) { }

    public void OnGameLoad(string scene)
    {
        Log.Info("OnGameLoad called with scene: " + scene);
        // One load per visit: a repeated notice (or a practice start and a late message) never starts a second match.
        if (loading)
            return;
        loading = true;
        StartRoutine(LoadGameSceneAfterAnimation());
    }

    public static bool IsTournament() => GameSessionManager.TryGet(out var s) && s.GetGameType() == GameType.TOURNAMENT;

    static GameSessionResponse.Data? SessionData => GameSessionManager.TryGet(out var s) ? s.GameSession?.data : null;

    public void InitWaitingScreens()
    {
        var landscape = (SessionData?.GameOrientation ?? GameOrientation.LANDSCAPE) == GameOrientation.LANDSCAPE;
        currentWaitingScreen = landscape ? waitingScreenLandscape : waitingScreenPortrait;
        currentAnimScreen = landscape ? animScreenLandscape : animScreenPortrait;
        // The other orientation's screens stay hidden.
        (landscape ? waitingScreenPortrait : waitingScreenLandscape)?.Entity.SetActive(false);
        (landscape ? animScreenPortrait : animScreenLandscape)?.Entity.SetActive(false);
        currentAnimScreen?.Entity.SetActive(false);
        connectingNotice?.SetActive(false);
        currentWaitingScreen?.Entity.SetActive(true);
        currentWaitingScreen?.Init(IsTournament());
    }

    IEnumerator LoadGameSceneAfterAnimation()
    {
        Log.Info("LoadGameSceneAfterAnimation called");
        var sessions = GameSessionManager.Instance;
        var type = sessions?.GetGameType() ?? GameType.PRACTICE;
        var sceneName = SessionData?.sceneName ?? "";
        var clock = Stopwatch.StartNew();
        AnalyticsManager.Instance?.LogEvent(
            AnalyticsManager.Events.SceneLoadingStarted,
            "Velmar begins loading specific game scene",
            new Dictionary<string, object?>
            {
                ["scene_name"] = sceneName,
                ["loading_start_time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffffffZ", CultureInfo.InvariantCulture),
            }
        );

        // A loading notice before any roster finds no screens chosen yet: choose them now.
        if (type is GameType.TOURNAMENT or GameType.COMPETITIVE && currentWaitingScreen is null)
            InitWaitingScreens();

        switch (type)
        {
            case GameType.TOURNAMENT:
                for (var n = Timings.TournamentCount; n >= 1; n--)
                {
                    currentWaitingScreen?.UpdateTime(n);
                    yield return Wait.Seconds(1);
                }
                yield return Wait.Seconds(Timings.AfterCount);
                break;
            case GameType.COMPETITIVE when sessions?.Get1V1Opponent() is not null:
                Log.Info("Opponent found, showing animation screen.");
                yield return Presentation();
                break;
            case GameType.COMPETITIVE:
                Log.Info("No opponent found for matchmaking, showing waiting screen.");
                currentWaitingScreen?.SetChallengerState();
                yield return Wait.Seconds(Timings.Challenger);
                break;
        }

        var target = SceneFor(sceneName);
        Log.Info("Preparing to load scene: " + target);
        Log.Info("The game scene is loaded by its content address.");
        RequestedScene = target;
        EngineHost.Current?.Scenes.Load(target, LoadMode.Single);
        AnalyticsManager.Instance?.LogEvent(
            AnalyticsManager.Events.SceneLoadingCompleted,
            "Called in MatchMaking Manager in Matchmaking scene",
            new Dictionary<string, object?> { ["scene_name"] = sceneName, ["scene_load_duration_ms"] = clock.ElapsedMilliseconds }
        );
    }

    /// <summary>Older names a game's scene may still be registered under, both ways round.</summary>
    static readonly (string Name, string Alias)[] SceneAliases = [("Prismo", "Fennick")];

    /// <summary>"<paramref name="sceneName"/>-Scene", or the scene of its other name when only that one is registered.</summary>
    public static string SceneFor(string sceneName)
    {
        var target = sceneName + SceneSuffix;
        if (SceneCatalog.Contains(target))
            return target;
        foreach (var (name, alias) in SceneAliases)
        {
            var other =
                string.Equals(sceneName, name, StringComparison.OrdinalIgnoreCase) ? alias
                : string.Equals(sceneName, alias, StringComparison.OrdinalIgnoreCase) ? name
                : null;
            if (other is not null && SceneCatalog.Contains(other + SceneSuffix))
                return other + SceneSuffix;
        }
        return target;
    }

    IEnumerator Presentation()
    {
        var local = SessionData?.userGameProfile;
        var opponent = GameSessionManager.Instance?.Get1V1Opponent();
        if (opponent is null)
        {
            Log.Info("No opponent found for matchmaking.");
            yield break;
        }
        var rival = new GameSessionResponse.UserGameProfile();
        rival.user.username = opponent.username;
        rival.user.avatar.png = opponent.avatarUrl;
        var waiting = currentWaitingScreen;
        var anim = currentAnimScreen;
        waiting?.Entity.SetActive(true);
        waiting?.MatchFound(
            local,
            rival,
            () =>
            {
                if (!anim.IsAlive())
                    return;
                anim!.Entity.SetActive(true);
                anim.SetPlayerData(local, rival);
                waiting?.ShowProfileAnimation(null);
            }
        );
        yield return Wait.Seconds(Timings.Presentation);
    }
}
