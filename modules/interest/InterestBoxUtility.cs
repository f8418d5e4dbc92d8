/*
 * Turns a box into the ids of the interest grid cells it covers, and draws the same box as gizmos.
 * An axis-aligned box is worked out here from its two extreme corners, while a turned one goes to
 * InterestConeUtility as a cone whose section stays constant. GetCells only adds to the caller's
 * set, so a caller that wants a fresh result clears the set first.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

public static class InterestBoxUtility
{
    /// <summary>
    /// Axis-aligned: every cell the box touches, untested (a size component of 0 or less gives the centre's cell).
    /// Oriented: a cone of constant cross-section centred on the position (a depth of 0 or less gives nothing).
    /// </summary>
    public static void GetCells(bool isAxisAligned, HashSet<int> cells, Vector3 position, Quaternion rotation, Vector3 size)
    {
        if (!isAxisAligned)
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var section = new Vector2(size.X, size.Y);
            // The cone starts at its position and runs forward, so the start moves back by half
            // the depth: a depth of 10 spans from 5 behind the centre to 5 ahead.
            InterestConeUtility.GetCells(cells, position - forward * (size.Z / 2), rotation, size.Z, section, section, section, section);
            return;
        }
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
        {
            cells.Add(InterestGrid.CellOf(position));
            return;
        }
        var inv = 1f / InterestGrid.CellSize;
        var lo = position - size / 2;
        var hi = position + size / 2;
        var loX = InterestGrid.AxisIndex(lo.X, inv);
        var loY = InterestGrid.AxisIndex(lo.Y, inv);
        var loZ = InterestGrid.AxisIndex(lo.Z, inv);
        var hiX = InterestGrid.AxisIndex(hi.X, inv);
        var hiY = InterestGrid.AxisIndex(hi.Y, inv);
        var hiZ = InterestGrid.AxisIndex(hi.Z, inv);
        // The upper index is included, so a box lying within one cell still yields that cell.
        for (var z = loZ; z <= hiZ; z++)
        for (var y = loY; y <= hiY; y++)
        for (var x = loX; x <= hiX; x++)
            cells.Add(InterestGrid.CellId(x, y, z));
    }

    public static void DrawGizmo(bool isAxisAligned, Vector3 position, Quaternion rotation, Vector3 size, Color color, bool drawIcon)
    {
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        if (drawIcon)
            InterestGizmos.Icon(position);
        if (isAxisAligned)
        {
            if (size.X > 0 && size.Y > 0 && size.Z > 0)
                InterestGizmos.WireCube(position, size);
        }
        else
        {
            var forward = Vector3.Transform(Vector3.UnitZ, rotation);
            var section = new Vector2(size.X, size.Y);
            // The icon is already drawn at the centre; the cone would put a second one at the back
            // face.
            InterestConeUtility.DrawGizmo(
                position - forward * (size.Z / 2),
                rotation,
                size.Z,
                section,
                section,
                section,
                section,
                color,
                false
            );
        }
        InterestGizmos.Color = saved;
    }
}
