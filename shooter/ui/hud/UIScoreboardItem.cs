/*
 * Fills one scoreboard row from the statistics and weapon that UIScoreboard looks up for a player.
 * The row does not remember whom it shows, so each SetData call must bring the complete data.
 * WeaponCacheData is the form in which the board caches a player's weapon.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>A weapon as a board shows it: its ID, its icon and its name.</summary>
public readonly record struct WeaponCacheData(string WeaponID, HudGlyph WeaponIcon, string WeaponName);

/// <summary>One row of the full scoreboard.</summary>
public sealed class UIScoreboardItem : Component
{
    public Label? Position;
    public Label? Nickname;
    public Label? Kills;
    public Label? Deaths;
    public Label? Score;
    public Label? Lives;
    public CanvasGroup? DeadIcon;
    public HudIcon? WeaponIcon;
    public Label? WeaponName;
    public Label? AccuracyValue;
    public Label? DamageValue;
    public Label? HeadshotsValue;
    public CanvasGroup? NormalBackground;
    public CanvasGroup? LocalPlayerBackground;

    public void SetData(HudStatistics statistics, string nickname, bool showLives, bool isLocal, HudGlyph? weaponIcon, string? weaponName)
    {
        BoardRecords.WriteColumns(statistics, nickname, showLives, Position, Nickname, Kills, Deaths, Score, Lives);
        // Both an icon and a name are required; the board passes null for both when it finds no
        // weapon. A hidden icon keeps its previous glyph.
        var hasWeapon = weaponIcon is not null && !string.IsNullOrEmpty(weaponName);
        WeaponIcon.SetShown(hasWeapon);
        if (hasWeapon && WeaponIcon is not null)
            WeaponIcon.Glyph = weaponIcon!.Value;
        WeaponName.SetText(hasWeapon ? weaponName! : "No Weapon");
        AccuracyValue.SetText(HudNumbers.Percent(statistics.TotalHits, statistics.TotalShots));
        DamageValue.SetText(HudNumbers.Whole(statistics.TotalDamageDealt));
        // Measured against hits, not shots, unlike accuracy.
        HeadshotsValue.SetText(HudNumbers.Percent(statistics.TotalHeadshots, statistics.TotalHits));
        DeadIcon.SetVisibility(!statistics.IsAlive);
        // The two backgrounds take opposite values, so one of them marks the local player's row.
        NormalBackground.SetVisibility(!isLocal);
        LocalPlayerBackground.SetVisibility(isLocal);
    }
}
