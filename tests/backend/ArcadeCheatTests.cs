/*
 * Plays arcade matches against a real backend over its game-server socket and sends what a
 * dishonest client might: early ends, impossible scores, floods, another player's name, a second
 * socket. Most tests store a rival's run, connect a HubClient with a guest session, start a match
 * and report ready, then read the server's messages in order. The outcome is judged by the winner
 * named in MATCH_END, by the wallet against its balance before the match, and by the stored run.
 * UnjoinedRoomTests covers the step before, the start_match call that creates rooms.
 */
using System.Text.Json;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.Tests;

/// <summary>
/// A client that lies about its arcade match, through the real game-server client: the server keeps the clock, the
/// phases, the pace and the bounds of the score, and who plays.
/// </summary>
public class ArcadeCheatTests
{
    /// <summary>
    /// Stores a finished run for rival-1, which the matches below then use as the opponent. Its
    /// score decides who wins, so each test picks it to suit the result it expects.
    /// </summary>
    static void RecordRun(TestBackend backend, int score) =>
        backend.Handle.Services.Store.AddRun(
            new RecordedRun("Surlo", "COMPETITIVE", "rival-1", "Rival", "", score, [new(DateTimeOffset.UtcNow, score)])
        );

    /// <summary>
    /// Sets the match length and the count in seconds: short where a test waits for the clock to
    /// run out, 30 where the match must still be running at the end.
    /// </summary>
    static Task<TestBackend> ArcadeBackend(int play, int countDown) =>
        TestBackend.StartAsync(o =>
        {
            o.PlaySecondsOverride = play;
            o.CountDownSeconds = countDown;
        });

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task An_end_before_the_start_is_refused_and_the_clock_is_the_servers()
    {
        await using var backend = await ArcadeBackend(play: 3, countDown: 2);
        RecordRun(backend, 1);
        var record = await backend.GuestSessionAsync("Surlo", "competitive");
        await using var hub = await HubClient.ConnectAsync(record);
        var store = backend.Handle.Services.Store;
        // Taken before the match, so the checks are on the difference and do not depend on what a
        // new account starts with.
        var before = store.WalletOf(hub.PlayerId);
        // The client asks for a one-second match with no count; the server's own times stand.
        await hub.StartMatchAsync(payloadEdit: p =>
        {
            p["gamePlayTime"] = 1;
            p["countDown"] = 0;
        });
        await hub.NextAsync("GAME_LOADING");

        // The end is claimed twice, before the player is ready and again once ready but with the
        // two-second count still running. Both must be refused, as MATCH_START has not been sent.
        await hub.GameOverAsync(50, "GameOver");
        Assert.Contains("not started", await hub.NextErrorAsync());
        await hub.ReadyAsync();
        await hub.GameOverAsync(50, "GameOver");
        Assert.Contains("not started", await hub.NextErrorAsync());
        Assert.Equal(2, (await hub.NextAsync("COUNTDOWN_START")).Value.GetInt32());
        await hub.NextAsync("MATCH_START");
        var ticks = new List<int>();
        for (var i = 0; i < 3; i++)
            ticks.Add((await hub.NextAsync("TIMER_TICK")).Value.GetInt32());
        // Three seconds are told as 2, 1, 0. Had the client's own play time of 1 been taken, fewer
        // ticks would have come.
        Assert.Equal([2, 1, 0], ticks);
        var end = (await hub.NextAsync("MATCH_END")).Value.GetProperty("data");
        // No score reached the server: the rival's 1 beats the player's 0, and the loss is charged once.
        Assert.Equal("rival-1", end.GetProperty("winnerId").GetString());
        Assert.Equal(before.Coins - 50, store.WalletOf(hub.PlayerId).Coins);
        // Skips the one end that is expected; anything after it would mean the match was settled
        // twice.
        Assert.Empty(hub.Seen.Where(m => m.Type == "MATCH_END").Skip(1));
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Scores_out_of_reach_or_too_fast_are_refused_and_the_last_fair_one_is_recorded()
    {
        await using var backend = await ArcadeBackend(play: 4, countDown: 1);
        // Higher than every fair score sent below (at most 23), so the player can win only if a
        // forged score gets through.
        RecordRun(backend, 30);
        var record = await backend.GuestSessionAsync("Surlo", "competitive");
        await using var hub = await HubClient.ConnectAsync(record);
        var store = backend.Handle.Services.Store;
        var before = store.WalletOf(hub.PlayerId);
        // The join names another player and another name: the socket's own login plays.
        await hub.StartMatchAsync(metadataEdit: m =>
        {
            m["id"] = "rival-1";
            m["username"] = "Mallory";
        });
        var roster = (await hub.NextAsync("MATCH_PLAYER_JOINED")).Value.GetProperty("players");
        Assert.True(roster.TryGetProperty(hub.PlayerId, out var me));
        Assert.NotEqual("Mallory", me.GetProperty("username").GetString());
        Assert.Equal(30, roster.GetProperty("rival-1").GetProperty("score").GetInt32());

        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");
        foreach (var (forged, why) in new[] { (-5, "cannot be reached"), (int.MaxValue, "cannot be reached") })
        {
            await hub.ScoreAsync(forged);
            Assert.Contains(why, await hub.NextErrorAsync());
        }
        await hub.ScoreAsync(20);
        Assert.Equal(20, (await hub.NextAsync("score")).Value.GetInt32());

        // A flood: the burst is echoed, the rest refused, and the timeline stays one point a second.
        for (var i = 0; i < 400; i++)
            _ = hub.ScoreAsync(21 + i % 3);
        await Task.Delay(500);
        var echoed = (await hub.DrainAsync(0.5)).Count(m => m.Type == "score");
        // The bounds are wide because the number let through depends on timing: some of the 400
        // must pass, and far from all of them.
        Assert.InRange(echoed, 10, 150);
        Assert.Contains(hub.PendingErrors(), e => e.Contains("Too many score messages"));

        // The end claims a huge score as well. The rival's 30 still wins, which shows that the
        // claim was not taken as the result.
        await hub.GameOverAsync(int.MaxValue, "GameOver");
        var end = (await hub.NextAsync("MATCH_END")).Value.GetProperty("data");
        Assert.Equal("rival-1", end.GetProperty("winnerId").GetString());
        Assert.Equal(before.Coins - 50, store.WalletOf(hub.PlayerId).Coins);

        // Asked for on behalf of a third user, so that the player's own run is not left out as the
        // asker's.
        var run = store.LatestRunByOther("Surlo", "COMPETITIVE", "someone-else")!;
        Assert.Equal(hub.PlayerId, run.UserId);
        Assert.InRange(run.Score, 20, 23);
        // At one point a second, a match of 4 seconds has about 4 points; the slack is the
        // server's own allowance on top.
        Assert.InRange(run.Timeline.Count, 2, 4 + Tellimo.Backend.GameServer.ArcadeMatch.TimelineSlack);
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_forged_stored_run_is_passed_over_and_an_old_long_timeline_is_sent_thinned()
    {
        await using var backend = await TestBackend.StartAsync(o => o.CountDownSeconds = 0);
        var store = backend.Handle.Services.Store;
        var start = DateTimeOffset.UtcNow;
        // 30,000 points a millisecond apart make 30 seconds of play, with scores going round from
        // 0 to 99.
        var flood = Enumerable.Range(0, 30_000).Select(i => new TimelinePoint(start.AddMilliseconds(i), i % 100)).ToList();
        store.AddRun(new RecordedRun("Surlo", "COMPETITIVE", "honest-1", "Honest", "", 90, flood));
        // Added last, so it is the newest run when the match looks for an opponent, and honest-1
        // can turn up only if this one is passed over.
        store.AddRun(new RecordedRun("Surlo", "COMPETITIVE", "forger-1", "Forger", "", int.MaxValue, flood.Take(3).ToList()));
        await using var hub = await HubClient.ConnectAsync(await backend.GuestSessionAsync("Surlo", "competitive"));
        await hub.StartMatchAsync();
        var joined = await hub.NextAsync("MATCH_PLAYER_JOINED");
        var players = joined.Value.GetProperty("players");
        Assert.False(players.TryGetProperty("forger-1", out _));
        var timeline = players.GetProperty("honest-1").GetProperty("playerMetaData").GetProperty("scoreTimeline");
        Assert.InRange(timeline.GetArrayLength(), 2, 200);
        Assert.True(joined.Raw.Length < 32 * 1024, $"the roster is {joined.Raw.Length} bytes");
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_new_start_forfeits_the_match_still_under_way_so_matches_side_by_side_pay_once()
    {
        await using var backend = await ArcadeBackend(play: 30, countDown: 1);
        RecordRun(backend, 1);
        await using var hub = await HubClient.ConnectAsync(await backend.GuestSessionAsync("Surlo", "competitive"));
        var store = backend.Handle.Services.Store;
        var before = store.WalletOf(hub.PlayerId);
        await hub.StartMatchAsync();
        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");
        // Kept because a message is sent to the first match further down, after the second has
        // begun.
        var first = hub.MatchId;

        // The same socket starts another: the first is forfeited at once, and its end claimed later counts for nothing.
        await hub.StartMatchAsync();
        Assert.Equal("rival-1", (await hub.NextAsync("MATCH_END")).Value.GetProperty("data").GetProperty("winnerId").GetString());
        // Sent through the bare socket so that it can name the old match. It must bring neither
        // another MATCH_END nor a payment.
        await hub.Socket.SendMatchStateAsync(first, 1, """{"type":"MATCH_END","SCORE":5,"reason":"GameOver"}"""u8.ToArray());
        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");
        await hub.GameOverAsync(5, "GameOver");
        Assert.Equal(hub.PlayerId, (await hub.NextAsync("MATCH_END")).Value.GetProperty("data").GetProperty("winnerId").GetString());
        // Gives a late extra MATCH_END time to arrive before they are counted.
        await hub.DrainAsync(0.5);
        Assert.Equal(2, hub.Seen.Count(m => m.Type == "MATCH_END"));
        // The forfeited match costs 50 and the won one, 5 against the rival's 1, pays 100, so the
        // wallet ends 50 higher.
        Assert.Equal(before.Coins - 50 + 100, store.WalletOf(hub.PlayerId).Coins);
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_second_socket_of_the_same_login_plays_nothing_until_the_first_is_gone()
    {
        await using var backend = await ArcadeBackend(play: 30, countDown: 0);
        var record = await backend.GuestSessionAsync("Dorvane", "competitive");
        await using var hub = await HubClient.ConnectAsync(record);
        await hub.StartMatchAsync();
        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");

        await using var intruder = await HubClient.ConnectAsync(record);
        // The intruder's 7 goes out before the player's 3. The next score the player sees must be
        // the 3, and neither socket may receive another afterwards.
        await intruder.Socket.SendMatchStateAsync(hub.MatchId, 2, """{"type":"score","SCORE":7}"""u8.ToArray());
        await hub.ScoreAsync(3);
        Assert.Equal(3, (await hub.NextAsync("score")).Value.GetInt32());
        Assert.DoesNotContain((await hub.DrainAsync(1)).Concat(await intruder.DrainAsync(0.1)), m => m.Type == "score");

        // Once the joined socket has closed, the account's other socket carries the match on.
        await hub.Socket.CloseAsync();
        // The server learns of the closed socket on its own time; a score sent at once could still
        // meet the old one as the match's player.
        await Task.Delay(300);
        await intruder.Socket.SendMatchStateAsync(hub.MatchId, 2, """{"type":"score","SCORE":9}"""u8.ToArray());
        Assert.Equal(9, (await intruder.NextAsync("score")).Value.GetInt32());
    }
}

/// <summary>Rooms asked for and never joined do not pile up.</summary>
public class UnjoinedRoomTests
{
    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task One_login_holds_only_a_few_unjoined_rooms()
    {
        await using var backend = await TestBackend.StartAsync();
        await using var hub = await HubClient.ConnectAsync(await backend.GuestSessionAsync("Prismo", "competitive"));
        // Calls start_match directly and never joins, forty times over. The count checked below
        // equals the limit exactly, so rooms past it are not kept.
        for (var i = 0; i < 40; i++)
            await hub.Socket.RpcAsync("start_match", """{"gameName":"Prismo","gameSceneName":"Prismo","gameType":"COMPETITIVE"}""");
        Assert.Equal(Tellimo.Backend.GameServer.MatchRegistry.UnjoinedPerAccount, backend.Handle.Services.Matches.Count);
        // Joining one of them still plays.
        await hub.StartMatchAsync();
        await hub.NextAsync("GAME_LOADING");
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_match_of_a_type_the_game_is_not_played_in_is_refused()
    {
        await using var backend = await TestBackend.StartAsync();
        await using var hub = await HubClient.ConnectAsync(await backend.GuestSessionAsync("Prismo", "competitive"));
        foreach (var type in new[] { "GOLD", "1", "", "TOURNAMENTS" })
        {
            // The refusal has to reach the caller as an exception of whatever type, which
            // ThrowsAnyAsync accepts, and its text must say what start_match needs.
            var refusal = await Assert.ThrowsAnyAsync<Exception>(() =>
                hub.Socket.RpcAsync("start_match", $$"""{"gameName":"Prismo","gameSceneName":"Prismo","gameType":"{{type}}"}""")
            );
            Assert.Contains("start_match needs", refusal.Message);
        }
        // A refused call must not leave a room behind either.
        Assert.Equal(0, backend.Handle.Services.Matches.Count);
    }
}
