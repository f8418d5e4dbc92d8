using System.Runtime.CompilerServices;

namespace Tellimo.Engine.Navigation;

/// <summary>Each scene's navigation mesh and the agents walking on it, so several scenes (one per network runner) keep their own.</summary>
public static class NavMeshRegistry
{
    static readonly ConditionalWeakTable<World, NavWorld> worlds = new();

    static NavMeshRegistry() => StaticState.Register(worlds.Clear);

    /// <summary>The mesh that agents of this scene walk on, or null before one is set.</summary>
    public static NavMesh? GetNavMesh(this World world) => worlds.TryGetValue(world, out var nav) ? nav.Mesh : null;

    public static void SetNavMesh(this World world, NavMesh? mesh) => For(world).Mesh = mesh;

    internal static NavWorld For(World world) => worlds.GetValue(world, static _ => new NavWorld());

    internal static NavWorld? Find(World world) => worlds.TryGetValue(world, out var nav) ? nav : null;
}

internal sealed class NavWorld
{
    public NavMesh? Mesh;

    /// <summary>Enabled agents, in the order they were enabled.</summary>
    public readonly List<NavMeshAgent> Agents = [];

    /// <summary>The agents by place while they step.</summary>
    public readonly NavAgentGrid Grid = new();
}
