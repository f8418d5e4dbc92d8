namespace Tellimo.Shooter.Controller;

/// <summary>The record of one running stage, through which in-stage queries and controls act. Pooled process-wide.</summary>
public sealed class KCCStageInfo
{
    /// <summary>Room for the whole processor set of a move, so no stage can overrun it.</summary>
    public const int MaxProcessors = KCC.MAX_PROCESSORS;

    static readonly KCCFastStack<KCCStageInfo> _pool = new(64, true);

    public Type? Type;
    public int Level;
    public IKCCStage? StageObject;
    public Type? StageObjectType;
    public readonly IKCCProcessor?[] Processors = new IKCCProcessor?[MaxProcessors];

    /// <summary>The processor list as a span to fill; the array is made here, of exactly its element type.</summary>
    internal Span<IKCCProcessor?> ProcessorSlots => KCCUtility.OwnSlots(Processors);
    public int ProcessorCount;
    public int ProcessorIndex;
    public readonly List<Action<KCC, KCCData>> PostProcesses = new(4);

    public static KCCStageInfo Allocate() => _pool.PopOrCreate();

    public static void Release(KCCStageInfo info)
    {
        Array.Clear(info.Processors, 0, info.ProcessorCount);
        info.PostProcesses.Clear();
        info.Type = null;
        info.Level = 0;
        info.StageObject = null;
        info.StageObjectType = null;
        info.ProcessorCount = 0;
        info.ProcessorIndex = 0;
        _pool.Push(info);
    }

    /// <summary>Whether <typeparamref name="T"/> names this stage: its stage object's type or its stage type, or a base of either.</summary>
    public bool IsAssignable<T>() => IsAssignable(typeof(T));

    internal bool IsAssignable(Type t) =>
        t == StageObjectType
        || t == Type
        || (StageObjectType is not null && t.IsAssignableFrom(StageObjectType))
        || (Type is not null && t.IsAssignableFrom(Type));
}
