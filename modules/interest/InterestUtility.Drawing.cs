/*
 * Draws the module's debug shapes through InterestGizmos: lines, wire shapes, cells, objects,
 * camera frusta and view cones. InterestGizmos holds a shared current colour and matrix, so the
 * methods that change them save the old value first and put it back at the end; an early return
 * must come before the change or after the restore. DrawAngle is the involved one: it builds a
 * list of AngleSegment, sweeps it round the view axis and calls DrawSpoke after each step.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

public static partial class InterestUtility
{
    public static void DrawLine(Vector3 from, Vector3 to, Color color)
    {
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        InterestGizmos.Line(from, to);
        InterestGizmos.Color = saved;
    }

    public static void DrawWireSphere(Vector3 position, float radius, Color color)
    {
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        InterestGizmos.WireSphere(position, radius);
        InterestGizmos.Color = saved;
    }

    public static void DrawWireCube(Vector3 position, Vector3 size, Color color)
    {
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        InterestGizmos.WireCube(position, size);
        InterestGizmos.Color = saved;
    }

    /// <summary>
    /// Uses the static colour and size settings at the time of the call, so changing them affects
    /// the next drawing.
    /// </summary>
    public static void DrawCells(HashSet<int> cells) => DrawCells(cells, InterestCellGizmoColor, InterestCellGizmoSize);

    /// <summary>A solid cube of edge cell size × <paramref name="size"/> at the centre of every cell.</summary>
    public static void DrawCells(HashSet<int> cells, Color color, float size)
    {
        if (size <= 0 || cells.Count == 0)
            return;
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        // The size is a fraction of the cell: at 1 neighbouring cubes touch, at 0.5 a cell of 32
        // gets a cube of 16.
        var edge = InterestGrid.CellSize * size;
        foreach (var id in cells)
            InterestGizmos.SolidCube(GetCellCenter(id), new Vector3(edge));
        InterestGizmos.Color = saved;
    }

    public static void DrawObjectsInPlayerInterest(List<NetworkObject> objects) =>
        DrawObjectsInPlayerInterest(objects, InterestObjectGizmoColor, InterestObjectGizmoSize);

    /// <summary>
    /// Here the size is a sphere radius in world units, not a fraction of a cell. A null or empty
    /// filter lets every object through; otherwise the entity name must contain it, with case
    /// significant.
    /// </summary>
    public static void DrawObjectsInPlayerInterest(List<NetworkObject> objects, Color color, float size)
    {
        if (size <= 0)
            return;
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        foreach (var o in objects)
            if (string.IsNullOrEmpty(InterestObjectFilter) || o.Entity.Name.Contains(InterestObjectFilter, StringComparison.Ordinal))
                InterestGizmos.WireSphere(o.Transform.Position, size);
        InterestGizmos.Color = saved;
    }

    /// <summary>The frustum of a camera placed at <paramref name="position"/> and <paramref name="rotation"/>.</summary>
    public static void DrawCameraFrustum(Camera? camera, Vector3 position, Quaternion rotation, Color color)
    {
        if (camera is null)
            return;
        var savedColor = InterestGizmos.Color;
        var savedMatrix = InterestGizmos.Matrix;
        InterestGizmos.Color = color;
        // System.Numerics multiplies row vectors from the left, so this rotates first and then
        // translates. Swapping the factors would swing the position around the world origin. The
        // points below are therefore in camera space, looking along +Z.
        InterestGizmos.Matrix = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        // Dividing by 360 halves the angle and converts degrees to radians in one step. A field of
        // view of 90 gives a tangent of 1, so with aspect 2 the corners at depth 1 lie at x = ±2
        // and y = ±1.
        var tan = MathF.Tan(camera.FieldOfView * MathF.PI / 360);
        var aspect = camera.Aspect;
        Span<Vector3> near = stackalloc Vector3[4];
        Span<Vector3> far = stackalloc Vector3[4];
        for (var i = 0; i < 4; i++)
        {
            // Bit 0 of the index picks the side in x and bit 1 the side in y: 0 is (-1, -1), 1 is
            // (1, -1), 2 is (-1, 1) and 3 is (1, 1).
            var corner = new Vector2((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1);
            near[i] = new Vector3(corner.X * tan * aspect, corner.Y * tan, 1) * camera.NearClip;
            far[i] = new Vector3(corner.X * tan * aspect, corner.Y * tan, 1) * camera.FarClip;
        }
        // Goes round the rectangle as 0, 1, 3, 2; plain counting order would draw the diagonals
        // 1-2 and 3-0 instead of two sides.
        ReadOnlySpan<(int, int)> edges = [(0, 1), (1, 3), (3, 2), (2, 0)];
        foreach (var (a, b) in edges)
        {
            InterestGizmos.Line(near[a], near[b]);
            InterestGizmos.Line(far[a], far[b]);
        }
        for (var i = 0; i < 4; i++)
            InterestGizmos.Line(near[i], far[i]);
        InterestGizmos.Matrix = savedMatrix;
        InterestGizmos.Color = savedColor;
    }

    /// <summary>One sampled direction of an angle drawing.</summary>
    public struct AngleSegment
    {
        public Quaternion PointRotation;
        /// <summary>
        /// The Base points stay in the cone's local space at roll 0, without position or rotation.
        /// The others are world points: Last holds the previous roll step and Min and Max the
        /// current one.
        /// </summary>
        public Vector3 BaseMinPoint,
            BaseMaxPoint,
            LastMinPoint,
            LastMaxPoint,
            MinPoint,
            MaxPoint;
    }

    /// <summary>The wireframe of a view cone between two distances: pitch segments up to the angle, swept round in roll steps.</summary>
    public static void DrawAngle(
        Vector3 position,
        Quaternion rotation,
        float angle,
        float minDistance,
        float maxDistance,
        Color color,
        int rollSteps,
        int pitchSteps
    )
    {
        InterestGizmos.Icon(position);
        var saved = InterestGizmos.Color;
        InterestGizmos.Color = color;
        var centreMin = position + Vector3.Transform(new Vector3(0, 0, minDistance), rotation);
        var centreMax = position + Vector3.Transform(new Vector3(0, 0, maxDistance), rotation);
        // The lower bounds also keep the divisions below away from zero and give DrawSpoke the
        // segment it needs.
        pitchSteps = Math.Max(pitchSteps, 3);
        rollSteps = Math.Max(rollSteps, 6);
        var segments = new List<AngleSegment>(pitchSteps);
        for (var i = 1; i <= pitchSteps; i++)
        {
            // The angle is in degrees from the view axis to the rim, so the full opening is twice
            // as wide. With angle 60 and 4 steps the pitches are 15, 30, 45 and 60; the axis
            // itself is covered by the two centre points.
            var pitch = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * i / pitchSteps * MathF.PI / 180);
            var s = new AngleSegment
            {
                PointRotation = pitch,
                BaseMinPoint = Vector3.Transform(new Vector3(0, 0, minDistance), pitch),
                BaseMaxPoint = Vector3.Transform(new Vector3(0, 0, maxDistance), pitch),
            };
            s.LastMinPoint = position + Vector3.Transform(s.BaseMinPoint, rotation);
            s.LastMaxPoint = position + Vector3.Transform(s.BaseMaxPoint, rotation);
            segments.Add(s);
        }
        DrawSpoke(segments, centreMin, centreMax);
        for (var j = 1; j <= rollSteps; j++)
        {
            // With 6 steps the rolls are 60, 120 and so on to 360; the last one returns to the
            // start and closes the rings.
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, j * 360f / rollSteps * MathF.PI / 180);
            for (var k = 0; k < segments.Count; k++)
            {
                var s = segments[k];
                // Roll comes before the rotation because it turns about the local Z axis; the
                // other order would sweep round the world's Z axis.
                s.MinPoint = position + Vector3.Transform(Vector3.Transform(s.BaseMinPoint, roll), rotation);
                s.MaxPoint = position + Vector3.Transform(Vector3.Transform(s.BaseMaxPoint, roll), rotation);
                InterestGizmos.Line(s.LastMinPoint, s.MinPoint);
                InterestGizmos.Line(s.LastMaxPoint, s.MaxPoint);
                s.LastMinPoint = s.MinPoint;
                s.LastMaxPoint = s.MaxPoint;
                // AngleSegment is a struct and s is a copy, so without this write the next step
                // would again start from the old points.
                segments[k] = s;
            }
            DrawSpoke(segments, centreMin, centreMax);
        }
        InterestGizmos.Color = saved;
    }

    /// <summary>
    /// Draws one radial slice: a line from each centre out through the pitch points, and an edge
    /// joining the two outermost points. It reads the Last points, so call it only after they hold
    /// the wanted roll, and with at least one segment.
    /// </summary>
    static void DrawSpoke(List<AngleSegment> segments, Vector3 centreMin, Vector3 centreMax)
    {
        InterestGizmos.Line(centreMin, segments[0].LastMinPoint);
        InterestGizmos.Line(centreMax, segments[0].LastMaxPoint);
        for (var k = 1; k < segments.Count; k++)
        {
            InterestGizmos.Line(segments[k - 1].LastMinPoint, segments[k].LastMinPoint);
            InterestGizmos.Line(segments[k - 1].LastMaxPoint, segments[k].LastMaxPoint);
        }
        InterestGizmos.Line(segments[^1].LastMinPoint, segments[^1].LastMaxPoint);
    }
}
