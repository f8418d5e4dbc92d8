using Microsoft.Extensions.Configuration;

namespace Tellimo.Backend;

/// <summary>
/// Everything the stand-in can be told. The built-in values are the ones in the shipped appsettings.json; environment
/// variables (prefix <c>TELLIMO_BACKEND_</c>, e.g. <c>TELLIMO_BACKEND_ServerKey</c>) and explicit overrides win over both.
/// </summary>
public sealed class BackendOptions
{
    public const string EnvironmentPrefix = "TELLIMO_BACKEND_";

    /// <summary>Where Kestrel listens. Loopback unless told otherwise; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:7350";

    /// <summary>The address clients are told to use (REST, content, game server). Blank: the address actually bound.</summary>
    public string PublicBaseUrl { get; set; } = "";

    /// <summary>Folder of the database and the signing key. Blank: the user's local data folder.</summary>
    public string DataDirectory { get; set; } = "";

    /// <summary>The game server's client key, sent by the client as basic authentication.</summary>
    public string ServerKey { get; set; } = "tellimokey";

    /// <summary>Key of the HMAC-SHA256 token signatures. Blank: a random key made once and kept in the data folder.</summary>
    public string TokenSigningKey { get; set; } = "";

    /// <summary>Bearer tokens that the boot uses to fetch a session record, per environment.</summary>
    public string DevRestToken { get; set; } = "4821";
    public string ProdRestToken { get; set; } = "tL7q2Vx9Rk4mN8pZc3Hf6Wd1Yb5Gs0JeQa7Uo2Ti9Xr4Kn8Mv3Lh6Pw1Sy5Dj0Fg";

    public int AccessTokenMinutes { get; set; } = 1440;
    public int GameTokenMinutes { get; set; } = 120;
    public int RefreshTokenMinutes { get; set; } = 10080;
    public int OtpMinutes { get; set; } = 10;
    public int OtpTries { get; set; } = 5;

    /// <summary>Codes sent and codes tried per e-mail address and per client address within <see cref="OtpLimitMinutes"/>.</summary>
    public int OtpSendsPerAccount { get; set; } = 5;
    public int OtpSendsPerAddress { get; set; } = 30;
    public int OtpGuessesPerAccount { get; set; } = 10;
    public int OtpGuessesPerAddress { get; set; } = 60;
    public int OtpLimitMinutes { get; set; } = 60;

    /// <summary>
    /// Largest size the database may grow to, in bytes; 0: as large as the disk allows. Past it every write is refused
    /// as on a full disk, and nothing already stored is lost.
    /// </summary>
    public long DatabaseMaxBytes { get; set; }

    /// <summary>Largest accepted request body and socket message.</summary>
    public int MaxBodyBytes { get; set; } = 65536;
    public int MaxFrameBytes { get; set; } = 65536;

    /// <summary>When above 0, every online match lasts this many seconds instead of its game's play time.</summary>
    public int PlaySecondsOverride { get; set; }

    /// <summary>Seconds of the count before every online match; the server keeps this clock, not the client.</summary>
    public int CountDownSeconds { get; set; } = Catalog.GameCatalog.CountDownSeconds;

    /// <summary>How long a player whose socket closed may come back before the match counts them as gone.</summary>
    public double ReconnectGraceSeconds { get; set; } = 10;

    /// <summary>How long after the last timer tick the server waits for the client's own end before it ends the match.</summary>
    public double ResultGraceSeconds { get; set; } = 1.0;

    /// <summary>Bytes that a cold cache downloads for one game: its label plus the common label.</summary>
    public int LabelDownloadBytes { get; set; } = 1048576;

    /// <summary>The program that runs one dedicated shooter server; blank: quick play cannot start servers.</summary>
    public string DedicatedServerExecutable { get; set; } = "";

    /// <summary>Its first arguments ("{backend}" becomes this backend's address); the server's own switches follow.</summary>
    public string[] DedicatedServerArguments { get; set; } = [];

    /// <summary>How many quick-play tickets make one match.</summary>
    public int MatchmakingGroupSize { get; set; } = 2;

    /// <summary>Most dedicated servers that quick play keeps running at once; a group beyond that fails with a clear reason.</summary>
    public int MatchmakingMaxServers { get; set; } = 4;

    /// <summary>
    /// Of those, how many may hold players from one client address: game-server logins cost nothing to make, so an
    /// address could otherwise fill every server with players it invented.
    /// </summary>
    public int MatchmakingServersPerAddress { get; set; } = 2;

    /// <summary>Tickets that may wait at once from one client address; a start beyond that is refused.</summary>
    public int MatchmakingTicketsPerAddress { get; set; } = 8;

    /// <summary>
    /// Seconds after its start from which a quick-play server that nobody plays in is ended, so that it gives its
    /// place back: longer than a ticket may wait for its server to come up.
    /// </summary>
    public int MatchmakingEmptySeconds { get; set; } = 240;

    /// <summary>Seconds a quick-play ticket waits for others before it times out.</summary>
    public int MatchmakingTimeoutSeconds { get; set; } = 120;

    /// <summary>
    /// Off when empty. Request path prefixes and socket message kinds ("ws:rpc", "ws:match_join"), comma-separated,
    /// that wait <see cref="HoldSeconds"/> before they are served: a test kills the backend while a client waits there.
    /// </summary>
    public string HoldStages { get; set; } = "";

    public double HoldSeconds { get; set; } = 30;

    /// <summary>Where ordinary log lines go (standard error by default).</summary>
    public TextWriter? LogWriter { get; set; }

    /// <summary>Where the mail stand-in prints one-time codes (standard error by default).</summary>
    public TextWriter? OutboxWriter { get; set; }

    /// <summary>The clock of expiries (codes, tokens); tests turn it.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The shipped settings, then the environment, then <paramref name="overrides"/> (for example the command line).</summary>
    public static BackendOptions Load(IEnumerable<KeyValuePair<string, string?>>? overrides = null)
    {
        using var shipped = ShippedSettings();
        var configuration = new ConfigurationBuilder()
            .AddJsonStream(shipped)
            .AddEnvironmentVariables(EnvironmentPrefix)
            .AddInMemoryCollection(overrides ?? [])
            .Build();
        var options = new BackendOptions();
        // The file nests its keys under "Backend"; environment variables and overrides name the keys bare and win.
        configuration.GetSection("Backend").Bind(options);
        configuration.Bind(options);
        return options;
    }

    /// <summary>The appsettings.json built into the library.</summary>
    public static Stream ShippedSettings() =>
        typeof(BackendOptions).Assembly.GetManifestResourceStream("Tellimo.Backend.appsettings.json")
        ?? throw new InvalidOperationException("The backend's settings file is missing from its assembly.");

    internal string ResolvedDataDirectory() =>
        string.IsNullOrWhiteSpace(DataDirectory)
            ? Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                "tellimo",
                "backend"
            )
            : Path.GetFullPath(DataDirectory);
}
