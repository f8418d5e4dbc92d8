/*
 * Works out the velocities that drive a controller: a dynamic one from gravity, jumps and outside
 * pushes, and a kinematic one from input. The PrepareData stage sets gravity and the ground limit,
 * then runs one sub-stage per quantity, in an order where later ones read what earlier ones wrote
 * to data. The velocity stages take their starting velocity, delta time and ground contact from
 * kcc.FixedData and write the result to data. After a move step the velocities are corrected for
 * landing, standing and a blocked rise.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// The default velocity model: gravity, jumps, external terms and friction into the dynamic velocity, input-driven
/// acceleration towards a speed into the kinematic velocity, and corrections on landing and under ceilings.
/// </summary>
public class EnvironmentProcessor
    : KCCProcessor,
        IPrepareData,
        ISetDynamicVelocity,
        ISetKinematicDirection,
        ISetKinematicTangent,
        ISetKinematicSpeed,
        ISetKinematicVelocity,
        IAfterMoveStep
{
    public static readonly int DefaultPriority = 1000;

    public float KinematicSpeed = 8;
    public float JumpMultiplier = 1;
    public Vector3 Gravity;
    public int RelativePriority;
    public float MaxGroundAngle = 60;
    public float DynamicGroundFriction = 20;
    /// <summary>
    /// Multiplied by the target speed and the input length, so 50 at speed 8 with full input gains
    /// 400 units per second squared; friction works against that in proportion to the current
    /// speed.
    /// </summary>
    public float KinematicGroundAcceleration = 50;
    public float KinematicGroundFriction = 35;
    public float DynamicAirFriction = 2;
    public float KinematicAirAcceleration = 5;
    public float KinematicAirFriction = 2;

    static readonly Vector3 Horizontal = new(1, 0, 1);

    public override float GetPriority(KCC kcc) => RelativePriority + DefaultPriority;

    static bool NearZero(Vector3 v, float t) => v.X > -t && v.X < t && MathF.Abs(v.Y) < t && MathF.Abs(v.Z) < t;

    public virtual void Execute(PrepareData stage, KCC kcc, KCCData data)
    {
        // A zero Gravity field selects the world's gravity, or the default one without a world, so
        // zero does not by itself mean weightless. It is written before ISetGravity runs, so a
        // processor in that stage can replace it before the dynamic velocity uses it.
        data.Gravity = Gravity.LengthSquared() < 1e-10f ? kcc.Entity.World?.Physics.Gravity ?? PhysicsSettings.DefaultGravity : Gravity;
        data.MaxGroundAngle = MaxGroundAngle;
        kcc.ExecuteStage<ISetGravity>();
        kcc.ExecuteStage<ISetDynamicVelocity>();
        kcc.ExecuteStage<ISetKinematicDirection>();
        kcc.ExecuteStage<ISetKinematicTangent>();
        kcc.ExecuteStage<ISetKinematicSpeed>();
        kcc.ExecuteStage<ISetKinematicVelocity>();
        SuppressOtherProcessors(kcc);
    }

    public virtual void Execute(ISetDynamicVelocity stage, KCC kcc, KCCData data)
    {
        var f = kcc.FixedData;
        var dt = f.DeltaTime;
        var v = f.DynamicVelocity;

        // Standing in firm contact takes no gravity, which would otherwise build up as downward
        // speed. During a snap, or more than 0.001 above the ground, gravity stays on unless the
        // controller is stepping up.
        var resting = f.IsGrounded && (f.IsSteppingUp || (!f.IsSnappingToGround && f.GroundDistance <= 0.001f));
        if (!resting)
            v += data.Gravity * dt;

        if (data.JumpImpulse != Vector3.Zero && JumpMultiplier > 0)
        {
            // For a jump straight up this first clears the vertical speed, so an earlier fall does
            // not weaken the jump: (3, -5, 0) becomes (3, 0, 0).
            var d = data.JumpImpulse.Normalized();
            v -= v * d;
            data.JumpFrames++;
            v += data.JumpImpulse * JumpMultiplier / MassOf(kcc);
        }

        // Impulse and force are divided by mass, velocity and acceleration are not; only
        // acceleration and force are scaled by time. An impulse of 10 on mass 2 adds 5, a force of
        // 10 over 0.02 s adds 0.1.
        var mass = MassOf(kcc);
        v += data.ExternalVelocity;
        v += data.ExternalAcceleration * dt;
        v += data.ExternalImpulse / mass;
        v += data.ExternalForce / mass * dt;

        if (v != Vector3.Zero)
        {
            if (NearZero(v, 0.001f))
                v = Vector3.Zero;
            else if (f.IsGrounded)
            {
                // Vertical speed counts for friction only in firm contact; with a gap or during a
                // snap it is masked out, so the fall to the ground is not slowed.
                var a = f.GroundDistance > 0.001f || f.IsSnappingToGround ? 0 : 1;
                v += KCCPhysicsUtility.GetFriction(
                    v,
                    v,
                    new Vector3(1, a, 1),
                    f.GroundNormal,
                    f.KinematicSpeed,
                    true,
                    0,
                    0,
                    DynamicGroundFriction,
                    dt
                );
            }
            else
                v += KCCPhysicsUtility.GetFriction(v, v, DynamicAirFrictionAxes, f.KinematicSpeed, true, 0, 0, DynamicAirFriction, dt);
        }
        data.DynamicVelocity = v;
        data.ClearExternals(kcc.IsInFixedUpdate);
        SuppressOtherProcessors(kcc);
    }

    public virtual void Execute(ISetKinematicDirection stage, KCC kcc, KCCData data)
    {
        data.KinematicDirection = new Vector3(data.InputDirection.X, 0, data.InputDirection.Z);
        SuppressOtherProcessors(kcc);
    }

    public virtual void Execute(ISetKinematicTangent stage, KCC kcc, KCCData data)
    {
        var f = kcc.FixedData;
        var k = data.KinematicDirection;
        // Without usable input, or on ground too steep to project onto, the current ground tangent
        // is used, so the tangent keeps a direction.
        if (f.IsGrounded)
            data.KinematicTangent =
                NearZero(k, 0.0001f) || !KCCPhysicsUtility.ProjectOnGround(f.GroundNormal, k, out var projected)
                    ? f.GroundTangent
                    : projected.Normalized();
        else
            data.KinematicTangent = NearZero(k, 0.0001f) ? data.TransformDirection : k.Normalized();
        SuppressOtherProcessors(kcc);
    }

    public virtual void Execute(ISetKinematicSpeed stage, KCC kcc, KCCData data)
    {
        data.KinematicSpeed = KinematicSpeed;
        SuppressOtherProcessors(kcc);
    }

    public virtual void Execute(ISetKinematicVelocity stage, KCC kcc, KCCData data)
    {
        var f = kcc.FixedData;
        var dt = f.DeltaTime;
        var v = f.KinematicVelocity;
        var s = data.KinematicSpeed;

        // Bends the velocity along the slope and keeps its speed: (5, 0, 0) with normal (-0.6,
        // 0.8, 0) projects to (5, 3.75, 0), of length 6.25, and is scaled back to (4, 3, 0).
        if (f.IsGrounded && !NearZero(v, 0.01f) && KCCPhysicsUtility.ProjectOnGround(f.GroundNormal, v, out var along))
            v = along.Normalized() * v.Length();

        // With no input only friction acts, clamped so that a long step ends at rest and not in
        // reverse.
        if (NearZero(data.KinematicDirection, 0.01f))
        {
            if (f.IsGrounded)
                v += KCCPhysicsUtility.GetFriction(v, v, Vector3.One, f.GroundNormal, s, true, 0, 0, KinematicGroundFriction, dt);
            else
                v += KCCPhysicsUtility.GetFriction(v, v, Horizontal, s, true, 0, 0, KinematicAirFriction, dt);
            data.KinematicVelocity = v;
            SuppressOtherProcessors(kcc);
            return;
        }

        var frictionDirection = v == Vector3.Zero ? data.KinematicTangent : v;
        // Input length scales the acceleration but not the speed cap. With the default values on
        // flat ground, half input balances friction at 8 * 0.5 * 50 / 35, about 5.7, while full
        // input would balance at 11.4 and is cut to 8.
        var n = data.KinematicDirection.Length();
        Vector3 acceleration,
            friction;
        if (f.IsGrounded)
        {
            acceleration = KCCPhysicsUtility.GetAcceleration(
                v,
                data.KinematicTangent,
                Vector3.One,
                s,
                false,
                n,
                0,
                KinematicGroundAcceleration,
                0,
                dt
            );
            friction = KCCPhysicsUtility.GetFriction(
                v,
                frictionDirection,
                Vector3.One,
                f.GroundNormal,
                s,
                false,
                0,
                0,
                KinematicGroundFriction,
                dt
            );
        }
        else
        {
            acceleration = KCCPhysicsUtility.GetAcceleration(
                v,
                data.KinematicTangent,
                Vector3.One,
                s,
                false,
                n,
                0,
                KinematicAirAcceleration,
                0,
                dt
            );
            friction = KCCPhysicsUtility.GetFriction(v, frictionDirection, Horizontal, s, false, 0, 0, KinematicAirFriction, dt);
        }
        var r = KCCPhysicsUtility.CombineAccelerationAndFriction(v, acceleration, friction);
        if (r.LengthSquared() > s * s)
            r = r.Normalized() * s;
        // During a jump, input down a slope must not pull against the rise. The dynamic velocity
        // stage runs earlier in the pass, so a jump begun in it is already counted.
        if (r.Y < 0 && data.JumpFrames > 0)
            r.Y = 0;
        data.KinematicVelocity = r;
        SuppressOtherProcessors(kcc);
    }

    public virtual void Execute(AfterMoveStep stage, KCC kcc, KCCData data)
    {
        var f = kcc.FixedData;
        // On landing the kinematic speed is turned along the new ground. A nearly vertical one has
        // no direction to follow, so just its vertical part is dropped.
        if (data.IsGrounded && !f.WasGrounded)
        {
            var k = data.KinematicVelocity;
            if (MathF.Abs(k.X) < 0.01f && MathF.Abs(k.Z) < 0.01f)
                data.KinematicVelocity = k with { Y = 0 };
            else if (KCCPhysicsUtility.ProjectOnGround(data.GroundNormal, k, out var along))
                data.KinematicVelocity = along.Normalized() * k.Length();
        }
        else if (data.IsGrounded && f.WasGrounded)
        {
            var d = data.DynamicVelocity;
            if (!data.IsSnappingToGround && d.Y < 0 && MathF.Abs(d.X) < 0.01f && MathF.Abs(d.Z) < 0.01f)
                data.DynamicVelocity = d with { Y = 0 };
        }
        else if (!data.IsGrounded && !f.WasGrounded && data.DynamicVelocity.Y > 0 && data.DeltaTime > 0)
        {
            // The vertical speed really reached: over the whole step in a fixed update, otherwise
            // from the fixed target over the elapsed part of the tick. A rise of 0.0001 in 1/60 s
            // gives 0.006 and counts as blocked.
            var achieved = kcc.IsInFixedUpdate
                ? (data.TargetPosition.Y - data.BasePosition.Y) / data.DeltaTime
                : (data.TargetPosition.Y - f.TargetPosition.Y) / (f.DeltaTime * data.Alpha);
            // The rise was blocked by a ceiling.
            if (MathF.Abs(achieved) < 0.01f)
                data.DynamicVelocity = data.DynamicVelocity with { Y = 0 };
        }
        SuppressOtherProcessors(kcc);
    }

    /// <summary>The mass that impulses and forces are divided by; a model may take them as speeds instead.</summary>
    protected virtual float MassOf(KCC kcc) => kcc.Rigidbody?.Mass ?? 1;

    /// <summary>Axes the air friction of the dynamic velocity works on: horizontal only, so a fall is not capped.</summary>
    protected virtual Vector3 DynamicAirFrictionAxes => Horizontal;

    /// <summary>
    /// Each Execute here calls this on its way out, the early return included, so an exit path
    /// added to one of them needs the call too.
    /// </summary>
    protected void SuppressOtherProcessors(KCC kcc)
    {
        if (SuppressesOthers)
            kcc.SuppressProcessors<EnvironmentProcessor>(false);
    }

    /// <summary>Whether each stage it runs keeps the environment processors after it in that stage from running.</summary>
    protected virtual bool SuppressesOthers => true;
}
