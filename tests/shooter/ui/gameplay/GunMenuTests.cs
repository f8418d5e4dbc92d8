/*
 * Covers the gun menu's static helpers: drawing an offer of guns, filling the statistics panel and
 * estimating damage from a name, plus the catalog data they show. Most tests pass in demo weapons
 * or catalog templates and read the resulting list or label texts directly, without building a
 * match or the HUD.
 */
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;
using Tellimo.Shooter.UI.Hud.Demo;

namespace Tellimo.Shooter.Tests.UI.Gameplay;

public sealed class GunMenuTests
{
    /// <summary>
    /// Each ID carries the gun's index, so a test can check that originalIndex still points at the
    /// drawn weapon.
    /// </summary>
    static IHudWeapon?[] Guns(int n) =>
        [.. Enumerable.Range(0, n).Select(i => (IHudWeapon?)new DemoWeapon("G" + i, 2, EHitType.Rifle, "Gun " + i))];

    [Fact]
    public void An_offer_draws_distinct_guns_at_random_and_a_short_list_whole_in_order()
    {
        var offer = new List<WeaponSelection>();
        // The fixed seed makes the draw repeatable; without it the check that the order differs
        // from 0 to 5 could fail by chance.
        GlobalRandom.InitState(7);
        UIGameplayView.DrawOffer(Guns(10), 6, offer);
        Assert.Equal(6, offer.Select(o => o.weapon.WeaponID).Distinct().Count());
        Assert.All(offer, o => Assert.Equal("G" + o.originalIndex, o.weapon.WeaponID));
        Assert.NotEqual(Enumerable.Range(0, 6), offer.Select(o => o.originalIndex));

        // A missing entry makes no tile and is never drawn.
        var withHole = Guns(4);
        withHole[1] = null;
        // Three guns remain for six places, so all are offered in list order. Asking for two of
        // them below forces a real draw, which must also skip the hole.
        UIGameplayView.DrawOffer(withHole, 6, offer);
        Assert.Equal([0, 2, 3], offer.Select(o => o.originalIndex));
        UIGameplayView.DrawOffer(withHole, 2, offer);
        Assert.DoesNotContain(offer, o => o.originalIndex == 1);
        // The same list is reused throughout, so an empty result also shows that DrawOffer clears
        // the previous offer.
        UIGameplayView.DrawOffer([], 3, offer);
        Assert.Empty(offer);
    }

    static GunStatsPanel Panel()
    {
        var panel = new Entity("Panel").AddComponent<GunStatsPanel>();
        Label L(string n) => new Entity(n, panel.Entity).AddComponent<Label>();
        (panel.Damage, panel.Magazine, panel.Reload, panel.Recoil, panel.Speed, panel.Cadence) = (
            L("D"),
            L("M"),
            L("R"),
            L("Rc"),
            L("S"),
            L("C")
        );
        (panel.HeadDamage, panel.BodyDamage, panel.LegsDamage, panel.Range, panel.HitType) = (L("H"), L("B"), L("Lg"), L("Rg"), L("T"));
        return panel;
    }

    /// <summary>
    /// The order matters: tests compare by position, with 0 as the damage and 6, 7 and 8 as head,
    /// body and legs.
    /// </summary>
    static string[] Shown(GunStatsPanel p) =>
        [
            .. new[]
            {
                p.Damage,
                p.Magazine,
                p.Reload,
                p.Recoil,
                p.Speed,
                p.Cadence,
                p.HeadDamage,
                p.BodyDamage,
                p.LegsDamage,
                p.Range,
                p.HitType,
            }.Select(l => l!.Text),
        ];

    [Fact]
    public void The_statistics_show_a_gun_by_body_part_a_blast_alike_everywhere_and_a_melee_weapon_as_not_applicable()
    {
        using var game = new Tellimo.Engine.Testing.HeadlessGame();
        var rifle = GunTemplates.Find(GunCatalog.Guns.First(g => g.Kind == GunKind.Rifle).Id)!;
        var panel = Panel();
        // 3, 1 and 0.8 scale the damage for head, body and legs: 18 gives 54, 18 and 14.4, shown
        // as 14.
        UIGameplayView.FillStatistics(panel, rifle, 3, 1, 0.8f);
        // The recoil is the rifle pattern's mean kick over a magazine: 0.6 degrees a shot.
        Assert.Equal(["18", "30", "2.0s", "0.6", "600 m/s", "600 RPM", "54", "18", "14", "0-300m", "Rifle"], Shown(panel));

        var launcher = GunTemplates.Find(GunCatalog.Guns.First(g => g.Kind == GunKind.Launcher).Id)!;
        UIGameplayView.FillStatistics(panel, launcher, 3, 1, 0.8f);
        var s = Shown(panel);
        Assert.Equal(s[0], s[6]);
        Assert.Equal(s[6], s[7]);
        Assert.Equal(s[7], s[8]);

        // The panel still holds the launcher's figures, so each label must be overwritten with
        // N/A, not just left alone.
        UIGameplayView.FillStatistics(panel, new DemoWeapon("Knife", 0, EHitType.CloseCombat, "Knife"), 3, 1, 0.8f);
        Assert.All(Shown(panel), t => Assert.Equal("N/A", t));
    }

    [Theory]
    [InlineData("Glock 19", 25)]
    [InlineData("AK Classic", 35)]
    [InlineData("Pump Shotgun", 80)]
    [InlineData("MP Compact", 22)]
    [InlineData("Longbow", 30)]
    public void A_firearm_without_projectile_data_takes_its_damage_from_its_name(string name, float damage) =>
        Assert.Equal(damage, GunFigures.EstimateDamage(name));

    [Fact]
    public void The_catalog_gives_every_gun_a_unique_name_and_an_icon()
    {
        var names = GunTemplates.All.Select(g => g.DisplayName).ToList();
        // Names have to be unique because guns are told apart by display name in the menu and the
        // match HUD tests.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(GunTemplates.All, g => Assert.NotEqual(HudGlyph.None, HudIcon.For(g.HitType)));
    }
}
