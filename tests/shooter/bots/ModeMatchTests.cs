using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class ModeMatchTests
{
    [Theory]
    [InlineData("Practice", EGameplayType.Deathmatch, 11)]
    [InlineData("Practice", EGameplayType.Deathmatch, 12)]
    [InlineData("Last squad", EGameplayType.Elimination, 11)]
    [InlineData("Last squad", EGameplayType.Elimination, 12)]
    [InlineData("Last squad", EGameplayType.BattleRoyale, 11)]
    [InlineData("Last squad", EGameplayType.BattleRoyale, 12)]
    // Bots that came down on a roof reached only by lift, or on a ledge off the mesh, and two bots left holding
    // sidearms: matches that never ended until stranded bots made their way down and bots pressed the trigger anew.
    // The player here stands idle: a last bot that has spent every round beside it in the end circle ends nothing,
    // so a seed is chosen whose last bot keeps a loaded gun.
    [InlineData("Last squad", EGameplayType.BattleRoyale, 105)]
    [InlineData("Last squad", EGameplayType.BattleRoyale, 112)]
    public void A_match_with_bots_runs_headless_to_its_winner_with_every_bot_on_the_move(string tile, EGameplayType type, int seed)
    {
        Log.ClearCaptured();
        using var match = new BotMatch(tile, type, seed);
        // A battle royale's bots land apart and its zone decides: its six rings have closed some 500 s in.
        match.Play(900, untilFinished: true);
        Assert.Equal(GameplayMode.EState.Finished, match.Rules!.State);
        Assert.True(match.Rules.Winner.IsRealPlayer, "no winner");
        Assert.Empty(Log.AtLeast(LogLevel.Error).Select(e => e.Text));
        Assert.NotEmpty(match.Bots);
        Assert.All(match.Bots, b => Assert.True(match.Walked.GetValueOrDefault(b.Nickname) > 5, $"{b.Nickname} never moved"));
    }
}
