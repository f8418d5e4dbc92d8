/*
 * Forwards each static call to the physics world of whichever scene is active at that moment.
 * Nothing is cached here, so after a change of active scene the same call reaches another world.
 * Without a running engine, every member throws InvalidOperationException.
 */
using System.Numerics;

namespace Tellimo.Engine.Physics2D;

/// <summary>The 2D physics of the active scene, for scripts: its gravity and its queries.</summary>
public static class Physics2D
{
    /// <summary>The active scene's 2D physics.</summary>
    public static Physics2DWorld World =>
        EngineHost.Current?.Scenes.ActiveWorld.Physics2D ?? throw new InvalidOperationException("No engine is running.");

    public static Vector2 Gravity
    {
        // Setting this changes only the world that is active now; other loaded scenes are not
        // written to.
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static RaycastHit2D? Raycast(
        Vector2 origin,
        Vector2 direction,
        float distance = float.PositiveInfinity,
        LayerMask? layerMask = null
    ) => World.Raycast(origin, direction, distance, layerMask);

    /// <summary>
    /// The caller owns the results buffer, and its length is the room there is for hits.
    /// </summary>
    public static int RaycastAll(
        Vector2 origin,
        Vector2 direction,
        Span<RaycastHit2D> results,
        float distance = float.PositiveInfinity,
        LayerMask? layerMask = null
    ) => World.RaycastAll(origin, direction, results, distance, layerMask);

    public static Collider2D? OverlapCircle(Vector2 point, float radius, LayerMask? layerMask = null) =>
        World.OverlapCircle(point, radius, layerMask);

    public static int OverlapCircleAll(Vector2 point, float radius, Span<Collider2D> results, LayerMask? layerMask = null) =>
        World.OverlapCircleAll(point, radius, results, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, LayerMask? layerMask = null) => World.OverlapPoint(point, layerMask);
}
