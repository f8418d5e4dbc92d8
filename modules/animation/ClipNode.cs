using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>One clip of a state, with its playback speed and looping flag, and its playable once the graph is built.</summary>
public sealed class ClipNode
{
    public AnimationClip Clip = null!;
    public ClipPlayable? PlayableClip;
    public float Speed = 1;
    public bool IsLooping;

    /// <summary>Seconds.</summary>
    public float Length => Clip.Length;

    public void CreatePlayable(AnimationGraph graph) => PlayableClip = graph.CreateClip(Clip);

    /// <summary>On a rewound graph: the playable plays the node's clip, as one made from the node now would.</summary>
    public void Rewound() => PlayableClip!.Clip = Clip;

    public ClipNode Copy() =>
        new()
        {
            Clip = Clip,
            Speed = Speed,
            IsLooping = IsLooping,
        };

    /// <summary>
    /// Advances a normalised time by one step. At the end a looping clip keeps the fractional part and a clip that
    /// does not loop stops at exactly 1; true when the end was crossed in this step.
    /// </summary>
    internal static bool Advance(ref float time, float deltaTime, float speed, float length, bool isLooping)
    {
        var next = time + deltaTime * speed / length;
        var crossed = false;
        if (next >= 1)
        {
            crossed = time < 1;
            next = isLooping ? next - MathF.Truncate(next) : 1;
        }
        time = next;
        return crossed;
    }
}
