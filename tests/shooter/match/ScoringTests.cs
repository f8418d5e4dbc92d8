/*
 * Plays short deathmatches through MatchFixture and reads the results from the players'
 * statistics, the rules' state and the pickups in the world. Each test builds its own match, so
 * limits and scores don't carry over. Kill takes the victim first and the killer second, and
 * naming the same player twice makes a suicide. Run advances the match by a number of seconds and
 * returns the fixture, so a wait and a kill can be chained. Many waits are a little over three
 * seconds, because that is how long a dead player takes to come back.
 */
using System.Numerics;
using Tellimo.Engine.Navigation;
using Tellimo.Shooter.Bots;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>Deathmatch scoring on a practice island: streaks, suicides, respawns and the kill limit.</summary>
public sealed class ScoringTests
{
    [Fact]
    public void Kills_3_4_seconds_apart_make_a_row_and_3_6_seconds_start_a_new_one()
    {
        using var match = new MatchFixture();
        var a = match.AddBot(0);
        var b = match.AddBot(1);
        var kills = new List<KillData>();
        match.Rules!.OnAgentDeath += kills.Add;

        match.Kill(a, match.Local);
        match.Run(3.4).Kill(b, match.Local);
        Assert.Equal(2, match.Local.Statistics.KillsInRow);
        // The first victim is back after its three seconds; a kill after a longer gap starts over.
        match.Run(3.6).Kill(a, match.Local);

        var me = match.Local.Statistics;
        // The row starts again at 1, but KillsWithoutDeath still counts all three, since only the
        // gap between kills was too long. Each kill brings 100 points.
        Assert.Equal((1, 3, 300), (me.KillsInRow, me.Kills, me.Score));
        Assert.Equal(3, me.KillsWithoutDeath);
        // Dying at another's hand costs no score: two deaths leave the bot at 0.
        Assert.Equal((2, 0), (a.Statistics.Deaths, a.Statistics.Score));
        // Each kill is heard once, naming both sides; the killer ranks first.
        Assert.Equal(3, kills.Count);
        Assert.All(kills, k => Assert.Equal(match.Local.Object!.InputAuthority, k.KillerRef));
        Assert.Equal(b.Object!.InputAuthority, kills[1].VictimRef);
        Assert.Equal(1, match.Local.Statistics.Position);
        Assert.Empty(match.Errors);
    }

    [Fact]
    public void A_suicide_costs_its_score_counts_no_kill_and_brings_the_player_back()
    {
        using var match = new MatchFixture();
        var bot = match.AddBot(0);
        var kills = new List<KillData>();
        match.Rules!.OnAgentDeath += kills.Add;
        // The body that comes back has another network id, so comparing ids shows that a respawn
        // took place.
        var before = match.LocalAgent!.Object!.Id;

        match.Kill(match.Local, match.Local);

        var me = match.Local.Statistics;
        Assert.Equal((0, 1, -100, false), (me.Kills, me.Deaths, me.Score, me.IsAlive));
        Assert.True(me.RespawnTimer.IsRunning);
        // A suicide is still announced once, with the same player as killer and victim.
        Assert.Equal(match.Local.Object!.InputAuthority, Assert.Single(kills).KillerRef);
        Assert.Equal(kills[0].KillerRef, kills[0].VictimRef);
        Assert.Equal(0, bot.Statistics.Kills);
        // Below zero the player ranks under the bot.
        Assert.Equal((2, 1), (me.Position, bot.Statistics.Position));

        match.Run(3.2);
        Assert.NotEqual(before, match.LocalAgent!.Object!.Id);
        Assert.True(match.Local.Statistics.IsAlive);
        Assert.False(match.Local.Statistics.RespawnTimer.IsRunning);
    }

    [Fact]
    public void A_respawned_agent_is_protected_for_five_seconds()
    {
        using var match = new MatchFixture();
        var bot = match.AddBot(0);
        match.Kill(bot, match.Local);
        match.Run(3.2);
        var health = bot.ActiveAgent!.Health!;
        var full = health.CurrentHealth;

        // The bot came back about three seconds after its death, so these hits land roughly 0.2
        // and 1.2 seconds into its protection.
        Hit(health, match);
        match.Run(1);
        Hit(health, match);
        Assert.Equal(full, health.CurrentHealth);

        // By now 3.2 + 1 + 4.2 = 8.4 seconds have passed since the death, just beyond the three
        // seconds of waiting and five of protection.
        match.Run(4.2);
        Hit(health, match);
        Assert.True(health.CurrentHealth < full);
    }

    /// <summary>
    /// Sends an ordinary hit of 30 straight to the health component, in the local player's name.
    /// Kill would not do here, as it counts even against an agent that has only just respawned.
    /// </summary>
    static void Hit(Tellimo.Shooter.Agents.Health health, MatchFixture match)
    {
        var hit = new Tellimo.Shooter.Agents.HitData
        {
            Action = Tellimo.Shooter.Agents.EHitAction.Damage,
            Amount = 30,
            InstigatorRef = match.Local.Object!.InputAuthority,
            Target = health,
        };
        health.ProcessHit(ref hit);
    }

    [Fact]
    public void The_third_kill_with_a_limit_of_three_ends_the_match_and_later_deaths_count_for_nothing()
    {
        using var match = new MatchFixture();
        var rules = Assert.IsType<DeathmatchGameplayMode>(match.Rules);
        rules.KillLimit = 3;
        // Three separate victims let the kills follow each other at once, with no wait for a
        // respawn.
        var bots = new[] { match.AddBot(0), match.AddBot(1), match.AddBot(2) };

        match.Kill(bots[0], match.Local);
        match.Kill(bots[1], match.Local);
        Assert.Equal(GameplayMode.EState.Active, rules.State);
        match.Kill(bots[2], match.Local);

        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        Assert.Equal(match.Local.Object!.InputAuthority, rules.Winner);
        Assert.False(match.Runner.IsSessionOpen);
        // The deciding kill is still written; nothing afterwards is.
        Assert.Equal(3, match.Local.Statistics.Kills);
        var body = bots[0].ActiveAgent!.Object!.Id;
        // Longer than the respawn delay, so an unchanged id and a body still dead show that nobody
        // is brought back once the match has finished.
        match.Run(3.5);
        match.Kill(match.Local, bots[1]);
        Assert.Equal((body, false), (bots[0].ActiveAgent!.Object!.Id, bots[0].Statistics.IsAlive));
        Assert.Equal((3, 0), (match.Local.Statistics.Kills, match.Local.Statistics.Deaths));
    }

    [Fact]
    public void Without_limits_as_on_the_training_ground_kills_end_nothing()
    {
        using var match = new MatchFixture();
        var rules = Assert.IsType<DeathmatchGameplayMode>(match.Rules);
        (rules.KillLimit, rules.ScoreLimit) = (0, 0);
        var bot = match.AddBot(0);
        // One kill and its 100 points would already reach a limit of zero if it were taken
        // literally; zero has to mean no limit.
        match.Kill(bot, match.Local);
        Assert.Equal((GameplayMode.EState.Active, 1), (rules.State, match.Local.Statistics.Kills));
    }

    [Fact]
    public void On_time_out_the_ranking_names_the_winner_even_where_another_player_has_the_higher_score()
    {
        using var match = new MatchFixture();
        var rules = Assert.IsType<DeathmatchGameplayMode>(match.Rules);
        rules.TimeLimit = 4;
        var bot = match.AddBot(0);
        // The local player earns 2 x 100 for its kills and loses 2 x 100 for its suicides, which
        // makes 0; the death by the bot's hand costs nothing. The waits of 3.7 and 3.3 seconds
        // give the dead time to return before they are killed again.
        match.Kill(bot, match.Local);
        match.Kill(match.Local, bot);
        match.Run(3.7);
        match.Kill(bot, match.Local);
        match.Kill(match.Local, match.Local);
        match.Run(3.3);
        match.Kill(match.Local, match.Local);
        // Two kills and a score of 0 against one kill and a score of 100: deathmatch ranks by kills.
        Assert.Equal(
            (2, 0, 1, 100),
            (match.Local.Statistics.Kills, (int)match.Local.Statistics.Score, bot.Statistics.Kills, (int)bot.Statistics.Score)
        );
        match.Run(4);
        Assert.Equal(GameplayMode.EState.Finished, rules.State);
        Assert.Equal(match.Local.Object!.InputAuthority, rules.Winner);
        Assert.Equal((1, 2), (match.Local.Statistics.Position, bot.Statistics.Position));
    }

    [Fact]
    public void A_kill_leaves_a_health_pickup_half_a_metre_above_the_body_for_ten_seconds_and_a_suicide_none()
    {
        using var match = new MatchFixture();
        var bot = match.AddBot(0);
        // Read before the kill, while the body still stands where the pickup is expected.
        var body = bot.ActiveAgent!.Transform.Position;

        match.Kill(bot, match.Local);
        var pickup = Assert.Single(Pickups(match));
        Assert.Equal(body + new System.Numerics.Vector3(0, 0.5f, 0), pickup.Transform.Position);
        Assert.Equal(10, pickup.DespawnDelay);
        // 9.5 seconds is just short of the pickup's ten and the next second takes it past them, so
        // both sides of the limit are checked.
        match.Run(9.5);
        Assert.Single(Pickups(match));
        match.Run(1);
        Assert.Empty(Pickups(match));

        // The list has just been found empty, so a pickup left by the suicide could not be
        // mistaken for the earlier one.
        match.Kill(match.Local, match.Local);
        Assert.Empty(Pickups(match));
    }

    [Fact]
    public void A_bot_under_seventy_percent_health_fetches_a_pickup_dropped_within_thirty_metres()
    {
        // One island for every run: on a new one per match the bot can wander, now and then, where no open floor
        // lies within reach for the drop, and the fetch is the behaviour under test, not the island.
        using var match = new MatchFixture(levelSeed: 1010);
        var bot = match.Game.Host.Scenes.FindFirst<BotManager>()!.SpawnBot(0)!;
        match.Run(11);
        var agent = bot.ActiveAgent!;
        var health = agent.Health!;
        // Sixty percent, below the seventy under which the bot goes looking for health.
        health.CurrentHealth = 0.6f * health.MaxHealth;

        // A body up to 25 m away, on open floor the bot can walk to, leaves a pickup there (the player's agent stands in for it).
        var mesh = NavMeshRegistry.GetNavMesh(agent.Entity.World!)!;
        var from = agent.Transform.Position;
        var path = new NavPath();
        // Tries the distances in this order, each in all of the listed directions, and stops at
        // the first fit. Every point is moved onto the mesh within 2 m, and must then lie clear of
        // edges and be reached by a complete path shorter than 30 m. If none fits, First throws
        // and the test fails here.
        var drop = new[] { 12f, 10, 14, 8, 16, 20, 25 }
            .SelectMany(r => NavEdges.Directions.Select(d => from + d * r))
            .Select(p => mesh.SamplePosition(p, 2, out var hit) ? hit.Position : (Vector3?)null)
            .OfType<Vector3>()
            .First(p =>
                NavEdges.IsSafeFromEdges(mesh, p, 2)
                && mesh.FindPath(from, p, path)
                && path.Status == NavPathStatus.Complete
                && path.Length < 30
            );
        var body = match.LocalAgent!;
        var stood = body.Transform.Position;
        // The pickup falls where the body is, so the agent is moved there and put back before the
        // match runs on; no tick sees it away from its place.
        body.Transform.Position = drop;
        match.Rules!.DropHealthPickup(body, null);
        body.Transform.Position = stood;
        Assert.Equal(1, BotDetectionCache.GetHealthPickupCount());

        var controller = agent.GetComponent<BotController>()!;
        var fetching = false;
        // At most 90 steps of 0.1 seconds, nine in all. That is less than the pickup's ten-second
        // life, so if it goes within the loop it was taken and did not expire.
        for (var i = 0; i < 90 && BotDetectionCache.GetHealthPickupCount() > 0; i++)
        {
            match.Run(0.1);
            // Collected over all steps, because the bot may already have left this state by the
            // time the loop ends.
            fetching |= controller.CurrentState == BotController.BotState.PickupHealthKit;
        }
        Assert.Equal(0, BotDetectionCache.GetHealthPickupCount());
        Assert.True(fetching, "the bot never set out for the pickup");
        Assert.True(health.CurrentHealth > 0.6f * health.MaxHealth, "the bot's health did not rise");
        Assert.True(Vector3.Distance(agent.Transform.Position, drop) < 2);
    }

    /// <summary>
    /// Searches the runner's objects afresh on each call; GetComponent gives null for those that
    /// are no pickup, and OfType drops the nulls.
    /// </summary>
    static List<Tellimo.Shooter.Agents.HealthPickup> Pickups(MatchFixture match) =>
        [
            .. match
                .Runner.Objects.Select(o => o.GetComponent<Tellimo.Shooter.Agents.HealthPickup>())
                .OfType<Tellimo.Shooter.Agents.HealthPickup>(),
        ];
}
