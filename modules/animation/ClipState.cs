namespace Tellimo.Modules.Animation;

/// <summary>Plays one clip, once or looping, at a networked normalised time; reports each wrap or the end.</summary>
public class ClipState : AnimationState, IAnimationTimeProvider
{
    // No initialiser: an instance copied from a template must start from the template's node (and copies it at creation).
    ClipNode? _node;
    float _animationTime;
    float _interpolatedAnimationTime;

    public ClipNode Node
    {
        get => _node ??= new();
        set => _node = value;
    }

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

    /// <summary>Stores the normalised time as given, without limits.</summary>
    public void SetAnimationTime(float animationTime) => Change(ref _animationTime, animationTime);

    /// <summary>
    /// Whether a clip that does not loop has reached <paramref name="time"/> while the state is active. In seconds
    /// (not normalised) a negative time counts back from the end.
    /// </summary>
    public bool IsFinished(float time, bool isNormalized)
    {
        if (!isNormalized)
        {
            if (time < 0)
                time += Node.Length;
            time /= Node.Length;
        }
        if (_animationTime < time || Node.IsLooping)
            return false;
        return IsActive(false);
    }

    protected virtual void OnClipRestarted() { }

    protected virtual void OnClipFinished() { }

    private protected override void CopyConfiguration() => _node = Node.Copy();

    protected override void CreatePlayable()
    {
        Node.CreatePlayable(Controller.Graph);
        AddPlayable(Node.PlayableClip!);
    }

    protected override void OnPlayablesRewound() => Node.Rewound();

    protected override void OnFixedUpdate()
    {
        var crossed = ClipNode.Advance(ref _animationTime, Controller.DeltaTime, Node.Speed, Node.Length, Node.IsLooping);
        Node.PlayableClip!.Time = _animationTime * Node.Length;
        if (!crossed)
            return;
        if (Node.IsLooping)
            OnClipRestarted();
        else
            OnClipFinished();
    }

    protected override void OnInterpolate() => Node.PlayableClip!.Time = _interpolatedAnimationTime * Node.Length;

    protected override void OnSetDefaults() => _animationTime = 0;
}
