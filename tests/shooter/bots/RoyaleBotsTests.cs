using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class RoyaleBotsTests
{
    [Fact]
    public void Bots_dropped_over_the_crossing_keep_a_battle_royale_going_well_past_its_first_minute()
    {
        using var match = new BotMatch("Last squad", EGameplayType.BattleRoyale, seed: 5);
        match.Play(2);
        var rules = (BattleRoyaleGameplayMode)match.Rules!;
        rules.StartImmediately();
        var dropped = rules.Time;
        match.Play(900, untilFinished: true);
        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        // Not over in the first minute after the drop: the bots loot and meet as the zone closes.
        Assert.True(rules.Time - dropped > 100, $"over {rules.Time - dropped:0} s after the drop");
    }
}
