using System.Numerics;
using Tellimo.Engine.Navigation;

namespace Tellimo.Shooter.Bots;

/// <summary>The eight flat compass directions every edge probe of the bots walks, in a fixed order.</summary>
public static class BotDirections
{
    public static readonly Vector3[] All =
    [
        new(0, 0, 1),
        new(0, 0, -1),
        new(-1, 0, 0),
        new(1, 0, 0),
        Vector3.Normalize(new(1, 0, 1)),
        Vector3.Normalize(new(-1, 0, 1)),
        Vector3.Normalize(new(1, 0, -1)),
        Vector3.Normalize(new(-1, 0, -1)),
    ];

    /// <summary>
    /// Whether the mesh goes on at least <paramref name="safetyDistance"/> in all eight directions: each probe finds
    /// mesh within half a metre and no mesh ray toward it meets the boundary short of it.
    /// </summary>
    public static bool IsSafeFromEdges(NavMesh mesh, Vector3 position, float safetyDistance)
    {
        foreach (var direction in All)
        {
            var probe = position + direction * safetyDistance;
            if (!mesh.SamplePosition(probe, 0.5f, out _))
                return false;
            if (mesh.Raycast(position, probe, out var hit) && hit.Distance < safetyDistance)
                return false;
        }
        return true;
    }
}
