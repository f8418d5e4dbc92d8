namespace Tellimo.Modules.Animation;

public abstract partial class AnimationState
{
    internal static T Add<T>(List<AnimationState> added, string name, bool fixedTree)
        where T : AnimationState, new()
    {
        if (fixedTree)
            throw new InvalidOperationException("The animation tree is fixed once its controller is created.");
        var state = new T { Name = name };
        added.Add(state);
        return state;
    }

    /// <summary>The states added to an owner that count: those enabled, in the order they were added.</summary>
    internal static AnimationState[] Discover(List<AnimationState> added) => [.. added.Where(s => s.Enabled)];

    internal void Initialize(AnimationController controller, IAnimationStateOwner? owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _controller = controller;
        _owner = owner;
        CopyConfiguration();
        _states ??= Discover(_added);
        if (_states.Length > 0 && this is not IAnimationStateOwner)
            throw new NotImplementedException(
                $"State {Name}({GetType().FullName}) doesn't implement IAnimationStateOwner, sub-states are not supported!"
            );
        foreach (var state in _states)
            state.Initialize(controller, (IAnimationStateOwner)this);
        _canRest = ResetsOnlyPlayback(GetType()) && Array.TrueForAll(_states, s => s._canRest);
        OnInitialize();
    }

    /// <summary>
    /// Whether the type's reset is one of this module's: weight, fade and playback time back to 0, and nothing else.
    /// Such a state, reset again with nothing changed in between, would end as it was; a reset of a game's own may
    /// do more, and runs every tick as before.
    /// </summary>
    static bool ResetsOnlyPlayback(Type type) => AnimationUtility.IsModuleOwn(type, nameof(OnSetDefaults));

    /// <summary>
    /// Numbers the states of one owner one after another from <paramref name="next"/>, then each one's sub-states
    /// the same way, so that an owner finds its states' flags side by side; returns the first number.
    /// </summary>
    internal static int Number(AnimationState[] states, ref int next)
    {
        var first = next;
        next += states.Length;
        for (var i = 0; i < states.Length; i++)
        {
            states[i]._number = first + i;
            states[i]._firstStateNumber = Number(states[i].StateArray, ref next);
        }
        return first;
    }

    /// <summary>
    /// A state that was reset and not touched since rests: its weight, fade and time are 0, so the tick would only
    /// reset it again and its words hold 0. Whatever changes one of those values (or a sub-state's) wakes it, and
    /// its owners with it, as an owner's reset would reset the sub-state too.
    /// </summary>
    private protected void Wake()
    {
        if (_number < 0 || _controller?.RestingStates is not { } resting || !resting[_number])
            return;
        resting[_number] = false;
        _controller.ListUnwritten(_number);
        if (_owner is AnimationState owner)
            owner.Wake();
        else if (_owner is AnimationLayer layer)
            layer.StateWoke();
    }

    /// <summary>Sets a value that a reset returns to 0; any change of its bits wakes the state.</summary>
    private protected void Change(ref float field, float value)
    {
        if (BitConverter.SingleToInt32Bits(field) == BitConverter.SingleToInt32Bits(value))
            return;
        field = value;
        Wake();
    }

    /// <summary>Where this state's resting flag lies, or -1 for a state that never rests.</summary>
    internal int RestingNumber => _canRest ? _number : -1;

    /// <summary>
    /// Gives this instance its own copies of configured plain objects (clip nodes, sets): an instance copied from a
    /// template shares them with it, and they hold this instance's playables.
    /// </summary>
    private protected virtual void CopyConfiguration() { }

    internal void Deinitialize()
    {
        OnDeinitialize();
        if (_states is not null)
            foreach (var state in _states)
                state.Deinitialize();
        _states = null;
        _controller = null;
        _owner = null;
    }

    /// <summary>
    /// Resets the values and creates the playable in a graph built anew; on the controller's kept graph
    /// (<paramref name="kept"/>) the playable of the last spawn serves again, rewound to how it was made.
    /// </summary>
    internal void Spawn(bool kept)
    {
        _weight = _fadingSpeed = _interpolatedWeight = _interpolatedFadingSpeed = _cachedWeight = _playableWeight = 0;
        Wake();
        if (kept)
            OnPlayablesRewound();
        else
        {
            _port = -1;
            CreatePlayable();
            if (_port < 0)
                throw new NotSupportedException();
        }
        // A port starts at 0, new or rewound, as the cached weight does.
        _controller!.StatesAtZero[_number] = true;
        foreach (var state in StateArray)
            state.Spawn(kept);
        OnSpawned();
    }

    /// <summary>
    /// The state's playables are those of its last spawn, rewound (every weight 0, every clip at its start): whatever
    /// the state worked out from what they held must be worked out again, as on playables just made.
    /// </summary>
    protected virtual void OnPlayablesRewound() { }

    internal void Despawn()
    {
        OnDespawned();
        foreach (var state in StateArray)
            state.Despawn();
    }

    internal void FixedUpdate()
    {
        if (!Fading.IsPlaying(_weight, _fadingSpeed))
        {
            SetDefaults();
            return;
        }
        TickStates(StateArray, _controller!.RestingStates.AsSpan(_firstStateNumber, StateArray.Length));
        Fading.Advance(ref _weight, ref _fadingSpeed, _controller!.DeltaTime);
        OnFixedUpdate();
    }

    /// <summary>Ticks the states of one owner, passing over those at rest (for them a tick is a reset that changes nothing).</summary>
    internal static void TickStates(ReadOnlySpan<AnimationState> states, ReadOnlySpan<bool> resting)
    {
        for (var i = 0; i < states.Length; i++)
            if (!resting[i])
                states[i].FixedUpdate();
    }

    /// <summary>Places the states of one owner, and theirs, at their numbers in <paramref name="byNumber"/>.</summary>
    internal static void Collect(AnimationState[] states, AnimationState[] byNumber)
    {
        foreach (var state in states)
        {
            byNumber[state._number] = state;
            Collect(state.StateArray, byNumber);
        }
    }

    internal void Interpolate()
    {
        if (!(_interpolatedWeight > 0))
            return;
        foreach (var state in StateArray)
            state.Interpolate();
        OnInterpolate();
    }
}
