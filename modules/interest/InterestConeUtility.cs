/*
 * Approximates a cone of rectangular cross-section by a lattice of points, and either collects the
 * grid cells those points fall in or draws the points. Both uses run through Sample, so for equal
 * arguments the points drawn are the ones that decide the cells. DrawGizmo draws the outline and,
 * when InterestUtility.DrawSamplePositions is set, the points too. The shared gizmo colour is put
 * back once drawing is done.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

public static class InterestConeUtility
{
    /// <summary>
    /// Adds the cell of every sample of the cone: cross-sections along the forward axis, each sampled on a grid that
    /// includes its edges, all less than a cell's half diagonal apart, so that no cell the volume crosses is missed.
    /// </summary>
    public static void GetCells(
        HashSet<int> cells,
        Vector3 position,
        Quaternion rotation,
        float length,
        Vector2 startSize,
        Vector2 endSize,
        Vector2 minSize,
        Vector2 maxSize
    ) => Sample(cells, position, rotation, length, startSize, endSize, minSize, maxSize, draw: false);

    /// <summary>
    /// Walks the slices from start to end, and in each slice the rows and columns from one corner
    /// to the opposite one. A null set skips the cell lookup, and a length of 0 or less yields no
    /// points.
    /// </summary>
    static void Sample(
        HashSet<int>? cells,
        Vector3 position,
        Quaternion rotation,
        float length,
        Vector2 startSize,
        Vector2 endSize,
        Vector2 minSize,
        Vector2 maxSize,
        bool draw
    )
    {
        if (length <= 0)
            return;
        var cs = InterestGrid.CellSize;
        var inv = 1f / cs;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var step = (float)(cs / 2) * InterestUtility.SQRT2;
        var start = Vector2.Max(startSize, Vector2.Zero);
        var end = Vector2.Max(endSize, Vector2.Zero);
        // A limit of 0 or less counts as unset and falls back to the smaller or larger end, which
        // leaves that axis unclamped. With widths from 0 to 10, a minimum of 2 and no maximum, the
        // limits become 2 and 10: the width is 2 at the start and 5 halfway.
        var min = new Vector2(minSize.X > 0 ? minSize.X : Math.Min(start.X, end.X), minSize.Y > 0 ? minSize.Y : Math.Min(start.Y, end.Y));
        var max = new Vector2(maxSize.X > 0 ? maxSize.X : Math.Max(start.X, end.X), maxSize.Y > 0 ? maxSize.Y : Math.Max(start.Y, end.Y));
        // When the two limits cross, the minimum wins.
        max = Vector2.Max(max, min);
        // Truncating and adding one gives at least one slice and keeps the gap below step: a
        // length of 2.5 steps makes 3 slices, hence 4 cross-sections about 0.83 steps apart.
        var slices = (int)(length / step) + 1;
        var inverseSlices = 1f / slices;
        var sliceStep = forward * length / slices;
        for (var i = 0; i <= slices; i++)
        {
            var t = i * inverseSlices;
            var size = start + (end - start) * t;
            size.X =
                size.X > max.X ? max.X
                : size.X < min.X ? min.X
                : size.X;
            size.Y =
                size.Y > max.Y ? max.Y
                : size.Y < min.Y ? min.Y
                : size.Y;
            // Counted anew for each slice, since the section can change along the length. A size
            // of 0 still gives one interval, whose two samples coincide and add the same cell
            // once.
            var nx = (int)(size.X / step) + 1;
            var ny = (int)(size.Y / step) + 1;
            var centre = position + sliceStep * i;
            var corner = centre - (up * size.Y + right * size.X) / 2;
            var upStep = up * (size.Y / ny);
            var rightStep = right * (size.X / nx);
            for (var j = 0; j <= ny; j++)
            for (var k = 0; k <= nx; k++)
            {
                var p = corner + upStep * j + rightStep * k;
                if (cells is not null)
                    cells.Add(
                        InterestGrid.CellId(
                            InterestGrid.AxisIndex(p.X, inv),
                            InterestGrid.AxisIndex(p.Y, inv),
                            InterestGrid.AxisIndex(p.Z, inv)
                        )
                    );
                if (draw)
                    InterestGizmos.SolidSphere(p, cs * 0.05f);
            }
        }
    }

    public static void DrawGizmo(
        Vector3 position,
        Quaternion rotation,
        float length,
        Vector2 startSize,
        Vector2 endSize,
        Vector2 minSize,
        Vector2 maxSize,
        Color color,
        bool drawIcon
    )
    {
        if (length <= 0)
            return;
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        if (drawIcon)
            InterestGizmos.Icon(position);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Span<Vector3> far = stackalloc Vector3[4];
        Span<Vector3> near = stackalloc Vector3[4];
        Corners(position + forward * length, right, up, endSize, far);
        Corners(position, right, up, startSize, near);
        for (var i = 0; i < 4; i++)
        {
            InterestGizmos.Line(far[i], far[(i + 1) % 4]);
            InterestGizmos.Line(near[i], near[(i + 1) % 4]);
            InterestGizmos.Line(near[i], far[i]);
        }
        if (InterestUtility.DrawSamplePositions)
            DrawSamplePositions(position, rotation, length, startSize, endSize, minSize, maxSize);
        InterestGizmos.Color = saved;
    }

    /// <summary>
    /// Fills the corners going round the rectangle, so that neighbouring indices, wrapping from 3
    /// to 0, form its edges, and equal indices at both ends of the cone form its sides.
    /// </summary>
    static void Corners(Vector3 centre, Vector3 right, Vector3 up, Vector2 size, Span<Vector3> into)
    {
        var r = right * size.X / 2;
        var u = up * size.Y / 2;
        into[0] = centre - r - u;
        into[1] = centre + r - u;
        into[2] = centre + r + u;
        into[3] = centre - r + u;
    }

    public static void DrawSamplePositions(
        Vector3 position,
        Quaternion rotation,
        float length,
        Vector2 startSize,
        Vector2 endSize,
        Vector2 minSize,
        Vector2 maxSize
    )
    {
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = new Color(1, 0, 0, 1);
        Sample(null, position, rotation, length, startSize, endSize, minSize, maxSize, draw: true);
        InterestGizmos.Color = saved;
    }
}
