using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Outline;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A dropped object lying in the world as a physical item: it carries the object by its network identifier, so
/// every peer parents the same weapon under it, and despawns when its time runs out or a second after it is emptied.
/// An outline on it shows it to the player from afar: full near, fading out with distance, off farther away.
/// </summary>
public sealed partial class DynamicPickup : NetworkBehaviour, IInteraction, UI.IContextBehaviour
{
    public float DespawnTime = 60;
    public float FullOutlineDistance = 5;
    public float NoOutlineDistance = 20;

    [Networked]
    partial NetworkId DynamicObjectID { get; set; }

    [Networked]
    partial TickTimer DespawnCooldown { get; set; }

    NetworkObject? _object;
    OutlineBehaviour? _outline;
    Color _defaultOutlineColor;
    Color _noOutlineColor;
    Agent? _observer;
    string _name = "";
    string _description = "";

    public IDynamicPickupProvider? Provider { get; private set; }

    /// <summary>The scene's context: the match's pool hands it over when it makes the pickup, else it is found at its first spawn.</summary>
    public SceneContext? Context { get; set; }

    /// <summary>The carried object, as this peer has it.</summary>
    public NetworkObject? CarriedObject => _object;

    string IInteraction.Name => _name;
    string IInteraction.Description => _description;
    public Vector3 HUDPosition => Transform.Position + new Vector3(0, 0.3f, 0);
    public bool IsActive => true;

    protected override void OnCreate()
    {
        _outline = GetComponent<OutlineBehaviour>();
        if (_outline is null)
            return;
        _defaultOutlineColor = _outline.Settings.Color;
        _noOutlineColor = _defaultOutlineColor.WithAlpha(0);
        _outline.Enabled = false;
    }

    public override void Spawned()
    {
        // Deaths drop many: a pooled pickup comes back in the same runner's scene, with the context it was given.
        Context ??= Runner!.Scene.FindFirst<Framework.Scene>(includeInactive: true)?.Context;
        _observer = null;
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

    public override void Render()
    {
        UpdateLocalState();
        UpdateOutline();
    }

    /// <summary>Only a peer that shows the match to a player outlines, measured from the agent that player watches.</summary>
    void UpdateOutline()
    {
        if (_outline is null)
            return;
        // A peer without a player of its own (a dedicated server) has nobody to look for.
        var observer = Runner!.LocalPlayer.IsRealPlayer ? Observer() : null;
        if (_object is null || observer is null)
        {
            _outline.Enabled = false;
            return;
        }
        var distance = Vector3.Distance(observer.Transform.Position, Transform.Position);
        _outline.Enabled = distance <= NoOutlineDistance;
        if (!_outline.Enabled)
            return;
        var span = NoOutlineDistance - FullOutlineDistance;
        var t =
            span > 0 ? Math.Clamp((distance - FullOutlineDistance) / span, 0, 1)
            : distance > FullOutlineDistance ? 1
            : 0;
        _outline.Settings.Color = Color.Lerp(_defaultOutlineColor, _noOutlineColor, t);
    }

    /// <summary>The scene's watched agent; a scene without one has this peer's own agent watched.</summary>
    Agent? Observer()
    {
        if (Context is not null)
            return Context.ObservedAgent.IsAlive() ? Context.ObservedAgent : null;
        if (_observer.IsAlive() && _observer.Object is { IsValid: true } && _observer.HasInputAuthority)
            return _observer;
        _observer = null;
        foreach (var o in Runner!.Objects)
            if (o.InputAuthority == Runner.LocalPlayer && o.GetComponent<Agent>() is { } agent)
                return _observer = agent;
        return null;
    }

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
