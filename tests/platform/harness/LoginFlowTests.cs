/*
 * Drives the login page and the game list of a headless hub against an embedded backend, from the
 * emailed code to a chosen game and, in one test, on through a match and a change of player. The
 * tests act by clicks and typing and read the visible text, while the session screen reached
 * through Sessions tells when the lists have loaded. Codes come from the backend's outbox, so one
 * must have been requested before LastCodeFor is asked. Tests that skip the login form store a
 * token in beforeLoad, before the first scene looks for it. The token and preference stores are
 * static and shared with the running hub, which lets a test read or prepare them directly.
 */
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Engine.UI;
using Tellimo.Login.Session;
using Tellimo.Login.UI;
using Tellimo.SDK;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Platform.Tests.Harness;

public class LoginFlowTests
{
    const string Email = "ana@example.com";

    static string Status(Tellimo.Engine.Testing.HeadlessGame game) => game.Text("Status");

    /// <summary>
    /// Looks the screen up afresh on each call, so it stays right after a scene change or a
    /// restart. The Harness scene must be loaded, otherwise there is nothing to find.
    /// </summary>
    static GameSessionEditorManager Sessions(Tellimo.Engine.Testing.HeadlessGame game) =>
        game.Find("Harness").GetComponent<LoginWithEditor>()!.sessionScreen!;

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_code_login_counts_down_refuses_a_wrong_code_survives_a_restart_and_leaves_no_secret_behind()
    {
        await using var hub = await HubFixture.StartAsync();
        // Declared outside the first game's block because the search for leaked secrets after the
        // restart needs it.
        string token;
        using (var game = hub.Start())
        {
            Assert.Equal("Enter your email address to receive OTP", Status(game));
            Assert.False(game.IsVisible("Session Panel"));

            Assert.False(LoginWithEditor.IsPlainAddress("Ana <ana@example.com>"));
            game.Click("Send Code");
            Assert.Equal("Please enter a valid email address", Status(game));

            // The address is typed with spaces around it, and the hint checked below shows it
            // without them.
            game.TypeInto("Email", "  " + Email + " ").Click("Send Code");
            game.Until(() => Status(game) == "OTP sent! Check your email and enter the code.", "the code to be sent");
            Assert.True(game.IsVisible("Code") && !game.IsVisible("Email"));
            Assert.Equal(("We sent a 6-digit code to " + Email + ".", "Code"), (game.Text("Step Hint"), game.Text("Field Caption")));
            var countdown = new List<string>();
            // Each pass reads the label first and then runs one second. Pass 0 sees 30s, pass 29
            // sees 1s, and pass 30 sees an empty label together with an enabled Resend button,
            // hence 31 passes for 30 seconds.
            for (var i = 0; i < 31; i++)
            {
                countdown.Add(game.Text("Resend Countdown"));
                Assert.Equal(i == 30, game.Get<Button>("Resend").IsInteractable);
                game.Run(1);
            }
            Assert.Equal(Enumerable.Range(1, 30).Reverse().Select(n => $"Resend OTP in {n}s").Append(""), countdown);

            var code = hub.LastCodeFor(Email)!;
            // The code is random to the test, so a fixed wrong guess could happen to be right; the
            // second value covers that case.
            var wrong = code == "000000" ? "111111" : "000000";
            game.TypeInto("Code", wrong).Click("Verify");
            game.Until(() => Status(game).StartsWith("OTP verification failed", StringComparison.Ordinal), "the wrong code to fail");
            // A refused code must store nothing, or the next start would take the player for
            // signed in.
            Assert.False(AccessTokenStore.Has);
            Assert.True(game.Get<Button>("Verify").IsInteractable);
            // The service's reason in words, with the failure's colour, and an empty field for the next try.
            Assert.Equal("OTP verification failed: Invalid OTP", Status(game));
            Assert.Equal(Theme.Current.Palette.Danger, game.Get<Shape>("Status Dot").Color);
            Assert.Equal("", game.Get<InputField>("Code").Text);

            game.TypeInto("Code", code).Click("Verify");
            // Games and tournaments are separate lists, so the wait covers both before the page is
            // checked.
            game.Until(() => Sessions(game).GameCount == 8 && Sessions(game).TournamentCount == 1, "the lists to load");
            Assert.Equal("Welcome! You are now authenticated. Select a game to play.", Status(game));
            Assert.Equal(Theme.Current.Palette.Accent, game.Get<Shape>("Status Dot").Color);
            // Who is signed in, and where the games come from.
            Assert.Equal(Email.Split('@')[0], game.Text("Account Name"));
            Assert.Equal(
                HarnessScene.BackendLine(hub.Backend.Url.ToString()) + " · v" + Tellimo.SDK.SDKConstants.BUILD_VERSION,
                game.Text("Version")
            );
            Assert.StartsWith("Local backend 127.0.0.1:", game.Text("Version"));
            token = AccessTokenStore.Get();
            // The token has the three dot-separated parts of a JWT.
            Assert.Equal(3, token.Split('.').Length);
            game.Click("Game Surlo");
            game.Until(() => game.IsVisible("Play Competitive"), "the mode panel");
            Assert.Equal("Surlo", game.Text("Mode Game"));

            game.Click("Play Practice");
            game.Until(() => game.Host.Scenes.IsLoaded("Boot"), "the boot scene");
            // The chosen game reaches the boot scene through this preference, which holds the
            // session's id as 32 hex digits and the environment.
            var request = PlatformPreferences.Store.GetString(PlatformPreferences.GameSessionRequestKey);
            Assert.Matches("""^\{"gameSessionId":"[0-9a-f]{32}","env":"DEV"\}$""", request);
            Assert.Equal("PRACTICE", PlatformPreferences.Store.GetString("GameMode"));
            // Waits for the record to be fetched, so the first hub isn't closed while that request
            // is under way.
            game.Until(() => Tellimo.SDK.Session.GameSessionManager.Instance!.GameSession is not null, "the session record");
        }

        // A restart of the same install: the token is read back from protected storage.
        using (var game = hub.Start())
        {
            Assert.Equal("You are already authenticated.", Status(game));
            game.Until(() => Sessions(game).GameCount == 8, "the lists to load with the stored token");

            var deviceId = DeviceIdentity.Get();
            // Writes pending preferences to disk first, as the file is read directly below.
            Preferences.Save();
            var preferences = File.ReadAllText(StorageLocations.PreferencesFile);
            Assert.Contains("GameSessionRequest", preferences);
            var secrets = File.ReadAllBytes(StorageLocations.SecretsFile);
            // Joins the places where plain text could leak: the engine's log, the backend's log
            // and the preferences file. The secrets file is examined separately because it is
            // meant to hold the token in protected form.
            var everything = Pump.AllLog() + hub.BackendLog + preferences;
            foreach (var secret in new[] { token, deviceId, hub.Settings.GameServerKey, hub.Settings.DevAuthToken })
                Assert.DoesNotContain(secret, everything);
            // Searches the raw bytes for just the first 24 characters of the token, so even a
            // partly readable copy would be found; -1 means no match.
            Assert.Equal(-1, secrets.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes(token[..24])));
        }
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_stale_token_is_left_by_signing_out_and_the_new_login_token_is_the_one_used()
    {
        await using var hub = await HubFixture.StartAsync();
        // beforeLoad runs after the hub is installed and before its first scene loads, so the
        // login page already finds this token when it opens.
        using var game = hub.Start(beforeLoad: _ =>
        {
            // An older build's copy in the plain preferences, long expired.
            PlatformPreferences.Store.SetString(AccessTokenStore.Key, "stale.token.value");
            PlatformPreferences.Store.Save();
        });
        // The page goes by the presence of a token, not its validity; only the refused fetch below
        // reveals that it is stale.
        Assert.Equal("You are already authenticated.", Status(game));
        // Both conditions are needed: IsLoading alone is also false before the fetch has begun,
        // and the log line alone may come before the screen has settled.
        game.Until(
            () => !Sessions(game).IsLoading && Log.Captured.Any(e => e.Text.StartsWith("Games fetch failed")),
            "the stale token to be refused"
        );
        Assert.Equal(0, Sessions(game).GameCount);
        Assert.True(game.IsVisible("Games Empty")); // said on the page, not only in a passing toast

        game.Click("Sign Out");
        Assert.Equal("Authentication reset. Enter your email address to receive OTP", Status(game));
        // Signing out has to clear the plain copy as well as the store, or the stale token could
        // be picked up again in place of the new one.
        Assert.False(PlatformPreferences.Store.HasKey(AccessTokenStore.Key));
        Assert.False(AccessTokenStore.Has);

        game.TypeInto("Email", Email).Click("Send Code");
        game.Until(() => game.IsVisible("Code"), "the code view");
        game.TypeInto("Code", hub.LastCodeFor(Email)!).Click("Verify");
        game.Until(() => Sessions(game).GameCount == 8, "the lists to load with the new token");
        Assert.NotEqual("stale.token.value", AccessTokenStore.Get());
        Assert.False(game.IsVisible("Games Empty"));
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Details_of_a_game_that_arrive_after_another_was_chosen_are_dropped()
    {
        await using var hub = await HubFixture.StartAsync();
        using var game = hub.Start(beforeLoad: _ => LoginAs(hub, Email));
        game.Until(() => Sessions(game).GameCount == 8, "the lists to load");
        var sessions = Sessions(game);
        var games = sessions.Games;

        // Both requests go out in the same frame; whichever answers last, the panel shows the game chosen last.
        sessions.SelectGame(games.First(g => g.name == "Corvina"));
        sessions.SelectGame(games.First(g => g.name == "Halvex"));
        // The first panel to appear may already be the right one, so the extra half second gives a
        // late answer for Corvina the chance to replace it wrongly.
        game.Until(() => sessions.ActiveModesGameId is not null, "a mode panel").Slowly(0.5);
        Assert.Equal(("halvex", "Halvex"), (sessions.ActiveModesGameId, game.Text("Mode Game")));
        Assert.False(game.IsVisible("Play Friendly")); // only chess has a friendly mode
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Whoever_signs_in_after_a_sign_out_meets_the_game_server_as_themselves()
    {
        await using var hub = await HubFixture.StartAsync();
        using var game = hub.Start(beforeLoad: _ => LoginAs(hub, Email));
        using var wire = new MatchWire();
        var ids = new List<string?>();
        // Round 0 plays as the first address and then signs in as the second; round 1 plays as the
        // second and stops. Nothing is restarted in between, so an identity kept in memory from
        // the first player would show.
        for (var round = 0; round < 2; round++)
        {
            game.UntilLive(
                () => !Sessions(game).IsLoading && Sessions(game).GameCount == 8 && game.IsVisible("Game Surlo"),
                "the lists to load"
            );
            game.Click("Game Surlo");
            game.UntilLive(() => game.IsVisible("Play Competitive"), "the mode panel");
            // Loaded collects scene names over the fixture's whole life. Without clearing it, the
            // waits of round 1 would be met at once by the scenes of round 0.
            hub.Loaded.Clear();
            game.Click("Play Competitive");
            var flow = () => game.Host.Scenes.FindFirst<TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager>();
            game.UntilLive(() => flow()?.CurrentPhase is Phase.AwaitDownload or Phase.Ready, "the download screen");
            if (flow()!.CurrentPhase == Phase.AwaitDownload)
                game.Click("Download");
            // Matchmaking can also open without a stop at the Ready screen, so either outcome ends
            // the wait, and the button is clicked only if the scene has not loaded yet.
            game.UntilLive(() => flow()?.CurrentPhase == Phase.Ready || hub.Loaded.Contains("MatchMaking-Scene"), "the content", 60);
            if (!hub.Loaded.Contains("MatchMaking-Scene"))
                game.Click("Let's Go");
            game.UntilLive(() => hub.Loaded.Contains(RealMatch.GameScene), "the game scene");
            var player = Tellimo.SDK.Session.GameSessionManager.Instance!.GetPlayerId();
            // The platform's player and the user of the game server's session must agree within a
            // round; the comparison after the loop shows that they differ between rounds.
            Assert.Equal(player, Tellimo.SDK.Network.NakamaConnection.Session?.UserId);
            ids.Add(player);
            // Drops the messages received so far, so that PlayTo works from those of this round's
            // match.
            wire.Received.Clear();
            RealMatch.PlayTo(game, wire, 10 + round);
            game.Click("Home");
            game.UntilLive(() => game.Host.Scenes.IsLoaded("Harness"), "the way home");
            if (round > 0)
                break;
            game.Click("Sign Out");
            game.TypeInto("Email", "bruno@example.com").Click("Send Code");
            game.UntilLive(() => game.IsVisible("Code"), "the code view");
            game.TypeInto("Code", hub.LastCodeFor("bruno@example.com")!).Click("Verify");
        }
        Assert.NotEqual(ids[0], ids[1]);
    }

    /// <summary>Logs in through the REST service and stores the token, as a finished login would.</summary>
    static void LoginAs(HubFixture hub, string email)
    {
        // Blocks on each call because beforeLoad is a synchronous callback. The first request must
        // have succeeded before the outbox holds a code for the second, and the outbox exists only
        // with an embedded backend.
        using var http = new HttpClient { BaseAddress = hub.Backend.Url };
        http.PostAsync("auth/send-email-otp", Json(new { email })).GetAwaiter().GetResult().EnsureSuccessStatusCode();
        var reply = http.PostAsync(
                "auth/verify-email-otp",
                Json(
                    new
                    {
                        email,
                        otp = hub.LastCodeFor(email),
                        deviceId = "d",
                    }
                )
            )
            .GetAwaiter()
            .GetResult();
        var body = System.Text.Json.JsonDocument.Parse(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        // A refused verification is not checked by status; it surfaces here, where GetProperty
        // throws if the reply has no data or access_token.
        AccessTokenStore.Set(body.RootElement.GetProperty("data").GetProperty("access_token").GetString()!);
    }

    /// <summary>
    /// The default serializer options keep property names as written, so the anonymous objects
    /// above must spell them as the service expects.
    /// </summary>
    static StringContent Json(object value) =>
        new(System.Text.Json.JsonSerializer.Serialize(value), System.Text.Encoding.UTF8, "application/json");
}
