using System.Numerics;

namespace Tellimo.Engine.Animation;

/// <summary>
/// Stacks layers in port order, starting from the rest pose. A layer of weight w moves each channel its clips set,
/// on the bones its mask allows, a fraction w of the way from the layers below to its own pose. An additive layer
/// instead adds w × its clips' difference from their reference frame onto the layers below. Channels a layer's clips
/// leave alone, and bones outside its mask, keep what the layers below made.
/// </summary>
public sealed class LayerMixerPlayable : MixingPlayable
{
    readonly List<bool> additive = [];
    readonly List<BoneMask?> masks = [];
    readonly List<bool[]?> resolved = [];
    readonly List<(Skeleton? Skeleton, BoneMask? Mask, int Version)> resolvedFor = [];

    // Per port, the bones that layer can change: those its clips set, inside its mask, among the ones asked of this
    // mixer. Every other bone keeps what the layers below made, so each layer computes these alone (a look layer
    // three bones of twenty). Rebuilt when the structure, the bones asked or a mask changes.
    int[][] portBones = [];

    // Of those, per port, the bones whose position, and whose scale, its clips key (among the ones asked).
    int[][] portPositionBones = [];
    int[][] portScaleBones = [];
    int[]? portBonesAskedFor;
    int[]? portPositionsAskedFor;
    int[]? portScalesAskedFor;
    int portBonesVersion = -1;
    int[] portMaskVersions = [];

    internal LayerMixerPlayable(AnimationGraph graph, int inputCount)
        : base(graph, inputCount) { }

    public bool IsLayerAdditive(int port) => additive[port];

    public void SetLayerAdditive(int port, bool isAdditive)
    {
        ThrowIfInvalid();
        additive[port] = isAdditive;
    }

    /// <summary>The bones the layer at <paramref name="port"/> may move; null for the whole body.</summary>
    public BoneMask? GetLayerMask(int port) => masks[port];

    public void SetLayerMask(int port, BoneMask? mask)
    {
        ThrowIfInvalid();
        masks[port] = mask;
        portBonesVersion = -1;
    }

    private protected override void PortAdded()
    {
        additive.Add(false);
        masks.Add(null);
        resolved.Add(null);
        resolvedFor.Add(default);
        portBonesVersion = -1;
    }

    private protected override void PortRemoved(int port)
    {
        additive.RemoveAt(port);
        masks.RemoveAt(port);
        resolved.RemoveAt(port);
        resolvedFor.RemoveAt(port);
        portBonesVersion = -1;
    }

    bool[]? MaskFor(int port, Skeleton skeleton)
    {
        var mask = masks[port];
        if (mask is null)
            return null;
        var key = resolvedFor[port];
        if (resolved[port] is { } bits && key.Skeleton == skeleton && key.Mask == mask && key.Version == mask.Version)
            return bits;
        var made = new bool[skeleton.BoneCount];
        mask.Resolve(skeleton, made);
        resolved[port] = made;
        resolvedFor[port] = (skeleton, mask, mask.Version);
        return made;
    }

    int[][] PortBones(Skeleton skeleton, int[] asked, int[] askedPositions, int[] askedScales)
    {
        var fresh =
            portBonesAskedFor == asked
            && portPositionsAskedFor == askedPositions
            && portScalesAskedFor == askedScales
            && portBonesVersion == Graph.StructureVersion;
        for (var port = 0; fresh && port < masks.Count; port++)
            fresh = masks[port] is not { } mask || mask.Version == portMaskVersions[port];
        if (fresh)
            return portBones;
        var count = sources.Count;
        portBones = new int[count][];
        portPositionBones = new int[count][];
        portScaleBones = new int[count][];
        portMaskVersions = new int[count];
        var channels = new PoseChannels[skeleton.BoneCount];
        var kept = new List<int>(asked.Length);
        for (var port = 0; port < count; port++)
        {
            Array.Clear(channels);
            sources[port]?.CollectChannels(skeleton, channels);
            var mask = MaskFor(port, skeleton);
            kept.Clear();
            foreach (var b in asked)
                if (channels[b] != PoseChannels.None && (mask is null || mask[b]))
                    kept.Add(b);
            portBones[port] = SharedArrays<int>.Share([.. kept]);
            portPositionBones[port] = Keyed(askedPositions, channels, PoseChannels.Position, mask, kept);
            portScaleBones[port] = Keyed(askedScales, channels, PoseChannels.Scale, mask, kept);
            portMaskVersions[port] = masks[port]?.Version ?? 0;
        }
        portBonesAskedFor = asked;
        portPositionsAskedFor = askedPositions;
        portScalesAskedFor = askedScales;
        portBonesVersion = Graph.StructureVersion;
        return portBones;
    }

    /// <summary>The bones of <paramref name="asked"/> that have <paramref name="channel"/> and lie inside the mask.</summary>
    static int[] Keyed(int[] asked, PoseChannels[] channels, PoseChannels channel, bool[]? mask, List<int> scratch)
    {
        scratch.Clear();
        foreach (var b in asked)
            if ((channels[b] & channel) != 0 && (mask is null || mask[b]))
                scratch.Add(b);
        return SharedArrays<int>.Share([.. scratch]);
    }

    internal override void Evaluate(Pose into, bool additiveWork)
    {
        var graph = Graph;
        var skeleton = graph.EvaluatingSkeleton!;
        var asked = graph.EvaluatingBones;
        var askedPositions = graph.EvaluatingPositionBones;
        var askedScales = graph.EvaluatingScaleBones;
        graph.Fill(into, additiveWork);
        var bonesOf = PortBones(skeleton, asked, askedPositions, askedScales);
        var temp = graph.Rent();
        try
        {
            for (var port = 0; port < sources.Count; port++)
            {
                var w = Math.Min(weights[port], 1f);
                if (sources[port] is not { } source || !(w > 0))
                    continue;
                var bones = bonesOf[port];
                if (bones.Length == 0)
                    continue;
                var isAdditive = additive[port];
                graph.EvaluatingBones = bones;
                graph.EvaluatingPositionBones = portPositionBones[port];
                graph.EvaluatingScaleBones = portScaleBones[port];
                source.Evaluate(temp, additiveWork || isAdditive);
                if (isAdditive)
                    Add(into, temp, w, bones);
                else
                    Override(into, temp, w, bones);
            }
        }
        finally
        {
            graph.EvaluatingBones = asked;
            graph.EvaluatingPositionBones = askedPositions;
            graph.EvaluatingScaleBones = askedScales;
            graph.Return();
        }
    }

    static void Override(Pose into, Pose layer, float w, int[] bones)
    {
        foreach (var b in bones)
        {
            var set = layer.Channels[b];
            if (set == PoseChannels.None)
                continue;
            if ((set & PoseChannels.Position) != 0)
                into.Positions[b] = w >= 1 ? layer.Positions[b] : Vector3.Lerp(into.Positions[b], layer.Positions[b], w);
            if ((set & PoseChannels.Rotation) != 0)
                into.Rotations[b] = w >= 1 ? layer.Rotations[b] : Blend.Nlerp(into.Rotations[b], layer.Rotations[b], w);
            if ((set & PoseChannels.Scale) != 0)
                into.Scales[b] = w >= 1 ? layer.Scales[b] : Vector3.Lerp(into.Scales[b], layer.Scales[b], w);
            into.Channels[b] |= set;
        }
    }

    static void Add(Pose into, Pose delta, float w, int[] bones)
    {
        foreach (var b in bones)
        {
            var set = delta.Channels[b];
            if (set == PoseChannels.None)
                continue;
            if ((set & PoseChannels.Position) != 0)
                into.Positions[b] += delta.Positions[b] * w;
            if ((set & PoseChannels.Rotation) != 0)
            {
                var d = w >= 1 ? delta.Rotations[b] : Blend.Nlerp(Quaternion.Identity, delta.Rotations[b], w);
                into.Rotations[b] = Quaternion.Normalize(into.Rotations[b] * d);
            }
            if ((set & PoseChannels.Scale) != 0)
                into.Scales[b] *= Vector3.Lerp(Vector3.One, delta.Scales[b], w);
            into.Channels[b] |= set;
        }
    }
}
