/*
 * Checks the size of the networked statistics record and that its flags change without disturbing
 * one another or the kill count.
 */
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Framework;

public sealed class PlayerStatisticsTests
{
    [Fact]
    public void The_record_is_fifteen_words_and_its_flags_stay_apart()
    {
        Assert.Equal(15, NetworkState.WordsOf<PlayerStatistics>());
        var s = new PlayerStatistics { Kills = 3 };
        // Kills alone do not make a record valid; it becomes valid below with its flags set, or
        // with just a player reference.
        Assert.False(s.IsValid);
        s.IsBot = true;
        s.IsEliminated = true;
        Assert.Equal((true, false, true, true), (s.IsValid, s.IsAlive, s.IsEliminated, s.IsBot));
        s.IsEliminated = false;
        s.IsAlive = true;
        Assert.Equal((true, false, true, (short)3), (s.IsAlive, s.IsEliminated, s.IsBot, s.Kills));
        Assert.True(new PlayerStatistics { PlayerRef = new PlayerRef(1) }.IsValid);
    }
}
