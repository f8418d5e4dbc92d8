using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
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

    // Each phase's behaviours in tick order, as their places in the order: only those whose type overrides that call.
    // Most behaviours override two or three of the eleven, and a walk of thousands of empty calls a tick is most of
    // what the loop costs. A place's entry holds the behaviour, its object and its slot's life, so the lists hold
    // numbers alone: splitting the order after a spawn or a despawn writes no reference and clears nothing.
    readonly int[][] phaseLists = NewPhaseLists();
    readonly int[] phaseCounts = new int[PhaseCount];

    static int[][] NewPhaseLists()
    {
        var lists = new int[PhaseCount][];
        for (var p = 0; p < PhaseCount; p++)
            lists[p] = [];
        return lists;
    }

    /// <summary>The places in the order of a phase's behaviours.</summary>
    ReadOnlySpan<int> Places(Phase phase) => new(phaseLists[(int)phase], 0, phaseCounts[(int)phase]);

    /// <summary>A phase's behaviours in tick order, for the walks that ask each one's object themselves.</summary>
    PhaseBehaviours Listeners(Phase phase) => new(Places(phase), ordered);

    readonly ref struct PhaseBehaviours(ReadOnlySpan<int> places, OrderEntry[] entries)
    {
        readonly ReadOnlySpan<int> places = places;

        public Enumerator GetEnumerator() => new(places, entries);

        public ref struct Enumerator(ReadOnlySpan<int> places, OrderEntry[] entries)
        {
            readonly ReadOnlySpan<int> places = places;
            int i = -1;

            public readonly NetworkBehaviour Current => entries[places[i]].Behaviour;

            public bool MoveNext() => ++i < places.Length;
        }
    }

    /// <summary>
    /// Whether the object of an entry is spawned. While its slot lives the life the entry was made in it is, and the
    /// object is not reached (a cache miss each); an entry of a life that is over asks the object, as a pooled object
    /// that left and came back during a walk is spawned again, and is called in its old place until the order is rebuilt.
    /// </summary>
    bool Spawned(in OrderEntry e) => IsCurrent(e) || e.Object.spawned;

    /// <summary>Splits the tick order into the phases' lists, keeping their buffers.</summary>
    void RebuildPhaseLists()
    {
        phasesStale = false;
        for (var p = 0; p < PhaseCount; p++)
        {
            phaseCounts[p] = 0;
            if (phaseLists[p].Length < orderedCount)
                phaseLists[p] = new int[Math.Max(orderedCount, phaseLists[p].Length * 2)];
        }
        for (var i = 0; i < orderedCount; i++)
        for (var phases = ordered[i].Phases & AllPhaseBits; phases != 0; phases &= phases - 1)
        {
            var p = BitOperations.TrailingZeroCount(phases);
            phaseLists[p][phaseCounts[p]++] = i;
        }
    }

    internal const int RenderPhaseBit = 1 << (int)Phase.Render;
    const int AllPhaseBits = (1 << PhaseCount) - 1;

    // Beside the phases in a behaviour's mask: its type looks for render changes, which the frame's walk asks first.
    const int RenderChangesBit = 1 << PhaseCount;

    // Set when a behaviour left or rejoined a phase without an object coming or going: the lists split again.
    bool phasesStale;

    static readonly ConcurrentDictionary<Type, bool> preparesSend = new();

    /// <summary>Whether a behaviour's type turns its words into what peers receive; most send their words as they are.</summary>
    internal static bool TypePreparesSend(NetworkBehaviour b) =>
        preparesSend.GetOrAdd(b.GetType(), static t => Overrides(t, "PrepareSendWords"));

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
                entries[i].Phases = b.Resting ? b.PhaseMask & ~TickPhaseBit : b.PhaseMask;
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
