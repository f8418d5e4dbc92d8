using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    /// <summary>Where the gun in hand and the stowed ones hang (found on the rig when missing).</summary>
    public Transform? WeaponGrip;
    public Transform? WeaponHolster;

    /// <summary>
    /// Where shots aim from and along: the camera's placement, updated each frame on every peer that renders and
    /// again, in the tick that fires or throws, from the camera as the player saw it.
    /// </summary>
    public Vector3 AimOrigin;
    public Vector3 AimDirection = Vector3.UnitZ;

    /// <summary>The hit mask of the agent's shots: level, agents and targets.</summary>
    public int HitMask = -1;

    Weapons _weapons = null!;
    Interactions? _interactions;
    AgentInterestView? _interestView;

    public Weapons Weapons => _weapons;

    public ObjectCache? ObjectCache => _input.Context?.ObjectCache;

    public ShakeEffect? ViewShake => _input.Context?.ObservedAgent == this ? CameraTransform?.Entity.GetComponent<ShakeEffect>() : null;
    public Interactions? Interactions => _interactions;

    public int CurrentSlot => _weapons.CurrentWeaponSlot;

    public Weapon? CurrentWeapon => _weapons.CurrentWeapon;

    public Weapon? WeaponIn(int slot) => _weapons.GetWeapon(slot);

    void CreateWeapons()
    {
        _weapons = GetComponent<Weapons>() ?? Entity.AddComponent<Weapons>();
        _interactions = GetComponent<Interactions>();
        _interestView = GetComponent<AgentInterestView>();
    }

    /// <summary>
    /// On the server, the interest view follows the body and the camera that aims the agent's shots, held relative to
    /// the body until the next tick sets it again.
    /// </summary>
    void UpdateInterestView()
    {
        if (_interestView is null || Runner is not { IsServer: true })
            return;
        _interestView.SetPlayerInfo(Transform, AimOrigin, Controller.FixedData.LookRotation);
    }

    void SpawnedWeapons()
    {
        WeaponGrip ??= Entity.Find(AgentRig.FromRoot(AgentRig.RightHand + "/WeaponGrip"))?.Transform;
        WeaponHolster ??= Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Holster"))?.Transform;
        // Every slot's weapon is held in the right hand and carried on the chest.
        if (WeaponGrip is { } grip && WeaponHolster is { } holster && _weapons.WeaponSlots[0] is null)
        {
            var hung = new WeaponSlot(grip, holster);
            Array.Fill(_weapons.WeaponSlots, hung);
        }
        _weapons.HitMask = HitMask;
        if (_weapons.AvailableWeaponPrefabs.Length == 0)
            _weapons.AvailableWeaponPrefabs = AvailableWeaponPrefabs;
        _weapons.IsAlive = () => IsAlive;
        _weapons.IsInGunSelection = () => IsInGunSelection;
        _weapons.WeaponSelected = SetSelectedWeapon;
        // A replayed switch must not drop an aim the player took up again after it.
        _weapons.AimReset = () =>
        {
            if (Runner?.IsResimulation != true)
                _input.ResetAimState();
        };
        if (_interactions is not null)
        {
            _interactions.Camera = ViewedCamera;
            _interactions.IsAlive = () => IsAlive;
            _interactions.AimCamera = AimCamera;
            _interactions.FirePosition = resolve => GetFireTransform(resolve).Position;
        }
    }

    /// <summary>Puts a weapon in its slot; whatever held that slot goes.</summary>
    public void AddWeapon(Weapon weapon) => _weapons.AddWeapon(weapon);

    /// <summary>
    /// Asks for a slot: refused when outside the eight or empty, a grenade that has nothing to throw, or while the
    /// animation may not switch (dead, flying, in a throw). An accepted one starts the switch's animation.
    /// </summary>
    public bool SwitchWeapon(int slot)
    {
        if (_animation is { } animation && !animation.CanSwitchWeapons(true))
            return false;
        if (!_weapons.SwitchWeapon(slot))
            return false;
        if (_animation is { } a)
            a.SwitchWeapons();
        else
            _weapons.ArmPendingWeapon();
        return true;
    }

    /// <summary>
    /// The gun's share of the tick, after every agent's move: fire (a held grenade is worked by the animation's
    /// throw), reload, then interact.
    /// </summary>
    void TickWeapons(in GameplayInput input, in GameplayInput previous)
    {
        var attack = input.WasPressed(EGameplayInputAction.Attack, previous);
        TryFire(attack, input.Attack);
        TryReload(!input.WasPressed(EGameplayInputAction.Reload, previous));
        _interactions?.TryInteract(input.WasPressed(EGameplayInputAction.Interact, previous), input.Interact);
    }

    void TryFire(bool attack, bool hold)
    {
        if (CurrentWeapon is ThrowableWeapon && _weapons.CurrentWeaponSlot == _weapons.PendingWeaponSlot)
        {
            _animation?.ProcessThrow(attack, hold);
            return;
        }
        if (!hold || !_weapons.CanFireWeapon(attack) || !(_animation?.StartFire() ?? true) || !_weapons.Fire())
            return;
        if (Runner is { IsServer: true, IsForward: true } && Object!.InputAuthority is { IsRealPlayer: true, IsBot: false })
            _interestView?.UpdateShootInterestTargets();
    }

    void TryReload(bool autoReload)
    {
        if (_weapons.CanReloadWeapon(autoReload) && (_animation?.StartReload() ?? true))
            _weapons.Reload();
    }

    /// <summary>A shot as the player saw it: from the muzzle where it was, at what the camera looked at then.</summary>
    internal (Vector3 From, Vector3 Target) AimedShot()
    {
        var from = GetFireTransform(true).Position;
        if (_interactions is { } interactions)
            return (from, interactions.GetTargetPoint(checkReachability: false, resolveRenderHistory: true));
        AimAsSeen();
        return (from, FarPoint);
    }

    /// <summary>The point the camera looks at as last placed: the first thing along its ray, or far ahead.</summary>
    public Vector3 TargetPoint() => _interactions?.GetTargetPoint(checkReachability: false, resolveRenderHistory: false) ?? FarPoint;

    Vector3 FarPoint =>
        AimOrigin + (AimDirection.LengthSquared() > 1e-6f ? Vector3.Normalize(AimDirection) : Vector3.UnitZ) * Interactions.TargetRange;

    /// <summary>
    /// The camera that aims the shots: with <paramref name="resolveRenderHistory"/> as the player saw it at the tick
    /// input's moment (and kept as the shot's aim); otherwise in a tick the camera of the tick, between ticks the
    /// camera as last placed.
    /// </summary>
    (Vector3 Position, Vector3 Forward) AimCamera(bool resolveRenderHistory)
    {
        if (resolveRenderHistory)
            AimAsSeen();
        else if (_kcc.IsInFixedUpdate)
        {
            var camera = GetCameraTransform(false);
            return (camera.Position, camera.Forward);
        }
        return (AimOrigin, AimDirection);
    }
}
