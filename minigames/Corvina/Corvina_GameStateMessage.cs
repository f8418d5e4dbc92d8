/*
 * Defines what travels between the game server or practice manager and the message handler: event
 * names, the record for each payload, and the JSON rules for both directions. The practice manager
 * fills these records and writes them with CorvinaJson.Write; the handler reads them back with
 * CorvinaJson.TryDeserialize, so practice events pass through the same decoding as online ones.
 * Property names double as JSON keys, which makes renaming one a change of the protocol. Reference
 * members may be null after reading and have to be checked before use.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tellimo.Corvina;

#pragma warning disable IDE1006 // member names are the wire's keys

/// <summary>The game's event names and the records they carry; every member is optional on reading.</summary>
public static class Corvina_GameStateMessage
{
    public const string EventInGameState = "chess_game_state";
    public const string EventInMovePiece = "chess_move_piece";
    public const string EventInCapture = "chess_capture";
    public const string EventInPromotion = "chess_promotion";
    public const string EventInScoreUpdate = "chess_score_update";
    public const string EventInTurnTick = "chess_turn_tick";
    public const string EventInGameOver = "chess_game_over";
    public const string EventInBotMoveRequest = "bot_move_request";
    public const string EventInInvalid = "chess_invalid";
    public const string EventInTurnTimeout = "chess_turn_timeout";
    public const string EventInTrayUpdate = "chess_tray_update";
    public const string EventInBotMoveResponse = "bot_move_response";
    public const string EventInAnimationComplete = "animation_complete";
    /// <summary>
    /// Has the same text as EventInMovePiece, so the name alone does not tell a request from an
    /// applied move; the direction does.
    /// </summary>
    public const string EventOutMovePiece = "chess_move_piece";
    public const string EventOutRequestedBotMove = "requested_bot_move";

    public const int MAX_TURN_TIME = CorvinaTuning.MaxTurnTime;

    public sealed class GameStateMessage
    {
        /// <summary>
        /// Indexed as row, then column, with null for an empty square. The practice manager sends 4
        /// rows of 4, row 0 being the top of the screen.
        /// </summary>
        public Piece?[][]? board { get; set; }
        public List<ScoreEntry>? scoresArr { get; set; }
        /// <summary>
        /// Keeps the position of each tray piece, as rows of type names with an empty string for an
        /// empty slot, whereas trays below holds only totals per type.
        /// </summary>
        public List<TraySlotsEntry>? traySlots { get; set; }
        public List<TraysEntry>? trays { get; set; }
        public string? nextPlayerId { get; set; }
        /// <summary>
        /// The practice manager writes Unix time in milliseconds here, or 0 in the opening state,
        /// before any turn runs.
        /// </summary>
        public long turnDeadlineTick { get; set; }
        public List<PlayerColorEntry>? playerColors { get; set; }
    }

    public sealed class Piece
    {
        /// <summary>
        /// The type's enumeration name, such as "Pawn", with the colour name, such as "White", in
        /// c. Letter case matters when such names are parsed with TryParseName.
        /// </summary>
        public string? t { get; set; }
        public string? c { get; set; }
    }

    public sealed class ScoreEntry
    {
        public string? playerId { get; set; }
        public int score { get; set; }
    }

    public sealed class TraySlotsEntry
    {
        public string? playerId { get; set; }
        public List<List<string?>?>? slots { get; set; }
    }

    public sealed class TraysEntry
    {
        public string? playerId { get; set; }
        public Dictionary<string, int>? pieces { get; set; }
    }

    public sealed class PlayerColorEntry
    {
        public string? playerId { get; set; }
        public string? color { get; set; }
    }

    public sealed class Corvina_CaptureEvent
    {
        public BoardCoord? at { get; set; }
        public Piece? piece { get; set; }
        public string? playerId { get; set; }
        public string? source { get; set; }
    }

    public sealed class BoardCoord
    {
        /// <summary>
        /// Here c is the column, while in Piece the same key holds the colour.
        /// </summary>
        public int c { get; set; }
        public int r { get; set; }
    }

    public sealed class ScoreUpdate
    {
        public List<ScoreEntry>? scoresArr { get; set; }
    }

    public sealed class EventTurnTimerTick
    {
        public string? playerId { get; set; }
        /// <summary>
        /// A missing or null value reads as 0, which cannot be told from a clock that has run out.
        /// </summary>
        public int remainingSec { get; set; }
    }

    public sealed class WinnerData
    {
        /// <summary>
        /// Practice sends an empty string when time runs out on equal scores.
        /// </summary>
        public string? winnerId { get; set; }
        public List<ScoreEntry>? scoresArr { get; set; }
        public string? reason { get; set; }
    }

    public sealed class EventBotMoveRequest
    {
        public string? playerId { get; set; }
    }
}

public static class Corvina_MovePiece
{
    /// <summary>
    /// Shared by moves and promotions; the event name decides which it is. The practice manager
    /// leaves piece unset, so it is written as null.
    /// </summary>
    public sealed class MovePieceEvent
    {
        public string? playerId { get; set; }
        public MoveCell? from { get; set; }
        public MoveCell? to { get; set; }
        public PieceInfo? piece { get; set; }
        public string? source { get; set; }
    }

    public sealed class MoveCell
    {
        public int r { get; set; }
        public int c { get; set; }
    }

    public sealed class PieceInfo
    {
        public string? t { get; set; }
        public string? c { get; set; }
    }
}

/// <summary>The reader and writer conventions shared by every message of the game.</summary>
public static class CorvinaJson
{
    /// <summary>
    /// Unknown keys are skipped and keys match in any letter case, so extra fields do no harm.
    /// Number handling is strict: a quoted number makes the whole record fail. Null members are
    /// written out, not left out.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        Converters = { new NullAsZeroInt(), new NullAsZeroLong() },
    };

    /// <summary>Reads a JSON null where a 32-bit number belongs as 0, as the messages' readers expect.</summary>
    sealed class NullAsZeroInt : JsonConverter<int>
    {
        public override bool HandleNull => true;

        /// <summary>
        /// Covers only an explicit null; a missing key does not reach the converter, and the
        /// property keeps its default of 0. A fraction or a number beyond 32 bits is an error, not
        /// rounded or cut. The converter also serves dictionary values, such as the counts in
        /// trays.
        /// </summary>
        public override int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? 0 : reader.GetInt32();

        public override void Write(Utf8JsonWriter writer, int value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>Reads a JSON null where a 64-bit number belongs as 0.</summary>
    sealed class NullAsZeroLong : JsonConverter<long>
    {
        public override bool HandleNull => true;

        public override long Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            reader.TokenType == JsonTokenType.Null ? 0 : reader.GetInt64();

        public override void Write(Utf8JsonWriter writer, long value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    /// <summary>The record in <paramref name="text"/>, or none for an empty, malformed or null text.</summary>
    public static bool TryDeserialize<T>(string? text, out T? record)
        where T : class
    {
        // Set first, so that each failing return leaves the caller with null.
        record = null;
        if (string.IsNullOrEmpty(text))
            return false;
        try
        {
            record = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException)
        {
            // Malformed text and values of the wrong kind end here, so one bad message is dropped
            // without stopping the handler. Other exception types still reach the caller.
            return false;
        }
        // The JSON text null is valid and decodes to no record without an exception, so it has to
        // be caught separately.
        return record is not null;
    }

    /// <summary>
    /// When T is object, as in the practice manager's Send, the serializer goes by the runtime
    /// type, so the members of the actual record are written.
    /// </summary>
    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);
}
