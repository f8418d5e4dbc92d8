using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>A group of blend-tree clips on a mixer of its own; one of the sets of a multi or mirror blend-tree state.</summary>
public sealed class BlendTreeSet
{
    float _speed;
    BlendTreeNode[] _nodes = [];
    MixerPlayable? _mixer;
    AnimationBlendTree? _blendTree;
    BlendTreeNode.Played[] _played = [];
    bool _isCacheValid;
    float _cachedTargetLength;
    Vector2 _cachedPosition;

    /// <summary>The scale of the set's blend space (node positions are multiplied by it). Must be positive: 0 gives undefined weights.</summary>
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

    public MixerPlayable Mixer => _mixer!;

    public AnimationBlendTree BlendTree => _blendTree!;

    public BlendTreeSet Copy() => new() { _speed = _speed, _nodes = Array.ConvertAll(_nodes, n => n.Copy()) };

    public void CreatePlayable(AnimationController controller)
    {
        _mixer = BlendTreeNode.CreateMixer(controller.Graph, _nodes, out _blendTree, ref _played);
        _isCacheValid = false;
    }

    /// <summary>The set's mixer and clips were rewound: set up from its nodes again, its weights worked out again at its own scale.</summary>
    public void Rewound()
    {
        BlendTreeNode.Rewound(_nodes, _played, ref _blendTree!, ref _isCacheValid);
        ResetSpeed();
    }

    /// <summary>Scales the blend space and drops the cache.</summary>
    public void SetSpeed(float speed)
    {
        _blendTree!.SetScale(speed);
        _isCacheValid = false;
    }

    public void ResetSpeed() => SetSpeed(_speed);

    /// <summary>
    /// Weights for the position; returns the weighted clip length in seconds. The mixer is left as it is until
    /// <see cref="Pose"/> gives it the weights of the last position.
    /// </summary>
    public float SetPosition(Vector2 position) =>
        BlendTreeNode.Solve(_played, _blendTree!, null, position, ref _isCacheValid, ref _cachedPosition, ref _cachedTargetLength);

    /// <summary>The clips' weights at the last position, and their times at <paramref name="animationTime"/>.</summary>
    public void Pose(float animationTime)
    {
        _mixer!.SetInputWeights(_blendTree!.Weights);
        SetTime(animationTime);
    }

    public void SetTime(float animationTime) => BlendTreeNode.SetTime(_played, _blendTree!, animationTime);

    public static bool AlmostEquals(Vector2 a, Vector2 b, float tolerance) => BlendTreeState.AlmostEquals(a, b, tolerance);
}
