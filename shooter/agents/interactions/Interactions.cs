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

    [Networked]
    public partial TickTimer DropItemTimer { get; private set; }

    public IInteraction? InteractionTarget { get; private set; }

    public event Action<string>? InteractionFailed;

    Weapons? _weapons;
    readonly RaycastHit[] _hits = new RaycastHit[10];

    protected override void OnCreate()
    {
        base.OnCreate();
        _weapons = GetComponent<Weapons>();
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
            UpdateInteractionTarget();
        else if (!HasStateAuthority)
            InteractionTarget = null;
    }

    // A span's sort takes the comparison as it is; an array's sort with a comparer wraps it in a new delegate each call.
    static readonly Comparison<RaycastHit> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);
}
