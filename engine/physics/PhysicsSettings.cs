namespace Tellimo.Engine.Physics;

/// <summary>
/// Process-wide physics settings: which layers collide with which (a symmetric 32 by 32 matrix, all on by default),
/// and whether queries report triggers when they follow the global rule. Reset with every fresh engine.
/// </summary>
public static class PhysicsSettings
{
    static readonly uint[] ignored = new uint[32];

    static PhysicsSettings() => StaticState.Register(Reset);

    public static bool QueriesHitTriggers { get; set; } = true;

    public static System.Numerics.Vector3 DefaultGravity { get; set; } = new(0, -9.81f, 0);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            ignored[layerA] |= 1u << layerB;
            ignored[layerB] |= 1u << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1u << layerB);
            ignored[layerB] &= ~(1u << layerA);
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        Check(layerA);
        Check(layerB);
        return (ignored[layerA] & (1u << layerB)) != 0;
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public static int CollisionMask(int layer) => (int)~ignored[layer];

    internal static bool Collide(int layerA, int layerB) => (ignored[layerA] & (1u << layerB)) == 0;

    internal static bool HitsTriggers(QueryTriggerInteraction rule) =>
        rule switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };

    static void Check(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }

    static void Reset()
    {
        Array.Clear(ignored);
        QueriesHitTriggers = true;
        DefaultGravity = new(0, -9.81f, 0);
    }
}
