using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Engine.Navigation;

/// <summary>
/// The solid geometry a navigation mesh is baked from, in world space: boxes (upright, turned or tilted, mirrored too)
/// and loose triangles. Boxes are solid; triangles are thin surfaces.
/// </summary>
public sealed class NavMeshInput
{
    internal readonly List<NavBox> Boxes = [];
    internal readonly List<Vector3> Triangles = [];

    public int BoxCount => Boxes.Count;

    public int TriangleCount => Triangles.Count / 3;

    /// <summary>A solid box of full edge lengths <paramref name="size"/>, turned by <paramref name="rotation"/>.</summary>
    public NavMeshInput AddBox(Vector3 center, Vector3 size, Quaternion rotation) =>
        AddBox(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), Vector3.Zero, size);

    public NavMeshInput AddBox(Vector3 center, Vector3 size) => AddBox(center, size, Quaternion.Identity);

    /// <summary>A box given in the local space of <paramref name="localToWorld"/> (row vectors; any scale, mirrored too).</summary>
    public NavMeshInput AddBox(Matrix4x4 localToWorld, Vector3 localCenter, Vector3 size)
    {
        var half = size / 2;
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var local =
                localCenter
                + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
            corners[i] = Vector3.Transform(local, localToWorld);
        }
        Boxes.Add(new NavBox(corners));
        return this;
    }

    public NavMeshInput AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
        return this;
    }

    /// <summary>An indexed triangle mesh, placed by <paramref name="localToWorld"/>.</summary>
    public NavMeshInput AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 localToWorld)
    {
        for (var i = 0; i + 2 < indices.Length; i += 3)
            AddTriangle(
                Vector3.Transform(vertices[indices[i]], localToWorld),
                Vector3.Transform(vertices[indices[i + 1]], localToWorld),
                Vector3.Transform(vertices[indices[i + 2]], localToWorld)
            );
        return this;
    }

    /// <summary>
    /// The solid colliders of a scene on the layers of <paramref name="mask"/>: boxes as boxes, meshes as triangles, any
    /// other shape as its bounding box. Triggers are left out.
    /// </summary>
    public NavMeshInput AddColliders(World world, LayerMask mask)
    {
        var colliders = new List<Collider>();
        world.FindAll(colliders);
        foreach (var collider in colliders)
        {
            if (collider.IsTrigger || !collider.IsActiveAndEnabled || !mask.Contains(collider.Layer))
                continue;
            switch (collider)
            {
                case BoxCollider box:
                    AddBox(box.Transform.LocalToWorld, box.Center, box.Size);
                    break;
                case MeshCollider mesh when mesh.HasMesh:
                    AddMesh(mesh.Vertices, mesh.Indices, mesh.Transform.LocalToWorld);
                    break;
                default:
                    var bounds = collider.Bounds;
                    AddBox(bounds.Center, bounds.Size);
                    break;
            }
        }
        return this;
    }
}

/// <summary>A solid box by its eight corners in world space; corner i has +X at bit 0, +Y at bit 1, +Z at bit 2.</summary>
internal readonly struct NavBox
{
    public readonly Vector3 C0,
        C1,
        C2,
        C3,
        C4,
        C5,
        C6,
        C7;

    public NavBox(ReadOnlySpan<Vector3> c)
    {
        C0 = c[0];
        C1 = c[1];
        C2 = c[2];
        C3 = c[3];
        C4 = c[4];
        C5 = c[5];
        C6 = c[6];
        C7 = c[7];
    }

    public Vector3 this[int i] =>
        i switch
        {
            0 => C0,
            1 => C1,
            2 => C2,
            3 => C3,
            4 => C4,
            5 => C5,
            6 => C6,
            _ => C7,
        };

    public Vector3 Min =>
        Vector3.Min(Vector3.Min(Vector3.Min(C0, C1), Vector3.Min(C2, C3)), Vector3.Min(Vector3.Min(C4, C5), Vector3.Min(C6, C7)));

    public Vector3 Max =>
        Vector3.Max(Vector3.Max(Vector3.Max(C0, C1), Vector3.Max(C2, C3)), Vector3.Max(Vector3.Max(C4, C5), Vector3.Max(C6, C7)));

    /// <summary>The box's local Y axis is vertical and its X and Z axes horizontal: it stands upright, perhaps turned.</summary>
    public bool IsUpright
    {
        get
        {
            var x = C1 - C0;
            var y = C2 - C0;
            var z = C4 - C0;
            const float eps = 1e-4f;
            return MathF.Abs(x.Y) <= eps * x.Length()
                && MathF.Abs(z.Y) <= eps * z.Length()
                && MathF.Abs(y.X) <= eps * y.Length()
                && MathF.Abs(y.Z) <= eps * y.Length();
        }
    }
}
