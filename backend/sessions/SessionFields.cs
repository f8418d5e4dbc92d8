/*
 * Turns the JSON body a host sends into a checked set of session values, or into one error message
 * and no values. Read pulls each member through small helpers that turn a missing or wrongly typed
 * member into a stand-by value, then tests ranges, so absence and bad input share one refusal. The
 * result can only be built here, since the setters are private, and ApplyTo later copies it onto a
 * listing that already exists.
 */
using System.Text.Json;

namespace Tellimo.Backend.Sessions;

/// <summary>A session's fields as a host sends them, checked before anything is stored.</summary>
sealed class SessionFields
{
    public const int MaxNameLength = 64;
    public const int MaxTagLength = 32;
    public const int MaxProperties = 32;
    public const int MaxPropertyKey = 32;
    public const int MaxPropertyValue = 256;
    public const int MaxPlayersLimit = 1024;

    public string Name { get; private init; } = "";
    public string Region { get; private init; } = "";
    public string Lobby { get; private init; } = "";
    public string Address { get; private init; } = "";
    public int Port { get; private init; }
    public int PlayerCount { get; private init; }
    public int MaxPlayers { get; private init; }
    public bool IsOpen { get; private init; } = true;
    public bool IsVisible { get; private init; } = true;
    public Dictionary<string, string> Properties { get; private init; } = [];

    /// <summary>The fields of <paramref name="body"/>, or what is wrong with them.</summary>
    public static (SessionFields? Fields, string? Error) Read(JsonElement body)
    {
        // Trimming comes before measuring, so a name of only spaces has length 0 and is refused.
        // The body must be a JSON object, because TryGetProperty throws on other kinds.
        var name = Text(body, "name").Trim();
        var region = Text(body, "region").Trim();
        var lobby = Text(body, "lobby").Trim();
        var address = Text(body, "address").Trim();
        if (name.Length is 0 or > MaxNameLength)
            return (null, $"A session needs a name of 1 to {MaxNameLength} characters");
        // An empty lobby is allowed, an empty region is not.
        if (region.Length is 0 or > MaxTagLength || lobby.Length > MaxTagLength)
            return (null, $"Region (1 to {MaxTagLength} characters) and lobby (up to {MaxTagLength}) are needed");
        if (address.Length is 0 or > 255)
            return (null, "A session needs the address peers connect to");
        var port = Number(body, "port");
        var players = Number(body, "playerCount");
        var max = Number(body, "maxPlayers");
        if (port is < 1 or > 65535)
            return (null, "The port must be 1 to 65535");
        // Number gives -1 for a missing count, so leaving out playerCount or maxPlayers is refused
        // here too. With maxPlayers 8, counts 0 to 8 pass and 9 fails.
        if (max is < 1 or > MaxPlayersLimit || players < 0 || players > max)
            return (null, $"Players must be 0 to the maximum, and the maximum 1 to {MaxPlayersLimit}");
        var properties = new Dictionary<string, string>(StringComparer.Ordinal);
        if (body.TryGetProperty("properties", out var p) && p.ValueKind != JsonValueKind.Null)
        {
            if (p.ValueKind != JsonValueKind.Object)
                return (null, "Properties must be an object of strings");
            foreach (var e in p.EnumerateObject())
            {
                // The count is tested before adding, so 32 entries pass and the next one is
                // refused, even if it repeats a key.
                if (e.Value.ValueKind != JsonValueKind.String || properties.Count == MaxProperties)
                    return (null, $"Properties must be at most {MaxProperties} strings");
                var value = e.Value.GetString()!;
                if (e.Name.Length is 0 or > MaxPropertyKey || value.Length > MaxPropertyValue)
                    return (null, "A property's key or value is too long");
                // A repeated key overwrites the earlier value and does not raise the count.
                properties[e.Name] = value;
            }
        }
        return (
            new SessionFields
            {
                Name = name,
                Region = region,
                Lobby = lobby,
                Address = address,
                Port = port,
                PlayerCount = players,
                MaxPlayers = max,
                IsOpen = Flag(body, "isOpen"),
                IsVisible = Flag(body, "isVisible"),
                Properties = properties,
            },
            null
        );
    }

    /// <summary>Everything but the name and region, which a session keeps for life.</summary>
    public void ApplyTo(SessionListing s)
    {
        // An update replaces rather than merges: members the host left out arrive as defaults, so
        // omitted properties empty the listing's. The dictionary is handed over, not copied.
        s.Lobby = Lobby;
        s.Address = Address;
        s.Port = Port;
        s.PlayerCount = PlayerCount;
        s.MaxPlayers = MaxPlayers;
        s.IsOpen = IsOpen;
        s.IsVisible = IsVisible;
        s.Properties = Properties;
    }

    static string Text(JsonElement body, string name) =>
        body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    /// <summary>
    /// Fractions and numbers beyond 32 bits also give -1, which the callers' range checks refuse.
    /// </summary>
    static int Number(JsonElement body, string name) =>
        body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : -1;

    /// <summary>
    /// Only a literal false turns a flag off; missing, null or the string "false" all count as
    /// true.
    /// </summary>
    static bool Flag(JsonElement body, string name) => !body.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.False;
}
