using Tellimo.Engine;
using Tellimo.Engine.Navigation;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The walkable surface of a generated island, baked on the server after generation and before bots spawn: every
/// static collider on every level, lifts left out (walkers cannot ride them), the sea left out (it has no floor).
/// </summary>
public static class IslandNavigation
{
    /// <summary>The layer of moving platforms, which the bake and static queries skip.</summary>
    public const int PlatformLayer = Controller.AgentController.PlatformLayer;

    public static readonly NavMeshSettings Settings = new()
    {
        AgentRadius = 0.5f,
        AgentHeight = 1.8f,
        MaxClimb = 0.45f,
        MaxSlope = 40,
        CellSize = 0.5f,
        CellHeight = 0.1f,
    };

    public static NavMesh Bake(World world)
    {
        var input = new NavMeshInput().AddColliders(world, new LayerMask(~(1 << PlatformLayer)));
        var mesh = NavMeshBuilder.Bake(input, Settings);
        world.SetNavMesh(mesh);
        return mesh;
    }
}
