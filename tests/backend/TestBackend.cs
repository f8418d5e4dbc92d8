/*
 * Runs a backend inside the test process and gives tests an HTTP client plus helpers for logging
 * in and opening sessions. StartAsync is the way in: it picks a fresh folder, then BootAsync
 * builds the options, starts the server and points the client at the address it bound.
 * RestartAsync disposes both and boots again with the same folder, clock and writers. DisposeAsync
 * comes last and deletes the folder.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tellimo.Backend.Tests;

/// <summary>A clock the tests turn by hand.</summary>
sealed class ManualTime : TimeProvider
{
    /// <summary>
    /// Starts at the real time and moves only through Advance. Timers and GetTimestamp are not
    /// overridden, so they still follow the system clock.
    /// </summary>
    DateTimeOffset now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;
}

/// <summary>
/// A backend on 127.0.0.1 with a free port and its own data folder, with its log and outbox captured. Restart keeps the
/// folder, as a real restart would.
/// </summary>
sealed class TestBackend : IAsyncDisposable
{
    readonly string folder;

    public StringWriter Log { get; } = new();
    public StringWriter OutboxLines { get; } = new();
    public ManualTime Time { get; } = new();
    /// <summary>
    /// Null until BootAsync has run, and replaced by each restart along with Http, so a reference
    /// kept across a restart points at a disposed object.
    /// </summary>
    public BackendHandle Handle { get; private set; } = null!;
    public HttpClient Http { get; private set; } = null!;
    /// <summary>
    /// Kept rather than used once, because every boot applies it again to new options.
    /// </summary>
    public Action<BackendOptions>? Configure { get; init; }

    TestBackend(string folder) => this.folder = folder;

    public static async Task<TestBackend> StartAsync(Action<BackendOptions>? configure = null)
    {
        var backend = new TestBackend(Path.Combine(Path.GetTempPath(), "tellimo-backend-tests", Guid.NewGuid().ToString("N")))
        {
            Configure = configure,
        };
        await backend.BootAsync();
        return backend;
    }

    public BackendOptions Options => Handle.Options;
    public Uri BaseUrl => Handle.BaseUrl;

    async Task BootAsync()
    {
        // Port 0 lets the system choose a free port. The log, outbox writer and clock are the same
        // objects at each boot, so captured text builds up and an advanced clock stays advanced.
        var options = new BackendOptions
        {
            Urls = "http://127.0.0.1:0",
            DataDirectory = folder,
            LogWriter = Log,
            OutboxWriter = OutboxLines,
            Time = Time,
        };
        // Runs after the values above are set, so a test can replace them.
        Configure?.Invoke(options);
        Handle = await BackendServer.StartAsync(options);
        Http = new HttpClient { BaseAddress = Handle.BaseUrl, Timeout = TimeSpan.FromSeconds(20) };
    }

    /// <summary>Stops the server and starts a new one on the same data folder (on a new port).</summary>
    public async Task RestartAsync()
    {
        Http.Dispose();
        // The old server must have stopped before a new one opens the same folder.
        await Handle.DisposeAsync();
        await BootAsync();
    }

    /// <summary>Logs in by e-mail code and gives the access token.</summary>
    public async Task<string> LoginAsync(string email)
    {
        (await Http.PostAsJsonAsync("/auth/send-email-otp", new { email })).EnsureSuccessStatusCode();
        // The code is taken from the running server's outbox, so the send request has to succeed
        // first.
        var code = Handle.Outbox.LastCodeFor(email)!;
        var reply = await Http.PostAsJsonAsync(
            "/auth/verify-email-otp",
            new
            {
                email,
                otp = code,
                deviceId = "machine-1",
            }
        );
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!["data"]!["access_token"]!.GetValue<string>();
    }

    /// <summary>A game-server session token for a device, as the hub's client gets one.</summary>
    public async Task<string> GameTokenAsync(string deviceId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device?create=true")
        {
            Content = JsonContent.Create(new { id = deviceId }),
        };
        // The server key is the user name and the password is empty, hence the colon: a key "abc"
        // is sent as the base64 of "abc:".
        request.Headers.Authorization = new AuthenticationHeaderValue(
            "Basic",
            Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(Options.ServerKey + ":"))
        );
        var reply = await Http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!["token"]!.GetValue<string>();
    }

    public async Task<JsonObject> GuestSessionAsync(string game, string type, string? guestKey = null)
    {
        var reply = await Http.PostAsJsonAsync(
            "/game/guest-session",
            new
            {
                game,
                type,
                guestKey,
            }
        );
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    public async Task<JsonObject> FetchSessionAsync(string sessionId)
    {
        // Escaping keeps an id with a slash or question mark inside one path segment.
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/game/game-session/{Uri.EscapeDataString(sessionId)}");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Options.DevRestToken);
        var reply = await Http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    public static JsonElement Parse(string json) => JsonDocument.Parse(json).RootElement;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Handle.DisposeAsync();
        // The server is stopped first so it no longer holds files here. A folder that is missing
        // or still in use raises an IOException, which does not fail the test.
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }
}
