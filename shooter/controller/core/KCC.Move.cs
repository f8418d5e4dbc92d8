/*
 * Drives a controller's record through time by simulating a predicted move or by blending stored
 * ticks. A predicted move gathers processors, runs the begin and prepare stages, walks the
 * displacement in sub-steps that resolve overlaps and refresh collisions, then runs the end stage
 * and the stay callbacks. The sub-steps borrow the record's base position, time and previous-state
 * flags, so the outer method saves these and puts them back before the end stage. Overlap buffers,
 * the processor cache and the scratch lists belong to the controller and are reused, so processors
 * must be cached before a stage or callback walks them.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

// The move loop: one predicted move (stages, collision sub-steps, depenetration, ground, contacts, real velocity)
// or one interpolated move between two ticks of history.
public sealed partial class KCC
{
    /// <summary>
    /// Simulates data.DeltaTime from the record's current target position. An inactive record is
    /// cleared and returns before processors are gathered; one deactivated by the begin stage is
    /// cleared too, but still gets its end stage and no stay callbacks.
    /// </summary>
    public void MovePredicted(KCCData data)
    {
        _activeFeatures = Settings.Features;
        var moveTime = data.Time;
        // These three are read before anything runs because each sub-step overwrites both the
        // current and the previous flags; they become the previous state of the whole move once
        // the sub-steps are done.
        var wasGrounded = data.IsGrounded;
        var wasSteppingUp = data.IsSteppingUp;
        var wasSnapping = data.IsSnappingToGround;

        data.BasePosition = data.DesiredPosition = data.TargetPosition;
        SetBaseProperties(data);

        if (!data.IsActive)
        {
            ClearInactive(data);
            return;
        }

        CacheProcessors(data);
        ExecuteStageInternal<IBeginMove, BeginMove>(BeginMoveKind, _beginMove, data);
        if (!data.IsActive)
        {
            ClearInactive(data);
            ExecuteStageInternal<IEndMove, EndMove>(EndMoveKind, _endMove, data);
            return;
        }

        // Taken after the begin stage, so a base position or delta time that stage changed is what
        // the move measures from and later restores.
        var basePosition = data.BasePosition;
        var deltaTime = data.DeltaTime;

        // Written as a negated comparison so that a NaN delta time also takes this branch instead
        // of reaching the simulation.
        if (!(deltaTime >= KCCSettings.ExtrapolationDeltaTimeThreshold))
        {
            // Too short to simulate: carry on at the slower of the last real velocity and the desired one.
            var v = data.RealVelocity;
            if (v.LengthSquared() > data.DesiredVelocity.LengthSquared())
                v = data.DesiredVelocity;
            data.RealVelocity = v;
            // The position is extrapolated without any overlap query, so grounding and hits keep
            // the values of the last simulated move. ExternalDelta is not consumed in this branch.
            data.DesiredPosition = data.TargetPosition = data.BasePosition + v * deltaTime;
            data.RealSpeed = v.Length();
            ExecuteStageInternal<IEndMove, EndMove>(EndMoveKind, _endMove, data);
            InvokeOnStay(data);
            return;
        }

        ExecuteStageInternal<IPrepareData, PrepareData>(PrepareDataKind, _prepareData, data);
        // A move that is not teleported goes on to its sub-steps, and each of those starts by removing every hit.
        if (data.HasTeleported)
            ForceRemoveAllHits(data);

        // At most one second of velocity is applied, however long the delta; a negative delta
        // counts as zero.
        var t = Math.Clamp(data.DeltaTime, 0f, 1f);
        var displacement = data.DesiredVelocity * t + data.ExternalDelta;
        // Emptied once it is in the displacement, so that a nonzero value found during the
        // sub-steps can only be a push added since.
        data.ExternalDelta = Vector3.Zero;
        data.TargetPosition = data.BasePosition;
        data.DesiredPosition = data.BasePosition + displacement;
        var desiredPosition = data.DesiredPosition;
        // The lower bound keeps each split step longer than zero, so the loop advances; the upper
        // bound keeps it shorter than the radius.
        var multiplier = Math.Clamp(Settings.CCDRadiusMultiplier, 0.1f, 0.9f);

        var endPoint = data.TargetPosition;
        if (!data.HasTeleported)
            endPoint = MoveSubSteps(data, displacement, t, multiplier, moveTime, endPoint);

        // From here the record describes the whole move again rather than its last sub-step, which
        // is what the end stage and stay callbacks read.
        data.WasGrounded = wasGrounded;
        data.WasSteppingUp = wasSteppingUp;
        data.WasSnappingToGround = wasSnapping;
        data.Time = moveTime;
        data.DeltaTime = deltaTime;
        data.BasePosition = basePosition;
        data.DesiredPosition = desiredPosition;

        // Measured from where the capsule ended after depenetration, not from the desired
        // velocity: a blocked controller gets about zero, and 0.1 units covered in 0.02 seconds
        // gives 5. Using endPoint keeps a sub-step's teleport jump out of the speed.
        data.RealVelocity = (endPoint - data.BasePosition) / data.DeltaTime;
        data.RealSpeed = data.RealVelocity.Length();

        var beforeEnd = data.TargetPosition;
        ExecuteStageInternal<IEndMove, EndMove>(EndMoveKind, _endMove, data);
        // A processor that moved the target in the end stage has made the hits stale, so they are
        // queried again at the new place and enters and exits follow. The real velocity keeps its
        // value from before the stage.
        if (data.TargetPosition != beforeEnd)
        {
            UpdateHits(data, null, EKCCHitsOverlapQuery.New);
            UpdateCollisions(data, _trackOverlapInfo);
        }

        // The stay callbacks may move the target as well, so the comparison starts afresh from
        // where the end stage left it.
        var beforeStay = data.TargetPosition;
        InvokeOnStay(data);
        if (data.TargetPosition != beforeStay)
        {
            UpdateHits(data, null, EKCCHitsOverlapQuery.New);
            UpdateCollisions(data, _trackOverlapInfo);
        }
    }

    /// <summary>
    /// Splits the displacement into steps of at most <c>Radius × m</c> while more than <c>Radius × (m + 0.1)</c>
    /// remains, so a fast controller cannot pass through a thin wall. Returns the last end point not teleported.
    /// </summary>
    Vector3 MoveSubSteps(KCCData data, Vector3 remaining, float remainingTime, float multiplier, float moveTime, Vector3 endPoint)
    {
        var radius = Settings.Radius;
        while (true)
        {
            data.BasePosition = data.TargetPosition;
            var length = remaining.Length();
            Vector3 step;
            float stepTime;
            bool last;
            // With radius 0.4 and multiplier 0.75, steps are 0.3 long and splitting needs more
            // than 0.34 left. A displacement of 0.7 becomes 0.3, 0.3 and a last step of 0.1, while
            // 0.32 goes in one step instead of leaving a sliver of 0.02.
            if (_activeFeatures.Has(EKCCFeature.CCD) && length > radius * (multiplier + 0.1f))
            {
                var ratio = radius * multiplier / length;
                step = remaining * ratio;
                // Time is shared out in the same proportion as distance, so velocity stays
                // constant over the split.
                stepTime = remainingTime * ratio;
                last = false;
            }
            else
            {
                step = remaining;
                stepTime = remainingTime;
                last = true;
            }

            // Within the loop the previous state is that of the preceding sub-step, so it must be
            // copied before ProcessMoveStep resets the current flags.
            data.WasGrounded = data.IsGrounded;
            data.WasSteppingUp = data.IsSteppingUp;
            data.WasSnappingToGround = data.IsSnappingToGround;
            data.DesiredPosition = data.TargetPosition = data.BasePosition + step;
            remainingTime = MathF.Max(0, remainingTime - stepTime);
            // The clock shows the moment this sub-step ends: with a move ending at 10 and 0.01
            // seconds still to go, it reads 9.99.
            data.Time = moveTime - remainingTime;
            data.DeltaTime = stepTime;

            ProcessMoveStep(data);
            // A teleporting step leaves endPoint at the end of the step before it.
            if (!data.HasTeleported)
                endPoint = data.TargetPosition;
            UpdateCollisions(data, _trackOverlapInfo);
            // The first update settled the hits tracked for this step; after a teleport the
            // surroundings differ, so they are queried at the destination and compared once more.
            if (data.HasTeleported)
            {
                UpdateHits(data, null, EKCCHitsOverlapQuery.New);
                UpdateCollisions(data, _trackOverlapInfo);
            }

            remaining -= step;
            if (last)
            {
                // A push added during the sub-steps waits until the planned displacement is used
                // up, then extends the loop. No time remains by then, so these extra steps run
                // with a delta time of zero.
                if (data.ExternalDelta == Vector3.Zero)
                    break;
                remaining += data.ExternalDelta;
                data.ExternalDelta = Vector3.Zero;
            }
            // Whatever displacement is left belonged to the path before the teleport and is
            // dropped.
            if (data.HasTeleported)
                break;
        }
        return endPoint;
    }

    /// <summary>
    /// Leaves an inactive record with no collisions, hits or speed, so nothing from its last active
    /// move carries over when it is activated again.
    /// </summary>
    void ClearInactive(KCCData data)
    {
        data.ClearTransientProperties();
        RemoveAllCollisions(data, forceRemove: true);
        ForceRemoveAllHits(data);
        data.RealSpeed = 0;
        data.RealVelocity = Vector3.Zero;
    }

    public void SetBaseProperties(KCCData data)
    {
        data.HasTeleported = false;
        data.MaxPenetrationSteps = Settings.MaxPenetrationSteps;
        // A render record keeps its jump count across frames that had no fixed tick, and drops it
        // when its frame number equals the fixed record's. For the fixed record itself the test is
        // always true.
        if (data.Frame == _fixedData.Frame)
            data.JumpFrames = 0;
    }

    /// <summary>
    /// Resolves one sub-step at data.TargetPosition, which the caller has already advanced. Ground
    /// state and hits are cleared first, so with an empty layer mask or an unspawned collider the
    /// step reaches its stage airborne and without hits.
    /// </summary>
    public void ProcessMoveStep(KCCData data)
    {
        data.IsGrounded = false;
        data.IsSteppingUp = false;
        data.IsSnappingToGround = false;
        data.GroundNormal = default;
        data.GroundTangent = default;
        data.GroundPosition = default;
        data.GroundDistance = 0;
        data.GroundAngle = 0;
        ForceRemoveAllHits(data);

        var jumpFrames = data.JumpFrames;
        var s = Settings;
        if (s.CollisionLayerMask != 0 && _collider.IsSpawned)
        {
            // Forcing a single query widens it by Extent instead of Radius, and the mode passed to
            // UpdateHits then asks it to reuse this overlap.
            var single = s.ForceSingleOverlapQuery;
            var extent = single ? s.Extent : s.Radius;
            var mode = single ? EKCCHitsOverlapQuery.Reuse : EKCCHitsOverlapQuery.Default;
            CapsuleOverlap(
                _extendedOverlapInfo,
                data,
                data.TargetPosition,
                s.Radius,
                s.Height,
                extent,
                s.CollisionLayerMask,
                QueryTriggerInteraction.Collide
            );
            // While jump frames remain, ground is not probed, and the grounded flag is cleared
            // again below whatever the resolution set, so the floor being left cannot hold the
            // controller.
            ResolveMoveStep(_extendedOverlapInfo, data, jumpFrames <= 0);
            UpdateHits(data, _extendedOverlapInfo, mode);
        }

        if (jumpFrames > 0)
            data.IsGrounded = false;

        // The stage object takes this overlap and hands back the info the field holds from now on,
        // so a reference kept from before this line may no longer be the controller's buffer.
        _extendedOverlapInfo = _afterMoveStep.TakeOverlap(_extendedOverlapInfo);
        ExecuteStageInternal<IAfterMoveStep, AfterMoveStep>(AfterMoveStepKind, _afterMoveStep, data);
    }

    /// <summary>
    /// Remembers one resolved step, its inputs together with its results, so that an identical step
    /// can skip the contact resolution.
    /// </summary>
    readonly KCCResolvedStep _resolvedStep = new();

    /// <summary>Pushes the step's capsule out of what it overlaps and finds its ground, or takes back the last step's
    /// results when it reads exactly what that one read.</summary>
    void ResolveMoveStep(KCCOverlapInfo overlapInfo, KCCData data, bool probeGrounding)
    {
        var s = Settings;
        if (_collider.Collider is { } capsule && _resolvedStep.Matches(overlapInfo, data, s, capsule, probeGrounding))
        {
            _resolvedStep.Restore(overlapInfo, data);
            RecalculateGroundProperties(data);
            return;
        }
        // Both are read before the resolution can move the target, because Store needs the inputs
        // the step began with beside the results it ended with.
        var baseline = data.BasePosition;
        var target = data.TargetPosition;
        // A target the last pass found inside nothing has no depth to weigh against the step's start.
        if (!ResolveContacts(overlapInfo, data, data.MaxPenetrationSteps, probeGrounding, true))
            KeepLeastPenetrated(overlapInfo, data);
        if (_collider.Collider is { } resolvedCapsule)
            _resolvedStep.Store(overlapInfo, data, s, resolvedCapsule, probeGrounding, baseline, target);
        else
            _resolvedStep.Clear();
    }

    /// <summary>
    /// Forgets hits but not collisions: data.Collisions stays as it is until UpdateCollisions
    /// compares it with the tracked hits and raises the exits.
    /// </summary>
    public void ForceRemoveAllHits(KCCData data)
    {
        _trackOverlapInfo.Reset(false);
        _extendedOverlapInfo.Reset(false);
        data.Hits.Clear();
    }

    /// <summary>Turns the tracked hits into collision exits and enters; every exit of an update precedes every enter.</summary>
    public void UpdateCollisions(KCCData data, KCCOverlapInfo trackOverlapInfo)
    {
        // The scratch lists are the controller's own: their stores need no element-type checks.
        var removeCollisions = KCCUtility.OwnSlots(_removeCollisions);
        var removeColliders = KCCUtility.OwnSlots(_removeColliders);
        var addColliders = KCCUtility.OwnSlots(_addColliders);
        var collisions = data.Collisions.All;
        var removeCount = Math.Min(collisions.Count, CACHE_SIZE);
        // Works on a copy, since removing a collision changes the list being read. Entries start
        // as candidates for removal and are struck out when a hit shows the same collider.
        for (var i = 0; i < removeCount; i++)
        {
            removeCollisions[i] = collisions[i];
            removeColliders[i] = collisions[i].Collider;
        }
        var addCount = 0;
        for (var h = 0; h < trackOverlapInfo.AllHitCount; h++)
        {
            var collider = trackOverlapInfo.AllHits[h].Collider;
            var found = false;
            for (var r = 0; r < removeCount; r++)
            {
                if (!ReferenceEquals(removeColliders[r], collider))
                    continue;
                // The last candidate fills the gap, so order is lost but no shifting is needed.
                // With collisions A, B, C and hits B, D, matching B leaves A and C to exit, and D
                // is entered.
                removeCount--;
                removeColliders[r] = removeColliders[removeCount];
                removeCollisions[r] = removeCollisions[removeCount];
                found = true;
                break;
            }
            if (!found && addCount < CACHE_SIZE)
                addColliders[addCount++] = collider;
        }
        for (var i = 0; i < removeCount; i++)
        {
            RemoveCollision(data, removeCollisions[i]!, false);
            removeCollisions[i] = null;
            removeColliders[i] = null;
        }
        for (var i = 0; i < addCount; i++)
        {
            AddCollision(data, addColliders[i]!);
            addColliders[i] = null;
        }
    }

    // ---- Processors of a move ------------------------------------------------------------------------------------

    public void CacheProcessors(KCCData data)
    {
        // Stays zero while the list is built, so code called during the gathering finds no
        // half-filled cache. Modifiers come first, then collisions, local and external processors;
        // a processor met twice is kept once, and the list is sorted at the end.
        _cachedProcessorCount = 0;
        var count = 0;
        var cached = KCCUtility.OwnSlots(_cachedProcessors);
        var modifiers = data.Modifiers.All;
        for (var i = 0; i < modifiers.Count; i++)
            KCCUtility.AddUniqueProcessor(this, modifiers[i].Processor, cached, ref count);
        var collisions = data.Collisions.All;
        for (var i = 0; i < collisions.Count; i++)
            KCCUtility.AddUniqueProcessor(this, collisions[i].Processor, cached, ref count);
        for (var i = 0; i < _localProcessors.Count; i++)
            KCCUtility.AddUniqueProcessor(this, _localProcessors[i], cached, ref count);
        if (GetExternalProcessors is { } external)
        {
            try
            {
                var list = external();
                if (list is not null)
                    for (var i = 0; i < list.Count; i++)
                        KCCUtility.AddUniqueProcessor(this, list[i], cached, ref count);
            }
            catch (Exception e)
            {
                // A failure is logged and the move goes on with the processors gathered up to that
                // point.
                Engine.Log.Exception(e, $"[{Entity.Name}] external processors failed");
            }
        }
        _cachedProcessorCount = count;
        KCCUtility.SortProcessors(this, _cachedProcessors, count);
        for (var i = 0; i < count; i++)
        {
            ref var slot = ref _stageSlots[i];
            // A processor at the same index as last time keeps what its slot has learnt and only
            // loses its suppression; any other gets a fresh slot.
            if (ReferenceEquals(slot.Owner, _cachedProcessors[i]))
                slot.Suppressed = false;
            else
                slot = new KCCStageSlot { Owner = _cachedProcessors[i], Stays = KCCUtility.Stays(_cachedProcessors[i]!) };
        }
        // Slots left over from a longer list are cleared so they hold no reference to processors
        // that are gone.
        if (_stageProcessorCount > count)
            Array.Clear(_stageSlots, count, _stageProcessorCount - count);
        _stageProcessorCount = count;
    }

    public void InvokeOnStay(KCCData data) => InvokeProcessorCallback(data, interpolate: false);

    public void InvokeOnInterpolate(KCCData data) => InvokeProcessorCallback(data, interpolate: true);

    void InvokeProcessorCallback(KCCData data, bool interpolate)
    {
        // Most moves have no processor whose stay does anything: with nobody to call, only a trace sees the call.
        if (!interpolate && !_debug.TraceExecution && !AnyStays())
            return;
        var info = KCCStageInfo.Allocate();
        info.Type = typeof(IKCCProcessor);
        info.StageObjectType = typeof(IKCCProcessor);
        // A callback made from inside a running stage sits one level below it; with no stage
        // active the level is zero.
        info.Level = _activeStages.Count > 0 ? _activeStages[^1].Level + 1 : 0;
        _activeStages.Add(info);
        _debug.TraceStage(this, typeof(IKCCProcessor), interpolate ? "OnInterpolate" : "OnStay", info.Level);
        for (var i = 0; i < _cachedProcessorCount; i++)
        {
            // Entries emptied by a removal during this move are skipped.
            if (_cachedProcessors[i] is not { } processor)
                continue;
            if (!interpolate && !StaysInSlot(i, processor))
                continue;
            // Caught per processor, so one that throws does not keep those after it from being
            // called.
            try
            {
                if (interpolate)
                    processor.OnInterpolate(this, data);
                else
                    processor.OnStay(this, data);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] {processor.GetType().Name}.{(interpolate ? "OnInterpolate" : "OnStay")} failed");
            }
        }
        RunPostProcesses(info, data);
        if (_activeStages.Count == 0 || !ReferenceEquals(_activeStages[^1], info))
            LogError($"Active stage of type {typeof(IKCCProcessor).FullName} is at unexpected position in execution stack!");
        // Removed by reference rather than popped, so even after the logged mismatch this entry
        // does not stay on the stack.
        _activeStages.Remove(info);
        KCCStageInfo.Release(info);
    }

    bool AnyStays()
    {
        for (var i = 0; i < _cachedProcessorCount; i++)
            if (_cachedProcessors[i] is { } processor && StaysInSlot(i, processor))
                return true;
        return false;
    }

    /// <summary>Whether the cached processor at <paramref name="index"/> stays, as its slot learnt if it owns it.</summary>
    bool StaysInSlot(int index, IKCCProcessor processor) =>
        ReferenceEquals(_stageSlots[index].Owner, processor) ? _stageSlots[index].Stays : KCCUtility.Stays(processor);

    // ---- Interpolated move ---------------------------------------------------------------------------------------

    public void MoveInterpolated(KCCData data)
    {
        if (!data.IsActive)
            return;
        var fixedData = _fixedData;
        // A teleported tick is shown where it ended, because blending would draw the body sliding
        // between the two places.
        if (fixedData.HasTeleported)
        {
            data.BasePosition = fixedData.BasePosition;
            data.DesiredPosition = fixedData.DesiredPosition;
            data.TargetPosition = fixedData.TargetPosition;
            data.LookPitch = fixedData.LookPitch;
            data.LookYaw = fixedData.LookYaw;
        }
        else if (TryGetHistoryKey(fixedData.Tick - 1, out var from))
        {
            var a = Math.Clamp(data.Alpha, 0f, 1f);
            var p = _predictionError;
            data.BasePosition = from.TargetPosition + p;
            data.DesiredPosition = fixedData.TargetPosition + p;
            // The prediction error shifts the blended position: from 1 to 2 at alpha 0.25 with an
            // error of 0.1 gives 1.35. If the previous tick is not in history, the pose is left as
            // it was.
            data.TargetPosition = Vector3.Lerp(from.TargetPosition, fixedData.TargetPosition, a) + p;
            data.RealVelocity = Vector3.Lerp(from.RealVelocity, fixedData.RealVelocity, a);
            data.RealSpeed = from.RealSpeed + (fixedData.RealSpeed - from.RealSpeed) * a;
            if (!IsPredictingLookRotation)
            {
                data.LookPitch = from.LookPitch + (fixedData.LookPitch - from.LookPitch) * a;
                // Yaw wraps, so it is given its range: a plain blend from 170 to -170 would pass
                // through 0 and turn the body the long way round.
                data.LookYaw = KCCUtility.InterpolateRange(from.LookYaw, fixedData.LookYaw, -180, 180, a);
            }
        }

        // Each teleport and jump of the ticks is reported once, in the frame that first interpolates its tick.
        var context = _networkContext!;
        data.HasTeleported = false;
        // With the counter at 10 and the fixed tick at 12, ticks 12 and 11 are examined, and a
        // second frame on tick 12 examines none. The counter advances even when missing history
        // ends the walk early.
        for (var tick = fixedData.Tick; tick > context.LastInterpolationTeleportCounter; tick--)
        {
            if (!TryGetHistoryKey(tick, out var h))
                break;
            if (h.HasTeleported)
            {
                data.HasTeleported = true;
                break;
            }
        }
        context.LastInterpolationTeleportCounter = fixedData.Tick;

        data.JumpFrames = 0;
        // Jumps have their own walk and counter, since the teleport search stops at its first find
        // and could miss an older jump.
        for (var tick = fixedData.Tick; tick > context.LastInterpolationJumpCounter; tick--)
        {
            if (!TryGetHistoryKey(tick, out var h))
                break;
            if (h.HasJumped)
            {
                data.JumpFrames = 1;
                break;
            }
        }
        context.LastInterpolationJumpCounter = fixedData.Tick;

        InterpolateProcessors(data);
    }
}
