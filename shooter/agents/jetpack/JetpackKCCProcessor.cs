using System.Numerics;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Flies the agent while its jetpack is on: gravity, thrust, steering along the input and the look, and a quadratic
/// drag make the whole velocity of the move; then every other processor sits the move out, so walking physics,
/// ground snapping and platforms leave the flight alone.
/// </summary>
public sealed class JetpackKCCProcessor : KCCProcessor, IKCCProcessor, IPrepareData
{
    public float MoveForce = 8;
    public float MoveDownForce = 8;
    public float ThrustUpForce = 20;
    public float FullThrustUpForce = 30;
    public float LookThrustForce = 2;
    public float GroundThrustImpulse = 1;
    public float UpThrustOppositeVelocityMultiplier = 0.2f;
    public float MoveThrustOppositeVelocityMultiplier = 0.05f;
    public float GravityMultiplier = 1.5f;
    public float AirPhysicsFriction = 0.001f;
    public float GroundPhysicsFriction = 0.25f;
    public float MoveVelocityDecreaseSpeed = 5;

    // Always the jetpack of the controller at hand, never one kept from an earlier call: one processor can serve more
    // than one controller (a controller brushing past this agent picks it up too), and a kept jetpack would fly the
    // wrong agent and hold that agent's whole scene after it is gone. A jetpack whose state has not reached this peer
    // yet counts as off. An agent's body keeps its agent, and so its jetpack, at hand in its move state; a controller of no
    // agent is searched.
    static Jetpack? PackOf(KCC kcc) => kcc.MoveState is MoveState { Agent: { } agent } ? agent.Jetpack : kcc.GetComponent<Jetpack>();

    public bool IsActive(KCC kcc) => PackOf(kcc) is { Id.IsValid: true, IsActive: true };

    public override float GetPriority(KCC kcc) => float.MaxValue;

    public void Execute(PrepareData stage, KCC kcc, KCCData data)
    {
        var f = kcc.FixedData;
        var dt = f.DeltaTime;
        data.Gravity = (kcc.Entity.World?.Physics.Gravity ?? PhysicsSettings.DefaultGravity) * GravityMultiplier;
        if (!kcc.IsInFixedUpdate)
        {
            data.KinematicVelocity = f.KinematicVelocity;
            data.ExternalVelocity = f.ExternalVelocity;
            data.ExternalAcceleration = f.ExternalAcceleration;
            data.ExternalImpulse = f.ExternalImpulse;
            data.ExternalForce = f.ExternalForce;
            data.DynamicVelocity = f.DynamicVelocity;
        }
        data.KinematicDirection = data.InputDirection;
        data.KinematicTangent =
            data.KinematicDirection.LengthSquared() < 1e-10f ? data.TransformDirection : Vector3.Normalize(data.KinematicDirection);
        data.KinematicVelocity = Vector3.Lerp(data.KinematicVelocity, Vector3.Zero, Math.Clamp(dt * MoveVelocityDecreaseSpeed, 0, 1));

        var pack = PackOf(kcc);
        // An empty tank lifts nothing, held thrust or not: the agent falls until the ground switches the jetpack off.
        var running = pack?.IsRunning == true;
        var full = running && pack!.FullThrust;
        var thrust =
            full ? FullThrustUpForce
            : running ? ThrustUpForce
            : 0;
        data.ExternalForce += Vector3.UnitY * thrust;
        if (thrust > 0 && full && f.RealVelocity.Y < 0)
            data.ExternalVelocity.Y -= data.DynamicVelocity.Y * UpThrustOppositeVelocityMultiplier;
        if (f.IsGrounded && full)
            data.ExternalImpulse += Vector3.UnitY * GroundThrustImpulse;
        var dyn = data.DynamicVelocity;
        if (f.IsGrounded && !f.IsSnappingToGround && dyn.Y < 0 && MathF.Abs(dyn.X) < 0.01f && MathF.Abs(dyn.Z) < 0.01f)
            data.DynamicVelocity.Y = 0;
        if (LookThrustForce > 0)
            data.ExternalForce += Vector3.Transform(Vector3.UnitZ, data.LookRotation) * LookThrustForce;
        if (MoveDownForce > 0 && data.InputDirection.LengthSquared() >= 1e-10f)
        {
            var local = Vector3.Transform(data.InputDirection, Quaternion.Inverse(data.TransformRotation));
            var p = Vector3.Transform(local, data.LookRotation);
            if (p.Y < 0)
                data.ExternalForce += -Vector3.UnitY * (-p.Y / p.Length() * MoveDownForce);
        }
        if (MoveForce > 0 && data.KinematicDirection.LengthSquared() >= 1e-10f)
        {
            var flat = f.RealVelocity with { Y = 0 };
            var n = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) : Vector3.Zero;
            var m = -Vector3.Dot(n, data.KinematicTangent);
            if (m > 0)
            {
                data.ExternalVelocity.X -= f.RealVelocity.X * m * MoveThrustOppositeVelocityMultiplier;
                data.ExternalVelocity.Z -= f.RealVelocity.Z * m * MoveThrustOppositeVelocityMultiplier;
            }
            data.ExternalForce += data.KinematicTangent * MoveForce;
        }

        var mass = kcc.Rigidbody?.Mass ?? 1;
        var v = data.DynamicVelocity + data.Gravity * dt + data.ExternalVelocity + data.ExternalAcceleration * dt;
        v += data.ExternalImpulse / mass;
        v += data.ExternalForce / mass * dt;
        var s = v.Length();
        if (s > 0)
            v -= v / s * (0.5f * (f.IsGrounded ? GroundPhysicsFriction : AirPhysicsFriction) * s * s);
        data.DynamicVelocity = v;
        data.ClearExternals(kcc.IsInFixedUpdate);
        kcc.SuppressProcessorsExcept(this, true);
    }
}
