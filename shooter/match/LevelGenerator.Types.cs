using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Match;

public sealed partial class LevelGenerator
{
    /// <summary>One district: its centre block and colour, and what generation made of it.</summary>
    public sealed class AreaSetup
    {
        public Template? CenterBlock;
        public Material? Material;

        public Vector2Int Center;
        public float Radius;
        public float MaxHeight;
    }

    /// <summary>Weighted block templates; the total weight is summed once, on first use.</summary>
    public sealed class BlockSpawn
    {
        public BlockSpawnItem[] Blocks = [];
        int totalProbability = -1;

        public int TotalProbability
        {
            get
            {
                if (totalProbability < 0)
                {
                    totalProbability = 0;
                    foreach (var item in Blocks)
                        totalProbability += item.Probability;
                }
                return totalProbability;
            }
        }
    }

    public sealed class BlockSpawnItem
    {
        public Template? Block;
        public int Probability = 1;
    }

    /// <summary>What generation knows about one cell of the grid.</summary>
    public struct BlockData
    {
        public float AreaInfluence;
        public bool IsFlatland;
        public LevelBlock? Block;
        int areaID;
        bool areaSet;

        public int AreaID
        {
            readonly get => areaSet ? areaID : -1;
            set
            {
                areaID = value;
                areaSet = true;
            }
        }

        public readonly bool HasArea => areaSet && areaID >= 0;
    }
}

/// <summary>An object that the state authority spawns through the runner once the island stands.</summary>
public readonly record struct SpawnData(
    NetworkObject Prefab,
    Vector3 Position,
    Quaternion Rotation,
    bool IsConnector,
    int AreaID,
    Material? Material,
    float Height
)
{
    public SpawnData(NetworkObject prefab, Vector3 position, Quaternion rotation)
        : this(prefab, position, rotation, false, -1, null, 0) { }
}

/// <summary>A cell of the level grid: x is world x, y is world z.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);

    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public override string ToString() => $"({X}, {Y})";
}
