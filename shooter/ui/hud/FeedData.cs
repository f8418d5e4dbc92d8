using Tellimo.Engine;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>A row of the kill feed.</summary>
public interface IFeedData;

/// <param name="Killer">empty when there is no killer to name</param>
public sealed record KillFeedData(
    string Killer,
    string Victim,
    bool IsHeadshot,
    EHitType DamageType,
    bool KillerIsLocal,
    bool VictimIsLocal
) : IFeedData;

public sealed record JoinedLeftFeedData(string Nickname, bool Joined) : IFeedData;

public sealed record EliminationFeedData(string Nickname, bool IsLocal) : IFeedData;

public sealed record AnnouncementFeedData(string Announcement, Color Color) : IFeedData;
