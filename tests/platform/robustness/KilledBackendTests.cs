using System.Net.Http.Json;
using System.Text.RegularExpressions;
using Tellimo.App.Host;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;
using Tellimo.Login.Session;
using Tellimo.Login.UI;
using Tellimo.Platform.Tests.Harness;
using Tellimo.SDK;
using Tellimo.SDK.CommonUI;
using Tellimo.SDK.Session;
using Tellimo.Shooter;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;
using TellimoSDK.Scripts.AddressableManager;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Platform.Tests.Robustness;

/// <summary>
/// The backend as a process of its own, held at one stage of the hub's road (a code request, a content file, the
/// match start) and killed there: the hub says what failed, its button works again, a retry goes through once the
/// backend is back, and the player's preferences and token are on disk as they were.
/// </summary>
public sealed partial class KilledBackendTests
{
    const string Email = "mira@example.com";

    [GeneratedRegex(@"OUTBOX one-time code for [^:]+: (\d{6})")]
    private static partial Regex OutboxLine();

    static string Status(HeadlessGame game) => game.Text("Status");

    static string LastCode(HubFixture hub) => OutboxLine().Matches(hub.ProcessLog)[^1].Groups[1].Value;

    /// <summary>Waits until the backend logs that it holds a request of <paramref name="stage"/>.</summary>
    static void UntilHeld(HeadlessGame game, HubFixture hub, string stage) =>
        game.UntilLive(() => hub.ProcessLog.Contains("Holding " + stage, StringComparison.Ordinal), "the backend to hold " + stage);

    /// <summary>A preference the player chose, stored the way the settings popup stores it.</summary>
    static void ChooseSoundOff()
    {
        PlatformPreferences.Store.SetInt(SettingsHandlerUI.SoundPrefKey, 0);
        PlatformPreferences.Store.Save();
    }

    /// <summary>The preferences file as a fresh start of the hub reads it.</summary>
    static PreferenceStore Stored(HubFixture hub)
    {
        PlatformPreferences.Store.Save();
        return new PreferenceStore(Path.Combine(hub.Home, "preferences.json"));
    }

    static void NoExceptionLogged()
    {
        var thrown = Log.Captured.Where(e => e.Exception is not null).Select(e => e.Text + "\n" + e.Exception).FirstOrDefault();
        Assert.True(thrown is null, thrown);
    }

    [Fact(Timeout = Harness.Bounds.RealBackendTestMs)]
    public async Task A_backend_killed_while_a_code_is_sent_or_verified_says_so_and_a_retry_logs_in_once_it_is_back()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync(holds: URLData.SEND_EMAIL_OTP_ENDPOINT);
        using var game = hub.Start();
        ChooseSoundOff();

        game.TypeInto("Email", Email).Click("Send Code");
        UntilHeld(game, hub, URLData.SEND_EMAIL_OTP_ENDPOINT);
        Assert.Equal("Sending OTP to your email...", Status(game));
        Assert.False(game.Get<Button>("Send Code").IsInteractable);
        hub.KillBackend();
        game.UntilLive(() => Status(game) != "Sending OTP to your email...", "the failed send", 15);
        Assert.StartsWith("Failed to send OTP: ", Status(game));
        Assert.True(game.IsVisible("Email") && game.Get<Button>("Send Code").IsInteractable);

        hub.RestartBackend(holds: URLData.VERIFY_EMAIL_OTP_ENDPOINT);
        game.Click("Send Code");
        game.UntilLive(() => Status(game) == "OTP sent! Check your email and enter the code.", "the code to be sent");
        game.TypeInto("Code", LastCode(hub)).Click("Verify");
        UntilHeld(game, hub, URLData.VERIFY_EMAIL_OTP_ENDPOINT);
        Assert.Equal("Verifying OTP...", Status(game));
        Assert.False(game.Get<Button>("Verify").IsInteractable);
        hub.KillBackend();
        game.UntilLive(() => Status(game) != "Verifying OTP...", "the failed verification", 15);
        Assert.StartsWith("OTP verification failed: ", Status(game));
        Assert.True(game.IsVisible("Code") && game.Get<Button>("Verify").IsInteractable);
        Assert.False(AccessTokenStore.Has);

        // The code died with the backend: the new one says so, and a fresh code (after the resend lock) logs in.
        hub.RestartBackend();
        game.Click("Verify");
        game.UntilLive(() => Status(game) != "Verifying OTP...", "the refused old code", 15);
        Assert.StartsWith("OTP verification failed: ", Status(game));
        game.Run(LoginWithEditor.ResendSeconds);
        game.Click("Resend");
        game.UntilLive(() => Status(game) == "OTP sent! Check your email and enter the code.", "the code to be sent again");
        game.TypeInto("Code", LastCode(hub)).Click("Verify");
        game.UntilLive(() => Status(game) == "Welcome! You are now authenticated. Select a game to play.", "the login");
        Assert.True(AccessTokenStore.Has);
        NoExceptionLogged();
        Assert.Equal(0, Stored(hub).GetInt(SettingsHandlerUI.SoundPrefKey, 1));
    }

    const string CatalogStage = "/content/catalog.json";
    const string PackStage = "/content/Games/Surlo/pack.bin";

    [Fact(Timeout = Harness.Bounds.RealBackendTestMs)]
    public async Task A_backend_killed_during_the_catalog_check_or_a_game_package_stops_on_retry_and_the_retry_plays()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync(holds: CatalogStage);
        using var game = hub.Start(new HostArguments { Game = "Surlo", SessionType = "practice" });
        ChooseSoundOff();
        var flow = () => game.Host.Scenes.FindFirst<AddressableDownloadManager>()!;
        var view = () => flow().ActiveView!;

        // A first start has no catalog to fall back on: without one there is nothing to measure or load.
        UntilHeld(game, hub, CatalogStage);
        Assert.Equal("Checking content...", view().Status);
        hub.KillBackend();
        game.UntilLive(() => flow().CurrentPhase == Phase.Error, "the failed catalog check", 15);
        Assert.Equal(("Catalog update failed", "Retry"), (view().Status, view().ActionLabel));
        Assert.False(game.IsVisible("Waiting")); // the waiting dots stop with the flow
        Assert.DoesNotContain("MatchMaking-Scene", hub.Loaded);

        hub.RestartBackend(holds: PackStage);
        game.Click("Retry");
        game.UntilLive(() => flow().CurrentPhase == Phase.AwaitDownload, "the size of the game's content");
        game.Click("Download");
        UntilHeld(game, hub, PackStage);
        Assert.Equal(Phase.Downloading, flow().CurrentPhase);
        hub.KillBackend();
        game.UntilLive(() => flow().CurrentPhase == Phase.Error, "the failed download", 15);
        Assert.Equal(("Download failed", "Retry"), (view().Status, view().ActionLabel));

        hub.RestartBackend();
        game.Click("Retry");
        game.UntilLive(() => flow().CurrentPhase == Phase.Ready, "the content", 30);
        Assert.Equal(("Assets ready", "[1.00 MB/1.00 MB]"), (view().Status, view().SizeText));
        game.Click("Let's Go");
        game.UntilLive(() => hub.Loaded.Contains("Surlo-Scene"), "the game");
        NoExceptionLogged();
        Assert.Equal(0, Stored(hub).GetInt(SettingsHandlerUI.SoundPrefKey, 1));
    }

    [Theory(Timeout = Harness.Bounds.RealBackendTestMs)]
    [InlineData("ws:rpc")] // the match is being asked for
    [InlineData("ws:match_join")] // the server named the match; the join is on its way
    public async Task A_backend_killed_while_the_match_is_sought_shows_server_error_then_disconnected_and_no_game(string stage)
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync(holds: stage);
        using var wire = new MatchWire();
        using var game = ToTheMatchmakingScreen(hub);
        ChooseSoundOff();
        var request = Stored(hub).GetString(PlatformPreferences.GameSessionRequestKey);
        UntilHeld(game, hub, stage);
        var killed = wire.Now;
        hub.KillBackend();

        game.UntilLive(() => wire.Popups.Count == 2, "the two popups", 30);
        Assert.Equal(["Server Error!", "Disconnected"], wire.Popups.Select(p => p.Title));
        Assert.InRange(wire.Popups[0].At - killed, 0, 1);
        Assert.InRange(wire.Popups[1].At - killed, 6, 9); // after three reconnection attempts, 2 s apart
        Assert.Equal("Disconnected from server.", game.Text("PopupSubtitle"));
        game.Live(0.5);
        Assert.True(game.IsVisible("Quit") && !game.IsVisible("Close"));
        Assert.DoesNotContain("Surlo-Scene", hub.Loaded);
        Assert.Equal(0, Stored(hub).GetInt(SettingsHandlerUI.SoundPrefKey, 1));
        Assert.Equal(request, Stored(hub).GetString(PlatformPreferences.GameSessionRequestKey));
    }

    [Fact(Timeout = Harness.Bounds.RealBackendTestMs)]
    public async Task A_backend_restarted_after_the_match_was_found_takes_the_socket_back_but_not_the_match_and_says_so()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync();
        using var wire = new MatchWire();
        using var game = ToTheMatchmakingScreen(hub);
        var session = GameSessionManager.Instance!.GameSession!.data!;
        var wallet = game.Await(WalletAsync(hub, session.id!), "the wallet");
        game.UntilLive(() => wire.Count("GAME_LOADING") > 0, "the match to be found");
        hub.KillBackend();
        hub.RestartBackend();

        // The socket is back at the first attempt, but the restarted server has no such match: the player is told,
        // rather than left in a game that waits for a countdown that never comes.
        game.UntilLive(() => wire.Popups.Count > 0, "the disconnected popup", 20);
        Assert.True(Pump.Logged("[MatchHandler] The match could not be joined again: "));
        Assert.False(Pump.Logged("Reconnect attempt 1 failed."));
        Assert.Equal(("Disconnected", "Disconnected from server."), (Assert.Single(wire.Popups).Title, game.Text("PopupSubtitle")));
        Assert.Equal(wallet, game.Await(WalletAsync(hub, session.id!), "the wallet after the restart"));
        NoExceptionLogged();
    }

    /// <summary>An access token for <paramref name="email"/>, signed in over the wire as the login screen does.</summary>
    static async Task<string> SignInAsync(HubFixture hub, string email)
    {
        using var http = new HttpClient { BaseAddress = hub.Backend.Url };
        (await http.PostAsJsonAsync(URLData.SEND_EMAIL_OTP_ENDPOINT.TrimStart('/'), new { email })).EnsureSuccessStatusCode();
        var code = LastCode(hub);
        var reply = await http.PostAsJsonAsync(
            URLData.VERIFY_EMAIL_OTP_ENDPOINT.TrimStart('/'),
            new
            {
                email,
                otp = code,
                deviceId = "machine-1",
            }
        );
        reply.EnsureSuccessStatusCode();
        using var answer = System.Text.Json.JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return answer.RootElement.GetProperty("data").GetProperty("access_token").GetString()!;
    }

    [Fact(Timeout = Harness.Bounds.RealBackendTestMs)]
    public async Task After_disconnected_and_quit_the_launcher_says_the_service_is_unreachable_and_retry_lists_the_games()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync();
        var token = await SignInAsync(hub, Email);
        using var wire = new MatchWire();
        using var game = RealMatch.ToTheGame(hub, "competitive", wire, out _, out _, beforeLoad: (_, _) => AccessTokenStore.Set(token));
        game.UntilLive(() => wire.Count("MATCH_START") > 0, "the match start");
        hub.KillBackend();
        game.UntilLive(() => wire.Popups.Count > 0, "the disconnected popup", 40);
        game.Live(0.5);
        game.Click("Quit");

        // Back at the launcher, signed in, with no service behind it: the page and the status line say so.
        game.UntilLive(() => hub.Loaded[^1] == HarnessScene.Name, "the launcher");
        var sessions = game.Host.Scenes.FindFirst<GameSessionEditorManager>()!;
        game.UntilLive(() => sessions.HasStarted && !sessions.IsLoading, "the lists to fail", 30);
        var unreachable = HarnessView.UnreachableText(PlatformSettings.Current.DevBaseUrl);
        Assert.True(sessions.ServiceUnreachable);
        Assert.Equal(unreachable, game.Text("Games Empty"));
        Assert.Equal(unreachable, Status(game));
        Assert.True(game.IsVisible("Games Empty") && game.IsVisible("Retry"));

        hub.RestartBackend();
        game.Click("Retry");
        game.UntilLive(() => sessions.GameCount > 0, "the games", 30);
        Assert.False(game.IsVisible("Games Empty") || game.IsVisible("Retry"));
        Assert.Equal(HarnessView.ReachedAgainText, Status(game));
        NoExceptionLogged();
    }

    /// <summary>The wallet in the session record, as the backend's database has it.</summary>
    static async Task<string> WalletAsync(HubFixture hub, string sessionId)
    {
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Authorization = new("Bearer", hub.Settings.DevAuthToken);
        var record = await http.GetStringAsync(new Uri(hub.Backend.Url, "game/game-session/" + sessionId));
        return System.Text.Json.JsonDocument.Parse(record).RootElement.GetProperty("data").GetProperty("wallets").GetRawText();
    }

    /// <summary>A competitive session from the command line, through its first download, to the matchmaking scene.</summary>
    static HeadlessGame ToTheMatchmakingScreen(HubFixture hub)
    {
        var game = hub.Start(new HostArguments { Game = "Surlo", SessionType = "competitive" });
        try
        {
            var flow = () => game.Host.Scenes.FindFirst<AddressableDownloadManager>();
            game.UntilLive(() => flow()?.CurrentPhase == Phase.AwaitDownload, "the download screen");
            game.Click("Download");
            game.UntilLive(() => flow()?.CurrentPhase == Phase.Ready, "the content", 60).Click("Let's Go");
            game.UntilLive(() => hub.Loaded.Contains("MatchMaking-Scene"), "the matchmaking scene");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    [Fact(Timeout = Harness.Bounds.RealBackendTestMs)]
    public async Task A_backend_killed_while_quick_play_searches_ends_the_search_with_its_error_and_the_lobby_comes_back_with_it()
    {
        await using var hub = await HubFixture.StartWithBackendProcessAsync();
        try
        {
            using var game = ShooterMenu(hub, out var home);
            game.Click("Play").Live(0.5).Click("QuickPlay");
            var matchmaker = game.Host.Scenes.FindFirst<Matchmaker>()!;
            game.UntilLive(() => matchmaker.ActiveTicketId is not null, "the quick-play ticket");
            Assert.True(game.IsVisible("UIMatchmakerView"));
            hub.KillBackend();

            // The next poll finds no backend: the search ends with its reason and the wait dialog closes.
            game.UntilLive(() => !matchmaker.IsSearching, "the end of the search", 10);
            Assert.StartsWith("Matchmaking error: ", game.Text("ErrorText"));
            Assert.False(game.IsVisible("UIMatchmakerView"));
            game.UntilLive(() => game.Text("Status") == "Lobby unreachable", "the lobby's loss", 15);

            hub.RestartBackend();
            // Back, the empty lobby says so once: in its no-sessions group, with the status line clear.
            game.UntilLive(() => game.Text("Status") != "Lobby unreachable", "the lobby's return", 20);
            game.UntilLive(() => game.IsVisible("NoSessionsText"), "the empty lobby", 5);
            Assert.Equal("", game.Text("Status"));
            NoExceptionLogged();
            AssertShooterChoicesKept(home);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    [Fact(Timeout = Harness.Bounds.RealBackendTestMs)]
    public async Task A_backend_killed_after_quick_play_found_a_server_ends_the_join_in_the_connection_dialog_at_the_menu()
    {
        const string Lookup = "/sessions/local/qp-";
        await using var hub = await HubFixture.StartWithBackendProcessAsync(
            holds: Lookup,
            settings: new Dictionary<string, string>
            {
                // One player makes a match, and the matchmaker starts its server as a copy of this program.
                ["MatchmakingGroupSize"] = "1",
                ["DedicatedServerExecutable"] = "dotnet",
                ["DedicatedServerArguments__0"] = Path.Combine(AppContext.BaseDirectory, "tellimo.dll"),
                ["DedicatedServerArguments__1"] = "--headless",
                ["DedicatedServerArguments__2"] = "--backend",
                ["DedicatedServerArguments__3"] = "{backend}",
            }
        );
        try
        {
            using var game = ShooterMenu(hub, out var home);
            game.Click("Play").Live(0.5).Click("QuickPlay");
            UntilHeld(game, hub, Lookup); // the server is up and listed; the player asks where it is
            hub.KillBackend();

            game.UntilLive(
                () => game.Host.Scenes.FindFirst<UIErrorDialogView>() is { Entity.ActiveInHierarchy: true } && !Global.Networking.IsBusy,
                "the menu's connection dialog",
                30
            );
            var dialog = game.Host.Scenes.FindFirst<UIErrorDialogView>()!;
            Assert.Equal("Connection Issue", dialog.Title?.Text);
            Assert.StartsWith("Failed to start network game", dialog.Description?.Text);
            Assert.True(game.Host.Scenes.FindFirst<Menu>() is { IsActive: true });
            Assert.False(Global.Networking.HasSession || Global.Networking.IsBusy);
            NoExceptionLogged();
            AssertShooterChoicesKept(home);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    /// <summary>The shooter's menu in a home of its own, after the player chose a nickname and a music volume.</summary>
    static HeadlessGame ShooterMenu(HubFixture hub, out string home)
    {
        Log.WriteToConsole = false;
        home = Path.Combine(hub.Home, "player");
        var game = new HeadlessGame(options: new EngineOptions { Headless = true, HomeDirectory = home });
        ShooterModule.Install(game.Host, ["-deviceID", "Q"], hub.Backend.Url);
        // Quick play is for a player with a game-server login, as the hub has one by the time the shooter runs.
        var token = GameServerLogin(hub);
        Matchmaker.Credentials = () => token;
        game.Load("Varnholt-Menu");
        game.UntilLive(() => game.Host.Scenes.FindFirst<Menu>() is { IsActive: true }, "the menu");
        Global.PlayerService.PlayerData.Nickname = "Quill";
        Global.RuntimeSettings.MusicVolume = 0.25f;
        Global.RuntimeSettings.Options.SaveChanges();
        Preferences.Save();
        return game;
    }

    static string GameServerLogin(HubFixture hub)
    {
        using var http = new HttpClient { BaseAddress = hub.Backend.Url };
        using var login = new HttpRequestMessage(HttpMethod.Post, "v2/account/authenticate/device?create=true")
        {
            Content = new StringContent("""{"id":"killed-backend-device-q"}""", System.Text.Encoding.UTF8, "application/json"),
        };
        login.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(
            "Basic",
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(hub.Settings.GameServerKey + ":"))
        );
        using var reply = http.Send(login);
        reply.EnsureSuccessStatusCode();
        using var body = System.Text.Json.JsonDocument.Parse(reply.Content.ReadAsStream());
        return body.RootElement.GetProperty("token").GetString()!;
    }

    static void AssertShooterChoicesKept(string home)
    {
        Preferences.Save();
        var stored = new PreferenceStore(Path.Combine(home, "preferences.json"));
        var profile = System.Text.Json.JsonDocument.Parse(stored.GetString(PlayerService.KeyPrefix + "Q")).RootElement;
        Assert.Equal("Quill", profile.GetProperty("_nickname").GetString());
        Assert.Equal(0.25f, stored.GetFloat(RuntimeSettings.Prefix + RuntimeSettings.KEY_MUSIC_VOLUME));
    }
}
