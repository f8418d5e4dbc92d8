using System.Numerics;

namespace Tellimo.Engine.Physics2D;

/// <summary>One point where two colliders touch, with the surface normal there (pointing at the receiver).</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// What a collision callback receives, seen from the collider whose entity is told. The same object is reused
/// for the pair from step to step: copy what you want to keep.
/// </summary>
public sealed class Collision2D
{
    readonly ContactPoint2D[] points = new ContactPoint2D[2];

    /// <summary>The collider on the entity being told.</summary>
    public Collider2D OwnCollider { get; internal set; } = null!;

    /// <summary>The collider it touched.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    public Rigidbody2D? OwnRigidbody => OwnCollider.AttachedRigidbody;

    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public Entity OtherEntity => OtherCollider.Entity;

    public Transform OtherTransform => OtherCollider.Transform;

    /// <summary>The contact normal, pointing from the other collider towards this one (up, for a ball on the ground).</summary>
    public Vector2 Normal { get; internal set; }

    /// <summary>The other body's velocity minus this one's: for a ball landing on the ground it points up.</summary>
    /// <remarks>On enter it is taken as the contact began, before the solver stopped the bodies.</remarks>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Contact points: up to two while touching, none on exit.</summary>
    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint2D> Contacts => points.AsSpan(0, ContactCount);

    public ContactPoint2D GetContact(int index) =>
        (uint)index < (uint)ContactCount ? points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider2D own, Collider2D other, Vector2 normal, ReadOnlySpan<Vector2> contactPoints, Vector2 relativeVelocity)
    {
        OwnCollider = own;
        OtherCollider = other;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
        ContactCount = Math.Min(contactPoints.Length, points.Length);
        for (var i = 0; i < ContactCount; i++)
            points[i] = new ContactPoint2D(contactPoints[i], normal);
    }
}

/// <summary>Told when a collider of this entity starts, keeps and stops touching another (not a trigger).</summary>
/// <remarks>Components that are disabled are told too, so that they can enable themselves in answer.</remarks>
public interface ICollision2DListener
{
    void OnCollisionEnter2D(Collision2D collision);

    void OnCollisionStay2D(Collision2D collision) { }

    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>Told when a collider of this entity starts, keeps and stops overlapping a trigger (or, as a trigger, anything).</summary>
/// <remarks>Components that are disabled are told too, so that they can enable themselves in answer.</remarks>
public interface ITrigger2DListener
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
