namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    /// <summary>
    /// A behaviour's place in the tick order, with what sorts it (priority, object id, place on the object) and the
    /// life of its object's slot it belongs to: a rebuild reads these alone and never follows a behaviour in memory.
    /// </summary>
    struct OrderEntry
    {
        public NetworkBehaviour Behaviour;
        public NetworkObject Object;
        public int Priority;
        public uint Id;
        public int Index;
        public int Slot;
        public int Life;
        public int Phases;
    }

    // Stable across peers: priority, then object id, then place on the object.
    static readonly Comparison<OrderEntry> TickOrder = static (a, b) =>
    {
        var c = a.Priority.CompareTo(b.Priority);
        if (c != 0)
            return c;
        c = a.Id.CompareTo(b.Id);
        return c != 0 ? c : a.Index.CompareTo(b.Index);
    };

    // The behaviours in tick order (the first orderedCount entries), and a second buffer the next rebuild fills.
    OrderEntry[] ordered = [];
    OrderEntry[] orderSpare = [];
    int orderedCount;

    // Behaviours that joined since the last rebuild; and how many objects have left since then.
    readonly List<OrderEntry> orderJoined = [];
    int orderLeft;

    // Each object slot counts its lives: an entry of an object that has since left, or whose slot a newcomer took,
    // names a life that is over.
    int[] slotLives = new int[64];

    void BeginSlotLife(int slot)
    {
        if (slot >= slotLives.Length)
            Array.Resize(ref slotLives, Math.Max(slot + 1, slotLives.Length * 2));
        slotLives[slot]++;
    }

    void EndSlotLife(int slot)
    {
        slotLives[slot]++;
        orderLeft++;
    }

    void JoinOrder(NetworkObject o, NetworkBehaviour b) =>
        orderJoined.Add(
            new OrderEntry
            {
                Behaviour = b,
                Object = o,
                Priority = b.Priority,
                Id = o.Id.Raw,
                Index = b.BehaviourIndex,
                Slot = o.Slot,
                Life = slotLives[o.Slot],
                Phases = PhasesOf(b),
            }
        );

    bool IsCurrent(in OrderEntry e) => slotLives[e.Slot] == e.Life;

    /// <summary>
    /// Objects come and go all match long, a few at a time: the entries of those still here keep their places, the
    /// newcomers are sorted on their own and merged in, and the phases' lists are split again. Nobody walks the order
    /// while it is rebuilt.
    /// </summary>
    void RebuildOrderIfDirty()
    {
        if (!orderDirty)
            return;
        orderDirty = false;
        // An authority or simulation change leaves the order as it is; a behaviour's own change of phases splits it anew.
        if (orderJoined.Count == 0 && orderLeft == 0)
        {
            if (phasesStale)
                RebuildPhaseLists();
            return;
        }
        orderLeft = 0;
        var joined = orderJoined;
        var live = 0;
        for (var i = 0; i < joined.Count; i++)
            if (IsCurrent(joined[i]))
                joined[live++] = joined[i];
        joined.RemoveRange(live, joined.Count - live);
        joined.Sort(TickOrder);
        var count = orderedCount + joined.Count;
        if (orderSpare.Length < count)
            orderSpare = new OrderEntry[Math.Max(count, ordered.Length * 2)];
        var into = orderSpare;
        int k = 0,
            a = 0,
            w = 0;
        while (true)
        {
            while (k < orderedCount && !IsCurrent(ordered[k]))
                k++;
            if (k < orderedCount && (a >= joined.Count || TickOrder(ordered[k], joined[a]) < 0))
                into[w++] = ordered[k++];
            else if (a < joined.Count)
                into[w++] = joined[a++];
            else
                break;
        }
        // The old order becomes the spare, emptied so that it holds no behaviour that has gone.
        Array.Clear(ordered, 0, orderedCount);
        orderSpare = ordered;
        ordered = into;
        orderedCount = w;
        joined.Clear();
        RebuildPhaseLists();
    }
}
