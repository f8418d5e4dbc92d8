namespace Tellimo.Shooter.Framework;

/// <summary>A selectable network region.</summary>
public sealed record RegionInfo(string DisplayName, string Region);

/// <summary>The selectable regions, the cloud matchmaker's queue and where the lobby and matchmaker answer.</summary>
public sealed class NetworkSettings
{
    public required IReadOnlyList<RegionInfo> Regions { get; init; }

    public required string QueueName { get; init; }

    /// <summary>The application id sessions are listed under; an empty one makes every lobby view refuse to work.</summary>
    public required string ApplicationId { get; init; }

    /// <summary>The version every peer must share: the lobby name and the runner's build key are made from it.</summary>
    public required string AppVersion { get; init; }

    public RegionInfo? GetRegionInfo(string? region)
    {
        foreach (var r in Regions)
            if (string.Equals(r.Region, region, StringComparison.Ordinal))
                return r;
        return null;
    }

    public string GetCustomOrDefaultQueueName() => ApplicationSettings.HasQueueName ? ApplicationSettings.QueueName! : QueueName;
}
