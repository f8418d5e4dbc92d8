namespace Tellimo.Engine.Animation;

/// <summary>
/// Where a graph's pose goes: the bones of an <see cref="Animator"/> (or of a bare <see cref="Skeleton"/>), fed by
/// one source playable. Without a target, evaluating still runs everything else and writes nothing.
/// </summary>
public sealed class AnimationOutput
{
    Animator? animator;
    Skeleton? skeleton;
    Playable? source;

    internal AnimationOutput(AnimationGraph graph, string name)
    {
        Graph = graph;
        Name = name;
    }

    public AnimationGraph Graph { get; }

    public string Name { get; }

    public bool IsDestroyed => destroyed || Graph.IsDestroyed;

    internal bool destroyed;

    public Animator? Animator
    {
        get => animator;
        set
        {
            ThrowIfInvalid();
            animator = value;
        }
    }

    /// <summary>A rig driven without an animator component; the animator's skeleton wins when both are set.</summary>
    public Skeleton? Skeleton
    {
        get => skeleton;
        set
        {
            ThrowIfInvalid();
            skeleton = value;
        }
    }

    public Playable? Source
    {
        get => source;
        set
        {
            ThrowIfInvalid();
            if (value is not null && (!value.IsValid() || value.Graph != Graph))
                throw new InvalidOperationException("An output's source must be a live playable of its own graph.");
            source = value;
        }
    }

    /// <summary>
    /// The bones this output poses; null for every bone a clip moves. A peer that reads only some bones (a server
    /// that nobody watches reads those that hold hitboxes and held items) computes and writes those alone, and the
    /// others keep whatever pose they last had.
    /// </summary>
    public BoneMask? Bones
    {
        get => bones;
        set
        {
            ThrowIfInvalid();
            bones = value;
        }
    }

    BoneMask? bones;

    public void Destroy() => Graph.DestroyOutput(this);

    /// <summary>The skeleton written this evaluation, or null.</summary>
    internal Skeleton? Target => animator.IsAlive() ? animator.Skeleton : skeleton;

    internal void SourceDestroyed() => source = null;

    // The channels some clip below the source sets, per bone: written on every evaluation, so that a bone whose
    // clip faded out returns to rest and gameplay's edits after the last evaluation are overwritten.
    internal PoseChannels[] written = [];

    // The bones with any channel written, in order: the only ones an evaluation computes.
    internal int[] live = [];

    // Of those, the bones with a position, and with a scale, written.
    internal int[] livePositions = [];
    internal int[] liveScales = [];
    internal Skeleton? writtenFor;
    internal Playable? writtenSource;
    internal int writtenVersion = -1;
    internal BoneMask? writtenBones;
    internal int writtenBonesVersion = -1;

    void ThrowIfInvalid()
    {
        if (IsDestroyed)
            throw new InvalidOperationException("This animation output was destroyed.");
    }
}
