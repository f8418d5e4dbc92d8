/*
 * Gives the controller its logging entry points and draws wireframe shapes for debugging. Log
 * calls go to KCCUtility with this controller as the source, while Dump and EnableLogs delegate to
 * the _debug object. The shapes come from unit-radius point tables built once for the type; the
 * draw methods scale and offset neighbouring points and send each pair to KCCDebugLines as one
 * segment. The tables and the loops that read them rely on the same ring layout, so they must
 * change together.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

// The controller's log channel, its spawned check, and drawing aids for the debug line sink.
public sealed partial class KCC
{
    public void Log(params object?[] messages) => KCCUtility.Log(this, null, EKCCLogType.Info, messages);

    public void LogWarning(params object?[] messages) => KCCUtility.Log(this, null, EKCCLogType.Warning, messages);

    public void LogError(params object?[] messages) => KCCUtility.Log(this, null, EKCCLogType.Error, messages);

    public void Trace(params object?[] messages) { }

    /// <summary>
    /// Meant as a guard at the top of a call: a false result has already logged an error with the
    /// entity's name, so the caller only needs to return.
    /// </summary>
    public bool CheckSpawned()
    {
        if (_isSpawned)
            return true;
        LogError("KCC.Spawned() has not been called yet! Use KCC.InvokeOnSpawn() to register a callback.", Entity?.Name);
        return false;
    }

    public void Dump() => _debug.Dump(this);

    public void EnableLogs(float duration) => _debug.EnableLogs(this, duration);

    // ---- Drawing aids ----------------------------------------------------------------------------------------------

    const int RingPoints = 24;
    static readonly Vector3[] UnitSphere = BuildSphere();
    static readonly Vector3[] LowerHemisphere = BuildHemisphere(lower: true);
    static readonly Vector3[] UpperHemisphere = BuildHemisphere(lower: false);

    /// <summary>
    /// Lays three circles end to end in one array, in the XY, YZ and XZ planes, with 24 points each
    /// at 15 degree steps. A circle's last point doesn't repeat its first, so readers must wrap
    /// around. For i = 6, t is a quarter turn and the first circle gives (0, 1, 0).
    /// </summary>
    static Vector3[] BuildSphere()
    {
        var points = new Vector3[3 * RingPoints];
        for (var i = 0; i < RingPoints; i++)
        {
            var t = 2 * MathF.PI * i / RingPoints;
            points[i] = new Vector3(MathF.Cos(t), MathF.Sin(t), 0);
            points[RingPoints + i] = new Vector3(0, MathF.Cos(t), MathF.Sin(t));
            points[2 * RingPoints + i] = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
        }
        return points;
    }

    /// <summary>
    /// Stores two half circles, in the XY and YZ planes, and then the full rim in XZ. For the lower
    /// half at x = 0.5 the angles are 1.5 pi and pi, and both arcs reach (0, -1, 0), the bottom
    /// pole.
    /// </summary>
    static Vector3[] BuildHemisphere(bool lower)
    {
        // One more point than segments, because both ends of an arc are stored; DrawCapsule can
        // then read i + 1 without wrapping.
        const int n = RingPoints + 1;
        var points = new Vector3[3 * n];
        for (var i = 0; i < n; i++)
        {
            var x = i / (float)RingPoints;
            points[i] = lower
                ? new Vector3(MathF.Cos((x + 1) * MathF.PI), MathF.Sin((x + 1) * MathF.PI), 0)
                : new Vector3(MathF.Cos(x * MathF.PI), MathF.Sin(x * MathF.PI), 0);
            points[n + i] = lower
                ? new Vector3(0, MathF.Cos((x + 0.5f) * MathF.PI), MathF.Sin((x + 0.5f) * MathF.PI))
                : new Vector3(0, MathF.Cos((x - 0.5f) * MathF.PI), MathF.Sin((x - 0.5f) * MathF.PI));
            points[2 * n + i] = new Vector3(MathF.Sin(2 * MathF.PI * x), 0, MathF.Cos(2 * MathF.PI * x));
        }
        return points;
    }

    /// <summary>
    /// Draws a unit-high line whose colour tells the phase of the call: blue without a runner, red
    /// in resimulation, yellow in another fixed update, green otherwise. Resimulation is tested
    /// first, so red wins if both checks hold. The start point follows the phase too: the
    /// transform, the fixed data or the render data.
    /// </summary>
    public void DrawLine(float duration)
    {
        Color color;
        Vector3 from;
        if (Runner is null)
        {
            color = Color.Blue;
            from = _transform.Position;
        }
        else if (IsInResimulationUpdate)
        {
            color = Color.Red;
            from = _fixedData.TargetPosition;
        }
        else if (IsInFixedUpdate)
        {
            color = new Color(1, 1, 0);
            from = _fixedData.TargetPosition;
        }
        else
        {
            color = Color.Green;
            from = _renderData.TargetPosition;
        }
        KCCDebugLines.Draw(from, from + Vector3.UnitY, color, duration);
    }

    public void DrawLine(Color color, float duration)
    {
        var from = Data.TargetPosition;
        KCCDebugLines.Draw(from, from + Vector3.UnitY, color, duration);
    }

    public void DrawSphere(Vector3 position, Color color, float duration) => DrawSphere(position, Settings.Radius, color, duration);

    public void DrawSphere(Vector3 position, float radius, Color color, float duration)
    {
        if (radius <= 0)
            return;
        for (var ring = 0; ring < 3; ring++)
        for (var i = 0; i < RingPoints; i++)
        {
            var a = UnitSphere[ring * RingPoints + i];
            // The modulo closes the circle by joining point 23 back to point 0 of the same ring.
            var b = UnitSphere[ring * RingPoints + (i + 1) % RingPoints];
            KCCDebugLines.Draw(position + a * radius, position + b * radius, color, duration);
        }
    }

    public void DrawCapsule(Vector3 position, Color color, float duration) =>
        DrawCapsule(position, Settings.Radius, Settings.Height, color, duration);

    /// <summary>
    /// The position is the capsule's lowest point, not its centre. A radius of zero or less draws
    /// nothing.
    /// </summary>
    public void DrawCapsule(Vector3 position, float radius, float height, Color color, float duration)
    {
        if (radius <= 0)
            return;
        var low = position + Vector3.UnitY * radius;
        // Height is raised to at least two radii so the upper centre can't fall below the lower
        // one. Radius 0.35 and height 1.8 put the centres at 0.35 and 1.45; with height 0.5 both
        // are at 0.35 and the result is a sphere.
        var high = position + Vector3.UnitY * (MathF.Max(height, 2 * radius) - radius);
        const int n = RingPoints + 1;
        for (var ring = 0; ring < 3; ring++)
        for (var i = 0; i < RingPoints; i++)
        {
            KCCDebugLines.Draw(
                low + LowerHemisphere[ring * n + i] * radius,
                low + LowerHemisphere[ring * n + i + 1] * radius,
                color,
                duration
            );
            KCCDebugLines.Draw(
                high + UpperHemisphere[ring * n + i] * radius,
                high + UpperHemisphere[ring * n + i + 1] * radius,
                color,
                duration
            );
        }
        // Four straight lines join the two rims, since the hemisphere tables hold only the caps.
        ReadOnlySpan<Vector3> sides = [Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitX];
        foreach (var side in sides)
            KCCDebugLines.Draw(low + side * radius, high + side * radius, color, duration);
    }
}
