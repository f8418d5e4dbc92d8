using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tellimo.Netcode;

/// <summary>The runner's per-frame and per-tick calls to behaviours, each with a list of its own.</summary>
internal enum Phase
{
    BeforeUpdate,
    BeforeAllTicks,
    BeforeTick,
    Tick,
    AfterTick,
    BeforeCopyPreviousState,
    AfterAllTicks,
    AfterUpdate,
    Render,
    AfterRender,
    BeforePredictionReset,
    AfterPredictionReset,
}

public sealed partial class NetworkRunner
{
    const int PhaseCount = (int)Phase.AfterPredictionReset + 1;

    // Each phase's behaviours in tick order: only those whose type overrides that call. Most behaviours override
    // two or three of the eleven, and a walk of thousands of empty calls a tick is most of what the loop costs.
    readonly NetworkBehaviour[][] phaseLists = NewPhaseLists<NetworkBehaviour>();
    readonly int[] phaseCounts = new int[PhaseCount];

    // Beside each phase's behaviours, the object of each and the life of its slot: a walk asks whether the object is
    // still spawned from the slots' lives, a small array, without reaching the object or the behaviour (a cache miss
    // each), and only reaches the behaviour to call it.
    readonly PhaseOwner[][] phaseOwners = NewPhaseLists<PhaseOwner>();

    struct PhaseOwner
    {
        public NetworkObject Object;
        public int Slot;
        public int Life;

        // In the frame's list: whether the behaviour's type looks for changes to render before it renders.
        public bool DetectsChanges;
    }

    /// <summary>
    /// Whether the object of a phase's entry is spawned. While its slot lives the life the entry was made in it is, and
    /// the object is not reached; an entry of a life that is over asks the object, as a pooled object that left and
    /// came back during the walk is spawned again, and is called in its old place until the order is rebuilt.
    /// </summary>
    bool Spawned(in PhaseOwner owner) => slotLives[owner.Slot] == owner.Life || owner.Object.spawned;

    static T[][] NewPhaseLists<T>()
    {
        var lists = new T[PhaseCount][];
        for (var p = 0; p < PhaseCount; p++)
            lists[p] = [];
        return lists;
    }

    ReadOnlySpan<NetworkBehaviour> Listeners(Phase phase) => new(phaseLists[(int)phase], 0, phaseCounts[(int)phase]);

    ReadOnlySpan<PhaseOwner> ListenerOwners(Phase phase) => new(phaseOwners[(int)phase], 0, phaseCounts[(int)phase]);

    /// <summary>Splits the tick order into the phases' lists, keeping their buffers.</summary>
    void RebuildPhaseLists()
    {
        phasesStale = false;
        for (var p = 0; p < PhaseCount; p++)
        {
            Array.Clear(phaseLists[p], 0, phaseCounts[p]);
            Array.Clear(phaseOwners[p], 0, phaseCounts[p]);
            phaseCounts[p] = 0;
            if (phaseLists[p].Length < orderedCount)
            {
                phaseLists[p] = new NetworkBehaviour[Math.Max(orderedCount, phaseLists[p].Length * 2)];
                phaseOwners[p] = new PhaseOwner[phaseLists[p].Length];
            }
        }
        for (var i = 0; i < orderedCount; i++)
        {
            ref readonly var e = ref ordered[i];
            for (var phases = e.Phases & AllPhaseBits; phases != 0; phases &= phases - 1)
            {
                var p = BitOperations.TrailingZeroCount(phases);
                // Stored through a reference: an array store would check each behaviour's type against the array's.
                Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(phaseLists[p]), phaseCounts[p]) = e.Behaviour;
                phaseOwners[p][phaseCounts[p]++] = new PhaseOwner
                {
                    Object = e.Object,
                    Slot = e.Slot,
                    Life = e.Life,
                    DetectsChanges = (e.Phases & RenderChangesBit) != 0,
                };
            }
        }
    }

    internal const int RenderPhaseBit = 1 << (int)Phase.Render;
    const int AllPhaseBits = (1 << PhaseCount) - 1;

    // Beside the phases in a behaviour's mask: its type looks for render changes, which the frame's walk asks first.
    const int RenderChangesBit = 1 << PhaseCount;

    // Set when a behaviour left or rejoined a phase without an object coming or going: the lists split again.
    bool phasesStale;

    internal static bool TypeRenders(NetworkBehaviour b) => (phaseMasks.GetOrAdd(b.GetType(), BuildPhaseMask) & RenderPhaseBit) != 0;

    /// <summary>A behaviour's own phases changed: its place in the order takes them, and the lists split again.</summary>
    internal void PhasesChanged(NetworkBehaviour b)
    {
        if (!Retag(CollectionsMarshal.AsSpan(orderJoined), b) && !Retag(ordered.AsSpan(0, orderedCount), b))
            return;
        phasesStale = true;
        orderDirty = true;
    }

    static bool Retag(Span<OrderEntry> entries, NetworkBehaviour b)
    {
        // Most changes come from a newcomer's spawn, near the end of the joined list.
        for (var i = entries.Length - 1; i >= 0; i--)
            if (ReferenceEquals(entries[i].Behaviour, b))
            {
                entries[i].Phases = b.PhaseMask;
                return true;
            }
        return false;
    }

    static readonly ConcurrentDictionary<Type, int> phaseMasks = new();

    /// <summary>The phases a behaviour's type overrides, looked up once per behaviour instance.</summary>
    internal static int PhasesOf(NetworkBehaviour b)
    {
        if (b.PhaseMask < 0)
            b.PhaseMask = phaseMasks.GetOrAdd(b.GetType(), BuildPhaseMask);
        return b.PhaseMask;
    }

    /// <summary>
    /// Reads the priority and phases of every behaviour type the templates hold, once, as the session starts: the
    /// reflection behind them would otherwise run at the first spawn of each type, a dropped gun or a health pickup in
    /// the middle of a fight, with tens of kilobytes of method records.
    /// </summary>
    static void LearnBehaviourTypes(IEnumerable<Engine.Template> templates)
    {
        var behaviours = new List<NetworkBehaviour>();
        foreach (var template in templates)
        {
            template.Root.GetComponentsInChildren(behaviours, includeInactive: true);
            foreach (var b in behaviours)
            {
                PriorityOf(b.GetType());
                phaseMasks.GetOrAdd(b.GetType(), BuildPhaseMask);
            }
            behaviours.Clear();
        }
    }

    static int BuildPhaseMask(Type type)
    {
        var mask = 0;
        void Add(Phase phase, params string[] methods)
        {
            foreach (var m in methods)
                if (Overrides(type, m))
                    mask |= 1 << (int)phase;
        }
        Add(Phase.BeforeUpdate, nameof(NetworkBehaviour.BeforeUpdate));
        Add(Phase.BeforeAllTicks, nameof(NetworkBehaviour.BeforeAllTicks));
        Add(Phase.BeforeTick, nameof(NetworkBehaviour.BeforeTick));
        Add(Phase.Tick, nameof(NetworkBehaviour.FixedUpdateNetwork));
        Add(Phase.AfterTick, nameof(NetworkBehaviour.AfterTick));
        Add(Phase.BeforeCopyPreviousState, nameof(NetworkBehaviour.BeforeCopyPreviousState));
        Add(Phase.AfterAllTicks, nameof(NetworkBehaviour.AfterAllTicks));
        Add(Phase.AfterUpdate, nameof(NetworkBehaviour.AfterUpdate));
        // A frame asks each behaviour for its changes, then renders it: one list serves both, and a type that looks
        // for no changes is not asked.
        Add(Phase.Render, nameof(NetworkBehaviour.Render), "DetectRenderChanges");
        if (Overrides(type, "DetectRenderChanges"))
            mask |= RenderChangesBit;
        Add(Phase.AfterRender, nameof(NetworkBehaviour.AfterRender));
        Add(Phase.BeforePredictionReset, nameof(NetworkBehaviour.BeforeClientPredictionReset));
        Add(Phase.AfterPredictionReset, nameof(NetworkBehaviour.AfterClientPredictionReset));
        return mask;
    }

    /// <summary>
    /// Whether the type or a base of it below the behaviour overrides the call with one that does something: a method
    /// that hides it does not count, nor a nearest override whose body only returns (a type that switches off its
    /// base's call, say).
    /// </summary>
    static bool Overrides(Type type, string method)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(declared))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(NetworkBehaviour))
                    return !Engine.MethodBodies.ReturnsAtOnce(m);
        return false;
    }
}
