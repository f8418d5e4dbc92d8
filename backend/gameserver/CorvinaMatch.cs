using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Catalog;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// The referee of a two-player chess-variant match. After both players are ready: the countdown and the start, then
/// each player's own view of the opening, and turns of 10 s with a tick each second. A move is taken only from the
/// player whose turn it is and only when legal ("chess_invalid" otherwise); both players then hear, in order, the
/// capture, the move, the promotion and both scores, each in their own frame. The game ends when the side to move
/// cannot play or the match clock runs out; the client's own score is not used. A lone player is given a bot after
/// a short wait (not in a friendly match): the referee asks that player's client for the bot's move and checks it like
/// any other.
/// </summary>
sealed class CorvinaMatch(MatchRoom room) : MatchHandler(room)
{
    public const int TurnSeconds = 10;

    /// <summary>How long a lone player waits for a second one before a bot takes the other seat.</summary>
    public static double BotWaitSeconds { get; set; } = 8;

    public const string BotId = "BOT";

    enum Phase
    {
        Loading,
        CountingDown,
        Playing,
        Ended,
    }

    Phase phase;
    int botWait;
    readonly HashSet<string> ready = [];
    readonly CorvinaBoard board = new();
    int turn;
    long turnDeadline;
    int lastTickShown = -1;
    Member? bot;

    Member? Seat(int seat) => seat < Room.Members.Count ? Room.Members[seat] : null;

    int SeatOf(Member m) => Room.Members.ToList().FindIndex(x => x.AccountId == m.AccountId);

    static string Colour(int seat) => seat == 0 ? "White" : "Black";

    public override void OnJoined(Member member)
    {
        if (Room.Members.Count == 1 && bot is null)
            WaitForBot();
        SendRoster();
        if (phase == Phase.Loading)
            Room.System("GAME_LOADING", Room.Request.Scene);
    }

    // A friendly match is two people who mean to play each other: the first waits for the second, never for a bot.
    void WaitForBot()
    {
        if (Room.Request.GameType == "FRIENDLY")
            return;
        var wait = ++botWait;
        Room.Run(stopping => SeatBotLaterAsync(wait, stopping));
    }

    /// <summary>
    /// Before the start the seat is simply free again, for the next player to be paired into; once the count has
    /// begun, the one who leaves loses the match and the other is told at once.
    /// </summary>
    public override void OnLeft(Member member)
    {
        if (phase == Phase.Ended)
            return;
        if (phase == Phase.Loading)
        {
            Room.Remove(member);
            ready.Remove(member.AccountId);
            if (Room.Members.All(m => m == bot))
            {
                phase = Phase.Ended;
                Room.End();
                return;
            }
            SendRoster("MATCH_PLAYER_LEFT");
            WaitForBot();
            return;
        }
        Room.System(
            "MATCH_PLAYER_LEFT",
            Roster.Of(Room.Members.Where(m => m != member).Select(m => Roster.Player(m, board.Scores[Math.Max(0, SeatOf(m))])))
        );
        Finish("", "player_left", leaver: member);
    }

    public override void OnData(Member sender, long opCode, ReadOnlySpan<byte> data)
    {
        if (phase == Phase.Ended || MatchRoom.ParseObject(data) is not { } message)
            return;
        var type = MatchRoom.StringOf(message, "type");
        if (opCode == MatchChannels.System)
        {
            if (phase == Phase.Loading && MatchRoom.IsReady(message))
            {
                ready.Add(sender.AccountId);
                StartWhenAllReady();
            }
            // The client's MATCH_END carries its own idea of the score: the board's count stands instead. Its forfeit
            // is the player leaving.
            else if (MatchRoom.StringOf(message, "type") == "MATCH_END" && MatchRoom.StringOf(message, "reason") == "FOREFEIT")
                OnLeft(sender);
            return;
        }
        if (opCode != MatchChannels.Game || phase != Phase.Playing)
            return;
        if (type == "chess_move_piece")
            TakeMove(sender, message);
        else if (type == "requested_bot_move" && bot is not null && Seat(turn) == bot && sender != bot)
            TakeBotMove(sender, message);
    }

    void StartWhenAllReady()
    {
        if (phase != Phase.Loading || ready.Count < Room.Seats || Room.Members.Count < Room.Seats)
            return;
        phase = Phase.CountingDown;
        Room.Run(PlayAsync);
    }

    /// <summary>A lone player gets a bot opponent, whose moves that player's client computes on request.</summary>
    async Task SeatBotLaterAsync(int wait, CancellationToken stopping)
    {
        await Task.Delay(TimeSpan.FromSeconds(BotWaitSeconds), stopping);
        lock (Room.Gate)
        {
            if (wait != botWait || phase != Phase.Loading || Room.Members.Count != 1 || bot is not null)
                return;
            var seated = new Member("bot:" + Room.Id, BotId, "Bot", "", "1000");
            if (!Room.Admit(seated))
                return;
            bot = seated;
            ready.Add(seated.AccountId);
            SendRoster();
            StartWhenAllReady();
        }
    }

    void TakeMove(Member sender, JsonElement message)
    {
        var seat = SeatOf(sender);
        var fromTray = message.TryGetProperty("tray_from", out var trayFrom);
        var hasFrom = fromTray || message.TryGetProperty("from", out trayFrom);
        if (
            seat != turn
            || !hasFrom
            || !TryCell(trayFrom, out var fr, out var fc)
            || !message.TryGetProperty("to", out var toElement)
            || !TryCell(toElement, out var tr0, out var tc0)
        )
        {
            Invalid(sender);
            return;
        }
        Apply(sender, seat, seat, fromTray, fr, fc, tr0, tc0);
    }

    // The bot's move comes in the asking client's frame: {"move":{"Botmove":{isPlacement, fromR, fromC, toR, toC}}}.
    void TakeBotMove(Member asker, JsonElement message)
    {
        if (
            !message.TryGetProperty("move", out var move)
            || move.ValueKind != JsonValueKind.Object
            || !move.TryGetProperty("Botmove", out var m)
            || m.ValueKind != JsonValueKind.Object
            || !m.TryGetProperty("isPlacement", out var placement)
            || placement.ValueKind is not (JsonValueKind.True or JsonValueKind.False)
            || MatchRoom.IntOf(m, "fromR") is not { } fr
            || MatchRoom.IntOf(m, "fromC") is not { } fc
            || MatchRoom.IntOf(m, "toR") is not { } tr
            || MatchRoom.IntOf(m, "toC") is not { } tc
        )
        {
            Invalid(asker);
            return;
        }
        Apply(asker, turn, SeatOf(asker), placement.GetBoolean(), fr, fc, tr, tc);
    }

    /// <summary>Checks and plays one action of <paramref name="seat"/>, given in the frame of <paramref name="frame"/>.</summary>
    void Apply(Member sender, int seat, int frame, bool fromTray, int fr, int fc, int tr0, int tc0)
    {
        var mover = Seat(seat)!.PlayerId;
        var (tr, tc) = CorvinaBoard.Turn(frame, tr0, tc0);
        CorvinaBoard.Outcome outcome;
        int sr = fr,
            sc = fc;
        if (fromTray)
        {
            var slot = fr * 7 + fc;
            if (fr is < 0 or > 1 || fc is < 0 or > 6 || !board.CanPlace(seat, slot, tr, tc))
            {
                Invalid(sender);
                return;
            }
            outcome = board.Place(seat, slot, tr, tc);
        }
        else
        {
            (sr, sc) = CorvinaBoard.Turn(frame, fr, fc);
            if (!board.CanMove(seat, sr, sc, tr, tc))
            {
                Invalid(sender);
                return;
            }
            outcome = board.Move(seat, sr, sc, tr, tc);
        }
        var source = fromTray ? "Tray" : "Board";
        foreach (var member in Room.Members)
        {
            var view = SeatOf(member);
            JsonObject To() => Cell(view, tr, tc);
            JsonObject From() => fromTray ? new JsonObject { ["r"] = fr, ["c"] = fc } : Cell(view, sr, sc);
            if (outcome.Captured is { } captured)
                Game(
                    member,
                    "chess_capture",
                    new JsonObject
                    {
                        ["at"] = To(),
                        ["piece"] = new JsonObject { ["t"] = captured, ["c"] = Colour(1 - seat) },
                        ["playerId"] = mover,
                        ["source"] = source,
                    }
                );
            Game(
                member,
                "chess_move_piece",
                new JsonObject
                {
                    ["playerId"] = mover,
                    ["from"] = From(),
                    ["to"] = To(),
                    ["piece"] = new JsonObject { ["t"] = outcome.Moved, ["c"] = Colour(seat) },
                    ["source"] = source,
                }
            );
            if (outcome.Promoted)
                Game(
                    member,
                    "chess_promotion",
                    new JsonObject
                    {
                        ["playerId"] = mover,
                        ["from"] = From(),
                        ["to"] = To(),
                        ["source"] = "Board",
                    }
                );
            Game(member, "chess_score_update", new JsonObject { ["scoresArr"] = ScoresJson() });
        }
        NextTurn();
    }

    static bool TryCell(JsonElement e, out int r, out int c)
    {
        r = c = -1;
        return e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty("r", out var re)
            && re.TryGetInt32(out r)
            && e.TryGetProperty("c", out var ce)
            && ce.TryGetInt32(out c);
    }

    static JsonObject Cell(int view, int r, int c)
    {
        var (vr, vc) = CorvinaBoard.Turn(view, r, c);
        return new JsonObject { ["r"] = vr, ["c"] = vc };
    }

    void Invalid(Member to) => Game(to, "chess_invalid", new JsonObject { ["reason"] = "illegal" });

    void Game(Member to, string type, JsonNode value) =>
        Room.Send(to, MatchChannels.Game, Encoding.UTF8.GetBytes(new JsonObject { ["type"] = type, ["value"] = value }.ToJsonString()));

    /// <summary>Hands the turn to the other side, or ends the game when that side has nothing to play.</summary>
    void NextTurn()
    {
        var next = 1 - turn;
        if (!board.CanPlay(next))
        {
            var reason = board.PiecesOnBoard(next) > 0 ? "no_moves" : "no_pieces_remaining";
            Finish(Seat(turn)?.PlayerId ?? "", reason);
            return;
        }
        turn = next;
        StartTurn();
    }

    void StartTurn()
    {
        turnDeadline = Environment.TickCount64 + TurnSeconds * 1000;
        lastTickShown = -1;
        Tick();
        if (bot is not null && Seat(turn) == bot)
            foreach (var member in Room.Members)
                if (member != bot)
                    Game(member, "bot_move_request", new JsonObject { ["playerId"] = bot.PlayerId });
    }

    void Tick()
    {
        var left = (int)Math.Ceiling((turnDeadline - Environment.TickCount64) / 1000.0);
        if (left <= 0)
        {
            // Silence for a whole turn: the turn passes.
            NextTurn();
            return;
        }
        if (left == lastTickShown)
            return;
        lastTickShown = left;
        var id = Seat(turn)?.PlayerId ?? "";
        foreach (var member in Room.Members)
            Game(member, "chess_turn_tick", new JsonObject { ["playerId"] = id, ["remainingSec"] = left });
    }

    async Task PlayAsync(CancellationToken stopping)
    {
        var request = Room.Request;
        await Room.CountDownAsync(stopping);
        lock (Room.Gate)
        {
            phase = Phase.Playing;
            Room.System("MATCH_START", "GO");
            foreach (var member in Room.Members)
                Game(member, "chess_game_state", State(SeatOf(member)));
            StartTurn();
        }
        var start = Environment.TickCount64;
        var shownSecond = 0;
        while (true)
        {
            await Task.Delay(100, stopping);
            lock (Room.Gate)
            {
                if (phase == Phase.Ended)
                    return;
                var elapsed = (int)((Environment.TickCount64 - start) / 1000);
                if (elapsed > shownSecond)
                {
                    shownSecond = elapsed;
                    Room.System("TIMER_TICK", Math.Max(0, request.PlaySeconds - elapsed));
                    if (elapsed >= request.PlaySeconds)
                    {
                        var winner =
                            board.Scores[0] == board.Scores[1] ? "" : Seat(board.Scores[0] > board.Scores[1] ? 0 : 1)?.PlayerId ?? "";
                        Finish(winner, "time_up");
                        return;
                    }
                }
                Tick();
            }
        }
    }

    JsonObject State(int view)
    {
        var rows = new JsonArray();
        for (var r = 0; r < 4; r++)
        {
            var row = new JsonArray();
            for (var c = 0; c < 4; c++)
            {
                var (br, bc) = CorvinaBoard.Turn(view, r, c);
                var cell = board.At(br, bc);
                row.Add(cell.IsEmpty ? null : new JsonObject { ["t"] = cell.Type, ["c"] = Colour(cell.Seat) });
            }
            rows.Add(row);
        }
        var slots = new JsonArray();
        var colours = new JsonArray();
        for (var seat = 0; seat < Room.Members.Count; seat++)
        {
            var tray = board.Trays[seat];
            slots.Add(
                new JsonObject
                {
                    ["playerId"] = Seat(seat)!.PlayerId,
                    ["slots"] = new JsonArray(
                        new JsonArray([.. tray.Take(7).Select(s => (JsonNode?)JsonValue.Create(s))]),
                        new JsonArray([.. tray.Skip(7).Select(s => (JsonNode?)JsonValue.Create(s))])
                    ),
                }
            );
            colours.Add(new JsonObject { ["playerId"] = Seat(seat)!.PlayerId, ["color"] = Colour(seat) });
        }
        return new JsonObject
        {
            ["board"] = rows,
            ["scoresArr"] = ScoresJson(),
            ["traySlots"] = slots,
            ["nextPlayerId"] = Seat(turn)?.PlayerId,
            ["turnDeadlineTick"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + TurnSeconds * 1000L,
            ["playerColors"] = colours,
        };
    }

    JsonArray ScoresJson()
    {
        var list = new JsonArray();
        for (var seat = 0; seat < Room.Members.Count; seat++)
            list.Add(new JsonObject { ["playerId"] = Seat(seat)!.PlayerId, ["score"] = board.Scores[seat] });
        return list;
    }

    /// <summary>
    /// Announces the end to both players, pays each of them once and closes the match; a player who left loses it
    /// whatever the board says. Call under the room's lock.
    /// </summary>
    void Finish(string winnerId, string reason, Member? leaver = null)
    {
        if (phase == Phase.Ended)
            return;
        phase = Phase.Ended;
        // The result follows the captures, as the players see it.
        var a = Seat(0);
        var b = Seat(1);
        var win = new Wallet(GameCatalog.WinTrophies, GameCatalog.WinCoins, 0);
        var loss = new Wallet(GameCatalog.LossTrophies, GameCatalog.LossCoins, 0);
        var none = new Wallet(0, 0, 0);
        MatchResult result;
        if (a is null || b is null || (leaver is null && board.Scores[0] == board.Scores[1]))
            result = new MatchResult("", "", true, none, none);
        else
        {
            var (w, l) =
                leaver is not null ? (leaver == a ? (b, a) : (a, b))
                : board.Scores[0] > board.Scores[1] ? (a, b)
                : (b, a);
            if (leaver is not null)
                winnerId = w.PlayerId;
            result = new MatchResult(w.PlayerId, l.PlayerId, false, win, loss);
            // Each player's change is paid once under its own key, the bot's seat (no wallet) changing nothing.
            if (Room.Request.GameType != "PRACTICE")
            {
                Room.Store.SettleOnce(Room.Id, w.AccountId, win);
                Room.Store.SettleOnce(Room.Id, l.AccountId, new Wallet(-loss.Trophies, -loss.Coins, -loss.Gems));
            }
        }
        foreach (var member in Room.Members)
            Game(
                member,
                "chess_game_over",
                new JsonObject
                {
                    ["winnerId"] = winnerId,
                    ["scoresArr"] = ScoresJson(),
                    ["reason"] = reason,
                }
            );

        Room.Log.LogInformation(
            "Match {Match} of {Scene} ended ({Reason}): {A} to {B}",
            Redact.Id(Room.Id),
            Room.Request.Scene,
            reason,
            board.Scores[0],
            board.Scores[1]
        );
        SendRoster();
        Room.System("MATCH_END", result.ToJson());
        Room.End();
    }

    void SendRoster(string type = "MATCH_PLAYER_JOINED") =>
        Room.System(type, Roster.Of(Room.Members.Select(m => Roster.Player(m, board.Scores[Math.Max(0, SeatOf(m))]))));
}
