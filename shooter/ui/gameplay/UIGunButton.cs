/*
 * Holds the parts of one gun-menu tile and changes them on request, next to a plain holder of
 * references for a statistics panel. The tile's setters each touch one part, and the icon,
 * background and scale setters do nothing when that part is missing. GunStatsPanel has no
 * behaviour, so whatever fills its labels works on the fields directly.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>One tile of the gun menu: the gun's icon and name, a tick when equipped, a background per state.</summary>
public sealed class UIGunButton : Component
{
    public Entity? tickIndicator;
    public HudIcon? weaponIcon;
    public Label? weaponNameText;
    public Button? button;
    public Image? backgroundImage;
    public Label? keyHint;

    /// <summary>
    /// A button assigned before creation is kept; the tile's own entity is searched only when there
    /// is none.
    /// </summary>
    protected override void OnCreate() => button ??= Entity.GetComponent<Button>();

    /// <summary>
    /// Read back from the label, so it is empty while there is no label.
    /// </summary>
    public string WeaponName => weaponNameText?.Text ?? "";

    public void SetTickVisible(bool visible) => tickIndicator.SetShown(visible);

    public void SetWeaponIcon(HudGlyph glyph)
    {
        if (weaponIcon is not null)
            weaponIcon.Glyph = glyph;
    }

    public void SetWeaponName(string name) => weaponNameText.SetText(name);

    public void SetBackgroundColor(Color color)
    {
        if (backgroundImage is not null)
            backgroundImage.Color = color;
    }

    public void SetBackgroundVisible(bool visible)
    {
        if (backgroundImage is not null)
            backgroundImage.Enabled = visible;
    }

    public void SetScale(float scale)
    {
        // Sets all three axes and replaces the earlier scale, so 1 restores normal size however
        // often it is called.
        if (Entity.RectTransform is { } rect)
            rect.LocalScale = new Vector3(scale);
    }

    public void Click()
    {
        // A missing or non-interactable button swallows the click, so OnClick handlers don't run
        // for a disabled tile.
        if (button is { Interactable: true })
            button.OnClick.Invoke();
    }
}

/// <summary>One statistics panel of the gun menu: the equipped gun, or the one being compared.</summary>
public sealed class GunStatsPanel : Component
{
    public Image? Background;
    public Label? WeaponName;
    public Label? Tag;
    public HudIcon? Icon;
    public Label? Damage,
        Magazine,
        Reload,
        Recoil,
        Speed,
        Cadence;
    public Label? HeadDamage,
        BodyDamage,
        LegsDamage,
        Range,
        HitType;
}
