using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// Starts a session on its own when a scene opens without the menu: a dedicated server from its switches, or a
/// match scene opened directly. One match is one process; if the server cannot start, the process ends with an error.
/// </summary>
public sealed class StandaloneManager : Component
{
    /// <summary>The request a dedicated server runs, filled by the desktop host from the command line.</summary>
    public static SessionRequest? ExternalConfiguration { get; set; }

    /// <summary>The exit status the host should end with (non-zero when the server could not start).</summary>
    public static int ExitCode { get; private set; }

    /// <summary>
    /// The session a match scene carrying this starts when it is opened on its own, without the menu or a server's
    /// switches; its scene path is that of the scene itself.
    /// </summary>
    public SessionRequest? DefaultConfiguration;

    const string NoUserID = "00000000-0000-0000-0000-000000000000";

    bool started;

    static StandaloneManager() => StaticState.Register(() => (ExternalConfiguration, ExitCode) = (null, 0));

    /// <summary>The dedicated server's request from "-dedicatedServer" and its companions.</summary>
    public static SessionRequest FromCommandLine(GlobalSettings settings)
    {
        var type =
            ApplicationSettings.IsElimination ? EGameplayType.Elimination
            : ApplicationSettings.IsBattleRoyale ? EGameplayType.BattleRoyale
            : EGameplayType.Deathmatch;
        var map = settings.Map.Maps[0];
        return new SessionRequest
        {
            UserID = PlayerService.GetUserID(),
            GameMode = GameMode.Server,
            DisplayName = ApplicationSettings.ServerName ?? "Dedicated " + type,
            SessionName = ApplicationSettings.SessionName ?? "",
            ScenePath = ApplicationSettings.CustomScene ?? map.ScenePath,
            GameplayType = type,
            MaxPlayers = ApplicationSettings.HasMaxPlayers ? ApplicationSettings.MaxPlayers : 32,
            CustomLobby = ApplicationSettings.CustomLobby ?? Matchmaking.LobbyName,
            IPAddress = ApplicationSettings.IPAddress ?? "",
            Port = (ushort)Math.Clamp(ApplicationSettings.Port, 0, ushort.MaxValue),
            Region = ApplicationSettings.Region ?? Matchmaking.DefaultRegion,
        };
    }

    /// <summary>A match scene's own session: this scene, under a fresh name unless one is given, in the menu's lobby.</summary>
    public static SessionRequest ForScene(SessionRequest configuration, string sceneAddress)
    {
        // The scene's address without its folder prefix and extension, the way the driver writes scene paths.
        const string Prefix = "Assets/";
        const string Extension = ".velmar";
        var path = sceneAddress.Length >= Prefix.Length + Extension.Length ? sceneAddress[Prefix.Length..^Extension.Length] : sceneAddress;
        return configuration with
        {
            UserID = Global.PlayerService?.PlayerData?.UserID is { Length: > 0 } id ? id : NoUserID,
            SessionName = configuration.SessionName is { Length: > 0 } name ? name : Guid.NewGuid().ToString(),
            ScenePath = path,
            CustomLobby = configuration.CustomLobby is { Length: > 0 } lobby ? lobby : Matchmaking.LobbyName,
            Region = configuration.Region is { Length: > 0 } region ? region : Matchmaking.DefaultRegion,
            IPAddress = configuration.IPAddress ?? "",
            DisplayName = configuration.DisplayName ?? "",
        };
    }

    protected override void OnCreate()
    {
        // A session on its way brought this scene in: it is that session's, not a new one's.
        if (Global.Networking is { } networking && networking.IsAlive() && networking.HasSession)
        {
            Entity.Destroy();
            return;
        }
        // A dedicated server's scenes replace the one this sits in: it stays to watch the server for the whole run.
        if (ExternalConfiguration is not null)
            Entity.MakePersistent();
    }

    protected override void OnUpdate()
    {
        var networking = Global.Networking;
        if (networking is null || !networking.IsAlive())
            return;
        if (!started)
        {
            started = true;
            if (ExternalConfiguration is { } request)
            {
                Log.Info($"[StandaloneManager] Starting dedicated server {request.GameplayType} on port {request.Port}");
                if (Global.HostingManager is { } hosting && hosting.IsAlive())
                    hosting.StartHosting(request, HostingOptions.FromCommandLine());
                else
                    networking.StartGame(request);
            }
            else if (DefaultConfiguration is { } configuration && !networking.HasSession && Entity.World is { } scene)
            {
                var own = ForScene(configuration, scene.Address);
                Log.Info($"[StandaloneManager] Starting {own.GameplayType} in {own.ScenePath} on its own");
                networking.StartGame(own);
            }
            return;
        }
        if (ExternalConfiguration is null)
            return;
        if (networking.ErrorStatus.Length > 0)
        {
            Log.Error($"[StandaloneManager] The server could not start: {networking.ErrorStatus}");
            Console.Error.WriteLine(
                networking.ErrorStatus == "Port In Use"
                    ? $"Port {ExternalConfiguration?.Port} is already in use: choose another with -port."
                    : "The server could not start: " + networking.ErrorStatus
            );
            ExitCode = 4;
            Application.Quit();
        }
        else if (networking.IsConnected && networking.Peers.Count > 0 && networking.Peers[0].Runner is { } r)
        {
            if (!announced)
            {
                announced = true;
                Console.Out.WriteLine($"SERVER {r.SessionName} ready");
                Console.Out.Flush();
            }
        }
    }

    bool announced;
}
