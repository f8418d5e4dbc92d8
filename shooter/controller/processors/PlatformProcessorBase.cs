using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Carries a controller along with the moving platforms it touches, on the predicting peer and on peers that only
/// interpolate it: the controller's offset in each platform's local space is networked in a fixed number of slots,
/// and interpolated positions blend between platform space and world space over short transitions. The kinds differ
/// only in their slot count and in the runner-wide updater that drives them.
/// </summary>
public abstract class PlatformProcessorBase : NetworkKCCProcessor, IKCCProcessor, IBeginMove, IEndMove
{
    public const int EXECUTION_ORDER = -400;
    const int SlotWords = 13;

    public enum EPlatformState
    {
        None = 0,
        Active = 1,
        Inactive = 2,
    }

    public struct Platform
    {
        public uint Id;
        public EPlatformState State;
        public float Alpha;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 KCCOffset;
    }

    public float _platformSpaceTransitionDuration = 0.75f;
    public float _worldSpaceTransitionDuration = 0.5f;

    readonly int _slotCount;
    KCC? _kcc;
    readonly Platform[] _renderPlatforms;
    bool _hasUpdater;
    static readonly List<IPlatform> _platforms = [];
    static readonly List<uint> _platformIds = [];
    static readonly List<uint> _occupiedIds = [];
    static readonly List<IPlatformListener> _listeners = [];

    protected PlatformProcessorBase(int maxPlatforms)
    {
        _slotCount = maxPlatforms;
        _renderPlatforms = new Platform[maxPlatforms];
    }

    /// <summary>How many platforms the processor holds at once.</summary>
    public int MaxPlatforms => _slotCount;

    /// <summary>The controller the processor carries, once it has been added to one.</summary>
    public KCC? Controller => _kcc;

    public override int DynamicWordCount => 1 + _slotCount * SlotWords;

    /// <summary>Hands the processor to the runner's updater of its kind; false when the runner has none.</summary>
    protected abstract bool RegisterWithUpdater();

    protected abstract void UnregisterFromUpdater();

    Span<int> State
    {
        get
        {
            if (Object is not { IsValid: true })
                throw new InvalidOperationException(
                    $"Error when accessing {GetType().Name}._state. Networked properties can only be accessed when Spawned() has been called."
                );
            return StateWords;
        }
    }

    public bool IsActive() => Object is { IsValid: true } && (State[0] & 1) != 0;

    bool IKCCProcessor.IsActive(KCC kcc) => IsActive();

    public override float GetPriority(KCC kcc) => float.MinValue;

    float IKCCStage<BeginMove>.GetPriority(KCC kcc) => float.MaxValue;

    float IKCCStage<EndMove>.GetPriority(KCC kcc) => float.MinValue;

    public override void OnEnter(KCC kcc, KCCData data) => _kcc = kcc;

    public override void OnExit(KCC kcc, KCCData data)
    {
        if (ReferenceEquals(_kcc, kcc))
            _kcc = null;
    }

    public override void OnInterpolate(KCC kcc, KCCData data) => TrySetInterpolatedPosition(kcc, data);

    public void Execute(BeginMove stage, KCC kcc, KCCData data)
    {
        kcc.SuppressFeature(EKCCFeature.PredictionCorrection);
        kcc.SuppressFeature(EKCCFeature.AntiJitter);
    }

    public void Execute(EndMove stage, KCC kcc, KCCData data)
    {
        var inFixed = kcc.IsInFixedUpdate;
        for (var i = 0; i < _slotCount; i++)
        {
            var p = GetPlatform(i, inFixed);
            if (p.State == EPlatformState.None)
                continue;
            p.KCCOffset = Vector3.Transform(data.TargetPosition - p.Position, Quaternion.Inverse(p.Rotation));
            SetPlatform(i, p, inFixed);
        }
    }

    public override void Spawned()
    {
        _hasUpdater = RegisterWithUpdater();
        // The runner-wide updater renders it in its place.
        SkipsRender = _hasUpdater;
        OnSpawned();
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        OnDespawned();
        if (_hasUpdater)
            UnregisterFromUpdater();
        _hasUpdater = false;
        _kcc = null;
    }

    /// <summary>
    /// Adds the processor to <paramref name="kcc"/> as a local processor once that controller has spawned, so a
    /// processor that outlives its controller (a player's, from agent to agent) follows each new one.
    /// </summary>
    public void Follow(KCC kcc) => kcc.InvokeOnSpawn(k => k.AddLocalProcessor(this));

    // Without a runner-wide updater the processor drives itself at its own place in the tick.
    public override void FixedUpdateNetwork()
    {
        if (!_hasUpdater)
            ProcessFixedUpdate();
    }

    public override void Render()
    {
        if (!_hasUpdater)
            ProcessRender();
    }

    protected virtual void OnSpawned() { }

    protected virtual void OnDespawned() { }

    // ---- Slots ---------------------------------------------------------------------------------------------------------

    public Platform GetPlatform(int index, bool isInFixedUpdate)
    {
        return isInFixedUpdate ? Read(State, index) : _renderPlatforms[index];
    }

    public void SetPlatform(int index, Platform platform, bool isInFixedUpdate)
    {
        if (isInFixedUpdate)
            Write(State.Slice(1 + index * SlotWords, SlotWords), platform);
        _renderPlatforms[index] = platform;
    }

    public void SynchronizeRenderPlatforms()
    {
        for (var i = 0; i < _slotCount; i++)
            _renderPlatforms[i] = GetPlatform(i, true);
    }

    static Platform Read(ReadOnlySpan<int> words, int index)
    {
        var w = words.Slice(1 + index * SlotWords, SlotWords);
        return new Platform
        {
            Id = (uint)w[0],
            State = (EPlatformState)w[1],
            Alpha = F(w[2]),
            Position = new Vector3(F(w[3]), F(w[4]), F(w[5])),
            Rotation = new Quaternion(F(w[6]), F(w[7]), F(w[8]), F(w[9])),
            KCCOffset = new Vector3(F(w[10]), F(w[11]), F(w[12])),
        };
    }

    static void Write(Span<int> w, Platform p)
    {
        w[0] = (int)p.Id;
        w[1] = (int)p.State;
        w[2] = W(p.Alpha);
        w[3] = W(p.Position.X);
        w[4] = W(p.Position.Y);
        w[5] = W(p.Position.Z);
        w[6] = W(p.Rotation.X);
        w[7] = W(p.Rotation.Y);
        w[8] = W(p.Rotation.Z);
        w[9] = W(p.Rotation.W);
        w[10] = W(p.KCCOffset.X);
        w[11] = W(p.KCCOffset.Y);
        w[12] = W(p.KCCOffset.Z);
    }

    static float F(int word) => BitConverter.Int32BitsToSingle(word);

    static int W(float value) => BitConverter.SingleToInt32Bits(value);

    // ---- Ticks and frames ----------------------------------------------------------------------------------------------

    public void ProcessFixedUpdate()
    {
        if (_kcc is not { } kcc || kcc.Object is not { IsValid: true } kccObject)
            return;
        if (Object!.IsInSimulation != kccObject.IsInSimulation)
            Object.SetIsSimulated(kccObject.IsInSimulation);
        if (Object.IsInSimulation)
        {
            UpdatePlatforms(kcc);
            if (IsActive())
            {
                PropagateMovement(kcc, kcc.FixedData, true);
                SynchronizeRenderPlatforms();
            }
        }
        else if (TrySetInterpolatedPosition(kcc, kcc.FixedData))
            kcc.SynchronizeTransform(kcc.FixedData, true, false, false, false);
    }

    public void ProcessRender()
    {
        if (_kcc is not { } kcc)
            return;
        if (kcc.IsPredictingInRenderUpdate)
        {
            if (IsActive())
                PropagateMovement(kcc, kcc.RenderData, false);
        }
        else if (TrySetInterpolatedPosition(kcc, kcc.RenderData))
            kcc.SynchronizeTransform(kcc.RenderData, true, false, false, false);
    }

    void UpdatePlatforms(KCC kcc)
    {
        _platforms.Clear();
        kcc.GetProcessors(_platforms);
        var state = State;
        if (_platforms.Count == 0 && (state[0] & 1) == 0)
            return;
        _platformIds.Clear();
        foreach (var p in _platforms)
            _platformIds.Add(p.Object is { IsValid: true } o ? o.Id.Raw : 0);

        _occupiedIds.Clear();
        for (var i = 0; i < _slotCount; i++)
        {
            var slot = GetPlatform(i, true);
            if (slot.State == EPlatformState.Active && !_platformIds.Contains(slot.Id))
            {
                slot.State = EPlatformState.Inactive;
                SetPlatform(i, slot, true);
            }
            if (slot.Id != 0)
                _occupiedIds.Add(slot.Id);
        }

        for (var k = 0; k < _platforms.Count; k++)
        {
            var id = _platformIds[k];
            if (id == 0 || _occupiedIds.Contains(id))
                continue;
            for (var i = 0; i < _slotCount; i++)
            {
                if (GetPlatform(i, true).State != EPlatformState.None)
                    continue;
                // The controller's place is where its last move left it, on the platform as it stood then.
                var t = _platforms[k].Object.Transform;
                if (!_platforms[k].TryGetPreviousTickPose(out var position, out var rotation))
                    (position, rotation) = (t.Position, t.Rotation);
                SetPlatform(
                    i,
                    new Platform
                    {
                        Id = id,
                        State = EPlatformState.Active,
                        Alpha = 0,
                        Position = position,
                        Rotation = rotation,
                        KCCOffset = Vector3.Transform(kcc.Transform.Position - position, Quaternion.Inverse(rotation)),
                    },
                    true
                );
                _occupiedIds.Add(id);
                break;
            }
        }
        // The lists are shared by every controller: they keep no platform of a scene past this call.
        _platforms.Clear();

        var dt = Runner!.DeltaTime;
        var active = false;
        for (var i = 0; i < _slotCount; i++)
        {
            var slot = GetPlatform(i, true);
            if (slot.State == EPlatformState.Inactive)
            {
                slot.Alpha -= _worldSpaceTransitionDuration <= 0.001f ? 1 : dt / _worldSpaceTransitionDuration;
                if (slot.Alpha <= 0)
                    slot = default;
                else
                    active = true;
                SetPlatform(i, slot, true);
            }
            else if (slot.State == EPlatformState.Active)
            {
                if (slot.Alpha < 1)
                {
                    slot.Alpha =
                        _platformSpaceTransitionDuration <= 0.001f ? 1 : MathF.Min(1, slot.Alpha + dt / _platformSpaceTransitionDuration);
                    SetPlatform(i, slot, true);
                }
                active = true;
            }
        }
        State[0] = active ? 1 : 0;
    }

    void PropagateMovement(KCC kcc, KCCData data, bool isInFixedUpdate)
    {
        var startTarget = data.TargetPosition;
        var startRotation = data.TransformRotation;
        var moved = false;
        var runner = Runner!;
        for (var i = 0; i < _slotCount; i++)
        {
            var slot = GetPlatform(i, isInFixedUpdate);
            if (slot.State != EPlatformState.Active || slot.Id == 0)
                continue;
            if (runner.FindObject(new NetworkId(slot.Id)) is not { } o || o.Entity.GetComponent<IPlatform>() is null)
                continue;
            var newPosition = o.Transform.Position;
            var newRotation = o.Transform.Rotation;
            var delta = Quaternion.Inverse(slot.Rotation) * newRotation;
            var rotated = Vector3.Transform(slot.KCCOffset, delta);
            // The offset turned by the platform's rotation since last time, taken back to world space by the pose it
            // was measured in: the world moves the rider from the old pose to the new one exactly, so a rider on a
            // turning platform keeps its distance from the axis instead of creeping inwards each tick.
            var displacement = newPosition - slot.Position + Vector3.Transform(rotated - slot.KCCOffset, slot.Rotation);
            data.BasePosition += displacement;
            data.DesiredPosition += displacement;
            data.TargetPosition += displacement;
            var yaw = Rotations.ToEuler(delta).Y;
            if (yaw != 0)
                data.AddLookRotation(0, yaw);
            slot.Position = newPosition;
            slot.Rotation = newRotation;
            slot.KCCOffset = rotated;
            SetPlatform(i, slot, isInFixedUpdate);
            moved = true;
        }
        for (var i = 0; i < _slotCount; i++)
        {
            var slot = GetPlatform(i, isInFixedUpdate);
            if (slot.State == EPlatformState.None)
                continue;
            slot.KCCOffset = Vector3.Transform(data.TargetPosition - slot.Position, Quaternion.Inverse(slot.Rotation));
            SetPlatform(i, slot, isInFixedUpdate);
        }
        if (!moved)
            return;
        kcc.SynchronizeTransform(data, true, true, false, false);
        _listeners.Clear();
        kcc.GetProcessors(_listeners, sortByProcessorPriority: true);
        var positionDelta = data.TargetPosition - startTarget;
        var rotationDelta = Quaternion.Inverse(startRotation) * data.TransformRotation;
        foreach (var listener in _listeners)
            try
            {
                listener.OnTransform(kcc, data, positionDelta, rotationDelta);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{GetType().Name}] platform listener failed");
            }
        _listeners.Clear();
    }

    bool TrySetInterpolatedPosition(KCC kcc, KCCData data)
    {
        if (!TryGetSnapshotsBuffers(out var fromBuffer, out var toBuffer, out var alpha))
            return false;
        // A slot holds a platform only while the first word's active bit is set: a tick sets it while any slot is
        // taken and empties a slot only as the bit may clear. Most controllers stand on no platform, and a pair of
        // snapshots without the bit is told by that word alone, not by every slot's.
        if ((fromBuffer.Words[0] & 1) == 0 && (toBuffer.Words[0] & 1) == 0)
            return false;
        var a = Math.Clamp(alpha, 0f, 1f);
        // The controller's own interpolated position is only blended with a platform that is being entered or left.
        var n = data.TargetPosition;
        var hasN = false;
        var simulated = Object!.IsInSimulation;
        var runner = Runner!;
        var sum = Vector3.Zero;
        var weight = 0f;
        for (var i = 0; i < _slotCount; i++)
        {
            // Most controllers stand on no platform: empty slots are told by their id word alone.
            var fromId = (uint)fromBuffer.Words[1 + i * SlotWords];
            var toId = (uint)toBuffer.Words[1 + i * SlotWords];
            var id = fromId != 0 ? fromId : toId;
            if (id == 0 || (fromId != 0 && toId != 0 && fromId != toId))
                continue;
            if (runner.FindObject(new NetworkId(id)) is not { } o)
                continue;
            var from = Read(fromBuffer.Words, i);
            var to = Read(toBuffer.Words, i);
            if ((from.Id == 0 || to.Id == 0) && !hasN)
            {
                hasN = true;
                if (kcc.GetInterpolatedNetworkBufferPosition(out var interpolated))
                    n = interpolated;
            }
            var p = o.Transform.Position;
            var r = o.Transform.Rotation;
            if (from.Id != 0 && to.Id != 0)
            {
                if (simulated && !(from.State == EPlatformState.Active && to.State == EPlatformState.Active))
                    continue;
                var w = from.Alpha + (to.Alpha - from.Alpha) * a;
                sum += (p + Vector3.Transform(Vector3.Lerp(from.KCCOffset, to.KCCOffset, a), r)) * w;
                weight += w;
            }
            else if (from.Id != 0)
            {
                if (simulated && from.State != EPlatformState.Active)
                    continue;
                sum += Vector3.Lerp(p + Vector3.Transform(from.KCCOffset, r), n, a) * from.Alpha;
                weight += from.Alpha;
            }
            else
            {
                if (simulated && to.State != EPlatformState.Active)
                    continue;
                sum += Vector3.Lerp(n, p + Vector3.Transform(to.KCCOffset, r), a) * to.Alpha;
                weight += to.Alpha;
            }
        }
        if (weight < 0.001f)
            return false;
        data.TargetPosition = sum / weight;
        return true;
    }
}
