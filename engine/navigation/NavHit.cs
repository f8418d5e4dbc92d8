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
