/*
 * Supplies the health, weapons, interactions and jetpack of a scripted agent as plain objects with
 * starting values. DemoAgent creates one of each and offers it twice: as a concrete part for
 * scripts to write, and as an interface for the HUD to read. No part simulates anything by itself,
 * so firing, reloading, damage and fuel use have to be written in from outside. Weapons sit in a
 * fixed array of slots, and the weapon queries are answered from it.
 */
using System.Numerics;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.UI.Hud.Demo;

/// <summary>Plain, settable stand-ins for the agent's parts: what the scripted HUD scene and the tests drive.</summary>
public sealed class DemoHealth : IHudHealth
{
    public float CurrentHealth { get; set; } = 100;
    public float CurrentShield { get; set; } = 50;
    public float MaxHealth { get; set; } = 100;
    public float MaxShield { get; set; } = 100;
    /// <summary>
    /// Derived from health alone: shield does not count, and setting CurrentHealth to 0 is enough
    /// to make the agent dead.
    /// </summary>
    public bool IsAlive => CurrentHealth > 0;
}

public class DemoWeapon(string id, int slot, EHitType type, string name, uint networkId = 0) : IHudWeapon
{
    public string WeaponID { get; } = id;
    public int WeaponSlot { get; } = slot;
    public EHitType HitType { get; } = type;
    public string DisplayName { get; } = name;
    /// <summary>
    /// Zero, the default, marks a weapon that serves only as a template: HasWeapon rejects it when
    /// checking ammo, and UIWeapons hides its thumbnail.
    /// </summary>
    public uint NetworkId { get; set; } = networkId;
    /// <summary>
    /// Starts at 1 so that a weapon without rounds, such as fists, passes the ammo check. For a
    /// DemoFirearm, HasWeapon ignores this and uses the magazine and reserve.
    /// </summary>
    public int Ammo { get; set; } = 1;
}

public sealed class DemoFirearm(string id, int slot, EHitType type, string name, uint networkId, int magazine)
    : DemoWeapon(id, slot, type, name, networkId),
        IHudFirearm
{
    public bool IsReloading { get; set; }
    public int MagazineAmmo { get; set; } = magazine;
    /// <summary>
    /// The reserve starts at three magazines: a 12 round pistol carries 36 unless an initializer
    /// sets another amount.
    /// </summary>
    public int WeaponAmmo { get; set; } = magazine * 3;
    public int MaxMagazineAmmo { get; } = magazine;
    public float ReloadTime { get; set; } = 2;
    public float Cooldown { get; set; }
    public float TotalDispersion { get; set; } = 2;
}

public sealed class DemoWeapons : IHudWeapons
{
    /// <summary>
    /// Slots 0 to 7. UIWeapons maps its grenade images to slot 5 and up, so three grenade kinds
    /// fit.
    /// </summary>
    public readonly DemoWeapon?[] Slots = new DemoWeapon?[8];
    public List<IHudWeapon> Templates { get; } = [];
    public int CurrentSlot { get; set; } = 2;
    public int PendingWeaponSlot { get; set; } = 2;
    public int PreviousWeaponSlot { get; set; }

    /// <summary>
    /// Indexes the array directly, so CurrentSlot must stay within 0 to 7. An empty slot gives
    /// null.
    /// </summary>
    public IHudWeapon? CurrentWeapon => Slots[CurrentSlot];

    /// <summary>
    /// Slots outside the array count as empty, so the HUD may ask for more slots than exist.
    /// </summary>
    public IHudWeapon? GetWeapon(int slot) => slot >= 0 && slot < Slots.Length ? Slots[slot] : null;

    /// <summary>
    /// With checkAmmo, a firearm counts while magazine plus reserve is above zero: 0 loaded and 30
    /// in reserve is still a weapon. Without it, an occupied slot is enough.
    /// </summary>
    public bool HasWeapon(int slot, bool checkAmmo) =>
        GetWeapon(slot) is DemoWeapon w
        && (!checkAmmo || (w.NetworkId != 0 && (w is DemoFirearm f ? f.MagazineAmmo + f.WeaponAmmo : w.Ammo) > 0));

    public IHudWeapon? FindWeaponTemplate(string weaponID) => Templates.FirstOrDefault(t => t.WeaponID == weaponID);

    public IReadOnlyList<IHudWeapon> AvailableTemplates => Templates;
}

public sealed class DemoInteraction(string name, string description, Vector3 position) : IHudInteraction
{
    public string Name { get; set; } = name;
    public string Description { get; set; } = description;
    public Vector3 HUDPosition { get; set; } = position;
    public bool Exists { get; set; } = true;
}

public sealed class DemoInteractions : IHudInteractions
{
    public IHudInteraction? InteractionTarget { get; set; }
    public Vector3 TargetPoint { get; set; }
    public bool IsUndesiredTargetPoint { get; set; }
    /// <summary>
    /// Null means that no drop is in progress; HudDemo counts it down from ItemDropTime, which is
    /// 1.
    /// </summary>
    public float? DropItemRemaining { get; set; }
    public float ItemDropTime { get; set; } = 1;
}

public sealed class DemoJetpack : IHudJetpack
{
    public float Fuel { get; set; } = 100;
    public float MaxFuel { get; set; } = 100;
    public bool IsActive { get; set; }
}

public sealed class DemoAgent : IHudAgent
{
    public DemoHealth HealthPart { get; } = new();
    public DemoWeapons WeaponsPart { get; } = new();
    public DemoInteractions InteractionsPart { get; } = new();
    public DemoJetpack JetpackPart { get; } = new();

    public IHudHealth? Health => HealthPart;
    public IHudWeapons? Weapons => WeaponsPart;
    public IHudInteractions? Interactions => InteractionsPart;
    public IHudJetpack? Jetpack => JetpackPart;
    public float EyesFlashValue { get; set; }
    public bool IsAiming { get; set; }
    public bool IsCyclingGrenades { get; set; }
    public bool IsInGunSelection { get; set; }
    public string SelectedWeaponID { get; set; } = "";
    public List<IHudWeapon> Available { get; } = [];
    public IReadOnlyList<IHudWeapon> AvailableWeapons => Available;
    public Vector3 Position { get; set; }
    public float Yaw { get; set; }
}
