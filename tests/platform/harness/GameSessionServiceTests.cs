/*
 * Checks how GameSessionService sends requests, retries them and reads the answers, against a
 * local HTTP server whose handler each test supplies. Start creates the hub and points the
 * platform's development address at that server, so it has to run before a request is made. Run
 * then starts a service call as a coroutine and steps the hub until the callback delivers a
 * result. The tests compare that result with the requests the server recorded, which shows what
 * was sent and how often.
 */
using Microsoft.AspNetCore.Http;
using Tellimo.Engine;
using Tellimo.Login;
using Tellimo.Login.Session;
using Tellimo.SDK;
using Tellimo.SDK.Models;
using Tellimo.Utils;

namespace Tellimo.Platform.Tests.Harness;

public class GameSessionServiceTests
{
    /// <summary>
    /// The caller owns both and disposes them; with the nested using blocks the server closes
    /// before the hub.
    /// </summary>
    static (PlatformHub hub, TestHttpServer server) Start(Func<HttpContext, Task> handle)
    {
        var hub = new PlatformHub();
        var server = new TestHttpServer(handle);
        PlatformSettings.Current.DevBaseUrl = server.BaseUrl;
        return (hub, server);
    }

    /// <summary>
    /// Passes results.Add as the callback of the operation, so each time the service reports, one
    /// entry is added.
    /// </summary>
    static T Run<T>(PlatformHub hub, Func<Action<T>, System.Collections.IEnumerator> operation)
    {
        var results = new List<T>();
        CoroutineRunner.Instance.RunCoroutine(operation(results.Add));
        hub.Host.Until(() => results.Count > 0);
        // Runs on a little after the first result, so that a callback called twice is caught by
        // Single below.
        hub.Host.RunSlowly(0.1);
        return Assert.Single(results);
    }

    [Fact]
    public void A_refused_request_is_sent_three_times_a_second_apart_then_fails_with_the_last_error()
    {
        var (hub, server) = Start(c =>
        {
            c.Response.StatusCode = 404;
            return Task.CompletedTask;
        });
        using (hub)
        using (server)
        {
            var service = new GameSessionService(() => "tok");
            var started = Time.UnscaledTime;
            var result = Run<ServiceResult<List<GameData>>>(hub, service.FetchActiveGames);
            Assert.Equal((false, "HTTP/1.1 404 Not Found"), (result.Success, result.Error));
            Assert.Equal(3, server.Requests.Count);
            // Three requests have two waits of one second between them, and Run adds its 0.1 s at
            // the end, which makes about 2.1 s.
            Assert.InRange(Time.UnscaledTime - started, 2f, 2.5f);
            Assert.All(server.Requests, r => Assert.Equal("Bearer tok", r.Authorization));
        }
    }

    /// <summary>
    /// The first two rows put a string and a null where a number belongs, and both fail the whole
    /// answer. The third mixes the case of property names and is still read. The last has no data
    /// and gives an empty list, not null, as Data is enumerated without a check and joins to an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("""{"isSuccess":true,"data":[{"id":"g1","name":"Surlo","minPlayers":"2"}]}""", false, "Failed to parse response: ")]
    [InlineData("""{"isSuccess":true,"data":[{"id":"g1","name":"Surlo","minPlayers":null}]}""", false, "Failed to parse response: ")]
    [InlineData("""{"ISSUCCESS":true,"Data":[{"ID":"g1","name":"Surlo"}]}""", true, "g1")]
    [InlineData("""{"isSuccess":true}""", true, "")]
    public void An_answer_is_read_once_case_blind_and_strict_about_types(string body, bool success, string expected)
    {
        var (hub, server) = Start(c => c.Response.WriteAsync(body));
        using (hub)
        using (server)
        {
            // An empty token means that no Authorization header is sent at all, which is checked
            // below.
            var result = Run<ServiceResult<List<GameData>>>(hub, new GameSessionService(() => "").FetchActiveGames);
            Assert.Equal(success, result.Success);
            if (success)
                Assert.Equal(expected, string.Join(",", result.Data!.Select(g => g.id)));
            else
                Assert.StartsWith(expected, result.Error);
            // An answer that arrives but can't be parsed is not asked for again, unlike the 404
            // above.
            Assert.Single(server.Requests);
            Assert.Null(server.Requests.Single().Authorization);
        }
    }

    [Fact]
    public void Session_creation_posts_the_selection_and_fails_on_a_failure_mark()
    {
        var answer = """{"isSuccess":true,"data":{"id":"s9","sceneName":"Surlo"}}""";
        // The handler captures the variable, not its present text, so assigning answer later
        // changes what the same server replies.
        var (hub, server) = Start(c => c.Response.WriteAsync(answer));
        using (hub)
        using (server)
        {
            var state = new SessionSelectionState();
            state.SetGameSelection(new GameData { id = "g/1" });
            Assert.False(state.TryBuildRequestPayload(out _, out var error));
            Assert.Equal("Game mode must be selected.", error);
            state.SetGameMode("mode-1", Tellimo.Enums.GameType.COMPETITIVE);
            Assert.True(state.TryBuildRequestPayload(out var payload, out _));

            var service = new GameSessionService(() => "tok");
            var created = Run<ServiceResult<GameSessionResponse.Data>>(hub, done => service.CreateSession(payload, done));
            Assert.Equal((true, "s9"), (created.Success, created.Data!.id));
            var body = System.Text.Json.JsonDocument.Parse(server.Requests.Single().Body).RootElement;
            // The comparison covers order as well as names, and opponentUserIds is sent even
            // though no opponent was chosen.
            Assert.Equal(["opponentUserIds", "gameId", "gameModeId"], body.EnumerateObject().Select(p => p.Name));

            answer = """{"isSuccess":false,"data":{"id":"s9"}}""";
            // The answer still carries a session id, so this shows that the failure mark outweighs
            // the data.
            var refused = Run<ServiceResult<GameSessionResponse.Data>>(hub, done => service.CreateSession(payload, done));
            Assert.Equal((false, "Session creation failed."), (refused.Success, refused.Error));

            var details = Run<ServiceResult<GameDetailsData>>(hub, done => service.FetchGameDetails("g/1 ?x", done));
            // The id is escaped as a single path segment: the slash, space and question mark of
            // "g/1 ?x" become %2F, %20 and %3F, and so can't split the path or begin a query.
            Assert.Equal("/game/game-details/g%2F1%20%3Fx", server.Requests.Last().RawTarget);
            var none = Run<ServiceResult<GameDetailsData>>(hub, done => service.FetchGameDetails("", done));
            Assert.Equal("Game ID is required to fetch details.", none.Error);
            // Two creations and one details request make three. The empty id was refused before
            // anything was sent, and the answer marked as failed was not retried.
            Assert.Equal(3, server.Requests.Count);
        }
    }
}
