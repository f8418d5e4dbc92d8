using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>Shared constants, the provider sort, and the debug drawing of cells, objects and view angles.</summary>
public static partial class InterestUtility
{
    public const float SQRT2 = 1.4142135f;
    public const float SQRT3 = 1.7320508f;

    public static bool DrawInterestCells = false;
    public static bool DrawPlayerInterest = true;
    public static bool DrawSamplePositions = false;
    public static float InterestCellGizmoSize = 1;
    public static Color InterestCellGizmoColor = new(0, 1, 0, 0.25f);
    public static float InterestObjectGizmoSize = 2;
    public static Color InterestObjectGizmoColor = new(1, 0, 0, 1);
    public static string InterestObjectFilter = "";

    /// <summary>
    /// A stable sort by ascending sort order, in passes from the end that carry the element being placed; equal
    /// orders never swap, so providers of one order keep their insertion order.
    /// </summary>
    public static void SortInterestProviders(List<IInterestProvider> list)
    {
        if (list.Count < 2)
            return;
        bool swapped;
        do
        {
            swapped = false;
            var carried = list[^1];
            for (var i = list.Count - 2; i >= 0; i--)
            {
                var other = list[i];
                if (carried.SortOrder < other.SortOrder)
                {
                    list[i] = carried;
                    list[i + 1] = other;
                    swapped = true;
                }
                else
                    carried = other;
            }
        } while (swapped);
    }

    /// <summary>The index of a cell along one axis; the same function the runner places objects with.</summary>
    public static int GetCellCoordinate(float p, float inverseCellSize) => InterestGrid.AxisIndex(p, inverseCellSize);

    public static int GetCellId(Vector3 position) => InterestGrid.CellOf(position);

    /// <summary>The centre of a cell, decoded from its id.</summary>
    public static Vector3 GetCellCenter(int id)
    {
        const int G = InterestGrid.CellsPerAxis;
        var cs = InterestGrid.CellSize;
        var n = id - 1;
        var z = n / (G * G);
        var r = n % (G * G);
        var y = r / G;
        var x = r % G;
        return new Vector3((x - G / 2) * cs + cs / 2, (y - G / 2) * cs + cs / 2, (z - G / 2) * cs + cs / 2);
    }
}
