using System.Text.Json;

namespace Tellimo.Backend.Storage;

/// <summary>One point of a recorded run: the score reached at that moment.</summary>
public sealed record TimelinePoint(DateTimeOffset Timestamp, int Score);

/// <summary>A finished run of one player, replayed later as the opponent of another.</summary>
public sealed record RecordedRun(
    string Scene,
    string GameType,
    string UserId,
    string Username,
    string Avatar,
    int Score,
    IReadOnlyList<TimelinePoint> Timeline
);

/// <summary>A session the platform made: who plays which game in which mode.</summary>
public sealed record SessionRow(string Id, string UserId, string GameId, string ModeId, string TournamentId);

public sealed partial class Store
{
    public void SaveSession(SessionRow session) =>
        Atomically(connection =>
            Run(
                connection,
                "INSERT INTO sessions (id, user_id, game_id, mode_id, tournament_id, created) VALUES ($id, $user, $game, $mode, $tournament, $now)",
                ("$id", session.Id),
                ("$user", session.UserId),
                ("$game", session.GameId),
                ("$mode", session.ModeId),
                ("$tournament", session.TournamentId),
                ("$now", Now())
            )
        );

    public SessionRow? Session(string id)
    {
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT id, user_id, game_id, mode_id, tournament_id FROM sessions WHERE id = $id",
            ("$id", id)
        );
        using var r = command.ExecuteReader();
        return r.Read() ? new SessionRow(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)) : null;
    }

    /// <summary>How many players have entered the tournament: each counts once, however many runs they made.</summary>
    public int TournamentEntrants(string tournamentId)
    {
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT COUNT(DISTINCT user_id) FROM sessions WHERE tournament_id = $tournament",
            ("$tournament", tournamentId)
        );
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    public void AddRun(RecordedRun run) =>
        Atomically(connection =>
            Run(
                connection,
                "INSERT INTO runs (scene, game_type, user_id, username, avatar, score, timeline, created) VALUES ($scene, $type, $user, $name, $avatar, $score, $timeline, $now)",
                ("$scene", run.Scene),
                ("$type", run.GameType),
                ("$user", run.UserId),
                ("$name", run.Username),
                ("$avatar", run.Avatar),
                ("$score", run.Score),
                ("$timeline", JsonSerializer.Serialize(run.Timeline)),
                ("$now", Now())
            )
        );

    /// <summary>
    /// The newest run of this game and type by anyone but <paramref name="userId"/>, whose score is no higher than
    /// <paramref name="mostPoints"/> (older forged runs are passed over).
    /// </summary>
    public RecordedRun? LatestRunByOther(string scene, string gameType, string userId, long mostPoints = int.MaxValue)
    {
        using var connection = Open();
        using var command = Command(
            connection,
            "SELECT scene, game_type, user_id, username, avatar, score, timeline FROM runs WHERE scene = $scene AND game_type = $type AND user_id <> $user AND score BETWEEN 0 AND $most ORDER BY id DESC LIMIT 1",
            ("$scene", scene),
            ("$most", mostPoints),
            ("$type", gameType),
            ("$user", userId)
        );
        using var r = command.ExecuteReader();
        if (!r.Read())
            return null;
        var timeline = JsonSerializer.Deserialize<List<TimelinePoint>>(r.GetString(6)) ?? [];
        return new RecordedRun(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt32(5), timeline);
    }

    /// <summary>
    /// Pays the result of one match to one player, once: a second call with the same match and player, also after a restart,
    /// changes nothing and gives false. Balances stop at zero.
    /// </summary>
    public bool SettleOnce(string matchId, string userId, Wallet change) =>
        Atomically(connection =>
        {
            var fresh = Run(
                connection,
                "INSERT OR IGNORE INTO settlements (match_id, user_id, trophies, coins, gems, created) VALUES ($match, $user, $t, $c, $g, $now)",
                ("$match", matchId),
                ("$user", userId),
                ("$t", change.Trophies),
                ("$c", change.Coins),
                ("$g", change.Gems),
                ("$now", Now())
            );
            if (fresh == 1)
                Run(
                    connection,
                    "UPDATE wallets SET trophies = MAX(0, trophies + $t), coins = MAX(0, coins + $c), gems = MAX(0, gems + $g) WHERE user_id = $user",
                    ("$user", userId),
                    ("$t", change.Trophies),
                    ("$c", change.Coins),
                    ("$g", change.Gems)
                );
            return fresh == 1;
        });
}
