/*
 * Turns each REST operation into a routine that the caller runs and that hands its result to a
 * callback. The public operations pick an address and unwrap the response model; FetchData does
 * the common work of building a request, waiting for Send, retrying and parsing. Send turns
 * time-outs and connection errors into a plain result, so the retry loop handles them as values.
 * The token is asked for anew for each request through the provider given to the constructor. All
 * instances share one HttpClient.
 */
using System.Collections;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.SDK.Models;

namespace Tellimo.Login.Session;

/// <summary>
/// The harness's REST client for tournaments, games and session creation. Each operation is a routine that ends
/// by calling its callback once; a request that gets no usable answer is sent up to three times, one second apart.
/// </summary>
public sealed class GameSessionService(Func<string?>? accessTokenProvider)
{
    public const string AUTHORIZATION_HEADER = "Authorization";
    public const string CONTENT_TYPE_HEADER = "Content-Type";
    public const string APPLICATION_JSON = "application/json";
    public const string BEARER_PREFIX = "Bearer ";
    public const int REQUEST_TIMEOUT = 30;
    public const int MAX_RETRY_ATTEMPTS = 3;
    public const float RETRY_DELAY = 1.0f;

    /// <summary>
    /// The shared client has no limit of its own, as Send gives each request its own through a
    /// cancellation token.
    /// </summary>
    static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>Case-insensitive names; a text or null where a number or flag is expected fails the read.</summary>
    public static readonly JsonSerializerOptions Reader = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    static readonly JsonSerializerOptions IndentedWriter = new() { IncludeFields = true, WriteIndented = true };

    /// <summary>
    /// In this initializer the name means the constructor parameter; in the methods it means this
    /// field. A null provider, or one that returns no token, leaves the request without an
    /// Authorization header.
    /// </summary>
    public readonly Func<string?>? accessTokenProvider = accessTokenProvider;

    /// <summary>
    /// A missing level in the response counts as no live tournaments and gives an empty list, still
    /// a success. The error is wrapped anew for the other result type, so Unreachable has to be
    /// copied by hand.
    /// </summary>
    public IEnumerator FetchTournaments(Action<ServiceResult<List<TournamentData>>> onComplete) =>
        FetchData<TournamentResponse>(
            URLData.TournamentUrl,
            null,
            r =>
                onComplete(
                    r.Success
                        ? ServiceResult<List<TournamentData>>.FromSuccess(r.Data?.data?.tournaments?.live ?? [])
                        : ServiceResult<List<TournamentData>>.FromError(r.Error) with
                        {
                            Unreachable = r.Unreachable,
                        }
                )
        );

    public IEnumerator FetchActiveGames(Action<ServiceResult<List<GameData>>> onComplete) =>
        FetchData<GamesResponse>(
            URLData.ActiveGamesUrl,
            null,
            r =>
                onComplete(
                    r.Success
                        ? ServiceResult<List<GameData>>.FromSuccess(r.Data?.data ?? [])
                        : ServiceResult<List<GameData>>.FromError(r.Error) with
                        {
                            Unreachable = r.Unreachable,
                        }
                )
        );

    public IEnumerator FetchGameDetails(string? gameId, Action<ServiceResult<GameDetailsData>> onComplete)
    {
        if (string.IsNullOrEmpty(gameId))
        {
            // The callback runs at once, before the caller starts the routine; Empty only gives it
            // something to run.
            onComplete(ServiceResult<GameDetailsData>.FromError("Game ID is required to fetch details."));
            return Empty();
        }
        // The id is one escaped path segment, whatever it holds.
        return FetchData<GameDetailsResponse>(
            URLData.GameDetailsUrl + "/" + Uri.EscapeDataString(gameId),
            null,
            r =>
                onComplete(
                    r.Success ? ServiceResult<GameDetailsData>.FromSuccess(r.Data?.data) : ServiceResult<GameDetailsData>.FromError(r.Error)
                )
        );
    }

    public IEnumerator CreateSession(IDictionary<string, object?>? payload, Action<ServiceResult<GameSessionResponse.Data>> onComplete)
    {
        if (payload is null)
        {
            onComplete(ServiceResult<GameSessionResponse.Data>.FromError("Session payload cannot be null."));
            return Empty();
        }
        var body = JsonSerializer.Serialize(payload, IndentedWriter);
        return FetchData<GameSessionResponse>(
            URLData.GameSessionUrl,
            body,
            r =>
            {
                // Success here means the HTTP call and the parsing went well; the service must
                // also report isSuccess and send data before a session counts as created.
                if (!r.Success)
                    onComplete(ServiceResult<GameSessionResponse.Data>.FromError(r.Error));
                else if (r.Data is not { isSuccess: true, data: { } data })
                    onComplete(ServiceResult<GameSessionResponse.Data>.FromError("Session creation failed."));
                else
                    onComplete(ServiceResult<GameSessionResponse.Data>.FromSuccess(data));
            }
        );
    }

    static IEnumerator Empty()
    {
        yield break;
    }

    /// <summary>GET, or POST with <paramref name="postBody"/>; a response that arrived is never sent again.</summary>
    public IEnumerator FetchData<T>(string url, string? postBody, Action<ServiceResult<T>> onComplete)
        where T : class
    {
        var attempts = 0;
        string? lastError;
        var answered = false;
        while (true)
        {
            attempts++;
            // A new message for each attempt, because HttpClient refuses to send the same one
            // twice; the token is also read again.
            using var request = postBody is null ? CreateGetRequest(url) : CreatePostRequest(url, postBody);
            var send = Send(request);
            yield return Wait.Until(() => send.IsCompleted);
            var (ok, body, error) = send.Result;
            if (ok)
            {
                ServiceResult<T> result;
                try
                {
                    // An empty body is not valid JSON and ends as a parse error. A parse error is
                    // reported at once, without another attempt.
                    result = ServiceResult<T>.FromSuccess(JsonSerializer.Deserialize<T>(body ?? "", Reader));
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
                {
                    result = ServiceResult<T>.FromError("Failed to parse response: " + e.Message);
                }
                onComplete(result);
                yield break;
            }
            lastError = error;
            // Send gives a body for HTTP responses, error statuses included, and null for a
            // time-out or connection error. The last attempt decides: a time-out followed by two
            // 503 answers is not Unreachable.
            answered = body is not null;
            // Three attempts with two waits: if each one times out, the callback comes after about
            // 30 + 1 + 30 + 1 + 30 = 92 seconds.
            if (attempts >= MAX_RETRY_ATTEMPTS)
                break;
            // The harness keeps working while a popup pauses the game.
            yield return Wait.Realtime(RETRY_DELAY);
        }
        onComplete(ServiceResult<T>.FromError(lastError) with { Unreachable = !answered });
    }

    public HttpRequestMessage CreateGetRequest(string url)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, url);
        ConfigureRequest(request);
        return request;
    }

    public HttpRequestMessage CreatePostRequest(string url, string jsonData)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(jsonData)) };
        ConfigureRequest(request);
        return request;
    }

    public void ConfigureRequest(HttpRequestMessage request)
    {
        // Content-Type belongs to the content in .NET, so a GET gets an empty body to carry it; a
        // POST must have its body set before this call, and keeps it.
        request.Content ??= new ByteArrayContent([]);
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(APPLICATION_JSON);
        request.Options.Set(TimeoutKey, TimeSpan.FromSeconds(REQUEST_TIMEOUT));
        var token = accessTokenProvider?.Invoke();
        if (!string.IsNullOrEmpty(token))
            request.Headers.TryAddWithoutValidation(AUTHORIZATION_HEADER, BEARER_PREFIX + token);
    }

    static readonly HttpRequestOptionsKey<TimeSpan> TimeoutKey = new("timeout");

    static async Task<(bool ok, string? body, string? error)> Send(HttpRequestMessage request)
    {
        request.Options.TryGetValue(TimeoutKey, out var timeout);
        // One limit covers both sending and reading the body. A request without a stored limit
        // gets the same 30 seconds.
        using var cancel = new CancellationTokenSource(timeout > TimeSpan.Zero ? timeout : TimeSpan.FromSeconds(REQUEST_TIMEOUT));
        try
        {
            using var response = await Http.SendAsync(request, cancel.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // A status below 400 counts as success. For example, 204 with no body passes here and
            // then fails to parse in FetchData.
            return code < 400 ? (true, body, null) : (false, body, $"HTTP/1.1 {code} {response.ReasonPhrase}");
        }
        catch (OperationCanceledException)
        {
            return (false, null, "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return (false, null, e.Message);
        }
    }
}
