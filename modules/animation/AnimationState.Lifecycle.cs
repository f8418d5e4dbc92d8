using Tellimo.Engine;

namespace Tellimo.Modules.Animation;

public abstract partial class AnimationState
{
    /// <summary>The states on the direct children of <paramref name="parent"/> that count: enabled, on an entity that is itself active.</summary>
    internal static AnimationState[] Discover(Entity parent)
    {
        var found = new List<AnimationState>();
        var t = parent.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Entity;
            if (child.ActiveSelf && child.GetComponent<AnimationState>() is { Enabled: true } state)
                found.Add(state);
        }
        return [.. found];
    }

    internal void Initialize(AnimationController controller, IAnimationStateOwner? owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _controller = controller;
        _owner = owner;
        CopyConfiguration();
        _states ??= Discover(Entity);
        if (_states.Length > 0 && this is not IAnimationStateOwner)
            throw new NotImplementedException(
                $"State {Entity.Name}({GetType().FullName}) doesn't implement IAnimationStateOwner, sub-states are not supported!"
            );
        foreach (var state in _states)
            state.Initialize(controller, (IAnimationStateOwner)this);
        OnInitialize();
    }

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
                if (state.IsAlive())
                    state.Deinitialize();
        _states = null;
        _controller = null;
        _owner = null;
    }

    internal void Spawn()
    {
        _weight = _fadingSpeed = _interpolatedWeight = _interpolatedFadingSpeed = _cachedWeight = _playableWeight = 0;
        _port = -1;
        CreatePlayable();
        if (_port < 0)
            throw new NotSupportedException();
        foreach (var state in StateArray)
            state.Spawn();
        OnSpawned();
    }

    internal void Despawn()
    {
        OnDespawned();
        foreach (var state in StateArray)
            if (state.IsAlive())
                state.Despawn();
        _port = -1;
    }

    internal void FixedUpdate()
    {
        if (!Fading.IsPlaying(_weight, _fadingSpeed))
        {
            SetDefaults();
            return;
        }
        foreach (var state in StateArray)
            state.FixedUpdate();
        Fading.Advance(ref _weight, ref _fadingSpeed, _controller!.DeltaTime);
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
}
