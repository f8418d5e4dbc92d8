using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Tellimo.Engine.Physics2D;

public enum RigidbodyType2D
{
    /// <summary>Moved by forces, gravity and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies and is not pushed.</summary>
    Kinematic,

    /// <summary>Does not move in the simulation.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force in newtons, summed until the next step and applied over it.</summary>
    Force,

    /// <summary>A change of momentum applied at once: the velocity changes by impulse / mass.</summary>
    Impulse,
}

public enum CollisionDetectionMode2D
{
    Discrete,

    /// <summary>Swept against every other body, so that a fast body cannot pass through thin geometry.</summary>
    Continuous,
}

/// <summary>
/// Puts its entity under 2D physics. The body lives in the X-Y plane of the transform and turns about Z; after each
/// step it writes X, Y and the Z angle back, keeping the Z position and the scale. Moving the transform from code
/// teleports the body at the next step and keeps its velocity. Colliders on this entity and its children without
/// a body of their own become part of it.
/// </summary>
public sealed partial class Rigidbody2D : Component, ITransformObserver
{
    RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    float mass = 1;
    float gravityScale = 1;
    float linearDrag;
    float angularDrag = 0.05f;
    bool freezeRotation;
    CollisionDetectionMode2D collisionDetection = CollisionDetectionMode2D.Discrete;

    internal readonly BodyState state = new();

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
                return;
            bodyType = value;
            if (state.body is { } b)
            {
                b.BodyType = ToAether(value);
                ApplyMass();
            }
        }
    }

    /// <summary>The mass in kilograms, whatever the size of the colliders. Default 1.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            value = MathF.Max(value, 1e-4f);
            if (mass == value)
                return;
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>How strongly the world's gravity pulls this body: 0 floats, 2 falls twice as fast.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = MathF.Max(0, value);
            if (state.body is { } b)
                b.LinearDamping = linearDrag;
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0, value);
            if (state.body is { } b)
                b.AngularDamping = angularDrag;
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            if (freezeRotation == value)
                return;
            freezeRotation = value;
            if (state.body is { } b)
            {
                b.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    public CollisionDetectionMode2D CollisionDetection
    {
        get => collisionDetection;
        set
        {
            collisionDetection = value;
            if (state.body is { } b)
                b.IsBullet = value == CollisionDetectionMode2D.Continuous;
        }
    }

    /// <summary>Shorthand for <see cref="CollisionDetection"/> set to continuous.</summary>
    public bool IsBullet
    {
        get => collisionDetection == CollisionDetectionMode2D.Continuous;
        set => CollisionDetection = value ? CollisionDetectionMode2D.Continuous : CollisionDetectionMode2D.Discrete;
    }

    /// <summary>Units per second. A write takes effect at once and wakes the body.</summary>
    public Vector2 LinearVelocity
    {
        get => state.body is { } b ? b.LinearVelocity.ToNumerics() : state.velocity;
        set
        {
            state.velocity = value;
            if (state.body is { } b)
            {
                b.LinearVelocity = value.ToAether();
                if (value != Vector2.Zero)
                    b.Awake = true;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise seen from -Z (the camera's side).</summary>
    public float AngularVelocity
    {
        get => (state.body is { } b ? b.AngularVelocity : state.angularVelocity) * AetherMath.Rad2Deg;
        set
        {
            state.angularVelocity = value * AetherMath.Deg2Rad;
            if (state.body is { } b)
            {
                b.AngularVelocity = state.angularVelocity;
                if (value != 0)
                    b.Awake = true;
            }
        }
    }

    /// <summary>The body's X-Y position. Setting it teleports the body and its transform.</summary>
    public Vector2 Position
    {
        get
        {
            if (state.body is { } b)
                return b.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set => Teleport(value, Rotation * AetherMath.Deg2Rad);
    }

    /// <summary>The Z angle in degrees. Setting it turns the body and its transform at once.</summary>
    public float Rotation
    {
        get => (state.body is { } b ? b.Rotation : AetherMath.AngleOf(Transform.Rotation)) * AetherMath.Rad2Deg;
        set => Teleport(Position, value * AetherMath.Deg2Rad);
    }

    public bool IsAwake => state.body?.Awake ?? false;

    public bool IsSleeping => state.body is { } b && !b.Awake;

    /// <summary>The colliders that are part of this body now.</summary>
    public int AttachedColliderCount => state.colliders;

    /// <summary>
    /// A force: <see cref="ForceMode2D.Force"/> adds to a sum that the next step applies and then clears, so forces
    /// from every frame since the last step add up. <see cref="ForceMode2D.Impulse"/> changes the velocity now by
    /// impulse / mass.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic)
            return;
        if (mode == ForceMode2D.Force)
        {
            state.force += force;
            return;
        }
        if (state.body is { } b)
        {
            b.ApplyLinearImpulse(force.ToAether());
            b.Awake = true;
        }
        else
            state.velocity += force / mass;
    }

    /// <summary>A torque (newton metres, counter-clockwise positive), summed like <see cref="AddForce"/>.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (bodyType != RigidbodyType2D.Dynamic)
            return;
        if (mode == ForceMode2D.Force)
            state.torque += torque;
        else if (state.body is { } b)
        {
            b.ApplyAngularImpulse(torque);
            b.Awake = true;
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next step, sweeping through what lies between, so
    /// contacts and triggers on the way are seen. The velocity it had is given back after the step.
    /// </summary>
    public void MovePosition(Vector2 position) => state.moveTarget = position;

    /// <summary>Turns the body to <paramref name="degrees"/> over the next step, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(float degrees) => state.rotateTarget = degrees * AetherMath.Deg2Rad;

    public void Sleep()
    {
        if (state.body is { } b)
            b.Awake = false;
    }

    public void WakeUp()
    {
        if (state.body is { } b)
            b.Awake = true;
    }

    void Teleport(Vector2 position, float angle)
    {
        var world = state.world;
        if (state.body is { } b)
        {
            b.SetTransform(position.ToAether(), angle);
            b.Awake = true;
        }
        world?.WriteTransform(this, position, angle);
        if (world is null)
        {
            var p = Transform.Position;
            Transform.SetPositionAndRotation(new Vector3(position.X, position.Y, p.Z), AetherMath.WithAngle(Transform.Rotation, angle));
        }
    }

    internal static BodyType ToAether(RigidbodyType2D type) =>
        type switch
        {
            RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
            RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
            _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
        };

    /// <summary>
    /// The solver works the mass out of the colliders' areas; ours is set by hand, so scale the solver's mass and
    /// rotational inertia to it (keeping how the inertia is spread).
    /// </summary>
    internal void ApplyMass()
    {
        if (state.body is not { } b || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            return;
        b.ResetMassData();
        var autoMass = b.Mass;
        var centre = b.LocalCenter.ToNumerics();
        var centreInertia = b.Inertia - autoMass * centre.LengthSquared();
        var k = autoMass > 0 ? mass / autoMass : mass;
        b.Mass = mass;
        if (!freezeRotation && centreInertia > 0)
            b.Inertia = centreInertia * k + mass * centre.LengthSquared();
    }

    protected override void OnEnable() => Entity.World?.Physics2D.AddBody(this);

    protected override void OnDisable()
    {
        // A move asked for and not yet stepped belongs to this life: a pooled body enabled again elsewhere must not be
        // swept back to where it was.
        state.moveTarget = null;
        state.rotateTarget = null;
        state.world?.RemoveBody(this);
    }

    protected override void OnDestroy() => state.world?.RemoveBody(this);

    void ITransformObserver.TransformChanged(Transform transform) => state.world?.BodyMoved(this);
}

/// <summary>The run-time half of a body. It lives apart from the settings so that a clone starts with its own.</summary>
internal sealed class BodyState
{
    public Physics2DWorld? world;
    public Body? body;
    public bool dirty;
    public int colliders;
    public Vector2 velocity;
    public float angularVelocity;
    public Vector2 force;
    public float torque;
    public Vector2? moveTarget;
    public float? rotateTarget;
    public Vector2 savedVelocity;
    public float savedAngular;
    public bool moving;
    public Vector2 writtenPosition;
    public float writtenAngle;
}
