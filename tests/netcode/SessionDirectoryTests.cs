/*
 * Tests the session directory client over real HTTP against a backend started afresh for each
 * test. Publishing returns a secret string, which is needed later to update, keep alive or close
 * that session, while listing and finding need none. Expiry is driven by a clock that moves only
 * when a test advances it, so no test waits for real time. Refusals reach the caller as
 * SessionDirectoryException with the HTTP status, except in LookUpAsync, which returns a reason.
 */
using System.Net;
using Tellimo.Backend;

namespace Tellimo.Netcode.Tests;

/// <summary>The session directory client against the real backend on loopback, with a clock turned by hand.</summary>
public sealed class SessionDirectoryTests : IAsyncLifetime
{
    /// <summary>
    /// Starts at the real time and then stands still, so a slow machine can't let a session expire
    /// in the middle of a test.
    /// </summary>
    sealed class HandClock : TimeProvider
    {
        DateTimeOffset now = DateTimeOffset.UtcNow;

        public override DateTimeOffset GetUtcNow() => now;

        public void Advance(TimeSpan by) => now += by;
    }

    readonly HandClock clock = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so each backend gets a data folder of its own
    /// and no sessions carry over.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tellimo-sessions-tests", Guid.NewGuid().ToString("N"));
    BackendHandle backend = null!;
    HttpSessionDirectory directory = null!;

    public async Task InitializeAsync()
    {
        // Port 0 lets the system choose a free port, so the address is known only after the start
        // and is read from the handle.
        backend = await BackendServer.StartAsync(
            new BackendOptions
            {
                Urls = "http://127.0.0.1:0",
                DataDirectory = folder,
                LogWriter = TextWriter.Null,
                OutboxWriter = TextWriter.Null,
                Time = clock,
            }
        );
        directory = new HttpSessionDirectory(backend.BaseUrl);
    }

    public async Task DisposeAsync()
    {
        // Client first, then the backend, and the folder last, since the backend may keep files in
        // it open until it stops. A folder that can't be removed for an I/O reason is left behind
        // and does not fail the test.
        directory.Dispose();
        await backend.DisposeAsync();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// The defaults describe one valid session; tests change only what they are about. Name and
    /// region identify it in lookups, while region and lobby select it in lists.
    /// </summary>
    static SessionInfo Arena(string name = "Arena", string lobby = "ranked", int players = 1, int max = 8) =>
        new()
        {
            Name = name,
            Region = "eu",
            Lobby = lobby,
            Address = "127.0.0.1",
            Port = 27015,
            PlayerCount = players,
            MaxPlayers = max,
            Properties = new Dictionary<string, string> { ["map"] = "Docks", ["mode"] = "teams" },
        };

    [Fact]
    public async Task A_host_with_no_address_of_its_own_is_found_where_it_reaches_the_directory_from()
    {
        // On one machine that is loopback, whatever the directory's host is called; across machines it is this
        // machine's address on the network the directory is on.
        using var byName = new HttpSessionDirectory(new Uri($"http://localhost:{backend.Port}/"));
        Assert.Equal(IPAddress.Loopback, await directory.LocalAddressAsync());
        // Only checks for a loopback address, since localhost may resolve to the IPv6 one, which
        // is not equal to IPAddress.Loopback.
        Assert.True(IPAddress.IsLoopback(await byName.LocalAddressAsync()));
        // Names under .invalid are reserved and never resolve, so this covers the fallback when
        // the directory can't be reached.
        using var unreachable = new HttpSessionDirectory(new Uri("http://no-such-host.invalid:7350/"));
        Assert.Equal(IPAddress.Loopback, await unreachable.LocalAddressAsync());
    }

    [Fact]
    public async Task One_address_may_list_only_a_few_sessions_and_a_full_servers_heartbeat_is_taken()
    {
        const int max = 16; // the sessions one address may list
        string? full = null;
        for (var i = 0; i < max; i++)
            full = await directory.PublishAsync(Arena("Fake" + i, max: 8));
        var refused = await Assert.ThrowsAsync<SessionDirectoryException>(() => directory.PublishAsync(Arena("OneTooMany")));
        Assert.Equal((HttpStatusCode.Conflict, true), (refused.Status, refused.Message.Contains("Too many sessions")));
        Assert.Equal(max, (await directory.ListAsync("eu", "ranked")).Count);

        // Every seat taken is a count the directory takes; one past the seats is refused.
        await directory.HeartbeatAsync(full!, 8);
        await Assert.ThrowsAsync<SessionDirectoryException>(() => directory.HeartbeatAsync(full!, 9));
        // Closing one of the sixteen frees its place, so the publication after it must succeed.
        await directory.CloseAsync(full!);
        await directory.PublishAsync(Arena("Room for one more"));
    }

    [Fact]
    public async Task A_published_session_is_listed_by_region_and_lobby_and_found_by_name_with_its_properties()
    {
        await directory.PublishAsync(Arena());
        await directory.PublishAsync(Arena("Hidden") with { IsVisible = false });
        await directory.PublishAsync(Arena("Casual", lobby: "casual"));

        // Of the three sessions published, one is left out for being hidden and one for its lobby;
        // the list for another region is empty.
        var ranked = await directory.ListAsync("eu", "ranked");
        Assert.Equal(["Arena"], ranked.Select(s => s.Name));
        Assert.Empty(await directory.ListAsync("us", "ranked"));

        var found = await directory.FindAsync("eu", "Arena");
        Assert.NotNull(found);
        Assert.Equal(("127.0.0.1", 27015, 1, 8), (found.Address, found.Port, found.PlayerCount, found.MaxPlayers));
        Assert.Equal("Docks", found.Properties["map"]);
        // Hidden from lists, a session can still be joined by its name.
        Assert.NotNull(await directory.FindAsync("eu", "Hidden"));
    }

    [Fact]
    public async Task Join_lookups_refuse_missing_full_and_closed_sessions_and_a_name_cannot_be_taken_twice()
    {
        var host = await directory.PublishAsync(Arena(max: 2));
        // The name alone causes the conflict: this one allows 8 players where the first allows 2.
        var taken = await Assert.ThrowsAsync<SessionDirectoryException>(() => directory.PublishAsync(Arena()));
        Assert.Equal(HttpStatusCode.Conflict, taken.Status);

        Assert.Equal((null, "No session of that name"), await directory.LookUpAsync("eu", "Nowhere"));
        await directory.HeartbeatAsync(host, playerCount: 2);
        Assert.Equal((null, "The session is full"), await directory.LookUpAsync("eu", "Arena"));
        // The player count goes back to 1 along with the closing; at 2 of 2 the session would also
        // be full, and the reason returned would not show which rule applied.
        await directory.UpdateAsync(host, Arena(players: 1, max: 2) with { IsOpen = false });
        Assert.Equal((null, "The session is closed"), await directory.LookUpAsync("eu", "Arena"));
        // Sends the same session without IsOpen = false, which opens it again.
        await directory.UpdateAsync(host, Arena(players: 1, max: 2));
        Assert.NotNull(await directory.FindAsync("eu", "Arena"));

        await directory.CloseAsync(host);
        Assert.Null(await directory.FindAsync("eu", "Arena"));
        // Closed and gone, the name is free again.
        await directory.PublishAsync(Arena());
    }

    [Fact]
    public async Task Only_the_host_changes_its_session_and_a_host_whose_heartbeats_stop_is_dropped()
    {
        var host = await directory.PublishAsync(Arena());
        var other = await directory.PublishAsync(Arena("Other"));
        // Each way of changing a session is tried with an unknown secret, and each must be refused
        // as forbidden.
        foreach (
            var change in new Func<string, Task>[]
            {
                t => directory.UpdateAsync(t, Arena(max: 64)),
                t => directory.HeartbeatAsync(t, 5),
                t => directory.CloseAsync(t),
            }
        )
        {
            var wrong = await Assert.ThrowsAsync<SessionDirectoryException>(() => change("not-the-secret"));
            Assert.Equal(HttpStatusCode.Forbidden, wrong.Status);
        }
        // Another session's secret does not rename or change this one.
        await Assert.ThrowsAsync<SessionDirectoryException>(() => directory.UpdateAsync(other, Arena(max: 64)));
        // Still the published 8, so neither attempt to set 64 had any effect.
        Assert.Equal(8, (await directory.FindAsync("eu", "Arena"))!.MaxPlayers);

        // Five rounds of 6 seconds make 30. The host reports in each round and stays listed; Other
        // never does and is gone by the end. A gap of 6 seconds is therefore tolerated.
        for (var i = 0; i < 5; i++)
        {
            clock.Advance(TimeSpan.FromSeconds(6));
            await directory.HeartbeatAsync(host, 3);
        }
        Assert.Equal(["Arena"], (await directory.ListAsync("eu", "ranked")).Select(s => s.Name));
        Assert.Equal(3, (await directory.FindAsync("eu", "Arena"))!.PlayerCount);

        // This time 11 seconds pass in silence, which is too long. The secret expires with the
        // session, so a late heartbeat is refused like an unknown one and does not revive it.
        clock.Advance(TimeSpan.FromSeconds(11));
        Assert.Empty(await directory.ListAsync("eu", "ranked"));
        var gone = await Assert.ThrowsAsync<SessionDirectoryException>(() => directory.HeartbeatAsync(host, 3));
        Assert.Equal(HttpStatusCode.Forbidden, gone.Status);
    }

    /// <summary>
    /// In order: no name, a port above 65535, five players in four seats, a property value that is
    /// not a string, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("""{"region":"eu","address":"127.0.0.1","port":1,"maxPlayers":4}""")]
    [InlineData("""{"name":"A","region":"eu","address":"127.0.0.1","port":70000,"maxPlayers":4}""")]
    [InlineData("""{"name":"A","region":"eu","address":"127.0.0.1","port":1,"maxPlayers":4,"playerCount":5}""")]
    [InlineData("""{"name":"A","region":"eu","address":"127.0.0.1","port":1,"maxPlayers":4,"properties":{"k":1}}""")]
    [InlineData("""[1,2]""")]
    public async Task Malformed_publications_are_refused(string body)
    {
        // Posts raw JSON, because the typed client would not produce bodies of these shapes.
        using var http = new HttpClient { BaseAddress = backend.BaseUrl };
        using var response = await http.PostAsync("sessions", new StringContent(body, System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(await directory.ListAsync("eu", ""));
    }
}
