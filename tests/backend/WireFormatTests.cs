/*
 * Pins the exact HTTP requests and WebSocket messages the Nakama client sends, by running it
 * against a small local server. One handler records each request as a line of text and each socket
 * message as it came, then replies with just enough for the client to go on. The test logs in,
 * calls an RPC, refreshes the session, then uses the socket for an RPC, a match join and match
 * data. Both lists are compared in order, so moving a client call changes what is expected.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Nakama;

namespace Tellimo.Backend.Tests;

/// <summary>
/// Records what the real game-server client sends to a bare endpoint that answers as little as it can: the format the
/// backend reads. When a new client version changes any of it, this test says where.
/// </summary>
public class WireFormatTests
{
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task The_game_server_client_sends_what_the_backend_reads()
    {
        // The handler fills both lists on server threads, so it locks each one while adding.
        var requests = new List<string>();
        var frames = new List<string>();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var app = builder.Build();
        // Has to come before the handler, which could not accept a socket without it.
        app.UseWebSockets();
        // The client reads the claims itself; an expiry past 2038 reads as expired to it, so keep to 32-bit seconds.
        var token =
            "eyJhbGciOiJIUzI1NiJ9."
            + System.Buffers.Text.Base64Url.EncodeToString("""{"uid":"u1","usn":"ana","exp":2000000000,"vrs":{}}"""u8)
            + ".c2ln";
        app.Run(async context =>
        {
            // The socket's opening GET has no body, so its recorded line ends right after the last
            // separator.
            var body = await new StreamReader(context.Request.Body).ReadToEndAsync();
            lock (requests)
                requests.Add(
                    $"{context.Request.Method} {context.Request.Path}{context.Request.QueryString} | {context.Request.Headers.Authorization} | {body}"
                );
            if (context.Request.Path == "/ws")
            {
                using var socket = await context.WebSockets.AcceptWebSocketAsync();
                // Each receive is taken as one whole message, so the frames sent here must fit in
                // 8192 bytes.
                var buffer = new byte[8192];
                while (true)
                {
                    var received = await socket.ReceiveAsync(buffer, default);
                    // Returning, rather than leaving the loop, keeps a finished socket away from
                    // the plain HTTP response written below.
                    if (received.MessageType == WebSocketMessageType.Close)
                        return;
                    var text = Encoding.UTF8.GetString(buffer, 0, received.Count);
                    lock (frames)
                        frames.Add(text);
                    var envelope = JsonDocument.Parse(text).RootElement;
                    // The client numbers the calls it waits on, and the reply must carry the same
                    // cid to be matched to its call. Match data has no cid.
                    var cid = envelope.TryGetProperty("cid", out var c) ? c.GetString() : null;
                    // Only the RPC and the join are answered, because the client awaits their
                    // results. Match data falls through to null and gets no reply.
                    string? reply =
                        envelope.TryGetProperty("rpc", out _)
                            ? "{\"cid\":\"" + cid + "\",\"rpc\":{\"id\":\"start_match\",\"payload\":\"{\\\"match_id\\\":\\\"m1\\\"}\"}}"
                        : envelope.TryGetProperty("match_join", out _)
                            ? "{\"cid\":\""
                                + cid
                                + "\",\"match\":{\"match_id\":\"m1\",\"self\":{\"user_id\":\"u1\",\"session_id\":\"s1\",\"username\":\"ana\"}}}"
                        : null;
                    if (reply != null)
                        await socket.SendAsync(Encoding.UTF8.GetBytes(reply), WebSocketMessageType.Text, true, default);
                }
            }
            // Device login and session refresh share the token reply; only paths under /v2/rpc get
            // the RPC one.
            await context.Response.WriteAsync(
                context.Request.Path.StartsWithSegments("/v2/rpc")
                    ? """{"id":"ping_echo","payload":"ping"}"""
                    : $$"""{"token":"{{token}}","refresh_token":"{{token}}"}"""
            );
        });
        await app.StartAsync();
        // The server was asked for port 0, so the real port is known only after it has started.
        var port = new Uri(app.Urls.First()).Port;

        var client = new Client("http", "127.0.0.1", port, "tellimokey");
        // The null user name and null variables leave no trace in the request: the query holds
        // just "create=true&" and the body just the id.
        var session = await client.AuthenticateDeviceAsync("device-0123456789", null, true, null);
        await client.RpcAsync(session, "ping_echo", "ping");
        await client.SessionRefreshAsync(session);
        var socket = Socket.From(client);
        // The false and "en" reappear in the socket's query as status=False and lang=en; the 30 is
        // not sent.
        await socket.ConnectAsync(session, false, 30, "en");
        await socket.RpcAsync("start_match", """{"gameName":"Surlo"}""");
        await socket.JoinMatchAsync("m1", new Dictionary<string, string> { ["id"] = "u1", ["elo"] = "1200" });
        await socket.SendMatchStateAsync("m1", 2, Encoding.UTF8.GetBytes("""{"type":"score","SCORE":5}"""));
        // The send completes when it is handed to the socket; wait for the server to have read it, however busy the machine.
        int Frames()
        {
            lock (frames)
                return frames.Count;
        }
        var sent = System.Diagnostics.Stopwatch.StartNew();
        // Ends as soon as the third frame is in. After 20 seconds it gives up, and the comparison
        // below then shows which frame is missing.
        while (Frames() < 3 && sent.Elapsed < TimeSpan.FromSeconds(20))
            await Task.Delay(20);
        await socket.CloseAsync();

        var basic = "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("tellimokey:"));
        // No lock is needed to read this list: each request was recorded before its reply, and the
        // calls above awaited those replies. The RPC line has a space before its closing quotes,
        // since a raw string cannot end in a quote of its own, and TrimEnd removes it.
        Assert.Equal(
            [
                $$"""POST /v2/account/authenticate/device?create=true& | {{basic}} | {"id":"device-0123456789"}""",
                $"""POST /v2/rpc/ping_echo | Bearer {token} | "ping" """.TrimEnd(),
                $$"""POST /v2/account/session/refresh | {{basic}} | {"token":"{{token}}"}""",
                $"GET /ws?lang=en&status=False&token={token} |  | ",
            ],
            requests
        );
        // The cid counts from 1 over the calls that expect a reply. The op code 2 travels as a
        // string and the state bytes as base64.
        Assert.Equal(
            [
                """{"cid":"1","rpc":{"id":"start_match","payload":"{\"gameName\":\"Surlo\"}"}}""",
                """{"cid":"2","match_join":{"match_id":"m1","metadata":{"id":"u1","elo":"1200"}}}""",
                """{"match_data_send":{"match_id":"m1","op_code":"2","presences":[],"data":"eyJ0eXBlIjoic2NvcmUiLCJTQ09SRSI6NX0="}}""",
            ],
            frames
        );
    }
}
