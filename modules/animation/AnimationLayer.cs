using Tellimo.Engine;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>
/// One input of the controller's layer mixer: optionally additive, optionally limited to a part of the body, with a
/// mixer of its own that its states feed. A plain object of its controller's tree (added with
/// <see cref="AnimationController.AddLayer{T}"/>), copied with the controller when a template is.
/// </summary>
public partial class AnimationLayer : IOwnedPart, IAnimationStateOwner, IAnimationWeightProvider, IAnimationFadingProvider
{
    List<AnimationState> _added = [];
    BoneMask? _avatarMask;
    bool _isAdditive;
    float _initialWeight = 1;
    AnimationController? _controller;
    AnimationState[]? _states;
    MixerPlayable? _mixer;
    int _port = -1;
    float _weight;
    float _fadingSpeed;
    float _cachedWeight;
    float _interpolatedWeight;
    float _interpolatedFadingSpeed;
    int _firstStateNumber;
    bool _hasOwnTick;

    /// <summary>What look-ups find the layer by; compared ordinally.</summary>
    public string Name { get; set; } = "";

    /// <summary>A layer disabled when its controller is created is never part of it, even if enabled later.</summary>
    public bool Enabled { get; set; } = true;

    public AnimationController Controller => _controller!;

    /// <summary>Adds a state after those already added; the tree is fixed once the controller is created.</summary>
    public T AddState<T>(string name)
        where T : AnimationState, new() => AnimationState.Add<T>(_added, name, fixedTree: _controller is not null);

    public IReadOnlyList<AnimationState> States => _states ?? [];

    public MixerPlayable Mixer => _mixer!;

    public int Port => _port;

    /// <summary>The bones this layer may move; none for the whole body. Set before the controller spawns.</summary>
    public BoneMask? AvatarMask
    {
        get => _avatarMask;
        set => _avatarMask = value;
    }

    public bool IsAdditive
    {
        get => _isAdditive;
        set => _isAdditive = value;
    }

    /// <summary>The weight at spawn. A layer at 0 never ticks its states.</summary>
    public float InitialWeight
    {
        get => _initialWeight;
        set => _initialWeight = value;
    }

    public float Weight
    {
        get => _weight;
        set => Change(ref _weight, value);
    }

    public float FadingSpeed
    {
        get => _fadingSpeed;
        set => Change(ref _fadingSpeed, value);
    }

    /// <summary>This layer's place in the controller's write list, after the states.</summary>
    internal int Number { get; set; } = -1;

    void Change(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value))
            return;
        field = value;
        Changed();
    }

    /// <summary>This layer's place among the controller's layers.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>The weight or fade moved: the next write tells the words, and the next tick visits the layer.</summary>
    void Changed()
    {
        if (Number >= 0)
            _controller?.ListUnwritten(Number);
        StateWoke();
    }

    /// <summary>One of this layer's states woke (or the layer changed): the next tick visits the layer again.</summary>
    internal void StateWoke()
    {
        if (Index >= 0)
            _controller?.WakeLayer(Index);
    }

    /// <summary>
    /// What the next tick has to do to this layer while it stays as it is: nothing when it is silent or holds its
    /// weight with every state at rest, only its states' ticks when it holds its weight, and the whole tick when it
    /// fades or has a tick of a game's own. Until it changes or a state of it wakes, the controller goes by this.
    /// </summary>
    internal ELayerTick TickKind()
    {
        if (_hasOwnTick)
            return ELayerTick.Full;
        if (!IsPlaying())
            return ELayerTick.None;
        if (_fadingSpeed != 0)
            return ELayerTick.Full;
        var resting = _controller!.RestingStates.AsSpan(_firstStateNumber, StateArray.Length);
        return resting.Contains(false) ? ELayerTick.StatesOnly : ELayerTick.None;
    }

    internal int FirstStateNumber => _firstStateNumber;

    public float InterpolatedWeight
    {
        get => _interpolatedWeight;
        set => _interpolatedWeight = value;
    }

    public float InterpolatedFadingSpeed
    {
        get => _interpolatedFadingSpeed;
        set => _interpolatedFadingSpeed = value;
    }

    internal AnimationState[] StateArray => _states ?? [];

    public bool IsActive() => Fading.IsActive(_weight, _fadingSpeed);

    public bool IsPlaying() => Fading.IsPlaying(_weight, _fadingSpeed);

    public bool IsFadingIn() => _fadingSpeed > 0;

    public bool IsFadingOut() => _fadingSpeed < 0;

    bool IAnimationStateOwner.IsActive(bool self) => IsActive();

    bool IAnimationStateOwner.IsPlaying(bool self) => IsPlaying();

    bool IAnimationStateOwner.IsFadingIn(bool self) => IsFadingIn();

    bool IAnimationStateOwner.IsFadingOut(bool self) => IsFadingOut();

    public void Activate(float fadeDuration)
    {
        if (!Fading.Activate(ref _weight, ref _fadingSpeed, fadeDuration))
            return;
        Changed();
        OnActivate();
    }

    public void Deactivate(float fadeDuration)
    {
        if (!Fading.Deactivate(ref _weight, ref _fadingSpeed, fadeDuration))
            return;
        Changed();
        OnDeactivate();
    }

    /// <summary>A state was switched on: its siblings fade out over the same time (a cross-fade).</summary>
    void IAnimationStateOwner.Activate(AnimationState source, float fadeDuration)
    {
        foreach (var state in StateArray)
            if (state.Port != source.Port)
                state.Deactivate(fadeDuration, self: true);
    }

    void IAnimationStateOwner.Deactivate(AnimationState source, float fadeDuration) { }

    public float GetPlayableInputWeight() => _controller!.Mixer.GetInputWeight(_port);

    protected virtual void OnInitialize() { }

    protected virtual void OnDeinitialize() { }

    protected virtual void OnSpawned() { }

    protected virtual void OnDespawned() { }

    /// <summary>The layer's own step in each tick in which it plays, after its states and its weight moved.</summary>
    protected virtual void OnFixedUpdate() { }

    protected virtual void OnInterpolate() { }

    protected virtual void OnActivate() { }

    protected virtual void OnDeactivate() { }

    internal void Initialize(AnimationController controller)
    {
        _controller = controller;
        _states ??= AnimationState.Discover(_added);
        foreach (var state in _states)
            state.Initialize(controller, this);
        _hasOwnTick = !AnimationUtility.IsModuleOwn(GetType(), nameof(OnFixedUpdate));
        OnInitialize();
    }

    /// <summary>Numbers this layer's states one after another, then theirs, for the controller's resting flags.</summary>
    internal void NumberStates(ref int next) => _firstStateNumber = AnimationState.Number(StateArray, ref next);

    internal void Deinitialize()
    {
        OnDeinitialize();
        if (_states is not null)
            foreach (var state in _states)
                state.Deinitialize();
        _states = null;
        _controller = null;
    }

    /// <summary>On the controller's kept graph (<paramref name="kept"/>) the mixer and port of the last spawn serve again.</summary>
    internal void Spawn(bool kept)
    {
        var controller = _controller!;
        if (kept)
            controller.Mixer.SetInputWeight(_port, _initialWeight);
        else
        {
            _mixer = controller.Graph.CreateMixer();
            _port = controller.Mixer.AddInput(_mixer, _initialWeight);
        }
        _weight = _initialWeight;
        _fadingSpeed = 0;
        Changed();
        _cachedWeight = _initialWeight;
        _interpolatedWeight = _initialWeight;
        _interpolatedFadingSpeed = 0;
        controller.Mixer.SetLayerAdditive(_port, _isAdditive);
        // A new mask makes the mixer work out again which bones the layer moves: only when it is another.
        if (controller.Mixer.GetLayerMask(_port) != _avatarMask)
            controller.Mixer.SetLayerMask(_port, _avatarMask);
        foreach (var state in StateArray)
            state.Spawn(kept);
        OnSpawned();
    }

    /// <summary>The mixer and the port stay for the next spawn, in the controller's kept graph.</summary>
    internal void Despawn()
    {
        OnDespawned();
        foreach (var state in StateArray)
            state.Despawn();
    }

    internal void FixedUpdate()
    {
        if (!IsPlaying())
            return;
        AnimationState.TickStates(StateArray, _controller!.RestingStates.AsSpan(_firstStateNumber, StateArray.Length));
        if (_fadingSpeed != 0)
        {
            Fading.Advance(ref _weight, ref _fadingSpeed, _controller!.DeltaTime);
            Changed();
        }
        OnFixedUpdate();
    }

    internal void Interpolate()
    {
        if (!(_interpolatedWeight > 0))
            return;
        foreach (var state in StateArray)
            state.Interpolate();
        OnInterpolate();
    }

    /// <summary>Pushes this layer's input weight and those of its states into the mixers.</summary>
    internal void SetPlayableInputWeights(bool interpolated)
    {
        var w = interpolated ? _interpolatedWeight : _weight;
        var states = StateArray;
        if (!(w > 0))
            Push(0);
        else if (states.Length == 0)
            Push(w);
        else if (states.Length == 1)
        {
            var c = states[0].CalculatePlayableWeights(interpolated, out var m);
            states[0].SetPlayableInputWeight(c > 0 ? 1 : 0);
            Push(w * m);
        }
        else
        {
            Fading.PushStateWeights(states, _firstStateNumber, _controller!, interpolated, out var total, out var max);
            Push(w * Math.Max(max, total));
        }
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    void Push(float weight)
    {
        if (weight == _cachedWeight)
            return;
        _cachedWeight = weight;
        _controller!.Mixer.SetInputWeight(_port, weight);
    }
}
