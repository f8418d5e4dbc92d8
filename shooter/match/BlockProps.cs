using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The dressing of a block template (houses, crates, trees, walls) kept apart from its ground and structure, so that
/// the island can clear the props standing where a lift comes down: the way up matters more than the dressing.
/// Every block made from the template shares this, and the meshes drawn without a given set of props are built
/// once per set, so blocks cleared alike still draw in one batch.
/// </summary>
public sealed class BlockProps((Vector3 Min, Vector3 Max)[] bounds, Func<ulong, (Mesh Decor, Mesh? Detail, Mesh? FarDetail)> build)
{
    /// <summary>At most this many props on one template, one bit each in a set of cleared props.</summary>
    public const int MaxProps = 64;

    readonly Dictionary<ulong, (Mesh Decor, Mesh? Detail, Mesh? FarDetail)> variants = [];

    /// <summary>Each prop's extent in the block's own frame, everything it draws and every solid it has.</summary>
    public (Vector3 Min, Vector3 Max)[] Bounds => bounds;

    /// <summary>The block's meshes with the props of <paramref name="cleared"/> left out.</summary>
    public (Mesh Decor, Mesh? Detail, Mesh? FarDetail) Without(ulong cleared)
    {
        if (!variants.TryGetValue(cleared, out var meshes))
            variants[cleared] = meshes = build(cleared);
        return meshes;
    }
}
