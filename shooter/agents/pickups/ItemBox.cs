using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>Where a loot box puts one pickup, and the weighted templates it draws from.</summary>
public sealed class PickupPoint
{
    public Transform? Transform;
    public PickupData[] Pickups = [];
}

public readonly record struct PickupData(NetworkTemplateId Pickup, int Probability = 1);

/// <summary>
/// A loot box on the networked clock: opened, it puts weighted-random pickups at its points and stays open for a
/// while, then closes into a lock and opens to no one until it unlocks. Every peer swings the lid from the phase alone.
/// </summary>
public sealed partial class ItemBox : NetworkBehaviour, IInteraction
{
    public enum EBehaviour
    {
        RandomOnSpawn = 0,
        RandomOnOpen = 1,
    }

    public ItemBoxState StartState = ItemBoxState.Closed;
    public float OpenTime = 10;
    public float LockedTime = 30;
    public EBehaviour Behaviour = EBehaviour.RandomOnOpen;
    public PickupPoint[] PickupsSetup = [];
    public string InteractionName = "Supply crate";
    public string InteractionDescription = "Open";
    public Transform? HudPivot;
    public Collider? InteractionCollider;

    /// <summary>The lid's hinge: swung open while the box is open.</summary>
    public Transform? Lid;
    public float LidOpenAngle = -105;

    /// <summary>Shown while locked, and otherwise.</summary>
    public Entity? LockedState;
    public Entity? UnlockedState;
    public AudioSource? OpenSound;
    public AudioSource? CloseSound;

    /// <summary>Told on the state authority when the box opens.</summary>
    public event Action<ItemBox>? Opened;

    [Networked]
    public partial ItemBoxState BoxState { get; private set; }

    [Networked]
    public partial int BoxTimer { get; private set; }

    StaticPickup?[] _nestedPickups = [];
    ItemBoxState _localState = (ItemBoxState)(-1);
    float lidAngle;

    // The angle the lid was last turned to: a box at rest, as most are, leaves its lid alone.
    float placedLidAngle = float.NaN;

    public bool CanOpen => BoxState == ItemBoxState.Closed;

    string IInteraction.Name => InteractionName;
    string IInteraction.Description => InteractionDescription;
    public Vector3 HUDPosition => (HudPivot ?? Transform).Position;
    public bool IsActive => BoxState == ItemBoxState.Closed;

    /// <summary>The pickups the box has put out, by point; empty slots where none is.</summary>
    public IReadOnlyList<StaticPickup?> NestedPickups => _nestedPickups;

    public override void Spawned()
    {
        _localState = (ItemBoxState)(-1);
        if (HasStateAuthority)
        {
            _nestedPickups = new StaticPickup?[PickupsSetup.Length];
            Write(ItemBoxTimeline.Start(ItemBoxState.Closed, Runner!.Tick, 0));
            SetPickupsDisabled(true);
            // A box that starts open is unlocked first and then opened, so it runs through its phases.
            if (StartState == ItemBoxState.Open)
                Open();
            else if (StartState == ItemBoxState.Locked)
                Lock();
        }
        RefreshLocalState();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (hasState && runner.IsServer)
            foreach (var p in _nestedPickups)
                if (p?.Object is { IsValid: true } o)
                    runner.Despawn(o);
        _nestedPickups = [];
    }

    /// <summary>The interaction: opens a closed box; false when it is open or locked.</summary>
    public bool Open()
    {
        if (!HasStateAuthority)
            return false;
        var box = Read();
        if (!box.Open(Runner!.Tick, TickTimer.SecondsToTicks(Runner, OpenTime)))
            return false;
        Write(box);
        if (Behaviour == EBehaviour.RandomOnOpen || _nestedPickups.Length == 0 || _nestedPickups[0] is null)
            for (var i = 0; i < _nestedPickups.Length; i++)
            {
                if (_nestedPickups[i]?.Object is { IsValid: true } old)
                    Runner.Despawn(old);
                _nestedPickups[i] = SpawnPickup(PickupsSetup[i]);
            }
        else
            foreach (var p in _nestedPickups)
                p?.Refresh();
        Opened?.Invoke(this);
        RefreshLocalState();
        return true;
    }

    StaticPickup? SpawnPickup(PickupPoint point)
    {
        var template = ChooseTemplate(point.Pickups, Engine.Maths.GlobalRandom.Range);
        if (template == default)
            return null;
        var at = point.Transform ?? Transform;
        var pickup = Runner!.Spawn(template, at.Position, at.Rotation).Entity.GetComponent<StaticPickup>();
        if (pickup is null)
            return null;
        pickup.SetBehaviour(StaticPickup.EBehaviour.Interaction, -1);
        pickup.PickupConsumed += OnPickupConsumed;
        return pickup;
    }

    void OnPickupConsumed(StaticPickup pickup)
    {
        if (!pickup.AutoDespawn)
            return;
        var i = Array.IndexOf(_nestedPickups, pickup);
        if (i >= 0)
            _nestedPickups[i] = null;
    }

    /// <summary>Walks the weights in order: the first whose running sum exceeds a draw in [0, total) wins.</summary>
    public static NetworkTemplateId ChooseTemplate(PickupData[] pickups, Func<int, int, int> range)
    {
        var total = 0;
        foreach (var p in pickups)
            total += p.Probability;
        if (total <= 0)
            return default;
        var r = range(0, total);
        var sum = 0;
        foreach (var p in pickups)
        {
            sum += p.Probability;
            if (sum > r)
                return p.Pickup;
        }
        return default;
    }

    void Lock()
    {
        if (BoxState == ItemBoxState.Locked)
            return;
        SetPickupsDisabled(true);
        BoxState = ItemBoxState.Locked;
        BoxTimer = Runner!.Tick + TickTimer.SecondsToTicks(Runner, LockedTime);
    }

    void SetPickupsDisabled(bool disabled)
    {
        foreach (var p in _nestedPickups)
            p?.SetIsDisabled(disabled);
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority)
            return;
        var box = Read();
        if (!box.Tick(Runner!.Tick, TickTimer.SecondsToTicks(Runner, LockedTime)))
        {
            // Nothing moves a box between its words' writes but the end of its phase.
            RestUntilWritten(box.PhaseEndTick);
            return;
        }
        Write(box);
        SetPickupsDisabled(true);
        RefreshLocalState();
    }

    public override void Render()
    {
        RefreshLocalState();
        if (Lid is null)
            return;
        var target = BoxState == ItemBoxState.Open ? LidOpenAngle : 0;
        lidAngle += (target - lidAngle) * Math.Min(1, Time.DeltaTime * 8);
        if (lidAngle == placedLidAngle)
            return;
        placedLidAngle = lidAngle;
        Lid.LocalEulerAngles = new Vector3(lidAngle, 0, 0);
    }

    void RefreshLocalState()
    {
        var state = BoxState;
        if (state == _localState)
            return;
        var was = _localState;
        _localState = state;
        LockedState?.SetActive(state == ItemBoxState.Locked);
        UnlockedState?.SetActive(state != ItemBoxState.Locked);
        if (InteractionCollider is not null)
            InteractionCollider.Enabled = state == ItemBoxState.Closed;
        if (state == ItemBoxState.Open)
            OpenSound?.Play();
        else if (state == ItemBoxState.Locked && was == ItemBoxState.Open)
            CloseSound?.Play();
    }

    ItemBoxTimeline Read() => new() { State = BoxState, PhaseEndTick = BoxTimer };

    void Write(ItemBoxTimeline box)
    {
        BoxState = box.State;
        BoxTimer = box.PhaseEndTick;
    }
}
