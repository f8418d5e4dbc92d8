using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>What the announcements see of the match, refreshed every frame from the peer's own networked state.</summary>
public sealed class AnnouncerContext
{
    public NetworkRunner? Runner;
    public GameplayMode? GameplayMode;

    /// <summary>Players in the match who are not out of it.</summary>
    public int ActivePlayers;

    /// <summary>The best score among <see cref="ActivePlayers"/>.</summary>
    public int BestScore;

    /// <summary>The observed player's statistics; all zero when nobody is observed.</summary>
    public PlayerStatistics PlayerStatistics;

    /// <summary>Seconds left on the match timer.</summary>
    public float RemainingTime;

    /// <summary>Seconds since the match scene was loaded.</summary>
    public float TimeSinceLevelLoad;
}

/// <summary>
/// One announcement a match's rules can make: a condition over the match and the line it fires. The rules hold the
/// authored ones; each match works on its own copies, so nothing carries over from one match to the next.
/// </summary>
public class Announcement
{
    public bool _oneTimeAnnouncement = true;
    public AnnouncementData _defaultSetup;

    /// <summary>No longer evaluated.</summary>
    public bool IsFinished { get; protected set; }

    /// <summary>A fresh copy of the authored settings, with none of a previous match's state.</summary>
    public Announcement Instantiate()
    {
        var copy = (Announcement)MemberwiseClone();
        copy.IsFinished = false;
        copy.Reset();
        return copy;
    }

    /// <summary>Clears the state a condition keeps between frames.</summary>
    protected virtual void Reset() { }

    public virtual void Activate(AnnouncerContext context) { }

    /// <summary>Adds the line when the condition holds, and finishes a one-time announcement that fired.</summary>
    public virtual void Tick(AnnouncerContext context, List<AnnouncementData> collected)
    {
        if (!CheckCondition(context))
            return;
        collected.Add(_defaultSetup);
        if (_oneTimeAnnouncement)
            IsFinished = true;
    }

    public virtual void Deactivate() { }

    protected virtual bool CheckCondition(AnnouncerContext context) => false;
}

/// <summary>Fires once the match timer is down to <see cref="_remainingTime"/>; a match that starts with less never fires it.</summary>
public sealed class RemainingTimeAnnouncement : Announcement
{
    public float _remainingTime = 60;

    public override void Activate(AnnouncerContext context)
    {
        if (context.RemainingTime <= _remainingTime)
            IsFinished = true;
    }

    protected override bool CheckCondition(AnnouncerContext context) => context.RemainingTime <= _remainingTime;
}

/// <summary>Fires when the players still in drop to <see cref="_remainingPlayers"/> or fewer, at most once per interval.</summary>
public sealed class RemainingPlayersAnnouncement : Announcement
{
    public int _remainingPlayers;
    public float _minNextAnnouncementTime = 30;
    int _lastActivePlayers;
    float _lastAnnouncedTime;

    protected override void Reset()
    {
        _lastActivePlayers = 0;
        _lastAnnouncedTime = 0;
    }

    protected override bool CheckCondition(AnnouncerContext context)
    {
        if (
            _remainingPlayers < _lastActivePlayers
            && _remainingPlayers >= context.ActivePlayers
            && context.TimeSinceLevelLoad > _lastAnnouncedTime + _minNextAnnouncementTime
        )
        {
            _lastAnnouncedTime = context.TimeSinceLevelLoad;
            return true;
        }
        _lastActivePlayers = context.ActivePlayers;
        return false;
    }
}

/// <summary>Deathmatch only: fires when the best score is <see cref="_kills"/> kills short of the score limit.</summary>
public sealed class RemainingKillsAnnouncement : Announcement
{
    public int _kills;
    DeathmatchGameplayMode? _deathmatch;
    int _minScore;

    protected override void Reset()
    {
        _deathmatch = null;
        _minScore = 0;
    }

    public override void Activate(AnnouncerContext context)
    {
        _deathmatch = context.GameplayMode as DeathmatchGameplayMode;
        if (_deathmatch is null)
        {
            IsFinished = true;
            return;
        }
        _minScore = _deathmatch.ScoreLimit - _deathmatch.ScorePerKill * _kills;
        if (context.BestScore >= _minScore)
            IsFinished = true;
    }

    protected override bool CheckCondition(AnnouncerContext context) => context.BestScore >= _minScore;
}

/// <summary>
/// Fires when the observed player's kill count has just risen and the streak matches <see cref="_kills"/>: the kills
/// in a row, or without <see cref="_inRowOnly"/> the kills without dying, at every multiple.
/// </summary>
public sealed class MultiKillAnnouncement : Announcement
{
    public int _kills = 2;
    public bool _inRowOnly = true;
    PlayerRef _lastPlayer;
    int _lastKills;

    protected override void Reset()
    {
        _lastPlayer = default;
        _lastKills = 0;
    }

    protected override bool CheckCondition(AnnouncerContext context)
    {
        var statistics = context.PlayerStatistics;
        // A newly observed player is only noted, so switching whom to watch never fires.
        if (statistics.PlayerRef != _lastPlayer)
        {
            _lastPlayer = statistics.PlayerRef;
            _lastKills = statistics.Kills;
            return false;
        }
        var rose = statistics.Kills > _lastKills;
        _lastKills = statistics.Kills;
        if (!rose)
            return false;
        if (_inRowOnly)
            return statistics.KillsInRow == _kills;
        var streak = statistics.KillsWithoutDeath;
        return _kills > 0 && (streak == _kills || (streak > _kills && streak % _kills == 0));
    }
}
