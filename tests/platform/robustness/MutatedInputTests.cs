/*
 * Samples damaged variants of well-formed JSON and hands them to the event router, the catalog
 * parser and the REST calls. A reader may log an exception instead of throwing it, so the router
 * and REST tests also inspect the captured log after each sample. That log is shared, which is why
 * those two run on one thread and clear it before each input. The catalog test judges the parser
 * by what it returns or throws and needs no such limit.
 */
using System.Diagnostics;
using System.Text.Json;
using CsCheck;
using Microsoft.AspNetCore.Http;
using Tellimo.Engine;
using Tellimo.Login;
using Tellimo.Login.Session;
using Tellimo.SDK;
using Tellimo.SDK.Models;
using Tellimo.Tests.Mutation;
using Tellimo.Utils;
using TellimoSDK.Scripts.AddressableManager;

namespace Tellimo.Platform.Tests.Robustness;

/// <summary>
/// Damaged match-state payloads, REST answers and catalogs reach the hub: each is read or refused with a clear line,
/// nothing throws past the reader and every request ends.
/// </summary>
public class MutatedInputTests
{
    /// <summary>What a reader may report when it refuses a text: anything else is a fault in the reader.</summary>
    static bool IsRefusal(Exception e) => e is JsonException or NotSupportedException or FormatException;

    /// <summary>
    /// Looks for exceptions that were caught and logged. An entry without an exception passes, and
    /// so does one with a JsonException; one with a NullReferenceException fails the test and is
    /// printed with its text.
    /// </summary>
    static void AssertOnlyRefusals(string what)
    {
        var faults = Log.Captured.Where(e => e.Exception is { } x && !IsRefusal(x)).ToList();
        Assert.True(faults.Count == 0, $"{what}: {string.Join("\n", faults.Select(f => f.Text + " " + f.Exception))}");
    }

    [Fact]
    public void Mutated_match_state_payloads_reach_the_listeners_or_are_dropped_and_never_throw()
    {
        using var hub = new PlatformHub();
        hub.Sessions.SetGameSession(PlatformHub.Online());
        var listener = new RecordingListener();
        // Listening to the events makes payloads that survive the damage travel on to a handler,
        // so delivery is exercised as well as parsing.
        listener.RegisterAll(hub.Events);
        Mutations
            .Of(
                """{"type":"TIMER_TICK","value":30}""",
                """{"type":"COUNTDOWN_START","value":"3"}""",
                """{"type":"MATCH_END","value":{"isSuccess":true,"winnerId":"u1","scores":{"u1":3,"u2":1}}}""",
                """{"type":"MATCH_PLAYER_JOINED","value":{"players":{"u1":{"username":"Ana","score":1},"u2":{"score":30,"playerMetaData":{"scoreTimeline":[1,2]}}}}}""",
                """{"type":"MATCH_PLAYER_LEFT","value":{"Players":{"u2":{}}}}""",
                """{"type":"GAME_LOADING","value":"Surlo"}""",
                """{"type":"ERROR","value":"Room is full"}"""
            )
            .Sample(
                payload =>
                {
                    // Cleared per sample, so a fault found below belongs to this payload and not
                    // to an earlier one.
                    Log.ClearCaptured();
                    // The first argument is derived from the payload, so a failing sample replays
                    // identically. The undamaged timer text has 32 characters and gives 1; with
                    // one character lost it has 31 and gives 2.
                    EventRouter.Route(payload.Length % 2 == 0 ? 1 : 2, payload);
                    AssertOnlyRefusals("A match-state payload");
                },
                iter: 3000,
                threads: 1
            );
    }

    [Fact]
    public void Mutated_catalogs_give_a_catalog_of_usable_entries_or_a_json_error()
    {
        // 64 characters is the length of a SHA-256 digest in hex, so the undamaged entries carry a
        // well-formed hash.
        var hash = new string('a', 64);
        Mutations
            .TextOf(
                $$"""{"version":"1","files":[{"path":"Surlo/a.bin","labels":["Surlo"],"size":10,"sha256":"{{hash}}"},{"path":"Common/b.json","label":"Common","size":2,"sha256":"{{hash}}","type":"scene"}]}"""
            )
            .Sample(
                text =>
                {
                    // Only a JsonException is accepted here, which is stricter than IsRefusal: a
                    // FormatException from the parser would fail the sample.
                    try
                    {
                        var catalog = ContentCatalog.Parse(text);
                        // Holds for an empty list too, so a catalog that dropped all its damaged
                        // entries passes.
                        Assert.All(catalog.files, e => Assert.True(e.IsUsable));
                        // The result is not needed; the call shows that a lookup by label copes
                        // with whatever entries were kept.
                        _ = catalog.EntriesFor(["Surlo", "Common"]);
                    }
                    catch (JsonException) { }
                },
                iter: 5000
            );
    }

    /// <summary>A server on loopback that answers every request with the body the test sets.</summary>
    sealed class Answering : IDisposable
    {
        /// <summary>
        /// Written by the test thread and read by the server's request handling, so volatile keeps
        /// a new body visible there.
        /// </summary>
        public volatile string Body = "";
        public readonly TestHttpServer Server;

        /// <summary>
        /// The handler reads Body at each request, so one server serves the whole test while the
        /// answer changes.
        /// </summary>
        public Answering() => Server = new TestHttpServer(c => c.Response.WriteAsync(Body));

        public void Dispose() => Server.Dispose();
    }

    /// <summary>Runs a hub routine to its one callback; a routine that never calls back is a hang.</summary>
    static T RunToEnd<T>(PlatformHub hub, Func<Action<T>, System.Collections.IEnumerator> routine)
    {
        // Completion has its own flag because a default result could not be told from a routine
        // that has not called back.
        T? result = default;
        var ended = false;
        CoroutineRunner.Instance.RunCoroutine(
            routine(r =>
            {
                result = r;
                ended = true;
            })
        );
        var watch = Stopwatch.StartNew();
        while (!ended)
        {
            Assert.True(watch.ElapsedMilliseconds < 10_000, "The request never ended");
            // The routine advances only when the host is stepped. The short sleep after it leaves
            // time for the loopback server to answer.
            hub.Host.Step();
            Thread.Sleep(1);
        }
        return result!;
    }

    [Fact]
    public void Mutated_rest_answers_end_each_request_in_a_result_or_an_error()
    {
        using var hub = new PlatformHub();
        using var answering = new Answering();
        // Points the development address at the loopback server before any request is made; the
        // session request below names DEV as its environment.
        PlatformSettings.Current.DevBaseUrl = answering.Server.BaseUrl;
        var service = new GameSessionService(() => "tok");
        var games =
            """{"isSuccess":true,"data":[{"id":"g1","name":"Surlo","minPlayers":2,"gameModes":[{"id":"m1","type":"COMPETITIVE"}]}]}""";
        var details = """{"isSuccess":true,"data":{"id":"g1","name":"Surlo","description":"Rise","modes":[{"id":"m1"}]}}""";
        var created =
            """{"isSuccess":true,"data":{"id":"s9","sceneName":"Surlo","gameType":"COMPETITIVE","userGameProfile":{"userId":"u1"}}}""";
        var record =
            """{"isSuccess":true,"data":{"id":"s1","gameName":"Surlo","sceneName":"Surlo","gameType":"PRACTICE","userGameProfile":{"userId":"u1","user":{"username":"Ana","device":{"deviceId":"d1"}},"wallets":{"qxCoins":500}}}}""";
        // Each damaged body answers all four requests, whichever seed it came from. The list call,
        // for example, also meets the details answer, where data is an object and not an array.
        // With 60 samples that makes 240 routines, hence far fewer samples than in the tests
        // without a network.
        Mutations
            .TextOf(games, details, created, record)
            .Sample(
                body =>
                {
                    answering.Body = body;
                    Log.ClearCaptured();
                    var listed = RunToEnd<ServiceResult<List<GameData>>>(hub, service.FetchActiveGames);
                    // A failure has to carry a reason: with a null Error the comparison is false,
                    // so a silent failure is caught.
                    Assert.True(listed.Success || listed.Error?.Length > 0);
                    var one = RunToEnd<ServiceResult<GameDetailsData>>(hub, done => service.FetchGameDetails("g1", done));
                    Assert.True(one.Success || one.Error?.Length > 0);
                    var made = RunToEnd<ServiceResult<GameSessionResponse.Data>>(
                        hub,
                        done => service.CreateSession(new Dictionary<string, object?> { ["gameId"] = "g1" }, done)
                    );
                    Assert.True(made.Success || made.Error?.Length > 0);
                    // Success and error callbacks are folded into one. A null record is replaced
                    // by a text, so each path yields a value and the real check is that one of
                    // them arrives in time.
                    var session = RunToEnd<object>(
                        hub,
                        done =>
                            ApiManager.GetPlayerSession(
                                new GameSessionRequest { gameSessionId = "s1", env = "DEV" },
                                r => done(r ?? (object)"no record"),
                                e => done("error: " + e)
                            )
                    );
                    Assert.NotNull(session);
                    AssertOnlyRefusals("A REST answer");
                },
                iter: 60,
                threads: 1
            );
    }
}
