using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// What the agent looks at and can act on: it takes weapons off the ground, takes pickups, opens loot boxes, drops
/// the gun in hand while interact is held on nothing, and tells the player why a pickup was refused.
/// </summary>
[ExecutionPriority(-8)]
public sealed partial class Interactions : NetworkBehaviour
{
    public int InteractionMask = -1;

    /// <summary>Measured from the camera, which sits about three metres behind the agent.</summary>
    public float InteractionDistance = 6;
    public float InteractionPrecisionRadius = 0.3f;
    public float ItemDropTime = 1;

    /// <summary>The agent's camera and muzzle this frame; the agent supplies them.</summary>
    public Func<(Vector3 Position, Vector3 Forward)>? Camera;

    /// <summary>Whether the agent lives; the search runs only for a live one.</summary>
    public Func<bool>? IsAlive;

    /// <summary>
    /// The camera that aims the agent's shots and the muzzle they leave from; with the flag, as the player saw them
    /// at the moment the tick's input was made. The agent supplies them.
    /// </summary>
    public Func<bool, (Vector3 Position, Vector3 Forward)>? AimCamera;
    public Func<bool, Vector3>? FirePosition;

    /// <summary>How far the camera's aim reaches when it meets nothing.</summary>
    public const float TargetRange = 500;

    /// <summary>The point the crosshair is on, as this frame found it (the input authority's, each frame).</summary>
    public Vector3 TargetPoint { get; private set; }

    /// <summary>Whether a shot from the muzzle would be stopped short of <see cref="TargetPoint"/>.</summary>
    public bool IsUndesiredTargetPoint { get; private set; }

    [Networked]
    public partial TickTimer DropItemTimer { get; private set; }

    public IInteraction? InteractionTarget { get; private set; }

    public event Action<string>? InteractionFailed;

    Weapons? _weapons;
    Controller.KCC? _kcc;
    IWeaponHolder? _holder;
    readonly RaycastHit[] _hits = new RaycastHit[10];
    readonly List<LagCompensatedHit> _aimHits = new(16);

    protected override void OnCreate()
    {
        base.OnCreate();
        _weapons = GetComponent<Weapons>();
        _kcc = GetComponent<Controller.KCC>();
        _holder = GetComponent<IWeaponHolder>();
    }

    // A dedicated server drives no agent by hand and holds every agent's state: its frame would leave the target alone.
    public override void Spawned() => SkipsRender = Runner!.Mode == GameMode.Server;

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        InteractionFailed = null;
        InteractionTarget = null;
    }

    /// <summary>The agent's sorted update, each tick: <paramref name="interact"/> is this tick's press, <paramref name="hold"/> the button held.</summary>
    public void TryInteract(bool interact, bool hold)
    {
        var weapons = _weapons ??= GetComponent<Weapons>();
        if (!hold || weapons is null || weapons.IsSwitchingWeapon() || weapons.CurrentWeapon?.IsBusy() == true)
        {
            DropItemTimer = default;
            return;
        }
        if (!HasStateAuthority)
            return;
        UpdateInteractionTarget();
        var runner = Runner!;
        if (InteractionTarget is null)
        {
            if (!DropItemTimer.IsRunning && interact && weapons.CurrentWeaponSlot > 0)
                DropItemTimer = TickTimer.CreateFromSeconds(runner, ItemDropTime);
            if (DropItemTimer.Expired(runner))
            {
                DropItemTimer = default;
                weapons.DropCurrentWeapon();
            }
            return;
        }
        if (!interact)
            return;
        switch (InteractionTarget)
        {
            case DynamicPickup { Provider: Weapon weapon } pickup:
                weapons.Pickup(pickup, weapon);
                break;
            case WeaponPickup weaponPickup:
                weapons.Pickup(weaponPickup, Entity);
                break;
            case ItemBox box:
                box.Open();
                break;
            case StaticPickup pickup:
                if (!pickup.TryConsume(Entity, out var reason) && reason.Length > 0)
                    RPC_InteractionFailed(reason);
                break;
        }
    }

    [Rpc(RpcSources.StateAuthority, RpcTargets.All)]
    public partial void RPC_InteractionFailed(string reason);

    void OnRPC_InteractionFailed(string reason) => InteractionFailed?.Invoke(reason);

    /// <summary>The interactable the camera looks at: the centre ray wins; otherwise the nearest hit, unless level geometry comes first.</summary>
    public void UpdateInteractionTarget()
    {
        InteractionTarget = null;
        if (Camera is null || Entity.World?.Physics is not { } physics)
            return;
        var (origin, forward) = Camera();
        if (forward.LengthSquared() < 1e-10f)
            return;
        forward = Vector3.Normalize(forward);
        var count = physics.SphereCastAll(
            origin,
            InteractionPrecisionRadius,
            forward,
            _hits,
            InteractionDistance,
            InteractionMask,
            QueryTriggerInteraction.Ignore
        );
        if (count == 0)
            return;
        Collider? chosen = null;
        if (
            physics.Raycast(origin, forward, out var ray, InteractionDistance, InteractionMask, QueryTriggerInteraction.Ignore)
            && ray.Collider.Layer == ObjectLayer.Interaction
        )
            chosen = ray.Collider;
        else
        {
            _hits.AsSpan(0, count).Sort(NearestFirst);
            for (var i = 0; i < count; i++)
            {
                var layer = _hits[i].Collider.Layer;
                if (layer == ObjectLayer.Default || layer == ObjectLayer.Platform)
                    return;
                if (layer == ObjectLayer.Interaction)
                {
                    chosen = _hits[i].Collider;
                    break;
                }
            }
        }
        if (chosen?.Entity.GetComponentInParent<IInteraction>() is { IsActive: true } target)
            InteractionTarget = target;
    }

    public override void Render()
    {
        if (HasInputAuthority && IsAlive?.Invoke() != false)
        {
            UpdateInteractionTarget();
            TargetPoint = GetTargetPoint(checkReachability: true, resolveRenderHistory: false);
        }
        else if (!HasStateAuthority)
            InteractionTarget = null;
    }

    /// <summary>
    /// The point the agent's shots aim at: the first thing along the camera's ray, or far ahead. The ray sees the
    /// level and the other agents' hitboxes where the agent's player saw them, as the shot itself does, so the
    /// crosshair's point on an enemy is where the gun hits; only the agent's own body is looked through. A hit that
    /// the muzzle sees at a very different angle (something beside the camera but not in the gun's line) keeps the
    /// far point. With <paramref name="checkReachability"/>, <see cref="IsUndesiredTargetPoint"/> tells whether the
    /// weapon in hand would be stopped on the way, and the point moves to where.
    /// </summary>
    public Vector3 GetTargetPoint(bool checkReachability, bool resolveRenderHistory)
    {
        if (AimCamera is null || FirePosition is null)
            return TargetPoint;
        var (origin, forward) = AimCamera(resolveRenderHistory);
        var muzzle = FirePosition(resolveRenderHistory);
        var dir = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var target = origin + dir * TargetRange;
        if (Runner is { } runner && TryNearestAimHit(runner, origin, dir, out var point))
        {
            var toHit = point - muzzle;
            if (toHit.LengthSquared() < 1e-10f || Vector3.Dot(dir, Vector3.Normalize(toHit)) > 0.95f)
                target = point;
        }
        if (checkReachability)
            IsUndesiredTargetPoint = _weapons?.CurrentWeapon is { } weapon && !weapon.CanFireToPosition(muzzle, ref target, ShotMask);
        return target;
    }

    /// <summary>The weapons' hit mask but for the agents' capsules, which only carry them about: bodies are hit through their hitboxes.</summary>
    int ShotMask => (_weapons?.HitMask ?? -1) & ~(_kcc is { } kcc ? 1 << kcc.Settings.ColliderLayer : 0);

    /// <summary>
    /// Of the level's and loose colliders only the nearest is asked for at first, so the level's walk stops at it;
    /// the aim reads the first hit not on this body, and asks again for all of them only when that one is its own.
    /// </summary>
    const int AimColliderRoom = 1;

    bool TryNearestAimHit(NetworkRunner runner, Vector3 origin, Vector3 dir, out Vector3 point)
    {
        var (from, to, alpha) = _holder?.ViewedMoment ?? default;
        var owner = Object!.InputAuthority;
        if (from == 0 || to == 0 || alpha == 0)
            (from, to, alpha) = runner.ViewOf(owner);
        var mask = ShotMask;
        const HitOptions options = HitOptions.IncludePhysics;
        var lag = runner.LagCompensation;
        lag.RaycastAll(origin, dir, TargetRange, from, to, alpha, _aimHits, mask, options, owner, AimColliderRoom);
        var found = FirstNotOwn(out point, out var colliders);
        // When the nearest colliders are this body's own, one beyond them may be the first that is not.
        if (!found && colliders >= AimColliderRoom)
        {
            lag.RaycastAll(origin, dir, TargetRange, from, to, alpha, _aimHits, mask, options, owner);
            found = FirstNotOwn(out point, out _);
        }
        _aimHits.Clear();
        return found;
    }

    /// <summary>The first aim hit not on this agent's own body, and how many colliders came before it.</summary>
    bool FirstNotOwn(out Vector3 point, out int colliders)
    {
        colliders = 0;
        foreach (var hit in _aimHits)
        {
            if (hit.Type == HitType.Collider)
                colliders++;
            if (hit.Hitbox?.Root?.NetworkObject == Object || hit.Collider is { } c && c.Transform.IsChildOf(Transform))
                continue;
            point = hit.Point;
            return true;
        }
        point = default;
        return false;
    }

    // A span's sort takes the comparison as it is; an array's sort with a comparer wraps it in a new delegate each call.
    static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
}
