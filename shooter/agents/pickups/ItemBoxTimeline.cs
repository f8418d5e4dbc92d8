namespace Tellimo.Shooter.Agents;

public enum ItemBoxState
{
    None = 0,
    Closed = 1,
    Open = 2,
    Locked = 3,
}

/// <summary>
/// A loot box's phases in ticks: opened, it stays open for a while, then closes into a lock, and unlocks again later.
/// The networked state is the phase and the tick at which it ends.
/// </summary>
public struct ItemBoxTimeline
{
    public ItemBoxState State;
    public int PhaseEndTick;

    public static ItemBoxTimeline Start(ItemBoxState startState, int tick, int openTicks)
    {
        // A box that starts open is unlocked first, so that it runs through its phases rather than sitting unusable.
        var box = new ItemBoxTimeline { State = ItemBoxState.Closed };
        if (startState == ItemBoxState.Open)
            box.Open(tick, openTicks);
        return box;
    }

    public bool CanOpen => State == ItemBoxState.Closed;

    public bool Open(int tick, int openTicks)
    {
        if (!CanOpen)
            return false;
        State = ItemBoxState.Open;
        PhaseEndTick = tick + openTicks;
        return true;
    }

    /// <summary>Advances to the next phase when the current one has run out; true when the phase changed.</summary>
    public bool Tick(int tick, int lockedTicks)
    {
        if (PhaseEndTick == 0 || tick < PhaseEndTick)
            return false;
        if (State == ItemBoxState.Open)
        {
            State = ItemBoxState.Locked;
            PhaseEndTick = tick + lockedTicks;
        }
        else
        {
            State = ItemBoxState.Closed;
            PhaseEndTick = 0;
        }
        return true;
    }
}
