using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Catalog;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// A one-player arcade match: roster and loading on join; after the player's ready a countdown, the start and a timer
/// tick each second; every score echoed to its sender; one result at the client's end or at time-up plus a short grace.
/// Competitive and tournament matches are played against the newest recorded run of someone else; with none the player
/// is the challenger. Every finished run is recorded for the next player.
/// </summary>
sealed class ArcadeMatch(MatchRoom room) : MatchHandler(room)
{
    enum Phase
    {
        Loading,
        CountingDown,
        Playing,
        Grace,
        Ended,
    }

    Phase phase;
    Member? player;
    RecordedRun? opponent;
    int score;
    readonly List<TimelinePoint> timeline = [];

    bool AgainstRecordedRuns => Room.Request.GameType is "COMPETITIVE" or "TOURNAMENT";

    public override void OnJoined(Member member)
    {
        if (player == null)
        {
            player = member;
            if (AgainstRecordedRuns)
                opponent = Room.Store.LatestRunByOther(Room.Request.Scene, Room.Request.GameType, member.PlayerId);
        }
        SendRoster();
        if (phase == Phase.Loading)
            Room.System("GAME_LOADING", Room.Request.Scene);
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
                phase = Phase.CountingDown;
                Room.Run(PlayAsync);
            }
            else if (type == "MATCH_END")
            {
                Finish(MatchRoom.IntOf(message, "SCORE") ?? score, forfeit: MatchRoom.StringOf(message, "reason") == "FOREFEIT");
            }
        }
        else if (
            opCode == MatchChannels.Game
            && type == "score"
            && phase is Phase.Playing or Phase.Grace
            && MatchRoom.IntOf(message, "SCORE") is { } value
        )
        {
            score = value;
            timeline.Add(new TimelinePoint(DateTimeOffset.UtcNow, value));
            Room.Send(sender, MatchChannels.Game, Encoding.UTF8.GetBytes($$"""{"type":"score","value":{{value}}}"""));
        }
    }

    async Task PlayAsync(CancellationToken stopping)
    {
        var request = Room.Request;
        await Room.CountDownAsync(stopping);
        lock (Room.Gate)
        {
            phase = Phase.Playing;
            timeline.Add(new TimelinePoint(DateTimeOffset.UtcNow, 0));
            Room.System("MATCH_START", "GO");
        }
        var start = Environment.TickCount64;
        for (var elapsed = 1; elapsed <= request.PlaySeconds; elapsed++)
        {
            await MatchRoom.Until(start, elapsed, stopping);
            lock (Room.Gate)
            {
                if (phase == Phase.Ended)
                    return;
                Room.System("TIMER_TICK", request.PlaySeconds - elapsed);
            }
        }
        lock (Room.Gate)
            if (phase == Phase.Playing)
                phase = Phase.Grace;
        await MatchRoom.Until(start, request.PlaySeconds + Room.GraceSeconds, stopping);
        lock (Room.Gate)
            Finish(score, forfeit: false);
    }

    /// <summary>Decides, pays and reports the match, once. Call under the room's lock.</summary>
    void Finish(int finalScore, bool forfeit)
    {
        if (phase == Phase.Ended || player == null)
            return;
        phase = Phase.Ended;
        score = finalScore;
        if (timeline.Count == 0 || timeline[^1].Score != finalScore)
            timeline.Add(new TimelinePoint(DateTimeOffset.UtcNow, finalScore));

        var win = new Wallet(GameCatalog.WinTrophies, GameCatalog.WinCoins, 0);
        var loss = new Wallet(GameCatalog.LossTrophies, GameCatalog.LossCoins, 0);
        var none = new Wallet(0, 0, 0);
        var rival = opponent?.UserId ?? "";
        MatchResult result;
        Wallet change;
        if (forfeit)
            (result, change) = (new MatchResult(rival, player.PlayerId, false, win, loss), Negate(loss));
        else if (opponent == null)
            // The challenger sets the score that later players meet; there is nobody to beat yet.
            (result, change) = (new MatchResult(player.PlayerId, "", false, none, none), none);
        else if (finalScore > opponent.Score)
            (result, change) = (new MatchResult(player.PlayerId, rival, false, win, loss), win);
        else if (finalScore < opponent.Score)
            (result, change) = (new MatchResult(rival, player.PlayerId, false, win, loss), Negate(loss));
        else
            (result, change) = (new MatchResult("", "", true, none, none), none);

        var paid = change != none && Room.Store.SettleOnce(Room.Id, player.AccountId, change);
        if (!forfeit && Room.Request.GameType != "PRACTICE")
            Room.Store.AddRun(
                new RecordedRun(
                    Room.Request.Scene,
                    Room.Request.GameType,
                    player.PlayerId,
                    player.Username,
                    player.AvatarUrl,
                    finalScore,
                    [.. timeline]
                )
            );
        Room.Log.LogInformation(
            "Match {Match} of {Scene} ended: score {Score} against {Opponent}{Forfeit}{Paid}",
            Redact.Id(Room.Id),
            Room.Request.Scene,
            finalScore,
            opponent == null ? "nobody" : opponent.Score.ToString(),
            forfeit ? ", forfeited" : "",
            paid ? ", paid" : ""
        );
        // The hub takes the opponent's score from the roster, so the final roster goes first.
        SendRoster();
        Room.System("MATCH_END", result.ToJson());
        Room.End();
    }

    void SendRoster()
    {
        var players = new List<(string, System.Text.Json.Nodes.JsonObject)>();
        if (player != null)
            players.Add(Roster.Player(player, score));
        if (opponent != null)
            players.Add(Roster.Player(opponent));
        Room.System("MATCH_PLAYER_JOINED", Roster.Of(players));
    }

    static Wallet Negate(Wallet w) => new(-w.Trophies, -w.Coins, -w.Gems);
}
