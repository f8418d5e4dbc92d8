/*
 * Fetches a game session record over HTTP and hands the outcome to callbacks. GetPlayerSession
 * does nothing until its enumerator is stepped; it then checks the request, starts SendAsync and
 * yields until that task completes. SendAsync turns the expected transport failures into a status
 * of 0 with an error text, so they and HTTP error codes share one reporting path. ReadRecord
 * decides what a successful body amounts to.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.SDK;

/// <summary>The session fetch from the platform's REST service.</summary>
public static class ApiManager
{
    public const string SessionPath = "/game/game-session/{0}";

    /// <summary>
    /// With no client timeout and no cancellation token passed, a fetch lasts until the transport
    /// answers or fails.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The address of a session: the id is escaped as one path segment.</summary>
    public static string SessionUrl(Enums.Environment environment, string gameSessionId) =>
        PlatformSettings.Current.BaseUrlFor(environment).TrimEnd('/')
        + string.Format(System.Globalization.CultureInfo.InvariantCulture, SessionPath, UrlPath.Segment(gameSessionId));

    /// <summary>A frame-stepped routine that calls exactly one of the two callbacks.</summary>
    public static IEnumerator GetPlayerSession(GameSessionRequest? request, Action<GameSessionResponse?> onSuccess, Action<string> onError)
    {
        if (request is null)
        {
            Log.Error("ApiManager.GetPlayerSession: gameSession is null");
            // BootStatusView.ReasonFor matches this text exactly, as it does the other fixed
            // messages passed to onError here; reword both together.
            onError("GameSessionRequest is null");
            yield break;
        }
        if (string.IsNullOrEmpty(request.gameSessionId))
        {
            Log.Error("ApiManager.GetPlayerSession: gameSessionId is null or empty");
            onError("GameSessionId is null or empty");
            yield break;
        }
        var url = SessionUrl(request.Env, request.gameSessionId);
        Log.Info("[ApiManager] GET " + url);

        var message = new HttpRequestMessage(HttpMethod.Get, url);
        message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", PlatformSettings.Current.AuthTokenFor(request.Env));
        // Content-Type is a content header, so the GET needs a body, here an empty one, to carry
        // it.
        message.Content = new ByteArrayContent([]);
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        var send = SendAsync(message);
        yield return Wait.Until(() => send.IsCompleted);
        // The task has completed, so Result does not block; an exception SendAsync doesn't catch
        // would surface here.
        var (status, reason, body, error) = send.Result;
        message.Dispose();

        if (error is null && status is >= 200 and < 300)
        {
            Log.Info("[ApiManager] Session record: " + Redaction.Json(body));
            if (string.IsNullOrEmpty(body))
            {
                Log.Warning("API Warning: Response is empty.");
                onError("Empty response received.");
                yield break;
            }
            GameSessionResponse? record;
            try
            {
                record = ReadRecord(body);
            }
            catch (JsonException e)
            {
                Log.Error("Deserialization error: " + e.Message);
                onError("Failed to parse server response.");
                yield break;
            }
            // Called outside the try, so a JsonException thrown by the callback is not reported as
            // a parse failure.
            onSuccess(record);
            yield break;
        }
        // ReasonFor reads the number from the leading "API Error [n]": 404 gives NotFound, 0 gives
        // Unreachable.
        var text = string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "API Error [{0}]: {1}\nURL: {2}",
            status,
            error ?? $"HTTP/1.1 {status} {reason}",
            url
        );
        Log.Error(text);
        onError(text);
    }

    static GameSessionResponse? ReadRecord(string body)
    {
        using var doc = JsonDocument.Parse(body); // throws for a body that is not JSON
        // Valid JSON that is not an object, such as [] or null, yields null and still reaches
        // onSuccess; an object that reads as null counts as a parse failure.
        return doc.RootElement.ValueKind == JsonValueKind.Object
            ? Json.ReadRecord<GameSessionResponse>(body) ?? throw new JsonException("The body is not a session record.")
            : null;
    }

    static async Task<(int status, string? reason, string? body, string? error)> SendAsync(HttpRequestMessage message)
    {
        try
        {
            using var response = await Http.SendAsync(message).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            return ((int)response.StatusCode, response.ReasonPhrase, body, null);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            // A failure while reading the body also lands here, so the status code already
            // received is dropped for 0.
            return (0, null, null, e.Message);
        }
    }
}
