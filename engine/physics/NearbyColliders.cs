using Jitter2.LinearMath;

namespace Tellimo.Engine.Physics;

/// <summary>
/// A caller's memory of the level's colliders round the place it keeps asking about, such as a character's own
/// surroundings: an overlap whose box lies inside the remembered region reads the level's part from here and walks
/// only the small tree of movers. Results are the same as without it, in the same order; the memory lapses by itself
/// when the level changes within the region or the caller moves out of it.
/// </summary>
public sealed class NearbyColliders
{
    /// <summary>How far past a query's box the remembered region reaches, in metres.</summary>
    public const float Margin = 1;

    /// <summary>A query box reaching further than this from its centre on any axis is answered from the tree and not remembered.</summary>
    internal const float LargestRemembered = 4;

    internal PhysicsWorld? world;
    internal int version = -1;
    internal JBoundingBox region;

    /// <summary>The level's colliders whose filed boxes meet the region, in id order.</summary>
    internal readonly List<Collider> colliders = new(32);

    /// <summary>Forgets the region and lets go of its colliders.</summary>
    public void Clear()
    {
        world = null;
        version = -1;
        colliders.Clear();
    }
}
