using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    /// <summary>Weapons the state authority spawns into the agent's slots at spawn; read-only, shared by every copy.</summary>
    public NetworkTemplateId[]? StartingWeapons;

    /// <summary>Where the gun in hand and the stowed ones hang (found on the rig when missing).</summary>
    public Transform? WeaponGrip;
    public Transform? WeaponHolster;

    /// <summary>The slot shown in hand, and the one asked for: switching waits for nothing but the request.</summary>
    [Networked]
    public partial int CurrentSlot { get; private set; }

    [Networked, Capacity(Weapon.SlotCount)]
    partial NetworkArray<NetworkId> SlotIds { get; }

    /// <summary>When a thrown grenade leaves the hand; zero when none is on its way.</summary>
    [Networked]
    partial int ThrowReleaseTick { get; set; }

    /// <summary>Delay from the throw until the grenade leaves the hand, as the throw clip shows it.</summary>
    public const float ThrowReleaseTime = 0.45f;

    /// <summary>Where shots come from and aim at: the camera's placement, updated each frame on every peer that renders.</summary>
    public Vector3 AimOrigin;
    public Vector3 AimDirection = Vector3.UnitZ;

    /// <summary>The hit mask of the agent's shots: level, agents and targets.</summary>
    public int HitMask = -1;

    int _armedSlot = -1;

    public Weapon? CurrentWeapon => WeaponIn(CurrentSlot);

    public Weapon? WeaponIn(int slot) => Weapon.IsValidSlot(slot) && SlotObject(slot) is { } o ? o.Entity.GetComponent<Weapon>() : null;

    /// <summary>The object in a slot, or none once it is despawned.</summary>
    NetworkObject? SlotObject(int slot) => SlotIds[slot].Raw != 0 && Runner?.FindObject(SlotIds[slot]) is { IsValid: true } o ? o : null;

    void SpawnedWeapons()
    {
        _armedSlot = -1;
        WeaponGrip ??= Entity.Find("Hips/" + AgentRig.RightHand + "/WeaponGrip")?.Transform;
        WeaponHolster ??= Entity.Find("Hips/Spine/Chest/Holster")?.Transform;
        if (!HasStateAuthority)
            return;
        ThrowReleaseTick = 0;
        CurrentSlot = 0;
        foreach (var id in StartingWeapons ?? [])
            if (Runner!.Spawn(id, Transform.Position, Transform.Rotation, Object!.InputAuthority).Entity.GetComponent<Weapon>() is { } w)
                AddWeapon(w);
        for (var s = Weapon.SlotCount - 1; s >= 0; s--)
            if (WeaponIn(s) is FirearmWeapon and not ThrowableWeapon)
            {
                CurrentSlot = s;
                break;
            }
    }

    void DespawnedWeapons()
    {
        if (!HasStateAuthority || Runner is null)
            return;
        for (var s = 0; s < Weapon.SlotCount; s++)
            if (SlotObject(s) is { } o)
            {
                SlotIds[s] = default;
                Runner.Despawn(o);
            }
    }

    /// <summary>Puts a weapon in its slot; whatever held that slot is despawned.</summary>
    public void AddWeapon(Weapon weapon)
    {
        if (!Weapon.IsValidSlot(weapon.WeaponSlot))
            throw new ArgumentException($"Weapon '{weapon.WeaponID}' has slot {weapon.WeaponSlot}, outside 0..{Weapon.SlotCount - 1}.");
        var slot = weapon.WeaponSlot;
        if (SlotObject(slot) is { } old && old != weapon.Object)
            Runner!.Despawn(old);
        SlotIds[slot] = weapon.Object!.Id;
        if (slot == _armedSlot)
            _armedSlot = -1;
    }

    /// <summary>Asks for a slot: refused when outside the eight or empty, or a grenade that has nothing to throw.</summary>
    public bool SwitchWeapon(int slot)
    {
        if (!Weapon.IsValidSlot(slot) || WeaponIn(slot) is not { } w || (w.ValidOnlyWithAmmo && !w.HasAmmo()))
            return false;
        CurrentSlot = slot;
        return true;
    }

    void TickWeapons(in GameplayInput input, in GameplayInput previous)
    {
        if (input.RequestedSlot is { } asked && asked != CurrentSlot)
            SwitchWeapon(asked);
        RefreshArmed();
        var weapon = CurrentWeapon;
        var flying = _jetpack?.IsActive ?? false;
        if (weapon is ThrowableWeapon grenade)
        {
            TickThrow(grenade, input, previous);
            return;
        }
        if (weapon is null || flying || !IsAlive)
            return;
        if (input.Reload && weapon.CanReload(false))
            weapon.Reload();
        else if (input.Attack && weapon.CanFire(input.WasPressed(EGameplayInputAction.Attack, previous)))
            weapon.Fire(FireFrom(weapon), TargetPoint(), HitMask);
        else if (weapon.CanReload(true))
            weapon.Reload();
    }

    /// <summary>Pressing fire with a grenade in hand cooks it; the throw lets go of it a moment later.</summary>
    void TickThrow(ThrowableWeapon grenade, in GameplayInput input, in GameplayInput previous)
    {
        var tick = Runner!.Tick;
        if (ThrowReleaseTick == 0 && input.WasPressed(EGameplayInputAction.Attack, previous) && grenade.CanFire(true))
        {
            grenade.ArmProjectile();
            ThrowReleaseTick = tick + TickTimer.SecondsToTicks(Runner, ThrowReleaseTime);
        }
        if (ThrowReleaseTick != 0 && tick >= ThrowReleaseTick)
        {
            ThrowReleaseTick = 0;
            grenade.Fire(AimOrigin + AimDirection * 0.8f, TargetPoint(), HitMask);
        }
        if (ThrowReleaseTick != 0)
            return;
        // The next grenade comes to hand; with none left the agent goes back to its best gun.
        if (grenade.CanReload(true))
            grenade.Reload();
        else if (!grenade.HasAmmo())
            for (var s = Weapon.SlotCount - 1; s >= 0; s--)
                if (WeaponIn(s) is FirearmWeapon and not ThrowableWeapon && SwitchWeapon(s))
                    break;
    }

    /// <summary>Shows the slot in hand: the chosen weapon armed, the others stowed; flying stows all.</summary>
    void RefreshArmed()
    {
        var slot = (_jetpack?.IsActive ?? false) ? -1 : CurrentSlot;
        if (slot == _armedSlot)
            return;
        for (var s = 0; s < Weapon.SlotCount; s++)
            if (WeaponIn(s) is { } w)
            {
                if (!w.IsInitialized && WeaponGrip is not null && WeaponHolster is not null)
                    w.Initialize(Object!, WeaponGrip, WeaponHolster);
                if (s == slot)
                    w.ArmWeapon();
                else
                    w.DisarmWeapon();
            }
        _armedSlot = slot;
    }

    void HolsterForFlight() => RefreshArmed();

    void RenderWeapons() => RefreshArmed();

    Vector3 FireFrom(Weapon weapon) => weapon is FirearmWeapon { FireTransform: { } muzzle } ? muzzle.Position : AimOrigin;

    /// <summary>The point the camera looks at: the first thing along its ray, or far ahead.</summary>
    public Vector3 TargetPoint()
    {
        const float range = 500;
        var dir = AimDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(AimDirection) : Vector3.UnitZ;
        var world = Entity.World;
        if (
            world?.Physics is { } physics
            && physics.Raycast(AimOrigin, dir, out var hit, range, HitMask & ~(1 << Controller.Settings.ColliderLayer))
        )
            return hit.Point;
        return AimOrigin + dir * range;
    }
}
