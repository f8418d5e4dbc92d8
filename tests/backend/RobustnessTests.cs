/*
 * Starts a real backend in each test and checks over HTTP and WebSocket how it behaves when a
 * request, a client or its database file is bad. Most tests provoke one fault and then make an
 * ordinary request, so a correct refusal alone is not enough to pass. The two WebSocket tests log
 * a device in first, because the session token goes into the socket address, and then talk through
 * Send and RoundTrip. RoundTrip takes the next message on the socket as the answer, so an earlier
 * reply left unread would be mistaken for it. The two database tests set their conditions through
 * the options passed to StartAsync and read the cause back from the backend's log.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Nakama;

namespace Tellimo.Backend.Tests;

/// <summary>Bad requests and bad socket messages are answered with an error; the server goes on serving everyone else.</summary>
public class RobustnessTests
{
    /// <summary>
    /// Each row holds method, path, body and expected status. The rows bring no credentials, so
    /// routes that ask for them expect 401 whatever else is wrong. The 70,000-digit otp must be
    /// refused for its size with 413, not parsed and answered 400. In the paths, Uri folds plain
    /// dot segments before sending, so /content/Games/Surlo/../../appsettings.json leaves as
    /// /content/appsettings.json, while ..%2F stays escaped and reaches the server as written.
    /// </summary>
    public static TheoryData<string, string, string?, HttpStatusCode> BadRequests =>
        new()
        {
            { "POST", "/auth/send-email-otp", "{\"email\":", HttpStatusCode.BadRequest },
            { "POST", "/auth/send-email-otp", "[1,2,3]", HttpStatusCode.BadRequest },
            { "POST", "/auth/send-email-otp", "{\"email\":42}", HttpStatusCode.BadRequest },
            {
                "POST",
                "/auth/verify-email-otp",
                "{\"email\":\"a@b.co\",\"otp\":" + new string('9', 70_000) + "}",
                HttpStatusCode.RequestEntityTooLarge
            },
            { "POST", "/game/guest-session", "{\"game\":\"../../etc/passwd\"}", HttpStatusCode.NotFound },
            { "POST", "/game/guest-session", "{\"game\":\"Surlo\",\"type\":\"sideways\"}", HttpStatusCode.BadRequest },
            { "POST", "/game/guest-session", "not json at all", HttpStatusCode.BadRequest },
            { "GET", "/game/game-session/..%2F..%2Fsecret", null, HttpStatusCode.Unauthorized },
            { "GET", "/content/..%2F..%2Fetc%2Fpasswd", null, HttpStatusCode.NotFound },
            { "GET", "/content/Games/Surlo/../../appsettings.json", null, HttpStatusCode.NotFound },
            { "POST", "/v2/account/authenticate/device?create=true", "{\"id\":\"short\"}", HttpStatusCode.Unauthorized },
            { "POST", "/v2/rpc/ping_echo", "\"ping\"", HttpStatusCode.Unauthorized },
        };

    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [MemberData(nameof(BadRequests))]
    public async Task A_malformed_request_gets_a_4xx_and_the_server_keeps_serving(
        string method,
        string path,
        string? body,
        HttpStatusCode expected
    )
    {
        await using var backend = await TestBackend.StartAsync();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        // A null body leaves Content unset, so the GET rows go out with neither body nor content
        // type.
        if (body != null)
            request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        Assert.Equal(expected, (await backend.Http.SendAsync(request)).StatusCode);
        // The second request goes to the same backend instance, so it fails if the bad one brought
        // the server down.
        Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("/content/catalog.hash")).StatusCode);
    }

    /// <summary>
    /// The order matters: the rogue socket must survive every small bad message before the
    /// oversized one closes it. The honest socket uses the same session token, which shows that the
    /// close hits one connection and not the session.
    /// </summary>
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Bad_socket_messages_get_errors_an_oversized_one_closes_only_that_socket()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = new Client("http", "127.0.0.1", backend.Handle.Port, backend.Options.ServerKey);
        var session = await client.AuthenticateDeviceAsync("robustness-device-1", null, true, null);
        var url = new Uri($"ws://127.0.0.1:{backend.Handle.Port}/ws?lang=en&status=false&token={session.AuthToken}");

        using var rogue = new ClientWebSocket();
        await rogue.ConnectAsync(url, default);
        // Broken JSON yields no cid to send back, so only the error object is checked; GetProperty
        // throws if it is absent.
        Assert.Equal(JsonValueKind.Object, (await RoundTrip(rogue, "{not json")).GetProperty("error").ValueKind);
        var unknown = await RoundTrip(rogue, """{"cid":"7","teleport":{}}""");
        // The reply to an unknown message kind must repeat the request's cid, which is how a
        // caller matches answers to requests.
        Assert.Equal("7", unknown.GetProperty("cid").GetString());
        // An rpc id that does not exist answers with code 6, while joining a match that does not
        // exist, just below, answers with code 4.
        Assert.Equal(
            6,
            (await RoundTrip(rogue, """{"cid":"8","rpc":{"id":"no_such_thing","payload":""}}"""))
                .GetProperty("error")
                .GetProperty("code")
                .GetInt32()
        );
        Assert.Equal(
            4,
            (await RoundTrip(rogue, """{"cid":"9","match_join":{"match_id":"nope"}}""")).GetProperty("error").GetProperty("code").GetInt32()
        );
        // The payload is valid JSON but an array, so this gets past parsing and tests how the rpc
        // handles the wrong shape.
        Assert.True((await RoundTrip(rogue, """{"cid":"10","rpc":{"id":"start_match","payload":"[]"}}""")).TryGetProperty("error", out _));
        // Data for a match one never joined is dropped without an answer; the next request is still answered.
        await Send(rogue, """{"match_data_send":{"match_id":"nope","op_code":"2","data":"e30="}}""");
        // This also proves the silence: had the match data been answered, RoundTrip would have
        // read that answer first and found no pong in it.
        Assert.True((await RoundTrip(rogue, """{"cid":"11","ping":{}}""")).TryGetProperty("pong", out _));

        using var honest = new ClientWebSocket();
        await honest.ConnectAsync(url, default);
        // The payload alone is MaxFrameBytes characters of one byte each, so the JSON around it
        // pushes the message over the limit whatever the limit is set to.
        await Send(
            rogue,
            "{\"cid\":\"12\",\"rpc\":{\"id\":\"ping_echo\",\"payload\":\"" + new string('x', backend.Options.MaxFrameBytes) + "\"}}"
        );
        var buffer = new byte[256];
        // A close message puts no data in the buffer, so 256 bytes are enough. The token turns a
        // missing answer into a cancellation after 5 seconds.
        var closing = await rogue.ReceiveAsync(buffer, new CancellationTokenSource(5000).Token);
        Assert.Equal(WebSocketMessageType.Close, closing.MessageType);
        // CloseStatus is filled in by the receive above that took the close message, so it can
        // only be checked after it.
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, rogue.CloseStatus);
        Assert.Equal(
            "ping",
            (await RoundTrip(honest, """{"cid":"1","rpc":{"id":"ping_echo","payload":"ping"}}"""))
                .GetProperty("rpc")
                .GetProperty("payload")
                .GetString()
        );

        // Without a valid session token there is no socket at all.
        using var stranger = new ClientWebSocket();
        // A refused handshake surfaces as a WebSocketException from ConnectAsync, before any
        // message can be sent.
        await Assert.ThrowsAnyAsync<WebSocketException>(() =>
            stranger.ConnectAsync(new Uri($"ws://127.0.0.1:{backend.Handle.Port}/ws?token=forged"), default)
        );
    }

    /// <summary>
    /// Floods one socket without ever receiving on it, and uses the log line to tell that the
    /// server cut it off for its backlog and not for some other reason.
    /// </summary>
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_client_that_stops_reading_is_cut_off_once_its_backlog_is_full_and_the_others_are_served()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = new Client("http", "127.0.0.1", backend.Handle.Port, backend.Options.ServerKey);
        var session = await client.AuthenticateDeviceAsync("robustness-device-3", null, true, null);
        var url = new Uri($"ws://127.0.0.1:{backend.Handle.Port}/ws?lang=en&status=false&token={session.AuthToken}");
        using var honest = new ClientWebSocket();
        await honest.ConnectAsync(url, default);
        using var sluggard = new ClientWebSocket();
        await sluggard.ConnectAsync(url, default);

        // Each echo comes back as a 32 kB frame that the sluggard never reads: the socket's buffers take a few hundred,
        // the backlog 1,024 more, then the server lets go of it instead of holding more.
        var echo = "{\"rpc\":{\"id\":\"ping_echo\",\"payload\":\"" + new string('x', 32 * 1024) + "\"}}";
        var sent = 0;
        const string cutOff = "it stopped reading and its backlog was full";
        try
        {
            // The loop ends on the log line, on a failed send, or at 20 times the backlog, which
            // with 1,024 entries is 20,480 sends. The cap keeps a server that never cuts off from
            // looping this forever.
            while (sent < 20 * Tellimo.Backend.GameServer.Connection.Backlog && !backend.Log.ToString().Contains(cutOff))
            {
                await Send(sluggard, echo);
                // Counted after the send completes, so a send that throws is not included.
                sent++;
            }
        }
        catch (WebSocketException)
        {
            // The server's end is gone.
        }
        // A send can fail before the log line is written, so this waits up to 50 times 100 ms, or
        // 5 seconds, for it.
        for (var i = 0; i < 50 && !backend.Log.ToString().Contains(cutOff); i++)
            await Task.Delay(100);
        Assert.Contains(cutOff, backend.Log.ToString());
        // The lower bound shows the client was not dropped before a full backlog's worth of
        // echoes; the upper bound, one below the cap, shows the loop did not simply run out.
        Assert.InRange(sent, Tellimo.Backend.GameServer.Connection.Backlog, 20 * Tellimo.Backend.GameServer.Connection.Backlog - 1);
        // Two sockets were opened, so a count of 1 means the cut-off connection was also removed
        // from the server's list.
        Assert.Equal(1, backend.Handle.Services.Connections.Count);
        Assert.Equal(
            "still here",
            (await RoundTrip(honest, """{"cid":"1","rpc":{"id":"ping_echo","payload":"still here"}}"""))
                .GetProperty("rpc")
                .GetProperty("payload")
                .GetString()
        );
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Device_login_needs_the_server_key_and_the_session_refreshes_and_answers_ping_echo()
    {
        await using var backend = await TestBackend.StartAsync();
        var impostor = new Client("http", "127.0.0.1", backend.Handle.Port, "wrongkey00");
        // The retry configuration is a base delay of 1 ms and zero retries, so the refusal
        // surfaces from the first attempt.
        var refused = await Assert.ThrowsAsync<ApiResponseException>(() =>
            impostor.AuthenticateDeviceAsync("robustness-device-2", null, true, null, new RetryConfiguration(1, 0))
        );
        Assert.Equal(401, refused.StatusCode);

        // The device of a platform session logs in as that platform user.
        var record = await backend.GuestSessionAsync("Surlo", "competitive");
        var device = record["data"]!["userGameProfile"]!["user"]!["device"]!["deviceId"]!.GetValue<string>();
        var client = new Client("http", "127.0.0.1", backend.Handle.Port, backend.Options.ServerKey);
        // The third argument allows creating an account, so a device id the backend did not know
        // would still log in. That is why Created is checked below as well as the user id.
        var session = await client.AuthenticateDeviceAsync(device, null, true, null);
        Assert.Equal(record["data"]!["userGameProfile"]!["userId"]!.GetValue<string>(), session.UserId);
        Assert.False(session.Created);

        // Copied out before the refresh because the Nakama client can update the session object in
        // place, and comparing afterwards could then compare the new token with itself.
        var firstToken = session.AuthToken;
        var refreshed = await client.SessionRefreshAsync(session);
        Assert.Equal(session.UserId, refreshed.UserId);
        Assert.NotEqual(firstToken, refreshed.AuthToken);
        Assert.Equal("ping", (await client.RpcAsync(refreshed, "ping_echo", "ping")).Payload);
        var account = await client.GetAccountAsync(refreshed);
        // The wallet arrives as JSON text inside the account, hence the parse. A new player's 500
        // coins are the same figure the session record shows under data.wallets.
        Assert.Equal(500, JsonDocument.Parse(account.Wallet).RootElement.GetProperty("qxCoins").GetInt32());
    }

    /// <summary>
    /// Sends the text as one complete message, with the end-of-message flag set.
    /// </summary>
    static async Task Send(ClientWebSocket socket, string text) =>
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, default);

    /// <summary>
    /// Sends a request and parses what a single receive yields, so the reply must fit in 65,536
    /// bytes and arrive within 5 seconds. A close instead of a reply has no bytes, and parsing it
    /// throws.
    /// </summary>
    static async Task<JsonElement> RoundTrip(ClientWebSocket socket, string text)
    {
        await Send(socket, text);
        var buffer = new byte[65536];
        var result = await socket.ReceiveAsync(buffer, new CancellationTokenSource(5000).Token);
        // Clone detaches the element from the document and the buffer it was parsed over.
        return JsonDocument.Parse(buffer.AsMemory(0, result.Count)).RootElement.Clone();
    }
}

/// <summary>
/// A damaged database file is set aside with a warning that names it, and the backend serves again; a full one refuses
/// writes with a clear answer and its cause in the log, and keeps what it holds.
/// </summary>
public class DamagedDatabaseTests
{
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_full_database_refuses_new_accounts_clearly_names_its_cause_and_keeps_the_old_ones()
    {
        // A cap of 98,304 bytes lets a modest number of small accounts fill the database.
        await using var backend = await TestBackend.StartAsync(o => o.DatabaseMaxBytes = 96 * 1024);
        // Basic authentication joins user and password with a colon; the server key is the user
        // and the password is left empty.
        var key = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(backend.Options.ServerKey + ":"));
        // The number fixes the device id, so calling this again with the same number logs in to
        // the same account instead of asking for a new one.
        async Task<HttpResponseMessage> DeviceLogin(int device)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v2/account/authenticate/device?create=true")
            {
                Content = JsonContent.Create(new { id = $"full-disk-device-{device}" }),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Basic", key);
            return await backend.Http.SendAsync(request);
        }

        HttpResponseMessage reply;
        var made = 0;
        // Numbers start at 0, so after the first refusal the accounts made are 0 to made - 1, and
        // reply still holds that refusal.
        while ((reply = await DeviceLogin(made)).IsSuccessStatusCode && made < 5000)
            made++;
        // At least one account must fit, and 5000 would mean the limit never took effect.
        Assert.InRange(made, 1, 4999);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, reply.StatusCode);
        Assert.Contains("disk is full", await reply.Content.ReadAsStringAsync());
        var log = backend.Log.ToString();
        Assert.Contains("database or disk is full", log);
        Assert.Contains(Path.Combine(backend.Options.DataDirectory, "backend.db"), log);
        // SQLite can end a transaction by itself when the database is full; a further rollback
        // would then fail with this message and bury the real cause.
        Assert.DoesNotContain("cannot rollback", log);
        Assert.DoesNotContain("Unhandled", log);

        // Every account made before the disk filled is still there, and reading goes on.
        foreach (var device in new[] { 0, made - 1 })
        {
            using var again = await DeviceLogin(device);
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
            // Creation is allowed in this request too, so created being false is what proves the
            // first and last accounts were found and not made anew.
            Assert.False((await again.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("created").GetBoolean());
        }
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_damaged_database_is_moved_aside_kept_and_named_and_a_fresh_one_serves()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tellimo-damaged-db-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var garbage = System.Security.Cryptography.RandomNumberGenerator.GetBytes(8192);
        // The garbage must be in place before the backend starts, since the test is about what it
        // does on finding the file.
        File.WriteAllBytes(Path.Combine(folder, "backend.db"), garbage);
        try
        {
            await using var backend = await TestBackend.StartAsync(o => o.DataDirectory = folder);
            // Single throws unless exactly one file was set aside.
            var aside = Directory.GetFiles(folder, "backend.db.corrupt-*").Single();
            Assert.Equal(garbage, File.ReadAllBytes(aside));
            Assert.Contains($"The database {Path.Combine(folder, "backend.db")} is damaged", backend.Log.ToString());
            Assert.Contains(aside, backend.Log.ToString());
            // Making a session needs a working store, so this shows the replacement database is
            // usable.
            await backend.GuestSessionAsync("Surlo", "competitive");
        }
        finally
        {
            // The backend is disposed when the try block ends, before this runs, so the folder is
            // removed after the server has stopped.
            Directory.Delete(folder, recursive: true);
        }
    }
}
