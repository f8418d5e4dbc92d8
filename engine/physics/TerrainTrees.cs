using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// What a terrain carries beside its heights: its size in metres and the trees painted on it, each an instance of one
/// of its tree prototypes.
/// </summary>
public sealed class TerrainTrees
{
    public Vector3 Size { get; set; }

    public List<TreePrototype> Prototypes { get; } = [];

    public List<TreeInstance> Instances { get; } = [];
}

/// <summary>A kind of tree: the template its instances are drawn from, if any.</summary>
public sealed record TreePrototype(Template? Template);

/// <summary>
/// One painted tree: its prototype, its place as a fraction of the terrain's size on each axis, its turn about the
/// vertical axis in radians, and its width and height scales.
/// </summary>
public readonly record struct TreeInstance(
    int Prototype,
    Vector3 Position,
    float Rotation = 0,
    float WidthScale = 1,
    float HeightScale = 1
);
