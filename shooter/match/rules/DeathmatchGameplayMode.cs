using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>Everyone respawns; the first to the score limit or the kill limit wins, else the best score when time runs out.</summary>
public sealed class DeathmatchGameplayMode : GameplayMode
{
    public int ScoreLimit;
    public int KillLimit = 40;

    static readonly DeathmatchComparer Comparer = new();

    protected override void AgentDeath(ref PlayerStatistics victimStatistics, ref PlayerStatistics killerStatistics)
    {
        if (!killerStatistics.IsValid || victimStatistics.PlayerRef == killerStatistics.PlayerRef)
            return;
        TryWin(killerStatistics);
    }

    protected override void SortPlayers(List<PlayerStatistics> allStatistics) => allStatistics.Sort(Comparer);

    protected override void CheckWinCondition()
    {
        if (Game is not { } game)
            return;
        foreach (var player in game.ActivePlayers)
            if (player is not null && TryWin(player.Statistics))
                return;
    }

    /// <summary>Names the player the winner and ends the match when it has reached a limit.</summary>
    bool TryWin(in PlayerStatistics statistics)
    {
        // A limit of 0 is none: the training ground, whose dummies never fall, has neither.
        if (ScoreLimit > 0 && statistics.Score >= ScoreLimit)
            Log.Info(
                $"[DeathmatchGameplayMode] Player {statistics.PlayerRef} won by reaching score limit: {statistics.Score}/{ScoreLimit}"
            );
        else if (KillLimit > 0 && statistics.Kills >= KillLimit)
            Log.Info($"[DeathmatchGameplayMode] Player {statistics.PlayerRef} won by reaching kill limit: {statistics.Kills}/{KillLimit}");
        else
            return false;
        Winner = statistics.PlayerRef;
        FinishGameplay();
        return true;
    }
}

/// <summary>More kills first, then fewer deaths.</summary>
public sealed class DeathmatchComparer : IComparer<PlayerStatistics>
{
    public int Compare(PlayerStatistics x, PlayerStatistics y)
    {
        var c = y.Kills.CompareTo(x.Kills);
        return c != 0 ? c : x.Deaths.CompareTo(y.Deaths);
    }
}
