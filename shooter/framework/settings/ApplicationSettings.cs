/*
 * Turns command-line arguments into typed, read-only answers. The first switch that is read builds
 * one Switches snapshot through ApplicationUtility, and later reads come from that snapshot, so
 * arguments changed afterwards go unseen until Reload drops it. ApplicationUtility.Arguments and
 * AppVersion must therefore be set before the first switch is read. AppVersion itself lives
 * outside the snapshot, so setting it does not build one.
 */
using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The process's command-line switches, read once on first use. A valued switch is a pair: <c>HasX</c> is true when
/// the switch came with a usable value, and <c>X</c> holds it.
/// </summary>
public static class ApplicationSettings
{
    /// <summary>
    /// Null means not read yet: the next property that goes through S parses the arguments again.
    /// </summary>
    static Switches? read;

    /// <summary>
    /// Hands StaticState a callback that drops the snapshot, as Reload does, so switches need not
    /// outlive a reset of static state.
    /// </summary>
    static ApplicationSettings() => StaticState.Register(() => read = null);

    static Switches S => read ??= new Switches();

    public static bool IsHost => S.IsHost;
    public static bool IsServer => S.IsServer;
    public static bool IsClient => S.IsClient;
    public static bool IsDeathmatch => S.IsDeathmatch;
    public static bool IsElimination => S.IsElimination;
    public static bool IsBattleRoyale => S.IsBattleRoyale;
    public static bool IsQuickPlay => S.IsQuickPlay;
    public static bool HasRegion => S.Region is not null;
    public static string? Region => S.Region;
    public static bool HasExtraPeers => S.ExtraPeers is not null;
    /// <summary>
    /// Gives 0 both for an absent switch and for "-extraPeers 0"; only HasExtraPeers tells the two
    /// apart. MaxPlayers, Port and FrameRate work the same way.
    /// </summary>
    public static int ExtraPeers => S.ExtraPeers ?? 0;
    public static bool HasServerName => S.ServerName is not null;
    public static string? ServerName => S.ServerName;
    public static bool HasMaxPlayers => S.MaxPlayers is not null;
    public static int MaxPlayers => S.MaxPlayers ?? 0;
    public static bool HasSessionName => S.SessionName is not null;
    public static string? SessionName => S.SessionName;
    public static bool HasCustomLobby => S.CustomLobby is not null;
    public static string? CustomLobby => S.CustomLobby;
    public static bool HasCustomScene => S.CustomScene is not null;
    public static string? CustomScene => S.CustomScene;
    public static bool HasIPAddress => S.IPAddress is not null;
    public static string? IPAddress => S.IPAddress;
    public static bool HasPort => S.Port is not null;
    public static int Port => S.Port ?? 0;
    public static bool UseGameLift => S.UseGameLift;
    public static bool UseMatchmaking => S.UseMatchmaking;
    public static bool UseBackfill => S.UseBackfill;
    public static bool UseSQP => S.UseSQP;
    /// <summary>
    /// When this is false, NetworkSettings.GetCustomOrDefaultQueueName falls back to the queue
    /// named in the settings.
    /// </summary>
    public static bool HasQueueName => S.QueueName is not null;
    public static string? QueueName => S.QueueName;
    public static bool IsModerator => S.IsModerator;

    /// <summary>"-moderators ID,ID": the user ids a server takes moderators' requests from; none when not given.</summary>
    public static IReadOnlyList<string> Moderators => S.Moderators;
    /// <summary>
    /// Derived from AppVersion rather than from a switch, and fixed once the snapshot exists.
    /// </summary>
    public static bool IsPublicBuild => S.IsPublicBuild;
    public static bool IsBatchServer => S.IsBatchServer;
    public static bool IsStrippedBatch => S.IsStrippedBatch;
    public static bool RecordSession => S.RecordSession;
    public static bool HasFrameRate => S.FrameRate is not null;
    public static int FrameRate => S.FrameRate ?? 0;
    /// <summary>
    /// PlayerService.GetUserID asks for the custom id first, so this has no effect on the user id
    /// when "-deviceID" is given too.
    /// </summary>
    public static bool UseRandomDeviceID => S.UseRandomDeviceID;
    public static bool HasCustomDeviceID => S.CustomDeviceID is not null;
    public static string? CustomDeviceID => S.CustomDeviceID;
    public static bool GenerateInput => S.GenerateInput;

    /// <summary>The application version every peer must share ("-public" in it marks a public build).</summary>
    public static string AppVersion { get; set; } = "1.0.0";

    /// <summary>Reads the switches again, for a test that changed <see cref="ApplicationUtility.Arguments"/>.</summary>
    public static void Reload() => read = null;

    /// <summary>The switches, read in declaration order.</summary>
    sealed class Switches
    {
        public readonly bool IsHost = Flag("-host");
        public readonly bool IsServer = Flag("-dedicatedServer");
        public readonly bool IsClient = Flag("-client");
        public readonly bool IsDeathmatch = Flag("-deathmatch");
        public readonly bool IsElimination = Flag("-elimination");
        public readonly bool IsBattleRoyale = Flag("-battleRoyale");
        public readonly bool IsQuickPlay = Flag("-quickPlay");
        public readonly string? Region = Text("-region");
        public readonly int? ExtraPeers = Number("-extraPeers");
        public readonly string? ServerName = Text("-serverName");
        public readonly int? MaxPlayers = Number("-maxPlayers");
        public readonly string? SessionName = Text("-sessionName");
        public readonly string? CustomLobby = Text("-lobby");
        public readonly string? CustomScene = Text("-scene");
        public readonly string? IPAddress = Text("-ip");
        public readonly int? Port = Number("-port");
        public readonly bool UseGameLift = Flag("-gamelift");
        public readonly bool UseMatchmaking = Flag("-matchmaking");
        public readonly bool UseBackfill = Flag("-backfill");
        public readonly bool UseSQP = Flag("-sqp");
        public readonly string? QueueName = Text("-queueName");
        public readonly bool IsModerator = Flag("-moderator");
        public readonly string[] Moderators = List("-moderators");
        /// <summary>
        /// Lower-casing first makes the match ignore case: "1.2.0-Public" counts as a public build.
        /// </summary>
        public readonly bool IsPublicBuild = AppVersion.ToLowerInvariant().Contains("-public", StringComparison.Ordinal);
        public readonly bool IsBatchServer;
        public readonly bool IsStrippedBatch;
        public readonly bool RecordSession = Flag("-recordSession");
        public readonly int? FrameRate = Number("-fps");
        public readonly bool UseRandomDeviceID = Flag("-randomDeviceID");
        public readonly string? CustomDeviceID = Text("-deviceID");
        public readonly bool GenerateInput = Flag("-generateInput");

        /// <summary>
        /// Field initialisers run before this body, so IsServer and IsClient already hold their
        /// values here. The two batch fields are set here because an initialiser cannot read other
        /// instance fields.
        /// </summary>
        public Switches()
        {
            var batch = Application.IsHeadless;
            IsBatchServer = batch && IsServer;
            // "-stripped" counts only for a headless process that was also started with "-client".
            IsStrippedBatch = batch && Flag("-stripped") && IsClient;
        }

        /// <summary>
        /// The match is exact and case-sensitive: "-Host" does not set IsHost.
        /// </summary>
        static bool Flag(string name) => ApplicationUtility.HasCommandLineArgument(name);

        /// <summary>
        /// Takes the argument right after the first occurrence, unchanged. A switch that comes last
        /// has no value and gives null, which makes its HasX false.
        /// </summary>
        static string? Text(string name) => ApplicationUtility.GetCommandLineArgument(name, out string v) ? v : null;

        /// <summary>
        /// "-moderators a,,b" gives a and b, since blank entries are dropped. An absent switch
        /// gives an empty array, never null.
        /// </summary>
        static string[] List(string name) =>
            Text(name) is { } v ? v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) : [];

        /// <summary>
        /// Text that is no whole number, or one too large for an int, counts as not given: "-port
        /// abc" leaves HasPort false, while "-port abc -port 7" gives 7. A leading sign is
        /// accepted, and no range is checked here.
        /// </summary>
        static int? Number(string name) => ApplicationUtility.GetCommandLineArgument(name, out int v) ? v : null;
    }
}
