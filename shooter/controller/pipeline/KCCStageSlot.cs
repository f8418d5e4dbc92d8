using System.Runtime.CompilerServices;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Hands out the bits of the stage masks: each stage interface takes one the first time it runs in the process. Past
/// 64 stage interfaces a stage gets none, and its processors are asked by a type test at each run.
/// </summary>
static class KCCStageBits
{
    static int _taken;

    internal static ulong Take()
    {
        var index = Interlocked.Increment(ref _taken) - 1;
        return index < 64 ? 1UL << index : 0;
    }
}

/// <summary>The mask bit of <typeparamref name="TStage"/>, or 0 when the bits ran out.</summary>
static class KCCStageBit<TStage>
{
    internal static readonly ulong Bit = KCCStageBits.Take();
}

/// <summary>
/// One processor of the move as the stages see it: whether it is suppressed for the stages still to come, and for each
/// stage bit, whether it was asked yet and what the answer was. A processor's type never changes, so the answers hold
/// for as long as the processor keeps its slot; a move starts each slot unsuppressed.
/// </summary>
struct KCCStageSlot
{
    public IKCCProcessor? Owner;
    public bool Suppressed;

    /// <summary>The owner's <see cref="IKCCProcessor.OnStay"/> does something, so the end of a move calls it.</summary>
    public bool Stays;
    public ulong Asked;
    public ulong Implements;

    /// <summary>The processor the coming stages may call, or null once suppressed.</summary>
    public readonly IKCCProcessor? Processor => Suppressed ? null : Owner;

    /// <summary>Whether <paramref name="processor"/>, this slot's owner, implements <typeparamref name="TStage"/>.</summary>
    public bool Has<TStage>(IKCCProcessor processor, ulong bit)
    {
        if (bit == 0)
            return processor is TStage;
        if ((Asked & bit) == 0)
        {
            Asked |= bit;
            if (processor is TStage)
                Implements |= bit;
        }
        return (Implements & bit) != 0;
    }
}

/// <summary>
/// What a stage run needs of its stage and stage-object types, worked out once per pair rather than by type tests and
/// type lookups at every run.
/// </summary>
sealed class KCCStageKind
{
    public readonly Type StageType;
    public readonly Type StageObjectType;
    public readonly ulong Bit;

    /// <summary>Processors are references to the stage interface, so a slot known to implement it needs no cast.</summary>
    public readonly bool ByReference;

    /// <summary>The stage object's own part does nothing: a run that finds no processor has nothing to do.</summary>
    public readonly bool IsInert;

    // A stage object of a sealed type is that type exactly, so which hooks it has is known from the type alone.
    readonly bool _exact;
    readonly bool _hasBefore;
    readonly bool _hasAfter;

    public KCCStageKind(Type stageType, Type stageObjectType, ulong bit)
    {
        StageType = stageType;
        StageObjectType = stageObjectType;
        Bit = bit;
        ByReference = !stageType.IsValueType;
        _exact = stageObjectType.IsSealed || stageObjectType.IsValueType;
        _hasBefore = typeof(IBeforeStage).IsAssignableFrom(stageObjectType);
        _hasAfter = typeof(IAfterStage).IsAssignableFrom(stageObjectType);
        IsInert = _exact && !_hasBefore && !_hasAfter && typeof(IKCCInertStage).IsAssignableFrom(stageObjectType);
    }

    public IBeforeStage? Before(object? stage) =>
        !_exact ? stage as IBeforeStage
        : _hasBefore && stage is not null ? Unsafe.As<IBeforeStage>(stage)
        : null;

    public IAfterStage? After(object? stage) =>
        !_exact ? stage as IAfterStage
        : _hasAfter && stage is not null ? Unsafe.As<IAfterStage>(stage)
        : null;
}

/// <summary>The kind of one stage and stage-object pair, made on the pair's first run.</summary>
static class KCCStageKind<TStage, TStageObject>
{
    internal static readonly KCCStageKind Value = new(typeof(TStage), typeof(TStageObject), KCCStageBit<TStage>.Bit);
}
