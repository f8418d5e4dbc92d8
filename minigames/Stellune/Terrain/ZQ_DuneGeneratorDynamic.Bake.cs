using System.Numerics;
using System.Runtime.InteropServices;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Stellune;

namespace Tellimo.ZQ;

public sealed partial class ZQ_DuneGeneratorDynamic
{
    readonly List<Vector2> outline = [];
    readonly List<int> triangles = [];
    readonly List<Vector2> surfaceLine = [];
    Mesh? mesh;

    /// <summary>Fills the closed outline, shaded from the crests down, with a lit rim along the surface.</summary>
    public void BakeMesh()
    {
        if (spriteShapeRenderer is null || spline.Count < 3)
            return;
        mesh ??= new Mesh("dune chunk");
        spline.Triangulate(outline, triangles, segmentsPerSpan);
        SampleSurface(surfaceLine);
        var look = DuneLook.Current;
        var rimCount = surfaceLine.Count;
        var vertices = new Vector3[outline.Count + rimCount * 2];
        var colors = new Color[vertices.Length];
        var indices = new int[triangles.Count + Math.Max(0, rimCount - 1) * 6];
        // Linear in y from the bottom to the highest crest, so that every triangle (however long) shades exactly
        // as its neighbours do and chunks meet without a seam.
        var crest = baseY + 12;
        var deep = baseY - bottomDepth * duneCloseSegmentCurveThreshold;
        for (var i = 0; i < outline.Count; i++)
        {
            var p = outline[i];
            vertices[i] = new Vector3(p, 0);
            colors[i] = Color.Lerp(look.Deep, look.Body, MathX.InverseLerp(deep, crest, p.Y));
        }
        CollectionsMarshal.AsSpan(triangles).CopyTo(indices);

        // The rim: a band just under the surface, facing the light on rising faces and a shade darker on falling ones.
        var v0 = outline.Count;
        var k = triangles.Count;
        for (var i = 0; i < rimCount; i++)
        {
            var p = surfaceLine[i];
            var before = surfaceLine[Math.Max(0, i - 1)];
            var after = surfaceLine[Math.Min(rimCount - 1, i + 1)];
            var tangent = Vectors.NormalizeSafe(after - before);
            var normal = new Vector2(-tangent.Y, tangent.X);
            var lit = MathX.Clamp01(0.5f - tangent.Y * 1.2f);
            var rim = Color.Lerp(look.RimShade, look.Rim, lit);
            vertices[v0 + i * 2] = new Vector3(p, -0.02f);
            vertices[v0 + i * 2 + 1] = new Vector3(p - normal * look.RimWidth, -0.02f);
            colors[v0 + i * 2] = rim;
            colors[v0 + i * 2 + 1] = Color.Lerp(rim, look.Body, 0.55f);
            if (i == 0)
                continue;
            int a = v0 + (i - 1) * 2,
                b = a + 1,
                c = v0 + i * 2,
                d = c + 1;
            indices[k++] = a;
            indices[k++] = c;
            indices[k++] = b;
            indices[k++] = b;
            indices[k++] = c;
            indices[k++] = d;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Normals = new Vector3[vertices.Length];
        Array.Fill(mesh.Normals, new Vector3(0, 0, -1));
        mesh.Uv = new Vector2[vertices.Length];
        mesh.Indices = indices;
        mesh.Apply();
        spriteShapeRenderer.Mesh = mesh;
        MeshBakes++;
    }

    /// <summary>The collider follows the surface only: the chunk's ends meet its neighbours' on the base line.</summary>
    public void BakeCollider()
    {
        if (edgeCollider is null || surfacePoints < 2)
            return;
        SampleSurface(surfaceLine);
        edgeCollider.SetPoints(CollectionsMarshal.AsSpan(surfaceLine));
        ColliderBakes++;
    }
}
