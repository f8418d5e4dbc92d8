using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A loot box on the networked clock: opened, it stays open for a while, then closes into a lock and opens to no
/// one until it unlocks. Every peer swings the lid from the networked phase alone.
/// </summary>
public sealed partial class ItemBox : NetworkBehaviour
{
    public ItemBoxState StartState = ItemBoxState.Closed;
    public float OpenTime = 10;
    public float LockedTime = 30;

    /// <summary>The lid's hinge: swung open while the box is open.</summary>
    public Transform? Lid;
    public float LidOpenAngle = -105;

    /// <summary>Told on the state authority when the box opens (to put its pickups out).</summary>
    public event Action<ItemBox>? Opened;

    [Networked]
    public partial ItemBoxState BoxState { get; private set; }

    [Networked]
    public partial int BoxTimer { get; private set; }

    float lidAngle;

    public bool CanOpen => BoxState == ItemBoxState.Closed;

    public override void Spawned()
    {
        if (!HasStateAuthority)
            return;
        Write(ItemBoxTimeline.Start(StartState, Runner!.Tick, TickTimer.SecondsToTicks(Runner, OpenTime)));
        if (BoxState == ItemBoxState.Open)
            Opened?.Invoke(this);
    }

    /// <summary>The interaction: opens a closed box; false when it is open or locked.</summary>
    public bool TryOpen()
    {
        if (!HasStateAuthority)
            return false;
        var box = Read();
        if (!box.Open(Runner!.Tick, TickTimer.SecondsToTicks(Runner, OpenTime)))
            return false;
        Write(box);
        Opened?.Invoke(this);
        return true;
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority)
            return;
        var box = Read();
        if (box.Tick(Runner!.Tick, TickTimer.SecondsToTicks(Runner, LockedTime)))
            Write(box);
    }

    public override void Render()
    {
        if (Lid is null)
            return;
        var target = BoxState == ItemBoxState.Open ? LidOpenAngle : 0;
        lidAngle += (target - lidAngle) * Math.Min(1, Time.DeltaTime * 8);
        Lid.LocalEulerAngles = new System.Numerics.Vector3(lidAngle, 0, 0);
    }

    ItemBoxTimeline Read() => new() { State = BoxState, PhaseEndTick = BoxTimer };

    void Write(ItemBoxTimeline box)
    {
        BoxState = box.State;
        BoxTimer = box.PhaseEndTick;
    }
}
