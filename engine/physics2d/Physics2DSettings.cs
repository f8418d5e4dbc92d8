namespace Tellimo.Engine.Physics2D;

/// <summary>
/// Which layers collide with which (a symmetric 32 by 32 matrix, every pair on by default) and whether queries
/// see triggers. Changes apply from the next step on, to contacts already touching as well.
/// </summary>
public static class Physics2DSettings
{
    static readonly int[] masks = new int[32];

    static Physics2DSettings()
    {
        Reset();
        StaticState.Register(Reset);
    }

    /// <summary>Raycasts and overlaps report trigger colliders too. On by default.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Grows on every change of the matrix, so worlds know to filter their contacts again.</summary>
    internal static int Version { get; private set; }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        Check(layerA);
        Check(layerB);
        if (GetIgnoreLayerCollision(layerA, layerB) == ignore)
            return;
        if (ignore)
        {
            masks[layerA] &= ~(1 << layerB);
            masks[layerB] &= ~(1 << layerA);
        }
        else
        {
            masks[layerA] |= 1 << layerB;
            masks[layerB] |= 1 << layerA;
        }
        Version++;
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => (masks[layerA] & (1 << layerB)) == 0;

    /// <summary>The layers that <paramref name="layer"/> collides with.</summary>
    public static LayerMask GetLayerCollisionMask(int layer)
    {
        Check(layer);
        return new LayerMask(masks[layer]);
    }

    /// <summary>Sets a whole row (and so the matching column) of the matrix.</summary>
    public static void SetLayerCollisionMask(int layer, LayerMask mask)
    {
        Check(layer);
        for (var other = 0; other < 32; other++)
            IgnoreLayerCollision(layer, other, !mask.Contains(other));
    }

    internal static bool Collides(int layerA, int layerB) => (masks[layerA] & (1 << layerB)) != 0;

    static void Check(int layer)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
    }

    static void Reset()
    {
        Array.Fill(masks, -1);
        QueriesHitTriggers = true;
        Version++;
    }
}
