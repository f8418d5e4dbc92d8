/*
 * Plays blend-tree sets with the weights and blend position of a followed multi blend-tree state,
 * while keeping its own normalised time. CopyConfiguration sizes the weight arrays before
 * CreatePlayable builds the mixer from them. OnFixedUpdate then advances the time and either poses
 * the mixers at once or stores weights and time for OnApplyPose. OnInterpolate poses from the
 * followed state's interpolated weights and leaves the tick's time alone. MirrorState must be set
 * before the first tick or interpolation, as neither tests it for null.
 */
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>
/// Blend-tree sets of its own that follow another multi blend-tree state: its set weights and blend position, with a
/// time of its own. It must not have more sets than the state it follows.
/// </summary>
public abstract class MirrorBlendTreeState : AnimationState, IAnimationTimeProvider
{
    BlendTreeSet[] _sets = [];
    bool _isLooping;
    MultiBlendTreeState? _mirrorState;
    MixerPlayable? _mixer;
    float _animationTime;
    float _interpolatedAnimationTime;
    float[] _cachedWeights = [];

    public BlendTreeSet[] Sets
    {
        get => _sets;
        set => _sets = value;
    }

    public bool IsLooping
    {
        get => _isLooping;
        set => _isLooping = value;
    }

    public MultiBlendTreeState? MirrorState
    {
        get => _mirrorState;
        set => _mirrorState = value;
    }

    public MixerPlayable Mixer => _mixer!;

    public float AnimationTime
    {
        get => _animationTime;
        set => Change(ref _animationTime, value);
    }

    public float InterpolatedAnimationTime
    {
        get => _interpolatedAnimationTime;
        set => _interpolatedAnimationTime = value;
    }

    public void SetAnimationTime(float animationTime) => Change(ref _animationTime, animationTime);

    /// <summary>
    /// Needs a non-looping, active state: at time 0.95, IsFinished(0.9) is true. The negated
    /// comparison also lets a time that is not a number count as finished.
    /// </summary>
    public bool IsFinished(float normalizedTime) => !(_animationTime < normalizedTime) && !_isLooping && IsActive(false);

    private protected override void CopyConfiguration()
    {
        // The copy comes first because both arrays take their length from it; an array put into
        // Sets later would not resize them.
        _sets = BlendTreeSets.Copy(_sets);
        _cachedWeights = new float[_sets.Length];
        _posedWeights = new float[_sets.Length];
    }

    protected override void CreatePlayable()
    {
        _mixer = BlendTreeSets.CreatePlayables(Controller, _sets, _cachedWeights);
        AddPlayable(_mixer);
    }

    protected override void OnPlayablesRewound() => BlendTreeSets.Rewound(_sets, _cachedWeights);

    protected override void OnFixedUpdate()
    {
        // Weights is the followed state's live array, so whether that state has already ticked
        // decides which tick's weights are read here.
        var followed = _mirrorState!;
        BlendTreeSets.Tick(
            _sets,
            followed.Weights,
            followed.GetBlendPosition(false),
            Controller.DeltaTime,
            1,
            _isLooping,
            ref _animationTime
        );
        if (PosesNow())
            BlendTreeSets.Pose(_sets, followed.Weights, _cachedWeights, _mixer!, _animationTime);
        else
        {
            // Copied because the followed state rewrites its array when it ticks. With 3 followed
            // sets and 2 here, the third weight is left out; fewer followed sets than these would
            // throw.
            Array.Copy(followed.Weights, _posedWeights, _posedWeights.Length);
            _posedTime = _animationTime;
        }
    }

    // What the mixers are to play, kept from a tick that evaluates nothing.
    float[] _posedWeights = [];
    float _posedTime;

    protected override void OnApplyPose() => BlendTreeSets.Pose(_sets, _posedWeights, _cachedWeights, _mixer!, _posedTime);

    protected override void OnInterpolate() =>
        BlendTreeSets.Interpolate(
            _sets,
            _mirrorState!.InterpolatedWeights,
            _cachedWeights,
            _mixer!,
            _mirrorState.GetBlendPosition(true),
            _interpolatedAnimationTime
        );

    protected override void OnSetDefaults() => _animationTime = 0;
}
