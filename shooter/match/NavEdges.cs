using System.Numerics;
using Tellimo.Engine.Navigation;

namespace Tellimo.Shooter.Match;

/// <summary>
/// How far a point stands from the edges of the walkable mesh: the eight flat compass directions every edge probe walks,
/// in a fixed order, and the one edge test that spawning, dropped pickups and the bots share.
/// </summary>
public static class NavEdges
{
    public static readonly Vector3[] Directions =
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
        // The ray first: it fails most points near an edge by itself, and one that reaches the probe ends on the
        // polygon under it, which then shows the floor there without a search of the mesh around the probe. The
        // answer is the same whichever half is asked first.
        var start = mesh.RayStart(position);
        foreach (var direction in Directions)
        {
            var probe = position + direction * safetyDistance;
            if (mesh.Raycast(start, probe, out var hit) && hit.Distance < safetyDistance)
                return false;
            if (!mesh.HasFloorWithin(probe, 0.5f, hit.Polygon))
                return false;
        }
        return true;
    }
}
