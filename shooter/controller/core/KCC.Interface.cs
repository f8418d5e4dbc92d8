/*
 * Gives outside code its access to the controller: reading state, feeding input and forces,
 * turning, placing, reshaping, managing processors and asking for a smoothed pose. State lives in
 * two records, a fixed one for ticks and a render one for frames, and IsInFixedUpdate decides
 * which of them Data returns. Look and position setters also bring the transform into line after
 * writing the records, and shape setters change Settings before they refresh the collider.
 * Processor lookups search modifiers, collisions, local processors and external processors, in
 * that order. The render queries end in Resolve, which blends two records and returns false when
 * the data it needs is not there.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

// What code outside the move calls. A setter writes the render record, and inside a tick the fixed record too, so
// code that must change the simulation calls it from its per-tick step.
public sealed partial class KCC
{
    /// <summary>
    /// The answer depends on when it is asked: the fixed record inside a tick, the render record
    /// otherwise. Don't hold the reference across that boundary if you need the current one.
    /// </summary>
    public KCCData Data => IsInFixedUpdate ? _fixedData : _renderData;

    public KCCData FixedData => _fixedData;

    public KCCData RenderData => _renderData;

    /// <summary>
    /// Created on first access, so callers can configure the controller before anything else has
    /// assigned settings.
    /// </summary>
    public KCCSettings Settings => _settings ??= new KCCSettings();

    public KCCDebug Debug => _debug;

    public Rigidbody? Rigidbody => _rigidbody;

    public CapsuleCollider? Collider => _collider.Collider;

    public EKCCFeatures ActiveFeatures => _activeFeatures;

    public bool IsActive => Data.IsActive;

    public IReadOnlyList<IKCCProcessor> LocalProcessors => _localROProcessors;

    public Vector2 GetLookRotation(bool pitch = true, bool yaw = true) => Data.GetLookRotation(pitch, yaw);

    // ---- Input and external motion -----------------------------------------------------------------------------------

    public void SetInputDirection(Vector3 direction, bool clampToNormalized = true)
    {
        if (clampToNormalized)
            direction = direction.ClampToNormalized();
        _renderData.InputDirection = direction;
        if (IsInFixedUpdate)
            _fixedData.InputDirection = direction;
    }

    /// <summary>
    /// Impulses add up in the record: two calls with (0, 5, 0) on an empty record leave (0, 10, 0).
    /// Outside a tick only the render record receives them.
    /// </summary>
    public void Jump(Vector3 impulse)
    {
        _renderData.JumpImpulse += impulse;
        if (IsInFixedUpdate)
            _fixedData.JumpImpulse += impulse;
    }

    /// <summary>
    /// The Add variants sum into what the record already holds and the Set variants replace it, so
    /// a Set after an Add discards the earlier amount. The static lambdas capture nothing, which is
    /// why the value travels as an argument.
    /// </summary>
    public void AddExternalVelocity(Vector3 v) => Both(static (d, x) => d.ExternalVelocity += x, v);

    public void SetExternalVelocity(Vector3 v) => Both(static (d, x) => d.ExternalVelocity = x, v);

    public void AddExternalAcceleration(Vector3 a) => Both(static (d, x) => d.ExternalAcceleration += x, a);

    public void SetExternalAcceleration(Vector3 a) => Both(static (d, x) => d.ExternalAcceleration = x, a);

    public void AddExternalImpulse(Vector3 i) => Both(static (d, x) => d.ExternalImpulse += x, i);

    public void SetExternalImpulse(Vector3 i) => Both(static (d, x) => d.ExternalImpulse = x, i);

    public void AddExternalForce(Vector3 f) => Both(static (d, x) => d.ExternalForce += x, f);

    public void SetExternalForce(Vector3 f) => Both(static (d, x) => d.ExternalForce = x, f);

    public void AddExternalDelta(Vector3 delta) => Both(static (d, x) => d.ExternalDelta += x, delta);

    public void SetExternalDelta(Vector3 delta) => Both(static (d, x) => d.ExternalDelta = x, delta);

    public void SetDynamicVelocity(Vector3 v) => Both(static (d, x) => d.DynamicVelocity = x, v);

    public void SetKinematicVelocity(Vector3 v) => Both(static (d, x) => d.KinematicVelocity = x, v);

    /// <summary>
    /// Applies the change to each record separately, never copying one to the other. Adding 1 where
    /// render holds 3 and fixed holds 2 gives 4 and 3, so a difference between them survives.
    /// </summary>
    void Both(Action<KCCData, Vector3> set, Vector3 value)
    {
        set(_renderData, value);
        if (IsInFixedUpdate)
            set(_fixedData, value);
    }

    /// <summary>
    /// Replaces the recoil rather than adding to it, and does nothing on a proxy.
    /// </summary>
    public void SetRecoil(Vector2 recoil)
    {
        if (IsProxy)
            return;
        _renderData.Recoil = recoil;
        if (IsInFixedUpdate)
            _fixedData.Recoil = recoil;
    }

    public void SetAim(bool aim)
    {
        if (IsProxy)
            return;
        Data.Aim = aim;
    }

    /// <summary>
    /// Has no effect before spawn. The flag is written first, then the collider is refreshed with
    /// the same value, so the physics shape follows the state.
    /// </summary>
    public void SetActive(bool isActive)
    {
        if (!CheckSpawned())
            return;
        _renderData.IsActive = isActive;
        if (IsInFixedUpdate)
            _fixedData.IsActive = isActive;
        RefreshCollider(isActive);
    }

    // ---- Look rotation -------------------------------------------------------------------------------------------------

    public void AddLookRotation(float pitchDelta, float yawDelta)
    {
        _renderData.AddLookRotation(pitchDelta, yawDelta);
        if (IsInFixedUpdate)
            _fixedData.AddLookRotation(pitchDelta, yawDelta);
        // Must come after the writes, since it reads the rotation back from the record just
        // changed.
        TurnTransformToLook();
    }

    public void AddLookRotation(float pitchDelta, float yawDelta, float minPitch, float maxPitch)
    {
        _renderData.AddLookRotation(pitchDelta, yawDelta, minPitch, maxPitch);
        if (IsInFixedUpdate)
            _fixedData.AddLookRotation(pitchDelta, yawDelta, minPitch, maxPitch);
        TurnTransformToLook();
    }

    /// <summary>
    /// In the Vector2 overloads X is pitch and Y is yaw, the same order as the float parameters. A
    /// mouse delta with horizontal motion in X has to be swapped first.
    /// </summary>
    public void AddLookRotation(Vector2 lookRotationDelta) => AddLookRotation(lookRotationDelta.X, lookRotationDelta.Y);

    public void AddLookRotation(Vector2 lookRotationDelta, float minPitch, float maxPitch) =>
        AddLookRotation(lookRotationDelta.X, lookRotationDelta.Y, minPitch, maxPitch);

    public void SetLookRotation(float pitch, float yaw)
    {
        _renderData.SetLookRotation(pitch, yaw);
        if (IsInFixedUpdate)
            _fixedData.SetLookRotation(pitch, yaw);
        TurnTransformToLook();
    }

    public void SetLookRotation(float pitch, float yaw, float minPitch, float maxPitch)
    {
        _renderData.SetLookRotation(pitch, yaw, minPitch, maxPitch);
        if (IsInFixedUpdate)
            _fixedData.SetLookRotation(pitch, yaw, minPitch, maxPitch);
        TurnTransformToLook();
    }

    public void SetLookRotation(Vector2 lookRotation) => SetLookRotation(lookRotation.X, lookRotation.Y);

    public void SetLookRotation(Vector2 lookRotation, float minPitch, float maxPitch) =>
        SetLookRotation(lookRotation.X, lookRotation.Y, minPitch, maxPitch);

    public void SetLookRotation(Quaternion lookRotation, bool preservePitch = false, bool preserveYaw = false)
    {
        _renderData.SetLookRotation(lookRotation, preservePitch, preserveYaw);
        if (IsInFixedUpdate)
            _fixedData.SetLookRotation(lookRotation, preservePitch, preserveYaw);
        TurnTransformToLook();
    }

    /// <summary>The transform turns to the yaw of the last record written; position and body stay.</summary>
    void TurnTransformToLook() => _transform.Rotation = (IsInFixedUpdate ? _fixedData : _renderData).TransformRotation;

    // ---- Position and shape ----------------------------------------------------------------------------------------------

    public void SetPosition(Vector3 position, bool teleport = true, bool allowAntiJitter = false, bool moveRigidbody = false)
    {
        // Read once, so that the choice of records and the anti-jitter decision below rest on the
        // same answer.
        var inTick = IsInFixedUpdate;
        Place(_renderData, position, teleport);
        var last = _renderData;
        if (inTick)
        {
            Place(_fixedData, position, teleport);
            last = _fixedData;
        }
        // The transform is synchronized from the fixed record inside a tick and from the render
        // record outside. Anti-jitter is a render effect, so a caller's request for it is dropped
        // during a tick.
        SynchronizeTransform(last, true, false, allowAntiJitter && !inTick, moveRigidbody);
    }

    /// <summary>
    /// Makes base, desired and target position equal, so the record holds no leftover travel from
    /// the old place to the new one.
    /// </summary>
    static void Place(KCCData data, Vector3 position, bool teleport)
    {
        data.BasePosition = data.DesiredPosition = data.TargetPosition = position;
        // A plain move stops here, leaves the flags as they were, and can still be blended by
        // Resolve.
        if (!teleport)
            return;
        // HasTeleported makes Resolve jump to the destination instead of sliding towards it.
        // Stepping and snapping are ended because they refer to ground at the old position.
        data.HasTeleported = true;
        data.IsSteppingUp = false;
        data.IsSnappingToGround = false;
    }

    /// <summary>
    /// A radius or height of zero or less means "keep the current one", so the defaults change only
    /// the shape. For example, a radius of 0.4 with the height omitted alters the radius alone.
    /// </summary>
    public void SetShape(EKCCShape shape, float radius = 0, float height = 0)
    {
        var s = Settings;
        s.Shape = shape;
        if (radius > 0)
            s.Radius = radius;
        if (height > 0)
            s.Height = height;
        // Runs after the settings are stored, because the collider is to be refreshed from the new
        // values and not the old.
        RefreshCollider(Data.IsActive);
    }

    public void SetTrigger(bool isTrigger)
    {
        Settings.IsTrigger = isTrigger;
        RefreshCollider(Data.IsActive);
    }

    /// <summary>
    /// Zero and negative values are ignored without a refresh or an error, and SetHeight does the
    /// same.
    /// </summary>
    public void SetRadius(float radius)
    {
        if (radius <= 0)
            return;
        Settings.Radius = radius;
        RefreshCollider(Data.IsActive);
    }

    public void SetHeight(float height)
    {
        if (height <= 0)
            return;
        Settings.Height = height;
        RefreshCollider(Data.IsActive);
    }

    public void SetColliderLayer(int layer)
    {
        Settings.ColliderLayer = layer;
        RefreshCollider(Data.IsActive);
    }

    /// <summary>
    /// Stores the mask only; unlike SetColliderLayer it does not refresh the collider.
    /// </summary>
    public void SetCollisionLayerMask(int layerMask) => Settings.CollisionLayerMask = layerMask;

    // ---- Local processors ------------------------------------------------------------------------------------------------

    public bool AddLocalProcessor(IKCCProcessor processor)
    {
        // A null processor throws even before spawn, whereas the unspawned and duplicate cases
        // below just return false.
        ArgumentNullException.ThrowIfNull(processor);
        if (!CheckSpawned())
            return false;
        // Refusing duplicates keeps one entry per processor, so OnProcessorAdded runs once per
        // successful add and one remove is enough to undo it.
        if (_localProcessors.Contains(processor))
            return false;
        _localProcessors.Add(processor);
        // The version moves only when the list has really changed; the failed paths return before
        // reaching it.
        _localProcessorsVersion++;
        OnProcessorAdded(Data, processor);
        return true;
    }

    /// <summary>
    /// Returns false for null or for a processor that is not in the list, and then OnExit is not
    /// called.
    /// </summary>
    public bool RemoveLocalProcessor(IKCCProcessor? processor)
    {
        if (processor is null || !_localProcessors.Remove(processor))
            return false;
        _localProcessorsVersion++;
        try
        {
            // The processor has already left the list here, so a lookup made from OnExit won't
            // find it among the local ones, and an exception cannot leave it registered. The
            // failure is logged and the removal still counts as a success.
            processor.OnExit(this, Data);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"[{Entity.Name}] {processor.GetType().Name}.OnExit failed");
        }
        return true;
    }

    // ---- Typed processor lookups -----------------------------------------------------------------------------------------

    public bool HasProcessor<T>()
        where T : class => GetProcessor<T>() is not null;

    /// <summary>
    /// Looks for this very instance, not for another processor of the same type. A null or no
    /// longer living component gives false at once.
    /// </summary>
    public bool HasProcessor<T>(T? processor)
        where T : Component, IKCCProcessor
    {
        if (!processor.IsAlive())
            return false;
        var data = Data;
        if (data.Modifiers.HasProcessor(processor) || data.Collisions.HasProcessor(processor))
            return true;
        for (var i = 0; i < _localProcessors.Count; i++)
            if (ReferenceEquals(_localProcessors[i], processor))
                return true;
        // The external list comes last because fetching it runs a callback, which an earlier match
        // spares.
        if (External() is { } list)
            for (var i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i], processor))
                    return true;
        return false;
    }

    /// <summary>
    /// Returns the first match in source order, not the one of highest priority: a modifier of type
    /// T hides a local processor of the same type. T may be an interface, as matching is by type
    /// test.
    /// </summary>
    public T? GetProcessor<T>()
        where T : class
    {
        var data = Data;
        if (data.Modifiers.GetProcessor<T>() is { } m)
            return m;
        if (data.Collisions.GetProcessor<T>() is { } c)
            return c;
        for (var i = 0; i < _localProcessors.Count; i++)
            if (_localProcessors[i] is T p)
                return p;
        if (External() is { } list)
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T p)
                    return p;
        return null;
    }

    public void GetProcessors<T>(List<T> processors, bool sortByProcessorPriority = false)
        where T : class
    {
        var data = Data;
        data.Modifiers.GetProcessors(processors);
        // Passing clearList: false keeps the modifiers' processors that the line above put in the
        // list.
        data.Collisions.GetProcessors(processors, clearList: false);
        // Nothing here filters repeats, so a processor that is both local and external is added
        // twice.
        for (var i = 0; i < _localProcessors.Count; i++)
            if (_localProcessors[i] is T p)
                processors.Add(p);
        if (External() is { } list)
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T p)
                    processors.Add(p);
        // Without sorting the list stays grouped by source, with external processors at the end.
        if (sortByProcessorPriority)
            KCCUtility.SortProcessors(this, processors);
    }

    /// <summary>
    /// Allocates a new list per call; code that runs every tick or frame can pass its own list to
    /// the other overload.
    /// </summary>
    public List<T> GetProcessors<T>(bool sortByProcessorPriority = false)
        where T : class
    {
        var list = new List<T>();
        GetProcessors(list, sortByProcessorPriority);
        return list;
    }

    /// <summary>
    /// Calls the callback anew each time, so a caller should fetch the list once and loop over
    /// that. No callback and a throwing callback both give null, which the lookups treat as no
    /// external processors; the exception is logged.
    /// </summary>
    IList<IKCCProcessor>? External()
    {
        if (GetExternalProcessors is not { } external)
            return null;
        try
        {
            return external();
        }
        catch (Exception e)
        {
            Engine.Log.Exception(e, $"[{Entity.Name}] external processors failed");
            return null;
        }
    }

    // ---- Render resolve ----------------------------------------------------------------------------------------------------

    public bool ResolveRenderPosition(float renderAlpha, out Vector3 renderPosition) =>
        Resolve(null, renderAlpha, wantPosition: true, wantLook: false, out renderPosition, out _);

    public bool ResolveRenderPosition(Transform origin, float renderAlpha, out Vector3 renderPosition) =>
        Resolve(origin, renderAlpha, wantPosition: true, wantLook: false, out renderPosition, out _);

    public bool ResolveRenderLookRotation(float renderAlpha, out Quaternion renderLookRotation) =>
        Resolve(null, renderAlpha, wantPosition: false, wantLook: true, out _, out renderLookRotation);

    public bool ResolveRenderPositionAndLookRotation(float renderAlpha, out Vector3 renderPosition, out Quaternion renderLookRotation) =>
        Resolve(null, renderAlpha, wantPosition: true, wantLook: true, out renderPosition, out renderLookRotation);

    public bool ResolveRenderPositionAndLookRotation(
        Transform origin,
        float renderAlpha,
        out Vector3 renderPosition,
        out Quaternion renderLookRotation
    ) => Resolve(origin, renderAlpha, wantPosition: true, wantLook: true, out renderPosition, out renderLookRotation);

    /// <summary>
    /// Picks a from and a to record for the current phase and blends them by renderAlpha. Both
    /// outputs are filled whatever the want flags say: wantPosition only shapes the error text,
    /// while wantLook also decides whether the forced predicted look applies. On false the outputs
    /// hold a fallback pose, not a blended one.
    /// </summary>
    bool Resolve(Transform? origin, float renderAlpha, bool wantPosition, bool wantLook, out Vector3 position, out Quaternion look)
    {
        if (origin is not null && !ReferenceEquals(origin, _transform) && !origin.IsChildOf(_transform))
            throw new NotSupportedException("Origin must be child of the KCC!");
        // The controller's own transform has no offset to itself, so it takes the same path as no
        // origin.
        if (ReferenceEquals(origin, _transform))
            origin = null;

        // Keeps the blend between the two records: 1.5 becomes 1 and -0.2 becomes 0, so nothing is
        // extrapolated.
        var a = Math.Clamp(renderAlpha, 0f, 1f);
        var t = Runner?.Tick ?? 0;
        var f = EngineFrame;
        var inTick = IsInFixedUpdate;
        var behaviour = Settings.InputAuthorityBehavior;
        var forced = Settings.ForcePredictedLookRotation;
        KCCData? fromPos,
            toPos,
            fromLook,
            toLook;
        float lookAlpha = a;
        var posAlpha = a;
        string? error = null;

        // The inTick arms stand first, so the plain arms further down are reached only outside a
        // tick.
        switch (behaviour)
        {
            case EKCCAuthorityBehavior.PredictFixed_PredictRender when inTick:
                // With render prediction the pair ends at the current tick: at tick 100 it is 99
                // and 100. Record 100 is valid only once the move has run in this tick, hence the
                // check.
                fromPos = fromLook = GetHistoryData(t - 1);
                toPos = toLook = GetHistoryData(t);
                if (_lastPredictedFixedTick < t)
                    error = MissingText(wantPosition, wantLook, "tick", "The KCC is set to predict in render", "fixed");
                break;
            case EKCCAuthorityBehavior.PredictFixed_InterpolateRender when inTick:
                // With interpolation the pair lies one tick further back: at tick 100 it is 98 and
                // 99. Both are finished, so the position needs no check that this tick's move has
                // run.
                fromPos = GetHistoryData(t - 2);
                toPos = GetHistoryData(t - 1);
                // A forced predicted look uses the newer pair, 99 and 100 in that example, while
                // the position stays on the older one. It therefore needs the check that the
                // position does without.
                if (forced && wantLook)
                {
                    fromLook = GetHistoryData(t - 1);
                    toLook = GetHistoryData(t);
                    if (_lastPredictedFixedTick < t)
                        error = MissingText(wantPosition, true, "tick", "The KCC has Force Predicted Look Rotation enabled", "fixed");
                }
                else
                {
                    fromLook = fromPos;
                    toLook = toPos;
                }
                break;
            case EKCCAuthorityBehavior.PredictFixed_PredictRender:
                fromPos = fromLook = _fixedData;
                toPos = toLook = _renderData;
                // The render record stands partway through the tick, so alpha has to be rescaled
                // to the span from fixed to render.
                posAlpha = lookAlpha = Rescale(a);
                if (_lastPredictedLookRotationFrame < f)
                    error = MissingText(wantPosition, wantLook, "frame", "The KCC is set to predict in render", "render");
                break;
            case EKCCAuthorityBehavior.PredictFixed_InterpolateRender:
                // Outside a tick the current tick is complete, so the pair is the last two ticks
                // and alpha needs no rescaling.
                fromPos = GetHistoryData(t - 1);
                toPos = GetHistoryData(t);
                if (forced && wantLook)
                {
                    fromLook = _fixedData;
                    toLook = _renderData;
                    lookAlpha = Rescale(a);
                    if (_lastPredictedLookRotationFrame < f)
                        error = MissingText(wantPosition, true, "frame", "The KCC has Force Predicted Look Rotation enabled", "render");
                }
                else
                {
                    fromLook = fromPos;
                    toLook = toPos;
                }
                break;
            default:
                throw new NotImplementedException(behaviour.ToString());
        }

        var current = inTick ? _fixedData : _renderData;
        // The update this query depends on has not run yet. The call is logged as misuse, and the
        // caller gets the origin's present position or the record's target position.
        if (error is not null)
        {
            LogError(error);
            position = origin?.Position ?? current.TargetPosition;
            look = current.LookRotation;
            return false;
        }
        // A needed history record is absent. This gives the same kind of fallback but without a
        // log entry.
        if (fromPos is null || toPos is null || fromLook is null || toLook is null)
        {
            position = origin?.Position ?? Data.TargetPosition;
            look = Data.LookRotation;
            return false;
        }

        // A teleport in the destination record switches off blending for look and position alike,
        // so the view never sweeps across the gap.
        look = toPos.HasTeleported ? toLook.LookRotation : Rotations.Slerp(fromLook.LookRotation, toLook.LookRotation, lookAlpha);
        if (toPos.HasTeleported)
            position = toPos.TargetPosition;
        else
        {
            var q = Vector3.Lerp(fromPos.TargetPosition, toPos.TargetPosition, posAlpha);
            var band = Settings.AntiJitterDistance;
            // Anti-jitter holds the position at the from record until the offset leaves a band, X
            // horizontally and Y vertically. A zero band would subtract nothing, so the work is
            // skipped.
            if (_activeFeatures.Has(EKCCFeature.AntiJitter) && band != Vector2.Zero)
            {
                var o = q - fromPos.TargetPosition;
                var dy = MathF.Abs(o.Y);
                // Subtracts the band from the height offset and keeps its sign: with a band of
                // 0.05, 0.2 becomes 0.15 and -0.2 becomes -0.15, while 0.04 becomes 0.
                // Subtracting, rather than cutting off, avoids a jump at the band's edge. The tiny
                // threshold guards the division.
                o.Y = dy > 0.000001f && dy > band.Y ? o.Y * (dy - band.Y) / dy : 0;
                var h = MathF.Sqrt(o.X * o.X + o.Z * o.Z);
                // Shortens the horizontal offset as one vector so its direction holds. With a band
                // of 0.1, an offset of (0.3, 0.4) has length 0.5 and scale 0.8, giving (0.24,
                // 0.32).
                var scale = h > 0.000001f && h > band.X ? (h - band.X) / h : 0;
                o.X *= scale;
                o.Z *= scale;
                q = fromPos.TargetPosition + o;
            }
            position = q;
        }

        if (origin is not null)
        {
            // Takes the origin's offset in the controller's local space, so it can be turned by
            // the resolved records' rotations instead of the transform's present one. Between two
            // records the offset is swung along an arc; a straight blend would pull the point
            // towards the controller in mid-turn.
            var local = _transform.InverseTransformPoint(origin.Position);
            if (toPos.HasTeleported)
                position = toPos.TargetPosition + Vector3.Transform(local, toPos.TransformRotation);
            else
                position += Vectors.Slerp(
                    Vector3.Transform(local, fromPos.TransformRotation),
                    Vector3.Transform(local, toPos.TransformRotation),
                    a
                );
        }
        return true;
    }

    /// <summary>
    /// Converts an alpha measured over the whole tick into one measured from the fixed to the
    /// render record. If the render record stands at 0.5, an alpha of 0.25 is halfway there and
    /// gives 0.5.
    /// </summary>
    float Rescale(float a)
    {
        var r = _renderData.Alpha;
        // Past the render record there is nothing predicted to blend towards, so the result stops
        // at that record.
        if (a > r)
            return 1;
        // Here a is no greater than r, so when r is practically zero a is too and can be returned
        // without dividing.
        return r > 0.000001f ? Math.Clamp(a / r, 0, 1) : a;
    }

    static string MissingText(bool position, bool look, string when, string reason, string update)
    {
        // With neither flag set the text would speak of look rotation; Resolve's callers set at
        // least one.
        var what =
            position && look ? "position and look rotation"
            : position ? "position"
            : "look rotation";
        return $"Missing data for calculation of render {what} for current {when}. {reason} and must run {update} update for current {when} before calling this method!";
    }
}
