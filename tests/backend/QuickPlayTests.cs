using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tellimo.Backend.Tests;

public sealed class QuickPlayTests
{
    // Each player signs in to the game server with a device of its own; the player's name is that device.
    static readonly Dictionary<(TestBackend, string), string> tokens = [];

    static async Task<HttpResponseMessage> Send(TestBackend b, string path, object body, string? player, string? host = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (player != null)
        {
            if (!tokens.TryGetValue((b, player), out var token))
                tokens[(b, player)] = token = await b.GameTokenAsync("quick-play-device-" + player);
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        }
        if (host != null)
            request.Headers.Host = host;
        return await b.Http.SendAsync(request);
    }

    static async Task<JsonElement> Post(TestBackend b, string path, object body, string player = "a")
    {
        using var response = await Send(b, path, body, player);
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode}");
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>Lists a session as a started server does; gives its host secret.</summary>
    static async Task<string> List(TestBackend b, string session, int players)
    {
        var listed = await Post(
            b,
            "sessions",
            new
            {
                name = session,
                region = "local",
                lobby = "Brevik.1.0.0",
                address = "198.51.100.7",
                port = 5000,
                playerCount = players,
                maxPlayers = 33,
            }
        );
        return listed.GetProperty("data").GetProperty("hostSecret").GetString()!;
    }

    static object StartBody(string player) => new { configurationName = "default", players = new[] { new { playerId = player } } };

    static async Task<string> Start(TestBackend b, string player) =>
        (await Post(b, "matchmaking/start", StartBody(player), player))
            .GetProperty("MatchmakingTicket")
            .GetProperty("TicketId")
            .GetString()!;

    static async Task<JsonElement> Describe(TestBackend b, string ticket, string player = "a") =>
        (await Post(b, "matchmaking/describe", new { ticketIds = new[] { ticket } }, player)).GetProperty("TicketList")[0];

    [Fact]
    public async Task Two_players_get_one_started_server_and_complete_once_its_session_is_listed()
    {
        await using var b = await TestBackend.StartAsync(o => o.DedicatedServerExecutable = "true");
        var first = await Start(b, "a");
        var replacing = await Start(b, "a");
        Assert.Equal("CANCELLED", (await Describe(b, first)).GetProperty("Status").GetString());
        Assert.Equal("QUEUED", (await Describe(b, replacing)).GetProperty("Status").GetString());

        var other = await Start(b, "b");
        Assert.Equal("PLACING", (await Describe(b, other, "b")).GetProperty("Status").GetString());
        var session = Regex.Match(b.Log.ToString(), @"grouped into (qp-[0-9a-f]+)").Groups[1].Value;
        Assert.NotEmpty(session);

        // The started server lists its session as any host does.
        await List(b, session, players: 1);
        foreach (var (ticket, player) in new[] { (replacing, "a"), (other, "b") })
        {
            var done = await Describe(b, ticket, player);
            Assert.Equal("COMPLETED", done.GetProperty("Status").GetString());
            var server = done.GetProperty("GameSessionConnectionInfo");
            Assert.Equal(
                (session, "198.51.100.7", 5000),
                (
                    server.GetProperty("GameSessionArn").GetString(),
                    server.GetProperty("IpAddress").GetString(),
                    server.GetProperty("Port").GetInt32()
                )
            );
        }

        // A stop after the match was made keeps the match.
        await Post(b, "matchmaking/stop", new { ticketId = other }, "b");
        Assert.Equal("COMPLETED", (await Describe(b, other, "b")).GetProperty("Status").GetString());
    }

    [Fact]
    public async Task A_lone_ticket_times_out_and_without_a_server_program_a_group_fails()
    {
        await using var b = await TestBackend.StartAsync();
        var lone = await Start(b, "a");
        b.Time.Advance(TimeSpan.FromSeconds(b.Options.MatchmakingTimeoutSeconds + 1));
        Assert.Equal("TIMED_OUT", (await Describe(b, lone)).GetProperty("Status").GetString());

        await Start(b, "b");
        var failed = await Describe(b, await Start(b, "c"), "c");
        Assert.Equal("FAILED", failed.GetProperty("Status").GetString());
        Assert.Equal("No game server can be started here", failed.GetProperty("StatusReason").GetString());
    }

    [Fact]
    public async Task A_start_without_a_player_is_refused()
    {
        await using var b = await TestBackend.StartAsync();
        using var response = await Send(
            b,
            "matchmaking/start",
            new { configurationName = "default", players = Array.Empty<object>() },
            "a"
        );
        Assert.Equal(400, (int)response.StatusCode);
    }

    [Fact]
    public async Task Quick_play_needs_a_login_and_a_ticket_is_seen_and_stopped_only_by_its_owner()
    {
        await using var b = await TestBackend.StartAsync();
        foreach (var path in new[] { "matchmaking/start", "matchmaking/describe", "matchmaking/stop", "matchmaking/accept" })
        {
            using var anonymous = await Send(b, path, StartBody("a"), player: null);
            Assert.Equal(401, (int)anonymous.StatusCode);
        }
        var ticket = await Start(b, "a");
        Assert.Equal(
            0,
            (await Post(b, "matchmaking/describe", new { ticketIds = new[] { ticket } }, "b")).GetProperty("TicketList").GetArrayLength()
        );
        await Post(b, "matchmaking/stop", new { ticketId = ticket }, "b");
        Assert.Equal("QUEUED", (await Describe(b, ticket)).GetProperty("Status").GetString());

        // One account holds one waiting ticket whatever names it invents, so it never groups with itself.
        await Post(b, "matchmaking/start", StartBody("invented-1"), "a");
        await Post(b, "matchmaking/start", StartBody("invented-2"), "a");
        Assert.Equal("CANCELLED", (await Describe(b, ticket)).GetProperty("Status").GetString());
        Assert.DoesNotContain("grouped", b.Log.ToString());

        // A body past the size limit is a clean refusal, not a failure of the server.
        using var huge = await Send(b, "matchmaking/start", new { configurationName = new string('x', 70_000) }, "a");
        Assert.Equal(413, (int)huge.StatusCode);
        Assert.DoesNotContain("Unhandled", b.Log.ToString());
        Assert.DoesNotContain("fail:", b.Log.ToString());
    }

    [Fact]
    public async Task Servers_report_to_the_configured_address_are_capped_and_finished_tickets_are_forgotten()
    {
        var reported = Path.Combine(Path.GetTempPath(), "tellimo-quickplay-" + Guid.NewGuid().ToString("N"));
        await using var b = await TestBackend.StartAsync(o =>
        {
            o.MatchmakingMaxServers = 1;
            o.DedicatedServerExecutable = "/bin/sh";
            // The server stand-in writes the address it was given, then stays up as a real one would.
            o.DedicatedServerArguments = ["-c", "echo \"$1\" >> " + reported + "; exec sleep 20", "server", "{backend}"];
        });
        try
        {
            var first = await Send(b, "matchmaking/start", StartBody("a"), "a", host: "attacker.example:666");
            Assert.True(first.IsSuccessStatusCode);
            await Start(b, "b");
            await Start(b, "c");
            var busy = await Describe(b, await Start(b, "d"), "d");
            Assert.Equal("FAILED", busy.GetProperty("Status").GetString());
            Assert.Contains("busy", busy.GetProperty("StatusReason").GetString());

            for (var i = 0; i < 50 && !File.Exists(reported); i++)
                await Task.Delay(100);
            Assert.Equal(b.BaseUrl.ToString(), File.ReadAllText(reported).Trim());

            var held = b.Handle.Services.Matchmaker.Count;
            b.Time.Advance(Tellimo.Backend.Matchmaking.DedicatedMatchmaker.FinishedKept + TimeSpan.FromSeconds(1));
            await Start(b, "e");
            Assert.True(b.Handle.Services.Matchmaker.Count < held, "finished tickets are still held");
        }
        finally
        {
            File.Delete(reported);
        }
    }

    [Fact]
    public async Task Logins_invented_on_one_address_fill_only_its_share_of_the_servers()
    {
        await using var b = await TestBackend.StartAsync(o =>
        {
            o.DedicatedServerExecutable = "/bin/sh";
            o.DedicatedServerArguments = ["-c", "exec sleep 20"];
        });
        // Another machine on the network, played by a second loopback address.
        using var elsewhere = new HttpClient(
            new SocketsHttpHandler
            {
                ConnectCallback = async (context, token) =>
                {
                    var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                    socket.Bind(new System.Net.IPEndPoint(System.Net.IPAddress.Parse("127.0.0.2"), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, token);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                },
            }
        )
        {
            BaseAddress = b.BaseUrl,
        };

        // Six free logins from one address: two servers start for them, the third group fails with why.
        var flood = new List<(string Ticket, string Player)>();
        foreach (var player in new[] { "f1", "f2", "f3", "f4", "f5", "f6" })
            flood.Add((await Start(b, player), player));
        var states = new List<string>();
        foreach (var (ticket, player) in flood)
            states.Add((await Describe(b, ticket, player)).GetProperty("Status").GetString()!);
        Assert.Equal(["PLACING", "PLACING", "PLACING", "PLACING", "FAILED", "FAILED"], states);
        Assert.Contains("this address", (await Describe(b, flood[^1].Ticket, flood[^1].Player)).GetProperty("StatusReason").GetString());
        Assert.Equal(2, b.Handle.Services.ServerLauncher.Running);

        // Players from another address still get a server of their own.
        foreach (var player in new[] { "g1", "g2" })
        {
            var token = await b.GameTokenAsync("quick-play-device-" + player);
            using var request = new HttpRequestMessage(HttpMethod.Post, "matchmaking/start")
            {
                Content = JsonContent.Create(StartBody(player)),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var started = await elsewhere.SendAsync(request);
            Assert.True(started.IsSuccessStatusCode);
        }
        Assert.Equal(3, b.Handle.Services.ServerLauncher.Running);

        // Waiting tickets are bounded per address as well: past the limit a start is refused outright.
        await using var slow = await TestBackend.StartAsync(o => o.MatchmakingGroupSize = 100);
        for (var i = 0; i < slow.Options.MatchmakingTicketsPerAddress; i++)
            await Start(slow, "w" + i);
        using var refused = await Send(slow, "matchmaking/start", StartBody("w-last"), "w-last");
        Assert.Equal(429, (int)refused.StatusCode);
        Assert.Contains("this address", await refused.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_server_nobody_plays_in_gives_its_place_back_and_one_with_players_keeps_it()
    {
        await using var b = await TestBackend.StartAsync(o =>
        {
            o.DedicatedServerExecutable = "/bin/sh";
            o.DedicatedServerArguments = ["-c", "exec sleep 60"];
        });
        await Start(b, "a");
        await Start(b, "b");
        await Start(b, "c");
        await Start(b, "d");
        Assert.Equal(2, b.Handle.Services.ServerLauncher.Running);
        var sessions = Regex.Matches(b.Log.ToString(), @"grouped into (qp-[0-9a-f]+)").Select(m => m.Groups[1].Value).ToList();

        // Both list themselves; only the second has its players (the server's own seat is counted too).
        var played = sessions[1];
        await List(b, sessions[0], players: 1);
        var secret = await List(b, played, players: 3);

        // Time passes with the played server's heartbeats, as a running one sends them.
        for (var waited = 0; waited <= b.Options.MatchmakingEmptySeconds; waited += 5)
        {
            b.Time.Advance(TimeSpan.FromSeconds(5));
            using var heartbeat = new HttpRequestMessage(HttpMethod.Post, "sessions/heartbeat")
            {
                Content = JsonContent.Create(new { playerCount = 3 }),
            };
            heartbeat.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", secret);
            (await b.Http.SendAsync(heartbeat)).EnsureSuccessStatusCode();
        }
        await Start(b, "e");
        Assert.Equal(1, b.Handle.Services.ServerLauncher.Running);
        Assert.Contains($"for session {sessions[0]} ended: nobody has played in it", b.Log.ToString());
        Assert.DoesNotContain($"for session {played} ended", b.Log.ToString());
    }
}
