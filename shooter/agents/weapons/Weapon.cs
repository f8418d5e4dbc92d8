using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Anything an agent holds in one of its eight slots: its identity, and where it hangs (in the hand when armed,
/// in the holster otherwise).
/// </summary>
public abstract class Weapon : NetworkBehaviour, IDynamicPickupProvider
{
    public const int SlotCount = 8;

    public string WeaponID = "";
    public int WeaponSlot;
    public bool ValidOnlyWithAmmo;
    public EHitType HitType;
    public float AimFOV = 40;
    public string DisplayName = "";
    public string NameShortcut = "";
    public string Description = "";

    /// <summary>What the weapon lies in once dropped; without one it cannot be dropped.</summary>
    public NetworkTemplateId PickupPrefab;

    /// <summary>Seconds a dropped weapon lies before it vanishes; 0 or less leaves it to the pickup.</summary>
    public float DespawnTime = 10;

    /// <summary>The collider the interaction search finds while the weapon lies in a pickup; off while carried.</summary>
    public Engine.Physics.Collider? PickupCollider;

    /// <summary>Where the left hand grips; the rig's arm pose reaches for it.</summary>
    public Transform? LeftHandTarget;

    public bool IsInitialized { get; private set; }
    public bool IsArmed { get; private set; }
    public NetworkObject? Owner { get; private set; }

    /// <summary>The slots that last took this weapon as it stood; told when it is armed, put away, handed on or despawned.</summary>
    internal Weapons? MirroredBy;

    Transform? armedParent;
    Transform? disarmedParent;

    public virtual bool IsBusy() => false;

    public abstract bool CanFire(bool keyDown);

    public abstract void Fire(Vector3 firePosition, Vector3 targetPosition, int hitMask);

    public virtual bool CanReload(bool autoReload) => false;

    public virtual void Reload() { }

    public virtual bool CanAim() => false;

    public virtual bool HasAmmo() => true;

    public virtual bool AddAmmo(int ammo) => false;

    /// <summary>
    /// Whether a shot from <paramref name="firePosition"/> reaches <paramref name="targetPosition"/>; the target
    /// moves to where the shot would be stopped. Anything that does not shoot reaches everything.
    /// </summary>
    public virtual bool CanFireToPosition(Vector3 firePosition, ref Vector3 targetPosition, int hitMask) => true;

    protected virtual void OnWeaponArmed() { }

    protected virtual void OnWeaponDisarmed() { }

    /// <summary>Slots are a byte on the wire: anything outside the eight is refused rather than indexed.</summary>
    public static bool IsValidSlot(int slot) => slot is >= 0 and < SlotCount;

    public void Initialize(NetworkObject owner, Transform armedParent, Transform disarmedParent)
    {
        if (IsInitialized)
            return;
        MirroredBy?.WeaponChanged();
        Owner = owner;
        this.armedParent = armedParent;
        this.disarmedParent = disarmedParent;
        IsInitialized = true;
        RefreshParent();
    }

    public void Deinitialize(NetworkObject owner)
    {
        if (Owner is not null && Owner != owner)
            return;
        MirroredBy?.WeaponChanged();
        IsInitialized = false;
        Owner = null;
        armedParent = null;
        disarmedParent = null;
    }

    public void ArmWeapon()
    {
        if (IsArmed)
            return;
        MirroredBy?.WeaponChanged();
        IsArmed = true;
        RefreshParent();
        OnWeaponArmed();
    }

    public void DisarmWeapon()
    {
        if (!IsArmed)
            return;
        MirroredBy?.WeaponChanged();
        IsArmed = false;
        RefreshParent();
        OnWeaponDisarmed();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        MirroredBy?.WeaponChanged();
        MirroredBy = null;
        if (hasState)
            DisarmWeapon();
        else
            IsArmed = false;
        if (Owner is { } owner)
            Deinitialize(owner);
    }

    string IDynamicPickupProvider.Name => DisplayName;
    string IDynamicPickupProvider.Description => PickupDescription;

    /// <summary>What a dropped weapon's pickup says of it; guns tell their rounds.</summary>
    protected virtual string PickupDescription => Description;
    Transform IDynamicPickupProvider.InterpolationTarget => Transform;
    Engine.Physics.Collider? IDynamicPickupProvider.Collider => PickupCollider;
    float IDynamicPickupProvider.DespawnTime => DespawnTime;

    public virtual void Assigned(DynamicPickup pickup) { }

    public virtual void Unassigned(DynamicPickup pickup) { }

    void RefreshParent()
    {
        if (!IsInitialized)
            return;
        Transform.SetParent(IsArmed ? armedParent : disarmedParent, worldPositionStays: true);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
    }
}

/// <summary>A weapon that never fires: slot 0's bare hands or knife.</summary>
public sealed class MeleeWeapon : Weapon
{
    public override bool CanFire(bool keyDown) => false;

    public override void Fire(Vector3 firePosition, Vector3 targetPosition, int hitMask) =>
        throw new NotImplementedException("A melee weapon never fires: CanFire is always false");

    public override bool CanAim() => true;
}
