/*
 * Calls the processors that implement a stage, one after another, and lets code running inside
 * inspect or cut short the rest of the run. An explicit call passes through ExecuteStagePublic to
 * ExecuteStageInternal, which gathers matching slots into a sorted list on a pooled KCCStageInfo.
 * That record sits on the _activeStages stack for the length of the run, and a stage started from
 * inside another is stacked above it. Queries and suppressions work on these records, with
 * ProcessorIndex dividing executed entries from pending ones, while suppression for later stages
 * is kept in _stageSlots. Post-processes queued on a record run after its processors and its stage
 * object.
 */
using System.Runtime.CompilerServices;

namespace Tellimo.Shooter.Controller;

// Stage execution: how one stage runs through its processors, and the queries and controls valid inside it.
public sealed partial class KCC
{
    /// <summary>Runs the implementers of <typeparamref name="TStage"/>, with no stage object.</summary>
    public void ExecuteStage<TStage>()
        where TStage : IKCCStage<TStage> => ExecuteStagePublic<TStage, TStage>(default);

    /// <summary>Runs the implementers of <c>IKCCStage&lt;TStageObject&gt;</c> with <paramref name="stage"/>.</summary>
    public void ExecuteStage<TStageObject>(TStageObject stage)
        where TStageObject : IKCCStage<TStageObject> => ExecuteStagePublic<TStageObject, TStageObject>(stage);

    /// <summary>
    /// TStage selects the processors and the interface they are called through, while TStageObject
    /// is the type of the argument they receive. The one-type overloads use the same type for both.
    /// </summary>
    public void ExecuteStage<TStage, TStageObject>(TStageObject stage)
        where TStage : IKCCStage<TStageObject>
        where TStageObject : IKCCStage<TStageObject> => ExecuteStagePublic<TStage, TStageObject>(stage);

    /// <summary>
    /// Explicit entry shared by the ExecuteStage overloads: it turns away the four stages listed
    /// below, prepares the slots if no stage is running, and leaves the run itself to
    /// ExecuteStageInternal.
    /// </summary>
    void ExecuteStagePublic<TStage, TStageObject>(TStageObject? stage)
        where TStage : IKCCStage<TStageObject>
        where TStageObject : IKCCStage<TStageObject>
    {
        // An unspawned controller ignores the call silently, and this comes first, so even a
        // forbidden stage raises no exception then.
        if (!_isSpawned)
            return;
        // The one-type overloads pass their type in both places, so testing the stage-object type
        // alone covers them and the two-type overload.
        var t = typeof(TStageObject);
        if (t == KCCTypes.IBeginMove || t == KCCTypes.BeginMove)
            throw new InvalidOperationException("Explicit execution of IBeginMove stage is not allowed!");
        if (t == KCCTypes.IPrepareData || t == KCCTypes.PrepareData)
            throw new InvalidOperationException("Explicit execution of IPrepareData stage is not allowed!");
        if (t == KCCTypes.IAfterMoveStep || t == KCCTypes.AfterMoveStep)
            throw new InvalidOperationException("Explicit execution of IAfterMoveStep stage is not allowed!");
        if (t == KCCTypes.IEndMove || t == KCCTypes.EndMove)
            throw new InvalidOperationException("Explicit execution of IEndMove stage is not allowed!");
        var data = Data;
        // Only an outermost run caches. A nested run takes _stageSlots as the enclosing stages
        // left them, so a processor suppressed for future stages stays out of the nested run too.
        if (_activeStages.Count == 0)
            CacheProcessors(data);
        ExecuteStageInternal<TStage, TStageObject>(KCCStageKind<TStage, TStageObject>.Value, stage, data);
    }

    // The built-in stages' kinds, read where their types are known: shared generic code would look each one up.
    static KCCStageKind BeginMoveKind => KCCStageKind<IBeginMove, BeginMove>.Value;
    static KCCStageKind PrepareDataKind => KCCStageKind<IPrepareData, PrepareData>.Value;
    static KCCStageKind AfterMoveStepKind => KCCStageKind<IAfterMoveStep, AfterMoveStep>.Value;
    static KCCStageKind EndMoveKind => KCCStageKind<IEndMove, EndMove>.Value;

    /// <summary>Runs one stage; <paramref name="kind"/> is the kind of its two types.</summary>
    void ExecuteStageInternal<TStage, TStageObject>(KCCStageKind kind, TStageObject? stage, KCCData data)
        where TStage : IKCCStage<TStageObject>
        where TStageObject : IKCCStage<TStageObject>
    {
        // The kind supplies the mask bit that picks processors, and the unchecked call further
        // down relies on that pick. A kind of another pair would let objects be called through an
        // interface they do not implement; the check exists only in debug builds.
        System.Diagnostics.Debug.Assert(ReferenceEquals(kind, KCCStageKind<TStage, TStageObject>.Value));
        var info = KCCStageInfo.Allocate();
        info.Type = kind.StageType;
        // The level is one above the innermost running stage: 0 for an outermost run, 1 for a
        // stage started by one of its processors.
        info.Level = _activeStages.Count > 0 ? _activeStages[^1].Level + 1 : 0;
        info.StageObject = stage;
        info.StageObjectType = kind.StageObjectType;
        // Levels 0 to MaxNestedStages - 1 may run. A deeper stage is logged and skipped rather
        // than thrown, which ends runaway recursion while the enclosing stages carry on. The
        // record is not on the stack yet, so releasing it is the only cleanup.
        if (info.Level >= KCCSettings.MaxNestedStages)
        {
            LogError(string.Format("Nested stages overflow! Maximum allowed: {0}", KCCSettings.MaxNestedStages));
            KCCStageInfo.Release(info);
            return;
        }

        var count = 0;
        var bit = kind.Bit;
        var slots = info.ProcessorSlots;
        // The second condition stops the gathering when the record's array is full, so the write
        // below stays in range.
        for (var i = 0; i < _stageProcessorCount && count < slots.Length; i++)
        {
            // Taken by reference because Has stores its answer in the slot; on a copy the answer
            // would be lost and the type test repeated at each run.
            ref var slot = ref _stageSlots[i];
            // Processor is null for a suppressed slot, which is how suppression in future stages
            // keeps a processor off this list.
            if (slot.Processor is { } processor && slot.Has<TStage>(processor, bit))
                slots[count++] = processor;
        }
        // Set before any release below, since Release clears only the first ProcessorCount entries
        // and would otherwise leave processor references in the pooled record.
        info.ProcessorCount = count;
        // A run that finds nobody to call, with no stage object of its own to run, changes nothing; only a trace sees it.
        if (count == 0 && (stage is null || kind.IsInert) && !_debug.TraceExecution)
        {
            KCCStageInfo.Release(info);
            return;
        }
        // Every listed processor implements the stage, so the sort and the calls below take it as one unchecked.
        KCCUtility.SortStageProcessors<TStageObject>(this, info.Processors, count);
        // Reinterpreting the reference is valid only when TStage is a reference type. For a value
        // type the call has to go through the cast, which unboxes.
        var byReference = kind.ByReference;

        // From here until the removal below, this record is the innermost stage, the one that
        // queries, suppressions and post-processes without a stage type act on.
        _activeStages.Add(info);
        var traced = _debug.TraceStage(this, info.StageObjectType, info.Level);

        // Before gives null for a missing stage object or one without the hook. A failing hook is
        // logged and the processors still run.
        if (kind.Before(stage) is { } before)
            try
            {
                before.BeforeStage(this, data);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] {typeof(TStageObject).Name}.BeforeStage failed");
            }

        info.ProcessorIndex = 0;
        // The position lives in the record rather than in a local so that the queries can read it.
        // Each entry is read only when its turn comes, so a processor suppressed by an earlier one
        // is found null and passed over.
        while (info.ProcessorIndex < info.ProcessorCount)
        {
            if (info.Processors[info.ProcessorIndex] is { } processor)
            {
                if (traced)
                    _debug.TraceProcessor(processor, info.Level);
                // Each call has its own try, so one failing processor does not keep the later ones
                // from running. The index still advances, and the failed one counts as executed.
                try
                {
                    if (byReference)
                        Unsafe.As<IKCCProcessor, TStage>(ref processor).Execute(stage!, this, data);
                    else
                        ((TStage)processor).Execute(stage!, this, data);
                }
                catch (Exception e)
                {
                    Engine.Log.Exception(e, $"[{Entity.Name}] {processor.GetType().Name} failed in {typeof(TStage).Name}");
                }
            }
            info.ProcessorIndex++;
        }

        // A built-in stage object's own part is empty: passing it over spares a read of the object, cold by now.
        if (stage is not null && !kind.IsInert)
            try
            {
                stage.Execute(stage, this, data);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] {typeof(TStageObject).Name}.Execute failed");
            }

        // The record is still on the stack here, so a callback may use the in-stage queries and
        // may enqueue further callbacks.
        RunPostProcesses(info, data);

        if (kind.After(stage) is { } after)
        {
            try
            {
                after.AfterStage(this, data);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] {typeof(TStageObject).Name}.AfterStage failed");
            }
            // AfterStage can enqueue callbacks of its own, and the first pass has already emptied
            // the list, so this second pass runs only the new ones.
            RunPostProcesses(info, data);
        }

        // Nested runs remove their own records before returning, so this one is expected on top.
        // If it is not, the mismatch is logged and the record is removed from wherever it lies.
        var last = _activeStages.Count - 1;
        if (last >= 0 && ReferenceEquals(_activeStages[last], info))
            _activeStages.RemoveAt(last);
        else
        {
            LogError(
                string.Format("Active stage of type {0} is at unexpected position ({1}) in execution stack!", typeof(TStage).FullName, last)
            );
            _activeStages.Remove(info);
        }
        // Release comes after the removal: a record back in the pool is reset and may be handed to
        // another run, so it must no longer be reachable through the stack.
        KCCStageInfo.Release(info);
    }

    /// <summary>
    /// Runs the queued callbacks in the order they were added, logging a failure and going on with
    /// the next, then empties the list.
    /// </summary>
    void RunPostProcesses(KCCStageInfo info, KCCData data)
    {
        var list = info.PostProcesses;
        // Count is read again on each pass, so a callback added to this record by another callback
        // runs in the same loop. A foreach would throw on such a change.
        for (var i = 0; i < list.Count; i++)
            try
            {
                list[i](this, data);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] post-process failed");
            }
        list.Clear();
    }

    /// <summary>
    /// Gives the record on top of the stack, or throws with the caller's message when no stage is
    /// running.
    /// </summary>
    KCCStageInfo Innermost(string error) => _activeStages.Count > 0 ? _activeStages[^1] : throw new InvalidOperationException(error);

    void RequireStage(string error)
    {
        if (_activeStages.Count == 0)
            throw new InvalidOperationException(error);
    }

    const string PendingError = "Querying processor pending execution is allowed only during stage execution!";
    const string PendingListError = "Querying processors pending execution is allowed only during stage execution!";
    const string ExecutedError = "Querying executed processor is allowed only during stage execution!";
    const string ExecutedListError = "Querying executed processors is allowed only during stage execution!";
    const string SuppressError = "Suppressing processor execution is allowed only during stage execution!";

    // ---- Pending ---------------------------------------------------------------------------------------------------

    static bool IsPendingIn(KCCStageInfo info, IKCCProcessor processor)
    {
        // Starts one past the current index because the running processor is not pending. With A,
        // B, C listed and B running at index 1, only C is examined.
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (ReferenceEquals(info.Processors[i], processor))
                return true;
        return false;
    }

    /// <summary>
    /// Returns the match that would run soonest. Suppressed entries are null and match no type, so
    /// they are skipped.
    /// </summary>
    static T? FirstPendingIn<T>(KCCStageInfo info)
        where T : class
    {
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (info.Processors[i] is T p)
                return p;
        return null;
    }

    public bool HasPendingProcessor(IKCCProcessor processor) =>
        IsPendingIn(Innermost("Querying processor execution is allowed only during stage execution!"), processor);

    /// <summary>
    /// With an argument, the single type parameter names a stage; in the overload without one it
    /// names a processor type. This form searches the matching running stages, not just the
    /// innermost.
    /// </summary>
    public bool HasPendingProcessor<TStage>(IKCCProcessor processor)
    {
        RequireStage(PendingError);
        for (var s = _activeStages.Count - 1; s >= 0; s--)
            if (_activeStages[s].IsAssignable<TStage>() && IsPendingIn(_activeStages[s], processor))
                return true;
        return false;
    }

    public bool HasPendingProcessor<TProcessor>()
        where TProcessor : class => FirstPendingIn<TProcessor>(Innermost(PendingError)) is not null;

    public bool HasPendingProcessor<TProcessor, TStage>()
        where TProcessor : class => GetPendingProcessor<TProcessor, TStage>() is not null;

    public TProcessor? GetPendingProcessor<TProcessor>()
        where TProcessor : class => FirstPendingIn<TProcessor>(Innermost(PendingError));

    /// <summary>
    /// Goes from the innermost stage outwards, so a nested stage's pending processor is preferred
    /// to one waiting in an enclosing stage.
    /// </summary>
    public TProcessor? GetPendingProcessor<TProcessor, TStage>()
        where TProcessor : class
    {
        RequireStage(PendingError);
        for (var s = _activeStages.Count - 1; s >= 0; s--)
            if (_activeStages[s].IsAssignable<TStage>() && FirstPendingIn<TProcessor>(_activeStages[s]) is { } p)
                return p;
        return null;
    }

    public void GetPendingProcessors<TProcessor>(List<TProcessor> processors)
        where TProcessor : class
    {
        // The stage check precedes the clearing, so a call made outside a stage throws and leaves
        // the caller's list as it was.
        var info = Innermost(PendingListError);
        processors.Clear();
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (info.Processors[i] is TProcessor p)
                processors.Add(p);
    }

    public void GetPendingProcessors<TProcessor, TStage>(List<TProcessor> processors)
        where TProcessor : class
    {
        RequireStage(PendingListError);
        processors.Clear();
        // Results come innermost stage first, in run order within each stage. A processor pending
        // in two matching stages is added twice.
        for (var s = _activeStages.Count - 1; s >= 0; s--)
        {
            var info = _activeStages[s];
            if (!info.IsAssignable<TStage>())
                continue;
            for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
                if (info.Processors[i] is TProcessor p)
                    processors.Add(p);
        }
    }

    // ---- Executed --------------------------------------------------------------------------------------------------

    static int ExecutedEnd(KCCStageInfo info) => Math.Min(info.ProcessorIndex, info.ProcessorCount);

    /// <summary>
    /// Looks backwards from the entry before the current one. With A, B, C listed and B running at
    /// index 1, the end is 1 and only A is examined.
    /// </summary>
    static bool HasExecutedIn(KCCStageInfo info, IKCCProcessor processor)
    {
        for (var i = ExecutedEnd(info) - 1; i >= 0; i--)
            if (ReferenceEquals(info.Processors[i], processor))
                return true;
        return false;
    }

    /// <summary>
    /// Scans backwards, so of several matches it returns the one that ran most recently in this
    /// stage.
    /// </summary>
    static T? LastExecutedIn<T>(KCCStageInfo info)
        where T : class
    {
        for (var i = ExecutedEnd(info) - 1; i >= 0; i--)
            if (info.Processors[i] is T p)
                return p;
        return null;
    }

    public bool HasExecutedProcessor(IKCCProcessor processor) => HasExecutedIn(Innermost(ExecutedError), processor);

    public bool HasExecutedProcessor<TStage>(IKCCProcessor processor)
    {
        RequireStage(ExecutedError);
        for (var s = _activeStages.Count - 1; s >= 0; s--)
            if (_activeStages[s].IsAssignable<TStage>() && HasExecutedIn(_activeStages[s], processor))
                return true;
        return false;
    }

    public bool HasExecutedProcessor<TProcessor>()
        where TProcessor : class => LastExecutedIn<TProcessor>(Innermost(ExecutedError)) is not null;

    public bool HasExecutedProcessor<TProcessor, TStage>()
        where TProcessor : class => GetExecutedProcessor<TProcessor, TStage>() is not null;

    public TProcessor? GetExecutedProcessor<TProcessor>()
        where TProcessor : class => LastExecutedIn<TProcessor>(Innermost(ExecutedError));

    /// <summary>
    /// The innermost matching stage that has a match wins, even if an enclosing stage has one too.
    /// </summary>
    public TProcessor? GetExecutedProcessor<TProcessor, TStage>()
        where TProcessor : class
    {
        RequireStage(ExecutedError);
        for (var s = _activeStages.Count - 1; s >= 0; s--)
            if (_activeStages[s].IsAssignable<TStage>() && LastExecutedIn<TProcessor>(_activeStages[s]) is { } p)
                return p;
        return null;
    }

    public void GetExecutedProcessors<TProcessor>(List<TProcessor> processors)
        where TProcessor : class
    {
        var info = Innermost(ExecutedListError);
        processors.Clear();
        for (var i = 0; i < ExecutedEnd(info); i++)
            if (info.Processors[i] is TProcessor p)
                processors.Add(p);
    }

    public void GetExecutedProcessors<TProcessor, TStage>(List<TProcessor> processors)
        where TProcessor : class
    {
        RequireStage(ExecutedListError);
        processors.Clear();
        // Goes from the outermost stage inwards, the reverse of the pending list, so entries of
        // enclosing stages come first. A processor executed in two matching stages appears twice.
        for (var s = 0; s < _activeStages.Count; s++)
        {
            var info = _activeStages[s];
            if (!info.IsAssignable<TStage>())
                continue;
            for (var i = 0; i < ExecutedEnd(info); i++)
                if (info.Processors[i] is TProcessor p)
                    processors.Add(p);
        }
    }

    // ---- Suppression -----------------------------------------------------------------------------------------------

    static bool SuppressFirstPending(KCCStageInfo info, IKCCProcessor processor)
    {
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (ReferenceEquals(info.Processors[i], processor))
            {
                // The entry is blanked, not removed: shifting the rest would upset the index and
                // count that the running loop and the queries depend on.
                info.Processors[i] = null;
                return true;
            }
        return false;
    }

    /// <summary>
    /// Acts on the innermost stage's pending entries and, if asked, on the slots that later stages
    /// are built from. Lists already built for enclosing stages are left alone, so the processor
    /// can still run there.
    /// </summary>
    public bool SuppressProcessor(IKCCProcessor processor, bool suppressInFutureStages = false)
    {
        var info = Innermost(SuppressError);
        var removed = SuppressFirstPending(info, processor);
        if (suppressInFutureStages)
            for (var i = 0; i < _stageProcessorCount; i++)
                if (ReferenceEquals(_stageSlots[i].Processor, processor))
                {
                    _stageSlots[i].Suppressed = true;
                    removed = true;
                    break;
                }
        return removed;
    }

    public bool SuppressProcessor<TStage>(IKCCProcessor processor)
    {
        RequireStage(SuppressError);
        var removed = false;
        for (var s = 0; s < _activeStages.Count; s++)
            if (_activeStages[s].IsAssignable<TStage>())
                removed |= SuppressFirstPending(_activeStages[s], processor);
        // True if at least one matching stage lost a pending entry; the compound assignment still
        // evaluates the call once the result is true, so each matching stage is handled.
        return removed;
    }

    public bool SuppressProcessors<TProcessor>(bool suppressInFutureStages = false)
        where TProcessor : class
    {
        var info = Innermost(SuppressError);
        var removed = SuppressPendingOfType<TProcessor>(info);
        if (suppressInFutureStages)
            for (var i = 0; i < _stageProcessorCount; i++)
                if (_stageSlots[i].Processor is TProcessor)
                {
                    _stageSlots[i].Suppressed = true;
                    removed = true;
                }
        return removed;
    }

    public bool SuppressProcessors<TProcessor, TStage>()
        where TProcessor : class
    {
        RequireStage(SuppressError);
        var removed = false;
        for (var s = 0; s < _activeStages.Count; s++)
            if (_activeStages[s].IsAssignable<TStage>())
                removed |= SuppressPendingOfType<TProcessor>(_activeStages[s]);
        return removed;
    }

    static bool SuppressPendingOfType<TProcessor>(KCCStageInfo info)
        where TProcessor : class
    {
        var removed = false;
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (info.Processors[i] is TProcessor)
            {
                info.Processors[i] = null;
                removed = true;
            }
        return removed;
    }

    public void SuppressProcessorsExcept(IKCCProcessor processor, bool suppressInFutureStages = false)
    {
        var info = Innermost(SuppressError);
        // The running processor lies before this range, so its current call is unaffected. The
        // slot loop below has no such limit and suppresses it for later stages unless it is the
        // one kept.
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (!ReferenceEquals(info.Processors[i], processor))
                info.Processors[i] = null;
        if (suppressInFutureStages)
            for (var i = 0; i < _stageProcessorCount; i++)
                if (!ReferenceEquals(_stageSlots[i].Processor, processor))
                    _stageSlots[i].Suppressed = true;
    }

    public void SuppressProcessorsExcept<TProcessor>(bool suppressInFutureStages = false)
        where TProcessor : class
    {
        var info = Innermost(SuppressError);
        ClearPendingExcept<TProcessor>(info);
        if (suppressInFutureStages)
            for (var i = 0; i < _stageProcessorCount; i++)
                if (_stageSlots[i].Processor is not TProcessor)
                    _stageSlots[i].Suppressed = true;
    }

    public void SuppressProcessorsExcept<TProcessor, TStage>()
        where TProcessor : class
    {
        RequireStage(SuppressError);
        for (var s = 0; s < _activeStages.Count; s++)
            if (_activeStages[s].IsAssignable<TStage>())
                ClearPendingExcept<TProcessor>(_activeStages[s]);
    }

    /// <summary>
    /// Blanks the pending entries that are not of the type; entries already suppressed are null,
    /// fail the test as well and stay null.
    /// </summary>
    static void ClearPendingExcept<TProcessor>(KCCStageInfo info)
        where TProcessor : class
    {
        for (var i = info.ProcessorIndex + 1; i < info.ProcessorCount; i++)
            if (info.Processors[i] is not TProcessor)
                info.Processors[i] = null;
    }

    // ---- Post-processes and features -----------------------------------------------------------------------------

    public void EnqueuePostProcess(Action<KCC, KCCData> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Innermost("Post-processing is allowed only during stage execution!").PostProcesses.Add(callback);
    }

    /// <summary>
    /// Queues the callback on the innermost running stage that matches TStage, so a nested stage
    /// can defer work until an enclosing one has finished its processors. Returns false, with the
    /// callback dropped, when no running stage matches.
    /// </summary>
    public bool EnqueuePostProcess<TStage>(Action<KCC, KCCData> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        RequireStage("Post-processing is allowed only during stage execution!");
        for (var s = _activeStages.Count - 1; s >= 0; s--)
            if (_activeStages[s].IsAssignable<TStage>())
            {
                _activeStages[s].PostProcesses.Add(callback);
                return true;
            }
        return false;
    }

    public bool HasActiveFeature(EKCCFeature feature) => _activeFeatures.Has(feature);

    public void EnforceFeature(EKCCFeature feature)
    {
        // The test looks at the bottom of the stack, not the top, so a stage nested inside
        // BeginMove may change features too.
        if (_activeStages.Count == 0 || _activeStages[0].StageObjectType != KCCTypes.BeginMove)
            throw new InvalidOperationException("Enforcing features is allowed only during BeginMove stage execution!");
        // A feature's value is a bit position, not a mask: value 3 sets 1 << 3 = 8, turning flags
        // 5 into 13. An int shift uses only the low five bits of its count, so values must stay
        // within 0 to 31 to be distinct.
        _activeFeatures = (EKCCFeatures)((int)_activeFeatures | (1 << (int)feature));
    }

    public void SuppressFeature(EKCCFeature feature)
    {
        if (_activeStages.Count == 0 || _activeStages[0].StageObjectType != KCCTypes.BeginMove)
            throw new InvalidOperationException("Suppressing features is allowed only during BeginMove stage execution!");
        // Clears just this feature's bit: for value 3, flags 13 become 5, and flags without that
        // bit are unchanged.
        _activeFeatures = (EKCCFeatures)((int)_activeFeatures & ~(1 << (int)feature));
    }
}
