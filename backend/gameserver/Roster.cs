/*
 * Builds the JSON trees for a match's players and for its outcome, holding no state between calls.
 * Both Player overloads send their source, a live member or a recorded run, through Entry, so the
 * two come out in the same shape. They return id and object as a pair, and Of gathers such pairs
 * under one root. MatchResult stands apart and writes its own tree through ToJson.
 */
using System.Text.Json.Nodes;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// The roster the hub reads: {"players": {player id: player}}. Device identifiers are login credentials, so they go out blank.
/// </summary>
static class Roster
{
    public static JsonObject Of(IEnumerable<(string Id, JsonObject Player)> players)
    {
        var map = new JsonObject();
        // Assigning by key means a repeated id keeps the last player given. A JsonNode can have
        // only one parent, so each player object must not already sit in another tree.
        foreach (var (id, player) in players)
            map[id] = player;
        return new JsonObject { ["players"] = map };
    }

    public static (string, JsonObject) Player(Member member, int score, IEnumerable<TimelinePoint>? timeline = null) =>
        (member.PlayerId, Entry(member.PlayerId, member.AvatarUrl, member.Elo, member.Username, score, timeline));

    /// <summary>
    /// A run passes no rating of its own, so each one shows the fixed "1000".
    /// </summary>
    public static (string, JsonObject) Player(RecordedRun run) =>
        (run.UserId, Entry(run.UserId, run.Avatar, "1000", run.Username, run.Score, run.Timeline));

    /// <summary>
    /// A null timeline becomes an empty array, so scoreTimeline is present either way. Times are
    /// converted to UTC and written in round-trip form, ending in Z.
    /// </summary>
    static JsonObject Entry(string id, string avatar, string elo, string username, int score, IEnumerable<TimelinePoint>? timeline) =>
        new()
        {
            ["platformUserId"] = id,
            ["avatarUrl"] = avatar,
            ["elo"] = elo,
            ["deviceId"] = "",
            ["username"] = username,
            ["score"] = score,
            ["playerMetaData"] = new JsonObject
            {
                ["scoreTimeline"] = new JsonArray(
                    (timeline ?? [])
                        .Select(p =>
                            (JsonNode)new JsonObject { ["timestamp"] = p.Timestamp.UtcDateTime.ToString("O"), ["score"] = p.Score }
                        )
                        .ToArray()
                ),
            },
        };
}

/// <summary>How a match ended for the player, and what the wallet change is.</summary>
sealed record MatchResult(string WinnerId, string LoserId, bool IsDraw, Wallet WinnerRewards, Wallet LoserDeductions)
{
    public JsonObject ToJson() =>
        new()
        {
            ["isSuccess"] = true,
            ["data"] = new JsonObject
            {
                ["winnerId"] = WinnerId,
                ["loserId"] = LoserId,
                ["isDraw"] = IsDraw,
                ["winnerRewards"] = Amounts(WinnerRewards),
                ["loserDeductions"] = Amounts(LoserDeductions),
            },
        };

    /// <summary>
    /// Amounts keep the sign the wallet holds: deductions are not negated here.
    /// </summary>
    static JsonObject Amounts(Wallet w) =>
        new()
        {
            ["coins"] = w.Coins,
            ["gems"] = w.Gems,
            ["trophies"] = w.Trophies,
        };
}
