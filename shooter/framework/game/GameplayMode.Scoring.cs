using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Framework;

/// <summary>The scoring of deaths, the ranking of all players and the winner on time-out.</summary>
public abstract partial class GameplayMode
{
    /// <summary>The base ranking order, by score.</summary>
    protected readonly IComparer<PlayerStatistics> _playerComparer = new DefaultPlayerComparer();

    /// <summary>Agents whose death has been scored: a death is counted once, however it is reported.</summary>
    readonly HashSet<Agent> _scoredDeaths = [];

    /// <summary>
    /// Scores one death, on the server while the match runs: the victim's respawn or elimination, the kill and
    /// its streak, the variant's hook, a health pickup where the victim fell, the ranking and the kill message.
    /// </summary>
    public void AgentDeath(Agent victim, HitData hitData)
    {
        if (!HasStateAuthority || State != EState.Active || victim.Object is not { } victimObject || !_scoredDeaths.Add(victim))
            return;
        var runner = Runner!;
        var game = Game;
        var victimRef = victimObject.InputAuthority;
        var victimPlayer = game?.GetPlayer(victimRef);
        var victimStatistics = victimPlayer?.Statistics ?? default;

        var respawnTime = GetRespawnTime(victimStatistics);
        if (respawnTime >= 0)
        {
            var timer = TickTimer.CreateFromSeconds(runner, respawnTime);
            _respawnRequests.Enqueue(new RespawnRequest(victimRef, timer));
            victimStatistics.RespawnTimer = timer;
        }
        else
            victimStatistics.IsEliminated = true;

        victimStatistics.IsAlive = false;
        victimStatistics.Deaths++;
        victimStatistics.Score += ScorePerDeath;
        victimStatistics.KillsWithoutDeath = 0;

        var killerRef = hitData.InstigatorRef;
        var killerPlayer = game?.GetPlayer(killerRef);
        var killerStatistics = killerPlayer?.Statistics ?? default;
        var suicide = victimRef == killerRef;
        if (suicide)
            victimStatistics.Score += ScorePerSuicide;
        else
        {
            killerStatistics.Kills++;
            killerStatistics.KillsWithoutDeath++;
            killerStatistics.Score += ScorePerKill;
            // A cooldown never started counts as not expired, so the first kill starts the row at 1.
            killerStatistics.KillsInRow = killerStatistics.KillsInRowCooldown.Expired(runner)
                ? (byte)1
                : (byte)(killerStatistics.KillsInRow + 1);
            killerStatistics.KillsInRowCooldown = TickTimer.CreateFromSeconds(runner, _maxKillInRowDelay);
        }

        AgentDeath(ref victimStatistics, ref killerStatistics);

        MarkBot(ref victimStatistics);
        MarkBot(ref killerStatistics);
        if (!suicide)
            DropHealthPickup(victim, killerPlayer?.ActiveAgent);
        victimPlayer?.UpdateStatistics(victimStatistics);
        if (killerPlayer is not null && killerPlayer != victimPlayer)
            killerPlayer.UpdateStatistics(killerStatistics);
        RecalculatePositions();

        RPC_AgentDeath(new KillData(killerStatistics.PlayerRef, victimRef, hitData.HitType, hitData.IsCritical));
        if (victimStatistics.IsEliminated)
            RPC_PlayerEliminated(victimRef);
        CheckWinCondition();
    }

    /// <summary>The variant's part of a death's scoring; it may change both records and end the match.</summary>
    protected virtual void AgentDeath(ref PlayerStatistics victimStatistics, ref PlayerStatistics killerStatistics) { }

    /// <summary>Readies a newcomer's record before it is written.</summary>
    protected virtual void PreparePlayerStatistics(ref PlayerStatistics playerStatistics)
    {
        if (playerStatistics.PlayerRef.PlayerId >= PlayerRef.FirstBotIndex)
            playerStatistics.IsBot = true;
    }

    /// <summary>Orders the records best first.</summary>
    protected virtual void SortPlayers(List<PlayerStatistics> allStatistics) => allStatistics.Sort(_playerComparer);

    /// <summary>Seconds until the player comes back; negative eliminates it.</summary>
    protected virtual float GetRespawnTime(PlayerStatistics playerStatistics) => RespawnTime;

    static void MarkBot(ref PlayerStatistics statistics)
    {
        if (statistics.PlayerRef.IsBot)
            statistics.IsBot = true;
    }

    /// <summary>Ranks every valid active player with the variant's order and writes each one's position.</summary>
    protected void RecalculatePositions()
    {
        if (Game is not { } game)
            return;
        var list = ListPool<PlayerStatistics>.Shared.Get(255);
        foreach (var player in game.ActivePlayers)
            if (player is not null && player.Statistics is { IsValid: true } statistics)
                list.Add(statistics);
        if (list.Count > 1)
            _hadRivals = true;
        SortPlayers(list);
        PutWinnerFirst(list);
        for (var i = 0; i < list.Count; i++)
        {
            var statistics = list[i];
            statistics.Position = (byte)Math.Min(i + 1, byte.MaxValue);
            MarkBot(ref statistics);
            game.GetPlayer(statistics.PlayerRef)?.UpdateStatistics(statistics);
        }
        ListPool<PlayerStatistics>.Shared.Return(list);
    }

    /// <summary>
    /// Once a winner is named they head the table, so the results, the podium and the win screen tell one story even
    /// where a limit was reached on a count the variant's order weighs second.
    /// </summary>
    void PutWinnerFirst(List<PlayerStatistics> list)
    {
        if (Winner.IsNone)
            return;
        var at = list.FindIndex(s => s.PlayerRef == Winner);
        if (at <= 0)
            return;
        var winner = list[at];
        list.RemoveAt(at);
        list.Insert(0, winner);
    }

    /// <summary>
    /// The player the variant's ranking puts first, ranked afresh; none when there is nobody or their score is negative
    /// (a table led by a player with nothing but suicides names no winner).
    /// </summary>
    protected Player? GetBestRankedPlayer()
    {
        RecalculatePositions();
        if (Game is not { } game)
            return null;
        foreach (var player in game.ActivePlayers)
            if (player is not null && player.Statistics is { IsValid: true, Position: 1 } s)
                return s.Score >= 0 ? player : null;
        return null;
    }
}

/// <summary>Higher score first.</summary>
public sealed class DefaultPlayerComparer : IComparer<PlayerStatistics>
{
    public int Compare(PlayerStatistics x, PlayerStatistics y) => y.Score.CompareTo(x.Score);
}
