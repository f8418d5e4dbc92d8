/*
 * Builds and owns the long-lived parts of one backend, and derives from them what routes need:
 * client addresses, session records, loggers and the REST token check. The constructor wires the
 * parts in dependency order, opening the database and loading the signing key from the data
 * folder. Members that build addresses work only after PublicBase is set, which happens once the
 * server has bound. Stop signals the shared cancellation token and ends matches while the database
 * is still open; Dispose repeats that, then releases the parts.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Auth;
using Tellimo.Backend.Catalog;
using Tellimo.Backend.Content;
using Tellimo.Backend.GameServer;
using Tellimo.Backend.Rest;
using Tellimo.Backend.Sessions;
using Tellimo.Backend.Storage;

namespace Tellimo.Backend;

/// <summary>The parts of one running backend, shared by its routes.</summary>
sealed class BackendServices : IDisposable
{
    readonly ILoggerFactory loggers;
    readonly CancellationTokenSource stopping = new();

    public BackendServices(BackendOptions options, ILoggerFactory loggers, Outbox outbox)
    {
        // Options and loggers come first because OpenStore reads both: the size cap for the
        // database, and a logger if the file turns out damaged.
        Options = options;
        this.loggers = loggers;
        Outbox = outbox;
        var folder = options.ResolvedDataDirectory();
        Directory.CreateDirectory(folder);
        Store = OpenStore(Path.Combine(folder, "backend.db"));
        Tokens = new TokenSigner(SigningKey(options, folder), options.Time);
        Otp = new OtpService(
            outbox,
            options.Time,
            TimeSpan.FromMinutes(options.OtpMinutes),
            options.OtpTries,
            new OtpLimits(
                options.OtpSendsPerAccount,
                options.OtpSendsPerAddress,
                options.OtpGuessesPerAccount,
                options.OtpGuessesPerAddress,
                TimeSpan.FromMinutes(options.OtpLimitMinutes)
            )
        );
        Content = new ContentStore(options.LabelDownloadBytes);
        Connections = new Connections();
        // Matches receives Connections, Store and the stopping token, so those must exist by now;
        // likewise Matchmaker below needs Sessions and ServerLauncher.
        Matches = new MatchRegistry(Connections, Store, options, Logger("GameServer.Matches"), stopping.Token);
        Sessions = new SessionDirectory(options.Time);
        ServerLauncher = new Matchmaking.DedicatedServerLauncher(options, Logger("Matchmaking.Servers"));
        Matchmaker = new Matchmaking.DedicatedMatchmaker(Sessions, ServerLauncher, options, options.Time, Logger("Matchmaking"));
        Hold = new Testing.StageHold(options, Logger("Hold"));
    }

    /// <summary>The stages held for tests that kill the backend there; none by default.</summary>
    public Testing.StageHold Hold { get; }

    /// <summary>Quick play for the shooter, and the dedicated servers it starts.</summary>
    public Matchmaking.DedicatedMatchmaker Matchmaker { get; }

    public Matchmaking.DedicatedServerLauncher ServerLauncher { get; }

    public BackendOptions Options { get; }
    public Outbox Outbox { get; }

    /// <summary>The address clients are given; set once the server has bound its port.</summary>
    public Uri? PublicBase { get; set; }

    /// <summary>
    /// Throws rather than returning null, so an address or session record asked for before the port
    /// is bound fails loudly instead of carrying a broken link.
    /// </summary>
    Uri Base => PublicBase ?? throw new InvalidOperationException("The backend has not bound its address yet.");
    public Store Store { get; }
    public TokenSigner Tokens { get; }
    public OtpService Otp { get; }
    public ContentStore Content { get; }
    public Connections Connections { get; }
    public MatchRegistry Matches { get; }
    public SessionDirectory Sessions { get; }
    public CancellationToken Stopping => stopping.Token;

    public string ContentBase => new Uri(Base, "content/").ToString();

    public string BannerAddress(Game game) => ContentBase + "Games/" + Uri.EscapeDataString(game.Scene) + "/banner.png";

    public string AvatarAddress(string userId) => SessionRecord.AvatarAddress(Base, userId);

    /// <summary>
    /// The database, or, when the file is damaged beyond opening, a fresh one: the damaged file (with its journal) is
    /// moved aside, kept for whoever wants to recover it, and named in a warning.
    /// </summary>
    Store OpenStore(string file)
    {
        try
        {
            return new Store(file, Options.DatabaseMaxBytes);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e) when (e.SqliteErrorCode is 11 or 26)
        {
            // Pooled connections can still hold the file open, which would block the move on
            // Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            var aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            // The -wal and -shm companions move too, under matching names: left behind, they would
            // sit beside the new database as if they were its own journal.
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(file + suffix))
                    File.Move(file + suffix, aside + suffix);
            Logger("Storage")
                .LogWarning(
                    "The database {File} is damaged ({Error}); it was moved to {Aside} and a new, empty one is used. Accounts and wallets of the old file stay in the moved copy.",
                    file,
                    e.Message,
                    aside
                );
            return new Store(file, Options.DatabaseMaxBytes);
        }
    }

    public ILogger Logger(string category) => loggers.CreateLogger("Tellimo.Backend." + category);

    public bool IsRestToken(string? token) =>
        !string.IsNullOrEmpty(token) && (Same(token, Options.DevRestToken) || Same(token, Options.ProdRestToken));

    /// <summary>
    /// The wallet is read from the store on each call, so the record shows the balance at that
    /// moment.
    /// </summary>
    public SessionResponse Record(SessionRow session, Account account) =>
        SessionRecord.Build(session, account, Store.WalletOf(account.Id), Base, Options.ServerKey, Options.PlaySecondsOverride);

    /// <summary>
    /// Runs twice in a normal shutdown, once before the web app stops and again from Dispose, so
    /// whatever is added here must tolerate repetition.
    /// </summary>
    public void Stop()
    {
        stopping.Cancel();
        Matches.StopAll();
    }

    public void Dispose()
    {
        Stop();
        ServerLauncher.Dispose();
        Store.Dispose();
        stopping.Dispose();
    }

    /// <summary>
    /// An empty configured token matches nothing, which turns that token off. The comparison takes
    /// the same time wherever two equally long values differ.
    /// </summary>
    static bool Same(string a, string b) =>
        b.Length > 0
        && CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(a), System.Text.Encoding.UTF8.GetBytes(b));

    /// <summary>The configured key, or one made once and kept (owner-only) in the data folder so tokens outlive a restart.</summary>
    static byte[] SigningKey(BackendOptions options, string folder)
    {
        if (!string.IsNullOrEmpty(options.TokenSigningKey))
            return System.Text.Encoding.UTF8.GetBytes(options.TokenSigningKey);
        var file = Path.Combine(folder, "signing.key");
        // Replacing or deleting this file invalidates the tokens already issued, since their
        // signatures are recomputed with the current key.
        if (File.Exists(file))
            return Convert.FromBase64String(File.ReadAllText(file).Trim());
        var key = RandomNumberGenerator.GetBytes(32);
        var temporary = file + ".tmp";
        var create = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        // Setting UnixCreateMode on Windows throws, hence the check.
        if (!OperatingSystem.IsWindows())
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temporary, create))
        using (var writer = new StreamWriter(stream))
            writer.Write(Convert.ToBase64String(key));
        // Moved only after the writer has closed and flushed, so an interrupted write leaves a
        // .tmp file and not a truncated signing.key that later starts would load.
        File.Move(temporary, file, overwrite: true);
        return key;
    }
}
