using System.Numerics;

namespace Tellimo.Engine.Navigation;

/// <summary>
/// The answer of a mesh query: the point found (on the floor), the distance to it and, for edges and rays, the
/// boundary's normal pointing back into the mesh. <see cref="Polygon"/> is -1 when nothing was found.
/// </summary>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance, int Polygon, bool Hit)
{
    public static NavHit None => new(default, default, float.PositiveInfinity, -1, false);
}

/// <summary>A floor walk's start: the point asked for, and the polygon and floor point it was put on (-1 when off the mesh).</summary>
public readonly record struct NavRayStart(Vector3 Point, int Polygon, Vector3 From);
