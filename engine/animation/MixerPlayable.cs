using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>
/// Blends its inputs by their weights as they are: Σ weight × pose, and where the weights add up to less than 1 the
/// rest of the way is the rest pose (for additive work, no change). Weights above 1 in total overshoot. Mixers nest.
/// </summary>
public sealed class MixerPlayable : MixingPlayable
{
    internal MixerPlayable(AnimationGraph graph, int inputCount)
        : base(graph, inputCount) { }

    internal override void Evaluate(Pose into, bool additive)
    {
        var graph = Graph;
        var count = graph.EvaluatingSkeleton!.BoneCount;
        // One input at full weight, which is most of the time: no blending at all.
        var live = 0;
        var total = 0f;
        Playable? only = null;
        for (var i = 0; i < sources.Count; i++)
        {
            if (sources[i] is not { } s || !(weights[i] > 0))
                continue;
            live++;
            total += weights[i];
            only = s;
        }
        if (live == 0)
        {
            graph.Fill(into, additive);
            return;
        }
        if (live == 1 && total == 1)
        {
            only!.Evaluate(into, additive);
            return;
        }
        var filler = additive ? graph.EvaluatingSkeleton.Identity : graph.EvaluatingSkeleton.Rest;
        Array.Clear(into.Positions, 0, count);
        Array.Clear(into.Rotations, 0, count);
        Array.Clear(into.Scales, 0, count);
        Array.Clear(into.Channels, 0, count);
        var temp = graph.Rent();
        for (var i = 0; i < sources.Count; i++)
        {
            var w = weights[i];
            if (sources[i] is not { } s || !(w > 0))
                continue;
            s.Evaluate(temp, additive);
            Accumulate(into, temp, w, count);
        }
        graph.Return();
        if (total < 1)
            Accumulate(into, filler, 1 - total, count);
        var rotations = into.Rotations;
        for (var b = 0; b < count; b++)
        {
            var q = rotations[b];
            var lengthSquared = q.LengthSquared();
            rotations[b] = lengthSquared > 1e-12f ? q * (1 / MathF.Sqrt(lengthSquared)) : filler.Rotations[b];
        }
    }

    static void Accumulate(Pose into, Pose source, float w, int count)
    {
        var positions = into.Positions;
        var rotations = into.Rotations;
        var scales = into.Scales;
        var channels = into.Channels;
        for (var b = 0; b < count; b++)
        {
            positions[b] += source.Positions[b] * w;
            scales[b] += source.Scales[b] * w;
            var q = source.Rotations[b];
            // Keep every contribution on the side of the sum so far, so that the two signs of one rotation do not cancel.
            if (Quaternion.Dot(q, rotations[b]) < 0)
                q = Quaternion.Negate(q);
            rotations[b] += q * w;
            channels[b] |= source.Channels[b];
        }
    }
}
