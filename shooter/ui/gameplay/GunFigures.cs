using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// What the gun menu's statistics panels show of a firearm. Catalog guns carry their own figures; a live firearm
/// without projectile data falls back on estimates by its name and hit type.
/// </summary>
public readonly record struct GunFigures(
    float Damage,
    float? ExplosionDamage,
    int Magazine,
    float ReloadTime,
    float Recoil,
    float ProjectileSpeed,
    int Cadence,
    float MaxDistance,
    EHitType HitType
)
{
    /// <summary>The figures of a firearm; none for anything that is not one (melee).</summary>
    public static GunFigures? Of(IHudWeapon? weapon) =>
        weapon switch
        {
            GunTemplate t => FromSpec(t.Spec),
            WeaponHud { Weapon: ThrowableWeapon } => null,
            // A gun in hand shows its catalog figures, as its template does.
            WeaponHud { Weapon: FirearmWeapon f } when GunTemplates.Find(f.WeaponID) is GunTemplate t => FromSpec(t.Spec),
            WeaponHud { Weapon: FirearmWeapon f } => new GunFigures(
                EstimateDamage(f.DisplayName),
                null,
                f.MaxMagazineAmmo,
                f.ReloadTime,
                f.RecoilPattern?.MeanKick(f.MaxMagazineAmmo) ?? 0,
                SpeedByType(f.HitType),
                f.Cadence,
                DistanceByType(f.HitType, f.DisplayName),
                f.HitType
            ),
            _ => null,
        };

    static GunFigures FromSpec(GunSpec g) =>
        new(
            g.Damage,
            // A launcher's round does its damage in the blast, everywhere alike.
            g.Kind == GunKind.Launcher
                ? g.Damage
                : null,
            g.Magazine,
            g.ReloadTime,
            GunCatalog.RecoilOf(g.Kind).MeanKick(g.Magazine),
            SpeedByType(g.HitType),
            g.Cadence,
            g.MaxDistance > 0 ? g.MaxDistance : DistanceByType(g.HitType, g.DisplayName),
            g.HitType
        );

    /// <summary>Damage guessed from a display name, for a firearm that carries no projectile data.</summary>
    public static float EstimateDamage(string displayName)
    {
        var name = displayName.ToLowerInvariant();
        if (name.Contains("rifle") || name.Contains("ak") || name.Contains("m4"))
            return 35;
        if (name.Contains("pistol") || name.Contains("glock"))
            return 25;
        if (name.Contains("shotgun"))
            return 80;
        if (name.Contains("sniper"))
            return 100;
        if (name.Contains("smg") || name.Contains("mp"))
            return 22;
        return 30;
    }

    public static float SpeedByType(EHitType type) =>
        type switch
        {
            EHitType.Rifle => 600,
            EHitType.Shotgun => 300,
            EHitType.Sniper => 800,
            _ => 400,
        };

    public static float DistanceByType(EHitType type, string displayName)
    {
        switch (type)
        {
            case EHitType.Rifle:
                return 200;
            case EHitType.Shotgun:
                return 50;
            case EHitType.Sniper:
                return 300;
        }
        var name = displayName.ToLowerInvariant();
        return name.Contains("pistol") ? 75
            : name.Contains("smg") ? 100
            : 150;
    }
}
