using Tellimo.Engine;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The hosting options of a dedicated server that a fleet service runs ("-gamelift" with "-dedicatedServer"): whether
/// it answers server queries, takes its players from the matchmaker and asks it for late joiners, and its capacity.
/// It lives for the whole process and starts that server's session.
/// </summary>
public sealed class HostingManager : Component
{
    public bool QueryProtocol;
    public bool Matchmaking;
    public bool Backfill;
    public int MaxPlayers;

    /// <summary>Takes the hosting options from the server's switches, then starts its session.</summary>
    public void StartHosting(SessionRequest sessionRequest, HostingOptions options)
    {
        QueryProtocol = options.QueryProtocol;
        Matchmaking = options.Matchmaking;
        Backfill = options.Backfill;
        MaxPlayers = sessionRequest.MaxPlayers;
        Log.Info(
            $"[HostingManager] Hosting {sessionRequest.SessionName} for {MaxPlayers} players"
                + $" (matchmaking {OnOff(Matchmaking)}, backfill {OnOff(Backfill)}, queries {OnOff(QueryProtocol)})"
        );
        Global.Networking.StartGame(sessionRequest);
    }

    static string OnOff(bool on) => on ? "on" : "off";
}

/// <summary>What a fleet service asks of a hosted server, from "-sqp", "-matchmaking" and "-backfill".</summary>
public readonly record struct HostingOptions(bool QueryProtocol, bool Matchmaking, bool Backfill)
{
    public static HostingOptions FromCommandLine() =>
        new(ApplicationSettings.UseSQP, ApplicationSettings.UseMatchmaking, ApplicationSettings.UseBackfill);
}
