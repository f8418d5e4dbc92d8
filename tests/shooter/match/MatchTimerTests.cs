using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The match timer waits for the humans' gun selection, and a respawn counts as having chosen.</summary>
public sealed class MatchTimerTests
{
    [Fact]
    public void The_timer_holds_at_the_limit_until_selection_ends_and_a_player_who_respawned_meanwhile_does_not_hold_it_for_ever()
    {
        using var match = new MatchFixture();
        var rules = match.Rules!;
        match.AddBot(0);
        match.Run(2);
        // The human has not opened the gun menu yet: the match waits, showing the full limit.
        Assert.True(rules.IsWaitingForGunSelection);
        Assert.Equal(rules.TimeLimit, rules.RemainingTime);

        match.Kill(match.Local, match.Local);
        match.Run(3.2);
        Assert.True(match.LocalAgent!.IsInRespawnInvulnerability);
        match.Run(0.6);
        Assert.True(rules.IsGameTimerActive);
        Assert.False(rules.IsWaitingForGunSelection);
        Assert.InRange(rules.RemainingTime, rules.TimeLimit - 1, rules.TimeLimit - 0.05f);
        // Once the protection is over the respawned agent still counts as done.
        match.Run(5);
        Assert.True(rules.IsGameTimerActive);
    }

    [Fact]
    public void A_match_of_bots_only_never_starts_its_timer()
    {
        using var match = new MatchFixture();
        match.Local.DespawnAgent();
        match.AddBot(0);
        match.AddBot(1);
        match.Run(3);
        Assert.True(match.Rules!.IsWaitingForGunSelection);
        Assert.False(match.Rules.IsGameTimerActive);
    }

    [Fact]
    public void A_headless_process_quits_twenty_seconds_after_its_match_ends_by_time()
    {
        using var match = new MatchFixture();
        var rules = match.Rules!;
        rules.TimeLimit = 2;
        var bot = match.AddBot(0);
        match.Kill(bot, match.Local);
        // The local player respawns once, which ends its part in the gun selection, then the timer runs out.
        match.Kill(match.Local, bot);
        match.Run(3.2 + 0.5 + 2.2);
        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        Assert.Equal(match.Local.Object!.InputAuthority, rules.Winner);

        match.Run(19);
        Assert.False(match.Game.Host.QuitRequested);
        match.Run(1.5);
        Assert.True(match.Game.Host.QuitRequested);
    }
}
