using System.Numerics;

namespace Tellimo.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>A polygon's four corners on the floor, counter-clockwise seen from above, for a debug view.</summary>
    public void GetPolygon(int index, Span<Vector3> corners)
    {
        ref readonly var p = ref Polygons[index];
        float x0 = MinX(p),
            x1 = MaxX(p),
            z0 = MinZ(p),
            z1 = MaxZ(p);
        corners[0] = new Vector3(x0, HeightAt(index, x0, z0), z0);
        corners[1] = new Vector3(x1, HeightAt(index, x1, z0), z0);
        corners[2] = new Vector3(x1, HeightAt(index, x1, z1), z1);
        corners[3] = new Vector3(x0, HeightAt(index, x0, z1), z1);
    }

    /// <summary>One stretch of the boundary, for a debug view.</summary>
    public (Vector3 a, Vector3 b) GetBoundaryEdge(int index) => (Edges[index].A, Edges[index].B);
}
