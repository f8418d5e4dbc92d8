/*
 * Checks the JSON a client gets for tournaments, games and session records, and who may fetch or
 * create them. Each test starts its own backend and gets a player either by logging in with an
 * email address or by asking for a guest session, where a guest key makes later calls return to
 * the same player. GetAsync reads lists that must succeed, while CreateSessionAsync hands back the
 * raw reply so that refusals can be examined too. The expected record lives in the recordFields
 * table, which one test walks path by path.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tellimo.Backend.Tests;

/// <summary>The lists the harness shows, and the session record the boot fetches with its environment's token.</summary>
public class SessionTests
{
    /// <summary>
    /// The token is set on the request and not on the shared client, so tests can mix callers. A
    /// status outside 2xx throws here, so this suits only calls that must succeed.
    /// </summary>
    static async Task<JsonObject> GetAsync(TestBackend backend, string path, string token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        var reply = await backend.Http.SendAsync(request);
        reply.EnsureSuccessStatusCode();
        return (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task The_harness_lists_one_live_tournament_and_every_game_with_its_modes()
    {
        await using var backend = await TestBackend.StartAsync();
        var token = await backend.LoginAsync("dee@example.com");

        var live = (await GetAsync(backend, "/tournament", token))["data"]!["tournaments"]!["live"]!.AsArray();
        // Assert.Single both fails on zero or several live tournaments and returns the one it
        // found.
        Assert.Equal("surlo", Assert.Single(live)!["gameId"]!.GetValue<string>());

        var games = (await GetAsync(backend, "/game/active-games", token))["data"]!.AsArray();
        // The comparison is ordered, so moving a game in the list fails this test as much as
        // adding or dropping one.
        Assert.Equal(
            ["Corvina", "Burrowin", "Prismo", "Halvex", "Stellune", "Dorvane", "Surlo", "Varnholt"],
            games.Select(g => g!["gameName"]!.GetValue<string>())
        );
        foreach (var game in games)
        {
            // The banner must be a full address under this backend's own base address, not a
            // relative path.
            Assert.StartsWith(backend.BaseUrl + "content/Games/", game!["banner"]!.GetValue<string>());
            var details = (await GetAsync(backend, $"/game/game-details/{game["id"]}", token))["data"]!;
            foreach (
                var (list, type) in new[]
                {
                    ("practiceGameModes", "PRACTICE"),
                    ("competitiveGameModes", "COMPETITIVE"),
                    ("tournamentGameModes", "TOURNAMENT"),
                }
            )
            {
                // Only the first mode of each list is checked, and an empty list throws here, so
                // every game needs at least one mode of each type.
                var mode = details[list]!.AsArray()[0]!;
                Assert.Equal(type, mode["gameType"]!.GetValue<string>());
                Assert.False(string.IsNullOrEmpty(mode["id"]!.GetValue<string>()));
                // The shooter's matches pay nothing, so its modes promise nothing either.
                var trophies = game["gameName"]!.GetValue<string>() == "Varnholt" ? 0 : 20;
                Assert.Equal(trophies, mode["reward"]!["maxWinnerTrophyReward"]!.GetValue<int>());
            }
        }
    }

    // Paths the hub reads from the record, with the value or JSON kind each must have.
    static readonly (string Path, string Expected)[] recordFields =
    [
        ("isSuccess", "true"),
        ("data.gameType", "COMPETITIVE"),
        ("data.gameOrientation", "LANDSCAPE"),
        ("data.sceneName", "Stellune"),
        ("data.gameName", "Stellune"),
        ("data.gameModeMisc.gamePlayTime", "300"),
        ("data.gameModeMisc.countDown", "3"),
        ("data.gameModeMisc.matchMakeWaitTime", "Number"),
        ("data.reward.gameModeId", "stellune-competitive"),
        ("data.reward.maxWinnerTrophyReward", "20"),
        ("data.reward.maxWinnerCoinReward", "100"),
        ("data.reward.maxLoserTrophyDeduction", "10"),
        ("data.reward.maxLoserCoinDeduction", "50"),
        ("data.userGameProfile.userId", "String"),
        ("data.userGameProfile.gameId", "stellune"),
        ("data.userGameProfile.elo", "Number"),
        ("data.userGameProfile.score", "Object"),
        ("data.userGameProfile.user.username", "String"),
        ("data.userGameProfile.user.avatar.png", "String"),
        ("data.userGameProfile.user.device.deviceId", "String"),
        ("data.userGameProfile.activeCharacter.characterEquippedItems", "Array"),
        ("data.metaData.gameMetaData", """{"0":["Flow","Jump"],"1":["Skill","Chain"],"2":["Mastery"]}"""),
        ("data.metaData.nakamaServerDetail.host", "127.0.0.1"),
        ("data.metaData.nakamaServerDetail.scheme", "http"),
        ("data.metaData.nakamaServerDetail.port", "Number"),
        ("data.metaData.nakamaServerDetail.serverKey", "tellimokey"),
        ("data.opponentsGameProfiles", "Array"),
        ("data.roomId", "String"),
        ("data.minPlayer", "2"),
        ("data.maxPlayer", "2"),
        ("data.wallets.trophies", "0"),
        ("data.wallets.qxCoins", "500"),
        ("data.wallets.gems", "10"),
    ];

    /// <summary>
    /// The body never carries a tournament id, which the tournament test relies on to be refused.
    /// The status is not checked here, and the caller disposes of the reply.
    /// </summary>
    static async Task<HttpResponseMessage> CreateSessionAsync(TestBackend backend, string token, string gameId, string gameModeId)
    {
        using var create = new HttpRequestMessage(HttpMethod.Post, "/game/game-session")
        {
            Content = JsonContent.Create(
                new
                {
                    opponentUserIds = Array.Empty<string>(),
                    gameId,
                    gameModeId,
                }
            ),
        };
        create.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return await backend.Http.SendAsync(create);
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_created_session_fetches_as_the_full_record()
    {
        await using var backend = await TestBackend.StartAsync();
        var token = await backend.LoginAsync("eve@example.com");
        using var reply = await CreateSessionAsync(backend, token, "stellune", "stellune-competitive");
        var created = (await reply.Content.ReadFromJsonAsync<JsonObject>())!;
        var id = created["data"]!["id"]!.GetValue<string>();

        // Fetched again by id, so the comparison below covers what the backend kept and not just
        // what it answered on creation.
        var record = await backend.FetchSessionAsync(id);
        // Compares JSON text, so the order of the properties must match as well as their values.
        Assert.Equal(created.ToJsonString(), record.ToJsonString());
        var root = JsonDocument.Parse(record.ToJsonString()).RootElement;
        // Mismatches are gathered instead of asserted one at a time, so a failing run names every
        // wrong path at once.
        var wrong = new List<string>();
        foreach (var (path, expected) in recordFields)
        {
            var value = root;
            // Each step replaces value with its child: data.reward.gameModeId goes from the root
            // to data, then reward, then gameModeId. All stops at the first step that fails. The
            // kind is tested first because TryGetProperty throws on anything but an object.
            if (!path.Split('.').All(step => value.ValueKind == JsonValueKind.Object && value.TryGetProperty(step, out value)))
            {
                wrong.Add($"{path}: missing");
                continue;
            }
            // Strings are compared without their quotes and numbers and booleans as written, so a
            // minPlayer of 2 becomes "2". Objects, arrays and null have no text and can match by
            // kind only. The gameMetaData entry therefore needs a string that holds JSON, not a
            // nested object.
            var text = value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
                _ => null,
            };
            // An expectation passes if it equals either the kind or the text: "Number" accepts any
            // number, while "300" accepts only a value written that way.
            if (expected != value.ValueKind.ToString() && expected != text)
                wrong.Add($"{path}: {value.ValueKind} {value.GetRawText()}");
        }
        Assert.Empty(wrong);

        // The local player is named the same way in both places the hub compares.
        var profile = record["data"]!["userGameProfile"]!;
        Assert.Equal(profile["userId"]!.GetValue<string>(), profile["user"]!["id"]!.GetValue<string>());
    }

    /// <summary>
    /// Attribute arguments must be constants and the tokens are known only once a backend runs, so
    /// each row carries a name that the switch below turns into a token.
    /// </summary>
    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [InlineData("login")]
    [InlineData("DEV")]
    [InlineData("PROD")]
    public async Task The_boot_fetches_a_session_with_its_environments_token_not_a_login(string token)
    {
        await using var backend = await TestBackend.StartAsync();
        var login = await backend.LoginAsync("fay@example.com");
        var session = await backend.GuestSessionAsync("Corvina", "practice");
        // Interpolating the JSON node gives the bare id, since a string node's ToString has no
        // quotes.
        using var request = new HttpRequestMessage(HttpMethod.Get, $"/game/game-session/{session["data"]!["id"]}");
        var bearer = token switch
        {
            "DEV" => backend.Options.DevRestToken,
            "PROD" => backend.Options.ProdRestToken,
            _ => login,
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        var reply = await backend.Http.SendAsync(request);
        // The login token is a real one, freshly issued, and is still refused with 401: being
        // logged in does not open this route.
        Assert.Equal(token == "login" ? HttpStatusCode.Unauthorized : HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_guest_key_keeps_the_same_player_and_practice_needs_no_game_server_time()
    {
        await using var backend = await TestBackend.StartAsync();
        var first = await backend.GuestSessionAsync("Prismo", "practice", guestKey: "window-1");
        // The same key with another game name and another type must still lead to the same player.
        var again = await backend.GuestSessionAsync("Fennick", "competitive", guestKey: "window-1");
        // Without a key the backend must make a different player, even for the same game and type.
        var other = await backend.GuestSessionAsync("Prismo", "practice");
        string User(JsonObject r) => r["data"]!["userGameProfile"]!["userId"]!.GetValue<string>();
        Assert.Equal(User(first), User(again));
        Assert.NotEqual(User(first), User(other));
        // The request asked for Fennick, yet the record names the scene Prismo, so both names must
        // lead to the same game.
        Assert.Equal("Prismo", again["data"]!["sceneName"]!.GetValue<string>());
        Assert.Equal("PRACTICE", first["data"]!["gameType"]!.GetValue<string>());
        Assert.Equal(
            300,
            (await backend.GuestSessionAsync("Corvina", "competitive"))["data"]!["gameModeMisc"]!["gamePlayTime"]!.GetValue<int>()
        );
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task The_live_tournament_counts_its_entrants_and_a_session_without_a_tournament_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        var token = await backend.LoginAsync("gil@example.com");
        // Asks the backend afresh on each call, so successive calls show how the count moves.
        async Task<int> Entrants() =>
            (await GetAsync(backend, "/tournament", token))["data"]!["tournaments"]!["live"]![0]!["participantsCount"]!.GetValue<int>();
        // The login above has already happened, so zero also shows that logging in does not make a
        // player an entrant.
        Assert.Equal(0, await Entrants());
        // Window-1 enters twice and counts once, window-2 adds one, and window-3 only practises
        // and adds none, which gives the 2 expected below.
        await backend.GuestSessionAsync("Surlo", "tournament", guestKey: "window-1");
        await backend.GuestSessionAsync("Surlo", "tournament", guestKey: "window-1");
        var entry = await backend.GuestSessionAsync("Surlo", "tournament", guestKey: "window-2");
        await backend.GuestSessionAsync("Surlo", "practice", guestKey: "window-3");
        Assert.Equal("surlo-weekly-sprint", entry["data"]!["tournamentId"]!.GetValue<string>());
        Assert.Equal(2, await Entrants());

        // A game with no live tournament, or a tournament mode asked for without its tournament, makes no session.
        var guest = await backend.Http.PostAsJsonAsync("/game/guest-session", new { game = "Prismo", type = "tournament" });
        // A missing tournament is answered 404, whereas the request below names a real mode but
        // leaves out its tournament and gets 400.
        Assert.Equal(HttpStatusCode.NotFound, guest.StatusCode);
        Assert.Contains("No live tournament for Prismo", await guest.Content.ReadAsStringAsync());
        using var refused = await CreateSessionAsync(backend, token, "surlo", "surlo-tournament");
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        Assert.Contains("Tournament ID is mandatory", await refused.Content.ReadAsStringAsync());
        // Neither refusal may leave an entrant behind, so the count is still 2.
        Assert.Equal(2, await Entrants());
    }

    /// <summary>
    /// Each row gives the second at which a game's last stage begins. A change to a game's stages
    /// or to its play time has to keep the two in step.
    /// </summary>
    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [InlineData("Prismo", 200)] // the bigger grid
    [InlineData("Dorvane", 150)] // top speed, after the sweeping cubes at 120 s
    [InlineData("Stellune", 180)] // the last dune phase
    [InlineData("Halvex", 30)] // the end of the opening speed ramp
    public async Task A_match_lasts_past_the_last_stage_of_its_game(string game, int lastStageSeconds)
    {
        await using var backend = await TestBackend.StartAsync();
        var record = await backend.GuestSessionAsync(game, "practice");
        var play = record["data"]!["gameModeMisc"]!["gamePlayTime"]!.GetValue<int>();
        // The match must leave at least 30 seconds of the last stage: Prismo's begins at 200, so
        // it has to play 230 seconds or more, and Halvex 60.
        Assert.True(play >= lastStageSeconds + 30, $"{game} plays {play} s; its last stage begins at {lastStageSeconds} s.");
    }
}
