using System.Numerics;

namespace Tellimo.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons, spread over the step.</summary>
    Force,

    /// <summary>An acceleration, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its entity a body: dynamic (moved by gravity, forces and contacts each fixed step) or kinematic (moved by
/// code, pushing dynamic bodies and setting off triggers). Its colliders are those on its entity and below it.
/// </summary>
public sealed class Rigidbody : Component, ISceneFiled
{
    float mass = 1;
    internal PhysicsWorld? world;
    internal Vector3 force,
        torque;
    internal Vector3? moveTarget;
    internal Quaternion? rotateTarget;

    /// <summary>Velocity for contacts while kinematic: what the last step's move amounted to.</summary>
    internal Vector3 kinematicVelocity;

    // Rest: steps in a row spent all but still (and, within them, held still), the step it fell asleep in, and the
    // colliders that stood round it then with the boxes they were filed under.
    internal bool sleeping;
    internal int stillSteps;
    internal int heldSteps;
    internal int sleptAt;
    internal readonly List<(Collider Collider, Jitter2.LinearMath.JBoundingBox Filed)> around = [];

    /// <summary>The world whose list of sleepers holds this body, if any.</summary>
    internal PhysicsWorld? sleeperOf;

    // The world's lists kept on the body: its own colliders as of a version of the world's movers, and its inverse
    // inertia as of a step.
    internal readonly List<Collider> colliders = [];
    internal int collidersVersion = -1;
    internal int listingPass;
    internal PhysicsWorld? collidersWorld;
    internal Vector3 inverseInertia;
    internal int inertiaStep = -1;
    internal PhysicsWorld? inertiaWorld;

    // The group of bodies touching through contacts that the body belongs to in the step stamped, by the body that
    // stands for it, and (on that one) how many contacts the group has ranked so far.
    internal Rigidbody? group;
    internal int groupStamp = -1;
    internal int groupSize;

    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(value, 1e-6f);
    }

    public bool IsKinematic { get; set; }

    /// <summary>
    /// At rest for a while, so the steps leave it alone: no gravity, contacts or motion until a force, a velocity, a
    /// move of its own or anything moving, appearing or vanishing round it wakes it.
    /// </summary>
    public bool IsSleeping => sleeping;

    /// <summary>Puts a sleeping body back into the steps.</summary>
    public void WakeUp()
    {
        sleeping = false;
        stillSteps = heldSteps = 0;
    }

    public bool UseGravity { get; set; } = true;

    public Vector3 Velocity { get; set; }

    /// <summary>Radians per second, about world axes.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public RigidbodyConstraints Constraints { get; set; }

    public bool FreezeRotation
    {
        get => (Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? Constraints | RigidbodyConstraints.FreezeRotation : Constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>Set at once, like a teleport; queries see it straight away.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The body's centre of mass in the world: its colliders' middle, or its position without any.</summary>
    public Vector3 WorldCenterOfMass => world?.CenterOfMass(this) ?? Transform.Position;

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                force += value;
                break;
            case ForceMode.Acceleration:
                force += value * mass;
                break;
            case ForceMode.Impulse:
                Velocity += value / mass;
                break;
            default:
                Velocity += value;
                break;
        }
    }

    public void AddImpulse(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    /// <summary>A force applied at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(value, mode);
        var arm = position - WorldCenterOfMass;
        var turn = Vector3.Cross(arm, value);
        if (mode is ForceMode.Force or ForceMode.Acceleration)
            torque += mode == ForceMode.Force ? turn : turn * mass;
        else
            AngularVelocity += world?.ApplyInverseInertia(this, mode == ForceMode.Impulse ? turn : turn * mass) ?? Vector3.Zero;
    }

    public void AddImpulseAtPosition(Vector3 impulse, Vector3 position) => AddForceAtPosition(impulse, position, ForceMode.Impulse);

    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        if (mode is ForceMode.Force or ForceMode.Acceleration)
            torque += mode == ForceMode.Force ? value : value * mass;
        else
            AngularVelocity += world?.ApplyInverseInertia(this, mode == ForceMode.Impulse ? value : value * mass) ?? Vector3.Zero;
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> at the next fixed step, sweeping on the way.</summary>
    public void MovePosition(Vector3 position) => moveTarget = position;

    public void MoveRotation(Quaternion rotation) => rotateTarget = Quaternion.Normalize(rotation);

    protected override void OnEnable() => Join();

    protected override void OnDisable()
    {
        // A move asked for and not yet stepped belongs to this life: a pooled body enabled again elsewhere must not be
        // swept back to where it was, at the speed such a jump amounts to in one step.
        moveTarget = null;
        rotateTarget = null;
        kinematicVelocity = Vector3.Zero;
        Leave();
    }

    void Join()
    {
        world = Entity.World?.Physics;
        world?.AddBody(this);
    }

    void Leave()
    {
        world?.RemoveBody(this);
        world = null;
    }

    /// <summary>Moved to another scene: the same body, with the move it was asked for, in that scene's world.</summary>
    void ISceneFiled.Refile()
    {
        Leave();
        Join();
    }
}
