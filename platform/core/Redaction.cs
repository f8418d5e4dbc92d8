using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tellimo.SDK;

/// <summary>
/// Copies of JSON texts fit for the log: the values of members that let someone log in or reach the game server
/// in the player's name are replaced. A text that is not JSON is not logged at all, only its length.
/// </summary>
public static class Redaction
{
    public const string Mask = "***";

    static readonly HashSet<string> SecretMembers = new(StringComparer.OrdinalIgnoreCase)
    {
        "serverKey",
        "deviceId",
        "access_token",
        "accessToken",
        "refresh_token",
        "refreshToken",
        "token",
        "authToken",
        "otp",
        "password",
    };

    public static bool IsSecretMember(string name) => SecretMembers.Contains(name);

    public static string Json(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return text ?? "";
        try
        {
            var node = JsonNode.Parse(text);
            if (node is null)
                return text;
            Scrub(node);
            return node.ToJsonString();
        }
        // A repeated member is only found when the object is first read, and throws then.
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            return $"<{text.Length} characters, not JSON>";
        }
    }

    /// <summary>An e-mail address with its local part cut to its first letter: enough to tell accounts apart in a log.</summary>
    public static string Email(string email)
    {
        var at = email.LastIndexOf('@');
        return at <= 0 ? Mask : email[0] + Mask + email[at..];
    }

    static void Scrub(JsonNode node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var name in obj.Select(p => p.Key).ToArray())
                {
                    if (IsSecretMember(name) && obj[name] is JsonValue)
                        obj[name] = Mask;
                    else if (
                        name.Equals("email", StringComparison.OrdinalIgnoreCase)
                        && obj[name] is JsonValue v
                        && v.TryGetValue(out string? email)
                    )
                        obj[name] = Email(email);
                    else if (obj[name] is { } child)
                        Scrub(child);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    if (item is not null)
                        Scrub(item);
                break;
        }
    }
}
