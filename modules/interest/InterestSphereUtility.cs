/*
 * Finds the grid cells a sphere reaches and draws the same test as gizmos. GetCells and
 * DrawSamplePositions both run Visit, one collecting ids and the other drawing, so the picture
 * cannot drift from the result. Visit changes the shared gizmo colour while drawing and leaves
 * restoring it to its caller.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

public static class InterestSphereUtility
{
    /// <summary>
    /// Adds every cell of the sphere's bounding block whose centre lies within the radius widened by half a cell
    /// diagonal: the cells whose corner sphere meets the shape. A radius of 0 or less gives the centre's cell.
    /// </summary>
    public static void GetCells(Vector3 position, float radius, HashSet<int> cells) => Visit(position, radius, cells, drawSamples: false);

    static void Visit(Vector3 position, float radius, HashSet<int>? cells, bool drawSamples)
    {
        const int G = InterestGrid.CellsPerAxis;
        var cs = InterestGrid.CellSize;
        var inv = 1f / cs;
        var h = cs / 2;
        // Written as a negation so that a NaN radius also takes this single-cell path instead of
        // reaching the loops.
        if (!(radius > 0))
        {
            cells?.Add(InterestGrid.CellOf(position));
            if (drawSamples)
            {
                InterestGizmos.Color = new Color(0, 1, 0, 1);
                InterestGizmos.SolidCube(InterestUtility.GetCellCenter(InterestGrid.CellOf(position)), new Vector3(h));
            }
            return;
        }
        var loX = InterestGrid.AxisIndex(position.X - radius, inv);
        var loY = InterestGrid.AxisIndex(position.Y - radius, inv);
        var loZ = InterestGrid.AxisIndex(position.Z - radius, inv);
        var hiX = InterestGrid.AxisIndex(position.X + radius, inv);
        var hiY = InterestGrid.AxisIndex(position.Y + radius, inv);
        var hiZ = InterestGrid.AxisIndex(position.Z + radius, inv);
        // With cell size 32 and radius 40, h is 16, the limit about 67.7 and its square about
        // 4585. A centre offset by (48, 16, 16) gives 2816 and is taken; one offset by (48, 48,
        // 16) gives 4864 and is left out.
        var limit = radius + h * InterestUtility.SQRT3;
        var limitSquared = limit * limit;
        for (var z = loZ; z <= hiZ; z++)
        for (var y = loY; y <= hiY; y++)
        for (var x = loX; x <= hiX; x++)
        {
            // Subtracting G / 2 puts world zero at the lower edge of index G / 2; this must match
            // InterestUtility.GetCellCenter.
            var centre = new Vector3((x - G / 2) * cs + h, (y - G / 2) * cs + h, (z - G / 2) * cs + h);
            var taken = Vector3.DistanceSquared(position, centre) <= limitSquared;
            if (taken)
                cells?.Add(InterestGrid.CellId(x, y, z));
            if (drawSamples)
            {
                InterestGizmos.Color = taken ? new Color(0, 1, 0, 1) : new Color(1, 0, 0, 1);
                InterestGizmos.SolidCube(centre, new Vector3(h));
            }
        }
    }

    public static void DrawGizmo(Vector3 position, float radius, Color color, bool drawIcon)
    {
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        if (drawIcon)
            InterestGizmos.Icon(position);
        // A radius of 0 or less has no outline, but its one sample cell can still be drawn below.
        if (radius > 0)
            InterestGizmos.WireSphere(position, radius);
        if (InterestUtility.DrawSamplePositions)
            DrawSamplePositions(position, radius);
        InterestGizmos.Color = saved;
    }

    public static void DrawSamplePositions(Vector3 position, float radius)
    {
        // Visit leaves the colour of its last sample behind, green for taken or red for rejected,
        // hence the save here.
        var saved = InterestGizmos.Color;
        Visit(position, radius, null, drawSamples: true);
        InterestGizmos.Color = saved;
    }
}
