/*
 * Blends a set of clips by a 2D position and moves them all by one normalised time, so clips of
 * different lengths stay in phase. Each tick, OnFixedUpdate passes the simulated position to
 * SetPosition, which solves the weights, advances the time and sets the clips. OnInterpolate takes
 * the same path with interpolated values. Both share one mixer, solver and cache, so
 * CreatePlayable must have run before either.
 */
using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>One blend tree of clips at a networked normalised time; a subclass supplies the blend position.</summary>
public abstract class BlendTreeState : AnimationState, IAnimationTimeProvider
{
    float _speed = 1;
    BlendTreeNode[] _nodes = [];
    bool _isLooping;
    MixerPlayable? _mixer;
    AnimationBlendTree? _blendTree;
    BlendTreeNode.Played[] _played = [];
    float _animationTime;
    float _interpolatedAnimationTime;
    bool _isCacheValid;
    float _cachedTargetLength;
    Vector2 _cachedPosition;

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public BlendTreeNode[] Nodes
    {
        get => _nodes;
        set => _nodes = value;
    }

    public bool IsLooping
    {
        get => _isLooping;
        set => _isLooping = value;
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
    /// A clip that does not loop stops at exactly 1, so a threshold of 1 is reached; a looping
    /// state never counts as finished.
    /// </summary>
    public bool IsFinished(float normalizedTime) => !(_animationTime < normalizedTime) && !_isLooping && IsActive(false);

    /// <summary>The 2D blend position, from simulated or from interpolated values.</summary>
    protected abstract Vector2 GetBlendPosition(bool interpolated);

    public static bool AlmostEquals(Vector2 a, Vector2 b, float tolerance)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx > -tolerance && dx < tolerance && dy > -tolerance && dy < tolerance;
    }

    /// <summary>Weights for the position, then the time advanced by delta × speed over the weighted clip length.</summary>
    public float SetPosition(Vector2 position, float animationTime, float deltaTime)
    {
        var length = BlendTreeNode.Solve(
            _played,
            _blendTree!,
            _mixer!,
            position,
            ref _isCacheValid,
            ref _cachedPosition,
            ref _cachedTargetLength
        );
        // With delta 0.02, speed 1.5 and length 0.6 the time moves by 0.05. A length below 0.001,
        // as when no node has weight, counts as one second, which avoids dividing by zero.
        animationTime += length >= 0.001f ? deltaTime * _speed / length : deltaTime * _speed;
        // Looping turns 1.25 into 0.25; exactly 1 is kept until the next step.
        if (animationTime > 1)
            animationTime = _isLooping ? animationTime - MathF.Truncate(animationTime) : 1;
        BlendTreeNode.SetTime(_played, _blendTree!, animationTime);
        return animationTime;
    }

    /// <summary>
    /// Nodes hold their own playable, so each copied state needs separate ones.
    /// </summary>
    private protected override void CopyConfiguration() => _nodes = Array.ConvertAll(_nodes, n => n.Copy());

    protected override void CreatePlayable()
    {
        _mixer = BlendTreeNode.CreateMixer(Controller.Graph, _nodes, out _blendTree, ref _played);
        // The new mixer has not been given weights yet, so an unchanged position must still be
        // solved.
        _isCacheValid = false;
        AddPlayable(_mixer);
    }

    protected override void OnPlayablesRewound() => BlendTreeNode.Rewound(_nodes, _played, ref _blendTree!, ref _isCacheValid);

    protected override void OnFixedUpdate() => _animationTime = SetPosition(GetBlendPosition(false), _animationTime, Controller.DeltaTime);

    /// <summary>
    /// A zero delta poses the clips without advancing, and the discarded result leaves the
    /// simulated time untouched.
    /// </summary>
    protected override void OnInterpolate() => SetPosition(GetBlendPosition(true), _interpolatedAnimationTime, 0);

    protected override void OnSetDefaults() => _animationTime = 0;
}
