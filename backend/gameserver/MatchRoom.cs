using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend.GameServer;

/// <summary>A player in a match. <see cref="PlayerId"/> is the platform user id the hub keys its roster with.</summary>
sealed record Member(string AccountId, string PlayerId, string Username, string AvatarUrl, string Elo);

/// <summary>What "start_match" asked for.</summary>
sealed record MatchRequest(
    string GameName,
    string Scene,
    string GameType,
    int PlaySeconds,
    int CountDown,
    string GameModeId,
    string TournamentId,
    string RoomId
);

/// <summary>
/// One match: its members, its per-game handler and the one lock under which the handler runs. Handlers never touch
/// sockets: they send through the room, which reaches each member's current socket.
/// </summary>
sealed class MatchRoom
{
    readonly Connections connections;
    readonly List<Member> members = [];

    // The socket each member plays through: the one that joined, until it closes and another of the account's takes over.
    readonly Dictionary<string, Connection> bound = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stopping;

    public MatchRoom(
        string id,
        MatchRequest request,
        int seats,
        double graceSeconds,
        Connections connections,
        Store store,
        ILogger log,
        CancellationToken serverStopping
    )
    {
        Id = id;
        GraceSeconds = graceSeconds;
        Request = request;
        Seats = seats;
        this.connections = connections;
        Store = store;
        Log = log;
        stopping = CancellationTokenSource.CreateLinkedTokenSource(serverStopping);
    }

    public string Id { get; }
    public MatchRequest Request { get; }
    public int Seats { get; }

    /// <summary>How long after time-up the client may still send its own end.</summary>
    public double GraceSeconds { get; }
    public Store Store { get; }
    public ILogger Log { get; }
    public MatchHandler Handler { get; set; } = null!;
    public Lock Gate { get; } = new();
    public DateTimeOffset Created { get; } = DateTimeOffset.UtcNow;

    /// <summary>Set when the match is over; the room lingers a little so late messages are ignored rather than refused.</summary>
    public DateTimeOffset? Ended { get; private set; }

    public IReadOnlyList<Member> Members => members;

    public CancellationToken Stopping => stopping.Token;

    public Member? MemberFor(string accountId) => members.FirstOrDefault(m => m.AccountId == accountId);

    /// <summary>
    /// Adds or refreshes a member (a rejoin keeps the seat), played through <paramref name="socket"/>; a seat without a
    /// socket is the server's own (a bot). Call under <see cref="Gate"/>.
    /// </summary>
    public bool Admit(Member member, Connection? socket = null)
    {
        var index = members.FindIndex(m => m.AccountId == member.AccountId);
        if (index < 0 && (members.Count >= Seats || Ended != null))
            return false;
        if (index >= 0)
            members[index] = member;
        else
            members.Add(member);
        if (socket != null)
            bound[member.AccountId] = socket;
        return true;
    }

    /// <summary>Gives up a member's seat. Call under <see cref="Gate"/>.</summary>
    public void Remove(Member member)
    {
        members.RemoveAll(m => m.AccountId == member.AccountId);
        bound.Remove(member.AccountId);
        promised.Remove(member.AccountId);
    }

    /// <summary>
    /// The member that <paramref name="socket"/> plays: the seat of its account when it is the socket that joined, or
    /// when that one has closed (a reconnect). A second live socket of the same account plays nothing.
    /// </summary>
    public Member? MemberAt(Connection socket)
    {
        if (MemberFor(socket.AccountId) is not { } member)
            return null;
        return SocketOf(member) == socket ? member : null;
    }

    /// <summary>The socket a member is reached on now; none for a bot or a member with no open socket.</summary>
    Connection? SocketOf(Member member)
    {
        if (!bound.TryGetValue(member.AccountId, out var socket))
            return null;
        if (!socket.IsOpen && connections.Newest(member.AccountId) is { } successor)
            bound[member.AccountId] = socket = successor;
        return socket.IsOpen ? socket : null;
    }

    /// <summary>Whether a member has an open socket.</summary>
    public bool Reaches(Member member) => SocketOf(member) != null;

    /// <summary>The account whose "start_match" made this room.</summary>
    public string Owner { get; init; } = "";

    /// <summary>How long a seat stays kept for an account that was given the room: its join follows at once.</summary>
    public static readonly TimeSpan PromiseLife = TimeSpan.FromSeconds(30);

    // Accounts "start_match" has sent here whose join may still be on its way, with when they were sent.
    readonly Dictionary<string, DateTimeOffset> promised = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps a seat for an account that was given this room: two players who ask at the same moment are paired even
    /// though neither has joined yet. Call under <see cref="Gate"/>.
    /// </summary>
    public void Promise(string accountId) => promised[accountId] = DateTimeOffset.UtcNow;

    /// <summary>Gives up the seat kept for an account that has since asked for another match. Call under <see cref="Gate"/>.</summary>
    public void Unpromise(string accountId) => promised.Remove(accountId);

    bool Waited(string accountId) =>
        MemberFor(accountId) == null && promised.TryGetValue(accountId, out var at) && DateTimeOffset.UtcNow - at < PromiseLife;

    /// <summary>Whether a seat is held for the account: joined, or given the room a moment ago.</summary>
    public bool IsPromised(string accountId) => MemberFor(accountId) != null || Waited(accountId);

    /// <summary>
    /// Seats taken or kept: the members and those given the room a moment ago who have not joined yet (one who never
    /// comes stops holding the seat after <see cref="PromiseLife"/>).
    /// </summary>
    public int Claimed => members.Count + promised.Keys.Count(Waited);

    /// <summary>Whether every member can still be reached (a room whose player is gone is no place to pair someone).</summary>
    public bool EveryoneOnline => members.All(m => SocketOf(m) != null);

    public void Send(Member to, long opCode, ReadOnlySpan<byte> json) => SocketOf(to)?.Send(Envelopes.MatchData(Id, opCode, json));

    public void SendAll(long opCode, ReadOnlySpan<byte> json)
    {
        var frame = Envelopes.MatchData(Id, opCode, json);
        foreach (var member in members)
            SocketOf(member)?.Send(frame);
    }

    /// <summary>Tells a member why its message was dropped, as an error on its socket; the match goes on.</summary>
    public void Refuse(Member to, string why) => SocketOf(to)?.Send(Envelopes.Error(null, Envelopes.Codes.BadInput, why));

    /// <summary>A member left (by leaving the match, or by a socket that closed and never came back). Call under <see cref="Gate"/>.</summary>
    public void Leave(Member member)
    {
        if (Ended != null || MemberFor(member.AccountId) is null)
            return;
        Log.LogInformation("Match {Match} of {Scene}: {User} left", Redact.Id(Id), Request.Scene, Redact.Id(member.AccountId));
        Handler.OnLeft(member);
    }

    /// <summary>A system message {"type": type, "value": value} on channel 1 to every member.</summary>
    public void System(string type, JsonNode? value) =>
        SendAll(MatchChannels.System, Encoding.UTF8.GetBytes(new JsonObject { ["type"] = type, ["value"] = value }.ToJsonString()));

    public void End()
    {
        Ended ??= DateTimeOffset.UtcNow;
        stopping.Cancel();
    }

    /// <summary>Runs a timed routine of the handler in the background; a failure is logged and ends only this match.</summary>
    public void Run(Func<CancellationToken, Task> routine) =>
        _ = Task.Run(async () =>
        {
            try
            {
                await routine(Stopping);
            }
            catch (OperationCanceledException) { }
            catch (Exception e)
            {
                Log.LogError("Match {Match} failed: {Error}", Redact.Id(Id), e.Message);
                lock (Gate)
                    End();
            }
        });

    /// <summary>Waits until <paramref name="seconds"/> after <paramref name="origin"/> (a <see cref="Environment.TickCount64"/> reading).</summary>
    public static Task Until(long origin, double seconds, CancellationToken token)
    {
        var wait = origin + (long)(seconds * 1000) - Environment.TickCount64;
        return wait > 0 ? Task.Delay(TimeSpan.FromMilliseconds(wait), token) : Task.CompletedTask;
    }

    /// <summary>
    /// The count before play: COUNTDOWN_START with the count, then COUNTDOWN_TICK each second from one less down to 1;
    /// returns when the count is over.
    /// </summary>
    public async Task CountDownAsync(CancellationToken stopping)
    {
        var origin = Environment.TickCount64;
        lock (Gate)
            System("COUNTDOWN_START", Request.CountDown);
        for (var left = Request.CountDown - 1; left >= 1; left--)
        {
            await Until(origin, Request.CountDown - left, stopping);
            lock (Gate)
                System("COUNTDOWN_TICK", left);
        }
        await Until(origin, Request.CountDown, stopping);
    }

    /// <summary>A text member of a message; none when it is missing or not text.</summary>
    public static string? StringOf(JsonElement message, string name) =>
        message.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A whole-number member of a message; none when it is missing, not a number or out of range.</summary>
    public static int? IntOf(JsonElement message, string name) =>
        message.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;

    /// <summary>The client's {"MATCH_PLAYER_READY":"TRUE"} on the system channel.</summary>
    public static bool IsReady(JsonElement message) => StringOf(message, "MATCH_PLAYER_READY") == "TRUE";

    public static JsonElement? ParseObject(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new Utf8JsonReader(data);
            using var document = JsonDocument.ParseValue(ref reader);
            return document.RootElement.ValueKind == JsonValueKind.Object ? document.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>The two match channels (op codes).</summary>
static class MatchChannels
{
    public const long System = 1;
    public const long Game = 2;
}
