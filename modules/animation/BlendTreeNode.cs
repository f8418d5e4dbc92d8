using System.Numerics;
using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>One clip of a blend tree, at its point of the blend space.</summary>
public sealed class BlendTreeNode
{
    public AnimationClip Clip = null!;
    public ClipPlayable? PlayableClip;

    /// <summary>Playback speed factor of this clip.</summary>
    public float Speed = 1;

    /// <summary>The clip's point in the blend space (for movement: the local velocity it shows).</summary>
    public Vector2 Position;

    public float Length => Clip.Length;

    public void CreatePlayable(AnimationGraph graph) => PlayableClip = graph.CreateClip(Clip);

    public BlendTreeNode Copy() =>
        new()
        {
            Clip = Clip,
            Speed = Speed,
            Position = Position,
        };

    /// <summary>
    /// What a tick reads of a node in play, side by side for a tree's nodes: its playable, its clip's length and
    /// the seconds it lasts at its speed. Taken from the nodes when the mixer is made and again whenever it is rewound
    /// for a spawn, so a tick reads one array rather than each node and clip.
    /// </summary>
    internal readonly struct Played(ClipPlayable playable, float length, float duration)
    {
        public readonly ClipPlayable Playable = playable;
        public readonly float Length = length;
        public readonly float Duration = duration;
    }

    /// <summary>
    /// Builds a mixer with one connected clip per node, the solver of the node positions, and what a tick reads of
    /// each node (in the given array when it fits).
    /// </summary>
    internal static MixerPlayable CreateMixer(AnimationGraph graph, BlendTreeNode[] nodes, out AnimationBlendTree tree, ref Played[] played)
    {
        var mixer = graph.CreateMixer(nodes.Length);
        var positions = new Vector2[nodes.Length];
        if (played.Length != nodes.Length)
            played = new Played[nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            nodes[i].CreatePlayable(graph);
            mixer.Connect(i, nodes[i].PlayableClip!);
            positions[i] = nodes[i].Position;
            played[i] = new Played(nodes[i].PlayableClip!, nodes[i].Length, nodes[i].Length / nodes[i].Speed);
        }
        tree = new AnimationBlendTree(positions);
        return mixer;
    }

    /// <summary>
    /// The blend position's weights and the weighted clip length, unless the position is exactly the one of the last
    /// computation (then the cached length). The weights go to the mixer too, unless <paramref name="mixer"/> is null:
    /// then the caller sets them before the mixer is next evaluated. Only an exact match may reuse it: the
    /// length moves the networked time, and a cache that let a near position pass would make a tick's time depend on
    /// what was computed before it (a render frame, a tick since rolled back), so that a resimulated tick and the
    /// server's would part.
    /// </summary>
    internal static float Solve(
        Played[] nodes,
        AnimationBlendTree tree,
        MixerPlayable? mixer,
        Vector2 position,
        ref bool isCacheValid,
        ref Vector2 cachedPosition,
        ref float cachedTargetLength
    )
    {
        if (isCacheValid && position == cachedPosition)
            return cachedTargetLength;
        tree.CalculateWeights(position);
        var weights = tree.Weights;
        var length = 0f;
        for (var i = 0; i < nodes.Length; i++)
            if (weights[i] > 0)
                length += weights[i] * nodes[i].Duration;
        mixer?.SetInputWeights(weights);
        cachedPosition = position;
        cachedTargetLength = length;
        isCacheValid = true;
        return length;
    }

    /// <summary>
    /// A tree whose mixer was rewound is set up from its nodes as <see cref="CreateMixer"/> would: each clip plays
    /// its node's clip and lasts at its node's speed, the solver stands on the nodes' positions (made again only if
    /// they moved) and holds no weights, and the next position is worked out however near the last it lies.
    /// </summary>
    internal static void Rewound(BlendTreeNode[] nodes, Played[] played, ref AnimationBlendTree tree, ref bool isCacheValid)
    {
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            var playable = node.PlayableClip!;
            playable.Clip = node.Clip;
            played[i] = new Played(playable, node.Length, node.Length / node.Speed);
        }
        if (tree.Places(nodes))
            Array.Clear(tree.Weights);
        else
            tree = new AnimationBlendTree(Array.ConvertAll(nodes, n => n.Position));
        isCacheValid = false;
    }

    /// <summary>Clip time = normalised time × length, for every node in play.</summary>
    internal static void SetTime(Played[] nodes, AnimationBlendTree tree, float animationTime)
    {
        var weights = tree.Weights;
        for (var i = 0; i < nodes.Length; i++)
            if (weights[i] > 0)
                nodes[i].Playable.Time = animationTime * nodes[i].Length;
    }
}
