/*
 * Serves two kinds of caller. The pose-given tests turn colliders into shapes at the poses passed
 * in and hand those shapes to the narrow phase, so they never go through the active scene. Gravity
 * and the queries instead look up the active scene's world on every call and forward their
 * arguments to it unchanged. No state is kept here, so a call made after the active scene changes
 * reaches the new scene's world.
 */
using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// Pose-given tests between colliders, and shortcuts for the queries of the active scene. Code that owns a scene of
/// its own (a network runner) calls that scene's <see cref="PhysicsWorld"/> directly.
/// </summary>
public static class Physics3D
{
    /// <summary>
    /// Whether <paramref name="a"/> placed at (<paramref name="positionA"/>, <paramref name="rotationA"/>) overlaps
    /// <paramref name="b"/> placed at its pose, each with its own entity's current scale (triggers too); when it does,
    /// the unit <paramref name="direction"/> and the <paramref name="distance"/> that move A out of B. The poses are
    /// those of the colliders' entities, not of their centres. A mesh or terrain answers once for all its triangles.
    /// </summary>
    public static bool ComputePenetration(
        Collider a,
        Vector3 positionA,
        Quaternion rotationA,
        Collider b,
        Vector3 positionB,
        Quaternion rotationB,
        out Vector3 direction,
        out float distance
    )
    {
        // Each shape is built from the pose passed in, not from where the entity stands, so a
        // caller can test a move before making it.
        a.Describe(positionA, rotationA, out var sa);
        b.Describe(positionB, rotationB, out var sb);
        // The order of the shapes matters: the result moves the first one out of the second, so
        // swapping them would push B out of A instead.
        return Narrow.Penetrate(sa, sb, out direction, out distance);
    }

    /// <summary>The point on <paramref name="collider"/> placed at the given pose nearest to <paramref name="point"/>; a point inside returns itself.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider, Vector3 position, Quaternion rotation)
    {
        // As above, the shape takes the given pose, so the answer can differ from the point
        // nearest to the collider where its entity now stands.
        collider.Describe(position, rotation, out var shape);
        return Narrow.ClosestPoint(point, shape);
    }

    /// <summary>
    /// Gravity of the active scene's world alone, as an acceleration: each step adds it times the
    /// step's length to the velocity of awake, non-kinematic bodies that use gravity. At -9.81 on
    /// Y, a 0.02 s step adds about -0.196 to a body's vertical speed.
    /// </summary>
    public static Vector3 Gravity
    {
        get => Active.Gravity;
        set => Active.Gravity = value;
    }

    /// <summary>
    /// Looked up afresh for each call and not cached, since the active scene can change between
    /// calls. With no current host the whole chain yields null and the throw runs, so a query made
    /// too early fails loudly instead of reporting a miss.
    /// </summary>
    static PhysicsWorld Active =>
        EngineHost.Current?.Scenes.ActiveWorld.Physics
        ?? throw new InvalidOperationException("No engine is running, so there is no active scene to query.");

    /// <summary>
    /// The default mask of -1 has all 32 bits set, one for each layer from 0 to 31; layer 3 alone
    /// is 1 &lt;&lt; 3, or 8. PhysicsSettings.CollisionMask gives a mask in the same form, and
    /// returns -1 for a layer that ignores none. UseGlobal leaves triggers to
    /// PhysicsSettings.QueriesHitTriggers, which starts out true.
    /// </summary>
    public static bool Raycast(
        Vector3 origin,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Runs the same world query as the overload above and discards the hit, so it saves the caller
    /// a variable but not the search.
    /// </summary>
    public static bool Raycast(
        Vector3 origin,
        Vector3 direction,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// The caller owns the buffer and nothing is allocated here. A span cannot grow, so its length
    /// bounds how many hits can be written.
    /// </summary>
    public static int RaycastAll(
        Vector3 origin,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.RaycastAll(origin, direction, results, maxDistance, layerMask, triggers);

    public static bool SphereCast(
        Vector3 origin,
        float radius,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastAll(
        Vector3 origin,
        float radius,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static bool CapsuleCast(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.CapsuleCast(point0, point1, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int CapsuleCastAll(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Vector3 direction,
        Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.CapsuleCastAll(point0, point1, radius, direction, results, maxDistance, layerMask, triggers);

    /// <summary>
    /// The box is given by half its size along each of its own axes, before orientation turns it: a
    /// box 2 wide, 1 high and 4 deep takes (1, 0.5, 2).
    /// </summary>
    public static bool BoxCast(
        Vector3 center,
        Vector3 halfExtents,
        Quaternion orientation,
        Vector3 direction,
        out RaycastHit hit,
        float maxDistance = float.PositiveInfinity,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.BoxCast(center, halfExtents, orientation, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Colliders go into the caller's span, whose length bounds how many can be stored. Entries
    /// left from an earlier call are not cleared here, so read the buffer by the returned count.
    /// </summary>
    public static int OverlapSphere(
        Vector3 center,
        float radius,
        Span<Collider> results,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.OverlapSphere(center, radius, results, layerMask, triggers);

    public static int OverlapCapsule(
        Vector3 point0,
        Vector3 point1,
        float radius,
        Span<Collider> results,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.OverlapCapsule(point0, point1, radius, results, layerMask, triggers);

    public static int OverlapBox(
        Vector3 center,
        Vector3 halfExtents,
        Quaternion orientation,
        Span<Collider> results,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.OverlapBox(center, halfExtents, orientation, results, layerMask, triggers);

    /// <summary>
    /// Answers only yes or no, so unlike OverlapSphere it needs no buffer from the caller.
    /// </summary>
    public static bool CheckSphere(
        Vector3 center,
        float radius,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.CheckSphere(center, radius, layerMask, triggers);

    public static bool CheckCapsule(
        Vector3 point0,
        Vector3 point1,
        float radius,
        int layerMask = -1,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal
    ) => Active.CheckCapsule(point0, point1, radius, layerMask, triggers);
}
