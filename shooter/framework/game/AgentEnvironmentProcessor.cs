using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The game's velocity model for agents: the controller's default one, with the walking speed each agent asks
/// for this tick (its move set's speed towards the input direction) in place of one speed for all. Processors in
/// a template's list are shared by every copy, so the speed is read from the agent being moved, never stored here.
/// </summary>
public sealed class AgentEnvironmentProcessor : EnvironmentProcessor
{
    public override void Execute(ISetKinematicSpeed stage, KCC kcc, KCCData data)
    {
        data.KinematicSpeed = kcc.GetComponent<Agent>() is { } agent ? agent.MoveSpeed : KinematicSpeed;
        SuppressOtherProcessors(kcc);
    }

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
