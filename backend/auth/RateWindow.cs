namespace Tellimo.Backend.Auth;

/// <summary>
/// Counts events per key over a sliding window: at most <c>limit</c> in any <c>window</c>. Keys whose events have all
/// aged out are forgotten, so a flood of distinct keys costs memory only for as long as the window.
/// </summary>
sealed class RateWindow(int limit, TimeSpan window, TimeProvider time)
{
    readonly Dictionary<string, Queue<DateTimeOffset>> events = new(StringComparer.Ordinal);
    DateTimeOffset nextPrune;

    /// <summary>Whether one more event fits; when none does, how long until one will. Call under the owner's lock.</summary>
    public bool Allows(string key, out TimeSpan retryAfter)
    {
        var now = time.GetUtcNow();
        Prune(now);
        retryAfter = TimeSpan.Zero;
        if (!events.TryGetValue(key, out var stamps))
            return true;
        while (stamps.Count > 0 && now - stamps.Peek() >= window)
            stamps.Dequeue();
        if (stamps.Count < limit)
            return true;
        retryAfter = stamps.Peek() + window - now;
        return false;
    }

    /// <summary>Counts one event for <paramref name="key"/>.</summary>
    public void Count(string key)
    {
        if (!events.TryGetValue(key, out var stamps))
            events[key] = stamps = new Queue<DateTimeOffset>();
        stamps.Enqueue(time.GetUtcNow());
    }

    void Prune(DateTimeOffset now)
    {
        if (now < nextPrune)
            return;
        nextPrune = now + window;
        foreach (var (key, stamps) in events.ToArray())
            if (stamps.Count == 0 || now - stamps.Last() >= window)
                events.Remove(key);
    }
}
