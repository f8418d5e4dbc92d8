/*
 * Plays elimination matches through a fixture with a local player and added bots, and checks
 * lives, elimination, the end of the match and the winner. Deaths come from the fixture's Kill, or
 * from a hit given directly to an agent's health, and time is then run on for the respawn. Where a
 * test needs a particular standing, it edits a player's statistics and hands them back through
 * UpdateStatistics.
 */
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>Elimination from the menu's third mode: lives, the last one standing, and lives for late joiners.</summary>
public sealed class EliminationTests
{
    [Fact]
    public void Four_extra_lives_mean_victimat_the_fifth_death_and_the_last_one_in_wins()
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var rules = Assert.IsType<EliminationGameplayMode>(match.Rules);
        var bot = match.AddBot(0);
        var eliminated = new List<PlayerRef>();
        // Subscribed before the first death, so a report made too early, while the bot still has
        // lives, would also end up in the list.
        rules.OnPlayerEliminated += eliminated.Add;
        Assert.Equal((4, 4), (match.Local.Statistics.ExtraLives, bot.Statistics.ExtraLives));

        for (var death = 1; death <= 4; death++)
        {
            match.Kill(bot, match.Local);
            Assert.Equal(4 - death, bot.Statistics.ExtraLives);
            Assert.False(bot.Statistics.IsEliminated);
            // Long enough for the respawn, which the next line confirms; the bot has to be alive
            // again before it can lose another life.
            match.Run(5.2);
            Assert.True(bot.Statistics.IsAlive);
        }
        // With no extra lives left the bot is still playing its last one, so the match goes on
        // until the fifth death.
        Assert.Equal(GameplayMode.EState.Active, rules.State);
        match.Kill(bot, match.Local);

        Assert.True(bot.Statistics.IsEliminated);
        Assert.Equal([bot.Object!.InputAuthority], eliminated);
        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        Assert.Equal(match.Local.Object!.InputAuthority, rules.Winner);
        // Out before in, whatever the kills.
        Assert.Equal((1, 2), (match.Local.Statistics.Position, bot.Statistics.Position));
        Assert.Empty(match.Errors);
    }

    [Fact]
    public void An_eliminated_body_stays_down_victimof_the_way_for_the_rest_of_the_match()
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var victim = match.AddBot(0);
        // The second bot keeps two players in after the victim is out, so the match stays active
        // and the body can be watched.
        match.AddBot(1);
        for (var death = 1; death <= 5; death++)
        {
            // A fresh agent may be invulnerable or still choosing a gun, and a hit then might not
            // count as a death.
            match.Game.Host.RunUntil(() => victim.ActiveAgent is { IsInvulnerable: false, IsInGunSelection: false, IsAlive: true }, 30);
            var agent = victim.ActiveAgent!;
            var hit = new HitData
            {
                Action = EHitAction.Damage,
                Amount = 1000,
                InstigatorRef = match.Local.Object!.InputAuthority,
                Target = agent.Health,
                HitType = EHitType.Rifle,
            };
            agent.Health!.ProcessHit(ref hit);
            // The first four deaths wait for a respawn; after the fifth, 20 s leave ample time for
            // one that should not happen.
            match.Run(death < 5 ? 5.2 : 20);
        }

        Assert.True(victim.Statistics.IsEliminated);
        Assert.Equal(GameplayMode.EState.Active, match.Rules!.State);
        var body = victim.ActiveAgent!;
        Assert.False(body.IsAlive);
        Assert.True(body.AnimationController!.FullBody!.Dead!.IsActive(true));
        Assert.Equal(Engine.Layers.IgnoreRaycast, body.Controller.Settings.ColliderLayer);
        // Measured from the body's own position, so the height of the ground at that spot does not
        // matter.
        var hips = body.Entity.Find(Content.Agents.AgentRig.Hips)!.Transform.Position.Y - body.Transform.Position.Y;
        Assert.True(hips < 0.5f, $"hips {hips} m over the ground");
    }

    [Fact]
    public void A_player_alone_outlasts_nobody_so_its_deaths_only_cost_lives_until_it_is_out()
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var rules = match.Rules!;
        for (var death = 1; death <= 4; death++)
        {
            match.Kill(match.Local, match.Local);
            // With nobody to outlast, the match must not end at the first death: the lives go 3,
            // 2, 1, 0 while the state stays active.
            Assert.Equal((GameplayMode.EState.Active, 4 - death), (rules.State, match.Local.Statistics.ExtraLives));
            match.Run(5.2);
        }
        match.Kill(match.Local, match.Local);

        Assert.True(match.Local.Statistics.IsEliminated);
        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        // The only player is out, so the match finishes but nobody is left to be named winner.
        Assert.True(rules.Winner.IsNone);
    }

    [Fact]
    public void Rivals_who_all_go_out_together_end_the_match_without_a_winner_and_log_the_fault()
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var rules = match.Rules!;
        var first = match.AddBot(0);
        var second = match.AddBot(1);
        match.Run(1);
        // Two of the three are out on their last life already; the third falls on its own last life.
        foreach (var player in new[] { match.Local, second })
        {
            var s = player.Statistics;
            (s.ExtraLives, s.IsAlive) = (0, false);
            player.UpdateStatistics(s);
        }
        // The third player stays alive with no extra lives, so the kill below is the death that
        // empties the match and makes the rules look for a winner.
        var last = first.Statistics;
        last.ExtraLives = 0;
        first.UpdateStatistics(last);
        match.Kill(first, first);

        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        Assert.True(rules.Winner.IsNone);
        Assert.Contains("No player alive, this should not happen", match.Errors);
    }

    /// <summary>
    /// The expected number is the midpoint of the lowest and highest lives held, with halves going
    /// to the even number: 2 and 3 give 2.5 and so 2, 1 and 2 give 1.5 and so 2, 0 and 1 give 0.5
    /// and so 0. An average over the three players would differ: 2, 3, 3 is about 2.67, which
    /// rounds to 3.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 2)]
    [InlineData(1, 2, 2)]
    [InlineData(0, 1, 0)]
    public void A_newcomer_gets_the_middle_of_the_lives_the_others_hold_rounded_to_even(int first, int second, int expected)
    {
        using var match = new MatchFixture(EGameplayType.Elimination);
        var rules = Assert.IsType<EliminationGameplayMode>(match.Rules);
        var a = match.AddBot(0);
        var b = match.AddBot(1);
        // The lives are set before the newcomer is added, because its share is worked out from
        // what the others hold as it joins.
        SetLives(match.Local, first);
        SetLives(a, second);
        SetLives(b, second);

        var newcomer = match.AddBot(2);

        Assert.Equal(expected, newcomer.Statistics.ExtraLives);
        // Asking again with the newcomer in the match gives the same number, as its lives lie
        // within the range of the others.
        Assert.Equal(expected, rules.GetExtraLivesForNewPlayer());
    }

    /// <summary>A player who has died (so is no newcomer) and holds that many lives.</summary>
    static void SetLives(Player player, int lives)
    {
        var s = player.Statistics;
        s.ExtraLives = (short)lives;
        s.Deaths = 1;
        player.UpdateStatistics(s);
    }
}
