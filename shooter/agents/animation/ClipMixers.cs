using Tellimo.Engine.Animation;
using Tellimo.Modules.Animation;

namespace Tellimo.Shooter.Agents;

/// <summary>The own mixer of a state that weighs its clips itself: one input per clip, in order.</summary>
static class ClipMixers
{
    public static MixerPlayable Create(AnimationGraph graph, IReadOnlyList<ClipNode> nodes)
    {
        var mixer = graph.CreateMixer(nodes.Count);
        for (var i = 0; i < nodes.Count; i++)
        {
            nodes[i].CreatePlayable(graph);
            mixer.Connect(i, nodes[i].PlayableClip!);
        }
        return mixer;
    }

    /// <summary>The mixer was rewound: each clip plays its node's clip again, as after <see cref="Create"/>.</summary>
    public static void Rewound(IReadOnlyList<ClipNode> nodes)
    {
        for (var i = 0; i < nodes.Count; i++)
            nodes[i].Rewound();
    }
}
