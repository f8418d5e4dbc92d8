/*
 * Drives the HUD widgets through a HudFixture and checks what they show. A test changes the rifle,
 * agent, slots or match state, advances the game by frames or seconds so the widgets can pick the
 * change up, and then reads texts, alphas and fills from hud.View. xUnit builds a new instance for
 * each test case, so every case starts on its own fixture and Dispose releases it. Some tests skip
 * the match state and call a widget directly, as with ShowEvent, ShowFeed and SetData.
 */
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.UI.Hud;
using Tellimo.Shooter.UI.Hud.Demo;

namespace Tellimo.Shooter.Tests.UI.Hud;

public sealed class HudWidgetTests : IDisposable
{
    readonly HudFixture hud = new();

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// The target size stops at 1000: dispersions of 50 and 80 both end there, while 25 gives 512.
    /// </summary>
    [Theory]
    [InlineData(25, 512)]
    [InlineData(50, 1000)]
    [InlineData(80, 1000)]
    public void The_crosshair_eases_to_the_size_of_the_dispersion(float dispersion, float size)
    {
        hud.Rifle.TotalDispersion = dispersion;
        hud.Seconds(2);
        Assert.Equal(size, hud.View.Crosshair!.TargetSize.X);
        // The target is compared exactly, but the drawn size only approaches it, so after two
        // seconds half a unit of difference is allowed.
        Assert.Equal(size, hud.View.Crosshair.ResizingGroup!.SizeDelta.X, 0.5f);
    }

    [Fact]
    public void Falling_from_full_health_to_ten_in_one_hit_shows_three_vignettes_in_a_row()
    {
        var effects = hud.View.Effects!;
        // One write takes health past several thresholds at once. The widget must still play a
        // vignette for each in turn, not only the one that fits the final value.
        hud.Agent.HealthPart.CurrentHealth = 10;
        hud.Frames();
        Assert.Single(effects.ShownVignettes);
        // Each step is slightly longer than five seconds, so the running vignette has ended and
        // the next has been recorded before the count is read.
        hud.Seconds(5.05);
        Assert.Equal(2, effects.ShownVignettes.Count);
        hud.Seconds(5.05);
        Assert.Equal(3, effects.ShownVignettes.Count);
        // The recorded strengths rise as health sinks: about 0.1, then about 0.2, then exactly 0.5
        // for the lowest band.
        Assert.InRange(effects.ShownVignettes[0], 0.1f, 0.15f);
        Assert.InRange(effects.ShownVignettes[1], 0.2f, 0.25f);
        Assert.Equal(0.5f, effects.ShownVignettes[2]);
        hud.Seconds(5.05);
        Assert.False(effects.LowHealthGroup!.Entity.ActiveSelf);
    }

    /// <summary>
    /// Either a large amount or the critical flag picks the strong overlay: 25 without the flag and
    /// 5 with it both do, while 10 without it lights the normal one at half alpha. The other
    /// overlay has to stay at zero.
    /// </summary>
    [Theory]
    [InlineData(10, false, 0.5f, 0)]
    [InlineData(25, false, 0, 1)]
    [InlineData(5, true, 0, 1)]
    public void A_damage_hit_flashes_the_normal_or_the_critical_overlay(float amount, bool critical, float normal, float strong)
    {
        hud.Source.TakeHit(
            new HitData
            {
                Action = EHitAction.Damage,
                Amount = amount,
                IsCritical = critical,
            }
        );
        // The overlays are read a tenth of a second after the hit, while the flash is still up,
        // hence the tolerance of 0.05.
        hud.Seconds(0.1);
        Assert.Equal(normal, hud.View.Effects!.HitGroup!.Alpha, 0.05f);
        Assert.Equal(strong, hud.View.Effects.CriticalHitGroup!.Alpha, 0.05f);
    }

    [Fact]
    public void A_heal_at_thirty_percent_health_uses_the_overlay_alpha_of_its_band()
    {
        hud.Agent.HealthPart.CurrentHealth = 30;
        // The alpha is asked for directly, without playing the effect, so no frames need to run.
        // Health of 30 is set first because the result depends on it as well as on the hit.
        var alpha = hud.View.Effects!.CalculateEffectAlpha(new HitData { Action = EHitAction.Heal, Amount = 20 });
        Assert.Equal(0.34f, alpha, 4);
    }

    [Fact]
    public void Health_and_shield_read_whole_numbers_and_a_zero_maximum_shield_leaves_the_bar_empty()
    {
        // The two fractions are rounded in opposite directions: 0.4 health reads "1", so a living
        // agent is not shown with none, while 0.9 shield reads "0".
        hud.Agent.HealthPart.CurrentHealth = 0.4f;
        hud.Agent.HealthPart.CurrentShield = 0.9f;
        hud.Frames();
        var health = hud.View.Health!;
        Assert.Equal(("1", "0"), (health.HealthText!.Text, health.ShieldText!.Text));
        Assert.True(health.IsCriticalPulsing);
        // A shield of 5 over a maximum of 0 would divide by zero. The bar must come out at 0,
        // since an infinite or NaN value would also spoil any easing that builds on the previous
        // fill.
        hud.Agent.HealthPart.MaxShield = 0;
        hud.Agent.HealthPart.CurrentShield = 5;
        hud.Seconds(0.5);
        Assert.Equal(0, health.ShieldProgress!.FillAmount);
        Assert.False(float.IsNaN(health.ShieldProgress.FillAmount));
    }

    [Fact]
    public void Magazine_reload_and_a_weapon_change_with_an_equal_count_rewrite_the_panel()
    {
        var w = hud.View.Weapons!;
        hud.Rifle.MagazineAmmo = 0;
        hud.Frames();
        Assert.Equal(("0", 0f), (w.MagazineAmmo!.Text, w.AmmoProgress!.FillAmount));

        // While reloading, the count gives way to a dash and the bar shows reload progress instead
        // of ammunition: with 1.5 left on the cooldown it is a quarter full.
        hud.Rifle.IsReloading = true;
        hud.Rifle.Cooldown = 1.5f;
        hud.Frames();
        Assert.Equal("-", w.MagazineAmmo.Text);
        Assert.Equal(0.25f, w.AmmoProgress.FillAmount, 3);

        // The pistol also holds 0 of 12: the fill must be the pistol's, not the rifle's reload progress.
        var pistol = new DemoFirearm("Pistol", 1, EHitType.Pistol, "Kestrel", 22, 12) { MagazineAmmo = 0 };
        // Both weapons hold 0 rounds, so a panel that redraws only when the count differs would
        // keep the dash and the 0.25 fill. The change of weapon itself has to force the rewrite.
        hud.Agent.WeaponsPart.Slots[1] = pistol;
        hud.Agent.WeaponsPart.CurrentSlot = 1;
        hud.Frames();
        Assert.Equal(
            ("0", 0f, "Kestrel", "PISTOL"),
            (w.MagazineAmmo.Text, w.AmmoProgress.FillAmount, w.WeaponName!.Text, w.WeaponClass!.Text)
        );

        // A close-combat weapon has no magazine to show, so the group turns transparent and its
        // background is switched off.
        hud.Agent.WeaponsPart.Slots[0] = new DemoWeapon("Fists", 0, EHitType.CloseCombat, "Fists", 23);
        hud.Agent.WeaponsPart.CurrentSlot = 0;
        hud.Frames();
        Assert.Equal(0, w.WeaponGroup!.Alpha);
        Assert.False(w.WeaponBG!.ActiveSelf);
    }

    [Fact]
    public void Grenade_images_follow_the_slots_that_hold_ammunition()
    {
        var slots = hud.Agent.WeaponsPart.Slots;
        slots[5] = new DemoWeapon("Frag", 5, EHitType.Grenade, "Frag", 31);
        slots[7] = new DemoWeapon("Smoke", 7, EHitType.Grenade, "Smoke", 32);
        hud.Frames();
        var w = hud.View.Weapons!;
        // Slots 5, 6 and 7 map to images 0, 1 and 2. Slot 6 holds nothing here, so the middle
        // image is off; the shared thumbnail stays on as long as one of them is filled.
        Assert.Equal([true, false, true], w.Grenades.Select(g => g.Entity.ActiveSelf));
        Assert.True(w.GrenadesThumbnail!.Entity.ActiveSelf);
        slots[5] = slots[7] = null;
        hud.Frames();
        Assert.False(w.GrenadesThumbnail.Entity.ActiveSelf);
    }

    [Fact]
    public void A_second_kill_still_shows_its_message_after_the_first_has_faded()
    {
        var victim = hud.Source.AddPlayer("Skarn", 2);
        var other = hud.Source.AddPlayer("Vell", 3);
        var events = hud.View.Events!;
        hud.Source.MatchState.Kill(new KillData(hud.Source.LocalPlayerRef, victim.PlayerRef, EHitType.Rifle, false));
        hud.Frames(2);
        Assert.Equal("ENEMY KILLED", events.NameText!.Text);
        // Waiting 3.5 seconds outlasts the three-second message, so the second kill meets a group
        // that has already faded out.
        hud.Seconds(3.5);
        Assert.False(events.EventIsActive);
        hud.Source.MatchState.Kill(new KillData(hud.Source.LocalPlayerRef, other.PlayerRef, EHitType.Rifle, false));
        hud.Frames(2);
        // Alpha is checked along with the texts because a group left transparent by the first fade
        // would hold the right words and still be invisible.
        Assert.Equal(("ENEMY KILLED", "Vell", 1f), (events.NameText.Text, events.DescriptionText!.Text, events.EventGroup!.Alpha));
    }

    /// <summary>
    /// The reads fall at about 0.8, 1.55, 4.35 and 4.85 seconds. A and B give way early because
    /// something waits behind them; C has nothing behind it, so it keeps its full three seconds and
    /// ends between the last two reads.
    /// </summary>
    [Fact]
    public void Queued_messages_cut_each_other_short_and_the_last_stays_three_seconds()
    {
        var events = hud.View.Events!;
        foreach (var name in new[] { "A", "B", "C" })
            events.ShowEvent(new GameplayEventData(Color.White, name));
        hud.Frames();
        Assert.Equal("A", events.Current!.Name);
        hud.Seconds(0.8);
        Assert.Equal("B", events.Current!.Name);
        hud.Seconds(0.75);
        Assert.Equal("C", events.Current!.Name);
        hud.Seconds(2.8);
        Assert.True(events.EventIsActive);
        hud.Seconds(0.5);
        Assert.False(events.EventIsActive);
    }

    [Fact]
    public void A_full_feed_drops_its_oldest_row_after_the_minimum_time_and_closes_up()
    {
        var feed = hud.View.KillFeed!;
        for (var i = 0; i < 7; i++)
            feed.ShowFeed(new JoinedLeftFeedData("P" + i, true));
        // Seven records are queued but only five rows fit, so P5 and P6 wait until older rows
        // leave.
        hud.Frames(8);
        Assert.Equal(5, feed.VisibleFeeds.Count);
        Assert.Equal("P0 joined the game", feed.VisibleFeeds[0].Victim!.Text);
        hud.Seconds(2.1);
        Assert.Equal("P1 joined the game", feed.VisibleFeeds[0].Victim!.Text);
        // The remaining rows are still sliding into the freed place at this moment.
        Assert.True(feed.IsMoving);
        // P1 is as old as P0 was, so it leaves as soon as P5 has come in; then P6 enters and the queue is empty.
        hud.Seconds(1);
        Assert.Equal(["P2", "P3", "P4", "P5", "P6"], feed.VisibleFeeds.Select(r => r.Victim!.Text.Split(' ')[0]));
    }

    [Fact]
    public void A_kill_without_a_killer_names_the_victim_in_the_killer_slot()
    {
        var victim = hud.Source.AddPlayer("Odrin", 2);
        // Killer and victim are the same player, which is how a death without a separate killer
        // reaches the feed.
        hud.Source.MatchState.Kill(new KillData(victim.PlayerRef, victim.PlayerRef, EHitType.Grenade, false));
        hud.Frames(2);
        var row = Assert.Single(hud.View.KillFeed!.VisibleFeeds);
        Assert.Equal("Odrin", row.Killer!.Text);
        // The name has moved to the killer label, so the victim label is switched off. Rows are
        // reused, and the next record must switch it on again.
        Assert.False(row.Victim!.Entity.ActiveSelf);
        Assert.Equal(HudGlyph.Suicide, row.DeathCauseIcon!.Glyph);
        // The next record in that row still shows its text.
        row.SetData(new JoinedLeftFeedData("Vell", false));
        Assert.True(row.Victim.Entity.ActiveSelf);
        Assert.Equal("Vell left the game", row.Victim.Text);
        // Its backing holds the text and no more, leaving the screen's middle to the gun menu.
        var backing = row.VictimBackground!.RectTransform.SizeDelta.X;
        // A plausible text width is checked first, because the bounds on the backing below are
        // measured from it and would mean little if it were zero.
        Assert.InRange(row.Victim.PreferredWidth, 100, 200);
        Assert.InRange(backing, row.Victim.PreferredWidth + 8, row.LineWidth - 100);
    }

    [Fact]
    public void The_messages_follow_the_watched_player_and_an_enemy_out_of_lives_is_eliminated()
    {
        var enemy = hud.Source.AddPlayer("Skarn", 2);
        var watched = hud.Source.AddPlayer("Vell", 3);
        var events = hud.View.Events!;
        // The flag is set before the kill is reported, since the message chooses between killed
        // and eliminated by the victim's stats.
        enemy.Stats.IsEliminated = true;
        hud.Source.MatchState.Kill(new KillData(hud.Source.LocalPlayerRef, enemy.PlayerRef, EHitType.Rifle, false));
        hud.Frames(2);
        Assert.Equal(("ENEMY ELIMINATED", "Skarn"), (events.NameText!.Text, events.DescriptionText!.Text));

        // Spectating Vell: Vell's death is the big message, with who did it.
        hud.Seconds(3.5);
        // From here "you" means the observed player: the local player has no part in this kill,
        // yet the message is worded for Vell.
        hud.Source.ObservedPlayerRef = watched.PlayerRef;
        hud.Source.MatchState.Kill(new KillData(enemy.PlayerRef, watched.PlayerRef, EHitType.Sniper, true));
        hud.Frames(2);
        Assert.Equal(("YOU WERE KILLED", "Eliminated by Skarn"), (events.NameText.Text, events.DescriptionText.Text));

        hud.Source.MatchState.Eliminate(watched.PlayerRef);
        hud.Frames(8);
        Assert.Contains(hud.View.KillFeed!.VisibleFeeds, r => r.Victim!.Text.Contains("Vell") || r.Killer!.Text.Contains("Vell"));
    }
}
