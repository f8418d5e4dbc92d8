namespace Tellimo.Engine.Physics;

/// <summary>
/// Steps the 3D physics of every loaded scene once per fixed step, after the components' fixed update, except scenes
/// whose owner steps them itself.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>Adds the system to a host once.</summary>
    public static PhysicsSystem Install(EngineHost host) => host.GetSystem<PhysicsSystem>() ?? host.AddSystem(new PhysicsSystem());

    public override int Order => -100;

    public override void FixedStep(EngineHost host, float dt)
    {
        var scenes = host.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
            if (scenes[i].PhysicsIfAny is { AutoSimulate: true } physics)
                physics.Step(dt);
        if (host.Scenes.Persistent.PhysicsIfAny is { AutoSimulate: true } persistent)
            persistent.Step(dt);
    }
}
