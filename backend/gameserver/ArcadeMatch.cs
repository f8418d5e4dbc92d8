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

    /// <summary>Score messages a second that the games send at most (one game reports ten a second plus its bursts).</summary>
    public const double ScoresPerSecond = 30;

    /// <summary>The most timeline points kept per run: one a second of play, so a replayed run stays small.</summary>
    public const int TimelineSlack = 16;

    Phase phase;
    Member? player;
    RecordedRun? opponent;
    int score;
    long playStarted;
    bool warned;
    readonly Pacer pacer = new(ScoresPerSecond, burst: ScoresPerSecond * 2);
    readonly Timeline timeline = new();

    bool AgainstRecordedRuns => Room.Request.GameType is "COMPETITIVE" or "TOURNAMENT";

    double SecondsPlayed => phase is Phase.Playing or Phase.Grace ? (Environment.TickCount64 - playStarted) / 1000.0 : 0;

    public override void OnJoined(Member member)
    {
        if (player == null)
        {
            player = member;
            if (AgainstRecordedRuns)
                opponent = Room.Store.LatestRunByOther(
                    Room.Request.Scene,
                    Room.Request.GameType,
                    member.PlayerId,
                    GameCatalog.MostPoints(Room.Request.Scene, Room.Request.PlaySeconds + Room.GraceSeconds)
                )
                    is { } run
                    ? run with
                    {
                        Timeline = Timeline.Thin(run.Timeline, Room.Request.PlaySeconds + TimelineSlack),
                    }
                    : null;
        }
        SendRoster();
        if (phase == Phase.Loading)
            Room.System("GAME_LOADING", Room.Request.Scene);
    }

    public override void OnLeft(Member member)
    {
        // A player who walks away mid-match has forfeited it; before the start nothing was played, so nothing is paid.
        if (phase is Phase.Playing or Phase.Grace)
            Finish(score, forfeit: true);
        else
            Close();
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
                End(sender, message);
        }
        else if (opCode == MatchChannels.Game && type == "score")
            Score(sender, message);
    }

    void End(Member sender, JsonElement message)
    {
        var forfeit = MatchRoom.StringOf(message, "reason") == "FOREFEIT";
        if (phase is not (Phase.Playing or Phase.Grace))
        {
            // Nothing has been played: a forfeit closes the match unpaid, any other end is refused.
            if (forfeit)
                Close();
            else
                Refuse(sender, "The match has not started: its end is refused.");
            return;
        }
        var claimed = MatchRoom.IntOf(message, "SCORE");
        if (claimed is { } c && Plausible(c))
            Finish(c, forfeit);
        else
        {
            // The last score that passed the checks stands for the one the client claims.
            Refuse(sender, "The final score is out of range: the last accepted score stands.");
            Finish(score, forfeit);
        }
    }

    void Score(Member sender, JsonElement message)
    {
        if (phase is not (Phase.Playing or Phase.Grace) || MatchRoom.IntOf(message, "SCORE") is not { } value)
            return;
        if (!pacer.Take(Environment.TickCount64))
        {
            Refuse(sender, "Too many score messages.");
            return;
        }
        if (!Plausible(value))
        {
            Refuse(sender, $"A score of {value} cannot be reached in {SecondsPlayed:0} s: refused.");
            return;
        }
        score = value;
        timeline.Add(DateTimeOffset.UtcNow, value, Room.Request.PlaySeconds + TimelineSlack);
        Room.Send(sender, MatchChannels.Game, Encoding.UTF8.GetBytes($$"""{"type":"score","value":{{value}}}"""));
    }

    bool Plausible(int value) => value >= 0 && value <= GameCatalog.MostPoints(Room.Request.Scene, SecondsPlayed);

    /// <summary>Tells the sender why its message was dropped, and logs the first refusal of the match.</summary>
    void Refuse(Member sender, string why)
    {
        Room.Refuse(sender, why);
        if (warned)
            return;
        warned = true;
        Room.Log.LogWarning("Match {Match} of {Scene}: {Why}", Redact.Id(Room.Id), Room.Request.Scene, why);
    }

    /// <summary>Ends a match that was never played: no result, no payment, no recorded run.</summary>
    void Close()
    {
        if (phase == Phase.Ended)
            return;
        phase = Phase.Ended;
        Room.End();
    }

    async Task PlayAsync(CancellationToken stopping)
    {
        var request = Room.Request;
        await Room.CountDownAsync(stopping);
        lock (Room.Gate)
        {
            phase = Phase.Playing;
            playStarted = Environment.TickCount64;
            timeline.Add(DateTimeOffset.UtcNow, 0, Room.Request.PlaySeconds + TimelineSlack);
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
        timeline.Close(DateTimeOffset.UtcNow, finalScore);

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
                    timeline.Points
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
