/*
 * Runs the download flow end to end against an in-process content server that can corrupt, cut or
 * stall its replies. ContentFlowTests points the static cache root and base URLs at its own
 * temporary directory and server, then creates a flow; Begin starts it, clicks on its single
 * action button move it on, and hub.Host is pumped until the expected phase. Several tests start a
 * second flow on the same cache to see what the first one left on disk.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK;
using TellimoSDK.Scripts.AddressableManager;
using Phase = TellimoSDK.Scripts.AddressableManager.AddressableDownloadManager.Phase;

namespace Tellimo.Platform.Tests.Content;

/// <summary>A content endpoint with one 1 MiB file for "Surlo" and one small file for "Common", and a way to misbehave.</summary>
sealed class ContentServer : IDisposable
{
    /// <summary>
    /// 1,048,476 bytes, which with the 100 of Small make exactly 1,048,576, so the screen reads
    /// 1.00 MB.
    /// </summary>
    public static readonly byte[] Big = RandomNumberGenerator.GetBytes(1024 * 1024 - 100);
    public static readonly byte[] Small = RandomNumberGenerator.GetBytes(100);

    /// <summary>"ok", "corrupt" (wrong bytes), "cut" (half, then the connection drops), "stall" (half, then wait).</summary>
    public volatile string Mode = "ok";
    public readonly TestHttpServer Http;
    /// <summary>
    /// Holds a stalled request until it is completed or the client goes away. Continuations run
    /// asynchronously, so completing it does not run the server's code on the caller's thread.
    /// </summary>
    public readonly TaskCompletionSource Release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ContentServer()
    {
        Http = new TestHttpServer(Serve);
    }

    static string Hash(byte[] b) => Convert.ToHexStringLower(SHA256.HashData(b));

    /// <summary>
    /// Offers both spellings, a "labels" array and a single "label". The third entry climbs out of
    /// the content folder and has no bytes behind it; a flow that finishes with two library entries
    /// has left it out.
    /// </summary>
    string Catalog() =>
        $$"""
            {"version":"1","files":[
              {"path":"Surlo/tuning data.bin","labels":["Surlo"],"size":{{Big.Length}},"sha256":"{{Hash(Big)}}"},
              {"path":"Common/palette.json","label":"Common","size":{{Small.Length}},"sha256":"{{Hash(Small)}}"},
              {"path":"../escape","label":"Surlo","size":1,"sha256":"{{Hash([1])}}"}]}
            """;

    async Task Serve(HttpContext c)
    {
        // Path.Value is already unescaped, so the file name with a space is compared as plain
        // text.
        var path = c.Request.Path.Value;
        if (path == "/content/catalog.json")
        {
            await c.Response.WriteAsync(Catalog());
            return;
        }
        var bytes = path switch
        {
            "/content/Surlo/tuning data.bin" => Big,
            "/content/Common/palette.json" => Small,
            _ => null,
        };
        if (bytes is null)
        {
            c.Response.StatusCode = 404;
            return;
        }
        var from = 0;
        if (c.Request.Headers.Range.FirstOrDefault() is { } range && range.StartsWith("bytes="))
        {
            // Expects an open range: "bytes=524238-" loses its prefix and trailing dash and gives
            // 524238. The reply then carries just the bytes from there on, with status 206.
            from = int.Parse(range[6..].TrimEnd('-'));
            c.Response.StatusCode = 206;
        }
        // Inverting every byte keeps the length, so only the hash can tell the difference.
        var body = Mode == "corrupt" ? bytes.Select(b => (byte)~b).ToArray() : bytes;
        // Announces the whole remainder even when half is sent, so a cut connection is seen as a
        // short body rather than a finished one.
        c.Response.ContentLength = body.Length - from;
        // Misbehaves for the big file alone, told by reference. From 0, half is 524,238 bytes; the
        // flush pushes them out before the connection is dropped or held.
        if (Mode is "cut" or "stall" && bytes == Big)
        {
            await c.Response.Body.WriteAsync(body.AsMemory(from, (body.Length - from) / 2));
            await c.Response.Body.FlushAsync();
            if (Mode == "cut")
            {
                c.Abort();
                return;
            }
            await Release.Task.WaitAsync(c.RequestAborted);
            return;
        }
        await c.Response.Body.WriteAsync(body.AsMemory(from));
    }

    public void Dispose() => Http.Dispose();
}

public sealed class ContentFlowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own empty cache.
    /// </summary>
    readonly string cacheDir = Path.Combine(Path.GetTempPath(), "tellimo-content-" + Guid.NewGuid().ToString("N"));
    readonly PlatformHub hub = new();
    readonly ContentServer server = new();
    readonly List<string> loads = [];
    readonly SceneStandIn matchmaking;
    readonly AddressableDownloadManager flow;

    public ContentFlowTests()
    {
        ContentCache.Root = cacheDir;
        PlatformSettings.Current.ContentBaseUrl = server.Http.BaseUrl + "/content";
        PlatformSettings.Current.BannerBaseUrl = server.Http.BaseUrl;
        matchmaking = new SceneStandIn("MatchMaking-Scene", _ => loads.Add("MatchMaking-Scene"));
        flow = NewFlow();
    }

    /// <summary>
    /// The orientation selects the view: without it ActiveView is null, and Begin and View would
    /// fail on it.
    /// </summary>
    AddressableDownloadManager NewFlow()
    {
        var f = new Entity("Content").AddComponent<AddressableDownloadManager>();
        f.SetSessionOrientation(GameOrientation.PORTRAIT);
        return f;
    }

    /// <summary>
    /// The directory goes last, after the server and hub that work with it.
    /// </summary>
    public void Dispose()
    {
        matchmaking.Dispose();
        server.Dispose();
        hub.Dispose();
        if (Directory.Exists(cacheDir))
            Directory.Delete(cacheDir, recursive: true);
    }

    DownloadOrientationView View => flow.ActiveView!;

    /// <summary>
    /// Waits for one of two outcomes. A cold cache leaves Idle for a phase other than Ready; a warm
    /// one is already Ready, so it is recognised by its "Preparing..." status instead.
    /// </summary>
    void Begin(AddressableDownloadManager f)
    {
        f.BeginFlowAsync("Surlo").Forget();
        hub.Host.Until(() => f.CurrentPhase != Phase.Idle && f.CurrentPhase != Phase.Ready || f.ActiveView!.Status == "Preparing...");
    }

    [Fact]
    public void A_cold_cache_downloads_with_progress_cancels_resumes_and_loads_the_next_scene_once()
    {
        Begin(flow);
        Assert.Equal(
            (Phase.AwaitDownload, "Update available", "Download", "[0 B/1.00 MB]"),
            (flow.CurrentPhase, View.Status, View.ActionLabel, View.SizeText)
        );
        Assert.Equal(["Surlo", "Common"], flow.Labels);

        server.Mode = "stall";
        flow.OnActionClicked();
        // The stall stops progress near 0.5, so 0.3 is reached and the download is still running
        // when the next click cancels it.
        hub.Host.Until(() => View.Progress > 0.3f);
        Assert.Equal((Phase.Downloading, "Cancel"), (flow.CurrentPhase, View.ActionLabel));
        flow.OnActionClicked();
        hub.Host.Until(() => flow.CurrentPhase == Phase.Cancelled);
        Assert.Equal(("Cancelled", "Download"), (View.Status, View.ActionLabel));

        server.Mode = "ok";
        flow.OnActionClicked();
        hub.Host.Until(() => flow.CurrentPhase == Phase.Ready);
        Assert.Equal(
            ("[1.00 MB/1.00 MB]", "100%", "Assets ready", "Let's Go"),
            (View.SizeText, View.PercentText, View.Status, View.ActionLabel)
        );
        // A range that does not begin at 0 shows that the third click resumed from the bytes kept
        // at the cancel.
        Assert.Contains(server.Http.Requests, r => r.Range is { } range && range != "bytes=0-");
        Assert.True(ContentLibrary.TryGet("Surlo/tuning data.bin", out var bytes) && bytes.SequenceEqual(ContentServer.Big));
        Assert.Equal(2, ContentLibrary.Count);

        flow.OnActionClicked();
        flow.OnActionClicked();
        hub.Host.RunSlowly(0.2);
        Assert.Equal(["MatchMaking-Scene"], loads);
    }

    [Theory]
    [InlineData("corrupt")]
    [InlineData("cut")]
    public void A_corrupt_or_cut_download_is_never_taken_as_complete(string mode)
    {
        Begin(flow);
        server.Mode = mode;
        flow.OnActionClicked();
        hub.Host.Until(() => flow.CurrentPhase == Phase.Error);
        Assert.Equal(("Download failed", "Retry"), (View.Status, View.ActionLabel));
        // Cached files are named by the hash of their content, so a file under this name would
        // mean the bad bytes had been accepted.
        Assert.False(File.Exists(Path.Combine(cacheDir, "files", Convert.ToHexStringLower(SHA256.HashData(ContentServer.Big)))));

        // A new flow on the same cache still finds the bytes missing.
        var again = NewFlow();
        Begin(again);
        Assert.Equal((Phase.AwaitDownload, "Update available"), (again.CurrentPhase, again.ActiveView!.Status));

        server.Mode = "ok";
        again.OnActionClicked();
        hub.Host.Until(() => again.CurrentPhase == Phase.Ready);
        Assert.Equal("[1.00 MB/1.00 MB]", again.ActiveView!.SizeText);
    }

    [Fact]
    public void A_cached_file_damaged_in_place_is_downloaded_again_by_the_next_flow()
    {
        Begin(flow);
        flow.OnActionClicked();
        hub.Host.Until(() => flow.CurrentPhase == Phase.Ready);

        // The same length, other bytes: a length check alone would take it as cached.
        var cached = Path.Combine(cacheDir, "files", Convert.ToHexStringLower(SHA256.HashData(ContentServer.Big)));
        var damaged = File.ReadAllBytes(cached);
        damaged[12345] ^= 0xFF;
        File.WriteAllBytes(cached, damaged);
        // Moves the write time clearly away from the one the download left, so the change does not
        // hide within the clock's resolution.
        File.SetLastWriteTimeUtc(cached, DateTime.UtcNow.AddMinutes(1));

        var again = NewFlow();
        Begin(again);
        Assert.Equal((Phase.AwaitDownload, "Update available"), (again.CurrentPhase, again.ActiveView!.Status));
        again.OnActionClicked();
        hub.Host.Until(() => again.CurrentPhase == Phase.Ready);
        Assert.Equal(ContentServer.Big, File.ReadAllBytes(cached));
        Assert.Contains(Log.Captured, e => e.Text.Contains("does not match its hash"));
    }

    [Fact]
    public void A_warm_cache_prepares_for_two_seconds_and_a_press_meanwhile_still_loads_once()
    {
        Begin(flow);
        flow.OnActionClicked();
        hub.Host.Until(() => flow.CurrentPhase == Phase.Ready);

        var warm = NewFlow();
        warm.BeginFlowAsync("Surlo").Forget();
        hub.Host.Until(() => warm.ActiveView!.Status == "Preparing...");
        Assert.Equal((Phase.Ready, "Let's Go"), (warm.CurrentPhase, warm.ActiveView!.ActionLabel));
        // Presses one second into the two-second preparation, then runs two more, so both the
        // press and the automatic load have had their turn. The first flow was never pressed when
        // Ready, so the one load comes from this flow.
        hub.Host.RunSlowly(1);
        warm.OnActionClicked();
        hub.Host.RunSlowly(2);
        Assert.Equal(["MatchMaking-Scene"], loads);
    }

    [Fact]
    public void A_forced_refresh_that_clears_the_cache_makes_the_next_flow_download_again_and_a_dead_server_only_logs()
    {
        Begin(flow);
        flow.OnActionClicked();
        hub.Host.Until(() => flow.CurrentPhase == Phase.Ready);

        Assert.True(hub.Host.Await(flow.ForceCatalogRefreshAsync(clearDependencyCache: true)));
        var again = NewFlow();
        Begin(again);
        Assert.Equal((Phase.AwaitDownload, "[0 B/1.00 MB]"), (again.CurrentPhase, again.ActiveView!.SizeText));

        // The fixture's Dispose disposes this server again, so TestHttpServer has to accept a
        // second call.
        server.Dispose();
        Assert.False(hub.Host.Await(again.ForceCatalogRefreshAsync(clearDependencyCache: true)));
        Assert.True(Pump.Logged("[AddressableDownloadManager] Force check failed"));
    }

    [Fact]
    public void Without_an_orientation_no_screen_is_written_yet_the_flow_runs_and_cancel_when_idle_reads_download()
    {
        var blind = new Entity("Blind").AddComponent<AddressableDownloadManager>();
        blind.BeginFlowAsync("Surlo").Forget();
        // Waits on the phase directly, because Begin would read the null ActiveView while the flow
        // is still Idle.
        hub.Host.Until(() => blind.CurrentPhase == Phase.AwaitDownload);
        Assert.Null(blind.ActiveView);
        Assert.Equal("", blind.portraitView!.Status);

        flow.Cancel();
        Assert.Equal((Phase.Cancelled, "Download", "Cancelled"), (flow.CurrentPhase, View.ActionLabel, View.Status));
    }

    [Fact]
    public void The_banner_address_escapes_the_label_as_one_segment()
    {
        // The trailing slash must not be doubled in the result, and slashes in a label become %2F,
        // so "../../etc" stays one segment.
        PlatformSettings.Current.BannerBaseUrl = "https://cdn.example/";
        Assert.Equal("https://cdn.example/Games/Surlo/banner.png", AddressableDownloadManager.BuildBannerUrl("Surlo"));
        Assert.Equal("https://cdn.example/Games/..%2F..%2Fetc/banner.png", AddressableDownloadManager.BuildBannerUrl("../../etc"));
    }

    /// <summary>
    /// Covers both sides of the first boundary, 1023 and 1024. Bytes have no decimals, KB has one,
    /// MB and GB have two: 1536 / 1024 gives "1.5 KB".
    /// </summary>
    [Theory]
    [InlineData(0, "0 B")]
    [InlineData(1023, "1023 B")]
    [InlineData(1024, "1.0 KB")]
    [InlineData(1536, "1.5 KB")]
    [InlineData(1048576, "1.00 MB")]
    [InlineData(1073741824, "1.00 GB")]
    public void Sizes_read_in_the_largest_unit_below_1024(long bytes, string text) =>
        Assert.Equal(text, DownloadOrientationView.Format(bytes));
}
