using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Triangles in local space. Front faces wind clockwise seen from outside (the left-handed convention). The desktop
/// layer uploads a mesh on first use and again whenever <see cref="Version"/> changes; call <see cref="Apply"/> after
/// editing the arrays in place.
/// </summary>
public sealed class Mesh
{
    static int nextId;
    Bounds bounds;
    bool boundsDirty = true;

    public Mesh(string name = "mesh")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique for the life of the process; the desktop layer keys its GPU copy by it.</summary>
    public int Id { get; }

    public string Name { get; set; }

    public Vector3[] Vertices { get; set; } = [];

    /// <summary>One per vertex, or empty (then <see cref="RecalculateNormals"/> runs on upload).</summary>
    public Vector3[] Normals { get; set; } = [];

    /// <summary>One per vertex, or empty for white.</summary>
    public Color[] Colors { get; set; } = [];

    public Vector2[] Uv { get; set; } = [];

    /// <summary>
    /// One per vertex, or empty: the part of the mesh each vertex belongs to, 0 for what always draws and 1 to
    /// <see cref="MaxParts"/> for parts a renderer may leave out (<see cref="MeshRenderer.HiddenParts"/>). A triangle's
    /// vertices belong to one part.
    /// </summary>
    public byte[] Parts { get; set; } = [];

    /// <summary>How many parts of a mesh a renderer can leave out, one bit each.</summary>
    public const int MaxParts = 64;

    /// <summary>Three per triangle.</summary>
    public int[] Indices { get; set; } = [];

    /// <summary>Optional ranges of <see cref="Indices"/>, one per material; empty means one range over all of them.</summary>
    public List<SubMesh> SubMeshes { get; } = [];

    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;

    public int TriangleCount => Indices.Length / 3;

    public Bounds Bounds
    {
        get
        {
            if (boundsDirty)
                RecalculateBounds();
            return bounds;
        }
    }

    public void Apply()
    {
        Version++;
        boundsDirty = true;
    }

    public void RecalculateBounds()
    {
        boundsDirty = false;
        if (Vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 min = Vertices[0],
            max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Normals from the triangles. Flat: each vertex takes the normal of the last triangle that uses it, which is the
    /// face normal when no vertex is shared (what <see cref="MeshBuilder"/> makes for the faceted look). Smooth: area
    /// weighted average over the triangles sharing a vertex.
    /// </summary>
    public void RecalculateNormals(bool smooth = false)
    {
        var normals = new Vector3[Vertices.Length];
        for (var t = 0; t + 2 < Indices.Length; t += 3)
        {
            int a = Indices[t],
                b = Indices[t + 1],
                c = Indices[t + 2];
            var n = FaceNormal(Vertices[a], Vertices[b], Vertices[c]);
            if (smooth)
            {
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
            else
            {
                var unit = Vectors.NormalizeSafe(n);
                normals[a] = normals[b] = normals[c] = unit;
            }
        }
        if (smooth)
            for (var i = 0; i < normals.Length; i++)
                normals[i] = Vectors.NormalizeSafe(normals[i]);
        Normals = normals;
        Apply();
    }

    /// <summary>The (unnormalised, area-sized) outward normal of a clockwise triangle in a left-handed space.</summary>
    public static Vector3 FaceNormal(Vector3 a, Vector3 b, Vector3 c) => Vector3.Cross(b - a, c - a);

    /// <summary>Copies of the points and indices, for mesh colliders.</summary>
    public void ToTriangles(out Vector3[] points, out int[] indices)
    {
        points = (Vector3[])Vertices.Clone();
        indices = (int[])Indices.Clone();
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}

/// <summary>A range of a mesh's indices drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);
