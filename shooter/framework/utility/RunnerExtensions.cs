using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Framework;

public static class RunnerExtensions
{
    /// <summary>
    /// Moves a local object into the runner's simulation scene, so it lives and dies with that peer's match. Each
    /// runner has a scene of its own, so peers sharing a process never see each other's objects.
    /// </summary>
    public static void MoveToRunnerSceneExtended(this NetworkRunner runner, Entity entity)
    {
        if (entity.World != runner.Scene)
            entity.MoveToWorld(runner.Scene);
    }

    public static void MoveToRunnerSceneExtended(this NetworkRunner runner, Component component) =>
        runner.MoveToRunnerSceneExtended(component.Entity);
}
