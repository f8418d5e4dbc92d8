using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>
/// Several clips on a mixer of its own; a subclass picks the one to play in every tick. All share one normalised
/// time, so a newly picked clip carries on at the same fraction of its own length.
/// </summary>
public abstract class MultiClipState : AnimationState, IAnimationTimeProvider
{
    ClipNode[] _nodes = [];
    MixerPlayable? _mixer;
    float _animationTime;
    float _interpolatedAnimationTime;

    /// <summary>The clips; a node's index is its clip id.</summary>
    public ClipNode[] Nodes
    {
        get => _nodes;
        set => _nodes = value;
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

    /// <summary>Whether the time reached <paramref name="normalizedTime"/> while the state is active; looping is not considered.</summary>
    public bool IsFinished(float normalizedTime) => !(_animationTime < normalizedTime) && IsActive(false);

    /// <summary>The index of the node to play; must be a valid index of <see cref="Nodes"/>.</summary>
    protected abstract int GetClipID();

    protected virtual void OnClipRestarted() { }

    protected virtual void OnClipFinished() { }

    private protected override void CopyConfiguration() => _nodes = Array.ConvertAll(_nodes, n => n.Copy());

    protected override void CreatePlayable()
    {
        var graph = Controller.Graph;
        _mixer = graph.CreateMixer(_nodes.Length);
        for (var i = 0; i < _nodes.Length; i++)
        {
            _nodes[i].CreatePlayable(graph);
            _mixer.Connect(i, _nodes[i].PlayableClip!);
        }
        AddPlayable(_mixer);
    }

    protected override void OnPlayablesRewound()
    {
        foreach (var node in _nodes)
            node.Rewound();
    }

    void Select(int id)
    {
        for (var i = 0; i < _nodes.Length; i++)
            _mixer!.SetInputWeight(i, 0);
        _mixer!.SetInputWeight(id, 1);
    }

    protected override void OnFixedUpdate()
    {
        var id = GetClipID();
        Select(id);
        var node = _nodes[id];
        var crossed = ClipNode.Advance(ref _animationTime, Controller.DeltaTime, node.Speed, node.Length, node.IsLooping);
        node.PlayableClip!.Time = _animationTime * node.Length;
        if (!crossed)
            return;
        if (node.IsLooping)
            OnClipRestarted();
        else
            OnClipFinished();
    }

    protected override void OnInterpolate()
    {
        var id = GetClipID();
        Select(id);
        _nodes[id].PlayableClip!.Time = _interpolatedAnimationTime * _nodes[id].Length;
    }

    protected override void OnSetDefaults() => _animationTime = 0;
}
