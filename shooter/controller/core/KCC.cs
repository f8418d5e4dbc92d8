using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// The kinematic character controller: a networked capsule stepped once per tick (a predicted move of the fixed
/// record) and once per frame (render prediction or interpolation), with a 60-tick history for rollback. It moves
/// nothing by itself: processors set its velocities through the stages of each move. Its words follow the
/// transform block of its base; the base does not move the transform, the controller does.
/// </summary>
public sealed partial class KCC : NetworkTransform
{
    public const int CACHE_SIZE = 64;
    public const int HISTORY_SIZE = 60;

    /// <summary>Processors that may take part in one move; stage records and sort scratch share this size.</summary>
    public const int MAX_PROCESSORS = 128;

    /// <summary>
    /// The game's locomotion animation state of the body this controller moves, filled by the game when the body is
    /// created; the game's processors read the walking speed (and the body it walks) from it. The controller itself
    /// never reads it.
    /// </summary>
    public object? MoveState;

    KCCSettings? _settings;
    Transform _transform = null!;
    Rigidbody? _rigidbody;
    bool _isSpawned;
    bool _isInFixedUpdate;
    bool _hasManualUpdate;
    readonly KCCDebug _debug = new();
    readonly KCCCollider _collider = new();
    KCCData _fixedData = new();
    KCCData _renderData = new();

    // What a new record holds, for one of a past life to start from; never written.
    static readonly KCCData Pristine = new();
    readonly KCCData?[] _historyData = new KCCData?[HISTORY_SIZE];

    /// <summary>
    /// How many of the records are in use. A dedicated server is never rolled back, draws nothing, and its readers
    /// look at most two ticks behind the current one, so it files its records in a few slots that stay in the cache
    /// rather than spreading them over the whole ring, where each tick's record is one last written a second ago and
    /// long evicted. A host or a single player keeps the whole history: its game reads it as a client's would.
    /// </summary>
    int _recordSlots = HISTORY_SIZE;

    /// <summary>Whether this controller runs on a dedicated server, whose records keep values alone in a few slots.</summary>
    bool _dedicatedServer;

    const int ServerRecordSlots = 4;

    /// <summary>
    /// Beside each record, side by side, the few values a frame reads of it: those it searches the ticks around the
    /// moment drawn by and those it blends between, so a frame reads no record at all. A slot's tick and values match
    /// its record's.
    /// </summary>
    readonly HistoryKey[] _historyKeys = NewHistoryKeys();

    struct HistoryKey
    {
        public int Tick;
        public float Time;
        public bool HasTeleported;
        public bool HasJumped;
        public Vector3 TargetPosition;
        public Vector3 RealVelocity;
        public float RealSpeed;
        public float LookPitch;
        public float LookYaw;
    }

    static HistoryKey[] NewHistoryKeys()
    {
        var keys = new HistoryKey[HISTORY_SIZE];
        for (var i = 0; i < keys.Length; i++)
            keys[i].Tick = -1;
        return keys;
    }

    /// <summary>The looked-up values of <paramref name="tick"/>'s record, when it is still held.</summary>
    bool TryGetHistoryKey(int tick, out HistoryKey key)
    {
        if (tick >= 0)
        {
            key = _historyKeys[tick % HISTORY_SIZE];
            if (key.Tick == tick)
                return true;
        }
        key = default;
        return false;
    }

    readonly KCCSettings _defaultSettings = new();

    // The query of a sub-step; it changes places with the after-move stage's record once resolved.
    KCCOverlapInfo _extendedOverlapInfo = new(CACHE_SIZE);
    readonly KCCOverlapInfo _trackOverlapInfo = new(CACHE_SIZE);
    readonly List<Collider> _childColliders = [];
    readonly RaycastHit[] _raycastHits = new RaycastHit[CACHE_SIZE];
    readonly Collider[] _hitColliders = new Collider[CACHE_SIZE];

    /// <summary>
    /// The level's colliders round this controller, which its overlaps ask about several times a tick. Two metres
    /// round its box last a runner about twenty ticks, and hold only a few more pieces than one.
    /// </summary>
    readonly NearbyColliders _nearby = new(NearbyMargin);

    const float NearbyMargin = 2;
    readonly Collider?[] _addColliders = new Collider?[CACHE_SIZE];
    readonly Collider?[] _removeColliders = new Collider?[CACHE_SIZE];
    readonly KCCCollision?[] _removeCollisions = new KCCCollision?[CACHE_SIZE];
    readonly KCCResolver _resolver = new(CACHE_SIZE);
    EKCCFeatures _activeFeatures;
    readonly List<KCCStageInfo> _activeStages = new(8);
    readonly IKCCProcessor?[] _cachedProcessors = new IKCCProcessor?[MAX_PROCESSORS];
    int _cachedProcessorCount;

    // The cached processors as the stages see them, with the stages each implements, learnt once per processor
    // rather than tested at every stage; side by side, so a stage's search reads one short run of memory.
    readonly KCCStageSlot[] _stageSlots = new KCCStageSlot[MAX_PROCESSORS];
    int _stageProcessorCount;
    readonly BeginMove _beginMove = new();
    readonly PrepareData _prepareData = new();
    readonly AfterMoveStep _afterMoveStep = new();
    readonly EndMove _endMove = new();
    readonly List<IKCCProcessor> _localProcessors = [];

    /// <summary>Counts the changes of the local processors' list.</summary>
    int _localProcessorsVersion;
    IReadOnlyList<IKCCProcessor> _localROProcessors = [];
    int _lastPredictedFixedTick;
    int _lastPredictedRenderFrame;
    int _lastPredictedLookRotationFrame;
    float _lastRenderTime;
    Vector3 _lastRenderPosition;
    Vector3 _lastAntiJitterPosition;
    Collider? _lastNonNetworkedCollider;
    Vector3 _predictionError;
    Action<KCC>? _onSpawn;

    /// <summary>Collision filter: false keeps a collider out of every query of this controller.</summary>
    public Func<KCC, Collider, bool>? ResolveCollision;

    /// <summary>Processors from outside, gathered at every move.</summary>
    public Func<IList<IKCCProcessor>>? GetExternalProcessors;

    public event Action<KCC, KCCCollision>? OnCollisionEnter;
    public event Action<KCC, KCCCollision>? OnCollisionExit;

    protected override bool SyncsTransform => false;

    // ---- Update state --------------------------------------------------------------------------------------------

    public bool IsSpawned => _isSpawned;

    public bool HasManualUpdate => _hasManualUpdate;

    /// <summary>
    /// Whether the record of the tick being simulated is filed in the history as soon as the move ends, for those who
    /// look it up before the tick is over (a pose rebuilt at the moment an input was taken). Without such readers the
    /// owner clears it, and the end of the tick files the record alone. On by default, and again after a despawn.
    /// </summary>
    public bool HasHistoryReadersInTick { get; set; } = true;

    public bool IsInFixedUpdate => _isInFixedUpdate || (_isSpawned && Runner is { Stage: not SimulationStage.None });

    public bool IsInForwardUpdate => _isSpawned && Runner is { Stage: SimulationStage.Forward };

    public bool IsInResimulationUpdate => _isSpawned && Runner is { Stage: SimulationStage.Resimulate };

    public bool IsPredictingInFixedUpdate => IsInLocalSimulation;

    public bool IsInterpolatingInFixedUpdate => false;

    public bool IsPredictingInRenderUpdate =>
        HasInputAuthority
            ? Settings.InputAuthorityBehavior == EKCCAuthorityBehavior.PredictFixed_PredictRender
            : HasStateAuthority && Settings.StateAuthorityBehavior == EKCCAuthorityBehavior.PredictFixed_PredictRender;

    public bool IsInterpolatingInRenderUpdate =>
        HasInputAuthority
            ? Settings.InputAuthorityBehavior == EKCCAuthorityBehavior.PredictFixed_InterpolateRender
            : !HasStateAuthority || Settings.StateAuthorityBehavior == EKCCAuthorityBehavior.PredictFixed_InterpolateRender;

    public bool IsPredictingLookRotation
    {
        get
        {
            var s = Settings;
            if (HasInputAuthority)
                return s.InputAuthorityBehavior == EKCCAuthorityBehavior.PredictFixed_PredictRender
                    || s.ForcePredictedLookRotation
                    || IsInFixedUpdate;
            if (HasStateAuthority)
                return s.StateAuthorityBehavior == EKCCAuthorityBehavior.PredictFixed_PredictRender || IsInFixedUpdate;
            if (IsInLocalSimulation)
                return s.ForcePredictedLookRotation || IsInFixedUpdate;
            return false;
        }
    }

    public int LastPredictedFixedTick => _lastPredictedFixedTick;

    public float LastPredictedRenderFrame => _lastPredictedRenderFrame;

    public float LastPredictedLookRotationFrame => _lastPredictedLookRotationFrame;

    public Vector3 PredictionError => _predictionError;

    /// <summary>The object takes part in this peer's simulation (authority, or a proxy marked simulated).</summary>
    bool IsInLocalSimulation => Object is { IsInSimulation: true };

    /// <summary>Simulated objects are drawn in local time; the others between received snapshots.</summary>
    bool IsInLocalRenderTimeframe => IsInLocalSimulation;

    static int EngineFrame => (int)Engine.Time.Frame;

    float TickLength => Runner?.DeltaTime ?? 1f / NetworkRunner.TickRate;

    /// <summary>The physics scene of this controller's runner (its own scene).</summary>
    internal PhysicsWorld? Physics => Entity?.World?.Physics;

    // ---- Creation ------------------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        // A copy of a template shares the template's settings object: take a private copy, with processor entries
        // of the template pointed at their twins in this tree.
        var own = new KCCSettings();
        if (_settings is not null)
        {
            own.CopyFromOther(_settings);
            RemapTemplateProcessors(own);
        }
        _settings = own;
        _transform = Transform;
        _rigidbody = GetComponent<Rigidbody>();
        if (_rigidbody is not null)
            _rigidbody.IsKinematic = true;
        _localROProcessors = _localProcessors.AsReadOnly();
        RefreshCollider(true);
    }

    protected override void OnDestroy() => SetDefaults(cleanup: true);

    // ---- Spawn and despawn ---------------------------------------------------------------------------------------

    public override int DynamicWordCount
    {
        get
        {
            InitializeNetworkProperties();
            return GetNetworkDataWordCount() - BlockWords;
        }
    }

    public override void Spawned()
    {
        if (_isSpawned)
            throw new InvalidOperationException($"[{Entity.Name}] KCC is already spawned!");
        _defaultSettings.CopyFromOther(Settings);
        SetDefaults(cleanup: false);
        _isSpawned = true;
        _isInFixedUpdate = true;

        KCCUtility.GetClampedLookRotationAngles(_transform.Rotation, out var pitch, out var yaw);
        var runner = Runner!;
        _dedicatedServer = runner.Mode == GameMode.Server;
        _recordSlots = _dedicatedServer ? ServerRecordSlots : HISTORY_SIZE;
        // The records of the last life start again as new ones would: a respawn builds none.
        _fixedData.CopyFromOther(Pristine);
        _fixedData.Frame = EngineFrame;
        _fixedData.Tick = runner.Tick;
        _fixedData.Time = runner.SimulationTime;
        _fixedData.DeltaTime = runner.DeltaTime;
        _fixedData.UpdateDeltaTime = runner.DeltaTime;
        _fixedData.Gravity = Physics?.Gravity ?? PhysicsSettings.DefaultGravity;
        _fixedData.MaxGroundAngle = 60;
        _fixedData.MaxWallAngle = 5;
        _fixedData.MaxHangAngle = 30;
        _fixedData.BasePosition = _transform.Position;
        _fixedData.DesiredPosition = _transform.Position;
        _fixedData.TargetPosition = _transform.Position;
        _fixedData.LookPitch = pitch;
        _fixedData.LookYaw = yaw;
        _lastPredictedFixedTick = _fixedData.Tick;
        _lastPredictedRenderFrame = _lastPredictedLookRotationFrame = _fixedData.Frame;

        if (!HasStateAuthority)
        {
            ReadNetworkData();
            SynchronizeTransform(_fixedData, true, true, false, false);
        }

        _renderData.CopyFromOther(_fixedData);
        _lastRenderPosition = _lastAntiJitterPosition = _renderData.TargetPosition;

        RefreshCollider(_fixedData.IsActive);
        RefreshChildColliders();

        if (Settings.Processors is { } entries)
            for (var i = 0; i < entries.Length; i++)
            {
                var entry = entries[i];
                if (entry is null)
                {
                    LogWarning(string.Format("Missing processor object - {0}.{1} at index {2}", "KCCSettings", "Processors", i));
                    continue;
                }
                if (KCCUtility.ResolveProcessor(entry, out var processor))
                    AddLocalProcessor(processor);
                else
                    LogError(
                        string.Format(
                            "Failed to resolve {0} in {1} ({2}) - {3}.{4} at index {5}",
                            "IKCCProcessor",
                            (entry as EngineObject)?.ToString() ?? entry.ToString(),
                            entry.GetType().FullName,
                            "KCCSettings",
                            "Processors",
                            i
                        )
                    );
            }

        if (_onSpawn is { } callbacks)
        {
            _onSpawn = null;
            try
            {
                callbacks(this);
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, $"[{Entity.Name}] spawn callback failed");
            }
        }
    }

    public override void AfterSpawned()
    {
        _renderData.CopyFromOther(_fixedData);
        if (IsInLocalSimulation)
            WriteNetworkData();
        _isInFixedUpdate = false;
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (!_isSpawned)
            return;
        var collisions = _fixedData.Collisions.All;
        for (var i = collisions.Count - 1; i >= 0; i--)
            RemoveCollision(_fixedData, collisions[i], true);
        var modifiers = _fixedData.Modifiers.All;
        for (var i = modifiers.Count - 1; i >= 0; i--)
            RemoveModifier(_fixedData, modifiers[i], true);
        for (var i = _localProcessors.Count - 1; i >= 0; i--)
            RemoveLocalProcessor(_localProcessors[i]);
        SetDefaults(cleanup: true);
    }

    /// <summary>Calls <paramref name="callback"/> once the controller has spawned (at once if it already has).</summary>
    public void InvokeOnSpawn(Action<KCC> callback)
    {
        if (_isSpawned)
        {
            callback(this);
            return;
        }
        _onSpawn -= callback;
        _onSpawn += callback;
    }

    // ---- Ticks -----------------------------------------------------------------------------------------------------

    public override void BeforeTick()
    {
        _isInFixedUpdate = true;
        var runner = Runner!;
        _fixedData.Frame = EngineFrame;
        _fixedData.Tick = runner.Tick;
        _fixedData.Alpha = 0;
        _fixedData.Time = runner.SimulationTime;
        _fixedData.DeltaTime = _fixedData.UpdateDeltaTime = runner.DeltaTime;
    }

    public override void FixedUpdateNetwork()
    {
        if (!_hasManualUpdate)
            FixedUpdateInternal();
    }

    public override void AfterTick()
    {
        PublishFixedData(render: true, history: true);
        WriteNetworkData();
        _isInFixedUpdate = false;
    }

    public void SetManualUpdate(bool hasManualUpdate)
    {
        _hasManualUpdate = hasManualUpdate;
        // Driven by hand, the controller's own frame call has nothing left to do.
        SkipsRender = hasManualUpdate;
    }

    /// <summary>The owner's per-tick step in manual mode.</summary>
    public void ManualFixedUpdate()
    {
        if (!_isSpawned)
            return;
        if (!_hasManualUpdate)
            throw new InvalidOperationException($"[{Entity.Name}] Manual update is not set!");
        FixedUpdateInternal();
    }

    /// <summary>The owner's per-frame step in manual mode.</summary>
    public void ManualRenderUpdate()
    {
        if (!_isSpawned)
            return;
        if (!_hasManualUpdate)
            throw new InvalidOperationException($"[{Entity.Name}] Manual update is not set!");
        RenderUpdateInternal();
    }

    public override void Render()
    {
        if (_isSpawned && !_hasManualUpdate)
            RenderUpdateInternal();
    }

    void FixedUpdateInternal()
    {
        if (!IsInFixedUpdate)
            throw new InvalidOperationException($"[{Entity.Name}] KCC fixed update called from render update! This is not allowed.");
        _debug.BeforePredictedFixedMove(this);
        RefreshCollider(_fixedData.IsActive);
        MovePredicted(_fixedData);
        if (_fixedData.IsActive)
            SynchronizeTransform(_fixedData, true, true, false, true);
        PublishFixedData(render: false, history: HasHistoryReadersInTick);
        _lastPredictedFixedTick = _fixedData.Tick;
        _debug.AfterPredictedFixedMove(this);
    }

    // ---- History and rollback --------------------------------------------------------------------------------------

    /// <summary>
    /// The fixed data as it stood after <paramref name="tick"/>, or null once the record is overwritten. On a dedicated
    /// server, records hold no interaction lists (nothing rolls a server back to them) and only the last four ticks. A record is
    /// only read: frames blend from the copy of its values kept beside it, which only storing a tick writes.
    /// </summary>
    public KCCData? GetHistoryData(int tick)
    {
        if (tick < 0)
            return null;
        var data = _historyData[tick % _recordSlots];
        return data is not null && data.Tick == tick ? data : null;
    }

    public void PublishFixedData(bool render, bool history)
    {
        if (render)
            _renderData.CopyFromOther(_fixedData);
        if (!history)
            return;
        var tick = _fixedData.Tick;
        if (tick < 0)
            return;
        var record = _historyData[tick % _recordSlots] ??= new KCCData();
        // A record's interaction lists serve a client's rollback and a host's readers; a dedicated server's keep the values alone.
        if (_dedicatedServer)
            record.CopyValuesFromOther(_fixedData);
        else
            record.CopyFromOther(_fixedData);
        _historyKeys[tick % HISTORY_SIZE] = new HistoryKey
        {
            Tick = record.Tick,
            Time = record.Time,
            HasTeleported = record.HasTeleported,
            HasJumped = record.HasJumped,
            TargetPosition = record.TargetPosition,
            RealVelocity = record.RealVelocity,
            RealSpeed = record.RealSpeed,
            LookPitch = record.LookPitch,
            LookYaw = record.LookYaw,
        };
    }

    public override void AfterClientPredictionReset()
    {
        if (!_isSpawned)
            return;
        var runner = Runner!;
        var t = runner.LatestServerTick;
        var r = t >= 0 ? _historyData[t % _recordSlots] : null;
        if (r is not null)
        {
            var sameTick = r.Tick == t;
            if (sameTick)
            {
                _fixedData.CopyFromOther(r);
                _fixedData.Frame = EngineFrame;
            }
            ReadNetworkData();
            // The grounded pair comes from the stored record only when it describes the same tick.
            if (sameTick && _fixedData.IsGrounded)
            {
                _fixedData.IsGrounded = r.IsGrounded;
                _fixedData.WasGrounded = r.WasGrounded;
            }
        }
        else
            ReadNetworkData();
        RefreshCollider(_fixedData.IsActive);
        if (_fixedData.IsActive)
            SynchronizeTransform(_fixedData, true, true, false, false);
        _lastPredictedFixedTick = t;
    }

    // ---- Collider ------------------------------------------------------------------------------------------------

    public void RefreshCollider(bool isActive)
    {
        var s = Settings;
        if (isActive && s.Shape != EKCCShape.None)
        {
            s.Radius = MathF.Max(0.01f, s.Radius);
            s.Height = MathF.Max(s.Radius * 2f, s.Height);
            _collider.Update(this);
        }
        else
            _collider.Destroy();
    }

    public void RefreshChildColliders()
    {
        _childColliders.Clear();
        Entity.GetComponentsInChildren(_childColliders, includeInactive: true);
        for (var i = _childColliders.Count - 1; i >= 0; i--)
        {
            var c = _childColliders[i];
            if (c.IsTrigger || ReferenceEquals(c, _collider.Collider))
            {
                _childColliders[i] = _childColliders[^1];
                _childColliders.RemoveAt(_childColliders.Count - 1);
            }
        }
    }

    // ---- Reset ---------------------------------------------------------------------------------------------------

    void SetDefaults(bool cleanup)
    {
        _debug.SetDefaults();
        _fixedData.Clear();
        _renderData.Clear();
        // The records stay for the next life, cleared and under a tick no lookup matches: a respawn builds no new ones.
        foreach (var record in _historyData)
            if (record is not null)
            {
                record.Clear();
                record.Tick = -1;
            }
        Array.Fill(_historyKeys, new HistoryKey { Tick = -1 });
        _afterMoveStep.OverlapInfo.Reset(true);
        _extendedOverlapInfo.Reset(true);
        _trackOverlapInfo.Reset(true);
        _childColliders.Clear();
        Array.Clear(_raycastHits);
        Array.Clear(_hitColliders);
        _nearby.Clear();
        _resolvedStep.Clear();
        Array.Clear(_addColliders);
        Array.Clear(_removeColliders);
        Array.Clear(_removeCollisions);
        for (var i = 0; i < _activeStages.Count; i++)
            KCCStageInfo.Release(_activeStages[i]);
        _activeStages.Clear();
        Array.Clear(_cachedProcessors);
        Array.Clear(_stageSlots);
        _localProcessors.Clear();
        _localProcessorsVersion++;
        _cachedProcessorCount = 0;
        _stageProcessorCount = 0;
        if (_rigidbody is not null)
            _rigidbody.IsKinematic = true;
        _activeFeatures = EKCCFeatures.None;
        _lastPredictedFixedTick = 0;
        _lastPredictedRenderFrame = 0;
        _lastPredictedLookRotationFrame = 0;
        _lastRenderTime = 0;
        _lastRenderPosition = default;
        _lastAntiJitterPosition = default;
        _lastNonNetworkedCollider = null;
        _predictionError = default;
        if (!cleanup)
            return;
        _isSpawned = false;
        _isInFixedUpdate = false;
        _hasManualUpdate = false;
        HasHistoryReadersInTick = true;
        Settings.CopyFromOther(_defaultSettings);
        _collider.Destroy();
        _onSpawn = null;
        ResolveCollision = null;
        OnCollisionEnter = null;
        OnCollisionExit = null;
        GetExternalProcessors = null;
    }

    /// <summary>Points processor entries that belong to a template at the same components of this copy.</summary>
    void RemapTemplateProcessors(KCCSettings settings)
    {
        if (settings.Processors is not { } entries)
            return;
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is not EngineObject o)
                continue;
            var entity = o as Entity ?? (o as Component)?.Entity;
            if (entity is null || entity.World is not null)
                continue;
            if (FindTwin(entity) is not { } twin)
                continue;
            entries[i] = o is Component c ? twin.Components[entity.Components.ToList().IndexOf(c)] : twin;
        }
    }

    Entity? FindTwin(Entity templateEntity)
    {
        var path = new Stack<int>();
        var t = templateEntity.Transform;
        while (t.Parent is { } parent)
        {
            path.Push(t.SiblingIndex);
            t = parent;
        }
        var mine = Transform.Root;
        while (path.Count > 0)
        {
            var index = path.Pop();
            if (index >= mine.ChildCount)
                return null;
            mine = mine.GetChild(index);
        }
        return mine.Entity.Components.Count == templateEntity.Components.Count ? mine.Entity : null;
    }
}
