using System.Globalization;
using System.Text.Json;
using ZoneType = Tellimo.Game.Stellune.DuneConfigSO.ZoneType;

namespace Tellimo.ZQ;

/// <summary>
/// Reads a loop-zone map from the session's game metadata: a JSON object whose property names are zone indexes
/// and whose values are arrays of zone-type names (any case), such as {"0":["Flow","Jump"],"1":["Skill"]}.
/// </summary>
public static class LoopZoneMapJson
{
    public enum Outcome
    {
        /// <summary>A map with at least one entry.</summary>
        Parsed,

        /// <summary>Nothing to use (empty, null, or every entry empty): keep the defaults quietly.</summary>
        Empty,

        /// <summary>Not the expected shape: keep the defaults and say why.</summary>
        Invalid,
    }

    public static Outcome TryParse(string? text, out Dictionary<int, List<ZoneType>> map, out string? error)
    {
        map = [];
        error = null;
        if (string.IsNullOrWhiteSpace(text))
            return Outcome.Empty;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
                return Outcome.Empty;
            if (root.ValueKind != JsonValueKind.Object)
                throw new FormatException($"Expected an object of zone indexes, found {root.ValueKind}.");
            foreach (var property in root.EnumerateObject())
            {
                if (!int.TryParse(property.Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index))
                    throw new FormatException($"The key '{property.Name}' is not a zone index.");
                var value = property.Value;
                if (value.ValueKind == JsonValueKind.Null)
                    continue;
                if (value.ValueKind != JsonValueKind.Array)
                    throw new FormatException($"The value of '{property.Name}' is not an array of zone types.");
                var types = new List<ZoneType>();
                foreach (var item in value.EnumerateArray())
                    types.Add(ParseZone(item));
                if (types.Count > 0)
                    map[index] = types;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            map = [];
            error = e.Message;
            return Outcome.Invalid;
        }
        return map.Count > 0 ? Outcome.Parsed : Outcome.Empty;
    }

    static ZoneType ParseZone(JsonElement item)
    {
        if (item.ValueKind == JsonValueKind.String)
        {
            var name = item.GetString();
            foreach (var type in Enum.GetValues<ZoneType>())
                if (string.Equals(type.ToString(), name, StringComparison.OrdinalIgnoreCase))
                    return type;
            throw new FormatException($"'{name}' is not a zone type.");
        }
        throw new FormatException($"Expected a zone-type name, found {item.ValueKind}.");
    }
}
