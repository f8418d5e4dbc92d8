/*
 * Builds primitive shapes with MeshBuilder and checks the geometry by arithmetic on the resulting
 * vertices, indices and normals. Shapes feeds names and expected triangle counts to the theory,
 * and Build turns each name into a builder that the theory finishes once flat and once smooth. A
 * separate test covers a tube seen from inside and the merging of several placed meshes, comparing
 * bounds through a tolerant comparer.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Tests.Graphics;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// A count of 0 means the number is not checked. For the rest the product shows the make-up:
    /// eight cylinder sides each give two wall triangles and one on each cap, 32 in all, and 80 is
    /// an icosahedron's 20 faces split once into four.
    /// </summary>
    public static TheoryData<string, int> Shapes =>
        new()
        {
            { "box", 12 },
            { "ico", 80 },
            { "uv", 0 },
            { "cylinder", 8 * 4 },
            { "cone", 8 * 2 },
            { "capsule", 0 },
            { "prism", 3 * 4 },
            { "torus", 12 * 6 * 2 },
            { "extrude", 0 },
            { "mirrored box", 12 },
        };

    /// <summary>
    /// A new shape must surround the origin, because the test measures outward from there; the
    /// extrusion is 1 deep, so it is first moved back by 0.5. The default arm mirrors a box in x,
    /// which reverses winding, so it passes only if the builder turns the triangles round again.
    /// </summary>
    static MeshBuilder Build(string shape) =>
        shape switch
        {
            "box" => new MeshBuilder().AddBox(new Vector3(1, 2, 3)),
            "ico" => new MeshBuilder().AddSphere(Vector3.Zero, 1, 1),
            "uv" => new MeshBuilder().AddSphere(Vector3.Zero, 1, 2, SphereKind.Uv),
            "cylinder" => new MeshBuilder().AddCylinder(Vector3.Zero, 0.5f, 2, 8),
            "cone" => new MeshBuilder().AddCone(Vector3.Zero, 0.5f, 2, 8),
            "capsule" => new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 2, 8),
            "prism" => new MeshBuilder().AddPrism(Vector3.Zero, 3, 1, 1),
            "torus" => new MeshBuilder().AddTorus(Vector3.Zero, 2, 0.5f, 12, 6),
            "extrude" => new MeshBuilder()
                .Push(Matrix4x4.CreateTranslation(0, 0, -0.5f))
                .Extrude([new(-1, -1), new(1, -1), new(1, 0), new(0, 1), new(-1, 0)], 1)
                .Pop(),
            _ => new MeshBuilder().Push(Matrix4x4.CreateScale(-1, 1, 1)).AddBox(Vector3.One).Pop(),
        };

    /// <summary>Every face, by its winding and by its stored normal, points away from the shape's centre.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_wind_and_point_outward(string shape, int triangles)
    {
        foreach (var smooth in new[] { false, true })
        {
            var mesh = Build(shape).Smooth(smooth).Build();
            if (triangles > 0)
                Assert.Equal(triangles, mesh.TriangleCount);
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                int a = mesh.Indices[t],
                    b = mesh.Indices[t + 1],
                    c = mesh.Indices[t + 2];
                var centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3;
                // The origin lies in the hole of a torus, so outward is measured from the nearest
                // point on its ring of radius 2. A centroid at (2.4, 0.1, 0) flattens and scales
                // to (2, 0, 0), leaving (0.4, 0.1, 0).
                var outward = shape == "torus" ? centroid - Vector3.Normalize(centroid with { Y = 0 }) * 2 : centroid;
                var face = Mesh.FaceNormal(mesh.Vertices[a], mesh.Vertices[b], mesh.Vertices[c]);
                Assert.True(Vector3.Dot(face, outward) > 0, $"{shape}: triangle {t / 3} winds inward");
                Assert.True(Vector3.Dot(mesh.Normals[a], outward) > 0, $"{shape}: normal of triangle {t / 3} points inward");
            }
        }
    }

    [Fact]
    public void An_inside_tube_faces_its_axis_and_merging_keeps_every_triangle()
    {
        Vector3[] points = [new(0, 0, 0), new(0, 0, 5), new(0, 0, 10)];
        Vector3[] ups = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector3[] tangents = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        var tube = new MeshBuilder().AddTube(points, ups, tangents, 6, 10, inside: true).Build();
        // Three points make two segments of ten sides with two triangles each, 40 in all, which
        // leaves no room for end caps.
        Assert.Equal(2 * 10 * 2, tube.TriangleCount);
        for (var t = 0; t < tube.Indices.Length; t += 3)
        {
            var a = tube.Vertices[tube.Indices[t]];
            var face = Mesh.FaceNormal(a, tube.Vertices[tube.Indices[t + 1]], tube.Vertices[tube.Indices[t + 2]]);
            // The tube runs along z, so dropping z leaves the direction from the axis to the
            // vertex, and negating it points inward.
            Assert.True(Vector3.Dot(face, -(a with { Z = 0 })) > 0);
        }

        var box = new MeshBuilder().AddBox(Vector3.One).Build();
        var merged = MeshBuilder.Merge([
            (box, Matrix4x4.Identity),
            (box, Matrix4x4.CreateTranslation(5, 0, 0)),
            (tube, Matrix4x4.Identity),
        ]);
        Assert.Equal(12 * 2 + tube.TriangleCount, merged.TriangleCount);
        // The tube (radius 6, ten sides) is wider than the moved box; the first box reaches z -0.5.
        Assert.Equal(new Vector3(6, 6 * MathF.Sin(MathF.PI * 0.4f), 10), merged.Bounds.Max, new Vector3Comparer(1e-3f));
        // Ten sides put corners 36 degrees apart, so the highest and lowest sit at 72 degrees: 6 ×
        // 0.951 is about 5.706 in y, while x reaches the full 6.
        Assert.Equal(new Vector3(-6, -6 * MathF.Sin(MathF.PI * 0.4f), -0.5f), merged.Bounds.Min, new Vector3Comparer(1e-3f));
        merged.ToTriangles(out var p, out var i);
        Assert.Equal(merged.VertexCount, p.Length);
        Assert.Equal(merged.Indices, i);
    }

    sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash; hashing the
        /// components would break that for near misses.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
