using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Tests.Match;

/// <summary>The player object in a real match: the identity its owner sends, and its shot and hit counters.</summary>
public sealed class PlayerTests
{
    [Fact]
    public void A_rifle_shot_that_strikes_a_bot_counts_for_the_shooter_alone()
    {
        using var match = new MatchFixture();
        var bot = match.AddBot(0);
        // Past the bot's gun selection, in which it cannot be hurt.
        match.Run(bot.ActiveAgent!.GunSelectionDuration + 0.5);
        var gun = Assert.IsType<HitscanWeapon>(match.LocalAgent!.CurrentWeapon);
        var chest = bot.ActiveAgent!.Entity.GetComponentInChildren<HitboxRoot>()!.Hitboxes[0].Transform.Position;

        // From within the bot's capsule, so that the shot meets a hitbox first.
        gun.Fire(chest + new Vector3(0, 0, -0.25f), chest, match.LocalAgent.HitMask);

        var hit = Assert.Single(gun.LastHits);
        var s = match.Local.Statistics;
        Assert.Equal((1, 1, (short)hit.Amount), (s.TotalShots, s.TotalHits, s.TotalDamageDealt));
        Assert.True(s.TotalDamageDealt > 0);
        Assert.Equal((0, 0), (bot.Statistics.TotalShots, bot.Statistics.TotalHits));
        Assert.Empty(match.Errors);
    }

    [Theory]
    // damage cut toward zero; a hit that would reach the limit adds no damage; negative damage still counts the hit
    [InlineData(0, 40.7f, false, false, 1, 40, 0)]
    [InlineData(32760, 10f, true, false, 1, 32760, 1)]
    [InlineData(100, -5f, false, false, 1, 100, 0)]
    // a hit on oneself changes nothing
    [InlineData(100, 30f, true, true, 0, 100, 0)]
    public void A_hit_adds_to_the_counters_within_their_limit(
        int dealtBefore,
        float damage,
        bool headshot,
        bool self,
        int hits,
        int dealtAfter,
        int headshots
    )
    {
        using var match = new MatchFixture();
        var me = match.Local;
        var s = me.Statistics;
        s.TotalDamageDealt = (short)dealtBefore;
        me.UpdateStatistics(s);

        me.IncrementWeaponHit(damage, headshot, self);

        s = me.Statistics;
        Assert.Equal((hits, dealtAfter, headshots), ((int)s.TotalHits, (int)s.TotalDamageDealt, (int)s.TotalHeadshots));
    }

    [Fact]
    public void Counters_stop_at_their_limit_and_a_full_update_is_clamped()
    {
        using var match = new MatchFixture();
        var me = match.Local;
        me.UpdateWeaponStatistics(40000, -3, 50000.9f, 7);
        var s = me.Statistics;
        Assert.Equal((32767, 0, 32767, 7), ((int)s.TotalShots, (int)s.TotalHits, (int)s.TotalDamageDealt, (int)s.TotalHeadshots));

        me.IncrementShotsFired();
        Assert.Equal(short.MaxValue, me.Statistics.TotalShots);
    }

    [Fact]
    public void A_players_identity_arrives_whole_however_long_its_parts()
    {
        // A device's user id is 32 characters, a second process on it adds ".1": both must stay apart.
        const string id = "0123456789abcdef0123456789abcdef.1";
        const string avatar = "https://avatars.example/players/0123456789abcdef/portrait.png";
        using var match = new MatchFixture(
            deviceID: id,
            beforeStart: () =>
            {
                Global.PlayerService!.PlayerData!.Avatar = avatar;
                Global.PlayerService.PlayerData.Nickname = "Longnamed Ranger 29";
            }
        );
        var me = match.Local;
        Assert.Equal((id, avatar, "Longnamed Ranger 29"), (me.UserID, me.Avatar, me.Nickname));
    }
}
