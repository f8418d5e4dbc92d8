using System.Net.Http.Json;
using System.Text.Json;
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>What quick play found: the session to join by name, and where its server said it listens.</summary>
public sealed class FlexMatchAssignment
{
    public enum StatusOptions
    {
        InProgress = 0,
        Found = 1,
        Failed = 2,
        Timeout = 3,
    }

    public StatusOptions Status = StatusOptions.Found;
    public string MatchId = "";
    public string IpAddress = "";
    public int Port;
    public string PlayerSessionId = "";
    public string GameSessionId = "";
    public string GameSessionArn = "";
    public string Message = "Match found";
}

/// <summary>
/// Quick play: one ticket for the local player, polled every two seconds until it completes, fails or is
/// cancelled. A found match is reported once through <see cref="MatchFound"/>, a failure through <see cref="MatchmakerFailed"/>.
/// </summary>
public sealed class Matchmaker : SceneService
{
    public const int PollMilliseconds = 2000;

    CancellationTokenSource? _cts;
    Task? _searchTask;
    string? _activeTicketId;
    bool _usingLambda;

    /// <summary>The front end of the last search, kept to stop its ticket.</summary>
    FlexMatchLambdaClient? _lambdaClient;

    public event Action<FlexMatchAssignment>? MatchFound;
    public event Action<string>? MatchmakerFailed;

    /// <summary>The matchmaker's front end; the desktop host points it at the backend.</summary>
    public static Uri? DefaultBaseUrl { get; set; }

    /// <summary>The key the front end asks for in its "x-api-key" header; none when it asks for none.</summary>
    public static string? ApiKey { get; set; }

    /// <summary>The player's game-server session token, which every matchmaking call carries; none when not signed in.</summary>
    public static Func<string?> Credentials { get; set; } = SignedIn;

    static string? SignedIn() => Tellimo.SDK.Network.NakamaConnection.Session?.AuthToken;

    static Matchmaker() => StaticState.Register(() => Credentials = SignedIn);

    /// <summary>
    /// A session played without the game server (practice) holds no login yet: quick play signs the session's device
    /// in for it. None when the session names no game server or the sign-in fails (the matchmaker then says why).
    /// </summary>
    static async Task<string?> SignInAsync()
    {
        if (
            !Tellimo.SDK.Session.GameSessionManager.TryGet(out var sessions)
            || sessions.GameSession?.data is not { } data
            || data.metaData?.nakamaServerDetail is not { } server
            || data.userGameProfile?.user?.device?.deviceId is not { Length: > 0 } device
        )
            return null;
        try
        {
            return (await Tellimo.SDK.Network.NakamaConnection.SignInAsync(server, device)).AuthToken;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or Nakama.ApiResponseException)
        {
            Log.Warning("Quick play could not sign in to the game server: " + e.Message);
            return null;
        }
    }

    public bool IsSearching => _searchTask is { IsCompleted: false };

    public string? ActiveTicketId => _activeTicketId;

    protected override void OnInitialize() => Context.Matchmaker = this;

    protected override void OnDeinitialize()
    {
        _ = CancelMatchmaker();
        if (Context?.Matchmaker == this)
            Context.Matchmaker = null;
    }

    public async Task StartMatchmaker(string? queueName)
    {
        await CancelMatchmaker();
        var name = string.IsNullOrWhiteSpace(queueName) ? null : queueName.Trim();
        _cts = new CancellationTokenSource();
        _searchTask = Search(name, _cts.Token);
    }

    public async Task CancelMatchmaker()
    {
        try
        {
            _cts?.Cancel();
        }
        catch (ObjectDisposedException) { }
        if (_usingLambda && !string.IsNullOrEmpty(_activeTicketId) && _lambdaClient is { } client)
        {
            try
            {
                await client.Post<JsonElement>("matchmaking/stop", new { ticketId = _activeTicketId }, CancellationToken.None);
            }
            catch (Exception e) when (e is HttpRequestException or JsonException or TaskCanceledException)
            {
                Log.Warning("Failed to stop matchmaking ticket: " + e.Message);
            }
            _activeTicketId = null;
        }
        if (_searchTask is { } search)
            try
            {
                await search;
            }
            catch (Exception) { }
        _cts = null;
        _searchTask = null;
    }

    async Task Search(string? configuration, CancellationToken token)
    {
        _usingLambda = true;
        try
        {
            if (configuration is null)
            {
                MatchmakerFailed?.Invoke("FlexMatch configuration name is required (pass it to StartMatchmaker).");
                return;
            }
            if (DefaultBaseUrl is null)
            {
                MatchmakerFailed?.Invoke("Matchmaking error: no matchmaker is configured");
                return;
            }
            var playerId =
                Context.PlayerData?.UserID is { Length: > 0 } id && !string.IsNullOrWhiteSpace(id) ? id : PlayerService.GetUserID();
            var client = _lambdaClient = new FlexMatchLambdaClient(DefaultBaseUrl, ApiKey, Credentials() ?? await SignInAsync());
            var started = await client.Post<StartResponse>(
                "matchmaking/start",
                new { configurationName = configuration, players = new[] { new { playerId } } },
                token
            );
            if (started?.MatchmakingTicket?.TicketId is not { Length: > 0 } ticketId)
            {
                MatchmakerFailed?.Invoke("StartMatchmaking returned no ticketId (check Lambda/API Gateway).");
                return;
            }
            _activeTicketId = ticketId;
            Log.Info("FlexMatch ticket started: " + ticketId);
            Ticket? completed = null;
            while (!token.IsCancellationRequested)
            {
                await Task.Delay(PollMilliseconds, token);
                var described = await client.Post<DescribeResponse>("matchmaking/describe", new { ticketIds = new[] { ticketId } }, token);
                if (described?.TicketList is not { Length: > 0 } list)
                    continue;
                var t = list[0];
                if (t.Status == "COMPLETED")
                {
                    completed = t;
                    // The ticket is done with: nothing is left to stop when the search is put away.
                    _activeTicketId = null;
                    break;
                }
                if (t.Status is "FAILED" or "CANCELLED" or "TIMED_OUT")
                {
                    _activeTicketId = null;
                    MatchmakerFailed?.Invoke("Matchmaking " + t.Status + ": " + (t.StatusReason ?? t.StatusMessage));
                    return;
                }
            }
            if (token.IsCancellationRequested || completed is null)
                return;
            if (completed.GameSessionConnectionInfo is not { } info)
            {
                MatchmakerFailed?.Invoke("Match completed but no connection info returned.");
                return;
            }
            var mine = info.MatchedPlayerSessions?.FirstOrDefault(s => string.Equals(s.PlayerId, playerId, StringComparison.Ordinal));
            if (string.IsNullOrEmpty(mine?.PlayerSessionId) && info.MatchedPlayerSessions is { Length: > 0 } all)
                mine = all[0];
            var assignment = new FlexMatchAssignment
            {
                MatchId = completed.TicketId ?? "",
                IpAddress = string.IsNullOrEmpty(info.DnsName) ? info.IpAddress ?? "" : info.DnsName,
                Port = info.Port,
                PlayerSessionId = mine?.PlayerSessionId ?? "",
                GameSessionId = mine?.GameSessionId ?? "",
                GameSessionArn = info.GameSessionArn ?? "",
            };
            Log.Info(
                $"Match found via Lambda: {assignment.IpAddress}:{assignment.Port}, GameSessionId: {assignment.GameSessionId}, GameSessionArn: {assignment.GameSessionArn}"
            );
            MatchFound?.Invoke(assignment);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        catch (Exception e)
        {
            // Whatever went wrong is the player's to read: a search that ends silently leaves the wait dialog up.
            MatchmakerFailed?.Invoke("Matchmaking error: " + e.Message);
        }
    }

    sealed record StartResponse(Ticket? MatchmakingTicket);

    sealed record DescribeResponse(Ticket[]? TicketList);

    sealed record Ticket(
        string? TicketId,
        string? Status,
        string? StatusReason,
        string? StatusMessage,
        ConnectionInfo? GameSessionConnectionInfo
    );

    sealed record ConnectionInfo(
        string? DnsName,
        string? GameSessionArn,
        string? IpAddress,
        int Port,
        MatchedPlayerSession[]? MatchedPlayerSessions
    );

    sealed record MatchedPlayerSession(string? PlayerId, string? PlayerSessionId, string? GameSessionId);
}

/// <summary>
/// The matchmaker's REST front end: one JSON POST per operation, below its base address (whose own path is kept),
/// with the "x-api-key" header when a key is given. Every client shares one connection pool.
/// </summary>
public sealed class FlexMatchLambdaClient
{
    static readonly HttpClient Http = new();
    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    readonly string _baseUrl;
    readonly string? _apiKey;
    readonly string? _bearer;

    /// <param name="bearer">The player's login, sent as a bearer token so the front end knows who searches.</param>
    public FlexMatchLambdaClient(Uri? baseUrl, string? apiKey, string? bearer = null)
    {
        ArgumentNullException.ThrowIfNull(baseUrl);
        _baseUrl = baseUrl.ToString().TrimEnd('/');
        _apiKey = string.IsNullOrWhiteSpace(apiKey) ? null : apiKey;
        _bearer = string.IsNullOrWhiteSpace(bearer) ? null : bearer;
    }

    /// <summary>The address of an operation: the base address, a "/" and the operation's path.</summary>
    public Uri AddressOf(string operation) => new(_baseUrl + "/" + operation.TrimStart('/'));

    public async Task<T?> Post<T>(string operation, object payload, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, AddressOf(operation)) { Content = JsonContent.Create(payload) };
        if (_apiKey is not null)
            request.Headers.Add("x-api-key", _apiKey);
        if (_bearer is not null)
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", _bearer);
        using var response = await Http.SendAsync(request, token);
        var text = await response.Content.ReadAsStringAsync(token);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}: {text}");
        return JsonSerializer.Deserialize<T>(text, Json);
    }
}
