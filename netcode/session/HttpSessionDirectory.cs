using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tellimo.Netcode;

/// <summary>Why the directory turned a request down: a taken name, a wrong host secret, bad fields.</summary>
public sealed class SessionDirectoryException(HttpStatusCode status, string message) : Exception(message)
{
    public HttpStatusCode Status { get; } = status;
}

/// <summary>
/// The session directory of the backend, over HTTP under "sessions". It only lists sessions: peers connect to the
/// published address themselves, and a host that stops its heartbeats (every few seconds) is dropped.
/// </summary>
public sealed class HttpSessionDirectory : ISessionDirectory, IDisposable
{
    /// <summary>How often a host should call <see cref="HeartbeatAsync"/>; the directory drops it after ten seconds.</summary>
    public static readonly TimeSpan HeartbeatInterval = TimeSpan.FromSeconds(3);

    static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    readonly HttpClient http;
    readonly bool ownsClient;

    /// <summary>A directory at <paramref name="baseUrl"/> (the backend's root address).</summary>
    public HttpSessionDirectory(Uri baseUrl)
        : this(new HttpClient { BaseAddress = baseUrl, Timeout = TimeSpan.FromSeconds(10) }, ownsClient: true) { }

    /// <summary>A directory through a client whose base address is the backend's root.</summary>
    public HttpSessionDirectory(HttpClient http, bool ownsClient = false)
    {
        this.http = http;
        this.ownsClient = ownsClient;
    }

    public async Task<string> PublishAsync(SessionInfo session, CancellationToken cancel = default)
    {
        using var response = await http.PostAsJsonAsync("sessions", Body.From(session), Json, cancel);
        var data = await DataAsync(response, cancel);
        return data.GetProperty("hostSecret").GetString() ?? throw new SessionDirectoryException(response.StatusCode, "No host secret");
    }

    public async Task UpdateAsync(string hostToken, SessionInfo session, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Put, "sessions")
        {
            Content = JsonContent.Create(Body.From(session), options: Json),
        };
        using var response = await SendAsHostAsync(request, hostToken, cancel);
        await DataAsync(response, cancel);
    }

    public async Task HeartbeatAsync(string hostToken, int playerCount, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "sessions/heartbeat")
        {
            Content = JsonContent.Create(new { playerCount }, options: Json),
        };
        using var response = await SendAsHostAsync(request, hostToken, cancel);
        await DataAsync(response, cancel);
    }

    public async Task CloseAsync(string hostToken, CancellationToken cancel = default)
    {
        using var request = new HttpRequestMessage(HttpMethod.Delete, "sessions");
        using var response = await SendAsHostAsync(request, hostToken, cancel);
        await DataAsync(response, cancel);
    }

    public async Task<IReadOnlyList<SessionInfo>> ListAsync(string region, string lobby, CancellationToken cancel = default)
    {
        using var response = await http.GetAsync(
            $"sessions?region={Uri.EscapeDataString(region)}&lobby={Uri.EscapeDataString(lobby)}",
            cancel
        );
        var data = await DataAsync(response, cancel);
        return data.GetProperty("sessions").Deserialize<List<Body>>(Json)?.Select(b => b.ToInfo()).ToList() ?? [];
    }

    /// <summary>The session to join, or null when there is none of that name, or it is full or closed.</summary>
    public async Task<SessionInfo?> FindAsync(string region, string name, CancellationToken cancel = default)
    {
        var (session, _) = await LookUpAsync(region, name, cancel);
        return session;
    }

    /// <summary>The session to join, or why not ("The session is full", ...).</summary>
    public async Task<(SessionInfo? Session, string? Refusal)> LookUpAsync(string region, string name, CancellationToken cancel = default)
    {
        using var response = await http.GetAsync($"sessions/{Uri.EscapeDataString(region)}/{Uri.EscapeDataString(name)}", cancel);
        if (response.StatusCode is HttpStatusCode.NotFound or HttpStatusCode.Conflict)
            return (null, await MessageAsync(response, cancel));
        var data = await DataAsync(response, cancel);
        return (data.Deserialize<Body>(Json)?.ToInfo(), null);
    }

    /// <summary>
    /// The address this machine reaches the directory from: the directory's other users reach this machine the same way,
    /// so it is where a host that was told no address of its own is found (loopback for a directory on this machine).
    /// Nothing is sent: a datagram socket is only pointed at the directory, which makes the system choose the route.
    /// </summary>
    public async Task<IPAddress> LocalAddressAsync(CancellationToken cancel = default)
    {
        var directory = http.BaseAddress;
        if (directory is null)
            return IPAddress.Loopback;
        try
        {
            var remote = IPAddress.TryParse(directory.Host.Trim('[', ']'), out var ip)
                ? ip
                : (await Dns.GetHostAddressesAsync(directory.Host, cancel))
                    .OrderBy(a => a.AddressFamily != AddressFamily.InterNetwork)
                    .FirstOrDefault();
            if (remote is null)
                return IPAddress.Loopback;
            using var probe = new Socket(remote.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
            probe.Connect(remote, directory.Port);
            var local = ((IPEndPoint)probe.LocalEndPoint!).Address;
            return local.IsIPv4MappedToIPv6 ? local.MapToIPv4() : local;
        }
        catch (SocketException)
        {
            return IPAddress.Loopback;
        }
    }

    public void Dispose()
    {
        if (ownsClient)
            http.Dispose();
    }

    Task<HttpResponseMessage> SendAsHostAsync(HttpRequestMessage request, string hostToken, CancellationToken cancel)
    {
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", hostToken);
        return http.SendAsync(request, cancel);
    }

    static async Task<JsonElement> DataAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        if (!response.IsSuccessStatusCode)
            throw new SessionDirectoryException(response.StatusCode, await MessageAsync(response, cancel));
        using var doc = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancel), default, cancel);
        return doc.RootElement.GetProperty("data").Clone();
    }

    static async Task<string> MessageAsync(HttpResponseMessage response, CancellationToken cancel)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancel), default, cancel);
            return doc.RootElement.TryGetProperty("message", out var m) ? m.GetString() ?? "" : response.ReasonPhrase ?? "";
        }
        catch (JsonException)
        {
            return response.ReasonPhrase ?? response.StatusCode.ToString();
        }
    }

    /// <summary>A session as it travels.</summary>
    sealed record Body
    {
        public string Name { get; init; } = "";
        public string Region { get; init; } = "";
        public string Lobby { get; init; } = "";
        public string Address { get; init; } = "";
        public int Port { get; init; }
        public int PlayerCount { get; init; }
        public int MaxPlayers { get; init; }
        public bool IsOpen { get; init; } = true;
        public bool IsVisible { get; init; } = true;

        [JsonPropertyName("properties")]
        public Dictionary<string, string>? Properties { get; init; }

        public static Body From(SessionInfo s) =>
            new()
            {
                Name = s.Name,
                Region = s.Region,
                Lobby = s.Lobby,
                Address = s.Address,
                Port = s.Port,
                PlayerCount = s.PlayerCount,
                MaxPlayers = s.MaxPlayers,
                IsOpen = s.IsOpen,
                IsVisible = s.IsVisible,
                Properties = new Dictionary<string, string>(s.Properties),
            };

        public SessionInfo ToInfo() =>
            new()
            {
                Name = Name,
                Region = Region,
                Lobby = Lobby,
                Address = Address,
                Port = Port,
                PlayerCount = PlayerCount,
                MaxPlayers = MaxPlayers,
                IsOpen = IsOpen,
                IsVisible = IsVisible,
                Properties = Properties ?? [],
            };
    }
}
