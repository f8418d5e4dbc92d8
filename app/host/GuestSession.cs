using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using Tellimo.Engine.Storage;

namespace Tellimo.App.Host;

/// <summary>
/// A session without a login for one game, made on the backend for <c>--game NAME</c>. The guest is the same on
/// every start of this install: its key is made once and kept in protected storage.
/// </summary>
public static class GuestSession
{
    public const string GuestKeyName = "GuestKey";
    public const string Route = "game/guest-session";

    /// <summary>The new session's id; throws with the backend's reason when it refuses.</summary>
    public static async Task<string> CreateAsync(
        Uri backend,
        string game,
        string type,
        SecretStore secrets,
        CancellationToken cancel = default
    )
    {
        var key = secrets.Get(GuestKeyName);
        if (string.IsNullOrEmpty(key))
        {
            key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            secrets.Set(GuestKeyName, key);
        }
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(15) };
        using var reply = await http.PostAsJsonAsync(
                new Uri(backend, Route),
                new Dictionary<string, string>
                {
                    ["game"] = game,
                    ["type"] = type,
                    ["guestKey"] = key,
                },
                cancel
            )
            .ConfigureAwait(false);
        var body = await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        using var doc = JsonDocument.Parse(body.Length == 0 ? "{}" : body);
        var root = doc.RootElement;
        if (
            reply.IsSuccessStatusCode
            && root.TryGetProperty("data", out var data)
            && data.TryGetProperty("id", out var id)
            && id.GetString() is { Length: > 0 } sessionId
        )
            return sessionId;
        var why = root.TryGetProperty("message", out var m) ? m.GetString() : null;
        throw new InvalidOperationException(
            $"The backend made no session for '{game}' ({(int)reply.StatusCode}{(why is null ? "" : ": " + why)})."
        );
    }
}
