namespace Tellimo.Engine.Physics;

/// <summary>Steps the 3D physics of every loaded scene once per fixed step, after the components' fixed update.</summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>Adds the system to a host once.</summary>
    public static PhysicsSystem Install(EngineHost host) => host.GetSystem<PhysicsSystem>() ?? host.AddSystem(new PhysicsSystem());

    public override int Order => -100;

    public override void FixedStep(EngineHost host, float dt)
    {
        var scenes = host.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
            scenes[i].PhysicsIfAny?.Step(dt);
        host.Scenes.Persistent.PhysicsIfAny?.Step(dt);
    }
}
