/*
 * Lets an agent take an item from the world, with the state authority deciding and the other peers
 * following. A touch reaches TryConsume through OnTriggerEnter, and TryConsume asks the subclass's
 * Consume whether the item gives anything before it writes ConsumedWord. RefreshLocalState turns
 * the networked words into collider, visuals and sound, at once on the authority and from Render
 * elsewhere. FixedUpdateNetwork despawns the object when a timer runs out: the lifetime timer
 * before it is taken, the despawn cooldown after.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A networked item placed in the world, taken by walking into it (trigger) or by interacting with it. The state
/// authority consumes it; every peer shows or hides it from the networked words.
/// </summary>
public abstract partial class StaticPickup : NetworkBehaviour, IInteraction, ITriggerListener
{
    public enum EBehaviour
    {
        None = 0,
        Trigger = 1,
        Interaction = 2,
    }

    public AudioSource? ConsumeSound;
    public Entity? Visuals;
    /// <summary>
    /// Seconds a taken pickup stays before it despawns; zero or less starts no timer, so it stays
    /// and can be brought back with Refresh.
    /// </summary>
    public float DespawnDelay = 2;
    public Transform? HudPosition;
    public string InteractionNameText = "";
    public string InteractionDescriptionText = "";
    public EBehaviour StartBehaviour = EBehaviour.Trigger;

    [Networked]
    partial EBehaviour Behaviour { get; set; }

    [Networked]
    partial bool ConsumedWord { get; set; }

    [Networked]
    partial bool DisabledWord { get; set; }

    TickTimer _despawnCooldown;
    TickTimer _lifetimeTimer;
    /// <summary>
    /// False until the first refresh after a spawn, which forces both halves of RefreshLocalState
    /// to run whatever the cached values hold.
    /// </summary>
    bool _localIsInitialized;
    EBehaviour _localBehaviour;
    bool _localConsumed;
    bool _spawned;
    float _despawnDelayAtCreation;
    Collider? _collider;

    /// <summary>Told on the state authority when the pickup is taken.</summary>
    public event Action<StaticPickup>? PickupConsumed;

    /// <summary>
    /// The networked word is read only between Spawned and Despawned; outside that span the cached
    /// copy answers.
    /// </summary>
    public bool Consumed => _spawned ? ConsumedWord : _localConsumed;
    public bool IsDisabled => _spawned && DisabledWord;
    public bool AutoDespawn => DespawnDelay > 0;

    public virtual string InteractionName => InteractionNameText;
    public virtual string InteractionDescription => InteractionDescriptionText;

    string IInteraction.Name => InteractionName;
    string IInteraction.Description => InteractionDescription;
    public Vector3 HUDPosition => (HudPosition ?? Transform).Position;
    public bool IsActive => !IsDisabled;

    protected override void OnCreate()
    {
        base.OnCreate();
        _collider = Entity.GetComponentInChildren<Collider>(includeInactive: true);
        // Kept because SetBehaviour overwrites DespawnDelay, and Despawned has to put the
        // configured value back for the next use of a pooled object.
        _despawnDelayAtCreation = DespawnDelay;
    }

    /// <summary>What taking it does; false with a reason when it gives nothing.</summary>
    protected virtual bool Consume(Entity instigator, out string result)
    {
        result = "";
        return false;
    }

    /// <summary>The one way to take a pickup.</summary>
    public bool TryConsume(Entity instigator, out string result)
    {
        if (!_spawned)
        {
            result = "No network state";
            return false;
        }
        if (IsDisabled || Consumed)
        {
            result = "Invalid Pickup";
            return false;
        }
        // The subclass decides before anything is written, so a refusal (full ammunition, say)
        // leaves the pickup in the world with the reason in result.
        if (!Consume(instigator, out result))
            return false;
        ConsumedWord = true;
        // A taken pickup is timed by the despawn cooldown alone, so a lifetime still running from
        // SetBehaviour is dropped.
        _lifetimeTimer = default;
        if (DespawnDelay > 0)
            _despawnCooldown = TickTimer.CreateFromSeconds(Runner!, DespawnDelay);
        // Hides the pickup before the event is raised, so listeners find it already consumed both
        // in its word and on screen.
        RefreshLocalState();
        PickupConsumed?.Invoke(this);
        return true;
    }

    /// <summary>
    /// Starts the lifetime of an untaken pickup, and the same delay then also serves as the wait
    /// after it is taken. With 10, it vanishes 10 seconds from now if nobody takes it, or 10
    /// seconds after it is taken. Zero or less gives no limit in either case.
    /// </summary>
    public void SetBehaviour(EBehaviour behaviour, float despawnDelay)
    {
        if (!HasStateAuthority)
            return;
        Behaviour = behaviour;
        DespawnDelay = despawnDelay;
        _lifetimeTimer = despawnDelay > 0 ? TickTimer.CreateFromSeconds(Runner!, despawnDelay) : default;
        RefreshLocalState();
        // The tick may be resting until a wake tick worked out from the old timers, so it has to
        // run again and take up the new one.
        WakeUp();
    }

    public void SetIsDisabled(bool value)
    {
        if (HasStateAuthority)
            DisabledWord = value;
    }

    /// <summary>Brings a consumed pickup back as new (a loot box refilling).</summary>
    public void Refresh()
    {
        if (!HasStateAuthority)
            return;
        // Both timers go, or a cooldown started by the last taking would still despawn the
        // refilled pickup.
        _despawnCooldown = default;
        _lifetimeTimer = default;
        ConsumedWord = false;
        DisabledWord = false;
        RefreshLocalState();
        WakeUp();
    }

    public override void Spawned()
    {
        _spawned = true;
        // A pooled object carries the cached state of its last life, so the refresh below must not
        // trust it.
        _localIsInitialized = false;
        if (HasStateAuthority)
        {
            Behaviour = StartBehaviour;
            ConsumedWord = false;
            DisabledWord = false;
        }
        RefreshLocalState();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        // Subscribers belong to one life of the pickup; kept, they would be told about the next
        // one from the pool.
        PickupConsumed = null;
        _despawnCooldown = default;
        _lifetimeTimer = default;
        _localIsInitialized = false;
        _localConsumed = false;
        _spawned = false;
        // A pooled pickup that a box or a drop gave another lifetime starts again with its own.
        DespawnDelay = _despawnDelayAtCreation;
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority)
            return;
        var runner = Runner!;
        // The consumed state picks the timer. An unset timer does not expire, which is how a
        // pickup without a delay stays.
        if (Consumed ? _despawnCooldown.Expired(runner) : _lifetimeTimer.Expired(runner))
        {
            runner.Despawn(Object!);
            return;
        }
        RefreshLocalState();
        // Between its words' writes a pickup waits for its timers alone.
        RestUntilWritten(WakeTick());
    }

    /// <summary>The tick at which the pickup's tick has something to do without a write, 0 for none.</summary>
    protected virtual int WakeTick() => (Consumed ? _despawnCooldown : _lifetimeTimer).TargetTick;

    /// <summary>The sooner of two wake ticks, 0 standing for none.</summary>
    protected static int Sooner(int a, int b) =>
        a == 0 ? b
        : b == 0 ? a
        : Math.Min(a, b);

    public override void Render() => RefreshLocalState();

    public void OnTriggerEnter(Collider other)
    {
        // Trigger contacts count only on the authority and only in Trigger mode; None and
        // Interaction ignore touches.
        if (!HasStateAuthority || Consumed || Behaviour != EBehaviour.Trigger)
            return;
        // The touching collider may sit on a limb, so the taker is the entity of the networked
        // object at or above it. A collider without one takes nothing.
        if (other.Entity.GetComponentInParent<NetworkObject>() is { } o)
            TryConsume(o.Entity, out _);
    }

    /// <summary>
    /// Compares the networked words with the cached copies and touches the engine objects only on a
    /// change, so it is cheap to call on each tick and frame. The consumed and behaviour halves are
    /// independent.
    /// </summary>
    protected void RefreshLocalState()
    {
        if (!_spawned)
            return;
        var consumed = ConsumedWord;
        if (!_localIsInitialized || consumed != _localConsumed)
        {
            _localConsumed = consumed;
            // A consumed pickup loses its collider as well as its visuals, so it can be neither
            // touched nor found by a query until Refresh.
            if (_collider is not null)
                _collider.Enabled = !consumed;
            Visuals?.SetActive(!consumed);
            if (consumed)
                ConsumeSound?.Play();
        }
        var behaviour = Behaviour;
        if (!_localIsInitialized || behaviour != _localBehaviour)
        {
            _localBehaviour = behaviour;
            if (_collider is not null)
            {
                _collider.IsTrigger = behaviour == EBehaviour.Trigger;
                // The layer follows the mode along with the trigger flag: Trigger goes to the
                // Pickup layer, the other two modes to the Interaction layer.
                _collider.Entity.Layer = behaviour == EBehaviour.Trigger ? ObjectLayer.Pickup : ObjectLayer.Interaction;
            }
        }
        // Set last, because both comparisons above read it on the first pass.
        _localIsInitialized = true;
    }
}

/// <summary>Ammunition for the weapon in one slot.</summary>
public sealed class AmmoPickup : StaticPickup
{
    public int WeaponSlot = 1;
    public int Amount = 50;

    protected override bool Consume(Entity instigator, out string result)
    {
        if (instigator.GetComponent<Weapons>() is not { } weapons)
        {
            result = "Not applicable";
            return false;
        }
        // The weapons component decides and supplies the reason, so a refusal for the slot reaches
        // the caller unchanged.
        return weapons.AddAmmo(WeaponSlot, Amount, out result);
    }
}

/// <summary>A can of jetpack fuel.</summary>
public sealed class FuelPickup : StaticPickup
{
    public int Fuel = 200;

    protected override bool Consume(Entity instigator, out string result) => Consume(instigator.GetComponent<Jetpack>(), Fuel, out result);

    /// <summary>
    /// Static and free of pickup state, so fuel can be given to a jetpack without a pickup in the
    /// world; a null jetpack is refused with a reason.
    /// </summary>
    public static bool Consume(Jetpack? jetpack, float fuel, out string result)
    {
        if (jetpack is null)
        {
            result = "Not applicable";
            return false;
        }
        if (jetpack.AddFuel(fuel))
        {
            result = "";
            return true;
        }
        result = "Cannot add more fuel";
        return false;
    }
}

/// <summary>A weapon lying in the world; the inventory spawns the gun and consumes this.</summary>
public sealed class WeaponPickup : StaticPickup
{
    public NetworkTemplateId WeaponPrefab;

    /// <summary>
    /// The weapon component on the prefab itself, read for its texts without spawning it. Null when
    /// no prefab is set, there is no runner or the id is unknown, and the texts then fall back to
    /// the pickup's own.
    /// </summary>
    Weapon? Template =>
        WeaponPrefab != default && Runner?.Templates.TryGetValue(WeaponPrefab, out var t) == true ? t.Root.GetComponent<Weapon>() : null;

    public override string InteractionName => Template?.DisplayName ?? InteractionNameText;
    public override string InteractionDescription => Template?.Description ?? InteractionDescriptionText;

    protected override bool Consume(Entity instigator, out string result)
    {
        // Hands over nothing itself: it only checks that the taker can carry weapons, and success
        // marks the pickup as consumed.
        if (instigator.GetComponent<Weapons>() is null)
        {
            result = "Not applicable";
            return false;
        }
        result = "";
        return true;
    }
}
