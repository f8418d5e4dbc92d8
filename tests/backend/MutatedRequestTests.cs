using System.Net;
using System.Net.Http.Headers;
using System.Net.WebSockets;
using System.Text;
using CsCheck;
using Nakama;
using Tellimo.Tests.Mutation;

namespace Tellimo.Backend.Tests;

/// <summary>
/// Damaged REST bodies and socket messages: every request is answered below 500, a damaged socket message gets an
/// error or closes that socket alone, and the backend goes on serving an honest player.
/// </summary>
public class MutatedRequestTests
{
    [Fact(Timeout = 4 * Bounds.RealBackendTestMs)]
    public async Task Mutated_rest_bodies_are_answered_below_500_and_the_backend_keeps_serving()
    {
        await using var backend = await TestBackend.StartAsync();
        var token = await backend.LoginAsync("mutations@example.com");
        (string path, string body)[] requests =
        [
            ("/auth/send-email-otp", """{"email":"mutations@example.com"}"""),
            ("/auth/verify-email-otp", """{"email":"mutations@example.com","otp":"123456"}"""),
            ("/game/guest-session", """{"game":"Surlo","type":"competitive","guestKey":"k1"}"""),
            ("/game/game-session", """{"opponentUserIds":[],"gameId":"g1","gameModeId":"m1"}"""),
            ("/matchmaking/start", """{"configurationName":"default","players":[{"playerId":"p1"}]}"""),
            ("/matchmaking/describe", """{"ticketIds":["t1"]}"""),
            ("/matchmaking/stop", """{"ticketId":"t1"}"""),
            ("/sessions", """{"name":"s","region":"local","lobby":"l","address":"127.0.0.1","port":7000,"maxPlayers":8}"""),
            ("/v2/account/authenticate/device?create=true", """{"id":"mutation-device-0001"}"""),
            ("/v2/rpc/ping_echo", "\"ping\""),
        ];
        var bodies = Mutations.Of(requests.Select(r => r.body).ToArray());
        await Gen.Select(Gen.Int[0, requests.Length - 1], bodies)
            .SampleAsync(
                async pick =>
                {
                    var (index, body) = pick;
                    using var request = new HttpRequestMessage(HttpMethod.Post, requests[index].path)
                    {
                        Content = new ByteArrayContent(body),
                    };
                    request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                    request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
                    var status = (int)(await backend.Http.SendAsync(request)).StatusCode;
                    Assert.True(status < 500, $"{requests[index].path} answered {status} to {Encoding.UTF8.GetString(body)}");
                },
                iter: 2000,
                threads: 1
            );
        Assert.Equal(HttpStatusCode.OK, (await backend.Http.GetAsync("/content/catalog.hash")).StatusCode);
        Assert.DoesNotContain("Unhandled", backend.Log.ToString());
    }

    [Fact(Timeout = 4 * Bounds.RealBackendTestMs)]
    public async Task Mutated_socket_messages_get_an_error_or_close_only_that_socket()
    {
        await using var backend = await TestBackend.StartAsync();
        var client = new Client("http", "127.0.0.1", backend.Handle.Port, backend.Options.ServerKey);
        var session = await client.AuthenticateDeviceAsync("mutation-socket-device-1", null, true, null);
        var url = new Uri($"ws://127.0.0.1:{backend.Handle.Port}/ws?lang=en&status=false&token={session.AuthToken}");
        var closed = 0;
        await Mutations
            .Of(
                """{"cid":"1","rpc":{"id":"ping_echo","payload":"ping"}}""",
                """{"cid":"2","ping":{}}""",
                """{"cid":"3","match_join":{"match_id":"nope","metadata":{"a":"b"}}}""",
                """{"match_data_send":{"match_id":"nope","op_code":"2","data":"e30=","presences":[]}}""",
                """{"cid":"4","rpc":{"id":"start_match","payload":"{\"gameSessionId\":\"s1\"}"}}""",
                """{"cid":"5","status_follow":{"user_ids":["u1"]}}"""
            )
            .SampleAsync(
                async message =>
                {
                    using var socket = await Open(url);
                    var utf8 = System.Text.Unicode.Utf8.IsValid(message);
                    try
                    {
                        await socket.SendAsync(message, WebSocketMessageType.Text, true, default);
                        // A ping after the damaged message: answered, or the socket was closed on purpose.
                        await socket.SendAsync("""{"cid":"ping","ping":{}}"""u8.ToArray(), WebSocketMessageType.Text, true, default);
                    }
                    catch (WebSocketException) when (!utf8)
                    {
                        closed++;
                        return;
                    }
                    var buffer = new byte[1 << 16];
                    using var wait = new CancellationTokenSource(5000);
                    while (true)
                    {
                        WebSocketReceiveResult received;
                        try
                        {
                            received = await socket.ReceiveAsync(buffer, wait.Token);
                        }
                        catch (WebSocketException) when (!utf8)
                        {
                            // A text frame that is not UTF-8 breaks the protocol: the server may drop the line at once.
                            closed++;
                            return;
                        }
                        if (received.MessageType == WebSocketMessageType.Close)
                        {
                            closed++;
                            // Too big, or a text frame that is not UTF-8: closed with the reason, never dropped.
                            Assert.Contains(socket.CloseStatus, CloseReasons);
                            return;
                        }
                        if (Encoding.UTF8.GetString(buffer, 0, received.Count).Contains("\"cid\":\"ping\""))
                            return;
                    }
                },
                iter: 1000,
                threads: 1,
                print: m => Encoding.UTF8.GetString(m)
            );
        using var honest = await Open(url);
        await honest.SendAsync(
            """{"cid":"9","rpc":{"id":"ping_echo","payload":"ping"}}"""u8.ToArray(),
            WebSocketMessageType.Text,
            true,
            default
        );
        var answer = new byte[4096];
        var got = await honest.ReceiveAsync(answer, new CancellationTokenSource(5000).Token);
        Assert.Contains("ping", Encoding.UTF8.GetString(answer, 0, got.Count));
        Assert.True(closed < 1000, "every damaged message closed its socket");
    }

    static readonly WebSocketCloseStatus?[] CloseReasons = [WebSocketCloseStatus.MessageTooBig, WebSocketCloseStatus.InvalidPayloadData];

    static async Task<ClientWebSocket> Open(Uri url)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(url, default);
        return socket;
    }
}
