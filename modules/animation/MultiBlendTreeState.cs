using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>
/// Several blend-tree sets, of which a subclass picks one per tick; the state fades between sets over
/// <see cref="BlendTime"/> and plays all of them at one shared normalised time. Set weights are networked.
/// </summary>
public abstract class MultiBlendTreeState : AnimationState, IAnimationTimeProvider, IAnimationWeightsProvider
{
    BlendTreeSet[] _sets = [];
    bool _isLooping;
    float _blendTime;
    MixerPlayable? _mixer;
    float _animationTime;
    float _interpolatedAnimationTime;
    float[] _weights = [];
    float[] _cachedWeights = [];
    float[] _interpolatedWeights = [];

    /// <summary>The sets; an index is a set id. Fixed once the controller is created (the word layout counts them).</summary>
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

    /// <summary>Seconds for a set's weight to go from 0 to 1; 0 or less switches at once.</summary>
    public float BlendTime
    {
        get => _blendTime;
        set => _blendTime = value;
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

    public float[] Weights => _weights;

    public float[] InterpolatedWeights => _interpolatedWeights;

    public void SetAnimationTime(float animationTime) => Change(ref _animationTime, animationTime);

    public bool IsFinished(float normalizedTime) => !(_animationTime < normalizedTime) && !_isLooping && IsActive(false);

    /// <summary>The set to fade in; an id outside the sets fades every set out.</summary>
    protected abstract int GetSetID();

    protected abstract float GetSpeedMultiplier();

    protected internal abstract Vector2 GetBlendPosition(bool interpolated);

    private protected override void CopyConfiguration()
    {
        _sets = BlendTreeSets.Copy(_sets);
        _weights = new float[_sets.Length];
        _posedWeights = new float[_sets.Length];
        _cachedWeights = new float[_sets.Length];
        _interpolatedWeights = new float[_sets.Length];
    }

    protected override void CreatePlayable()
    {
        _mixer = BlendTreeSets.CreatePlayables(Controller, _sets, _cachedWeights);
        AddPlayable(_mixer);
    }

    protected override void OnPlayablesRewound() => BlendTreeSets.Rewound(_sets, _cachedWeights);

    protected override void OnFixedUpdate()
    {
        var dt = Controller.DeltaTime;
        var id = GetSetID();
        var position = GetBlendPosition(false);
        var step = _blendTime > 0 ? dt / _blendTime : float.PositiveInfinity;
        for (var i = 0; i < _sets.Length; i++)
            _weights[i] = i == id ? Math.Min(_weights[i] + step, 1) : Math.Max(_weights[i] - step, 0);
        BlendTreeSets.Tick(_sets, _weights, position, dt, GetSpeedMultiplier(), _isLooping, ref _animationTime);
        if (PosesNow())
            BlendTreeSets.Pose(_sets, _weights, _cachedWeights, _mixer!, _animationTime);
        else
        {
            _weights.CopyTo(_posedWeights, 0);
            _posedTime = _animationTime;
        }
    }

    // What the mixers are to play, kept from a tick that evaluates nothing.
    float[] _posedWeights = [];
    float _posedTime;

    protected override void OnApplyPose() => BlendTreeSets.Pose(_sets, _posedWeights, _cachedWeights, _mixer!, _posedTime);

    protected override void OnInterpolate() =>
        BlendTreeSets.Interpolate(_sets, _interpolatedWeights, _cachedWeights, _mixer!, GetBlendPosition(true), _interpolatedAnimationTime);

    protected override void OnSetDefaults() => _animationTime = 0;
}
