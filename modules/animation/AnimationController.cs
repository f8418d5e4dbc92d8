using Tellimo.Engine;
using Tellimo.Engine.Animation;
using Tellimo.Netcode;

namespace Tellimo.Modules.Animation;

/// <summary>
/// Animates one character through a graph whose whole state lives in the object's networked words, so that remote
/// peers interpolate it and predicting clients roll it back. Its layers, and their states below them, are plain
/// objects of its own tree (<see cref="AddLayer{T}"/>), fixed once the component is created. The graph is built at
/// the first spawn and kept until the component is destroyed: each later spawn rewinds it. Each tick advances
/// weights, fades and playback and (unless thinned) evaluates; each render frame interpolates the words between two
/// snapshots and evaluates with the interpolated weights. With manual update on, the owner drives both through
/// <see cref="ManualFixedUpdate"/> and <see cref="ManualRenderUpdate"/>.
/// </summary>
public partial class AnimationController : NetworkBehaviour
{
    List<AnimationLayer> _added = [];
    Animator? _animator;
    AnimationGraph? _graph;
    LayerMixerPlayable? _mixer;
    AnimationOutput? _output;
    AnimationLayer[]? _layers;
    bool _isSpawned;
    bool _isGraphBuilt;
    bool _hasManualUpdate;
    bool _evaluateOnResimulation;
    readonly EvaluationSettings _fixedEvaluationSettings = new();
    readonly EvaluationSettings _renderEvaluationSettings = new();
    float _deltaTime;

    /// <summary>Adds a layer above those already added; the tree is fixed once the controller is created.</summary>
    public T AddLayer<T>(string name)
        where T : AnimationLayer, new()
    {
        if (_layers is not null)
            throw new InvalidOperationException("The animation tree is fixed once its controller is created.");
        var layer = new T { Name = name };
        _added.Add(layer);
        return layer;
    }

    public AnimationGraph Graph => _graph!;

    public LayerMixerPlayable Mixer => _mixer!;

    public IReadOnlyList<AnimationLayer> Layers => _layers ?? [];

    public Animator? Animator => _animator;

    public bool HasManualUpdate => _hasManualUpdate;

    /// <summary>
    /// The bones a dedicated server, or any runner that draws no frames, poses where nobody sees the body: those that
    /// gameplay reads there (hitboxes, the hands that hold a gun). The weights, times and words are the same on every
    /// peer; only the pose of the other bones is left unwritten. Null poses every bone.
    /// </summary>
    public BoneMask? ServerBones { get; set; }

    public bool IsSpawned => _isSpawned;

    /// <summary>Seconds that layers and states advance by: the tick length in a tick, the frame time in a render frame.</summary>
    public float DeltaTime => _deltaTime;

    [Obsolete("Ask the object whether it is simulated on this peer.")]
    public bool IsPredictingInFixedUpdate => Object?.IsInSimulation == true;

    [Obsolete("Interpolation happens only in render frames.")]
    public bool IsInterpolatingInFixedUpdate => false;

    internal AnimationLayer[] LayerArray => _layers ?? [];

    /// <summary>
    /// Per state in tree order, whether it rests: reset and untouched since, so that a tick passes it by and a
    /// write knows its words without asking it. Most of a character's states rest most of the time.
    /// </summary>
    internal bool[] RestingStates { get; private set; } = [];

    /// <summary>Per state in tree order, whether its input on its owner's mixer stands at 0.</summary>
    internal bool[] StatesAtZero { get; private set; } = [];

    // What a write visits, by number: each state woken since its words were last written (one that is not listed
    // rests and holds 0 in every word that rests with it), and each layer changed since (numbered after the states;
    // one that is not listed holds its values in its words). A write has nothing to tell the others.
    int[] _unwritten = [];
    int _unwrittenCount;
    bool[] _isUnwritten = [];

    /// <summary>What a tick has to do to one layer, kept side by side for all layers, with where its states lie.</summary>
    internal struct LayerTick
    {
        public ELayerTick Kind;
        public int FirstState;
        public int StateCount;
    }

    // Per layer, what a tick has to do to it (see AnimationLayer.TickKind): most ticks leave two of a character's layers
    // alone and only tick the states of the others, so neither needs the layer itself, until it changes or one of its
    // states wakes. The states by number, so that a layer's are found without it.
    LayerTick[] _layerTicks = [];
    AnimationState[] _statesByNumber = [];

    internal void WakeLayer(int index) => _layerTicks[index].Kind = ELayerTick.Full;

    internal ReadOnlySpan<int> Unwritten => _unwritten.AsSpan(0, _unwrittenCount);

    /// <summary>How many states and layers the write list numbers.</summary>
    internal int ListedCount => _isUnwritten.Length;

    /// <summary>Lists a woken state or a changed layer for the next write.</summary>
    internal void ListUnwritten(int number)
    {
        if (_isUnwritten[number])
            return;
        _isUnwritten[number] = true;
        _unwritten[_unwrittenCount++] = number;
    }

    /// <summary>After a write: the layers and the states that rest now hold their values, and leave the list until touched.</summary>
    void ForgetWritten()
    {
        var kept = 0;
        var resting = RestingStates;
        for (var i = 0; i < _unwrittenCount; i++)
        {
            var number = _unwritten[i];
            if (number >= resting.Length || resting[number])
                _isUnwritten[number] = false;
            else
                _unwritten[kept++] = number;
        }
        _unwrittenCount = kept;
    }

    /// <summary>Every state and layer is written at least once more, whatever its words held before (a new spawn).</summary>
    void ListAllUnwritten()
    {
        for (var number = 0; number < _isUnwritten.Length; number++)
            ListUnwritten(number);
    }

    protected virtual void OnInitialize() { }

    protected virtual void OnDeinitialize() { }

    protected virtual void OnSpawned() { }

    protected virtual void OnDespawned() { }

    // The animation tick hook; it hides the engine's physics-step hook of the same name, which these types never use.
    protected new virtual void OnFixedUpdate() { }

    protected virtual void OnInterpolate() { }

    /// <summary>Runs right after the graph wrote the bones: gameplay may bend them further until the next evaluation.</summary>
    protected virtual void OnEvaluate() { }

    /// <summary>Where a subclass appends providers of its own; their words follow the standard ones.</summary>
    protected virtual void AddAnimationPropertyProviders(List<IAnimationPropertyProvider> providers) { }

    /// <summary>Binds the graph's output to another animator; none is allowed (nothing is written).</summary>
    public void SetAnimator(Animator? animator)
    {
        _animator = animator;
        if (!_graph.IsValid())
            return;
        if (_output.IsValid())
            _output.Destroy();
        _output = animator is null ? null : CreateOutput(animator);
    }

    AnimationOutput CreateOutput(Animator? animator)
    {
        var output = _graph!.CreateOutput(Entity.Name, animator, _mixer);
        PoseWhatIsSeen(output);
        return output;
    }

    /// <summary>Nobody sees the body where the runner is a dedicated server or draws no frames at all.</summary>
    void PoseWhatIsSeen(AnimationOutput output) =>
        output.Bones = Runner is { Mode: GameMode.Server } or { RendersFrames: false } ? ServerBones : null;

    public void SetManualUpdate(bool hasManualUpdate)
    {
        _hasManualUpdate = hasManualUpdate;
        // Driven by hand, the controller's own frame call has nothing left to do.
        SkipsRender = hasManualUpdate;
    }

    public void SetEvaluateOnResimulation(bool evaluateOnResimulation) => _evaluateOnResimulation = evaluateOnResimulation;

    protected override void OnCreate()
    {
        base.OnCreate();
        EnsureCreated();
        OnInitialize();
    }

    /// <summary>Takes the enabled layers and builds the word layout, once; the word count may be asked before creation.</summary>
    void EnsureCreated()
    {
        if (_layers is not null)
            return;
        _layers = [.. _added.Where(l => l.Enabled)];
        foreach (var layer in _layers)
            layer.Initialize(this);
        var states = 0;
        foreach (var layer in _layers)
            layer.NumberStates(ref states);
        for (var i = 0; i < _layers.Length; i++)
        {
            _layers[i].Number = states + i;
            _layers[i].Index = i;
        }
        _layerTicks = new LayerTick[_layers.Length];
        _statesByNumber = new AnimationState[states];
        foreach (var layer in _layers)
        {
            AnimationState.Collect(layer.StateArray, _statesByNumber);
            _layerTicks[layer.Index].FirstState = layer.FirstStateNumber;
            _layerTicks[layer.Index].StateCount = layer.StateArray.Length;
        }
        RestingStates = new bool[states];
        _unwritten = new int[states + _layers.Length];
        _isUnwritten = new bool[states + _layers.Length];
        StatesAtZero = new bool[states];
        ListAllUnwritten();
        BuildLayout();
    }

    public override int DynamicWordCount
    {
        get
        {
            EnsureCreated();
            return _wordCount;
        }
    }

    public override void Spawned()
    {
        EnsureCreated();
        _isSpawned = true;
        _deltaTime = Runner!.DeltaTime;
        // The graph of an earlier spawn is kept (a pooled body comes back to life on it), put back as it was made:
        // the layers and states then set up the same values on it that they would on a graph built anew. Only a
        // graph that a spawn finished building is kept: one whose building threw part way (the runner goes on past
        // it) is thrown away and built again, so that it fails again as it did.
        var kept = _isGraphBuilt && _graph.IsValid();
        if (kept)
        {
            _graph!.Rewind();
            if (_output.IsValid())
                PoseWhatIsSeen(_output);
        }
        else
        {
            if (_graph.IsValid())
                _graph.Destroy();
            _isGraphBuilt = false;
            _graph = new AnimationGraph(Entity.Name);
            _mixer = _graph.CreateLayerMixer();
            _output = CreateOutput(_animator);
        }
        ListAllUnwritten();
        if (!HasStateAuthority)
            ReadProperties();
        foreach (var layer in LayerArray)
            layer.Spawn(kept);
        _isGraphBuilt = true;
        OnSpawned();
    }

    public override void AfterSpawned()
    {
        if (Object?.IsInSimulation == true)
            WriteProperties();
    }

    public override void AfterTick() => WriteProperties();

    public override void AfterClientPredictionReset() => ReadProperties();

    public override void Despawned(NetworkRunner runner, bool hasState) => Despawn();

    void Despawn()
    {
        _isSpawned = false;
        DropDeferredPoses();
        OnDespawned();
        foreach (var layer in LayerArray)
            layer.Despawn();
        _hasManualUpdate = false;
        _evaluateOnResimulation = false;
        _fixedEvaluationSettings.Reset();
        _renderEvaluationSettings.Reset();
    }

    protected override void OnDestroy()
    {
        if (_isSpawned)
            Despawn();
        // Kept from spawn to spawn, the graph goes with the controller, and every playable in it.
        if (_graph.IsValid())
            _graph.Destroy();
        _graph = null;
        _mixer = null;
        _output = null;
        _isGraphBuilt = false;
        OnDeinitialize();
        DeinitializeProperties();
        if (_layers is not null)
            foreach (var layer in _layers)
                layer.Deinitialize();
        _layers = null;
        base.OnDestroy();
    }

    /// <summary>Visits the tree in word order: this controller, then each layer followed by its states depth-first.</summary>
    internal void VisitTree(Action<object> visit)
    {
        visit(this);
        foreach (var layer in LayerArray)
        {
            visit(layer);
            foreach (var state in layer.StateArray)
                VisitState(state, visit);
        }
    }

    static void VisitState(AnimationState state, Action<object> visit)
    {
        visit(state);
        foreach (var sub in state.StateArray)
            VisitState(sub, visit);
    }

    public void Log(params object?[] messages) => AnimationUtility.Log(this, "", EAnimationLogType.Info, messages);

    public void LogWarning(params object?[] messages) => AnimationUtility.Log(this, "", EAnimationLogType.Warning, messages);

    public void LogError(params object?[] messages) => AnimationUtility.Log(this, "", EAnimationLogType.Error, messages);
}
