using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Tellimo.Backend.Sessions;

namespace Tellimo.Backend.Matchmaking;

/// <summary>
/// Quick play for the shooter: tickets wait in their queue until enough players are waiting, then one dedicated
/// server is started for them and their tickets complete once that server's session is listed. A player's new
/// ticket replaces the older one; a ticket nobody matched times out.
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

    public sealed class Ticket
    {
        public required string Id;
        public required string PlayerId;
        public required string Configuration;
        public required DateTimeOffset Started;
        public string Status = "QUEUED";
        public string StatusReason = "";
        public string SessionName = "";
    }

    public Uri Backend { get; set; } = new("http://127.0.0.1/");

    public Ticket Start(string configuration, string playerId)
    {
        lock (gate)
        {
            foreach (var old in tickets.Values)
                if (old.PlayerId == playerId && old.Status is "QUEUED" or "PLACING")
                {
                    old.Status = "CANCELLED";
                    old.StatusReason = "Replaced by a newer ticket";
                }
            var ticket = new Ticket
            {
                Id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
                PlayerId = playerId,
                Configuration = configuration,
                Started = time.GetUtcNow(),
            };
            tickets[ticket.Id] = ticket;
            Group(configuration);
            return ticket;
        }
    }

    public Ticket? Describe(string id)
    {
        lock (gate)
        {
            if (!tickets.TryGetValue(id, out var t))
                return null;
            Advance(t);
            return t;
        }
    }

    /// <summary>Stops a waiting ticket; a completed one keeps its match.</summary>
    public void Stop(string id)
    {
        lock (gate)
            if (tickets.TryGetValue(id, out var t) && t.Status is "QUEUED" or "PLACING")
            {
                t.Status = "CANCELLED";
                t.StatusReason = "Stopped by the player";
            }
    }

    void Advance(Ticket t)
    {
        var waited = time.GetUtcNow() - t.Started;
        if (t.Status == "QUEUED" && waited.TotalSeconds > options.MatchmakingTimeoutSeconds)
        {
            t.Status = "TIMED_OUT";
            t.StatusReason = "No other players were found in time";
        }
        else if (t.Status == "PLACING")
        {
            if (sessions.Find(Region, t.SessionName).Session is not null)
                t.Status = "COMPLETED";
            else if (waited.TotalSeconds > options.MatchmakingTimeoutSeconds + 60)
            {
                t.Status = "FAILED";
                t.StatusReason = "The game server did not come up";
            }
        }
        else if (t.Status == "QUEUED")
            Group(t.Configuration);
    }

    void Group(string configuration)
    {
        var waiting = tickets.Values.Where(t => t.Status == "QUEUED" && t.Configuration == configuration).OrderBy(t => t.Started).ToList();
        if (waiting.Count < Math.Max(1, options.MatchmakingGroupSize))
            return;
        var group = waiting.Take(options.MatchmakingGroupSize).ToList();
        var session = "qp-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
        if (!launcher.Launch(session, Backend))
        {
            foreach (var t in group)
            {
                t.Status = "FAILED";
                t.StatusReason = "No game server can be started here";
            }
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
