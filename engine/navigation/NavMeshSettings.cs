namespace Tellimo.Engine.Navigation;

/// <summary>
/// How a navigation mesh is baked: the walking agent's size and abilities, and the resolution of the grid that the
/// geometry is sampled on. A finer cell gives tighter edges and a slower bake. The mesh keeps the agent radius from
/// edges rounded up to whole cells, so a cell that divides the radius (0.5 m, 0.25 m) keeps exactly that.
/// </summary>
public sealed record NavMeshSettings
{
    /// <summary>The mesh keeps this far from walls and drops.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Free height an agent needs above the floor.</summary>
    public float AgentHeight { get; init; } = 1.8f;

    /// <summary>Highest step between neighbouring cells that an agent walks up or down.</summary>
    public float MaxClimb { get; init; } = 0.4f;

    /// <summary>Steepest walkable surface, in degrees.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Width of a grid cell, in metres.</summary>
    public float CellSize { get; init; } = 0.5f;

    /// <summary>Height resolution of the grid, in metres.</summary>
    public float CellHeight { get; init; } = 0.1f;

    /// <summary>Longest side of a polygon, in cells: big open floors become a few large polygons.</summary>
    public int MaxPolygonCells { get; init; } = 64;

    /// <summary>Worker threads for the bake; 0 uses the machine. The result does not depend on it.</summary>
    public int Threads { get; init; }

    /// <summary>How far queries that take a position on the mesh (path ends, rays, agents) look for it.</summary>
    public float SnapDistance { get; init; } = 2f;

    public static NavMeshSettings Default { get; } = new();
}
