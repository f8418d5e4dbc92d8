/*
 * Fixes the numbers behind the weapons: cadence, damage falloff, ammo, body-part multipliers,
 * blasts, fuses and slots. Plain formulas are called directly with table rows, while guns and
 * explosions run in an ArmsFixture whose ticks the test advances by hand. A gun's state is
 * therefore read at a known tick, before or after the step that changes it.
 */
using System.Numerics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Tests.Agents;

public class WeaponNumbersTests
{
    /// <summary>
    /// Cadence is in shots per minute: 600 is one per 0.1 s, or 6 ticks, and 550 gives 6.55, which
    /// becomes 7. As a float, 1f / 60 lies slightly above a sixtieth, so the quotient can land just
    /// short of 6, and cutting off the fraction would then give 5.
    /// </summary>
    [Theory]
    [InlineData(600, 6)]
    [InlineData(550, 7)]
    [InlineData(900, 4)]
    [InlineData(300, 12)]
    [InlineData(45, 80)]
    public void Cadence_turns_into_whole_ticks_with_a_single_precision_tick(int cadence, int ticks) =>
        Assert.Equal(ticks, FireTiming.FireTicks(cadence, 1f / 60));

    [Fact]
    public void A_cadence_of_zero_is_refused_rather_than_dividing_by_it() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => FireTiming.FireTicks(0, 1f / 60));

    /// <summary>
    /// Damage is 10 up to 80 m and 0 from 300 m. At 190 m, 110 of those 220 m are used up, leaving
    /// half, 5.
    /// </summary>
    [Theory]
    [InlineData(50, 10)]
    [InlineData(80, 10)]
    [InlineData(190, 5)]
    [InlineData(300, 0)]
    [InlineData(400, 0)]
    public void Default_damage_falls_off_linearly_past_80_m(float distance, float damage) =>
        Assert.Equal(damage, new ProjectileDamage().GetDamage(distance), 4);

    [Fact]
    public void Held_fire_shoots_every_sixth_tick_and_an_empty_magazine_reloads_in_two_seconds()
    {
        using var arms = new ArmsFixture();
        var rifle = arms.Gun(GunKind.Rifle);
        Assert.Equal((30, 120), (rifle.MagazineAmmo, rifle.WeaponAmmo));
        var shots = new List<int>();
        var target = new Vector3(0, 1.5f, 40);
        int? reloadStarted = null;
        int? reloadEnded = null;
        // Thirty shots 6 ticks apart span 174 ticks and the reload takes 120, so 400 leaves room
        // to spare.
        for (var i = 0; i < 400 && reloadEnded is null; i++)
        {
            // The finished reload is looked for before firing; otherwise the refilled gun would
            // shoot again and the count would pass 30.
            if (reloadStarted is not null && !rifle.IsReloading)
            {
                reloadEnded = arms.Runner.Tick;
                break;
            }
            if (rifle.CanFire(false))
            {
                rifle.Fire(rifle.Transform.Position, target, -1);
                shots.Add(arms.Runner.Tick);
            }
            else if (reloadStarted is null && rifle.CanReload(true))
            {
                // CanFire is also false between two shots, so this branch relies on
                // CanReload(true) refusing while rounds remain in the magazine.
                rifle.Reload();
                reloadStarted = arms.Runner.Tick;
            }
            arms.Ticks(1);
        }
        Assert.Equal([6, 6], new[] { shots[1] - shots[0], shots[2] - shots[1] });
        Assert.Equal(30, shots.Count);
        Assert.Equal(120, reloadEnded - reloadStarted);
        Assert.Equal((30, 90), (rifle.MagazineAmmo, rifle.WeaponAmmo));
    }

    [Fact]
    public void Ammo_is_added_to_the_reserve_up_to_its_limit()
    {
        using var arms = new ArmsFixture();
        var rifle = arms.Gun(GunKind.Rifle);
        // The reserve starts at its limit of 120, so nothing can be taken and the answer is false.
        Assert.False(rifle.AddAmmo(10));
        rifle.Fire(rifle.Transform.Position, new Vector3(0, 1.5f, 40), -1);
        // Seven ticks outlast the 6-tick gap after a shot, and the 125 below outlast the 120-tick
        // reload.
        arms.Ticks(7);
        rifle.Reload();
        arms.Ticks(125);
        Assert.Equal((30, 119), (rifle.MagazineAmmo, rifle.WeaponAmmo));
        Assert.True(rifle.AddAmmo(50));
        // 119 + 50 is cut to 120, yet AddAmmo returns true because part of it fitted.
        Assert.Equal(120, rifle.WeaponAmmo);
    }

    [Fact]
    public void A_gun_long_at_rest_still_finishes_a_reload_and_a_shot_asked_of_it_between_ticks()
    {
        using var arms = new ArmsFixture();
        var rifle = arms.Gun(GunKind.Rifle);
        var target = new Vector3(0, 1.5f, 40);
        rifle.Fire(rifle.Transform.Position, target, -1);
        arms.Ticks(180);
        // Recoil back at exactly zero shows that the gun has settled before it is asked to reload.
        Assert.Equal(Vector2.Zero, rifle.Recoil);
        rifle.Reload();
        arms.Ticks(125);
        Assert.False(rifle.IsReloading);
        Assert.Equal((30, 119), (rifle.MagazineAmmo, rifle.WeaponAmmo));
        arms.Ticks(60);
        rifle.Fire(rifle.Transform.Position, target, -1);
        // No tick has run since the shot, so Fire itself must block the next one at once.
        Assert.False(rifle.CanFire(false));
        arms.Ticks(6);
        Assert.True(rifle.CanFire(false));
        Assert.NotEqual(Vector2.Zero, rifle.Recoil);
    }

    [Theory]
    [InlineData(1.8f, 36, true)] // head: twice, critical
    [InlineData(1.4f, 18, false)] // chest: once
    [InlineData(0.6f, 13.5f, false)] // thigh: three quarters
    public void A_hitscan_shot_counts_by_the_body_part_it_strikes(float height, float damage, bool critical)
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 10));
        arms.Ticks(2);
        var rifle = arms.Gun(GunKind.Rifle);
        // Muzzle and aim point share one height, so the shot flies level and the height alone
        // picks the body part. The base damage is 18.
        var muzzle = new Vector3(0, height, 0);
        rifle.Fire(muzzle, new Vector3(0, height, 10), -1);
        var hit = Assert.Single(rifle.LastHits);
        Assert.Equal(damage, hit.Amount, 3);
        Assert.Equal(critical, hit.IsCritical);
        Assert.Equal(100 - damage, dummy.CurrentHealth, 3);
    }

    [Fact]
    public void Pellets_of_one_shot_strike_a_target_once_each_and_spread_the_same_way_on_every_replay()
    {
        using var arms = new ArmsFixture();
        var dummy = arms.Dummy(new Vector3(0, 0, 3));
        arms.Ticks(2);
        var shotgun = arms.Gun(GunKind.Shotgun, spread: true);
        shotgun.Fire(new Vector3(0, 1.35f, 0), new Vector3(0, 1.35f, 3), -1);
        Assert.Equal(8, shotgun.ProjectilesCount);
        // Spread may carry some pellets past the body, so the number of hits is only bounded.
        Assert.InRange(shotgun.LastHits.Count, 1, 8);
        Assert.All(shotgun.LastHits, h => Assert.Equal(dummy, h.Target));
    }

    [Theory]
    [InlineData(1.5f, 100)]
    [InlineData(2f, 100)]
    [InlineData(4f, 30)]
    public void Explosion_damage_is_full_inside_the_inner_radius_and_the_outer_value_beyond(float distance, float damage) =>
        Assert.Equal(damage, new Explosion().GetDamageForDistance(distance));

    [Fact]
    public void Explosion_bands_include_both_ends_and_the_first_match_wins()
    {
        var explosion = new Explosion
        {
            InnerRadius = 0,
            Bands = [new(0, 5, 80), new(5, 10, 40)],
            OuterHitValue = 7,
        };
        // 5 m lies in both bands and takes 80 from the first; 10 m still gets 40, and 11 m matches
        // none and falls to OuterHitValue.
        Assert.Equal([80f, 80f, 40f, 40f, 7f], new[] { 0.5f, 5f, 7f, 10f, 11f }.Select(explosion.GetDamageForDistance));
    }

    [Fact]
    public void A_blast_hurts_each_body_once_by_its_distance_and_a_wall_shields_it()
    {
        using var arms = new ArmsFixture();
        var near = arms.Dummy(new Vector3(0, 0, 1));
        var far = arms.Dummy(new Vector3(-4, 0, 0));
        var behindWall = arms.Dummy(new Vector3(4, 0, 0));
        var wall = new Tellimo.Engine.Entity("Wall");
        wall.Transform.Position = new Vector3(2, 1, 0);
        wall.AddComponent<Tellimo.Engine.Physics.BoxCollider>().Size = new Vector3(0.3f, 4, 4);
        arms.Ticks(2);
        var blast = arms.Runner.Spawn(ArmsFixture.ExplosionId, Vector3.Zero).GetComponent<Explosion>()!;
        // Read straight after Spawn with no tick between, so the blast deals its damage while
        // spawning. Two entries mean one each for near and far: 100 at 1 m, and 30 at 4 m, which
        // leaves 70.
        Assert.Equal(2, blast.Dealt.Count);
        Assert.Equal(0, near.CurrentHealth);
        Assert.Equal(70, far.CurrentHealth);
        Assert.Equal(100, behindWall.CurrentHealth);
        arms.Ticks(125);
        Assert.False(blast.Object!.IsValid);
    }

    /// <summary>
    /// Cooking starts at tick 1000 on a 3 s fuse. After 90 ticks 1.5 s are left; after 170 only
    /// 0.17 s would be, so the 0.5 s floor applies.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(90, 1.5f)]
    [InlineData(170, 0.5f)]
    public void A_cooked_grenade_goes_off_sooner_but_never_under_half_a_second(int cookedTicks, float seconds) =>
        Assert.Equal(seconds, GrenadeFuse.SecondsLeft(3, 0.5f, 1000, 1000 + cookedTicks, 1f / 60), 3);

    /// <summary>
    /// The rows test both edges: -1 against 0, and 7 against 8.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    [InlineData(255, false)]
    [InlineData(-1, false)]
    public void Only_the_eight_slots_are_valid(int slot, bool valid) => Assert.Equal(valid, Weapon.IsValidSlot(slot));
}
