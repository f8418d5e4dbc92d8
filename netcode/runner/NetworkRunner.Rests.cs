namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    const int TickPhaseBit = 1 << (int)Phase.Tick;

    // The tick walk's index in the tick list while it runs (-1 otherwise), and the place in the order of the behaviour
    // it calls: a behaviour that leaves or rejoins the list during the walk moves the indices after it, and the walk
    // must go on from the behaviour after the one it called. One at or before that place has had its call (the one
    // called, too, should it rest and be woken within its own call).
    int tickWalkAt = -1;
    int tickWalkPlace;

    // Resting behaviours that wake at a tick, soonest first, each with the count of rests it had when it lay down: a
    // rest ended early by a write leaves its entry behind, to be passed by.
    readonly PriorityQueue<(NetworkBehaviour Behaviour, int Count), int> restsDue = new();

    /// <summary>
    /// Takes a server's behaviour off the tick walk until its object's words are written, <paramref name="wakeTick"/>
    /// comes (0: no tick), or it is woken by hand. The behaviour asks this when its tick would return at once until
    /// one of those: the calls of every other behaviour stay as they were, in the same order. A client, which rolls
    /// back and ticks again, keeps every behaviour on the walk; so does a behaviour whose place is not settled yet.
    /// </summary>
    internal void Rest(NetworkBehaviour b, int wakeTick)
    {
        if (!IsServer || b.Resting || b.Object is not { spawned: true } o)
            return;
        var place = PlaceOf(b);
        if (place < 0 || (ordered[place].Phases & TickPhaseBit) == 0)
            return;
        ordered[place].Phases &= ~TickPhaseBit;
        LeaveTickList(place);
        b.Resting = true;
        b.Rests++;
        o.RestingBehaviours++;
        if (wakeTick > 0)
            restsDue.Enqueue((b, b.Rests), wakeTick);
    }

    /// <summary>Puts a resting behaviour back on the tick walk, in its place: if the walk has not passed it, it is called this tick.</summary>
    internal void Wake(NetworkBehaviour b)
    {
        if (!b.Resting)
            return;
        b.Resting = false;
        if (b.Object is { } o)
            o.RestingBehaviours--;
        var place = PlaceOf(b);
        if (place < 0)
            return;
        ordered[place].Phases |= TickPhaseBit;
        JoinTickList(place);
    }

    /// <summary>The object's words are written: every behaviour of it that rests wakes.</summary>
    internal void WakeResting(NetworkObject o)
    {
        foreach (var b in o.Behaviours)
            if (b.Resting)
                Wake(b);
    }

    /// <summary>Wakes the resting behaviours whose tick has come, before the tick's calls.</summary>
    void WakeRestsDue()
    {
        while (restsDue.TryPeek(out var rest, out var tick) && tick <= Tick)
        {
            restsDue.Dequeue();
            if (rest.Behaviour.Resting && rest.Behaviour.Rests == rest.Count)
                Wake(rest.Behaviour);
        }
    }

    /// <summary>
    /// A behaviour's place in the order, found by its sort keys, or -1 when it has none there yet (it joined since the
    /// last rebuild) or its entry is of an earlier life.
    /// </summary>
    int PlaceOf(NetworkBehaviour b)
    {
        var key = new OrderEntry
        {
            Priority = b.Priority,
            Id = b.Object!.Id.Raw,
            Index = b.BehaviourIndex,
        };
        int lo = 0,
            hi = orderedCount - 1;
        while (lo <= hi)
        {
            var mid = (lo + hi) >>> 1;
            var c = TickOrder(ordered[mid], key);
            if (c == 0)
                return ReferenceEquals(ordered[mid].Behaviour, b) && IsCurrent(ordered[mid]) ? mid : -1;
            if (c < 0)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return -1;
    }

    void LeaveTickList(int place)
    {
        var list = phaseLists[(int)Phase.Tick];
        ref var count = ref phaseCounts[(int)Phase.Tick];
        var at = Array.BinarySearch(list, 0, count, place);
        if (at < 0)
            return;
        Array.Copy(list, at + 1, list, at, count - at - 1);
        count--;
        if (tickWalkAt >= 0 && place <= tickWalkPlace)
            tickWalkAt--;
    }

    void JoinTickList(int place)
    {
        var list = phaseLists[(int)Phase.Tick];
        ref var count = ref phaseCounts[(int)Phase.Tick];
        var at = Array.BinarySearch(list, 0, count, place);
        if (at >= 0)
            return;
        at = ~at;
        Array.Copy(list, at, list, at + 1, count - at);
        list[at] = place;
        count++;
        // One the walk has passed is called from the next tick on, as it would have been called before the write.
        if (tickWalkAt >= 0 && place <= tickWalkPlace)
            tickWalkAt++;
    }
}
