using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The HUD's view of one real agent: its networked health, slots, jetpack and gun-selection state, read as they
/// stand each frame. One wrapper lives per agent object; the parts are made once and keep no copies.
/// </summary>
public sealed class AgentHud : IHudAgent, IHudHealth, IHudWeapons, IHudJetpack
{
    readonly Dictionary<Weapon, WeaponHud> weapons = [];
    InteractionsHud? interactions;

    public Agent Agent { get; }

    public AgentHud(Agent agent) => Agent = agent;

    public IHudHealth? Health => Agent.Health is null ? null : this;
    public IHudWeapons? Weapons => this;
    public IHudInteractions? Interactions =>
        Agent.Interactions is { } i ? (interactions is not null && interactions.Of == i ? interactions : interactions = new(i)) : null;
    public IHudJetpack? Jetpack => Agent.Jetpack is null ? null : this;
    public float EyesFlashValue => Agent.EyesFlashValue;
    public bool IsAiming => Agent.IsAiming;
    public bool IsCyclingGrenades => Agent.GetComponent<AgentInput>() is { IsCyclingGrenades: true };
    public bool IsInGunSelection => Agent.IsInGunSelection;
    public string SelectedWeaponID => Agent.SelectedWeaponID;
    public IReadOnlyList<IHudWeapon> AvailableWeapons => GunTemplates.All;
    public Vector3 Position => Agent.Transform.Position;
    public float Yaw => Agent.Controller.RenderData.LookYaw;

    float IHudHealth.CurrentHealth => Agent.Health!.CurrentHealth;
    float IHudHealth.CurrentShield => Agent.Health!.CurrentShield;
    float IHudHealth.MaxHealth => Agent.Health!.MaxHealth;
    float IHudHealth.MaxShield => Agent.Health!.MaxShield;
    bool IHudHealth.IsAlive => Agent.IsAlive;

    public IHudWeapon? CurrentWeapon => Wrap(Agent.CurrentWeapon);
    public int PendingWeaponSlot => Agent.Weapons?.PendingWeaponSlot ?? Agent.CurrentSlot;
    public int PreviousWeaponSlot => Agent.Weapons?.PreviousWeaponSlot ?? 0;

    public IHudWeapon? GetWeapon(int slot) => Wrap(Agent.WeaponIn(slot));

    public bool HasWeapon(int slot, bool checkAmmo) =>
        Weapon.IsValidSlot(slot) && Agent.WeaponIn(slot) is { } w && (!checkAmmo || w.HasAmmo());

    public IHudWeapon? FindWeaponTemplate(string weaponID) => GunTemplates.Find(weaponID);

    public IReadOnlyList<IHudWeapon> AvailableTemplates => GunTemplates.All;

    float IHudJetpack.Fuel => Agent.Jetpack!.Fuel;
    float IHudJetpack.MaxFuel => Agent.Jetpack!.MaxFuel;
    bool IHudJetpack.IsActive => Agent.Jetpack!.IsActive;

    IHudWeapon? Wrap(Weapon? weapon)
    {
        if (weapon is null)
            return null;
        if (!weapons.TryGetValue(weapon, out var hud))
        {
            hud = weapon is FirearmWeapon f ? new FirearmHud(f) : new WeaponHud(weapon);
            weapons[weapon] = hud;
        }
        return hud;
    }
}

/// <summary>
/// What an agent's interaction search found, where its shot would land and its weapon-drop timer. The target's
/// wrapper stays the same object while the target does, so the prompt redraws only on a change.
/// </summary>
public sealed class InteractionsHud(Interactions interactions) : IHudInteractions
{
    IInteraction? target;
    InteractionHud? targetHud;

    public Interactions Of { get; } = interactions;

    public IHudInteraction? InteractionTarget
    {
        get
        {
            var current = Of.InteractionTarget;
            if (current != target)
            {
                target = current;
                targetHud = current is null ? null : new InteractionHud(current);
            }
            return targetHud;
        }
    }

    public Vector3 TargetPoint => Of.TargetPoint;

    public bool IsUndesiredTargetPoint => Of.IsUndesiredTargetPoint;

    public float? DropItemRemaining =>
        Of.Runner is { } runner && Of.DropItemTimer.IsRunning ? Of.DropItemTimer.RemainingTime(runner) ?? 0 : null;

    public float ItemDropTime => Of.ItemDropTime;
}

/// <summary>One interactable as the prompt shows it.</summary>
public sealed class InteractionHud(IInteraction interaction) : IHudInteraction
{
    public string Name => interaction.Name;
    public string Description => interaction.Description;
    public Vector3 HUDPosition => interaction.HUDPosition;
    public bool Exists => interaction is not Component c || c.IsAlive() && c.Entity.ActiveInHierarchy && interaction.IsActive;
}

/// <summary>A weapon in an agent's slot.</summary>
public class WeaponHud(Weapon weapon) : IHudWeapon
{
    public Weapon Weapon { get; } = weapon;
    public string WeaponID => Weapon.WeaponID;
    public int WeaponSlot => Weapon.WeaponSlot;
    public EHitType HitType => Weapon.HitType;
    public string DisplayName => Weapon.DisplayName;
    public uint NetworkId => Weapon.Object is { IsValid: true } o ? o.Id.Raw : 0;
}

public sealed class FirearmHud(FirearmWeapon gun) : WeaponHud(gun), IHudFirearm
{
    public bool IsReloading => gun.IsReloading;
    public int MagazineAmmo => gun.MagazineAmmo;
    public int WeaponAmmo => gun.WeaponAmmo;
    public int MaxMagazineAmmo => gun.MaxMagazineAmmo;
    public float ReloadTime => gun.ReloadTime;
    public float Cooldown => gun.Runner is null ? 0 : gun.CooldownLeft;
    public float TotalDispersion => gun.TotalDispersion;
}

/// <summary>
/// A gun of the catalog as the gun menu offers it: its identity and the figures the statistics panels show.
/// The tiles are found by display name, so the catalog's names are unique.
/// </summary>
public sealed class GunTemplate(GunSpec spec) : IHudWeapon
{
    public GunSpec Spec { get; } = spec;
    public string WeaponID => Spec.Id;
    public int WeaponSlot => Spec.Slot;
    public EHitType HitType => Spec.HitType;
    public string DisplayName => Spec.DisplayName;
    public uint NetworkId => 0;
}

/// <summary>The guns a player may choose from, in catalog order.</summary>
public static class GunTemplates
{
    static IHudWeapon[]? all;

    public static IReadOnlyList<IHudWeapon> All => all ??= [.. GunCatalog.Guns.Select(g => (IHudWeapon)new GunTemplate(g))];

    public static IHudWeapon? Find(string weaponID)
    {
        foreach (var w in All)
            if (w.WeaponID == weaponID)
                return w;
        return null;
    }
}
