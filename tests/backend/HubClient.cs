using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Nakama;

namespace Tellimo.Backend.Tests;

/// <summary>
/// Plays the hub's side of a match through the real game-server client, as the hub does: device login, socket with
/// language "en" and a 30 s time-out, "start_match" with the session's room parameters, join with the player metadata.
/// Every received match message is kept in arrival order.
/// </summary>
sealed class HubClient : IAsyncDisposable
{
    public record Received(long OpCode, string Type, JsonElement Value, string Raw);

    // Awaited, never blocked on: the client's socket events may need the test's own thread to run.
    readonly Channel<Received> inbox = Channel.CreateUnbounded<Received>();
    readonly List<Received> seen = [];
    readonly Channel<string> errors = Channel.CreateUnbounded<string>();

    public required IClient Client { get; init; }
    public required ISession Session { get; set; }
    public required ISocket Socket { get; set; }
    public required JsonObject Data { get; init; }
    public string MatchId { get; private set; } = "";

    public static async Task<HubClient> ConnectAsync(JsonObject sessionRecord)
    {
        var data = sessionRecord["data"]!.AsObject();
        var server = data["metaData"]!["nakamaServerDetail"]!;
        var client = new Client(
            server["scheme"]!.GetValue<string>(),
            server["host"]!.GetValue<string>(),
            server["port"]!.GetValue<int>(),
            server["serverKey"]!.GetValue<string>()
        );
        var device = data["userGameProfile"]!["user"]!["device"]!["deviceId"]!.GetValue<string>();
        var session = await Bounded(client.AuthenticateDeviceAsync(device, null, true, null), "device login");
        var hub = new HubClient
        {
            Client = client,
            Session = session,
            Socket = Nakama.Socket.From(client),
            Data = data,
        };
        await hub.OpenSocketAsync();
        return hub;
    }

    /// <summary>A new socket for the same session, as after a dropped connection.</summary>
    public async Task ReconnectAsync()
    {
        await Bounded(Socket.CloseAsync(), "closing the socket");
        Socket = Nakama.Socket.From(Client);
        await OpenSocketAsync();
    }

    async Task OpenSocketAsync()
    {
        Socket.ReceivedMatchState += state =>
        {
            var raw = Encoding.UTF8.GetString(state.State);
            var root = JsonDocument.Parse(raw).RootElement;
            var type = root.TryGetProperty("type", out var t) ? t.GetString() ?? "" : "";
            inbox.Writer.TryWrite(new Received(state.OpCode, type, root.TryGetProperty("value", out var v) ? v.Clone() : default, raw));
        };
        Socket.ReceivedError += e => errors.Writer.TryWrite(e.Message);
        await Bounded(Socket.ConnectAsync(Session, false, 30, "en"), "the socket connect");
    }

    /// <summary>The message of the next error the server sends without a request of ours (a refused match message).</summary>
    public async Task<string> NextErrorAsync(double seconds = 10)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            return await errors.Reader.ReadAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"No error from the server within {seconds} s.");
        }
    }

    /// <summary>Every error received so far that nobody has read.</summary>
    public List<string> PendingErrors()
    {
        var list = new List<string>();
        while (errors.Reader.TryRead(out var e))
            list.Add(e);
        return list;
    }

    /// <summary>Asks for a match and joins it. <paramref name="countDown"/> shortens the countdown where a test needs no digits.</summary>
    public async Task StartMatchAsync(
        int? countDown = null,
        Action<JsonObject>? payloadEdit = null,
        Action<Dictionary<string, string>>? metadataEdit = null
    )
    {
        var d = Data;
        var payload = new JsonObject
        {
            ["gameName"] = d["gameName"]!.GetValue<string>(),
            ["gameSceneName"] = d["sceneName"]!.GetValue<string>(),
            ["gameType"] = d["gameType"]!.GetValue<string>(),
            ["minPlayerCount"] = d["minPlayer"]!.GetValue<int>(),
            ["maxPlayerCount"] = d["maxPlayer"]!.GetValue<int>(),
            ["gamePlayTime"] = d["gameModeMisc"]!["gamePlayTime"]!.GetValue<int>(),
            ["countDown"] = countDown ?? d["gameModeMisc"]!["countDown"]!.GetValue<int>(),
            ["gameModeId"] = d["reward"]!["gameModeId"]!.GetValue<string>(),
            ["tournamentId"] = d["tournamentId"]!.GetValue<string>(),
            ["roomId"] = d["roomId"]!.GetValue<string>(),
            ["playerElo"] = d["userGameProfile"]!["elo"]!.GetValue<int>(),
            ["gameId"] = d["userGameProfile"]!["gameId"]!.GetValue<string>(),
        };
        payloadEdit?.Invoke(payload);
        var reply = await Bounded(Socket.RpcAsync("start_match", payload.ToJsonString()), "start_match");
        var matchId = JsonDocument.Parse(reply.Payload).RootElement.GetProperty("match_id").GetString()!;
        var profile = d["userGameProfile"]!;
        var metadata = new Dictionary<string, string>
        {
            ["id"] = profile["userId"]!.GetValue<string>(),
            ["username"] = profile["user"]!["username"]!.GetValue<string>(),
            ["avatarUrl"] = profile["user"]!["avatar"]!["png"]!.GetValue<string>(),
            ["elo"] = profile["elo"]!.GetValue<int>().ToString(),
            ["deviceId"] = profile["user"]!["device"]!["deviceId"]!.GetValue<string>(),
        };
        metadataEdit?.Invoke(metadata);
        var match = await Bounded(Socket.JoinMatchAsync(matchId, metadata), "the match join");
        MatchId = match.Id;
        StartReply = reply.Payload;
    }

    /// <summary>The raw payload of the last "start_match" reply.</summary>
    public string StartReply { get; private set; } = "";

    public string PlayerId => Data["userGameProfile"]!["userId"]!.GetValue<string>();

    public Task SendAsync(long opCode, string json) =>
        Bounded(Socket.SendMatchStateAsync(MatchId, opCode, Encoding.UTF8.GetBytes(json)), "a match-state send");

    public Task ReadyAsync() => SendAsync(1, """{"MATCH_PLAYER_READY":"TRUE"}""");

    public Task ScoreAsync(int score) => SendAsync(2, $$"""{"type":"score","SCORE":{{score}}}""");

    public Task GameOverAsync(int score, string reason) =>
        SendAsync(1, $$"""{"type":"MATCH_END","SCORE":{{score}},"reason":"{{reason}}"}""");

    /// <summary>The next message of <paramref name="type"/>; earlier ones of other types are kept in <see cref="Seen"/>.</summary>
    public async Task<Received> NextAsync(string type, double seconds = 10)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            while (true)
            {
                var message = await inbox.Reader.ReadAsync(timeout.Token);
                seen.Add(message);
                if (message.Type == type)
                    return message;
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"No {type} within {seconds} s; saw: {string.Join(", ", seen.Select(m => m.Type))}");
        }
    }

    /// <summary>Whatever arrives within <paramref name="seconds"/>.</summary>
    public async Task<List<Received>> DrainAsync(double seconds)
    {
        var result = new List<Received>();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try
        {
            while (true)
            {
                var message = await inbox.Reader.ReadAsync(timeout.Token);
                seen.Add(message);
                result.Add(message);
            }
        }
        catch (OperationCanceledException)
        {
            return result;
        }
    }

    public IReadOnlyList<Received> Seen => seen;

    /// <summary>A call to the backend that does not answer fails the test instead of holding it for ever.</summary>
    static async Task<T> Bounded<T>(Task<T> call, string what)
    {
        await Bounded((Task)call, what);
        return await call;
    }

    static async Task Bounded(Task call, string what)
    {
        try
        {
            await call.WaitAsync(CallTimeout);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"The backend did not answer {what} within {CallTimeout.TotalSeconds} s.");
        }
    }

    static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(20);

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Bounded(Socket.CloseAsync(), "closing the socket");
        }
        catch (TimeoutException) { } // the test's own outcome matters more than a slow goodbye
        inbox.Writer.TryComplete();
    }
}
