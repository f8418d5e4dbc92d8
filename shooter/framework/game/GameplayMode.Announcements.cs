using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Framework;

public abstract partial class GameplayMode
{
    /// <summary>The announcements the announcer checks during a match of these rules.</summary>
    public Announcement[] Announcements = [];
}
