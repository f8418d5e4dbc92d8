using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// A caller's memory of the level's colliders round the place it keeps asking about, such as a character's own
/// surroundings or the line behind it to its camera: an overlap or a short ray whose box lies inside the remembered
/// region reads the level's part from here and walks only the small tree of movers. Results are the same as without
/// it, in the same order; the memory lapses by itself when the level changes within the region or the caller moves
/// out of it.
/// </summary>
/// <param name="margin">How far past a query's box the remembered region reaches, in metres: wider for a caller whose
/// boxes swing about more than they travel, such as a ray that turns with a look.</param>
public sealed class NearbyColliders(float margin = NearbyColliders.DefaultMargin)
{
    public const float DefaultMargin = 1;

    /// <summary>How far past a query's box the remembered region reaches, in metres.</summary>
    public float Margin { get; } =
        margin > 0 ? margin : throw new ArgumentOutOfRangeException(nameof(margin), margin, "a remembered region needs room past its box");

    /// <summary>A query box reaching further than this from its centre on any axis is answered from the tree and not remembered.</summary>
    internal const float LargestRemembered = 4;

    internal PhysicsWorld? world;
    internal int version = -1;

    /// <summary>Regions taken from the level's tree since made, for a caller to see how well it is remembered.</summary>
    public int Remembered { get; internal set; }
    internal JBoundingBox region;

    /// <summary>
    /// The level's colliders whose filed boxes meet the region, in id order, with those boxes beside them. The boxes
    /// hold while the memory does: a level collider's box changes only with a change of the level's tree, which lapses
    /// the memory when it meets the region.
    /// </summary>
    internal readonly ColliderBuffer colliders = new(32, keepsBoxes: true);

    /// <summary>Forgets the region and lets go of its colliders.</summary>
    public void Clear()
    {
        world = null;
        version = -1;
        colliders.Clear();
    }
}
