using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>What an announcement's line is about; the queue holds at most one waiting line per channel.</summary>
public enum EAnnouncementChannel
{
    None = 0,
    TimeRemaining = 1,
    PlayersRemaining = 2,
    KillsRemaining = 3,
    KillsDone = 4,
}

/// <summary>One line the announcer may release: its text, voice, colour, place in the queue and timing.</summary>
public struct AnnouncementData
{
    /// <summary>Higher goes out first and may replace a waiting line of the same channel.</summary>
    public int Priority;
    public EAnnouncementChannel Channel;

    /// <summary>Shown by the announcements view in <see cref="Color"/>; empty shows nothing.</summary>
    public string TextMessage;

    /// <summary>The voice; none, or a setup without clips, is silent.</summary>
    public AudioSetup? AudioMessage;

    /// <summary>Seconds that must pass after queueing before the line may go out.</summary>
    public float Cooldown;

    /// <summary>Seconds the line stays on screen.</summary>
    public float Duration;

    /// <summary>Seconds the line may wait in the queue before it is dropped.</summary>
    public float ValidTime;
    public Color Color;

    /// <summary>Added to the kill feed; empty adds nothing.</summary>
    public string FeedMessage;

    /// <summary>Validity left while queued, set from <see cref="ValidTime"/> when queued.</summary>
    public float ValidCooldown;

    public readonly bool HasSound => AudioMessage is { Clips.Length: > 0 };
}
