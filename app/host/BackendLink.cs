using Tellimo.Backend;

namespace Tellimo.App.Host;

/// <summary>
/// The backend this hub talks to: one given on the command line, one already answering at the configured address
/// (so two windows on one machine meet), or one started in this process on loopback.
/// </summary>
public sealed class BackendLink : IAsyncDisposable
{
    BackendHandle? embedded;

    BackendLink(Uri url, BackendHandle? embedded)
    {
        Url = url;
        this.embedded = embedded;
    }

    public Uri Url { get; }

    /// <summary>Null when the backend runs elsewhere.</summary>
    public BackendHandle? Embedded => embedded;

    public static async Task<BackendLink> ConnectAsync(
        HubSettings settings,
        string? backendArgument,
        string? homeDirectory,
        TextWriter? backendLog = null,
        CancellationToken cancel = default
    )
    {
        if (backendArgument is not null)
            return new BackendLink(Normalise(backendArgument), null);
        var configured = Normalise(settings.BackendUrl);
        if (configured.Port != 0 && await AnswersAsync(configured, cancel))
            return new BackendLink(configured, null);
        if (!settings.Embedded)
            throw new InvalidOperationException("No backend answers at the configured address and starting one here is switched off.");
        if (!System.Net.IPAddress.TryParse(configured.Host, out var ip) || !System.Net.IPAddress.IsLoopback(ip))
            configured = new Uri("http://127.0.0.1:" + configured.Port + "/");
        var overrides = new Dictionary<string, string?>
        {
            ["Urls"] = $"http://127.0.0.1:{configured.Port}",
            ["ServerKey"] = settings.GameServerKey,
            ["DevRestToken"] = settings.DevAuthToken,
            ["ProdRestToken"] = settings.ProdAuthToken,
        };
        if (homeDirectory is not null)
            overrides["DataDirectory"] = Path.Combine(Path.GetFullPath(homeDirectory), "backend");
        var options = BackendOptions.Load(overrides);
        // Quick play starts dedicated servers as copies of this program.
        if (string.IsNullOrEmpty(options.DedicatedServerExecutable) && Environment.ProcessPath is { } program)
        {
            options.DedicatedServerExecutable = program;
            var viaHost = Path.GetFileNameWithoutExtension(program).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
            options.DedicatedServerArguments = viaHost
                ? [typeof(BackendLink).Assembly.Location, "--headless", "--backend", "{backend}"]
                : ["--headless", "--backend", "{backend}"];
        }
        options.LogWriter = backendLog;
        options.OutboxWriter = backendLog;
        BackendHandle handle;
        try
        {
            handle = await BackendServer.StartAsync(options, cancel);
        }
        catch (IOException) when (configured.Port != 0)
        {
            // The port is taken by something that is not a backend: take any free one.
            options.Urls = "http://127.0.0.1:0";
            handle = await BackendServer.StartAsync(options, cancel);
        }
        return new BackendLink(handle.BaseUrl, handle);
    }

    static Uri Normalise(string url) => new(url.TrimEnd('/') + "/");

    /// <summary>A backend answers its content version quickly; anything else at that address does not count.</summary>
    static async Task<bool> AnswersAsync(Uri url, CancellationToken cancel)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromMilliseconds(600) };
        try
        {
            using var reply = await http.GetAsync(new Uri(url, "content/catalog.hash"), cancel).ConfigureAwait(false);
            return reply.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (embedded is { } e)
        {
            embedded = null;
            await e.DisposeAsync();
        }
    }
}
