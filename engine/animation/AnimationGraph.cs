namespace Tellimo.Engine.Animation;

/// <summary>
/// A graph of playables that poses a rig. It never advances by itself: its owner calls <see cref="Evaluate"/>, which
/// advances clip times by a delta (0 is common: the owner set the times), writes the bones' local transforms before
/// it returns, and then raises <see cref="Evaluated"/>, where gameplay may bend bones further; the next evaluation
/// overwrites those edits. Destroying the graph destroys its playables and outputs first. Main thread only.
/// </summary>
public sealed partial class AnimationGraph
{
    readonly List<Playable> playables = [];
    readonly List<ClipPlayable> clips = [];
    readonly List<AnimationOutput> outputs = [];
    int structureVersion;

    public AnimationGraph(string name = "Animation") => Name = name;

    public string Name { get; }

    public bool IsDestroyed { get; private set; }

    public int PlayableCount => playables.Count;

    public IReadOnlyList<AnimationOutput> Outputs => outputs;

    /// <summary>Raised at the end of every evaluation, after the bones were written.</summary>
    public event Action<AnimationGraph>? Evaluated;

    public ClipPlayable CreateClip(AnimationClip clip)
    {
        ThrowIfDestroyed();
        ArgumentNullException.ThrowIfNull(clip);
        var p = new ClipPlayable(this, clip);
        playables.Add(p);
        clips.Add(p);
        return p;
    }

    public MixerPlayable CreateMixer(int inputCount = 0)
    {
        ThrowIfDestroyed();
        var p = new MixerPlayable(this, inputCount);
        playables.Add(p);
        return p;
    }

    public LayerMixerPlayable CreateLayerMixer(int inputCount = 0)
    {
        ThrowIfDestroyed();
        var p = new LayerMixerPlayable(this, inputCount);
        playables.Add(p);
        return p;
    }

    /// <summary>An output writing into <paramref name="animator"/>'s rig; a missing animator is allowed.</summary>
    public AnimationOutput CreateOutput(string name, Animator? animator, Playable? source = null)
    {
        var output = CreateOutput(name, source);
        output.Animator = animator;
        return output;
    }

    public AnimationOutput CreateOutput(string name, Skeleton? skeleton, Playable? source = null)
    {
        var output = CreateOutput(name, source);
        output.Skeleton = skeleton;
        return output;
    }

    AnimationOutput CreateOutput(string name, Playable? source)
    {
        ThrowIfDestroyed();
        var output = new AnimationOutput(this, name);
        outputs.Add(output);
        output.Source = source;
        return output;
    }

    /// <summary>
    /// Puts every playable back as it was made, keeping the structure and the outputs: every input's weight 0, every
    /// clip at time 0 and speed 1. What the graph worked out from its structure stays, so a rig spawned again from a
    /// pool poses as one built anew would, without building anything. Nobody listens to <see cref="Evaluated"/> any
    /// more, as on a graph just made: whoever listened did so for the life that is over.
    /// </summary>
    public void Rewind()
    {
        ThrowIfDestroyed();
        foreach (var playable in playables)
            playable.Rewind();
        Evaluated = null;
    }

    /// <summary>Destroys every playable and output, then the graph. Destroying it again does nothing.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        for (var i = outputs.Count - 1; i >= 0; i--)
            DestroyOutput(outputs[i]);
        for (var i = playables.Count - 1; i >= 0; i--)
            DestroyPlayable(playables[i]);
        IsDestroyed = true;
        Evaluated = null;
    }

    internal void DestroyPlayable(Playable playable)
    {
        if (playable.destroyed || playable.Graph != this)
            return;
        if (playable.Parent is { } parent)
            parent.SourceDestroyed(playable.ParentPort);
        playable.Parent = null;
        playable.ParentPort = -1;
        if (playable is MixingPlayable mixer)
            mixer.ReleaseSources();
        foreach (var o in outputs)
            if (o.Source == playable)
                o.SourceDestroyed();
        playables.Remove(playable);
        if (playable is ClipPlayable clip)
            clips.Remove(clip);
        playable.destroyed = true;
        StructureChanged();
    }

    internal void DestroyOutput(AnimationOutput output)
    {
        if (output.destroyed || output.Graph != this)
            return;
        outputs.Remove(output);
        output.destroyed = true;
    }

    internal void StructureChanged() => structureVersion++;

    /// <summary>Grows each time a connection or a clip changes, so that what was derived from the structure knows to refresh.</summary>
    internal int StructureVersion => structureVersion;

    void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Animation graph '{Name}' was destroyed.");
    }
}
