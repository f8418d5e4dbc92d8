namespace Tellimo.Engine.Physics2D;

/// <summary>
/// Steps the 2D physics of every loaded scene that has any, once per fixed step, after the components' fixed
/// update (so a script's forces and velocity writes of that step are in it) and before the fixed-phase routines.
/// </summary>
public sealed class Physics2DSystem : EngineSystem
{
    readonly List<World> worlds = [];

    public override int Order => 100;

    /// <summary>Adds the system to the host once; later calls return the one already there.</summary>
    public static Physics2DSystem Install(EngineHost host) => host.GetSystem<Physics2DSystem>() ?? host.AddSystem(new Physics2DSystem());

    public override void FixedStep(EngineHost host, float dt)
    {
        // A callback may load or unload scenes; step the ones there were when the step began.
        worlds.Clear();
        var loaded = host.Scenes.Loaded;
        for (var i = 0; i < loaded.Count; i++)
            worlds.Add(loaded[i]);
        worlds.Add(host.Scenes.Persistent);
        foreach (var w in worlds)
            if (w.IsLoaded || w.IsPersistent)
                w.Physics2DIfAny?.Step(dt);
        worlds.Clear();
    }
}
