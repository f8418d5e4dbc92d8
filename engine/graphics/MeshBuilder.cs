using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Builds meshes from parts, fluently: <c>new MeshBuilder().Color(c).AddBox(...).Push(m).AddSphere(...).Pop().Build()</c>.
/// Flat by default (every triangle its own vertices, so the faceted low-poly look falls out); <see cref="Smooth"/>
/// shares vertices on curved parts. Each part is transformed by the matrices pushed so far, and a mirroring matrix
/// keeps the faces pointing outward.
/// </summary>
public sealed partial class MeshBuilder
{
    readonly List<Vector3> positions = [];
    readonly List<Vector3> normals = [];
    readonly List<Color> colors = [];
    readonly List<Vector2> uvs = [];
    readonly List<byte> parts = [];
    readonly List<int> indices = [];
    readonly Stack<Matrix4x4> stack = new();
    Matrix4x4 current = Matrix4x4.Identity;
    Matrix4x4 normalMatrix = Matrix4x4.Identity;
    bool mirrored;
    Color color = Graphics.Colors.White;
    byte part;
    bool anyPart;
    bool smooth;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>The colour of the vertices added from now on.</summary>
    public MeshBuilder Color(Color c)
    {
        color = c;
        return this;
    }

    /// <summary>
    /// The part of the mesh the vertices added from now on belong to (see <see cref="Mesh.Parts"/>): 0 for what always
    /// draws, 1 to <see cref="Mesh.MaxParts"/> for a part a renderer may leave out.
    /// </summary>
    public MeshBuilder Part(int index)
    {
        if (index is < 0 or > Mesh.MaxParts)
            throw new ArgumentOutOfRangeException(
                nameof(index),
                index,
                $"A mesh has parts 1 to {Mesh.MaxParts}, and 0 for what always draws"
            );
        part = (byte)index;
        anyPart |= index > 0;
        return this;
    }

    /// <summary>Shares vertices on curved parts (spheres, cylinders' sides, tori, tubes) for a rounded look.</summary>
    public MeshBuilder Smooth(bool on = true)
    {
        smooth = on;
        return this;
    }

    /// <summary>Transforms the parts added until the matching <see cref="Pop"/> (row-vector, applied before earlier pushes).</summary>
    public MeshBuilder Push(Matrix4x4 m)
    {
        stack.Push(current);
        SetCurrent(m * current);
        return this;
    }

    public MeshBuilder Push(Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        Push(
            Matrix4x4.CreateScale(scale ?? Vector3.One)
                * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity)
                * Matrix4x4.CreateTranslation(position)
        );

    public MeshBuilder Pop()
    {
        SetCurrent(stack.Count > 0 ? stack.Pop() : Matrix4x4.Identity);
        return this;
    }

    void SetCurrent(Matrix4x4 m)
    {
        current = m;
        mirrored = m.GetDeterminant() < 0;
        normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(Vector3.Transform(p, current));
        normals.Add(Vectors.NormalizeSafe(Vector3.TransformNormal(n, normalMatrix)));
        colors.Add(color);
        uvs.Add(uv);
        parts.Add(part);
        return positions.Count - 1;
    }

    void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        if (mirrored)
        {
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>One triangle, clockwise seen from its front; its face normal is computed.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, default, new Vector2(0, 1), new Vector2(1, 0));

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        var n = Vectors.NormalizeSafe(Mesh.FaceNormal(a, b, c));
        Triangle(Vertex(a, n, uvA), Vertex(b, n, uvB), Vertex(c, n, uvC));
        return this;
    }

    /// <summary>A triangle turned, if need be, so that its front faces along <paramref name="outward"/>.</summary>
    void Facing(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 ua, Vector2 ub, Vector2 uc)
    {
        if (Vector3.Dot(Mesh.FaceNormal(a, b, c), outward) < 0)
            AddTriangle(a, c, b, ua, uc, ub);
        else
            AddTriangle(a, b, c, ua, ub, uc);
    }

    /// <summary>A quad from four corners clockwise seen from its front (two triangles).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c, new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0));
        AddTriangle(a, c, d, new Vector2(0, 1), new Vector2(1, 0), new Vector2(1, 1));
        return this;
    }

    /// <summary>
    /// A grid of (rows + 1) x (cols + 1) points from <paramref name="point"/>, joined into quads whose fronts face
    /// along the returned outward normals; flat or smooth per <see cref="Smooth"/> unless forced.
    /// </summary>
    void Grid(int rows, int cols, Func<int, int, (Vector3 P, Vector3 N)> point, bool? forceSmooth = null)
    {
        var p = new Vector3[rows + 1, cols + 1];
        var n = new Vector3[rows + 1, cols + 1];
        for (var i = 0; i <= rows; i++)
        for (var j = 0; j <= cols; j++)
            (p[i, j], n[i, j]) = point(i, j);
        var sm = forceSmooth ?? smooth;
        if (sm)
        {
            var idx = new int[rows + 1, cols + 1];
            for (var i = 0; i <= rows; i++)
            for (var j = 0; j <= cols; j++)
                idx[i, j] = Vertex(p[i, j], n[i, j], new Vector2((float)j / cols, (float)i / rows));
            for (var i = 0; i < rows; i++)
            for (var j = 0; j < cols; j++)
            {
                SmoothTri(idx[i, j], idx[i + 1, j], idx[i + 1, j + 1], n[i, j] + n[i + 1, j] + n[i + 1, j + 1]);
                SmoothTri(idx[i, j], idx[i + 1, j + 1], idx[i, j + 1], n[i, j] + n[i + 1, j + 1] + n[i, j + 1]);
            }
            return;
        }
        for (var i = 0; i < rows; i++)
        for (var j = 0; j < cols; j++)
        {
            Vector2 uv(int a, int b) => new((float)b / cols, (float)a / rows);
            var outward = n[i, j] + n[i + 1, j] + n[i + 1, j + 1] + n[i, j + 1];
            if (Vector3.DistanceSquared(p[i, j], p[i + 1, j]) > 1e-12f && Vector3.DistanceSquared(p[i + 1, j + 1], p[i + 1, j]) > 1e-12f)
                Facing(p[i, j], p[i + 1, j], p[i + 1, j + 1], outward, uv(i, j), uv(i + 1, j), uv(i + 1, j + 1));
            if (Vector3.DistanceSquared(p[i, j], p[i, j + 1]) > 1e-12f && Vector3.DistanceSquared(p[i + 1, j + 1], p[i, j + 1]) > 1e-12f)
                Facing(p[i, j], p[i + 1, j + 1], p[i, j + 1], outward, uv(i, j), uv(i + 1, j + 1), uv(i, j + 1));
        }
    }

    void SmoothTri(int a, int b, int c, Vector3 outwardLocal)
    {
        // Indices refer to transformed vertices, so compare against the transformed outward direction.
        var outward = Vector3.TransformNormal(outwardLocal, normalMatrix);
        var face = Mesh.FaceNormal(positions[a], positions[b], positions[c]);
        if (face.LengthSquared() < 1e-14f)
            return;
        indices.Add(a);
        if (Vector3.Dot(face, outward) < 0)
        {
            indices.Add(c);
            indices.Add(b);
        }
        else
        {
            indices.Add(b);
            indices.Add(c);
        }
    }

    /// <summary>Appends another mesh (transformed by the current matrix), tinting its vertex colours by the current colour.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4? transform = null)
    {
        if (transform is { } t)
            Push(t);
        var start = positions.Count;
        var hasN = mesh.Normals.Length == mesh.Vertices.Length;
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            positions.Add(Vector3.Transform(mesh.Vertices[i], current));
            normals.Add(hasN ? Vectors.NormalizeSafe(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)) : Vector3.UnitY);
            colors.Add(i < mesh.Colors.Length ? mesh.Colors[i] * color : color);
            uvs.Add(i < mesh.Uv.Length ? mesh.Uv[i] : default);
            // A part given here takes the appended mesh whole; else it keeps its own parts.
            var own = i < mesh.Parts.Length ? mesh.Parts[i] : (byte)0;
            parts.Add(part > 0 ? part : own);
            anyPart |= own > 0;
        }
        for (var i = 0; i + 2 < mesh.Indices.Length; i += 3)
            Triangle(start + mesh.Indices[i], start + mesh.Indices[i + 1], start + mesh.Indices[i + 2]);
        if (transform is not null)
            Pop();
        return this;
    }

    /// <summary>Static batching: many placed meshes as one, so they cost one draw call.</summary>
    public static Mesh Merge(IEnumerable<(Mesh Mesh, Matrix4x4 Transform)> parts, string name = "merged")
    {
        var b = new MeshBuilder();
        foreach (var (mesh, transform) in parts)
            b.AddMesh(mesh, transform);
        return b.Build(name);
    }

    public Mesh Build(string name = "mesh")
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. positions],
            Normals = [.. normals],
            Colors = [.. colors],
            Uv = [.. uvs],
            Parts = anyPart ? [.. parts] : [],
            Indices = [.. indices],
        };
        mesh.Apply();
        return mesh;
    }
}

/// <summary>Named colours the builders use as defaults.</summary>
internal static class Colors
{
    public static readonly Color White = new(1, 1, 1);
}
