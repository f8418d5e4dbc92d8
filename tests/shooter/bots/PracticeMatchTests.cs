using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Bots;

public sealed class PracticeMatchTests
{
    [Fact]
    public void Practice_brings_in_seven_bots_a_second_after_the_start_and_they_walk_and_fight_fairly()
    {
        using var match = new BotMatch("Practice", seed: 11);
        match.Play(0.9f);
        Assert.Empty(match.Bots);
        match.Play(0.2f);
        var bots = match.Bots.OrderBy(p => p.Object!.InputAuthority.PlayerId).ToList();
        Assert.Equal(
            Enumerable.Range(0, 7).Select(i => (200 + i, $"Bot {i}", $"bot_{i}")),
            bots.Select(p => (p.Object!.InputAuthority.PlayerId, p.Nickname, p.UserID))
        );
        Assert.All(bots, b => Assert.NotNull(b.ActiveAgent));

        match.Play(180);
        Assert.All(
            bots,
            b =>
                Assert.True(
                    match.Walked.GetValueOrDefault(b.Nickname) > 20,
                    $"{b.Nickname} walked {match.Walked.GetValueOrDefault(b.Nickname):0.0} m"
                )
        );
        var botKills = match.Kills.Where(k => k.Killer.StartsWith("Bot ") && k.Victim.StartsWith("Bot ")).ToList();
        Assert.NotEmpty(botKills);
        // Shots come from the gun in hand: only in range, only on target, never through the level.
        Assert.All(botKills, k => Assert.True(k.Distance <= 31 && k.AimError <= 12 && k.Clear, k.ToString()));
    }
}
