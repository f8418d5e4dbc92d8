using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// A height grid: <c>heights[x, z]</c> at corners <see cref="CellSize"/> apart, starting at the entity's origin and
/// running along +X and +Z, two triangles per cell.
/// </summary>
public sealed class TerrainCollider : Collider
{
    float[,] heights = new float[2, 2];
    Vector2 cellSize = Vector2.One;
    HeightfieldData? baked;
    Vector3 bakedScale;

    public Vector2 CellSize => cellSize;

    /// <summary>The trees painted on the terrain; none until a scene gives it some.</summary>
    public TerrainTrees? Trees { get; set; }

    public int CountX => heights.GetLength(0);

    public int CountZ => heights.GetLength(1);

    public float GetHeight(int x, int z) => heights[x, z];

    /// <summary>Sets the grid (copied); at least 2 by 2 corners.</summary>
    public void SetHeights(float[,] grid, Vector2 cell)
    {
        if (grid.GetLength(0) < 2 || grid.GetLength(1) < 2)
            throw new ArgumentException("A terrain needs at least 2 by 2 corners.", nameof(grid));
        heights = (float[,])grid.Clone();
        cellSize = cell;
        baked = null;
        ShapeChanged();
    }

    /// <summary>The surface height (world) under a world point, or NaN off the grid.</summary>
    public float SampleHeight(Vector3 worldPoint)
    {
        Sync();
        var local = Vector3.Transform(worldPoint - shape.Position, Quaternion.Conjugate(shape.Rotation));
        var h = shape.Terrain!.HeightAt(local.X, local.Z);
        return float.IsNaN(h) ? h : (shape.Position + Vector3.Transform(new Vector3(local.X, h, local.Z), shape.Rotation)).Y;
    }

    internal override void Describe(Vector3 position, Quaternion rotation, Vector3 scale, out ShapePose placed)
    {
        if (baked is null || bakedScale != scale)
        {
            baked = new HeightfieldData(heights, cellSize, scale);
            bakedScale = scale;
        }
        placed = new ShapePose
        {
            Kind = ShapeKind.Terrain,
            Position = ScaledCenter(position, rotation, scale),
            Rotation = rotation,
            Terrain = baked,
        };
    }
}
