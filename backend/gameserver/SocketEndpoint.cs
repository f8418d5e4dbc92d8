/*
 * Accepts a game client's WebSocket, reads its messages and routes each to a procedure, a match or
 * a direct reply. Map checks the token, attaches the connection and runs a write loop beside
 * ReadLoopAsync, which gathers fragments into whole messages and gives them to Dispatch one at a
 * time. Dispatch parses the envelope and picks the handler by the property it finds. Handlers
 * reply through the connection's Send and touch a room's seats and handler only while holding that
 * room's Gate.
 */
using System.Buffers;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Auth;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// The realtime socket at "/ws": procedure calls, match joins and match data. A bad message gets an error envelope, a
/// message over the size limit closes that socket; neither touches any other client.
/// </summary>
static class SocketEndpoint
{
    public static void Map(IEndpointRouteBuilder app, BackendServices s)
    {
        var log = s.Logger("GameServer.Socket");
        app.Map(
            "/ws",
            async (HttpContext context) =>
            {
                if (!context.WebSockets.IsWebSocketRequest)
                    return Results.BadRequest();
                // The token is checked before the upgrade, because once the socket is accepted the
                // request can no longer be answered with a 401 status. It comes from the query
                // string and must be of the Game kind.
                var claims = s.Tokens.Check(context.Request.Query["token"].ToString(), TokenSigner.Game);
                if (claims == null)
                    return Results.Json(
                        new
                        {
                            error = "Auth token invalid",
                            code = 16,
                            message = "Auth token invalid",
                        },
                        statusCode: 401
                    );
                using var socket = await context.WebSockets.AcceptWebSocketAsync();
                var connection = new Connection(socket, claims.UserId, claims.Username);
                log.LogInformation("Socket of {User} opened", Redact.Id(connection.AccountId));
                s.Connections.Attach(connection);
                // The write loop is started but not awaited here, so replies can go out while the
                // read loop is waiting for the next message.
                var writer = connection.WriteLoopAsync(s.Stopping);
                try
                {
                    await ReadLoopAsync(connection, s, log);
                }
                finally
                {
                    // This runs however reading ended. The writer is awaited before the method
                    // returns because leaving the scope disposes the socket it writes to. The
                    // matches hear of the loss last, when the connection is already detached, and
                    // are given the grace period for a reconnect.
                    connection.Complete();
                    s.Connections.Detach(connection);
                    await writer;
                    log.LogInformation(
                        "Socket of {User} closed{Why}",
                        Redact.Id(connection.AccountId),
                        connection.Overflowed ? ": it stopped reading and its backlog was full" : ""
                    );
                    s.Matches.Disconnected(connection, TimeSpan.FromSeconds(s.Options.ReconnectGraceSeconds));
                }
                // The response was already used up by the upgrade, so there is no body or status
                // left to write.
                return Results.Empty;
            }
        );
    }

    static async Task ReadLoopAsync(Connection connection, BackendServices s, ILogger log)
    {
        var socket = connection.Socket;
        // One buffer serves the whole life of the socket and sets the limit for a complete
        // message, not for a single fragment. Its bytes are overwritten by the next message, so
        // nothing may keep a reference to them after Dispatch returns.
        var buffer = new byte[s.Options.MaxFrameBytes];
        try
        {
            while (socket.State == WebSocketState.Open && !s.Stopping.IsCancellationRequested)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    // A message that exactly fills the buffer is accepted, since the loop ends on
                    // EndOfMessage before this test runs again. With a limit of 4096, fragments of
                    // 4000 and 96 pass if the second is the last; if more is to come, the socket
                    // is closed here. Without the test the next receive would get an empty slice
                    // and could make no progress.
                    if (length == buffer.Length)
                    {
                        await socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "Message too large", s.Stopping);
                        return;
                    }
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), s.Stopping);
                    length += result.Count;
                } while (!result.EndOfMessage && result.MessageType != WebSocketMessageType.Close);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    // This answers the client's close without waiting for anything further from
                    // it.
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", s.Stopping);
                    return;
                }
                // Awaiting the hold before dispatching also delays the next read, so messages of
                // one socket stay in order and the buffer is not reused meanwhile.
                await s.Hold.HoldSocketAsync(buffer.AsMemory(0, length), s.Stopping);
                Dispatch(connection, buffer.AsSpan(0, length), s, log);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // The client went away or the server is stopping.
        }
    }

    /// <summary>
    /// Handles one complete message, text or binary alike. Errors in parsing or handling are caught
    /// and answered here, so the read loop goes on with the next message.
    /// </summary>
    static void Dispatch(Connection connection, ReadOnlySpan<byte> frame, BackendServices s, ILogger log)
    {
        JsonElement envelope;
        try
        {
            var reader = new Utf8JsonReader(frame);
            using var document = JsonDocument.ParseValue(ref reader);
            // The clone outlives the document, which is disposed at the end of this block; reading
            // properties from the uncloned root later would throw.
            envelope = document.RootElement.Clone();
        }
        catch (JsonException)
        {
            connection.Send(Envelopes.Error(null, Envelopes.Codes.BadInput, "The message is not valid JSON."));
            return;
        }
        if (envelope.ValueKind != JsonValueKind.Object)
        {
            connection.Send(Envelopes.Error(null, Envelopes.Codes.BadInput, "The message must be a JSON object."));
            return;
        }
        // A cid that is absent or not a string counts as null, and the message is still handled.
        var cid = envelope.TryGetProperty("cid", out var c) && c.ValueKind == JsonValueKind.String ? c.GetString() : null;
        try
        {
            // The first property found decides, so an envelope with both match_data_send and rpc
            // is treated as match data only. Accepted match data gets no acknowledgement from
            // here, and a pong gets no reply at all.
            if (envelope.TryGetProperty("match_data_send", out var data))
                MatchData(connection, data, s);
            else if (envelope.TryGetProperty("rpc", out var rpc))
                connection.Send(Procedures.Call(connection, cid, Text(rpc, "id"), Text(rpc, "payload"), s));
            else if (envelope.TryGetProperty("match_join", out var join))
                Join(connection, cid, join, s);
            else if (envelope.TryGetProperty("ping", out _))
                connection.Send(Envelopes.Pong(cid));
            else if (envelope.TryGetProperty("match_leave", out var leave))
                Leave(connection, cid, leave, s);
            else if (envelope.TryGetProperty("status_update", out _))
                connection.Send(Envelopes.Empty(cid));
            else if (!envelope.TryGetProperty("pong", out _))
                connection.Send(Envelopes.Error(cid, Envelopes.Codes.BadInput, "Unrecognised message."));
        }
        catch (Exception e)
            when (e is InvalidOperationException or FormatException or JsonException or KeyNotFoundException or OverflowException)
        {
            connection.Send(Envelopes.Error(cid, Envelopes.Codes.BadInput, "The message is malformed."));
        }
        catch (Exception e)
        {
            log.LogError("A socket message failed: {Error}", e.Message);
            connection.Send(Envelopes.Error(cid, Envelopes.Codes.RuntimeException, "The server could not handle the message."));
        }
    }

    static void Join(Connection connection, string? cid, JsonElement join, BackendServices s)
    {
        var room = s.Matches.Find(Text(join, "match_id"));
        if (room == null)
        {
            connection.Send(Envelopes.Error(cid, Envelopes.Codes.MatchNotFound, "Match not found."));
            return;
        }
        // Who plays is the socket's own login: the join metadata names nobody, so no run can be recorded as someone else.
        if (s.Store.AccountById(connection.AccountId) is not { } account)
        {
            connection.Send(Envelopes.Error(cid, Envelopes.Codes.MatchJoinRejected, "The account of this socket no longer exists."));
            return;
        }
        // The name and rating are read from the store at each join, while the "self" presence
        // below uses the name from the token. The rating travels as text, formatted the same under
        // every server locale.
        var member = new Member(
            account.Id,
            account.Id,
            account.Username,
            s.AvatarAddress(account.Id),
            account.Elo.ToString(System.Globalization.CultureInfo.InvariantCulture)
        );
        // Admission, reply and OnJoined share one hold of the gate, so no other code that takes it
        // can act on the room between them.
        lock (room.Gate)
        {
            // This has to be read before Admit, because afterwards a new player and a returning
            // one would both have a seat.
            var seated = room.MemberFor(connection.AccountId) is not null;
            if (!room.Admit(member, connection))
            {
                connection.Send(Envelopes.Error(cid, Envelopes.Codes.MatchJoinRejected, "The match is full or over."));
                return;
            }
            // The reply must reach the client before anything the handler sends, so it is queued first.
            connection.Send(
                Envelopes.Write(
                    cid,
                    w =>
                    {
                        w.WriteStartObject("match");
                        w.WriteString("match_id", room.Id);
                        w.WriteBoolean("authoritative", true);
                        w.WriteString("label", room.Request.Scene);
                        w.WriteNumber("size", room.Members.Count);
                        w.WriteStartArray("presences");
                        // The joiner is left out of this list and written separately as "self".
                        // The others get a blank session id.
                        foreach (var other in room.Members)
                            if (other.AccountId != connection.AccountId)
                                Envelopes.Presence(w, null, other.AccountId, "", other.Username);
                        w.WriteEndArray();
                        Envelopes.Presence(w, "self", connection.AccountId, connection.SessionId, connection.Username);
                        w.WriteEndObject();
                    }
                )
            );
            // A rejoin from a reconnected socket keeps its seat quietly: the match goes on as it was.
            if (!seated)
                room.Handler.OnJoined(member);
        }
    }

    /// <summary>
    /// Passes a player's data to the match handler. Data for an unknown match, or from a socket
    /// without a seat there, is dropped without a reply.
    /// </summary>
    static void MatchData(Connection connection, JsonElement send, BackendServices s)
    {
        var room = s.Matches.Find(Text(send, "match_id"));
        if (room == null)
            return;
        var op = send.GetProperty("op_code");
        // The code may come as text or as a number: "7" and 7 both give 7. A fraction or a value
        // beyond 64 bits throws, and Dispatch answers that the message is malformed.
        var opCode =
            op.ValueKind == JsonValueKind.String
                ? long.Parse(op.GetString()!, System.Globalization.CultureInfo.InvariantCulture)
                : op.GetInt64();
        // The data is base64, so "AQI=" gives the bytes 1 and 2. If it is missing or not a string,
        // the handler gets an empty array. Decoding happens before the gate is taken, so bad input
        // never holds up the room.
        var data = send.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.String ? d.GetBytesFromBase64() : [];
        lock (room.Gate)
        {
            // The socket that joined plays the seat; after it closes, the account's reconnected socket carries on.
            if (room.MemberAt(connection) is { } member)
                room.Handler.OnData(member, opCode, data);
        }
    }

    /// <summary>
    /// The reply is the same whether or not a seat was given up, so leaving twice or naming an
    /// unknown match is no error.
    /// </summary>
    static void Leave(Connection connection, string? cid, JsonElement leave, BackendServices s)
    {
        if (s.Matches.Find(Text(leave, "match_id")) is { } room)
            lock (room.Gate)
                if (room.MemberAt(connection) is { } member)
                    room.Leave(member);
        connection.Send(Envelopes.Empty(cid));
    }

    /// <summary>
    /// A missing or non-string property gives an empty string, so an rpc without an id ends as
    /// "function not found". An element that is not an object throws instead, which Dispatch
    /// reports as malformed.
    /// </summary>
    static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
}
