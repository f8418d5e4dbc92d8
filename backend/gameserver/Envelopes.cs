using System.Buffers;
using System.Text.Json;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// The socket's JSON envelopes, as the game-server client speaks them: one member naming the message ("rpc", "match",
/// "match_data", "pong", "error"...) beside an optional "cid" that pairs a reply with its request. Op codes travel as
/// decimal texts and match data as base64.
/// </summary>
static class Envelopes
{
    public static byte[] Write(string? cid, Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            if (!string.IsNullOrEmpty(cid))
                w.WriteString("cid", cid);
            body(w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Error(string? cid, int code, string message) =>
        Write(
            cid,
            w =>
            {
                w.WriteStartObject("error");
                w.WriteNumber("code", code);
                w.WriteString("message", message);
                w.WriteEndObject();
            }
        );

    public static byte[] Empty(string? cid) => Write(cid, _ => { });

    public static byte[] Pong(string? cid) =>
        Write(
            cid,
            w =>
            {
                w.WriteStartObject("pong");
                w.WriteEndObject();
            }
        );

    public static byte[] Rpc(string? cid, string id, string payload) =>
        Write(
            cid,
            w =>
            {
                w.WriteStartObject("rpc");
                w.WriteString("id", id);
                w.WriteString("payload", payload);
                w.WriteEndObject();
            }
        );

    /// <summary>A match message from the server itself: it carries no sender presence.</summary>
    public static byte[] MatchData(string matchId, long opCode, ReadOnlySpan<byte> data)
    {
        var buffer = new ArrayBufferWriter<byte>(128 + (data.Length * 4 / 3));
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartObject("match_data");
            w.WriteString("match_id", matchId);
            w.WriteString("op_code", opCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            w.WriteBase64String("data", data);
            w.WriteBoolean("reliable", true);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>A user presence; a member named <paramref name="name"/>, or an array element when that is null.</summary>
    public static void Presence(Utf8JsonWriter w, string? name, string userId, string sessionId, string username)
    {
        if (name == null)
            w.WriteStartObject();
        else
            w.WriteStartObject(name);
        w.WriteString("user_id", userId);
        w.WriteString("session_id", sessionId);
        w.WriteString("username", username);
        w.WriteEndObject();
    }

    /// <summary>Error codes the client knows.</summary>
    public static class Codes
    {
        public const int RuntimeException = 0;
        public const int BadInput = 3;
        public const int MatchNotFound = 4;
        public const int MatchJoinRejected = 5;
        public const int RuntimeFunctionNotFound = 6;
        public const int RuntimeFunctionException = 7;
    }
}
