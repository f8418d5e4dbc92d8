/*
 * Builds the part of the HUD that follows the local agent: health and shield, jetpack fuel,
 * weapons, interaction prompts and damage numbers. Each method makes a root, adds the widget's
 * component to it, creates the labels, icons and bars under it, and hands them to the component's
 * fields. It ends by storing the component in the HudView, through which the rest of the HUD
 * reaches it. Elements shown only at times are built here too, and start inactive or with their
 * group at 0.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

public static partial class HudBuilder
{
    static void BuildHealth(UiBuilder ui, HudView view)
    {
        // The panel is 92 high and starts 24 above the screen's bottom, so its top is at 116. The
        // jetpack root starts at 124, leaving a gap of 8; change the height here and that offset
        // must follow.
        var panel = Glass(ui, "Health Panel", Place.BottomLeft(340, 92, 24, 24), 14);
        var h = panel.Entity.AddComponent<UIHealth>();
        var u = ui.Under(panel);
        h.HealthIcon = Icon(u, "Health Icon", HudGlyph.Heal, Place.TopLeft(26, 26, 14, -12), HudLook.Health);
        h.HealthText = Text(u, "Health", "100", Place.TopLeft(80, 34, 46, -8), 30, bold: true);
        h.MaxHealthText = Text(u, "Max Health", "100", Place.TopLeft(60, 20, 112, -18), HudLook.Caption, color: HudLook.Muted);
        // Starting at 156 and 170 wide, the bar ends at 326, which leaves the same margin of 14 on
        // the right as the shield and health icons have on the left, give or take a unit.
        h.HealthProgress = Bar(u, "Health Bar", Place.TopLeft(170, 14, 156, -20), HudLook.Health, out _);
        // Both fields hold the same bar, so a change made through one shows through the other.
        h.HealthIcon2 = h.HealthProgress;
        h.ShieldIcon = Icon(u, "Shield Icon", HudGlyph.Shield, Place.TopLeft(24, 24, 15, -54), HudLook.Shield);
        h.ShieldText = Text(u, "Shield", "0", Place.TopLeft(80, 28, 46, -52), 24, bold: true, color: HudLook.Shield);
        h.MaxShieldText = Text(u, "Max Shield", "100", Place.TopLeft(60, 20, 112, -58), HudLook.Caption, color: HudLook.Muted);
        h.ShieldProgress = Bar(u, "Shield Bar", Place.TopLeft(170, 10, 156, -62), HudLook.Shield, out _);
        // Ordered from low to full; the position in the array carries the meaning, so keep the
        // order.
        h.HealthColors = [HudLook.HealthLow, HudLook.HealthMid, HudLook.Health];
        // Covers the whole panel with the same corner radius of 14, so the tint doesn't show past
        // the rounded corners. It takes no raycasts, and its group starts at 0.
        var pulse = u.Image("Critical Pulse", Place.Stretch(), new Color(1, 0.2f, 0.15f, 0.35f));
        pulse.CornerRadius = 14;
        pulse.RaycastTarget = false;
        h.CriticalPulse = Group(pulse.Entity, 0);
        view.Health = h;
    }

    static void BuildJetpack(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Jetpack", Place.BottomLeft(340, 64, 24, 124));
        var j = root.AddComponent<UIJetpack>();
        j.Group = Group(root, 0);
        var u = ui.Under(root);
        // Two gauges stand side by side in the 340 wide root: the small one takes 0 to 150, then a
        // gap of 8, and the large one runs from 158 to 158 + 182 = 340.
        var small = Glass(u, "Fuel Small", Place.BottomLeft(150, 26, 0, 0), 8);
        var su = u.Under(small);
        Icon(su, "Jetpack Icon", HudGlyph.Jetpack, Place.Left(18, 18, 8), HudLook.Muted);
        var smallValue = small.Entity.AddComponent<UIValue>();
        smallValue._fill = Bar(su, "Fuel Small Bar", Place.Left(74, 8, 32), HudLook.Ammo, out _);
        smallValue._text = Text(su, "Fuel Small Text", "", Place.Right(36, 20, -6), HudLook.Caption, Alignment.MiddleRight);
        j.FuelSmall = smallValue;
        var large = Glass(u, "Fuel Large", new Place(new(0, 0), new(0, 0), new(0, 0), new(158, 0), new(182, 60)), 10);
        // With the pivot in the bottom-left corner, scaling or resizing through LargePanel leaves
        // that corner in place, so the panel grows up and to the right, away from the small gauge.
        large.RectTransform.Pivot = new Vector2(0, 0);
        j.LargePanel = large.RectTransform;
        var lu = u.Under(large);
        Text(lu, "Fuel Caption", "JETPACK", Place.TopLeft(100, 18, 10, -6), HudLook.Caption, color: HudLook.Muted, bold: true);
        var largeValue = large.Entity.AddComponent<UIValue>();
        largeValue._fill = Bar(lu, "Fuel Large Bar", Place.BottomStretch(12, 10, 10), HudLook.Ammo, out _);
        largeValue._text = Text(
            lu,
            "Fuel Large Text",
            "",
            Place.TopRight(70, 20, -10, -6),
            HudLook.Small,
            Alignment.MiddleRight,
            bold: true
        );
        // Set on the large gauge only; the small one keeps the component's default.
        largeValue.ShowPercentage = true;
        j.FuelLarge = largeValue;
        // The field takes the label's entity, not the label, so the warning is switched on and off
        // as a whole. This one lies in the large panel, the empty warning in the small one.
        j.LowFuelGroup = Text(
            lu,
            "Low Fuel",
            "LOW",
            Place.TopLeft(50, 18, 82, -6),
            HudLook.Caption,
            color: HudLook.HealthLow,
            bold: true
        ).Entity;
        j.NoFuelGroup = Text(
            su,
            "No Fuel",
            "EMPTY",
            Place.Right(60, 20, -6),
            HudLook.Caption,
            Alignment.MiddleRight,
            HudLook.HealthLow,
            true
        ).Entity;
        // Both warnings start off, so neither shows before the widget has switched it on.
        j.LowFuelGroup.SetActive(false);
        j.NoFuelGroup.SetActive(false);
        view.Jetpack = j;
    }

    static void BuildWeapons(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Weapons", Place.BottomRight(380, 190, -24, 24));
        // Thumbnails and the grenade hint sit above the panel, inside the root.
        var w = root.AddComponent<UIWeapons>();
        var u = ui.Under(root);
        // From the bottom up, the 190 high root holds the panel (0 to 96), the thumbnails (104 to
        // 144) and the grenade hint (148 to 168).
        var panel = Glass(u, "Weapon Panel", Place.BottomRight(380, 96, 0, 0), 14);
        w.WeaponBG = panel.Entity;
        // A sibling of the glass panel with the same place, not its child: fading WeaponGroup
        // fades the icon, names and ammo while the background stays, and WeaponBG can be switched
        // separately.
        var group = u.Element("Weapon Group", Place.BottomRight(380, 96, 0, 0));
        w.WeaponGroup = Group(group);
        var g = u.Under(group);
        // The same glyph as the icon, 2 to the right and 2 lower. The two are separate icons, so a
        // change of gun has to set the glyph on both or the shadow keeps the old shape.
        w.WeaponIconShadow = Icon(g, "Weapon Icon Shadow", HudGlyph.Rifle, Place.Left(132, 54, 16, -4), new Color(0, 0, 0, 0.35f));
        w.WeaponIcon = Icon(g, "Weapon Icon", HudGlyph.Rifle, Place.Left(132, 54, 14, -2), Color.White);
        w.WeaponName = Text(g, "Weapon Name", "", Place.TopLeft(170, 22, 14, -6), HudLook.Small, bold: true);
        w.WeaponClass = Text(g, "Weapon Class", "", Place.BottomLeft(140, 18, 14, 6), HudLook.Caption, color: HudLook.Muted);
        // The magazine count is right-aligned and the reserve left-aligned, with the slash between
        // them, so both numbers grow away from the slash as they gain digits.
        w.MagazineAmmo = Text(
            g,
            "Magazine Ammo",
            "0",
            Place.Right(110, 52, -96, 6),
            HudLook.Big,
            Alignment.MiddleRight,
            HudLook.Ammo,
            true
        );
        Text(g, "Ammo Slash", "/", Place.Right(16, 30, -78, 0), HudLook.Body, Alignment.MiddleCenter, HudLook.Muted);
        w.WeaponAmmo = Text(g, "Weapon Ammo", "0", Place.Right(64, 30, -14, 0), HudLook.Body, Alignment.MiddleLeft, HudLook.Muted, true);
        w.AmmoProgress = Bar(g, "Ammo Bar", Place.BottomRight(196, 6, -14, 10), HudLook.Ammo, out _);

        // Slot thumbnails above the panel: fist, pistol, primary, then the grenades.
        CanvasGroup Thumb(string name, float x, HudGlyph glyph, out HudIcon icon)
        {
            var t = Glass(u, name, Place.BottomRight(80, 40, x, 104), 10);
            icon = Icon(u.Under(t), name + " Icon", glyph, Place.Stretch(6), Color.White);
            return Group(t.Entity);
        }
        // The fist's icon is dropped because UIWeapons gets no field for it here; the other two
        // are passed on so that their glyphs can change with the gun.
        w.UnarmedThumbnail = Thumb("Unarmed", -292, HudGlyph.Fist, out _);
        w.SecondaryThumbnail = Thumb("Secondary", -204, HudGlyph.Pistol, out var secondaryIcon);
        w.PrimaryThumbnail = Thumb("Primary", -116, HudGlyph.Rifle, out var primaryIcon);
        w.SecondaryThumbnailIcon = secondaryIcon;
        w.PrimaryThumbnailIcon = primaryIcon;
        var grenades = Glass(u, "Grenades", Place.BottomRight(100, 40, 0, 104), 10);
        w.GrenadesThumbnail = Group(grenades.Entity);
        var gu = u.Under(grenades);
        w.Grenades = new HudIcon[3];
        // Icons start at 8, 38 and 68, so the last ends at 94 inside the 100 wide tile. A fourth
        // would need a wider tile as well as a longer array.
        for (var k = 0; k < 3; k++)
            w.Grenades[k] = Icon(gu, "Grenade " + k, HudGlyph.Grenade, Place.Left(26, 26, 8 + k * 30), Color.White);
        var changing = Text(
            u,
            "Grenade Changing",
            "G  cycle grenades",
            Place.BottomRight(200, 20, 0, 148),
            HudLook.Caption,
            Alignment.MiddleRight,
            HudLook.Critical
        );
        w.GrenadeChangingGroup = Group(changing.Entity, 0);
        view.Weapons = w;
    }

    static void BuildInteractions(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Interactions", Place.Stretch());
        // The component sits on the full-screen root, which stays active; only the groups below it
        // are switched off.
        var it = root.AddComponent<UIGameplayInteractions>();
        var u = ui.Under(root);
        var prompt = Glass(u, "Interact Prompt", Place.Center(168, 34, 0, -86), 17);
        var pu = u.Under(prompt);
        var key = pu.Image("Key", Place.Left(24, 24, 6), Color.White);
        key.CornerRadius = 6;
        Text(pu.Under(key), "Key Label", "F", Place.Stretch(), HudLook.Small, Alignment.MiddleCenter, HudLook.GlassStrong, true);
        Text(pu, "Interact Text", "Use", Place.Stretch(38, 0, 8, 0), HudLook.Small, bold: true);
        it.InteractGroup = prompt.Entity;
        // Anchored to the root's bottom-left corner with the pivot at the middle of its lower
        // edge, so a position given to it is measured from that corner and the card stands centred
        // above the point.
        var info = Glass(
            u,
            "Interaction Info",
            new Place(Vector2.Zero, Vector2.Zero, new(0.5f, 0), Vector2.Zero, new(220, 56)),
            10,
            HudLook.GlassStrong
        );
        var iu = u.Under(info);
        it.InteractionInfoGroup = info.RectTransform;
        it.InteractionName = Text(
            iu,
            "Interaction Name",
            "",
            Place.TopStretch(26, 10, -4),
            HudLook.Small,
            Alignment.MiddleCenter,
            bold: true
        );
        it.InteractionDescription = Text(
            iu,
            "Interaction Description",
            "",
            Place.BottomStretch(22, 10, 4),
            HudLook.Caption,
            Alignment.MiddleCenter,
            HudLook.Muted
        );
        var drop = u.Element("Drop Weapon", Place.Center(200, 30, 0, -130));
        Text(
            u.Under(drop),
            "Drop Caption",
            "Dropping weapon",
            Place.TopStretch(16),
            HudLook.Caption,
            Alignment.MiddleCenter,
            HudLook.Muted
        );
        it.DropWeaponProgress = Bar(u.Under(drop), "Drop Progress", Place.BottomStretch(6), HudLook.Ammo, out _);
        it.DropWeaponGroup = drop;
        // A touch screen takes guns, pickups and crates with a button of its own, shown while there is something to take:
        // right of the crosshair and below it, under the thumb, clear of the reload and jump buttons.
        if (Framework.Global.Settings?.SimulateMobileInput == true || OperatingSystem.IsAndroid() || OperatingSystem.IsIOS())
        {
            var button = u.Button("Interact Button", "", null, Place.Center(104, 104, 200, -70), ButtonStyle.Icon, ShapeKind.Plus);
            if (button.TargetGraphic is Image face)
                face.Color = HudLook.GlassStrong;
            it.InteractButton = button;
            button.Entity.SetActive(false);
        }
        // The prompt, the info card and the drop bar are independent of each other, and each
        // starts hidden until it is switched on.
        prompt.Entity.SetActive(false);
        info.Entity.SetActive(false);
        drop.SetActive(false);
        view.Interactions = it;
    }

    static void BuildDamageNumbers(UiBuilder ui, HudView view)
    {
        var root = ui.Element("Damage Numbers", Place.Stretch());
        var d = root.AddComponent<UIHitDamageIndicator>();
        var u = ui.Under(root);
        // Builds one number style. The zero anchors and centred pivot put the middle of the 120 by
        // 40 box on the position it is given, measured from the root's bottom-left corner.
        UIHitDamageIndicatorItem Item(string name, Color color, float size)
        {
            var e = u.Element(name, new Place(Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(120, 40)));
            var item = e.AddComponent<UIHitDamageIndicatorItem>();
            item.Group = Group(e);
            // Opposite insets shift the box 2 right and 2 down without changing its size. The
            // shadow is a label of its own, so its text must be set together with the number's.
            item.Shadow = Text(
                u.Under(e),
                "Shadow",
                "",
                Place.Stretch(2, -2, -2, 2),
                size,
                Alignment.MiddleCenter,
                new Color(0, 0, 0, 0.6f),
                true
            );
            item.Text = Text(u.Under(e), "Number", "", Place.Stretch(), size, Alignment.MiddleCenter, color, true);
            return item;
        }
        // All three styles are assigned before Prepare is called; keep that order when adding
        // another.
        d.HitItem = Item("Hit Number", Color.White, 26);
        d.CritItem = Item("Critical Number", HudLook.Critical, 32);
        d.FatalItem = Item("Fatal Number", HudLook.Fatal, 36);
        // A rifle's burst on one body keeps about eight numbers up at once; critical and fatal ones come singly.
        d.Prepare(hits: 8, criticals: 2, fatal: 2);
        view.DamageNumbers = d;
    }
}
