using System.Text.Json;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.Tests;

/// <summary>Matches played through the real game-server client, from "start_match" to the paid result.</summary>
public class MatchFlowTests
{
    static readonly TimelinePoint[] thirtyInTwoSteps =
    [
        new(DateTimeOffset.Parse("2026-01-01T10:00:00Z"), 0),
        new(DateTimeOffset.Parse("2026-01-01T10:00:02Z"), 10),
        new(DateTimeOffset.Parse("2026-01-01T10:00:04Z"), 30),
    ];

    static void RecordRun(TestBackend backend, string scene, string type, int score) =>
        backend.Handle.Services.Store.AddRun(new RecordedRun(scene, type, "rival-1", "Rival", "", score, thirtyInTwoSteps));

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_competitive_match_counts_down_after_ready_echoes_scores_to_the_sender_and_pays_once()
    {
        await using var backend = await TestBackend.StartAsync(o => o.PlaySecondsOverride = 5);
        RecordRun(backend, "Surlo", "COMPETITIVE", 30);
        var record = await backend.GuestSessionAsync("Surlo", "competitive");
        var userId = record["data"]!["userGameProfile"]!["userId"]!.GetValue<string>();
        var before = backend.Handle.Services.Store.WalletOf(userId);
        await using var hub = await HubClient.ConnectAsync(record);
        await hub.StartMatchAsync();

        var joined = (await hub.NextAsync("MATCH_PLAYER_JOINED")).Value.GetProperty("players");
        Assert.Equal(30, joined.GetProperty("rival-1").GetProperty("score").GetInt32());
        Assert.Equal(3, joined.GetProperty("rival-1").GetProperty("playerMetaData").GetProperty("scoreTimeline").GetArrayLength());
        Assert.Equal("", joined.GetProperty(userId).GetProperty("deviceId").GetString());
        Assert.Equal("Surlo", (await hub.NextAsync("GAME_LOADING")).Value.GetString());
        // Nothing starts until the player is ready.
        Assert.Empty(await hub.DrainAsync(1.2));

        await hub.ReadyAsync();
        Assert.Equal(3, (await hub.NextAsync("COUNTDOWN_START")).Value.GetInt32());
        Assert.Equal(2, (await hub.NextAsync("COUNTDOWN_TICK")).Value.GetInt32());
        Assert.Equal(1, (await hub.NextAsync("COUNTDOWN_TICK")).Value.GetInt32());
        await hub.NextAsync("MATCH_START");
        await hub.ScoreAsync(10);
        await hub.ScoreAsync(42);
        Assert.Equal(10, (await hub.NextAsync("score")).Value.GetInt32());
        Assert.Equal(42, (await hub.NextAsync("score")).Value.GetInt32());
        var ticks = new List<int>();
        for (var i = 0; i < 5; i++)
            ticks.Add((await hub.NextAsync("TIMER_TICK")).Value.GetInt32());
        Assert.Equal([4, 3, 2, 1, 0], ticks);

        // No end from the client: time-up plus the grace ends it, with the final roster first.
        var finalRoster = (await hub.NextAsync("MATCH_PLAYER_JOINED", 10)).Value.GetProperty("players");
        Assert.Equal(42, finalRoster.GetProperty(userId).GetProperty("score").GetInt32());
        var end = (await hub.NextAsync("MATCH_END", 10)).Value;
        Assert.Equal(userId, end.GetProperty("data").GetProperty("winnerId").GetString());
        Assert.Equal("rival-1", end.GetProperty("data").GetProperty("loserId").GetString());
        Assert.Equal(20, end.GetProperty("data").GetProperty("winnerRewards").GetProperty("trophies").GetInt32());
        Assert.Equal(10, end.GetProperty("data").GetProperty("loserDeductions").GetProperty("trophies").GetInt32());
        Assert.All(hub.Seen.Where(m => m.OpCode == 2), m => Assert.Equal("score", m.Type));

        // A late end and late scores are ignored; the result is not sent or paid again.
        await hub.GameOverAsync(99, "GameOver");
        await hub.ScoreAsync(100);
        Assert.Empty(await hub.DrainAsync(1.5));
        var paid = backend.Handle.Services.Store.WalletOf(userId);
        Assert.Equal(before with { Trophies = before.Trophies + 20, Coins = before.Coins + 100 }, paid);

        // After a restart the same match cannot be paid again, and the balance is still there.
        var matchId = hub.MatchId;
        await backend.RestartAsync();
        var store = backend.Handle.Services.Store;
        Assert.False(store.SettleOnce(matchId, userId, new Wallet(20, 100, 0)));
        Assert.Equal(paid, store.WalletOf(userId));
        var wallets = (await backend.FetchSessionAsync(record["data"]!["id"]!.GetValue<string>()))["data"]!["wallets"]!;
        Assert.Equal(paid.Trophies, wallets["trophies"]!.GetValue<int>());
        Assert.Equal(paid.Coins, wallets["qxCoins"]!.GetValue<int>());
    }

    public static TheoryData<int?, int, string, string, bool, int, int> Outcomes =>
        new()
        {
            // recorded score (none: challenger), final score, reason, winner ("me", "rival" or ""), draw, trophy and coin change
            { 30, 42, "GameOver", "me", false, 20, 100 },
            { 30, 30, "GameOver", "", true, 0, 0 },
            { 30, 12, "Match Over", "rival", false, -10, -50 },
            { 30, 99, "FOREFEIT", "rival", false, -10, -50 },
            { null, 7, "GameOver", "me", false, 0, 0 },
        };

    [Theory(Timeout = Bounds.RealBackendTestMs)]
    [MemberData(nameof(Outcomes))]
    public async Task The_clients_end_decides_against_the_recorded_run(
        int? recorded,
        int final,
        string reason,
        string winner,
        bool draw,
        int trophies,
        int coins
    )
    {
        await using var backend = await TestBackend.StartAsync();
        if (recorded is { } score)
            RecordRun(backend, "Surlo", "TOURNAMENT", score);
        var record = await backend.GuestSessionAsync("Surlo", "tournament");
        await using var hub = await HubClient.ConnectAsync(record);
        var store = backend.Handle.Services.Store;
        var before = store.WalletOf(hub.PlayerId);
        await hub.StartMatchAsync(countDown: 1);
        var roster = (await hub.NextAsync("MATCH_PLAYER_JOINED")).Value.GetProperty("players");
        Assert.Equal(recorded == null ? 1 : 2, roster.EnumerateObject().Count());
        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");
        await hub.ScoreAsync(final);
        await hub.NextAsync("score");
        await hub.GameOverAsync(final, reason);

        var data = (await hub.NextAsync("MATCH_END")).Value.GetProperty("data");
        var expectedWinner = winner switch
        {
            "me" => hub.PlayerId,
            "rival" => "rival-1",
            _ => "",
        };
        Assert.Equal(expectedWinner, data.GetProperty("winnerId").GetString());
        Assert.Equal(draw, data.GetProperty("isDraw").GetBoolean());
        var after = store.WalletOf(hub.PlayerId);
        Assert.Equal(Math.Max(0, before.Trophies + trophies), after.Trophies);
        Assert.Equal(before.Coins + coins, after.Coins);

        // A finished run (not a forfeit) is what the next player meets.
        var next = store.LatestRunByOther("Surlo", "TOURNAMENT", "someone-else");
        if (reason == "FOREFEIT")
            Assert.Equal(recorded, next?.Score);
        else
            Assert.Equal((hub.PlayerId, final), (next!.UserId, next.Score));
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Every_start_is_a_fresh_match_and_a_reconnected_client_keeps_its_match()
    {
        await using var backend = await TestBackend.StartAsync(o => o.PlaySecondsOverride = 30);
        var record = await backend.GuestSessionAsync("Dorvane", "competitive");
        await using var hub = await HubClient.ConnectAsync(record);
        await hub.StartMatchAsync(countDown: 1);
        var first = hub.MatchId;
        await hub.StartMatchAsync(countDown: 1);
        Assert.NotEqual(first, hub.MatchId);
        await hub.NextAsync("GAME_LOADING");
        await hub.NextAsync("GAME_LOADING");
        await hub.ReadyAsync();
        await hub.NextAsync("MATCH_START");
        Assert.Equal(29, (await hub.NextAsync("TIMER_TICK")).Value.GetInt32());

        // A new socket on the same login: no rejoin, yet ticks and echoes reach it.
        await hub.ReconnectAsync();
        Assert.True((await hub.NextAsync("TIMER_TICK")).Value.GetInt32() < 29);
        await hub.ScoreAsync(5);
        Assert.Equal(5, (await hub.NextAsync("score")).Value.GetInt32());
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task The_shooter_gets_its_roster_and_loading_message_then_silence()
    {
        await using var backend = await TestBackend.StartAsync();
        var record = await backend.GuestSessionAsync("Varnholt", "competitive");
        await using var hub = await HubClient.ConnectAsync(record);
        await hub.StartMatchAsync();
        Assert.True((await hub.NextAsync("MATCH_PLAYER_JOINED")).Value.GetProperty("players").TryGetProperty(hub.PlayerId, out _));
        Assert.Equal("Varnholt", (await hub.NextAsync("GAME_LOADING")).Value.GetString());
        await hub.ReadyAsync();
        await hub.ScoreAsync(3);
        Assert.Empty(await hub.DrainAsync(1.5));
        Assert.True(hub.Socket.IsConnected);
    }
}
