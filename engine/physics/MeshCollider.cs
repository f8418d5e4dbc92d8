using System.Numerics;

namespace Tellimo.Engine.Physics;

/// <summary>
/// Triangles given as vertices and index triples. Not convex, it is the triangles themselves (two-sided); convex, it
/// is their hull. <see cref="Convex"/> may change at any time.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];
    bool convex;
    MeshData? baked;
    Vector3 bakedScale;

    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value)
                return;
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>True while the mesh keeps its triangles readable, so it can be switched between convex and not.</summary>
    public bool IsReadable => vertices.Length > 0;

    public bool HasMesh => indices.Length >= 3;

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Sets the mesh (copied).</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        vertices = meshVertices.ToArray();
        indices = triangleIndices.ToArray();
        baked = null;
        ShapeChanged();
    }

    internal override void Describe(Vector3 position, Quaternion rotation, Vector3 scale, out ShapePose placed)
    {
        if (baked is null || bakedScale != scale)
        {
            baked = new MeshData(vertices, indices, scale);
            bakedScale = scale;
        }
        placed = new ShapePose
        {
            Kind = convex && vertices.Length > 0 ? ShapeKind.Hull : ShapeKind.Mesh,
            Position = ScaledCenter(position, rotation, scale),
            Rotation = rotation,
            Mesh = baked,
        };
    }
}
