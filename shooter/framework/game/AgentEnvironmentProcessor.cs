using System.Numerics;
using Tellimo.Engine.Physics;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The game's walking physics for agents: the controller's default model, with gravity scaled apart for rising
/// and falling, jumps and external pushes that ignore the body's mass, and the walking speed of the body's own
/// locomotion animation (its move set's authored speed towards the input direction, by the weapon carried) and its
/// sprint. The whole preparation is one step, so nothing hooks its parts, and it leaves any other environment processor
/// to run after it. Processors in a template's list are shared
/// by every copy, so the speed is read from the move state of the controller being moved, never stored here.
/// </summary>
public sealed class AgentEnvironmentProcessor : EnvironmentProcessor
{
    /// <summary>Gravity factors while rising and while not; both above 1 make a jump snappy rather than floaty.</summary>
    public float UpGravityMultiplier = 1;
    public float DownGravityMultiplier = 1;
    public float SpeedMultiplier = 1;

    public override void Execute(PrepareData stage, KCC kcc, KCCData data)
    {
        var f = kcc.FixedData;
        data.MaxGroundAngle = MaxGroundAngle;
        var gravity = Gravity.LengthSquared() < 1e-10f ? kcc.Entity.World?.Physics.Gravity ?? PhysicsSettings.DefaultGravity : Gravity;
        data.Gravity = gravity * (f.RealVelocity.Y > 0 ? UpGravityMultiplier : DownGravityMultiplier);
        Execute(default(ISetDynamicVelocity)!, kcc, data);
        data.KinematicDirection = new Vector3(data.InputDirection.X, 0, data.InputDirection.Z);
        Execute(default(ISetKinematicTangent)!, kcc, data);
        Execute(default(ISetKinematicSpeed)!, kcc, data);
        Execute(default(ISetKinematicVelocity)!, kcc, data);
    }

    /// <summary>
    /// The move state's base speed towards the input, in the body's yaw frame. That speed already carries the sprint,
    /// and the sprint multiplies it once more here, so a sprint goes at the square of its factor. A controller without
    /// a move state (no animated body) walks at the declared <see cref="EnvironmentProcessor.KinematicSpeed"/>.
    /// </summary>
    public override void Execute(ISetKinematicSpeed stage, KCC kcc, KCCData data)
    {
        if (kcc.MoveState is MoveState move)
        {
            var k = Vector3.Transform(data.KinematicDirection, Quaternion.Inverse(data.TransformRotation));
            var flat = new Vector3(k.X, 0, k.Z);
            if (flat.LengthSquared() > 1e-10f)
                flat = Vector3.Normalize(flat);
            var speed = move.GetBaseSpeed(flat, 0) * SpeedMultiplier;
            if (move.Agent is { IsSprinting: true } agent)
                speed *= agent.SprintSpeedMultiplier;
            data.KinematicSpeed = speed;
        }
        else
            data.KinematicSpeed = KinematicSpeed * SpeedMultiplier;
    }

    /// <summary>Other environment processors on the agent (a zone's, a pickup's) still run after this one.</summary>
    protected override bool SuppressesOthers => false;

    /// <summary>Jumps and pushes are speeds here, whatever the body weighs.</summary>
    protected override float MassOf(KCC kcc) => 1;

    /// <summary>Air drag works on the fall too, so a long fall ends at a terminal speed.</summary>
    protected override Vector3 DynamicAirFrictionAxes => Vector3.One;

    /// <summary>Takes the place of the controller's default model on an agent root, keeping its tuning.</summary>
    public static AgentEnvironmentProcessor Replace(KCC kcc)
    {
        var processors = kcc.Settings.Processors ?? [];
        var index = Array.FindIndex(processors, p => p is EnvironmentProcessor);
        var mine = kcc.Entity.AddComponent<AgentEnvironmentProcessor>();
        if (index >= 0 && processors[index] is EnvironmentProcessor old)
        {
            mine.KinematicSpeed = old.KinematicSpeed;
            mine.JumpMultiplier = old.JumpMultiplier;
            mine.Gravity = old.Gravity;
            mine.RelativePriority = old.RelativePriority;
            mine.MaxGroundAngle = old.MaxGroundAngle;
            mine.DynamicGroundFriction = old.DynamicGroundFriction;
            mine.KinematicGroundAcceleration = old.KinematicGroundAcceleration;
            mine.KinematicGroundFriction = old.KinematicGroundFriction;
            mine.DynamicAirFriction = old.DynamicAirFriction;
            mine.KinematicAirAcceleration = old.KinematicAirAcceleration;
            mine.KinematicAirFriction = old.KinematicAirFriction;
            processors[index] = mine;
            old.Enabled = false;
        }
        else
            kcc.Settings.Processors = [mine, .. processors];
        return mine;
    }
}
