using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// The agent's controller, as a table: capsule, queries, velocity model, steps and snapping. Every agent template
/// builds its controller from here, so the numbers are tuned in one place.
/// </summary>
public static class AgentController
{
    /// <summary>
    /// Physics layer of agent capsules: "AgentKCC" in the game's layer table, apart from the hitboxes' "Agent", so
    /// shots and the aim ray meet an agent's hitboxes rather than the capsule that carries it.
    /// </summary>
    public const int AgentKCCLayer = 10;

    /// <summary>
    /// Physics layer of moving platforms, which static-world bakes and queries leave out: "Platform" in the game's
    /// layer table, apart from the practice targets' "Target".
    /// </summary>
    public const int PlatformLayer = 14;

    /// <summary>Default level geometry and damage areas, other agents, and the moving platforms they ride.</summary>
    public const int CollisionMask = (1 << 0) | (1 << AgentKCCLayer) | (1 << PlatformLayer);

    public const float Radius = 0.35f;
    public const float Height = 1.8f;
    public const float Extent = 0.035f;
    public const float CCDRadiusMultiplier = 0.75f;
    public const int MaxPenetrationSteps = 8;

    public const float Speed = 8;
    public const float GroundAcceleration = 50;
    public const float GroundFriction = 35;
    public const float AirAcceleration = 5;
    public const float AirFriction = 2;

    /// <summary>
    /// Vertical air friction would cap a fall near 4.8 m/s, below where fall damage starts; the default model applies
    /// it horizontally only, and the game's own model keeps it this low.
    /// </summary>
    public const float DynamicAirFriction = 0.25f;

    public const float StepHeight = 0.5f;
    public const float StepDepth = 0.2f;
    public const float SnapDistance = 0.25f;
    public const float SnapSpeed = 4;

    /// <summary>Vertical impulse of a jump on a body of mass 1: an apex of about 1.3 m.</summary>
    public const float JumpPower = 5;

    public const float Mass = 1;

    /// <summary>Degrees of look per mouse count.</summary>
    public const float LookDegreesPerCount = 0.075f;

    /// <summary>
    /// Adds the controller and its processors to an agent root: the body, the controller with the settings above,
    /// and the default velocity model with step-up and ground snap, listed so that they join at spawn.
    /// </summary>
    public static KCC Build(Entity root)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = Mass;
        body.IsKinematic = true;
        body.UseGravity = false;

        var kcc = root.AddComponent<KCC>();
        var environment = root.AddComponent<EnvironmentProcessor>();
        environment.KinematicSpeed = Speed;
        environment.KinematicGroundAcceleration = GroundAcceleration;
        environment.KinematicGroundFriction = GroundFriction;
        environment.KinematicAirAcceleration = AirAcceleration;
        environment.KinematicAirFriction = AirFriction;
        environment.DynamicAirFriction = DynamicAirFriction;
        var stepUp = root.AddComponent<StepUpProcessor>();
        stepUp._stepHeight = StepHeight;
        stepUp._stepDepth = StepDepth;
        // Swallowing the dynamic velocity when a step ends would eat a jump made on stairs.
        stepUp._clearDynamicVelocityOnEnd = false;
        // Without a walkable target, step-up would climb slopes far steeper than the ground limit.
        stepUp._requireGroundTarget = true;
        var snap = root.AddComponent<GroundSnapProcessor>();
        snap._snapDistance = SnapDistance;
        snap._snapSpeed = SnapSpeed;

        Configure(kcc.Settings);
        kcc.Settings.Processors = [environment, stepUp, snap];
        return kcc;
    }

    public static void Configure(KCCSettings s)
    {
        s.Radius = Radius;
        s.Height = Height;
        s.Extent = Extent;
        s.CCDRadiusMultiplier = CCDRadiusMultiplier;
        s.MaxPenetrationSteps = MaxPenetrationSteps;
        s.ColliderLayer = AgentKCCLayer;
        s.CollisionLayerMask = CollisionMask;
        // Look, move and jump are predicted in render for the owner; the server interpolates; proxies take every value.
        s.InputAuthorityBehavior = EKCCAuthorityBehavior.PredictFixed_PredictRender;
        s.StateAuthorityBehavior = EKCCAuthorityBehavior.PredictFixed_InterpolateRender;
        s.ProxyInterpolationMode = EKCCInterpolationMode.Full;
        s.AllowClientTeleports = false;
    }

    /// <summary>The jump impulse of one press.</summary>
    public static Vector3 JumpImpulse => new(0, JumpPower, 0);
}
