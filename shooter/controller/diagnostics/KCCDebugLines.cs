using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Controller;

/// <summary>
/// Where the controller's debug lines go: nowhere until a view subscribes (the course draws them with its gizmo
/// layer, a test may collect them).
/// </summary>
public static class KCCDebugLines
{
    public static event Action<Vector3, Vector3, Color, float>? Line;

    public static bool HasListeners => Line is not null;

    public static void Draw(Vector3 from, Vector3 to, Color color, float duration) => Line?.Invoke(from, to, color, duration);
}
