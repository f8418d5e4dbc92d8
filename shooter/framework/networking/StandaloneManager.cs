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

    // The session's own scenes replace the one this sits in: it stays to watch the server for the whole run.
    protected override void OnCreate() => Entity.MakePersistent();

    protected override void OnUpdate()
    {
        var networking = Global.Networking;
        if (networking is null || !networking.IsAlive())
            return;
        if (!started)
        {
            if (ExternalConfiguration is not { } request)
                return;
            started = true;
            Log.Info($"[StandaloneManager] Starting dedicated server {request.GameplayType} on port {request.Port}");
            if (Global.HostingManager is { } hosting && hosting.IsAlive())
                hosting.StartHosting(request, HostingOptions.FromCommandLine());
            else
                networking.StartGame(request);
            return;
        }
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
