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

    /// <summary>A room nobody joined is dropped after this long: a join follows its "start_match" at once.</summary>
    static readonly TimeSpan unjoined = TimeSpan.FromMinutes(1);

    /// <summary>Rooms one account may hold that nobody has joined yet; a further start drops the oldest.</summary>
    public const int UnjoinedPerAccount = 4;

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
        var game = GameCatalog.ByScene(Text("gameSceneName")) ?? GameCatalog.ByName(Text("gameName"));
        if (game == null)
            return null;
        var type = Text("gameType").ToUpperInvariant();
        // Only a way the game is played: a made-up type would record runs under a board nobody plays.
        if (
            !Enum.TryParse<GameKind>(type, ignoreCase: true, out var kind)
            || kind.ToString().ToUpperInvariant() != type
            || game.Mode(kind) == null
        )
            return null;
        if (type == "TOURNAMENT" && Text("tournamentId").Length == 0)
            return null;
        // The clock is the server's: the play time and the count come from the catalog, whatever the client asks for.
        var play = options.PlaySecondsOverride > 0 ? options.PlaySecondsOverride : game.PlaySeconds;
        return new MatchRequest(
            game.Name,
            game.Scene,
            type,
            Math.Clamp(play, 1, 3600),
            Math.Clamp(options.CountDownSeconds, 0, 10),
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
            // A new start replaces the account's earlier ones that it never joined: nobody is to wait for it there. A
            // player plays one match at a time, so one still under way counts as left (forfeited once play began):
            // matches run side by side would otherwise each be paid for one quick end.
            foreach (var earlier in rooms.Values)
                lock (earlier.Gate)
                    if (earlier.MemberFor(accountId) is { } member)
                        earlier.Leave(member);
                    else
                        earlier.Unpromise(accountId);
            if (kind.Seats > 1)
                foreach (var open in rooms.Values)
                    lock (open.Gate)
                        if (
                            open.Ended == null
                            && open.Request.Scene == request.Scene
                            && open.Request.GameType == request.GameType
                            && open.Claimed is > 0 and var count
                            && count < open.Seats
                            && open.EveryoneOnline
                            && !open.IsPromised(accountId)
                        )
                        {
                            open.Promise(accountId);
                            return open.Id;
                        }
            var waiting = rooms.Values.Where(r => r.Owner == accountId && r.Members.Count == 0).OrderBy(r => r.Created).ToList();
            foreach (var stale in waiting.Take(Math.Max(0, waiting.Count - UnjoinedPerAccount + 1)))
                Drop(stale);
            var id = Guid.NewGuid().ToString();
            var room = new MatchRoom(id, request, kind.Seats, options.ResultGraceSeconds, connections, store, log, serverStopping)
            {
                Owner = accountId,
            };
            room.Handler = kind.Create(room);
            lock (room.Gate)
                room.Promise(accountId);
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

    /// <summary>
    /// A socket closed: every match it played waits <paramref name="grace"/> for the account to come back, then counts
    /// the player as gone (which frees a seat, or forfeits a match under way).
    /// </summary>
    public void Disconnected(Connection socket, TimeSpan grace)
    {
        List<MatchRoom> played;
        lock (gate)
            played = [.. rooms.Values.Where(r => r.Ended == null)];
        played =
        [
            .. played.Where(r =>
            {
                lock (r.Gate)
                    return r.MemberFor(socket.AccountId) is not null;
            }),
        ];
        if (played.Count == 0)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.Delay(grace, serverStopping);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            foreach (var room in played)
                lock (room.Gate)
                    if (room.MemberFor(socket.AccountId) is { } member && !room.Reaches(member))
                        room.Leave(member);
        });
    }

    void Sweep()
    {
        var now = DateTimeOffset.UtcNow;
        foreach (var room in rooms.Values.ToArray())
        {
            bool stale;
            lock (room.Gate)
                stale =
                    (room.Ended is { } ended && now - ended > endedLinger)
                    || (room.Members.Count == 0 && now - room.Created > unjoined)
                    || now - room.Created > abandoned;
            if (stale)
                Drop(room);
        }
    }

    void Drop(MatchRoom room)
    {
        lock (room.Gate)
            room.End();
        rooms.Remove(room.Id);
    }
}
