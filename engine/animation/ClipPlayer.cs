namespace Tellimo.Engine.Animation;

/// <summary>
/// Plays named clips on an entity and its children without any graph of one's own: UI clips, doors, props, the parts
/// of a model that simply play. One clip plays at a time, or two while cross-fading. The player advances each frame
/// after the ordinary updates (by scaled time, or real time with <see cref="UseUnscaledTime"/>), and with
/// <see cref="PlayAutomatically"/> its default clip restarts from the beginning every time the entity is switched on.
/// A clip that does not loop stops at its end (or at its start when playing backwards) and keeps that last pose.
/// Object-active and property keys follow the clip with the most weight.
/// </summary>
[ExecutionOrder(10000)]
public sealed partial class ClipPlayer : Component
{
    readonly List<ClipPlayerState> states = [];
    ClipPlayerState? defaultState;
    AnimationGraph? graph;
    MixerPlayable? mixer;
    AnimationOutput? output;
    bool autoPlayPending;

    /// <summary>Play the default clip from its start whenever the player becomes enabled and active.</summary>
    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Advance by real time, for interfaces that must move while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<ClipPlayerState> States => states;

    public ClipPlayerState? this[string name] => Find(name);

    /// <summary>The clip that <see cref="Play(bool)"/> and automatic play use: the first one added unless set.</summary>
    public ClipPlayerState? DefaultState
    {
        get => defaultState;
        set => defaultState = value;
    }

    /// <summary>Reported when playback passes one of a clip's events.</summary>
    public event Action<ClipPlayerState, AnimationEvent>? EventReached;

    /// <summary>Some clip is playing or fading.</summary>
    public bool IsPlaying
    {
        get
        {
            foreach (var s in states)
                if (s.IsPlaying)
                    return true;
            return false;
        }
    }

    public bool IsPlayingClip(string name) => Find(name)?.IsPlaying == true;

    /// <summary>Adds a clip under <paramref name="name"/> (its own name by default), replacing one of that name.</summary>
    public ClipPlayerState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        var state = new ClipPlayerState(name, clip);
        states.Add(state);
        defaultState ??= state;
        if (autoPlayPending && state == defaultState && IsActiveAndEnabled)
        {
            autoPlayPending = false;
            Play(state, restart: true);
        }
        return state;
    }

    public bool RemoveClip(string name)
    {
        if (Find(name) is not { } state)
            return false;
        states.Remove(state);
        if (state.playable.IsValid())
            state.playable.Destroy();
        if (defaultState == state)
            defaultState = states.Count > 0 ? states[0] : null;
        return true;
    }

    /// <summary>Plays the default clip (see <see cref="Play(string, bool)"/>).</summary>
    public bool Play(bool restart = false) => defaultState is { } s && Play(s, restart);

    /// <summary>
    /// Plays the named clip alone at full weight. A clip that is already playing goes on from where it is (also
    /// after its speed was reversed); one that was not playing, or with <paramref name="restart"/>, starts at the
    /// beginning of its direction: time 0 forwards, its end backwards. False when there is no such clip.
    /// </summary>
    public bool Play(string name, bool restart = false) => Find(name) is { } s && Play(s, restart);

    public bool Play(string name, float speed, bool restart = false)
    {
        if (Find(name) is not { } s)
            return false;
        s.Speed = speed;
        return Play(s, restart);
    }

    /// <summary>The default clip at speed 1.</summary>
    public bool PlayForward(bool restart = false) => PlayDefault(1, restart);

    /// <summary>The default clip at speed -1, from its end when it was not playing.</summary>
    public bool PlayBackward(bool restart = false) => PlayDefault(-1, restart);

    bool PlayDefault(float speed, bool restart)
    {
        if (defaultState is not { } s)
            return false;
        s.Speed = speed;
        return Play(s, restart);
    }

    bool Play(ClipPlayerState state, bool restart)
    {
        foreach (var other in states)
            if (other != state)
                StopState(other);
        Begin(state, restart);
        state.Weight = 1;
        state.fadeSpeed = 0;
        Apply();
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="duration"/> seconds while every other clip fades out.</summary>
    public bool CrossFade(string name, float duration, bool restart = false)
    {
        if (Find(name) is not { } state)
            return false;
        if (duration <= 0)
            return Play(state, restart);
        foreach (var other in states)
            if (other != state && other.IsPlaying)
                other.fadeSpeed = -other.Weight / duration;
        Begin(state, restart);
        state.fadeSpeed = (1 - state.Weight) / duration;
        Apply();
        return true;
    }

    static void Begin(ClipPlayerState state, bool restart)
    {
        if (!state.IsPlaying || restart)
        {
            state.Time = state.StartTime;
            state.holdFirstFrame = true;
        }
        state.IsPlaying = true;
    }

    /// <summary>Stops every clip and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        foreach (var s in states)
            StopState(s);
    }

    public void Stop(string name)
    {
        if (Find(name) is { } s)
            StopState(s);
    }

    static void StopState(ClipPlayerState s)
    {
        s.IsPlaying = false;
        s.Weight = 0;
        s.fadeSpeed = 0;
        s.Time = 0;
    }

    /// <summary>Poses the playing clips at their current times now.</summary>
    public void Sample() => Apply();

    /// <summary>Stops everything and shows the first frame of the named clip (the default clip without a name).</summary>
    public void SampleStart(string? name = null) => Sample(name, 0);

    /// <summary>Stops everything and shows the last frame of the named clip (the default clip without a name).</summary>
    public void SampleEnd(string? name = null) => Sample(name, 1);

    /// <summary>Stops everything and shows the named clip at <paramref name="normalizedTime"/> (0 = start, 1 = end).</summary>
    public void Sample(string? name, float normalizedTime)
    {
        Stop();
        if ((name is null ? defaultState : Find(name)) is not { } s)
            return;
        s.NormalizedTime = normalizedTime;
        s.Weight = 1;
        Apply();
        s.Weight = 0;
    }

    ClipPlayerState? Find(string name)
    {
        foreach (var s in states)
            if (s.Name == name)
                return s;
        return null;
    }

    protected override void OnEnable()
    {
        autoPlayPending = false;
        if (!PlayAutomatically)
            return;
        if (defaultState is { } s)
            Play(s, restart: true);
        else
            autoPlayPending = true;
    }

    protected override void OnDisable()
    {
        autoPlayPending = false;
        Stop();
    }

    protected override void OnDestroy() => graph?.Destroy();

    protected override void OnUpdate() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
}
