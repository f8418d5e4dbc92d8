using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>Told when a trigger starts, keeps and stops touching another collider. Put it on the collider's own entity.</summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other) { }

    void OnTriggerStay(Collider other) { }

    void OnTriggerExit(Collider other) { }
}

/// <summary>Told when a solid collider starts, keeps and stops touching another. Put it on the collider's own entity.</summary>
public interface ICollisionListener
{
    void OnCollisionEnter(Collision collision) { }

    void OnCollisionStay(Collision collision) { }

    void OnCollisionExit(Collision collision) { }
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A contact as seen by one of the two colliders. The physics reuses one instance per report, so copy what you
/// need to keep beyond the callback.
/// </summary>
public sealed class Collision
{
    readonly ContactPoint[] contacts = new ContactPoint[4];

    /// <summary>The collider on this side of the contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public Entity Entity => Collider.Entity;

    /// <summary>This side's velocity minus the other's.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Points in the world with normals that push this side away from the other.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => contacts.AsSpan(0, ContactCount);

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index) => Contacts[index];

    internal void SetContacts(ReadOnlySpan<ContactPoint> points, bool flip)
    {
        ContactCount = Math.Min(points.Length, contacts.Length);
        for (var i = 0; i < ContactCount; i++)
            contacts[i] = flip ? points[i] with { Normal = -points[i].Normal } : points[i];
    }
}
