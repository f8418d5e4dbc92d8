using System.Numerics;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The dressing of a block template (houses, crates, trees, walls) kept apart from its ground and structure, so that
/// the island can clear the props standing where a lift comes down: the way up matters more than the dressing.
/// Every block made from the template shares this. Prop i is part i + 1 of the template's decor and tree meshes, so a
/// block clears props by leaving their parts out, and still draws in one batch with every block of its template.
/// </summary>
public sealed class BlockProps((Vector3 Min, Vector3 Max)[] bounds)
{
    /// <summary>At most this many props on one template, one mesh part each.</summary>
    public const int MaxProps = Engine.Graphics.Mesh.MaxParts;

    /// <summary>Each prop's extent in the block's own frame, everything it draws and every solid it has.</summary>
    public (Vector3 Min, Vector3 Max)[] Bounds => bounds;
}
