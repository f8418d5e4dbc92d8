using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A dropped object lying in the world as a physical item: it carries the object by its network identifier, so
/// every peer parents the same weapon under it, and despawns when its time runs out or a second after it is emptied.
/// </summary>
public sealed partial class DynamicPickup : NetworkBehaviour, IInteraction
{
    public float DespawnTime = 60;

    [Networked]
    partial NetworkId DynamicObjectID { get; set; }

    [Networked]
    partial TickTimer DespawnCooldown { get; set; }

    NetworkObject? _object;
    string _name = "";
    string _description = "";

    public IDynamicPickupProvider? Provider { get; private set; }

    /// <summary>The carried object, as this peer has it.</summary>
    public NetworkObject? CarriedObject => _object;

    string IInteraction.Name => _name;
    string IInteraction.Description => _description;
    public Vector3 HUDPosition => Transform.Position + new Vector3(0, 0.3f, 0);
    public bool IsActive => true;

    public override void Spawned()
    {
        if (HasStateAuthority && !DespawnCooldown.IsRunning && DespawnTime > 0)
            DespawnCooldown = TickTimer.CreateFromSeconds(Runner!, DespawnTime);
        UpdateLocalState();
    }

    public void AssignObject(NetworkId id)
    {
        if (HasStateAuthority)
            DynamicObjectID = id;
        if (Runner?.FindObject(id) is not { IsValid: true } carried)
            return;
        _object = carried;
        carried.Transform.SetParent(Transform, worldPositionStays: false);
        carried.Transform.LocalPosition = Vector3.Zero;
        carried.Transform.LocalRotation = Quaternion.Identity;
        carried.Entity.GetComponent<Controller.KCCInterestProxy>()?.SetPositionSource(Transform);
        Provider = carried.Entity.GetComponent<IDynamicPickupProvider>();
        if (Provider is null)
            return;
        _name = Provider.Name;
        _description = Provider.Description;
        if (HasStateAuthority)
            DespawnCooldown = TickTimer.CreateFromSeconds(Runner!, Provider.DespawnTime > 0 ? Provider.DespawnTime : DespawnTime);
        if (Provider.Collider is { } c)
            c.Enabled = true;
        Provider.Assigned(this);
    }

    public void UnassignObject()
    {
        Provider?.Unassigned(this);
        if (_object is { } carried && carried.Transform.Parent == Transform)
        {
            carried.Transform.SetParent(null, worldPositionStays: true);
            carried.Entity.GetComponent<Controller.KCCInterestProxy>()?.ResetPositionSource();
        }
        if (Provider?.Collider is { } c)
            c.Enabled = false;
        _object = null;
        Provider = null;
        if (HasStateAuthority)
        {
            DynamicObjectID = default;
            // An emptied pickup goes a moment later.
            DespawnCooldown = TickTimer.CreateFromSeconds(Runner!, 1);
        }
    }

    void UpdateLocalState()
    {
        var id = DynamicObjectID;
        if (id.Raw != 0 && _object is null)
            AssignObject(id);
        else if (id.Raw == 0 && _object is not null)
            UnassignObject();
        else if (_object is { IsValid: false })
        {
            _object = null;
            Provider = null;
        }
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority)
            return;
        if (DespawnCooldown.Expired(Runner!))
        {
            Runner!.Despawn(Object!);
            return;
        }
        UpdateLocalState();
    }

    public override void Render() => UpdateLocalState();

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        var carried = _object;
        var stillSet = hasState && DynamicObjectID.Raw != 0;
        if (carried is not null)
        {
            Provider?.Unassigned(this);
            if (carried.Transform.Parent == Transform)
                carried.Transform.SetParent(null, worldPositionStays: true);
            if (Provider?.Collider is { } c)
                c.Enabled = false;
        }
        _object = null;
        Provider = null;
        if (stillSet && runner.IsServer && carried is { IsValid: true })
            runner.Despawn(carried);
        if (hasState)
            DynamicObjectID = default;
        if (Entity.GetComponent<Engine.Physics.Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
