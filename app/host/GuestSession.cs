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
        HttpResponseMessage reply;
        try
        {
            reply = await http.PostAsJsonAsync(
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
        }
        catch (HttpRequestException e)
        {
            throw new InvalidOperationException(
                $"The backend at {backend} can't be reached, so no session for '{game}' was made: {e.Message}",
                e
            );
        }
        catch (TaskCanceledException e) when (!cancel.IsCancellationRequested)
        {
            throw new InvalidOperationException(
                $"The backend at {backend} did not answer in time, so no session for '{game}' was made.",
                e
            );
        }
        using var _ = reply;
        var body = await reply.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        // Something other than the backend (a web page, a proxy's error) may answer at that address.
        using var doc = TryParse(body) ?? JsonDocument.Parse("{}");
        var root = doc.RootElement;
        if (
            reply.IsSuccessStatusCode
            && root.ValueKind == JsonValueKind.Object
            && root.TryGetProperty("data", out var data)
            && data.ValueKind == JsonValueKind.Object
            && data.TryGetProperty("id", out var id)
            && id.ValueKind == JsonValueKind.String
            && id.GetString() is { Length: > 0 } sessionId
        )
            return sessionId;
        var why =
            root.ValueKind == JsonValueKind.Object && root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String
                ? m.GetString()
                : null;
        throw new InvalidOperationException(
            $"The backend made no session for '{game}' ({(int)reply.StatusCode}{(why is null ? "" : ": " + why)})."
        );
    }

    static JsonDocument? TryParse(string body)
    {
        try
        {
            return body.Length == 0 ? null : JsonDocument.Parse(body);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
