/*
 * Drives the boot road from a launch request through the session to the content flow, and checks
 * the session, labels, popup and log it leaves behind. MakeBoot puts a BootManager and a download
 * manager on one entity inside a PlatformHub; a test then starts the road and pumps hub.Host until
 * the tasks it cares about have completed. Settings, preferences and the reachability check are
 * static, so a test that wants its own check must set it after MakeBoot, which installs one that
 * says yes. Reachability and redaction are also tested directly, without a road.
 */
using System.Net.NetworkInformation;
using Microsoft.AspNetCore.Http;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK;
using Tellimo.SDK.NetworkSystem.Nakama;
using TellimoSDK.NativeBridge;
using TellimoSDK.Scripts.AddressableManager;
using TellimoSDK.Scripts.Managers;

namespace Tellimo.Platform.Tests.Boot;

public class BootRoadTests
{
    /// <summary>
    /// The server detail here differs in every field from the one MakeBoot configures, so a test
    /// can tell which of the two won. The server key and device id are distinctive words that the
    /// log can be searched for.
    /// </summary>
    const string SessionBody = """
        {"isSuccess":true,"data":{"id":"s1","gameType":"COMPETITIVE","sceneName":"Surlo","gameName":"Surlo",
         "userGameProfile":{"userId":"u1","user":{"id":"u1","username":"Ana","device":{"deviceId":"dev-secret-42"}}},
         "metaData":{"nakamaServerDetail":{"host":"10.1.2.3","port":9999,"scheme":"https","serverKey":"topsecretk"}}}}
        """;

    sealed class Boot
    {
        public required BootManager Manager;
        public required AddressableDownloadManager Content;
    }

    /// <summary>
    /// Publishes the session source before BootManager is added, then steps the host once so that
    /// callers get components that have been through an engine step. The simulated game is Corvina
    /// while SessionBody names Surlo, which shows whether a session came from local data or from
    /// the server.
    /// </summary>
    static Boot MakeBoot(PlatformHub hub, SessionDataMode mode)
    {
        var so = new SimulatedSessionSO { sessionDataMode = mode };
        so.simulatedData.GameName = GameName.Corvina;
        so.simulatedData.nakamaServerDetail.Add(
            new ServerConfigSO
            {
                nakamaServerDetail =
                {
                    host = "127.0.0.1",
                    port = 7350,
                    scheme = "http",
                    serverKey = "localkeyzz",
                },
            }
        );
        var e = new Entity("Boot");
        var holder = e.AddComponent<SimulatedSessionSOHolder>();
        holder.sessionSO = so;
        holder.Publish();
        var content = e.AddComponent<AddressableDownloadManager>();
        content.content = new NothingToDownload();
        content.minNoDownloadDisplaySeconds = 0;
        content.matchMakingSceneLabel = "Next";
        var manager = e.AddComponent<BootManager>();
        manager._addressableManager = content;
        // Keeps the result independent of the machine's network. This is a static hook, so it
        // overwrites a check set before MakeBoot was called.
        BootManager.IsInternetAvailable = () => true;
        // An empty scene under the same label as matchMakingSceneLabel, so the flow has somewhere
        // to go when it finishes.
        SceneCatalog.Register("Next", _ => { });
        hub.Host.Step();
        return new Boot { Manager = manager, Content = content };
    }

    [Fact]
    public void A_simulated_session_is_fetched_with_the_bearer_token_escaped_id_and_the_local_game_server()
    {
        using var hub = new PlatformHub();
        using var server = new TestHttpServer(c => c.Response.WriteAsync(SessionBody));
        PlatformSettings.Current.DevBaseUrl = server.BaseUrl;
        PlatformSettings.Current.DevAuthToken = "4242";
        var boot = MakeBoot(hub, SessionDataMode.SIMULATED);

        // The id holds slashes, dots and a question mark. Escaped, it stays one path segment:
        // "s1/../x?y" is sent as "s1%2F..%2Fx%3Fy", with no climb to a parent path and no query.
        boot.Manager.TryStartGame("""{"gameSessionId":"s1/../x?y","env":"DEV"}""");
        // Road is read without a null check, so TryStartGame must have set it by the time it
        // returns. Flow may still be null while the session is being fetched, hence the pattern.
        hub.Host.Until(() => boot.Manager.Road!.IsCompleted && boot.Content.Flow is { IsCompleted: true });

        var seen = Assert.Single(server.Requests);
        Assert.Equal(("GET", "/game/game-session/s1%2F..%2Fx%3Fy", "Bearer 4242"), (seen.Method, seen.RawTarget, seen.Authorization));
        var detail = hub.Sessions.GameSession!.data.metaData.nakamaServerDetail;
        // In SIMULATED mode the local server detail replaces the one in the reply, while the scene
        // label below still comes from the reply.
        Assert.Equal(("127.0.0.1", 7350, "http", "localkeyzz"), (detail.host, detail.port, detail.scheme, detail.serverKey));
        Assert.Equal(["Surlo", "Common"], boot.Content.Labels);
        var log = Pump.AllLog();
        Assert.DoesNotContain("topsecretk", log);
        Assert.DoesNotContain("dev-secret-42", log);
        Assert.DoesNotContain("4242", log);
    }

    /// <summary>
    /// Each row gives the reply's status, its body and a fragment of the expected error. The 401
    /// row has an empty body too, so it also shows that the status is judged before the body; the
    /// last row is valid JSON that carries a message but no game.
    /// </summary>
    [Theory]
    [InlineData(401, "", "API Error [401]")]
    [InlineData(200, "", "Empty response received.")]
    [InlineData(200, "{not json", "Failed to parse server response.")]
    [InlineData(200, """{"isSuccess":false,"data":{"message":"no such session"}}""", "names no game")]
    public void A_failed_fetch_or_a_failure_body_ends_the_road_with_a_logged_error(int status, string body, string logged)
    {
        using var hub = new PlatformHub();
        using var server = new TestHttpServer(async c =>
        {
            c.Response.StatusCode = status;
            await c.Response.WriteAsync(body);
        });
        PlatformSettings.Current.DevBaseUrl = server.BaseUrl;
        var boot = MakeBoot(hub, SessionDataMode.NATIVE);

        boot.Manager.TryStartGame("""{"gameSessionId":"s1","env":"DEV"}""");
        hub.Host.Until(() => boot.Manager.Road!.IsCompleted);

        Assert.Contains(Log.AtLeast(LogLevel.Error), e => e.Text.Contains(logged));
        Assert.Null(hub.Sessions.GameSession);
        // A null Flow shows that the road stopped before content was asked for, not that a
        // download failed.
        Assert.Null(boot.Content.Flow);
    }

    [Fact]
    public void A_practice_source_builds_a_session_locally_with_the_player_the_bot_and_the_games_orientation()
    {
        using var hub = new PlatformHub();
        var boot = MakeBoot(hub, SessionDataMode.PRACTICE);
        // The request is stored before EditorSessionBridge is added, because the test never calls
        // TryStartGame: the bridges have to start the road from this preference. The Step below
        // gives them the chance before the wait reads Road.
        PlatformPreferences.Store.SetString("GameSessionRequest", """{"gameSessionId":"anything","env":"DEV"}""");
        new Entity("Bridges").AddComponent<NativeBridge>();
        new Entity("Editor").AddComponent<EditorSessionBridge>();
        hub.Host.Step();
        hub.Host.Until(() => boot.Manager.Road!.IsCompleted && boot.Content.Flow is { IsCompleted: true });

        var data = hub.Sessions.GameSession!.data;
        // Corvina comes from the simulated data set in MakeBoot; no HTTP server exists in this
        // test.
        Assert.Equal(("Corvina", GameType.PRACTICE, GameOrientation.PORTRAIT), (data.sceneName, data.GameType, data.GameOrientation));
        Assert.Equal(["local-player", "BOT"], hub.Sessions.joinedPlayers!.players.Keys);
        Assert.True(hub.Sessions.IsLocalPlayer("local-player"));
        Assert.Equal("BOT", hub.Sessions.Get1V1Opponent()!.platformUserId);
    }

    [Fact]
    public void No_network_shows_the_popup_and_sends_nothing()
    {
        using var hub = new PlatformHub();
        var boot = MakeBoot(hub, SessionDataMode.SIMULATED);
        // The road's own check, on a machine whose only interface up is its own loopback.
        BootManager.IsInternetAvailable = Tellimo.Utils.NetworkUtils.IsInternetAvailable;
        Tellimo.Utils.NetworkUtils.Interfaces = () => [(NetworkInterfaceType.Loopback, OperationalStatus.Up)];
        try
        {
            boot.Manager.TryStartGame("""{"gameSessionId":"s1"}""");
        }
        finally
        {
            // Interfaces is static, so the steady network is put back even if the call throws;
            // otherwise later tests would see a loopback-only machine.
            Tellimo.Utils.NetworkUtils.Interfaces = () => Tellimo.Tests.SteadyNetwork.Wired;
        }
        // Checked without stepping the host, so the popup has to be requested before TryStartGame
        // returns.
        Assert.Equal(new PopupRequest("No internet", "No internet or slow connection.", null, null, 0, false), Popups.Last);
        Assert.Null(hub.Sessions.GameSession);
    }

    [Fact]
    public void The_road_does_not_turn_on_the_network_of_the_machine_running_the_tests()
    {
        // After a reset the road checks reachability its own way again; the tests' network stands under it.
        StaticState.ResetAll();
        Assert.True(BootManager.IsInternetAvailable());
    }

    [Theory]
    [InlineData(false, NetworkInterfaceType.Loopback, OperationalStatus.Up)]
    [InlineData(false, NetworkInterfaceType.Ethernet, OperationalStatus.Down, NetworkInterfaceType.Loopback, OperationalStatus.Up)]
    [InlineData(true, NetworkInterfaceType.Loopback, OperationalStatus.Up, NetworkInterfaceType.Ethernet, OperationalStatus.Up)]
    [InlineData(true, NetworkInterfaceType.Wireless80211, OperationalStatus.Up)]
    [InlineData(true, NetworkInterfaceType.Ppp, OperationalStatus.Up)]
    public void Only_a_network_beyond_the_machines_own_loopback_counts_as_reachable(bool reachable, params object[] interfaces)
    {
        // Attribute arguments cannot hold tuples, so each row lists type and status in turn and
        // Chunk(2) pairs them again. Ethernet, Down, Loopback, Up becomes two pairs, neither of
        // which counts, giving false. A row needs an even number of values, or p[1] is out of
        // range.
        var list = interfaces.Chunk(2).Select(p => ((NetworkInterfaceType)p[0], (OperationalStatus)p[1]));
        Assert.Equal(reachable, Tellimo.Utils.NetworkUtils.HasReachability(list));
    }

    [Fact]
    public void Redaction_masks_credentials_wherever_they_sit()
    {
        // Covers a key inside an object, one inside an array and one at the top level, while an
        // ordinary name passes through unchanged.
        var masked = Redaction.Json("""{"a":{"serverKey":"k1","list":[{"deviceId":"d1"}]},"access_token":"t","name":"Ana"}""");
        Assert.Equal("""{"a":{"serverKey":"***","list":[{"deviceId":"***"}]},"access_token":"***","name":"Ana"}""", masked);
        Assert.DoesNotContain("secret", Redaction.Json("not json with secret"));
    }

    /// <summary>
    /// Reports a catalog, no updates and a download size of 0, so the content flow can complete
    /// without a network. DownloadDependencies throws, since with nothing to fetch there is no
    /// download to hand out.
    /// </summary>
    sealed class NothingToDownload : IContentSystem
    {
        public Task<IReadOnlyList<string>> CheckForCatalogUpdatesAsync() => Task.FromResult<IReadOnlyList<string>>([]);

        public Task UpdateCatalogsAsync(IReadOnlyList<string> catalogIds) => Task.CompletedTask;

        public bool HasCatalog => true;

        public Task<long> GetDownloadSizeAsync(IReadOnlyList<string> labels) => Task.FromResult(0L);

        public ContentDownload DownloadDependencies(IReadOnlyList<string> labels) => throw new NotSupportedException();

        public Task<IReadOnlyList<ContentEntry>> LoadResourceLocationsAsync(IReadOnlyList<string> labels) =>
            Task.FromResult<IReadOnlyList<ContentEntry>>([]);

        public Task LoadAssetsAsync(
            IReadOnlyList<ContentEntry> locations,
            Action<ContentEntry, byte[]> onLoaded,
            CancellationToken cancel
        ) => Task.CompletedTask;

        public Task ClearDependencyCacheAsync(IReadOnlyList<string> labels) => Task.CompletedTask;
    }
}
