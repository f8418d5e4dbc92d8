using Tellimo.Backend.Storage;

namespace Tellimo.Backend.GameServer;

/// <summary>
/// The score timeline of a run as it is recorded: at most one point a second after the opening one, and never more than
/// a cap, so a run that sends a flood of scores is stored, and later replayed, as small as an honest one.
/// </summary>
sealed class Timeline
{
    readonly List<TimelinePoint> points = [];

    public IReadOnlyList<TimelinePoint> Points => points;

    public void Add(DateTimeOffset at, int score, int cap)
    {
        if (points.Count > 0 && points[^1].Score == score)
            return;
        // Within a second of the point before the newest one, or at the cap, the newest point moves on instead of a
        // new one being added; the opening point always stays.
        if (points.Count >= 2 && (at - points[^2].Timestamp < TimeSpan.FromSeconds(1) || points.Count >= cap))
            points[^1] = new TimelinePoint(at, score);
        else
            points.Add(new TimelinePoint(at, score));
    }

    /// <summary>The final point: the run ends on the score that was decided.</summary>
    public void Close(DateTimeOffset at, int score)
    {
        if (points.Count == 0 || points[^1].Score != score)
            points.Add(new TimelinePoint(at, score));
    }

    /// <summary>An older stored timeline cut down to <paramref name="cap"/> evenly spread points, its first and last kept.</summary>
    public static IReadOnlyList<TimelinePoint> Thin(IReadOnlyList<TimelinePoint> stored, int cap)
    {
        if (stored.Count <= cap || cap < 2)
            return stored;
        var thinned = new List<TimelinePoint>(cap);
        for (var i = 0; i < cap; i++)
            thinned.Add(stored[(int)((long)i * (stored.Count - 1) / (cap - 1))]);
        return thinned;
    }
}

/// <summary>A token bucket: <c>rate</c> messages a second on average, up to <c>burst</c> at once.</summary>
sealed class Pacer(double rate, double burst)
{
    readonly double most = burst;
    double tokens = burst;
    long last = Environment.TickCount64;

    public bool Take(long now)
    {
        tokens = Math.Min(most, tokens + (now - last) / 1000.0 * rate);
        last = now;
        if (tokens < 1)
            return false;
        tokens -= 1;
        return true;
    }
}
