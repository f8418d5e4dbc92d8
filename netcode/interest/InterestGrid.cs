using System.Numerics;

namespace Tellimo.Netcode;

/// <summary>
/// The area-of-interest grid: cubic cells (32 m by default), 1024 along each axis, centred on the origin. The runner
/// and every interest shape place points with this one function.
/// </summary>
public static class InterestGrid
{
    public static int CellSize { get; set; } = 32;

    public const int CellsPerAxis = 1024;

    /// <summary>Index along one axis: half the count plus the truncated quotient, one lower for negative values, clamped.</summary>
    public static int AxisIndex(float p, float inverseCellSize)
    {
        var i = CellsPerAxis / 2 + (int)(p * inverseCellSize);
        if (p < 0)
            i--;
        return Math.Clamp(i, 0, CellsPerAxis - 1);
    }

    public static int CellId(int x, int y, int z) => 1 + x + CellsPerAxis * y + CellsPerAxis * CellsPerAxis * z;

    public static int CellOf(Vector3 position)
    {
        var inv = 1f / CellSize;
        return CellId(AxisIndex(position.X, inv), AxisIndex(position.Y, inv), AxisIndex(position.Z, inv));
    }

    /// <summary>Adds every cell whose centre lies within <paramref name="radius"/> plus half a cell diagonal.</summary>
    public static void AddSphere(HashSet<int> cells, Vector3 centre, float radius)
    {
        var inv = 1f / CellSize;
        var lo = new Vector3(centre.X - radius, centre.Y - radius, centre.Z - radius);
        var hi = new Vector3(centre.X + radius, centre.Y + radius, centre.Z + radius);
        var limit = radius + CellSize / 2 * MathF.Sqrt(3);
        for (var z = AxisIndex(lo.Z, inv); z <= AxisIndex(hi.Z, inv); z++)
        for (var y = AxisIndex(lo.Y, inv); y <= AxisIndex(hi.Y, inv); y++)
        for (var x = AxisIndex(lo.X, inv); x <= AxisIndex(hi.X, inv); x++)
        {
            var c = new Vector3(
                (x - CellsPerAxis / 2) * CellSize + CellSize / 2,
                (y - CellsPerAxis / 2) * CellSize + CellSize / 2,
                (z - CellsPerAxis / 2) * CellSize + CellSize / 2
            );
            if (Vector3.Distance(c, centre) <= limit)
                cells.Add(CellId(x, y, z));
        }
    }
}
