using System.Text.Json;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Catalog;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.GameServer;

/// <summary>Every match in play. "start_match" makes one (or, for games that seat several players, finds one with a free seat).</summary>
sealed class MatchRegistry(Connections connections, Store store, BackendOptions options, ILogger log, CancellationToken serverStopping)
{
    static readonly TimeSpan endedLinger = TimeSpan.FromMinutes(2);
    static readonly TimeSpan abandoned = TimeSpan.FromHours(2);

    readonly Dictionary<string, MatchRoom> rooms = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    public int Count
    {
        get
        {
            lock (gate)
                return rooms.Count;
        }
    }

    /// <summary>
    /// Reads a "start_match" payload; null when it is not a JSON object naming a known game, or asks for a
    /// tournament match without naming the tournament.
    /// </summary>
    public static MatchRequest? ReadRequest(string payload, BackendOptions options)
    {
        JsonElement root;
        try
        {
            using var document = JsonDocument.Parse(payload);
            root = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            return null;
        }
        if (root.ValueKind != JsonValueKind.Object)
            return null;
        string Text(string name) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        int? Int(string name) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;
        var game = GameCatalog.ByScene(Text("gameSceneName")) ?? GameCatalog.ByName(Text("gameName"));
        if (game == null)
            return null;
        var type = Text("gameType").ToUpperInvariant();
        if (type == "TOURNAMENT" && Text("tournamentId").Length == 0)
            return null;
        var play = options.PlaySecondsOverride > 0 ? options.PlaySecondsOverride : Int("gamePlayTime") ?? game.PlaySeconds;
        return new MatchRequest(
            game.Name,
            game.Scene,
            type,
            Math.Clamp(play, 1, 3600),
            Math.Clamp(Int("countDown") ?? GameCatalog.CountDownSeconds, 0, 10),
            Text("gameModeId"),
            Text("tournamentId"),
            Text("roomId")
        );
    }

    /// <summary>The id of the match this account is to join.</summary>
    public string Start(string accountId, MatchRequest request)
    {
        var kind = MatchKinds.For(request.Scene);
        lock (gate)
        {
            Sweep();
            if (kind.Seats > 1)
                foreach (var open in rooms.Values)
                    lock (open.Gate)
                        if (
                            open.Ended == null
                            && open.Request.Scene == request.Scene
                            && open.Request.GameType == request.GameType
                            && open.Members.Count < open.Seats
                            && open.MemberFor(accountId) == null
                        )
                            return open.Id;
            var id = Guid.NewGuid().ToString();
            var room = new MatchRoom(id, request, kind.Seats, options.ResultGraceSeconds, connections, store, log, serverStopping);
            room.Handler = kind.Create(room);
            rooms[id] = room;
            return id;
        }
    }

    public MatchRoom? Find(string matchId)
    {
        lock (gate)
            return rooms.GetValueOrDefault(matchId);
    }

    public void StopAll()
    {
        lock (gate)
        {
            foreach (var room in rooms.Values)
                lock (room.Gate)
                    room.End();
            rooms.Clear();
        }
    }

    void Sweep()
    {
        var now = DateTimeOffset.UtcNow;
        foreach (var (id, room) in rooms.ToArray())
            if ((room.Ended is { } ended && now - ended > endedLinger) || now - room.Created > abandoned)
            {
                lock (room.Gate)
                    room.End();
                rooms.Remove(id);
            }
    }
}
