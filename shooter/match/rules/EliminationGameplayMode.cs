using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>Each player has a few extra lives; whoever dies with none left is out, and the last one in wins.</summary>
public sealed class EliminationGameplayMode : GameplayMode
{
    /// <summary>Extra lives of the first players, and the most a later one gets.</summary>
    public int _extraLives = 4;

    static readonly EliminationComparer Comparer = new();

    protected override void AgentDeath(ref PlayerStatistics victimStatistics, ref PlayerStatistics killerStatistics)
    {
        if (victimStatistics.ExtraLives > 0)
            victimStatistics.ExtraLives--;
    }

    protected override void PreparePlayerStatistics(ref PlayerStatistics playerStatistics)
    {
        base.PreparePlayerStatistics(ref playerStatistics);
        if (IsNewcomer(playerStatistics))
            playerStatistics.ExtraLives = (short)GetExtraLivesForNewPlayer();
    }

    /// <summary>A record that has never died, holds no lives and is not out; a returning player keeps what it had.</summary>
    static bool IsNewcomer(in PlayerStatistics s) => s.Deaths == 0 && !s.IsEliminated && s.ExtraLives == 0;

    /// <summary>The middle of the lives the others hold (halves to even), so a late joiner is neither far ahead nor behind.</summary>
    public int GetExtraLivesForNewPlayer()
    {
        var min = int.MaxValue;
        var max = int.MinValue;
        if (Game is { } game)
            foreach (var player in game.ActivePlayers)
            {
                if (player is null || IsNewcomer(player.Statistics))
                    continue;
                min = Math.Min(min, player.Statistics.ExtraLives);
                max = Math.Max(max, player.Statistics.ExtraLives);
            }
        if (min == int.MaxValue)
            return _extraLives;
        var middle = (int)Math.Round((min + max) * 0.5, MidpointRounding.ToEven);
        return Math.Clamp(middle, 0, _extraLives);
    }

    protected override float GetRespawnTime(PlayerStatistics playerStatistics) => playerStatistics.ExtraLives <= 0 ? -1 : RespawnTime;

    protected override void SortPlayers(List<PlayerStatistics> allStatistics) => allStatistics.Sort(Comparer);

    protected override void CheckWinCondition() => CheckLastStanding();
}

/// <summary>Players still in before the eliminated, then more lives, more kills, fewer deaths.</summary>
public sealed class EliminationComparer : IComparer<PlayerStatistics>
{
    public int Compare(PlayerStatistics x, PlayerStatistics y)
    {
        var c = x.IsEliminated.CompareTo(y.IsEliminated);
        if (c == 0)
            c = y.ExtraLives.CompareTo(x.ExtraLives);
        if (c == 0)
            c = y.Kills.CompareTo(x.Kills);
        return c != 0 ? c : x.Deaths.CompareTo(y.Deaths);
    }
}
