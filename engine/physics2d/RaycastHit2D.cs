using System.Numerics;

namespace Tellimo.Engine.Physics2D;

/// <summary>Where a ray met a collider.</summary>
/// <param name="Point">The world point hit.</param>
/// <param name="Normal">The surface normal there, facing the ray's origin.</param>
/// <param name="Distance">From the origin to the point.</param>
/// <param name="Fraction">Distance as a fraction of the ray's length.</param>
public readonly record struct RaycastHit2D(Vector2 Point, Vector2 Normal, float Distance, float Fraction, Collider2D Collider)
{
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    public Entity Entity => Collider.Entity;

    public Transform Transform => Collider.Transform;
}
