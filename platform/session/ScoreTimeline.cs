using System.Globalization;

// These two records travel without a namespace of their own.

public sealed class PlayerMetaData
{
    public List<ScoreTimeline> scoreTimeline = [];
}

public sealed class ScoreTimeline
{
    public string? timestamp;
    public int score;

    /// <summary>The timestamp as a UTC instant; the earliest instant when it cannot be read.</summary>
    public DateTime GetTimestampUtc() =>
        DateTime.TryParse(
            timestamp,
            CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal,
            out var t
        )
            ? t
            : DateTime.MinValue;
}
