using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Tellimo.Engine;

namespace Tellimo.Shooter.Controller;

// Once per frame the controller brings its render record and its entity to the moment drawn: a render-predicted
// move, an interpolation between its last two ticks, or a proxy's interpolation between received snapshots; then
// it blends away prediction errors and holds the drawn body still against tiny movements.
public sealed partial class KCC
{
    void RenderUpdateInternal()
    {
        if (IsInFixedUpdate)
            throw new InvalidOperationException($"[{Entity.Name}] KCC render update called from fixed update! This is not allowed.");
        var f = EngineFrame;
        var dt = TickLength;
        var runner = Runner!;
        _renderData.Frame = f;

        if (IsInLocalSimulation && IsInLocalRenderTimeframe)
        {
            _renderData.Tick = runner.Tick;
            _renderData.Alpha = runner.LocalAlpha;
            var previous = _renderData.Time;
            _renderData.Time = runner.SimulationTime + dt * _renderData.Alpha;
            if (IsInterpolatingInRenderUpdate)
            {
                _renderData.Tick -= 1;
                _renderData.Time -= dt;
                if (_fixedData.Frame == f)
                    previous -= dt;
            }
            _renderData.DeltaTime = _renderData.UpdateDeltaTime = _renderData.Time - previous;
            UpdatePredictionError();
            if (IsPredictingInRenderUpdate)
            {
                MovePredicted(_renderData);
                _lastPredictedRenderFrame = _lastPredictedLookRotationFrame = f;
            }
            else
            {
                MoveInterpolated(_renderData);
                if (IsPredictingLookRotation)
                    _lastPredictedLookRotationFrame = f;
            }
            if (_renderData.IsActive)
                SynchronizeTransform(_renderData, true, true, true, true);
        }
        else if (Settings.ProxyInterpolationMode == EKCCInterpolationMode.Transform)
            InterpolateNetworkTransform();
        else
        {
            if (!IsInLocalSimulation)
            {
                _fixedData.Frame = f;
                _fixedData.Tick = Object!.LastReceivedTick;
                _fixedData.Alpha = 1;
                _fixedData.UpdateDeltaTime = _fixedData.DeltaTime = dt;
                _fixedData.Time = dt * _fixedData.Tick;
                ReadNetworkData();
            }
            InterpolateNetworkData();
            RefreshCollider(_renderData.IsActive);
            if (_renderData.IsActive)
            {
                InterpolateProcessors(_renderData);
                SynchronizeTransform(_renderData, true, true, false, true);
            }
        }

        _lastRenderPosition = _renderData.TargetPosition;
        _lastRenderTime = _renderData.Time;
        _debug.AfterRenderUpdate(this);
    }

    // ---- Processors -------------------------------------------------------------------------------------------------------

    /// <summary>
    /// A frame's interpolation stage: the active processors of <paramref name="data"/> that do something when
    /// interpolated, in priority order, as a move would call them. Most processors leave the call empty and most frames
    /// find none (no platform underfoot), so a frame neither asks the others if they are active nor sorts them, and it
    /// leaves the tick's stage slots, with what each has learned, as they were. Until some interaction is handed a
    /// processor that interpolates, a frame does not read the interaction lists at all.
    /// </summary>
    void InterpolateProcessors(KCCData data)
    {
        var interactions = _interactionsMayInterpolate;
        var modifiers = interactions ? data.Modifiers.All : null;
        var collisions = interactions ? data.Collisions.All : null;
        var external = GetExternalProcessors is null ? null : External();
        if ((modifiers?.Count ?? 0) + (collisions?.Count ?? 0) + _localProcessors.Count + (external?.Count ?? 0) > MAX_PROCESSORS)
        {
            // Past the cap, which processors make the list depends on the ones skipped: the whole gathering decides.
            CacheProcessors(data);
            InvokeOnInterpolate(data);
            return;
        }
        var count = 0;
        if (modifiers is not null)
            for (var i = 0; i < modifiers.Count; i++)
                AddInterpolating(modifiers[i].Processor, ref count);
        if (collisions is not null)
            for (var i = 0; i < collisions.Count; i++)
                AddInterpolating(collisions[i].Processor, ref count);
        var locals = InterpolatingLocalProcessors();
        for (var i = 0; i < locals.Length; i++)
            KCCUtility.AddUniqueProcessor(this, locals[i], _cachedProcessors, ref count);
        if (external is not null)
            for (var i = 0; i < external.Count; i++)
                AddInterpolating(external[i], ref count);
        _cachedProcessorCount = count;
        if (count == 0)
            return;
        KCCUtility.SortProcessors(this, _cachedProcessors, count);
        InvokeOnInterpolate(data);
    }

    void AddInterpolating(IKCCProcessor? processor, ref int count)
    {
        if (processor is not null && Interpolates(processor))
            KCCUtility.AddUniqueProcessor(this, processor, _cachedProcessors, ref count);
    }

    // Set for good once an interaction of any controller in the process is handed a processor that interpolates;
    // until then, which for most games is always, no interaction list holds one. A controller's interactions are
    // handed their processors on the thread that runs it, so it never misses the setting they make.
    static volatile bool _interactionsMayInterpolate;

    /// <summary>Notes a processor handed to an interaction, and gives it back.</summary>
    internal static IKCCProcessor? NoteInteractionProcessor(IKCCProcessor? processor)
    {
        if (
            processor is not null
            && !_interactionsMayInterpolate
            && InterpolatingTypes.GetOrAdd(processor.GetType(), OverridesInterpolation)
        )
            _interactionsMayInterpolate = true;
        return processor;
    }

    // The local processors that interpolate, in the list's order. Their types decide, so the answer holds until the
    // list changes: a frame does not look through the few processors every controller carries again.
    int _interpolatingLocalsVersion = -1;
    IKCCProcessor[] _interpolatingLocals = [];

    IKCCProcessor[] InterpolatingLocalProcessors()
    {
        if (_interpolatingLocalsVersion == _localProcessorsVersion)
            return _interpolatingLocals;
        _interpolatingLocalsVersion = _localProcessorsVersion;
        var count = 0;
        for (var i = 0; i < _localProcessors.Count; i++)
            if (Interpolates(_localProcessors[i]))
                count++;
        // A controller's next life carries the same processors again: the array it had fits them.
        if (_interpolatingLocals.Length != count)
            _interpolatingLocals = new IKCCProcessor[count];
        count = 0;
        for (var i = 0; i < _localProcessors.Count; i++)
            if (Interpolates(_localProcessors[i]))
                _interpolatingLocals[count++] = _localProcessors[i];
        return _interpolatingLocals;
    }

    // The last processors seen and whether each interpolates: a controller meets the same few every frame, and
    // knows them by reference without reading them.
    readonly IKCCProcessor?[] _seenProcessors = new IKCCProcessor?[8];
    readonly bool[] _interpolates = new bool[8];
    int _nextSeenProcessor;

    bool Interpolates(IKCCProcessor processor)
    {
        for (var i = 0; i < _seenProcessors.Length; i++)
            if (ReferenceEquals(_seenProcessors[i], processor))
                return _interpolates[i];
        var slot = _nextSeenProcessor;
        _nextSeenProcessor = (slot + 1) % _seenProcessors.Length;
        _seenProcessors[slot] = processor;
        return _interpolates[slot] = InterpolatingTypes.GetOrAdd(processor.GetType(), OverridesInterpolation);
    }

    static readonly ConcurrentDictionary<Type, bool> InterpolatingTypes = new();

    /// <summary>Whether the type's interpolation call does something: neither the interface's default nor an empty body.</summary>
    static bool OverridesInterpolation(Type type) => KCCUtility.DoesSomething(type, nameof(IKCCProcessor.OnInterpolate));

    // ---- Transform synchronisation -------------------------------------------------------------------------------------

    public void SynchronizeTransform(
        bool synchronizePosition,
        bool synchronizeRotation,
        bool allowAntiJitter = false,
        bool moveRigidbody = false
    ) => SynchronizeTransform(Data, synchronizePosition, synchronizeRotation, allowAntiJitter && !IsInFixedUpdate, moveRigidbody);

    public void SynchronizeTransform(KCCData data, bool synchronizePosition, bool synchronizeRotation, bool allowAntiJitter) =>
        SynchronizeTransform(data, synchronizePosition, synchronizeRotation, allowAntiJitter, false);

    public void SynchronizeTransform(
        KCCData data,
        bool synchronizePosition,
        bool synchronizeRotation,
        bool allowAntiJitter,
        bool moveRigidbody
    )
    {
        if (!synchronizePosition)
        {
            if (synchronizeRotation)
                _transform.Rotation = data.TransformRotation;
            return;
        }
        var p = data.TargetPosition;
        if (_rigidbody is not null)
        {
            if (moveRigidbody)
                _rigidbody.MovePosition(p);
            else
                _rigidbody.Position = p;
        }
        var band = Settings.AntiJitterDistance;
        if (allowAntiJitter && _activeFeatures.Has(EKCCFeature.AntiJitter) && band != Vector2.Zero)
        {
            var last = _lastAntiJitterPosition;
            var d = p - last;
            if (d.LengthSquared() < 1)
            {
                var dy = MathF.Abs(d.Y);
                var y = dy > 0.000001f && dy > band.Y ? last.Y + d.Y * Math.Clamp((dy - band.Y) / dy, 0, 1) : last.Y;
                var h = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                float x = last.X,
                    z = last.Z;
                if (h > 0.000001f && h > band.X)
                {
                    var c = Math.Clamp((h - band.X) / h, 0, 1);
                    x = last.X + d.X * c;
                    z = last.Z + d.Z * c;
                }
                p = new Vector3(x, y, z);
            }
            _lastAntiJitterPosition = p;
        }
        if (synchronizeRotation)
            _transform.SetPositionAndRotation(p, data.TransformRotation);
        else
            _transform.Position = p;
    }

    // ---- Prediction error ----------------------------------------------------------------------------------------------

    public void UpdatePredictionError()
    {
        var e = _predictionError;
        var k = Math.Clamp(Settings.PredictionCorrectionSpeed * Engine.Time.UnscaledDeltaTime, 0f, 1f);
        var r = _renderData;

        if (_activeFeatures.Has(EKCCFeature.PredictionCorrection) && _fixedData.Frame == r.Frame)
        {
            // The pair of stored ticks around the moment the last frame drew: found by their times alone.
            if (TryGetHistoryKey(r.Tick, out var h) && _lastRenderTime <= h.Time)
            {
                var found = false;
                HistoryKey q = default;
                for (var walk = 0; walk < 5; walk++)
                {
                    if (!TryGetHistoryKey(h.Tick - 1, out var candidate))
                        break;
                    if (_lastRenderTime >= candidate.Time)
                    {
                        q = candidate;
                        found = true;
                        break;
                    }
                    h = candidate;
                }
                if (found)
                {
                    if (h.HasTeleported || q.HasTeleported || h.Time - q.Time <= 0.000001f)
                    {
                        _predictionError = Vector3.Zero;
                        return;
                    }
                    var s = Math.Clamp((_lastRenderTime - q.Time) / (h.Time - q.Time), 0f, 1f);
                    e = _lastRenderPosition - Vector3.Lerp(q.TargetPosition, h.TargetPosition, s);
                    if (e.LengthSquared() >= 1)
                    {
                        _predictionError = Vector3.Zero;
                        return;
                    }
                    e *= 1 - k;
                    r.BasePosition += e;
                    r.DesiredPosition += e;
                    r.TargetPosition += e;
                    _predictionError = e;
                    return;
                }
            }
        }

        if (e.X > -0.000001f && e.X < 0.000001f && e.Y > -0.000001f && e.Y < 0.000001f && e.Z > -0.000001f && e.Z < 0.000001f)
        {
            _predictionError = Vector3.Zero;
            return;
        }
        r.BasePosition -= e;
        r.DesiredPosition -= e;
        r.TargetPosition -= e;
        e *= 1 - k;
        r.BasePosition += e;
        r.DesiredPosition += e;
        r.TargetPosition += e;
        _predictionError = e;
    }

    // ---- Proxies ---------------------------------------------------------------------------------------------------------

    public void InterpolateNetworkTransform()
    {
        if (!TryGetSnapshotsBuffers(out var from, out var to, out var alpha))
            return;
        KCCNetworkProperties.ReadTransforms(
            from,
            to,
            out var fromPos,
            out var toPos,
            out var fromPitch,
            out var toPitch,
            out var fromYaw,
            out var toYaw
        );
        var a = Math.Clamp(alpha, 0f, 1f);
        var position = Vector3.Lerp(fromPos, toPos, a);
        var pitch = fromPitch + (toPitch - fromPitch) * a;
        var yaw = KCCUtility.InterpolateRange(Math.Clamp(fromYaw, -180, 180), Math.Clamp(toYaw, -180, 180), -180, 180, a);
        var v = Vector3.Zero;
        if (to.Tick > from.Tick)
            v = (toPos - fromPos) / (TickLength * (to.Tick - from.Tick));
        foreach (var d in (ReadOnlySpan<KCCData>)[_renderData, _fixedData])
        {
            d.BasePosition = fromPos;
            d.DesiredPosition = toPos;
            d.TargetPosition = position;
            d.LookPitch = pitch;
            d.LookYaw = yaw;
            d.RealVelocity = v;
            d.RealSpeed = v.Length();
        }
        _transform.SetPositionAndRotation(_renderData.TargetPosition, _renderData.TransformRotation);
    }

    public void InterpolateNetworkData()
    {
        if (!TryGetSnapshotsBuffers(out var from, out var to, out var alpha))
            return;
        _renderData.CopyFromOther(_fixedData);
        _renderData.Frame = EngineFrame;
        var u = from.Tick + alpha * (to.Tick - from.Tick);
        _renderData.Tick = (int)MathF.Round(u, MidpointRounding.ToEven);
        _renderData.DeltaTime = _renderData.UpdateDeltaTime = TickLength;
        _renderData.Alpha = alpha;
        _renderData.Time = TickLength * u;
        InterpolateNetworkProperties(from, to, alpha);
    }
}
