using System.Diagnostics.CodeAnalysis;

namespace Tellimo.Engine.Animation;

/// <summary>
/// A node of an <see cref="AnimationGraph"/> that produces a pose: a clip, or a mix of other playables. Playables are
/// made by their graph and feed at most one parent. A destroyed one is no longer valid (<see cref="Handles.IsValid(Playable?)"/>);
/// using it is an error, destroying it again does nothing.
/// </summary>
public abstract class Playable
{
    private protected Playable(AnimationGraph graph) => Graph = graph;

    public AnimationGraph Graph { get; }

    /// <summary>True once this playable or its graph was destroyed.</summary>
    public bool IsDestroyed => destroyed || Graph.IsDestroyed;

    internal bool destroyed;

    /// <summary>The mixer this playable feeds, or null.</summary>
    public MixingPlayable? Parent { get; internal set; }

    /// <summary>This playable's input port on <see cref="Parent"/>, or -1.</summary>
    public int ParentPort { get; internal set; } = -1;

    /// <summary>Destroys this playable only; its inputs stay in the graph, disconnected.</summary>
    public void Destroy() => Graph.DestroyPlayable(this);

    /// <summary>Back to the values this playable was made with (see <see cref="AnimationGraph.Rewind"/>).</summary>
    internal abstract void Rewind();

    /// <summary>Writes this playable's pose; every channel holds its filler unless something sets it.</summary>
    internal abstract void Evaluate(Pose into, bool additive);

    /// <summary>Adds the channels of every clip below this playable, bound to <paramref name="skeleton"/>.</summary>
    internal abstract void CollectChannels(Skeleton skeleton, PoseChannels[] channels);

    private protected void ThrowIfInvalid()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"This {GetType().Name} was destroyed.");
    }
}

/// <summary>The validity test for animation handles; null counts as invalid.</summary>
public static class Handles
{
    public static bool IsValid([NotNullWhen(true)] this Playable? playable) => playable is not null && !playable.IsDestroyed;

    public static bool IsValid([NotNullWhen(true)] this AnimationGraph? graph) => graph is not null && !graph.IsDestroyed;

    public static bool IsValid([NotNullWhen(true)] this AnimationOutput? output) => output is not null && !output.IsDestroyed;
}
