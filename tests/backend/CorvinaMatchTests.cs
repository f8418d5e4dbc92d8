/*
 * Plays whole chess matches against a real backend through HubClient and checks what each seat is
 * told, who wins and what is paid. Each test starts a backend, opens guest sessions, joins with
 * StartMatchAsync, reports ready and then reads messages by type. NextAsync consumes the inbox up
 * to the message it returns and throws when none comes in time, so a bare await is itself a check
 * and the order of the awaits matters. Tests with a bot shorten BotWaitSeconds, which belongs to
 * the match type and not to one backend, and put it back to 8 in a finally block.
 */
using System.Text.Json;

namespace Tellimo.Backend.Tests;

/// <summary>Two players of the chess variant against the referee, each in their own frame.</summary>
public class CorvinaMatchTests
{
    /// <summary>
    /// The key chooses the kind of move: "tray_from" places a piece from the tray, "from" moves one
    /// already on the board. Cells are in the sender's own frame. With two dollar signs only double
    /// braces are filled in, so single braces stay as JSON.
    /// </summary>
    static string Move(string key, int fr, int fc, int tr, int tc) =>
        $$"""{"{{key}}":{"r":{{fr}},"c":{{fc}}},"to":{"r":{{tr}},"c":{{tc}}},"type":"chess_move_piece"}""";

    /// <summary>
    /// A tuple compares by value, so a whole cell can be checked in one assertion.
    /// </summary>
    static (int R, int C) Cell(JsonElement e) => (e.GetProperty("r").GetInt32(), e.GetProperty("c").GetInt32());

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Two_players_see_mirrored_moves_only_legal_turns_count_and_both_get_the_same_final_scores()
    {
        // Six seconds of play lets the clock run out inside the 10-second waits for
        // chess_game_over below.
        await using var backend = await TestBackend.StartAsync(o => o.PlaySecondsOverride = 6);
        var recordA = await backend.GuestSessionAsync("Corvina", "competitive", "a-key-0000000000000000000000000001");
        var recordB = await backend.GuestSessionAsync("Corvina", "competitive", "b-key-0000000000000000000000000002");
        await using var a = await HubClient.ConnectAsync(recordA);
        // A asks for the match before B does, and the checks below rely on it: B is Black and A
        // has the first turn.
        await a.StartMatchAsync();
        await using var b = await HubClient.ConnectAsync(recordB);
        await b.StartMatchAsync();
        Assert.Equal(a.MatchId, b.MatchId);
        await a.ReadyAsync();
        await b.ReadyAsync();
        await a.NextAsync("MATCH_START");
        await b.NextAsync("MATCH_START");
        var state = (await b.NextAsync("chess_game_state")).Value;
        Assert.Equal(
            "Black",
            state
                .GetProperty("playerColors")
                .EnumerateArray()
                .Single(e => e.GetProperty("playerId").GetString() == b.PlayerId)
                .GetProperty("color")
                .GetString()
        );
        Assert.Equal(a.PlayerId, (await a.NextAsync("chess_turn_tick")).Value.GetProperty("playerId").GetString());

        // Out of turn and illegal moves are refused to the sender only.
        await b.SendAsync(2, Move("tray_from", 0, 0, 3, 3));
        Assert.Equal("chess_invalid", (await b.NextAsync("chess_invalid")).Type);
        await a.SendAsync(2, Move("tray_from", 1, 0, 0, 0)); // a pawn may not go to its far row
        await a.NextAsync("chess_invalid");

        // A's rook to its bottom-left corner: B sees it in its top-right corner.
        await a.SendAsync(2, Move("tray_from", 0, 0, 3, 0));
        // The sender gets its own move back too. Reading it here leaves B's move as the next
        // chess_move_piece for A. For B the board is turned by half, (r, c) becoming (3 - r, 3 -
        // c), so (3, 0) arrives as (0, 3).
        Assert.Equal((3, 0), Cell((await a.NextAsync("chess_move_piece")).Value.GetProperty("to")));
        var seenByB = (await b.NextAsync("chess_move_piece")).Value;
        Assert.Equal((0, 3), Cell(seenByB.GetProperty("to")));
        Assert.Equal((0, 0), Cell(seenByB.GetProperty("from"))); // tray slots stay as they are
        Assert.Equal("Tray", seenByB.GetProperty("source").GetString());

        // B's rook to its bottom-right corner, which is A's top-left: on the rook's file.
        await b.SendAsync(2, Move("tray_from", 0, 0, 3, 3));
        Assert.Equal((0, 0), Cell((await a.NextAsync("chess_move_piece")).Value.GetProperty("to")));
        // A's inbox has just been read up to B's move, so this tick arrived after it. Only then
        // does A move again.
        await a.NextAsync("chess_turn_tick");

        // A takes it: capture, move, scores, in that order, to both.
        await a.SendAsync(2, Move("from", 3, 0, 0, 0));
        // One capture, two frames: A's (0, 0) is (3 - 0, 3 - 0) = (3, 3) for B.
        foreach (var (hub, at) in new[] { (a, (0, 0)), (b, (3, 3)) })
        {
            // Waiting for the capture first passes over an echo of B's own placement still in B's
            // inbox, so the next chess_move_piece is the capturing one.
            var capture = (await hub.NextAsync("chess_capture")).Value;
            Assert.Equal(at, Cell(capture.GetProperty("at")));
            Assert.Equal("Rook", capture.GetProperty("piece").GetProperty("t").GetString());
            var move = await hub.NextAsync("chess_move_piece");
            var scores = await hub.NextAsync("chess_score_update");
            // Seen also holds the messages NextAsync skipped, in arrival order, and ends at the
            // score update just read. Other types, such as turn ticks, are filtered out and may
            // fall in between.
            var order = hub
                .Seen.Select(m => m.Type)
                .Where(t => t is "chess_capture" or "chess_move_piece" or "chess_score_update")
                .TakeLast(3);
            Assert.Equal(["chess_capture", "chess_move_piece", "chess_score_update"], order);
            Assert.Equal(
                1,
                scores
                    .Value.GetProperty("scoresArr")
                    .EnumerateArray()
                    .Single(e => e.GetProperty("playerId").GetString() == a.PlayerId)
                    .GetProperty("score")
                    .GetInt32()
            );
        }

        // The clock runs out: both hear the same end and the same scores, and the result follows the captures.
        var endA = (await a.NextAsync("chess_game_over", 10)).Value;
        var endB = (await b.NextAsync("chess_game_over", 10)).Value;
        // Raw text is compared, so the order of the entries must match as well as the scores.
        Assert.Equal(endA.GetProperty("scoresArr").GetRawText(), endB.GetProperty("scoresArr").GetRawText());
        Assert.Equal(a.PlayerId, endA.GetProperty("winnerId").GetString());
        var result = (await b.NextAsync("MATCH_END")).Value.GetProperty("data");
        Assert.Equal(a.PlayerId, result.GetProperty("winnerId").GetString());
        Assert.Equal(b.PlayerId, result.GetProperty("loserId").GetString());
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_friendly_player_waits_past_the_bot_wait_for_the_friend_and_they_meet()
    {
        // Set before the backend starts, so the short wait holds for the whole match.
        Tellimo.Backend.GameServer.CorvinaMatch.BotWaitSeconds = 0.3;
        try
        {
            await using var backend = await TestBackend.StartAsync(o => o.CountDownSeconds = 0);
            var recordA = await backend.GuestSessionAsync("Corvina", "friendly", "f-key-0000000000000000000000000001");
            var recordB = await backend.GuestSessionAsync("Corvina", "friendly", "f-key-0000000000000000000000000002");
            await using var a = await HubClient.ConnectAsync(recordA);
            await a.StartMatchAsync();
            await a.ReadyAsync();
            // 1.5 s is five times the bot wait of 0.3 s, so a bot given to friendly matches would
            // be seated by now.
            await Task.Delay(1500);
            await using var b = await HubClient.ConnectAsync(recordB);
            await b.StartMatchAsync();
            Assert.Equal(a.MatchId, b.MatchId);
            await b.ReadyAsync();
            await a.NextAsync("MATCH_START");
            // This is the first roster B reads: it must already hold A, who joined earlier, and no
            // bot.
            var roster = (await b.NextAsync("MATCH_PLAYER_JOINED")).Value.GetProperty("players");
            Assert.True(roster.TryGetProperty(a.PlayerId, out _));
            Assert.False(roster.TryGetProperty("BOT", out _));
        }
        finally
        {
            Tellimo.Backend.GameServer.CorvinaMatch.BotWaitSeconds = 8;
        }
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_lone_player_meets_a_bot_whose_moves_its_own_client_supplies()
    {
        Tellimo.Backend.GameServer.CorvinaMatch.BotWaitSeconds = 0.5;
        try
        {
            await using var backend = await TestBackend.StartAsync(o => o.PlaySecondsOverride = 30);
            var record = await backend.GuestSessionAsync("Corvina", "competitive", "c-key-0000000000000000000000000003");
            await using var hub = await HubClient.ConnectAsync(record);
            await hub.StartMatchAsync();
            await hub.ReadyAsync();
            var roster = (await hub.NextAsync("MATCH_PLAYER_JOINED")).Value;
            // Rosters without the bot may come first, such as one for the player's own join. Each
            // wait has its own time limit, so the loop ends in a TimeoutException if no bot is
            // seated.
            while (!roster.GetProperty("players").TryGetProperty("BOT", out _))
                roster = (await hub.NextAsync("MATCH_PLAYER_JOINED")).Value;
            await hub.NextAsync("MATCH_START");
            await hub.SendAsync(2, Move("tray_from", 0, 0, 3, 0));
            // The player's move hands the turn to the bot, and the server asks this client to
            // supply the bot's move.
            Assert.Equal("BOT", (await hub.NextAsync("bot_move_request")).Value.GetProperty("playerId").GetString());
            // A bot move onto the player's own rook is refused; silence would pass the turn.
            await hub.SendAsync(
                2,
                """{"move":{"Botmove":{"isPlacement":true,"pieceType":"Rook","fromR":0,"fromC":0,"toR":3,"toC":0},"botLevel":2,"seed":1},"type":"requested_bot_move"}"""
            );
            // The second answer goes out without waiting for a new request, so a refusal has to
            // leave the bot's turn open.
            await hub.NextAsync("chess_invalid");
            await hub.SendAsync(
                2,
                """{"move":{"Botmove":{"isPlacement":true,"pieceType":"Rook","fromR":0,"fromC":0,"toR":0,"toC":0},"botLevel":2,"seed":1},"type":"requested_bot_move"}"""
            );
            var move = (await hub.NextAsync("chess_move_piece")).Value;
            // The player's own placement at (3, 0) has not been read yet, so moves are skipped
            // until one by the bot appears.
            while (move.GetProperty("playerId").GetString() != "BOT")
                move = (await hub.NextAsync("chess_move_piece")).Value;
            // The cell comes back as it was sent: bot moves are given in the player's frame and
            // are not turned round.
            Assert.Equal((0, 0), Cell(move.GetProperty("to")));
            // The player's rook now takes the bot's.
            await hub.SendAsync(2, Move("from", 3, 0, 0, 0));
            var capture = (await hub.NextAsync("chess_capture")).Value;
            // In a capture, playerId names the player who takes, not the owner of the lost piece.
            Assert.Equal(hub.PlayerId, capture.GetProperty("playerId").GetString());
        }
        finally
        {
            // Runs after a failed assertion too, or later matches in this process would keep the
            // short wait.
            Tellimo.Backend.GameServer.CorvinaMatch.BotWaitSeconds = 8;
        }
    }
}

/// <summary>Players who walk away from a chess match: the seat is freed before the start, the match is lost after it.</summary>
public class CorvinaLeavingTests
{
    /// <summary>
    /// Reads the balance straight from the running backend's store, with no request in between.
    /// Tests that call it right after MATCH_END therefore require the payment to be booked before
    /// that message arrives.
    /// </summary>
    static int Coins(TestBackend backend, HubClient hub) => backend.Handle.Services.Store.WalletOf(hub.PlayerId).Coins;

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_player_who_leaves_before_the_start_frees_the_seat_for_the_next_one()
    {
        await using var backend = await TestBackend.StartAsync(o => o.CountDownSeconds = 0);
        await using var a = await HubClient.ConnectAsync(
            await backend.GuestSessionAsync("Corvina", "competitive", "leave-key-a-00000000000000000001")
        );
        await using var b = await HubClient.ConnectAsync(
            await backend.GuestSessionAsync("Corvina", "competitive", "leave-key-b-00000000000000000002")
        );
        // C only connects here. It asks for a match once A has been told that B left, so the seat
        // is known to be free.
        await using var c = await HubClient.ConnectAsync(
            await backend.GuestSessionAsync("Corvina", "competitive", "leave-key-c-00000000000000000003")
        );
        await a.StartMatchAsync();
        await b.StartMatchAsync();
        Assert.Equal(a.MatchId, b.MatchId);

        // Leaves the match but keeps the socket open, unlike the dropped connection in the next
        // test.
        await b.Socket.LeaveMatchAsync(b.MatchId);
        var left = (await a.NextAsync("MATCH_PLAYER_LEFT")).Value.GetProperty("players");
        // The roster is an object keyed by player id, so its property names are the players still
        // seated: A alone.
        Assert.Equal([a.PlayerId], left.EnumerateObject().Select(p => p.Name));

        await c.StartMatchAsync();
        Assert.Equal(a.MatchId, c.MatchId);
        // Nobody reported ready while B was seated, so the match is still waiting to start when C
        // takes the place.
        await a.ReadyAsync();
        await c.ReadyAsync();
        await a.NextAsync("MATCH_START");
        await c.NextAsync("MATCH_START");
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task A_player_who_drops_mid_match_and_stays_away_loses_and_both_are_paid()
    {
        await using var backend = await TestBackend.StartAsync(o =>
        {
            o.CountDownSeconds = 0;
            o.ReconnectGraceSeconds = 1;
        });
        await using var a = await HubClient.ConnectAsync(
            await backend.GuestSessionAsync("Corvina", "competitive", "drop-key-a-000000000000000000001")
        );
        await using var b = await HubClient.ConnectAsync(
            await backend.GuestSessionAsync("Corvina", "competitive", "drop-key-b-000000000000000000002")
        );
        await a.StartMatchAsync();
        await b.StartMatchAsync();
        // Balances are read after both have joined, so the sums at the end cover only what changes
        // from here on.
        var (coinsA, coinsB) = (Coins(backend, a), Coins(backend, b));
        await a.ReadyAsync();
        await b.ReadyAsync();
        // The start must have happened before B drops, because leaving earlier would only free the
        // seat.
        await a.NextAsync("MATCH_START");

        // Taken before the socket closes, so the measured time includes the whole grace period.
        // The check for 0.9 s leaves a tenth of a second of slack under the 1 s set above.
        var dropped = DateTime.UtcNow;
        await b.Socket.CloseAsync();
        var left = (await a.NextAsync("MATCH_PLAYER_LEFT")).Value.GetProperty("players");
        Assert.False(left.TryGetProperty(b.PlayerId, out _));
        Assert.True(DateTime.UtcNow - dropped >= TimeSpan.FromSeconds(0.9), "the player was given no time to come back");
        Assert.Equal("player_left", (await a.NextAsync("chess_game_over")).Value.GetProperty("reason").GetString());
        var result = (await a.NextAsync("MATCH_END")).Value.GetProperty("data");
        Assert.Equal((a.PlayerId, b.PlayerId), (result.GetProperty("winnerId").GetString(), result.GetProperty("loserId").GetString()));
        // The winner gains 100 and the loser pays 50, although B is no longer connected when the
        // match is settled.
        Assert.Equal((coinsA + 100, coinsB - 50), (Coins(backend, a), Coins(backend, b)));
    }

    [Fact(Timeout = Bounds.RealBackendTestMs)]
    public async Task Losing_to_the_bot_is_charged()
    {
        Tellimo.Backend.GameServer.CorvinaMatch.BotWaitSeconds = 0.3;
        try
        {
            await using var backend = await TestBackend.StartAsync(o => o.CountDownSeconds = 0);
            await using var hub = await HubClient.ConnectAsync(
                await backend.GuestSessionAsync("Corvina", "competitive", "bot-key-000000000000000000000001")
            );
            await hub.StartMatchAsync();
            var coins = Coins(backend, hub);
            await hub.ReadyAsync();
            // No second player ever joins, so the start also shows that the bot has taken the
            // other seat.
            await hub.NextAsync("MATCH_START");
            // The shell's forfeit is the player leaving: the bot wins, and the player pays for it.
            await hub.GameOverAsync(0, "FOREFEIT");
            var result = (await hub.NextAsync("MATCH_END")).Value.GetProperty("data");
            Assert.Equal("BOT", result.GetProperty("winnerId").GetString());
            // The charge is the same 50 that a player pays for losing to another player.
            Assert.Equal(coins - 50, Coins(backend, hub));
        }
        finally
        {
            Tellimo.Backend.GameServer.CorvinaMatch.BotWaitSeconds = 8;
        }
    }
}
