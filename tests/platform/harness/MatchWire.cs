using System.Text;
using Tellimo.App.Host;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK;
using Tellimo.SDK.Network;
using Tellimo.Surlo;
using TellimoSDK.Scripts.AddressableManager;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>What arrived on the socket, the latency readings and the popups, stamped with the engine's unscaled clock.</summary>
sealed class MatchWire : IDisposable
{
    public readonly List<(double At, string Text)> Received = [];
    public readonly List<double> Readings = [];
    public readonly List<(double At, string Title)> Popups = [];

    public MatchWire()
    {
        NakamaConnection.MessageReceived += Note;
        Tellimo.SDK.Popups.Shown += OnPopup;
        Log.Written += OnLog;
    }

    void Note(long op, byte[] bytes) => Received.Add((Now, Encoding.UTF8.GetString(bytes)));

    void OnPopup(PopupRequest request) => Popups.Add((Now, request.Title));

    void OnLog(LogEntry entry)
    {
        if (entry.Text.StartsWith("Ping check latency:", StringComparison.Ordinal))
            Readings.Add(Now);
    }

    public double Now => Time.UnscaledTime;

    public double? FirstAt(string fragment) => Received.FirstOrDefault(m => m.Text.Contains(fragment)).At is var at && at > 0 ? at : null;

    public int Count(string fragment) => Received.Count(m => m.Text.Contains(fragment));

    public void Dispose()
    {
        NakamaConnection.MessageReceived -= Note;
        Tellimo.SDK.Popups.Shown -= OnPopup;
        Log.Written -= OnLog;
    }
}

/// <summary>
/// The real game-server client on its way to the backend, with what a test needs in between: another port (a relay),
/// a delay on every HTTP procedure (a slow line), and the time of every socket connect.
/// </summary>
sealed class ThroughClient(int? port = null, TimeSpan? procedureDelay = null) : IGameServerFactory
{
    public List<double> SocketConnects { get; } = [];

    TimeSpan? ProcedureDelay => procedureDelay;

    public IGameServerClient CreateClient(string scheme, string host, int serverPort, string serverKey) =>
        new Client(NakamaClientFactory.Shared.CreateClient(scheme, host, port ?? serverPort, serverKey), this);

    sealed class Client(IGameServerClient inner, ThroughClient through) : IGameServerClient
    {
        public Task<Nakama.ISession> AuthenticateDeviceAsync(string deviceId) => inner.AuthenticateDeviceAsync(deviceId);

        public Task<Nakama.ISession> SessionRefreshAsync(Nakama.ISession session) => inner.SessionRefreshAsync(session);

        public async Task<string?> RpcAsync(Nakama.ISession session, string id, string payload)
        {
            if (through.ProcedureDelay is { } delay)
                await Task.Delay(delay);
            return await inner.RpcAsync(session, id, payload);
        }

        public IGameServerSocket NewSocket() => new Socket(inner.NewSocket(), through);
    }

    sealed class Socket(IGameServerSocket inner, ThroughClient through) : IGameServerSocket
    {
        public bool IsConnected => inner.IsConnected;

        public event Action<long, byte[]>? ReceivedMatchState
        {
            add => inner.ReceivedMatchState += value;
            remove => inner.ReceivedMatchState -= value;
        }

        public event Action<string>? Closed
        {
            add => inner.Closed += value;
            remove => inner.Closed -= value;
        }

        public Task ConnectAsync(Nakama.ISession session, bool appearOnline, int connectTimeoutSeconds, string langTag)
        {
            through.SocketConnects.Add(Time.UnscaledTime);
            return inner.ConnectAsync(session, appearOnline, connectTimeoutSeconds, langTag);
        }

        public Task<string?> RpcAsync(string id, string payload) => inner.RpcAsync(id, payload);

        public Task<string> JoinMatchAsync(string matchId, IDictionary<string, string> metadata) => inner.JoinMatchAsync(matchId, metadata);

        public Task SendMatchStateAsync(string matchId, long opCode, byte[] state) => inner.SendMatchStateAsync(matchId, opCode, state);

        public Task CloseAsync() => inner.CloseAsync();
    }
}

/// <summary>The road of a real online match, run on the wall clock so the hub's waits and the backend's timers agree.</summary>
static class RealMatch
{
    public const string GameScene = "Surlo-Scene";

    /// <summary>
    /// From the command line to the game scene; <paramref name="presentedAt"/> is when the rival's presentation showed
    /// (null without a rival) and <paramref name="sceneAt"/> when the game scene arrived.
    /// </summary>
    public static HeadlessGame ToTheGame(
        HubFixture hub,
        string type,
        MatchWire wire,
        out double? presentedAt,
        out double sceneAt,
        Action<HeadlessGame>? atTheDownload = null,
        string gameName = "Surlo",
        string gameScene = GameScene,
        Action<HeadlessGame, HostArguments>? beforeLoad = null
    )
    {
        var arguments = new HostArguments { Game = gameName, SessionType = type };
        var game = hub.Start(arguments, g => beforeLoad?.Invoke(g, arguments));
        try
        {
            var flow = () => game.Host.Scenes.FindFirst<AddressableDownloadManager>();
            game.UntilLive(() => flow()?.CurrentPhase is Phase.AwaitDownload or Phase.Ready, "the download screen");
            atTheDownload?.Invoke(game);
            if (flow()!.CurrentPhase == Phase.AwaitDownload)
                game.Click("Download");
            game.UntilLive(() => flow()?.CurrentPhase == Phase.Ready || hub.Loaded.Contains("MatchMaking-Scene"), "the content", 60);
            if (!hub.Loaded.Contains("MatchMaking-Scene"))
                game.Click("Let's Go");
            double? presented = null;
            game.UntilLive(
                () =>
                {
                    if (presented is null && (game.IsVisible("PresentationPortrait") || game.IsVisible("PresentationLandscape")))
                        presented = wire.Now;
                    return hub.Loaded.Contains(gameScene);
                },
                "the game scene",
                30
            );
            (presentedAt, sceneAt) = (presented, wire.Now);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Into a running match whose run outlasts the test (the player cannot be hit) with the first second ticked.</summary>
    public static HeadlessGame ToAMatchInPlay(HubFixture hub, MatchWire wire)
    {
        var game = ToTheGame(hub, "competitive", wire, out _, out _);
        try
        {
            game.UntilLive(() => wire.Count("MATCH_START") > 0, "the match start");
            game.Host.Scenes.FindFirst<Surlo_Player>()!.Entity.SetActive(false);
            game.UntilLive(() => wire.Count("TIMER_TICK") > 0, "the first timer tick");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Plays until the start, sets the final score and ends the run the way a hit does.</summary>
    public static void PlayTo(HeadlessGame game, MatchWire wire, int score)
    {
        game.UntilLive(() => wire.Count("MATCH_START") > 0, "the match start");
        var surlo = game.Host.Scenes.FindFirst<Surlo_GameManager>()!;
        surlo.AddScore(score - surlo.Score);
        surlo.Gameover();
        game.UntilLive(() => wire.Count("MATCH_END") > 0, "the server's result");
        game.UntilLive(() => game.IsVisible("WinPanel") || game.IsVisible("ChallengerPanel"), "a result panel");
    }
}
