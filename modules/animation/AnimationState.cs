using Tellimo.Engine;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>
/// The base of every state: one input of its owner's mixer, with a weight and a fading speed that are part of the
/// controller's networked words. A state that owns sub-states implements <see cref="IAnimationStateOwner"/>. A plain
/// object of its controller's tree (added with <see cref="AnimationLayer.AddState{T}"/> or <see cref="AddState{T}"/>),
/// copied with the controller when a template is.
/// </summary>
public abstract partial class AnimationState : IOwnedPart, IAnimationWeightProvider, IAnimationFadingProvider
{
    List<AnimationState> _added = [];
    AnimationController? _controller;
    AnimationState[]? _states;
    IAnimationStateOwner? _owner;
    int _port = -1;
    float _weight;
    float _fadingSpeed;
    float _cachedWeight;
    float _playableWeight;
    float _interpolatedWeight;
    float _interpolatedFadingSpeed;

    // This state's place in the controller's resting flags, the first of its sub-states' (which follow one another),
    // and whether its reset is the module's own: then, once reset and left alone, a tick has nothing to do to it.
    int _number = -1;
    int _firstStateNumber;
    bool _canRest;

    /// <summary>What look-ups find the state by; compared ordinally.</summary>
    public string Name { get; set; } = "";

    /// <summary>A state disabled when its controller is created is never part of it, even if enabled later.</summary>
    public bool Enabled { get; set; } = true;

    public AnimationController Controller => _controller!;

    /// <summary>
    /// Adds a sub-state after those already added; only a state that owns states (<see cref="IAnimationStateOwner"/>)
    /// may have them. The tree is fixed once the controller is created.
    /// </summary>
    public T AddState<T>(string name)
        where T : AnimationState, new() => Add<T>(_added, name, fixedTree: _controller is not null);

    public IReadOnlyList<AnimationState> States => _states ?? [];

    public IAnimationStateOwner Owner => _owner!;

    public int Port => _port;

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

    internal float PlayableWeight => _playableWeight;

    internal AnimationState[] StateArray => _states ?? [];

    public virtual bool IsActive(bool self) => Fading.IsActive(_weight, _fadingSpeed) && (self || _owner!.IsActive(false));

    public virtual bool IsPlaying(bool self) => Fading.IsPlaying(_weight, _fadingSpeed) && (self || _owner!.IsPlaying(false));

    public virtual bool IsFadingIn(bool self) => _fadingSpeed > 0 && (self || (_owner!.IsPlaying(false) && !_owner.IsFadingOut(false)));

    public virtual bool IsFadingOut(bool self) => _fadingSpeed < 0 && (self || (_owner!.IsPlaying(false) && !_owner.IsFadingIn(false)));

    /// <summary>Fades in; unless <paramref name="self"/>, the owner hears of it and fades the siblings out.</summary>
    public void Activate(float fadeDuration, bool self = false)
    {
        if (!Fading.Activate(ref _weight, ref _fadingSpeed, fadeDuration))
            return;
        Wake();
        OnActivate();
        if (!self)
            _owner!.Activate(this, fadeDuration);
    }

    public void Deactivate(float fadeDuration, bool self = false)
    {
        if (!Fading.Deactivate(ref _weight, ref _fadingSpeed, fadeDuration))
            return;
        Wake();
        OnDeactivate();
        if (!self)
            _owner!.Deactivate(this, fadeDuration);
    }

    /// <summary>Sets the weight, limited to [0, 1]; the fading speed stays.</summary>
    public void SetWeight(float weight) => Change(ref _weight, Math.Clamp(weight, 0, 1));

    public void SetDefaults()
    {
        _weight = 0;
        _fadingSpeed = 0;
        foreach (var state in StateArray)
            state.SetDefaults();
        OnSetDefaults();
        if (_canRest && _number >= 0 && _controller?.RestingStates is { } resting)
            resting[_number] = true;
    }

    /// <summary>
    /// Makes <paramref name="playable"/> this state's input on its owner's mixer; once, while the graph is built (a
    /// later spawn finds the input there, rewound).
    /// </summary>
    protected void AddPlayable(Playable playable, int sourceOutputIndex = 0)
    {
        if (_port >= 0)
            throw new NotSupportedException();
        _port = _owner!.Mixer.AddInput(playable, 0);
    }

    public float GetPlayableInputWeight() => _owner!.Mixer.GetInputWeight(_port);

    public void SetPlayableInputWeight(float weight)
    {
        _playableWeight = weight;
        SetPlayableInputWeight();
    }

    public void SetPlayableInputWeight()
    {
        if (_playableWeight == _cachedWeight)
            return;
        _cachedWeight = _playableWeight;
        _owner!.Mixer.SetInputWeight(_port, _playableWeight);
        _controller!.StatesAtZero[_number] = _cachedWeight == 0;
    }

    /// <summary>Works out this state's input weight (unpushed) and those of its sub-states; returns its own weight.</summary>
    public float CalculatePlayableWeights(bool interpolated, out float maxWeight)
    {
        var c = interpolated ? _interpolatedWeight : _weight;
        var states = StateArray;
        if (!(c > 0))
        {
            _playableWeight = 0;
            maxWeight = 0;
            return 0;
        }
        if (states.Length == 0)
        {
            _playableWeight = c;
            maxWeight = c;
        }
        else if (states.Length == 1)
        {
            var c1 = states[0].CalculatePlayableWeights(interpolated, out var m1);
            _playableWeight = c1;
            states[0].SetPlayableInputWeight(c1 > 0 ? 1 : 0);
            maxWeight = m1;
        }
        else
        {
            Fading.PushStateWeights(states, _firstStateNumber, _controller!, interpolated, out var total, out var max);
            _playableWeight = total;
            maxWeight = Math.Max(max, total);
        }
        return c;
    }

    public float RecalculatePlayableWeight(float multiplier) => _playableWeight *= multiplier;

    /// <summary>
    /// Creates this state's playable in the controller's graph and adds it with <see cref="AddPlayable"/>: at a spawn
    /// that builds the graph; a spawn on the kept graph calls <see cref="OnPlayablesRewound"/> instead.
    /// </summary>
    protected abstract void CreatePlayable();

    protected virtual void OnInitialize() { }

    protected virtual void OnDeinitialize() { }

    protected virtual void OnSpawned() { }

    protected virtual void OnDespawned() { }

    /// <summary>Advances the state's own playback by the controller's delta time; only while it plays.</summary>
    protected virtual void OnFixedUpdate() { }

    /// <summary>Sets the playables from the interpolated values; only while the interpolated weight is above 0.</summary>
    protected virtual void OnInterpolate() { }

    protected virtual void OnActivate() { }

    protected virtual void OnDeactivate() { }

    /// <summary>Returns playback to its start values; in every tick in which the state does not play.</summary>
    protected virtual void OnSetDefaults() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
