using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tellimo.Backend.Tests;

public sealed class QuickPlayTests
{
    static async Task<JsonElement> Post(TestBackend b, string path, object body)
    {
        using var response = await b.Http.PostAsJsonAsync(path, body);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode}");
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    static async Task<string> Start(TestBackend b, string player) =>
        (await Post(b, "matchmaking/start", new { configurationName = "default", players = new[] { new { playerId = player } } }))
            .GetProperty("MatchmakingTicket")
            .GetProperty("TicketId")
            .GetString()!;

    static async Task<JsonElement> Describe(TestBackend b, string ticket) =>
        (await Post(b, "matchmaking/describe", new { ticketIds = new[] { ticket } })).GetProperty("TicketList")[0];

    [Fact]
    public async Task Two_players_get_one_started_server_and_complete_once_its_session_is_listed()
    {
        await using var b = await TestBackend.StartAsync(o => o.DedicatedServerExecutable = "true");
        var first = await Start(b, "a");
        var replacing = await Start(b, "a");
        Assert.Equal("CANCELLED", (await Describe(b, first)).GetProperty("Status").GetString());
        Assert.Equal("QUEUED", (await Describe(b, replacing)).GetProperty("Status").GetString());

        var other = await Start(b, "b");
        Assert.Equal("PLACING", (await Describe(b, other)).GetProperty("Status").GetString());
        var session = Regex.Match(b.Log.ToString(), @"grouped into (qp-[0-9a-f]+)").Groups[1].Value;
        Assert.NotEmpty(session);

        // The started server lists its session as any host does.
        await Post(
            b,
            "sessions",
            new
            {
                name = session,
                region = "local",
                lobby = "Brevik.1.0.0",
                address = "127.0.0.1",
                port = 5000,
                playerCount = 1,
                maxPlayers = 32,
            }
        );
        foreach (var ticket in new[] { replacing, other })
        {
            var done = await Describe(b, ticket);
            Assert.Equal("COMPLETED", done.GetProperty("Status").GetString());
            Assert.Equal(session, done.GetProperty("GameSessionConnectionInfo").GetProperty("GameSessionArn").GetString());
        }

        // A stop after the match was made keeps the match.
        await Post(b, "matchmaking/stop", new { ticketId = other });
        Assert.Equal("COMPLETED", (await Describe(b, other)).GetProperty("Status").GetString());
    }

    [Fact]
    public async Task A_lone_ticket_times_out_and_without_a_server_program_a_group_fails()
    {
        await using var b = await TestBackend.StartAsync();
        var lone = await Start(b, "a");
        b.Time.Advance(TimeSpan.FromSeconds(b.Options.MatchmakingTimeoutSeconds + 1));
        Assert.Equal("TIMED_OUT", (await Describe(b, lone)).GetProperty("Status").GetString());

        await Start(b, "b");
        var failed = await Describe(b, await Start(b, "c"));
        Assert.Equal("FAILED", failed.GetProperty("Status").GetString());
        Assert.Equal("No game server can be started here", failed.GetProperty("StatusReason").GetString());
    }

    [Fact]
    public async Task A_start_without_a_player_is_refused()
    {
        await using var b = await TestBackend.StartAsync();
        using var response = await b.Http.PostAsJsonAsync(
            "matchmaking/start",
            new { configurationName = "default", players = Array.Empty<object>() }
        );
        Assert.Equal(400, (int)response.StatusCode);
    }
}
