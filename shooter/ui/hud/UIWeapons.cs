/*
 * Draws the weapon part of the HUD whenever UpdateWeapons is called with a weapon set and its
 * agent. Thumbnails and grenades are refreshed first, whatever is held; the ammo counts, reload
 * bar, icon and names follow only if the current weapon is a firearm. The counts, network IDs and
 * weapon last drawn are kept between calls, so labels and glyphs are rewritten only on a
 * difference. OnCreate must read the grenade colour before the first update tints those images.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The current weapon with its magazine, reserve and reload progress, the slot thumbnails and the grenades.</summary>
public sealed class UIWeapons : UIWidget
{
    public CanvasGroup? WeaponGroup;
    public Label? MagazineAmmo;
    public Label? WeaponAmmo;
    public HudIcon? WeaponIcon;
    public HudIcon? WeaponIconShadow;
    public Entity? WeaponBG;
    public Label? WeaponName;
    public Label? WeaponClass;
    public Image? AmmoProgress;
    public string ReloadingText = "-";
    public CanvasGroup? UnarmedThumbnail;
    public CanvasGroup? SecondaryThumbnail;
    public CanvasGroup? PrimaryThumbnail;
    public CanvasGroup? GrenadesThumbnail;
    public HudIcon? SecondaryThumbnailIcon;
    public HudIcon? PrimaryThumbnailIcon;
    public CanvasGroup? GrenadeChangingGroup;
    public float ThumbnailInactiveAlpha = 0.3f;
    public Color GrenadeChangingColor = new(1, 0.92156863f, 0.015686275f);
    public Color GrenadeInactiveColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Image k stands for weapon slot 5 + k.</summary>
    public HudIcon[] Grenades = [];

    /// <summary>
    /// The count last written to the label: -1 stands for the reloading text, and int.MinValue
    /// forces a rewrite after a weapon change.
    /// </summary>
    int lastMagazineAmmo;
    int lastWeaponAmmo;
    IHudWeapon? lastWeapon;
    /// <summary>
    /// Zero is a workable start value because Thumbnail treats a NetworkId of 0 as an empty slot
    /// and never compares it.
    /// </summary>
    uint lastPrimaryID;
    uint lastSecondaryID;
    Color grenadeColor = Color.White;

    protected override void OnCreate()
    {
        // UpdateThumbnails overwrites the image colours, so the normal selected colour has to be
        // taken from the first image here. Without images it stays white.
        if (Grenades.Length > 0)
            grenadeColor = Grenades[0].Color;
    }

    public static string GetClassText(int weaponSlot) => HudNumbers.ClassText(weaponSlot);

    public void UpdateWeapons(IHudWeapons weapons, IHudAgent agent)
    {
        UpdateThumbnails(weapons, agent);
        // The remembered weapon and counts are left alone on this path, so returning to the same
        // firearm redraws only what changed meanwhile.
        if (weapons.CurrentWeapon is not IHudFirearm firearm)
        {
            WeaponGroup.SetVisibility(false);
            WeaponBG.SetShown(false);
            return;
        }
        WeaponGroup.SetVisibility(true);
        WeaponBG.SetShown(true);

        // A new weapon rewrites everything: an equal count on the new weapon must not leave the old weapon's fill.
        var changed = !ReferenceEquals(firearm, lastWeapon);
        if (changed)
        {
            lastMagazineAmmo = int.MinValue;
            lastWeaponAmmo = int.MinValue;
        }

        if (firearm.IsReloading)
        {
            // The text is written once per reload. The -1 left behind differs from a real count,
            // so the number returns as soon as reloading ends.
            if (lastMagazineAmmo != -1)
            {
                MagazineAmmo.SetText(ReloadingText);
                lastMagazineAmmo = -1;
            }
            // The bar fills as the cooldown runs down: 0.5 left of a 2 second reload gives 1 - 0.5
            // / 2 = 0.75. A reload time of zero shows a full bar instead of dividing by it.
            if (AmmoProgress is not null)
                AmmoProgress.FillAmount = firearm.ReloadTime > 0 ? 1 - firearm.Cooldown / firearm.ReloadTime : 1;
        }
        else if (firearm.MagazineAmmo != lastMagazineAmmo)
        {
            var count = firearm.MagazineAmmo;
            MagazineAmmo.SetText(count < 0 ? ReloadingText : HudNumbers.Plain(count));
            lastMagazineAmmo = count;
            // A negative count leaves the bar as it was. The cast keeps the fraction: 12 rounds of
            // 30 fill 0.4, where integer division would give 0.
            if (count >= 0 && AmmoProgress is not null)
                AmmoProgress.FillAmount = firearm.MaxMagazineAmmo > 0 ? (float)count / firearm.MaxMagazineAmmo : 0;
        }

        if (firearm.WeaponAmmo != lastWeaponAmmo)
        {
            WeaponAmmo.SetText(HudNumbers.Plain(firearm.WeaponAmmo));
            lastWeaponAmmo = firearm.WeaponAmmo;
        }

        if (changed)
        {
            var glyph = HudIcon.For(firearm.HitType);
            if (WeaponIcon is not null)
                WeaponIcon.Glyph = glyph;
            if (WeaponIconShadow is not null)
                WeaponIconShadow.Glyph = glyph;
            WeaponName.SetText(firearm.DisplayName);
            WeaponClass.SetText(GetClassText(firearm.WeaponSlot));
            lastWeapon = firearm;
        }
    }

    void UpdateThumbnails(IHudWeapons weapons, IHudAgent agent)
    {
        Thumbnail(weapons.GetWeapon(1), SecondaryThumbnail, SecondaryThumbnailIcon, ref lastSecondaryID);
        Thumbnail(weapons.GetWeapon(2), PrimaryThumbnail, PrimaryThumbnailIcon, ref lastPrimaryID);

        var p = weapons.PendingWeaponSlot;
        SetAlpha(UnarmedThumbnail, p == 0);
        SetAlpha(SecondaryThumbnail, p == 1);
        SetAlpha(PrimaryThumbnail, p == 2);
        SetAlpha(GrenadesThumbnail, p > 3);

        var cycling = agent.IsCyclingGrenades;
        GrenadeChangingGroup.SetVisibility(cycling);
        var selected = cycling ? GrenadeChangingColor : grenadeColor;
        var any = false;
        for (var k = 0; k < Grenades.Length; k++)
        {
            // Passing true asks for ammo as well, so a grenade slot that has run out loses its
            // image.
            var has = weapons.HasWeapon(5 + k, true);
            Grenades[k].SetShown(has);
            if (!has)
                continue;
            // With slot 6 pending, only Grenades[1] takes the selected colour, which is the
            // changing colour while the agent cycles.
            Grenades[k].Color = p == 5 + k ? selected : GrenadeInactiveColor;
            any = true;
        }
        GrenadesThumbnail.SetShown(any);
    }

    static void Thumbnail(IHudWeapon? weapon, CanvasGroup? group, HudIcon? icon, ref uint lastID)
    {
        if (weapon is null || weapon.NetworkId == 0)
        {
            group.SetShown(false);
            return;
        }
        group.SetShown(true);
        // The ID is kept while the thumbnail is hidden, so the same weapon coming back needs no
        // new glyph. Each thumbnail needs its own lastID for this to hold.
        if (weapon.NetworkId == lastID)
            return;
        if (icon is not null)
            icon.Glyph = HudIcon.For(weapon.HitType);
        lastID = weapon.NetworkId;
    }

    void SetAlpha(CanvasGroup? group, bool pending)
    {
        if (group is not null)
            group.Alpha = pending ? 1 : ThumbnailInactiveAlpha;
    }
}
