/*
 * Runs the whole boot road as a player or a native app would start it: from the hub with a game
 * name, from native mode with a session id, with damaged guest secrets, and with a road that
 * fails. HubFixture supplies a backend, a home folder, captured output and the list of loaded
 * scenes, and each Start yields a headless game. The tests wait for a state with Until and read or
 * click interface elements by name. Games started from the same hub share its home folder, so one
 * run's download makes the next start warm. SlowLine stretches that download enough for it to be
 * cancelled midway.
 */
using System.Text.Json;
using Tellimo.App.Host;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK;
using Tellimo.SDK.Session;
using TellimoSDK.NativeBridge;
using TellimoSDK.Scripts.AddressableManager;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Platform.Tests.Harness;

/// <summary>A connection that delivers at most a few kilobytes per read, so a player has time to press Cancel.</summary>
sealed class SlowLine : DelegatingHandler
{
    /// <summary>
    /// Real requests still go out through the inner handler; only the reading of the body is
    /// slowed.
    /// </summary>
    public SlowLine()
        : base(new HttpClientHandler()) { }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var response = await base.SendAsync(request, cancel);
        var inner = await response.Content.ReadAsStreamAsync(cancel);
        var slow = new StreamContent(new Trickle(inner));
        // Content headers such as the length and type belong to the content object and would be
        // lost with the replaced body. They are copied without validation so that their values
        // pass through as they came.
        foreach (var h in response.Content.Headers)
            slow.Headers.TryAddWithoutValidation(h.Key, h.Value);
        response.Content = slow;
        return response;
    }

    /// <summary>
    /// A forward-only, read-only wrapper that holds back each read and passes everything else on or
    /// refuses it.
    /// </summary>
    sealed class Trickle(Stream inner) : Stream
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            // Five milliseconds before each read of at most 16 KiB means a 1 MiB body takes at
            // least 64 reads, or 320 ms. The token is passed on, so a cancel also ends the wait.
            await Task.Delay(5, cancel);
            // The smaller of the two sizes keeps the slice within a short buffer. A result of 0
            // passes through as the end of the stream.
            return await inner.ReadAsync(buffer[..Math.Min(buffer.Length, 16 * 1024)], cancel);
        }

        /// <summary>
        /// Goes through the slowed read too, so a synchronous reader cannot get round the delay; it
        /// blocks its thread meanwhile.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) =>
            ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

        public override bool CanRead => true;
        /// <summary>
        /// As the stream cannot seek, StreamContent does not ask for its Length, and the receiver
        /// knows the size only from the copied header.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Flush() { }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            // The wrapper owns the response stream, so disposing it also lets go of the
            // connection's body.
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

public class BootRoadFromTheHubTests
{
    /// <summary>
    /// Looked up anew on each use, because every started game has a manager of its own.
    /// </summary>
    static AddressableDownloadManager Flow(HeadlessGame game) => game.Host.Scenes.FindFirst<AddressableDownloadManager>()!;

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Game_surlo_downloads_a_cold_megabyte_with_cancel_then_prepares_two_seconds_warm_and_loads_once()
    {
        await using var hub = await HubFixture.StartAsync();
        var surlo = new HostArguments { Game = "Surlo" };
        using (var game = hub.Start(surlo, g => { }))
        {
            Assert.Equal("Boot", hub.LastStartup!.StartScene);
            // Swapped in before Until runs further frames towards the download, so the download
            // goes through the slow line.
            Flow(game).content = new HttpContentSystem(PlatformSettings.Current.ContentBaseUrl, new HttpClient(new SlowLine()));
            game.Until(() => Flow(game).CurrentPhase == Phase.AwaitDownload, "the download offer");

            var session = GameSessionManager.Instance!.GameSession!.data;
            // The arguments named only the game; the session the backend made is a practice one
            // and has the id the hub reported at startup.
            Assert.Equal((hub.LastStartup.GuestSessionId, "Surlo", "PRACTICE"), (session.id, session.gameName, session.gameType));
            var server = session.metaData.nakamaServerDetail;
            Assert.Equal((hub.Backend.Url.Port, "fixturekey"), (server.port, server.serverKey));
            Assert.True(game.IsVisible("Download Portrait") && !game.IsVisible("Download Landscape"));
            Assert.Equal(
                ("Update available", "Download", "[0 B/1.00 MB]"),
                (game.Text("Status"), game.Text("Action Button"), game.Text("Size"))
            );
            // The pattern is false for a missing texture as well, so this waits through loading
            // and then for the exact size.
            game.Until(() => game.Get<Tellimo.Engine.UI.Image>("Banner").Texture is { Width: 640, Height: 320 }, "the banner");

            game.Click("Download");
            Assert.Equal("Cancel", game.Text("Action Button"));
            // Waits for part of the data to arrive, so that the cancel lands in the middle of a
            // running download.
            game.Until(() => Flow(game).ActiveView!.Progress > 0.05f, "some progress");
            game.Click("Cancel");
            game.Until(() => Flow(game).CurrentPhase == Phase.Cancelled, "the cancel");
            Assert.Equal(("Cancelled", "Download"), (game.Text("Status"), game.Text("Action Button")));

            // The same button starts the download again after a cancel, and it must then run to
            // the end; the slow line is why the wait is longer.
            game.Click("Download");
            game.Until(() => Flow(game).CurrentPhase == Phase.Ready, "the download to finish", timeoutMs: 60000);
            Assert.Equal(
                ("[1.00 MB/1.00 MB]", "100%", "Assets ready", "Let's Go"),
                (game.Text("Size"), game.Text("Percent"), game.Text("Status"), game.Text("Action Button"))
            );
            // Every file of the two labels was checked against its catalog hash and is cached under it.
            var catalog = ContentCatalog.Parse(File.ReadAllText(ContentCache.CatalogPath));
            var files = catalog.EntriesFor(["Surlo", "Common"]);
            // The sizes add up to 1024 * 1024 bytes, which is the 1.00 MB shown on the screen.
            Assert.Equal(1_048_576, files.Sum(f => f.size));
            Assert.All(files, f => Assert.True(ContentCache.Has(f) && ContentLibrary.TryGet(f.path!, out _)));

            // A second press while the scene loads changes nothing.
            Flow(game).OnActionClicked();
            Flow(game).OnActionClicked();
            game.Slowly(0.3);
            // Two presses, one load: only entries for the matchmaking scene are counted, so other
            // scenes in the list do not matter.
            Assert.Single(hub.Loaded, n => n == SDKConstants.SCENE_MATCHMAKING);
        }

        // Forgets the first game's scenes, so the counts below belong to the warm start alone.
        hub.Loaded.Clear();
        using (var game = hub.Start(surlo))
        {
            game.Until(() => game.IsVisible("Status") && game.Text("Status") == "Preparing...", "the warm start");
            var shownAt = Time.UnscaledTime;
            game.Slowly(1);
            Assert.DoesNotContain(SDKConstants.SCENE_MATCHMAKING, hub.Loaded);
            game.Click("Let's Go");
            game.Slowly(1.5);
            Assert.Single(hub.Loaded, n => n == SDKConstants.SCENE_MATCHMAKING);
            // The elapsed time is the two waits together, 1 + 1.5 = 2.5 seconds, with some room
            // for frames in between.
            Assert.InRange(Time.UnscaledTime - shownAt, 2.4, 3);
        }

        // Outside native mode, leaving a game returns to the launcher and tells nobody on standard output.
        using (var game = hub.Start(surlo))
        {
            game.Until(() => NativeBridge.Instance is not null, "the bridge");
            NativeBridge.Instance!.SendDataToNative(NativeEventType.HOME);
            game.Slowly(0.1);
            Assert.True(game.Host.Scenes.IsLoaded("Harness"));
        }
        // Checked after all three games have closed, so it covers the download, the warm start and
        // the return to the launcher.
        Assert.Equal("", hub.Output.ToString());
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Native_mode_sends_ready_first_then_status_and_analytics_as_json_lines_and_stays_on_the_boot_road()
    {
        await using var hub = await HubFixture.StartAsync();
        // The session is made ahead of the game, with a secrets file of its own, as the native
        // side hands over only a finished session's id.
        var id = await GuestSession.CreateAsync(
            hub.Backend.Url,
            "Halvex",
            "competitive",
            new Tellimo.Engine.Storage.SecretStore(Path.Combine(hub.Home, "native-secrets.bin"))
        );
        var gameData = JsonSerializer.Serialize(new { gameSessionId = id, env = "DEV" });
        // Passing GameData in place of a game name is what selects native mode here.
        using var game = hub.Start(new HostArguments { GameData = gameData });
        game.Until(() => GameSessionManager.Instance?.GameSession is not null, "the session record");
        // The game type was given in lower case and comes back from the session record in upper
        // case.
        Assert.Equal(
            ("Halvex", "COMPETITIVE"),
            (GameSessionManager.Instance!.GameSession!.data.gameName, GameSessionManager.Instance.GameSession.data.gameType)
        );

        // Only the data reaches the line: the score given here is joined by the match type and
        // game name from the session, while the event's name does not appear.
        TellimoSDK.AnalyticsManager.Instance!.LogEvent("velmar_score_increased", "test", new Dictionary<string, object?> { ["score"] = 3 });
        NativeBridge.Instance!.SendDataToNative(NativeEventType.HOME);
        game.Slowly(0.1);
        // Each message is one line; the empty piece after the last line break is dropped.
        var lines = hub.Output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // READY comes first although nothing in the test sends it, and the other two follow in the
        // order they were triggered.
        Assert.Equal(
            [
                """{"status":"READY"}""",
                """{"postMessage":{"data":{"score":3,"match_type":"COMPETITIVE","game_name":"Halvex"}}}""",
                """{"status":"HOME"}""",
            ],
            lines
        );
        // In native mode HOME is only reported. The Boot scene stays, where the same call outside
        // native mode goes back to the launcher.
        Assert.True(game.Host.Scenes.IsLoaded("Boot"));
        Assert.False(game.Host.Scenes.IsLoaded("Harness"));
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_guest_whose_secrets_file_is_damaged_stays_the_same_account_on_the_backend()
    {
        await using var hub = await HubFixture.StartAsync();
        var path = Path.Combine(hub.Home, "guest-secrets.bin");
        // Creates a guest session and returns the user id the backend holds for it, so the
        // comparison rests on the server's record and not on local files.
        async Task<string> GuestAccountAsync()
        {
            // A new store each time, as a new start of the install reads the files afresh.
            var id = await GuestSession.CreateAsync(hub.Backend.Url, "Surlo", "practice", new Tellimo.Engine.Storage.SecretStore(path));
            using var http = new HttpClient();
            http.DefaultRequestHeaders.Authorization = new("Bearer", hub.Settings.DevAuthToken);
            using var record = JsonDocument.Parse(await http.GetStringAsync(new Uri(hub.Backend.Url, "game/game-session/" + id)));
            return record.RootElement.GetProperty("data").GetProperty("userGameProfile").GetProperty("userId").GetString()!;
        }

        var before = await GuestAccountAsync();
        var raw = File.ReadAllBytes(path);
        // Flips one bit in the middle of the file. XOR with a non-zero value always changes the
        // byte, while the length stays the same.
        raw[raw.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, raw);

        // The second call meets the damaged file and must still end at the same account, restored
        // from the spare copy.
        Assert.Equal(before, await GuestAccountAsync());
        // The damaged file is set aside and not deleted. Only the start of its name is checked,
        // since the ending varies.
        Assert.Contains(
            Directory.GetFiles(hub.Home),
            f => Path.GetFileName(f).StartsWith("guest-secrets.bin.corrupt-", StringComparison.Ordinal)
        );
        Assert.Contains(
            Log.Captured,
            l => l.Level == LogLevel.Warning && l.Text.Contains("restored from its spare copy", StringComparison.Ordinal)
        );
    }

    /// <summary>
    /// The first text both names the case and picks its setup below, so it must match the strings
    /// compared there exactly.
    /// </summary>
    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [InlineData("a session that is gone", BootStatusView.Texts.NotFound)]
    [InlineData("a backend that is down", BootStatusView.Texts.Unreachable)]
    public async Task A_failed_boot_road_says_what_failed_and_offers_try_again_and_the_way_back(string road, string reason)
    {
        await using var hub = await HubFixture.StartAsync();
        var liveUrl = "";
        using var game = hub.Start(
            new HostArguments { Game = "Surlo" },
            _ =>
            {
                // Kept before the other case overwrites it, so the backend can be brought back for
                // the second try.
                liveUrl = PlatformSettings.Current.DevBaseUrl;
                // One case stores a request for a session id the backend does not know; the other
                // points the settings at a port where no backend answers.
                if (road == "a session that is gone")
                    PlatformPreferences.Store.SetString(
                        PlatformPreferences.GameSessionRequestKey,
                        """{"gameSessionId":"gone","env":"DEV"}"""
                    );
                else
                    PlatformSettings.Current.DevBaseUrl = "http://127.0.0.1:1";
            }
        );
        game.Until(() => game.IsVisible("Boot Failure"), "the failure");
        Assert.Equal((BootStatusView.FailedTitle, reason), (game.Text("Boot Caption"), game.Text("Boot Failure")));
        // Only a road that could go otherwise the next time offers to run it again.
        var down = road == "a backend that is down";
        // A session that is gone will be gone next time too, so that road offers only the way
        // back.
        Assert.Equal((true, down), (game.IsVisible("Boot Back"), game.IsVisible("Boot Try Again")));

        // Trying again runs the same road: with the backend back it reaches the content screen.
        PlatformSettings.Current.DevBaseUrl = liveUrl;
        if (down)
        {
            game.Click("Boot Try Again");
            // Either phase proves the road got through: which one comes depends on whether the
            // content is already cached.
            game.Until(() => Flow(game).CurrentPhase is Phase.AwaitDownload or Phase.Ready, "the content screen");
            return;
        }
        // Only the road with the missing session gets here, as the other has returned after its
        // second try.
        game.Click("Boot Back");
        game.Slowly(0.1);
        Assert.True(game.Host.Scenes.IsLoaded("Harness"));
    }
}
