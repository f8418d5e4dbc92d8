using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Tellimo.Login.Session;

/// <summary>
/// The two login calls: a JSON POST with no bearer token, no time-out of its own and no retry. A refused request
/// reports the HTTP status and, when the service said why, its message.
/// </summary>
public static class HarnessHttp
{
    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <param name="Reason">What a player is told: the service's own message when it gave one, else <paramref name="Error"/>.</param>
    public readonly record struct Reply(bool Ok, string? Body, string? Error, string? Reason = null);

    public static async Task<Reply> PostJsonAsync(string url, string json)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(json)) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(GameSessionService.APPLICATION_JSON);
        try
        {
            using var response = await Http.SendAsync(request).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code < 400)
                return new Reply(true, body, null);
            var error = $"HTTP/1.1 {code} {response.ReasonPhrase}";
            var why = ServiceMessage(body);
            return new Reply(false, body, why is null ? error : error + " (" + why + ")", why ?? error);
        }
        catch (HttpRequestException e)
        {
            var address = request.RequestUri is { } uri ? uri.GetLeftPart(UriPartial.Authority) : "the service";
            return new Reply(false, null, e.Message, $"can't reach the game service at {address}");
        }
    }

    /// <summary>The "message" a failure body carries at its root or in its data, if any.</summary>
    static string? ServiceMessage(string? body)
    {
        if (string.IsNullOrWhiteSpace(body))
            return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return null;
            if (root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String)
                return m.GetString();
            if (
                root.TryGetProperty("data", out var d)
                && d.ValueKind == JsonValueKind.Object
                && d.TryGetProperty("message", out var dm)
                && dm.ValueKind == JsonValueKind.String
            )
                return dm.GetString();
        }
        catch (JsonException) { }
        return null;
    }
}
