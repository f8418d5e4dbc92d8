/*
 * Turns the preference map into JSON bytes and back for the rest of the store. The constructor,
 * Save and Reload load through ReadFile, which hands the bytes to Decode and turns failures into a
 * result instead of an exception; Save passes its merged map to Encode. The methods are static and
 * touch no store fields, so locking is the caller's job. Encode and Decode must agree on the kind
 * names "int", "float" and "string".
 */
using System.Globalization;
using System.Text.Json;

namespace Tellimo.Engine.Storage;

/// <summary>The file format: <c>{"format":1,"values":{"Music":{"float":0.5},"Name":{"string":"Ada"},"Runs":{"int":3}}}</c>,
/// keys in ordinal order so that files compare cleanly.</summary>
public sealed partial class PreferenceStore
{
    const int Format = 1;

    /// <summary>The values in the file; empty when there is none; null when it was unreadable (it is then set aside).</summary>
    static Dictionary<string, PreferenceValue>? ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
                return new(StringComparer.Ordinal);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read, unlike a failed decode, leaves the file where it is and gives an
            // empty map, not null.
            Log.Warning($"[Preferences] Could not read {path}: {e.Message}");
            return new(StringComparer.Ordinal);
        }
        try
        {
            // Decode signals bad content only by throwing: JsonException for broken syntax,
            // FormatException for a number such as 2.5 under "int", InvalidOperationException for
            // a wrong JSON type. A new exception type there must join the filter below, or it
            // escapes to the caller.
            return Decode(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException)
        {
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
            try
            {
                File.Move(path, aside);
                Log.Warning($"[Preferences] {path} could not be read ({e.Message}); it was moved to {aside} and preferences start empty.");
            }
            catch (Exception move) when (move is IOException or UnauthorizedAccessException)
            {
                Log.Warning(
                    $"[Preferences] {path} could not be read ({e.Message}) nor moved aside ({move.Message}); preferences start empty."
                );
            }
            // Null lets callers tell bad content from an empty file: Save then merges into its
            // in-memory values, while the constructor and Reload start from an empty map.
            return null;
        }
    }

    static Dictionary<string, PreferenceValue> Decode(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (
            root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("values", out var list)
            || list.ValueKind != JsonValueKind.Object
        )
            throw new InvalidDataException("no \"values\" object");
        var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var entry in list.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"the value of \"{entry.Name}\" is not an object");
            foreach (var typed in entry.Value.EnumerateObject())
            {
                // Assigning through the indexer lets the last of duplicate keys win, where Add
                // would throw.
                result[entry.Name] = typed.Name switch
                {
                    "int" => PreferenceValue.Of(typed.Value.GetInt32()),
                    "float" => PreferenceValue.Of(
                        typed.Value.ValueKind == JsonValueKind.String
                            ? float.Parse(typed.Value.GetString()!, CultureInfo.InvariantCulture)
                            : typed.Value.GetSingle()
                    ),
                    "string" => PreferenceValue.Of(typed.Value.GetString() ?? ""),
                    _ => throw new InvalidDataException($"unknown kind \"{typed.Name}\""),
                };
                // Only the first property of an entry counts; an entry with none, {}, adds no key.
                break;
            }
        }
        return result;
    }

    static byte[] Encode(Dictionary<string, PreferenceValue> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteStartObject("values");
            foreach (var key in values.Keys.Order(StringComparer.Ordinal))
            {
                var v = values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    // JSON has no literal for NaN or infinity and WriteNumber throws on them, so
                    // the next case stores them as text: positive infinity becomes "Infinity",
                    // which Decode parses back with the same invariant culture.
                    case PreferenceKind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // Read the buffer only after the writer's using block, because disposing the writer
        // flushes its last bytes.
        return buffer.ToArray();
    }
}
