using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Sessions;

namespace Tellimo.Backend.Matchmaking;

/// <summary>
/// Quick play for the shooter: tickets wait in their queue until enough players are waiting, then one dedicated
/// server is started for them and their tickets complete once that server's session is listed. A player's new
/// ticket replaces the older one; a ticket nobody matched times out. Tickets belong to the account that made them,
/// and a ticket that has been over a while is forgotten. Logins are free to make, so what one client address may hold
/// is bounded too: a few waiting tickets, and players in a few of the running servers.
/// </summary>
sealed class DedicatedMatchmaker(
    SessionDirectory sessions,
    DedicatedServerLauncher launcher,
    BackendOptions options,
    TimeProvider time,
    ILogger log
)
{
    public const string Region = "local";

    readonly object gate = new();
    readonly Dictionary<string, Ticket> tickets = new(StringComparer.Ordinal);

    /// <summary>How long a finished ticket (completed, failed, cancelled or timed out) can still be described.</summary>
    public static readonly TimeSpan FinishedKept = TimeSpan.FromMinutes(5);

    public sealed class Ticket
    {
        public required string Id;
        public required string Account;

        /// <summary>The name the player's client gave itself, which it finds its own entry of the match by.</summary>
        public required string PlayerId;
        public required string Configuration;

        /// <summary>The client address the ticket was made from.</summary>
        public required string Address;
        public required DateTimeOffset Started;
        public string Status = "QUEUED";
        public string StatusReason = "";
        public string SessionName = "";

        /// <summary>Where the matched server is reached, as it listed itself.</summary>
        public string ServerAddress = "";
        public int ServerPort;
        public DateTimeOffset? Finished;

        public bool Waiting => Status is "QUEUED" or "PLACING";
    }

    public Uri Backend { get; set; } = new("http://127.0.0.1/");

    /// <summary>A new ticket for <paramref name="account"/>; none when its address already has as many waiting as it may.</summary>
    public Ticket? Start(string configuration, string account, string playerId, string address)
    {
        lock (gate)
        {
            Forget();
            foreach (var old in tickets.Values)
                if (old.Account == account && old.Waiting)
                    End(old, "CANCELLED", "Replaced by a newer ticket");
            if (tickets.Values.Count(t => t.Waiting && t.Address == address) >= options.MatchmakingTicketsPerAddress)
            {
                log.LogWarning(
                    "Quick play: a start was refused, its address has {Count} tickets waiting",
                    options.MatchmakingTicketsPerAddress
                );
                return null;
            }
            var ticket = new Ticket
            {
                Id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
                Account = account,
                PlayerId = playerId,
                Configuration = configuration,
                Address = address,
                Started = time.GetUtcNow(),
            };
            tickets[ticket.Id] = ticket;
            Group(configuration);
            return ticket;
        }
    }

    /// <summary>The ticket, when it is <paramref name="account"/>'s own.</summary>
    public Ticket? Describe(string id, string account)
    {
        lock (gate)
        {
            if (!tickets.TryGetValue(id, out var t) || t.Account != account)
                return null;
            Advance(t);
            return t;
        }
    }

    /// <summary>Stops a waiting ticket; a completed one keeps its match.</summary>
    public void Stop(string id, string account)
    {
        lock (gate)
            if (tickets.TryGetValue(id, out var t) && t.Account == account && t.Waiting)
                End(t, "CANCELLED", "Stopped by the player");
    }

    /// <summary>Tickets held now, finished ones included until they are forgotten.</summary>
    public int Count
    {
        get
        {
            lock (gate)
                return tickets.Count;
        }
    }

    void End(Ticket t, string status, string reason)
    {
        t.Status = status;
        t.StatusReason = reason;
        t.Finished = time.GetUtcNow();
    }

    void Forget()
    {
        var now = time.GetUtcNow();
        // A server's listing counts its own seat, so one player or none is a server nobody plays in.
        launcher.EndEmpty(
            now,
            TimeSpan.FromSeconds(options.MatchmakingEmptySeconds),
            session => (sessions.PlayersIn(Region, session) ?? 0) <= 1
        );
        foreach (var t in tickets.Values.ToArray())
        {
            if (t.Waiting)
                Advance(t);
            if (t.Finished is { } at && now - at > FinishedKept)
                tickets.Remove(t.Id);
        }
    }

    void Advance(Ticket t)
    {
        var waited = time.GetUtcNow() - t.Started;
        if (t.Status == "QUEUED" && waited.TotalSeconds > options.MatchmakingTimeoutSeconds)
            End(t, "TIMED_OUT", "No other players were found in time");
        else if (t.Status == "PLACING")
        {
            if (sessions.EndpointOf(Region, t.SessionName) is var (address, port))
            {
                (t.ServerAddress, t.ServerPort) = (address, port);
                End(t, "COMPLETED", "");
            }
            else if (waited.TotalSeconds > options.MatchmakingTimeoutSeconds + 60)
                End(t, "FAILED", "The game server did not come up");
        }
        else if (t.Status == "QUEUED")
            Group(t.Configuration);
    }

    void Group(string configuration)
    {
        var waiting = tickets.Values.Where(t => t.Status == "QUEUED" && t.Configuration == configuration).OrderBy(t => t.Started).ToList();
        // An address whose players already fill its share of the servers starts no more: its tickets fail, not wait.
        var crowded = waiting
            .Select(t => t.Address)
            .Distinct()
            .Where(a => launcher.RunningFor(a) >= options.MatchmakingServersPerAddress)
            .ToHashSet();
        foreach (var t in waiting.Where(t => crowded.Contains(t.Address)))
            End(t, "FAILED", "Players from this address are in as many quick-play matches as one address may have; finish one first");
        waiting.RemoveAll(t => crowded.Contains(t.Address));
        if (waiting.Count < Math.Max(1, options.MatchmakingGroupSize))
            return;
        var group = waiting.Take(options.MatchmakingGroupSize).ToList();
        var session = "qp-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        if (launcher.Running >= options.MatchmakingMaxServers)
        {
            log.LogWarning("Quick play: {Count} servers are running already, no more are started", launcher.Running);
            foreach (var t in group)
                End(t, "FAILED", "All game servers are busy, please try again in a few minutes");
            return;
        }
        if (!launcher.Launch(session, Backend, group.Select(t => t.Address), time.GetUtcNow()))
        {
            foreach (var t in group)
                End(t, "FAILED", "No game server can be started here");
            return;
        }
        log.LogInformation("Quick play: {Count} tickets grouped into {Session}", group.Count, session);
        foreach (var t in group)
        {
            t.Status = "PLACING";
            t.SessionName = session;
        }
    }
}
