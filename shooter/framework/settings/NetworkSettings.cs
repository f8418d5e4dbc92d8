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

    /// <summary>
    /// User ids whose start-the-drop and wait-time requests this peer carries out when it runs the match. Being a
    /// moderator is only a switch on the moderator's own peer, which any client could claim, so the server keeps its
    /// own list; empty unless given ("-moderators ID,ID").
    /// </summary>
    public IReadOnlyList<string> Moderators { get; init; } = [];

    public RegionInfo? GetRegionInfo(string? region)
    {
        foreach (var r in Regions)
            if (string.Equals(r.Region, region, StringComparison.Ordinal))
                return r;
        return null;
    }

    public string GetCustomOrDefaultQueueName() => ApplicationSettings.HasQueueName ? ApplicationSettings.QueueName! : QueueName;
}
