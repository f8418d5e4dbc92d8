using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Tellimo.Engine;

namespace Tellimo.Shooter.Controller;

public static partial class KCCUtility
{
    /// <summary>Scratch of every priority sort: as large as the biggest set that is sorted, so no sort overruns it.</summary>
    static readonly float[] _sortPriorities = new float[KCC.MAX_PROCESSORS];

    public static bool AddUniqueProcessor(KCC kcc, IKCCProcessor? processor, IKCCProcessor?[] processors, ref int processorCount)
    {
        if (!IsNewActive(kcc, processor, processors, processorCount))
            return false;
        processors[processorCount++] = processor;
        return true;
    }

    /// <summary>The same into the controller's own list, given as <see cref="OwnSlots{T}"/>.</summary>
    internal static bool AddUniqueProcessor(KCC kcc, IKCCProcessor? processor, Span<IKCCProcessor?> processors, ref int processorCount)
    {
        if (!IsNewActive(kcc, processor, processors, processorCount))
            return false;
        processors[processorCount++] = processor;
        return true;
    }

    static bool IsNewActive(KCC kcc, IKCCProcessor? processor, ReadOnlySpan<IKCCProcessor?> processors, int processorCount)
    {
        if (processor is null || processorCount >= processors.Length || !processor.IsActive(kcc))
            return false;
        for (var i = 0; i < processorCount; i++)
            if (ReferenceEquals(processors[i], processor))
                return false;
        return true;
    }

    /// <summary>Stable descending sort by processor priority.</summary>
    public static void SortProcessors(KCC kcc, IKCCProcessor?[] processors, int count)
    {
        if (count < 2)
            return;
        count = Math.Min(count, _sortPriorities.Length);
        var p = _sortPriorities;
        for (var i = 0; i < count; i++)
            p[i] = processors[i]!.GetPriority(kcc);
        BubbleSort(p, processors, count);
    }

    /// <summary>Every element must be a processor; another raises an invalid-cast error.</summary>
    public static void SortProcessors<T>(KCC kcc, IList<T> processors) =>
        SortStageList(kcc, processors, static (p, k) => ((IKCCProcessor)p!).GetPriority(k));

    /// <summary>Stable descending sort of the first <paramref name="count"/> entries by their stage priority.</summary>
    public static void SortProcessors<TStageObject>(KCC kcc, IKCCProcessor?[] processors, int count) =>
        SortByStagePriority<TStageObject>(kcc, processors, count, verified: false);

    /// <summary>The same for a stage's own list, whose every entry is known to implement the stage: no cast is checked.</summary>
    internal static void SortStageProcessors<TStageObject>(KCC kcc, IKCCProcessor?[] processors, int count) =>
        SortByStagePriority<TStageObject>(kcc, processors, count, verified: true);

    static void SortByStagePriority<TStageObject>(KCC kcc, IKCCProcessor?[] processors, int count, bool verified)
    {
        if (count < 2)
            return;
        count = Math.Min(count, _sortPriorities.Length);
        var p = _sortPriorities;
        for (var i = 0; i < count; i++)
        {
            var processor = processors[i]!;
            var stage = verified ? Unsafe.As<IKCCStage<TStageObject>>(processor) : (IKCCStage<TStageObject>)processor;
            p[i] = stage.GetPriority(kcc);
        }
        BubbleSort(p, processors, count);
    }

    public static void SortProcessors<TStage, TStageObject>(KCC kcc, IKCCProcessor?[] processors, int count)
        where TStage : IKCCStage<TStageObject> => SortProcessors<TStageObject>(kcc, processors, count);

    public static void SortStages<TStageObject>(KCC kcc, IList<TStageObject> stages)
        where TStageObject : IKCCStage<TStageObject> => SortStageList(kcc, stages, static (s, k) => s.GetPriority(k));

    public static void SortStages<TStage, TStageObject>(KCC kcc, IList<TStage> stages)
        where TStage : IKCCStage<TStageObject> => SortStageList(kcc, stages, static (s, k) => s.GetPriority(k));

    static void SortStageList<T>(KCC kcc, IList<T> stages, Func<T, KCC, float> priority)
    {
        var count = Math.Min(stages.Count, _sortPriorities.Length);
        if (count < 2)
            return;
        var p = _sortPriorities;
        for (var i = 0; i < count; i++)
            p[i] = priority(stages[i], kcc);
        bool swapped;
        do
        {
            swapped = false;
            for (var i = 0; i < count - 1; i++)
            {
                if (p[i] >= p[i + 1])
                    continue;
                (p[i], p[i + 1]) = (p[i + 1], p[i]);
                (stages[i], stages[i + 1]) = (stages[i + 1], stages[i]);
                swapped = true;
            }
        } while (swapped);
    }

    static void BubbleSort(float[] p, IKCCProcessor?[] items, int count)
    {
        // Entries only change places within their own array, so each store is of a type the array already holds:
        // the span skips the element-type check an array store would make.
        var list = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetArrayDataReference(items), Math.Min(count, items.Length));
        bool swapped;
        do
        {
            swapped = false;
            for (var i = 0; i < list.Length - 1; i++)
            {
                if (p[i] >= p[i + 1])
                    continue;
                (p[i], p[i + 1]) = (p[i + 1], p[i]);
                (list[i], list[i + 1]) = (list[i + 1], list[i]);
                swapped = true;
            }
        } while (swapped);
    }

    /// <summary>
    /// Whether <paramref name="type"/>'s implementation of the processor call <paramref name="method"/> (one taking the
    /// controller and a record) does something: neither the interface's default nor an empty body.
    /// </summary>
    public static bool DoesSomething(Type type, string method)
    {
        var map = type.GetInterfaceMap(typeof(IKCCProcessor));
        var index = Array.FindIndex(map.InterfaceMethods, m => m.Name == method);
        var target = map.TargetMethods[index];
        if (target.DeclaringType is null)
            return true;
        // A virtual one may be overridden below the class that implements the interface: the nearest override decides.
        if (!target.DeclaringType.IsInterface && target.IsVirtual && !target.IsFinal)
            target =
                type.GetMethod(
                    target.Name,
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                    [typeof(KCC), typeof(KCCData)]
                ) ?? target;
        return !MethodBodies.ReturnsAtOnce(target);
    }

    static readonly ConcurrentDictionary<Type, bool> StayingTypes = new();

    /// <summary>Whether the processor's <see cref="IKCCProcessor.OnStay"/> does something; known once per type.</summary>
    internal static bool Stays(IKCCProcessor processor) =>
        StayingTypes.GetOrAdd(processor.GetType(), static t => DoesSomething(t, nameof(IKCCProcessor.OnStay)));

    /// <summary>The processor an object stands for: itself, or the first processor component of an entity.</summary>
    public static bool ResolveProcessor(object? value, out IKCCProcessor processor) =>
        ResolveProcessor(value, out processor, out _, out _, out _);

    public static bool ResolveProcessor(
        object? value,
        out IKCCProcessor processor,
        out Entity? entity,
        out Component? component,
        out object? asset
    )
    {
        processor = null!;
        entity = null;
        component = null;
        asset = null;
        if (value is IKCCProcessor direct && value.IsAlive())
            processor = direct;
        else if (value is Entity e && e.IsAlive() && e.GetComponent<IKCCProcessor>() is { } found)
            processor = found;
        else
            return false;
        if (processor is Component c)
        {
            component = c;
            entity = c.Entity;
        }
        else
            asset = processor;
        return true;
    }

    public static void DumpProcessors(KCC kcc, IKCCProcessor?[] processors, int count)
    {
        if (count <= 0)
            return;
        kcc.Log($"Processors ({count})");
        for (var i = 0; i < count; i++)
        {
            var p = processors[i];
            if (p is null)
                kcc.Log("NULL");
            else if (p is Component c)
                kcc.Log(p.GetType().Name, c.Entity.Name);
            else
                kcc.Log(p.GetType().Name);
        }
    }
}
