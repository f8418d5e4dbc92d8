using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tellimo.Engine.Physics2D;

/// <summary>
/// The 2D physics of one scene: bodies and colliders in the X-Y plane, stepped once per fixed step after the
/// components' fixed update. Contacts and trigger overlaps are reported after each step to listeners on the
/// touching colliders' entities.
/// </summary>
public sealed partial class Physics2DWorld
{
    /// <summary>
    /// The solver moves a body at most 2 units and turns it at most a quarter turn per solver step, and silently
    /// slows anything faster (both are fixed when the solver is built). So a step is cut into equal sub-steps that
    /// keep the fastest body well under both; 450 u/s at 0.02 s takes 6.
    /// </summary>
    const float TranslationPerSubStep = 1.6f;
    const float RotationPerSubStep = 1.2f;
    const int MaxSubSteps = 32;

    readonly AWorld aether;
    readonly List<Rigidbody2D> bodies = [];
    readonly List<Collider2D> colliders = [];
    readonly List<EdgeCollider2D> edges = [];
    readonly List<Rigidbody2D> movedBodies = [];
    readonly List<Collider2D> movedColliders = [];
    readonly List<nkast.Aether.Physics2D.Collision.Shapes.Shape> shapeBuffer = [];
    readonly List<Collider2D> attachBuffer = [];
    bool writingBack;
    int settingsVersion;

    internal Physics2DWorld(World world)
    {
        World = world;
        aether = new AWorld(nkast.Aether.Physics2D.Common.Vector2.Zero);
        // Gravity is applied per body (it has a scale); contact filtering is by layer and leaves triggers to us.
        aether.ContactManager.ContactFilter = ShouldCollide;
        aether.ContactManager.BeginContact = OnBeginContact;
        settingsVersion = Physics2DSettings.Version;
    }

    public World World { get; }

    /// <summary>Acceleration of every body with a gravity scale of 1.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);

    /// <summary>Solver sub-steps used by the last step (1 unless something moved fast).</summary>
    public int LastSubSteps { get; private set; }

    /// <summary>Bodies in this world now.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders in this world now.</summary>
    public int ColliderCount => colliders.Count;

    internal void Step(float dt)
    {
        if (dt <= 0)
            return;
        if (settingsVersion != Physics2DSettings.Version)
        {
            settingsVersion = Physics2DSettings.Version;
            RebuildAll();
        }
        SyncTransforms();
        BeginMoves(dt);
        var subSteps = SubStepsFor(dt);
        LastSubSteps = subSteps;
        var h = dt / subSteps;
        for (var i = 0; i < subSteps; i++)
        {
            ApplyForces();
            aether.Step(h);
        }
        EndMoves();
        WriteBack();
        CollectContacts();
        FindTriggerOverlaps();
        DispatchEvents();
    }

    int SubStepsFor(float dt)
    {
        var fastest = 0f;
        var fastestTurn = 0f;
        var gravity = Gravity.Length();
        foreach (var rb in bodies)
        {
            var b = rb.state.body!;
            if (b.BodyType == BodyType.Static || !b.Awake && rb.state.force == Vector2.Zero)
                continue;
            var speed = b.LinearVelocity.ToNumerics().Length();
            if (b.BodyType == BodyType.Dynamic)
                speed += (gravity * MathF.Abs(rb.GravityScale) + rb.state.force.Length() / rb.Mass) * dt;
            fastest = MathF.Max(fastest, speed);
            fastestTurn = MathF.Max(fastestTurn, MathF.Abs(b.AngularVelocity));
        }
        var n = (int)MathF.Ceiling(MathF.Max(fastest * dt / TranslationPerSubStep, fastestTurn * dt / RotationPerSubStep));
        return Math.Clamp(n, 1, MaxSubSteps);
    }

    void ApplyForces()
    {
        foreach (var rb in bodies)
        {
            var b = rb.state.body!;
            if (b.BodyType != BodyType.Dynamic)
                continue;
            var s = rb.state;
            if (s.force != Vector2.Zero || s.torque != 0)
                b.Awake = true;
            if (!b.Awake)
                continue;
            var f = s.force + Gravity * (rb.GravityScale * b.Mass);
            if (f != Vector2.Zero)
                b.ApplyForce(f.ToAether());
            if (s.torque != 0)
                b.ApplyTorque(s.torque);
        }
    }

    /// <summary>A queued move becomes the velocity that reaches it in one step; the old velocity comes back after.</summary>
    void BeginMoves(float dt)
    {
        foreach (var rb in bodies)
        {
            var s = rb.state;
            if (s.moveTarget is null && s.rotateTarget is null)
                continue;
            var b = s.body!;
            s.moving = true;
            s.savedVelocity = b.LinearVelocity.ToNumerics();
            s.savedAngular = b.AngularVelocity;
            if (s.moveTarget is { } target)
                b.LinearVelocity = ((target - b.Position.ToNumerics()) / dt).ToAether();
            if (s.rotateTarget is { } angle)
                b.AngularVelocity = (angle - b.Rotation) / dt;
            b.Awake = true;
            s.moveTarget = null;
            s.rotateTarget = null;
        }
    }

    void EndMoves()
    {
        foreach (var rb in bodies)
        {
            var s = rb.state;
            if (!s.moving)
                continue;
            s.moving = false;
            s.body!.LinearVelocity = s.savedVelocity.ToAether();
            s.body.AngularVelocity = s.savedAngular;
        }
        foreach (var rb in bodies)
        {
            rb.state.force = Vector2.Zero;
            rb.state.torque = 0;
        }
    }

    void RebuildAll()
    {
        foreach (var c in colliders.ToArray())
            Rebuild(c);
    }
}
