using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>Whether a query reports triggers. The values are fixed.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsSettings.QueriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>
/// One hit of a ray or a cast. <see cref="Normal"/> points out of the surface hit. A cast that starts overlapping
/// reports <see cref="Distance"/> 0 and <see cref="Point"/> exactly (0, 0, 0), with the normal against the cast.
/// </summary>
public record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance, int TriangleIndex = -1)
{
    public readonly Transform? Transform => Collider?.Transform;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>True for a hit of a cast that began inside the collider.</summary>
    public readonly bool StartedInside => Distance <= 0 && Point == Vector3.Zero;
}
