using System.Text;
using Tellimo.App.Host;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.Login.Session;
using Tellimo.SDK;
using Tellimo.SDK.Managers;
using Tellimo.SDK.Network;
using Tellimo.Surlo;
using TellimoSDK.Scripts.AddressableManager;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>
/// Online matches of the first real game, from the command line to the result screen, against the embedded backend and
/// through the real client, socket and scenes.
/// </summary>
public class RealMatchTests
{
    const string GameScene = "Surlo-Scene";

    /// <summary>What arrived on the socket, stamped with the engine's unscaled clock.</summary>
    sealed class Wire : IDisposable
    {
        public readonly List<(double At, string Text)> Received = [];

        /// <summary>Latency readings and popups, stamped the same way.</summary>
        public readonly List<double> Readings = [];
        public readonly List<(double At, string Title)> Popups = [];

        public Wire()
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

        public double? FirstAt(string fragment) =>
            Received.FirstOrDefault(m => m.Text.Contains(fragment)).At is var at && at > 0 ? at : null;

        public int Count(string fragment) => Received.Count(m => m.Text.Contains(fragment));

        public void Dispose()
        {
            NakamaConnection.MessageReceived -= Note;
            Tellimo.SDK.Popups.Shown -= OnPopup;
            Log.Written -= OnLog;
        }
    }

    /// <summary>
    /// From the command line to the game scene; <paramref name="presentedAt"/> is when the rival's presentation showed
    /// (null without a rival) and <paramref name="sceneAt"/> when the game scene arrived.
    /// </summary>
    static HeadlessGame ToTheGame(HubFixture hub, string type, Wire wire, out double? presentedAt, out double sceneAt)
    {
        var game = hub.Start(new HostArguments { Game = "Surlo", SessionType = type });
        try
        {
            var flow = () => game.Host.Scenes.FindFirst<AddressableDownloadManager>();
            game.Until(() => flow()?.CurrentPhase is Phase.AwaitDownload or Phase.Ready, "the download screen");
            if (flow()!.CurrentPhase == Phase.AwaitDownload)
                game.Click("Download");
            game.Until(() => flow()?.CurrentPhase == Phase.Ready || hub.Loaded.Contains("MatchMaking-Scene"), "the content", 60000);
            if (!hub.Loaded.Contains("MatchMaking-Scene"))
                game.Click("Let's Go");
            double? presented = null;
            game.Until(
                () =>
                {
                    if (presented is null && (game.IsVisible("PresentationPortrait") || game.IsVisible("PresentationLandscape")))
                        presented = wire.Now;
                    return hub.Loaded.Contains(GameScene);
                },
                "the game scene",
                20000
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

    /// <summary>Plays until the start, sets the final score and ends the run the way a hit does.</summary>
    static void PlayTo(HeadlessGame game, Wire wire, int score)
    {
        game.Until(() => wire.Count("MATCH_START") > 0, "the match start");
        var surlo = game.Host.Scenes.FindFirst<Surlo_GameManager>()!;
        surlo.AddScore(score - surlo.Score);
        surlo.Gameover();
        game.Until(() => wire.Count("MATCH_END") > 0, "the server's result");
        game.Until(() => game.IsVisible("WinPanel") || game.IsVisible("ChallengerPanel"), "a result panel");
    }

    [Fact]
    public async Task Competitive_surlo_presents_three_seconds_readies_after_one_and_ends_on_the_servers_result_first_as_challenger_then_as_the_winner()
    {
        await using var hub = await HubFixture.StartAsync();

        using (var wire = new Wire())
        using (var game = ToTheGame(hub, "competitive", wire, out var presented, out var scene))
        {
            Assert.Null(presented);
            game.Until(() => wire.Count("COUNTDOWN_START") > 0, "the countdown");
            // The countdown follows the ready, which waits a second of real time after the scene started.
            Assert.InRange(wire.FirstAt("COUNTDOWN_START")!.Value - scene, 0.95, 1.8);
            PlayTo(game, wire, 42);
            Assert.True(game.IsVisible("ChallengerPanel"));
            Assert.Equal(1, wire.Count("MATCH_END"));
        }

        // Another guest on the same install meets the recorded 42.
        AccessTokenStore.Secrets.Delete(GuestSession.GuestKeyName);
        hub.Loaded.Clear();
        using (var wire = new Wire())
        using (var game = ToTheGame(hub, "competitive", wire, out var presented, out var scene))
        {
            // Three seconds from the server's loading announcement: the match-found view, then the two players.
            Assert.NotNull(presented);
            Assert.InRange(scene - wire.FirstAt("GAME_LOADING")!.Value, 2.95, 3.6);
            PlayTo(game, wire, 54);
            game.Until(() => game.IsVisible("WinPanel"), "the win");
            Assert.EndsWith("\nyou won by 12 points!", game.Text("ResultText"));
            Assert.Equal(("54", "42", "20"), (game.Text("PlayerScore"), game.Text("OpponentScore"), game.Text("Trophies")));
        }
        Assert.Contains("ended: score 54 against 42, paid", hub.BackendLog);
    }

    /// <summary>The real client with every HTTP procedure held back by a fixed delay, as on a slow line.</summary>
    sealed class SlowProcedures(TimeSpan delay) : IGameServerFactory
    {
        public IGameServerClient CreateClient(string scheme, string host, int port, string serverKey) =>
            new Client(NakamaClientFactory.Shared.CreateClient(scheme, host, port, serverKey), delay);

        sealed class Client(IGameServerClient inner, TimeSpan delay) : IGameServerClient
        {
            public Task<Nakama.ISession> AuthenticateDeviceAsync(string deviceId) => inner.AuthenticateDeviceAsync(deviceId);

            public Task<Nakama.ISession> SessionRefreshAsync(Nakama.ISession session) => inner.SessionRefreshAsync(session);

            public async Task<string?> RpcAsync(Nakama.ISession session, string id, string payload)
            {
                await Task.Delay(delay);
                return await inner.RpcAsync(session, id, payload);
            }

            public IGameServerSocket NewSocket() => inner.NewSocket();
        }
    }

    static PingBar[] LitBars() => [.. Nakama_PingManagerUI.Instance!.Display.Bars.Where(b => b.Color.A == 1)];

    [Fact]
    public async Task Slow_pings_show_one_red_bar_and_the_popup_at_the_second_reading_and_a_dropped_socket_is_back_after_two_seconds()
    {
        await using var hub = await HubFixture.StartAsync();
        NakamaConnection.Factory = new SlowProcedures(TimeSpan.FromMilliseconds(150));
        using var wire = new Wire();
        using var game = ToTheGame(hub, "competitive", wire, out _, out _);
        game.Until(() => wire.Count("MATCH_START") > 0, "the match start");
        game.Host.Scenes.FindFirst<Surlo_Player>()!.Entity.SetActive(false); // the run must outlast the test, not end on a hit

        // Every reading is over 150 ms: one red bar from the first, the latency popup only at the second, five seconds on.
        game.Until(() => wire.Readings.Count >= 2 && wire.Popups.Count > 0, "two readings and the latency popup");
        Assert.Equal(new Color(1, 0, 0, 1), Assert.Single(LitBars()).Color);
        Assert.True(game.IsVisible("PingPanel"));
        var (shownAt, title) = Assert.Single(wire.Popups);
        Assert.Equal(PopupTexts.HighLatencyTitle, title);
        Assert.InRange(shownAt - wire.Readings[1], 0, 0.1);
        // The interval counts game time after each reply; headless frames pass quickly while a reply is under way.
        Assert.True(wire.Readings[1] - wire.Readings[0] >= 5);
        Assert.True(game.IsVisible("PopupPanel"));

        // A dropped socket: the same socket is connected again two seconds later.
        var socket = NakamaConnection.Socket!;
        await socket.CloseAsync();
        var dropped = wire.Now;
        game.Until(() => Pump.Logged("Reconnected to Nakama on attempt 1."), "the reconnection");
        Assert.InRange(wire.Now - dropped, 1.95, 2.6);
        Assert.Same(socket, NakamaConnection.Socket);

        Assert.False(NakamaConnection.IsReconnecting);
    }
}
