using System.Security.Cryptography;

namespace Tellimo.Backend.Sessions;

/// <summary>Why a join lookup found nothing to join.</summary>
enum JoinRefusal
{
    None,
    Missing,
    Full,
    Closed,
}

/// <summary>
/// The sessions hosts have published, kept in memory: a host that stops its heartbeats is dropped, and only the
/// holder of a session's secret may change or close it. Peers connect to the published address themselves.
/// </summary>
sealed class SessionDirectory(TimeProvider time)
{
    /// <summary>A session not heard from for this long is gone.</summary>
    public static readonly TimeSpan HeartbeatTimeout = TimeSpan.FromSeconds(10);

    public const int MaxSessions = 10_000;

    /// <summary>Sessions one address may have listed at once: a machine runs a few servers, not a list's worth.</summary>
    public const int MaxSessionsPerAddress = 16;

    readonly Lock gate = new();
    readonly Dictionary<(string Region, string Name), SessionListing> byName = [];
    readonly Dictionary<string, SessionListing> bySecretHash = [];

    /// <summary>
    /// Lists the session published from <paramref name="publisher"/> and returns its host secret; otherwise why not:
    /// the name is taken in that region, or that address (or everyone) has listed as many as are allowed.
    /// </summary>
    public (string? Secret, string? Refusal) Publish(SessionFields f, string publisher)
    {
        lock (gate)
        {
            Sweep();
            if (byName.ContainsKey((f.Region, f.Name)))
                return (null, "A session of that name already exists in that region");
            if (byName.Count >= MaxSessions || byName.Values.Count(s => s.Publisher == publisher) >= MaxSessionsPerAddress)
                return (null, "Too many sessions are listed from this address; close one first");
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            var listing = new SessionListing
            {
                Name = f.Name,
                Region = f.Region,
                SecretHash = SessionListing.Hash(secret),
                Publisher = publisher,
            };
            f.ApplyTo(listing);
            listing.LastHeard = time.GetUtcNow();
            byName[(f.Region, f.Name)] = listing;
            bySecretHash[Key(listing.SecretHash)] = listing;
            return (secret, null);
        }
    }

    /// <summary>Runs <paramref name="change"/> on the secret's session; false when no live session has that secret.</summary>
    public bool Change(string secret, Action<SessionListing> change)
    {
        lock (gate)
        {
            Sweep();
            if (!bySecretHash.TryGetValue(Key(SessionListing.Hash(secret)), out var listing) || !listing.IsHeldBy(secret))
                return false;
            change(listing);
            listing.LastHeard = time.GetUtcNow();
            return true;
        }
    }

    public bool Close(string secret)
    {
        lock (gate)
        {
            Sweep();
            if (!bySecretHash.Remove(Key(SessionListing.Hash(secret)), out var listing))
                return false;
            byName.Remove((listing.Region, listing.Name));
            return true;
        }
    }

    /// <summary>The visible sessions of a region and lobby, open ones first, then by name.</summary>
    public List<object> List(string region, string lobby)
    {
        lock (gate)
        {
            Sweep();
            return byName
                .Values.Where(s => s.IsVisible && s.Region == region && s.Lobby == lobby)
                .OrderBy(s => !s.IsOpen || s.IsFull)
                .ThenBy(s => s.Name, StringComparer.Ordinal)
                .Select(s => s.ToJson())
                .ToList();
        }
    }

    /// <summary>The session to join by name, or why there is none: joining needs it open and not full.</summary>
    public (object? Session, JoinRefusal Refusal) Find(string region, string name)
    {
        lock (gate)
        {
            Sweep();
            if (!byName.TryGetValue((region, name), out var s))
                return (null, JoinRefusal.Missing);
            if (!s.IsOpen)
                return (null, JoinRefusal.Closed);
            if (s.IsFull)
                return (null, JoinRefusal.Full);
            return (s.ToJson(), JoinRefusal.None);
        }
    }

    /// <summary>Where players reach a listed session; none when it is not listed.</summary>
    public (string Address, int Port)? EndpointOf(string region, string name)
    {
        lock (gate)
        {
            Sweep();
            return byName.TryGetValue((region, name), out var s) ? (s.Address, s.Port) : null;
        }
    }

    /// <summary>The players a listed session last reported, its host's seat included; none when it is not listed.</summary>
    public int? PlayersIn(string region, string name)
    {
        lock (gate)
        {
            Sweep();
            return byName.TryGetValue((region, name), out var s) ? s.PlayerCount : null;
        }
    }

    void Sweep()
    {
        var now = time.GetUtcNow();
        List<SessionListing>? dead = null;
        foreach (var s in byName.Values)
            if (now - s.LastHeard > HeartbeatTimeout)
                (dead ??= []).Add(s);
        if (dead is null)
            return;
        foreach (var s in dead)
        {
            byName.Remove((s.Region, s.Name));
            bySecretHash.Remove(Key(s.SecretHash));
        }
    }

    static string Key(byte[] hash) => Convert.ToHexString(hash);
}
