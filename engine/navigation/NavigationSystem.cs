namespace Tellimo.Engine.Navigation;

/// <summary>Moves the path-following agents of every loaded scene once a frame, after the components' update.</summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>Adds the system to a host once. Agents install it themselves when they are enabled.</summary>
    public static NavigationSystem Install(EngineHost host) => host.GetSystem<NavigationSystem>() ?? host.AddSystem(new NavigationSystem());

    /// <summary>Joins the host between phases: an agent may be enabled while the host walks its systems.</summary>
    internal static void Ensure(EngineHost host)
    {
        if (host.GetSystem<NavigationSystem>() is null)
            host.Dispatch.Enqueue(() => Install(host));
    }

    public override int Order => -50;

    public override void AfterUpdate(EngineHost host)
    {
        var dt = Time.DeltaTime;
        var scenes = host.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++)
            Step(scenes[i], dt);
        Step(host.Scenes.Persistent, dt);
    }

    /// <summary>Moves the agents of one scene by <paramref name="dt"/> seconds; for runners that step their scene themselves.</summary>
    public static void Step(World world, float dt)
    {
        if (NavMeshRegistry.Find(world) is not { Agents.Count: > 0 } nav)
            return;
        var agents = nav.Agents;
        nav.Grid.Build(agents, NavMeshAgent.Horizon);
        for (var i = 0; i < agents.Count; i++)
        {
            agents[i].Step(nav, dt);
            nav.Grid.Moved(agents[i], i);
        }
        nav.Grid.End();
    }
}
