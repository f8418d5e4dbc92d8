using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The observed agent as the HUD reads it, once per frame, from networked state. Every part may be missing: a
/// widget whose part is missing shows nothing for it. The HUD never writes through these.
/// </summary>
public interface IHudAgent
{
    IHudHealth? Health { get; }
    IHudWeapons? Weapons { get; }
    IHudInteractions? Interactions { get; }
    IHudJetpack? Jetpack { get; }

    /// <summary>Flash blindness, 0 to 1.</summary>
    float EyesFlashValue { get; }

    /// <summary>The character controller reports Aim.</summary>
    bool IsAiming { get; }

    /// <summary>Less than the grenade-cycling window has passed since the last grenade key press.</summary>
    bool IsCyclingGrenades { get; }

    bool IsInGunSelection { get; }

    /// <summary>The weapon picked in gun selection; empty when none.</summary>
    string SelectedWeaponID { get; }

    /// <summary>The agent's own list of weapon templates it may choose from.</summary>
    IReadOnlyList<IHudWeapon> AvailableWeapons { get; }

    Vector3 Position { get; }

    /// <summary>Heading in degrees about world up, 0 facing +Z, growing clockwise seen from above.</summary>
    float Yaw { get; }
}

public interface IHudHealth
{
    float CurrentHealth { get; }
    float CurrentShield { get; }
    float MaxHealth { get; }
    float MaxShield { get; }
    bool IsAlive { get; }
}

public interface IHudWeapons
{
    IHudWeapon? CurrentWeapon { get; }

    /// <summary>The slot being switched to, else the current one.</summary>
    int PendingWeaponSlot { get; }

    /// <summary>The slot held before the current one (the gun put away when the hands hold the melee slot); 0 when none.</summary>
    int PreviousWeaponSlot { get; }

    IHudWeapon? GetWeapon(int slot);

    /// <summary>False for a negative slot or one beyond the slots; with <paramref name="checkAmmo"/> it also needs a live weapon with ammunition.</summary>
    bool HasWeapon(int slot, bool checkAmmo);

    /// <summary>The first available template whose ID equals <paramref name="weaponID"/>, or none.</summary>
    IHudWeapon? FindWeaponTemplate(string weaponID);

    IReadOnlyList<IHudWeapon> AvailableTemplates { get; }
}

/// <summary>A weapon or a weapon template. Slot classes: 0 melee, 1 pistol, 2 primary, 3 secondary, 5 and up throwables.</summary>
public interface IHudWeapon
{
    string WeaponID { get; }
    int WeaponSlot { get; }
    EHitType HitType { get; }
    string DisplayName { get; }

    /// <summary>The id of the weapon's network object; 0 for a template or a weapon without a valid object.</summary>
    uint NetworkId { get; }
}

public interface IHudFirearm : IHudWeapon
{
    bool IsReloading { get; }
    int MagazineAmmo { get; }

    /// <summary>Reserve outside the magazine.</summary>
    int WeaponAmmo { get; }
    int MaxMagazineAmmo { get; }
    float ReloadTime { get; }

    /// <summary>Remaining seconds of the cooldown timer (a reload runs on it); 0 when it has run out or does not run.</summary>
    float Cooldown { get; }

    /// <summary>Dispersion times the character's multiplier, clamped to the firearm's range.</summary>
    float TotalDispersion { get; }
}

public interface IHudInteractions
{
    IHudInteraction? InteractionTarget { get; }

    /// <summary>Where the current weapon's shot would go.</summary>
    Vector3 TargetPoint { get; }

    /// <summary>The current weapon cannot fire unobstructed to the point the camera aims at.</summary>
    bool IsUndesiredTargetPoint { get; }

    /// <summary>Remaining seconds while a weapon drop is held; none when no drop runs.</summary>
    float? DropItemRemaining { get; }
    float ItemDropTime { get; }
}

public interface IHudInteraction
{
    string Name { get; }
    string Description { get; }
    Vector3 HUDPosition { get; }

    /// <summary>False once the engine has destroyed the object behind it.</summary>
    bool Exists { get; }
}

public interface IHudJetpack
{
    float Fuel { get; }
    float MaxFuel { get; }
    bool IsActive { get; }
}
