using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Stellune;

/// <summary>
/// The game's flat 2D art, authored as meshes in the XY plane: the glider in side view, its wreck and flame, the
/// backdrop ridges, star tiles and the moon. Depth orders the layers (the camera looks along +Z).
/// </summary>
public static class StelluneArt
{
    // Layer depths: further is larger.
    public const float SkyZ = 90;
    public const float StarsZ = 80;
    public const float MoonZ = 75;
    public const float FarRidgeZ = 60;
    public const float NearRidgeZ = 40;
    public const float DuneZ = 0;
    public const float GliderZ = -1;

    public static Material Flat() =>
        new(ShaderKind.Unlit)
        {
            Name = "stellune flat",
            DoubleSided = true,
            Fog = false,
        };

    public static Material Glow() =>
        new(ShaderKind.Additive)
        {
            Name = "stellune glow",
            DoubleSided = true,
            Fog = false,
        };

    public static Material Soft() =>
        new(ShaderKind.Transparent)
        {
            Name = "stellune soft",
            DoubleSided = true,
            Fog = false,
        };

    /// <summary>
    /// A side-view point of the glider, (along the nose, up), to its local plane: the nose lies along local -y and
    /// the roof along local +x, so a body angle of 90 flies it nose first along +x.
    /// </summary>
    static Vector3 G(float along, float up) => new(up, -along, 0);

    static void Polygon(MeshBuilder b, Color color, params Vector3[] points)
    {
        var flat = points.Select(p => new Vector2(p.X, p.Y)).ToArray();
        var indices = new List<int>();
        Triangulation.EarClip(flat, indices);
        b.Color(color);
        for (var i = 0; i + 2 < indices.Count; i += 3)
            b.AddTriangle(points[indices[i]], points[indices[i + 1]], points[indices[i + 2]]);
    }

    /// <summary>The glider: a swept dart with a canopy, a tail fin and a stripe.</summary>
    public static Mesh Hull()
    {
        var b = new MeshBuilder();
        // Belly shade under the hull.
        Polygon(b, StellunePalette.HullShade, G(0.95f, -0.08f), G(0.25f, -0.36f), G(-0.55f, -0.38f), G(-0.72f, -0.16f), G(0.2f, -0.12f));
        // Hull.
        Polygon(
            b,
            StellunePalette.Hull,
            G(1.0f, -0.02f),
            G(0.35f, 0.2f),
            G(-0.45f, 0.24f),
            G(-0.78f, 0.18f),
            G(-0.82f, -0.1f),
            G(-0.5f, -0.22f),
            G(0.3f, -0.2f)
        );
        // Tail fin.
        Polygon(b, StellunePalette.Accent, G(-0.42f, 0.22f), G(-0.78f, 0.62f), G(-0.9f, 0.58f), G(-0.8f, 0.16f));
        // Stripe along the flank.
        Polygon(b, StellunePalette.Accent, G(0.62f, -0.05f), G(-0.6f, -0.02f), G(-0.62f, -0.1f), G(0.5f, -0.11f));
        // Canopy.
        Polygon(b, StellunePalette.Cockpit, G(0.42f, 0.17f), G(0.12f, 0.38f), G(-0.22f, 0.36f), G(-0.28f, 0.22f));
        return b.Build("glider hull");
    }

    /// <summary>The wreck: five shards of the hull in its colours.</summary>
    public static Mesh[] Shards() =>
        [
            Shard(StellunePalette.Hull, G(1.0f, -0.02f), G(0.35f, 0.2f), G(0.3f, -0.2f)),
            Shard(StellunePalette.Cockpit, G(0.42f, 0.17f), G(0.12f, 0.38f), G(-0.22f, 0.3f)),
            Shard(StellunePalette.Hull, G(0.35f, 0.2f), G(-0.45f, 0.24f), G(-0.5f, -0.22f), G(0.3f, -0.2f)),
            Shard(StellunePalette.Accent, G(-0.42f, 0.22f), G(-0.78f, 0.62f), G(-0.9f, 0.58f), G(-0.8f, 0.16f)),
            Shard(StellunePalette.Scorch, G(-0.45f, 0.24f), G(-0.82f, -0.1f), G(-0.5f, -0.22f)),
        ];

    static Mesh Shard(Color color, params Vector3[] points)
    {
        var b = new MeshBuilder();
        Polygon(b, color, points);
        return b.Build("glider shard");
    }

    /// <summary>The thruster flame, pointing back along local -x from the nozzle at the origin.</summary>
    public static Mesh Flame()
    {
        var b = new MeshBuilder();
        Polygon(b, StellunePalette.Flame, new(0, 0.2f, 0), new(-0.55f, 0.1f, 0), new(-1.1f, 0, 0), new(-0.55f, -0.1f, 0), new(0, -0.2f, 0));
        Polygon(b, StellunePalette.FlameCore, new(0, 0.1f, -0.01f), new(-0.55f, 0, -0.01f), new(0, -0.1f, -0.01f));
        return b.Build("thruster flame");
    }

    /// <summary>
    /// A backdrop ridge one tile wide: a profile that repeats exactly every tile, filled down to far below the view.
    /// </summary>
    public static Mesh Ridge(float width, float baseY, float height, int seed, Color top, Color bottom)
    {
        var random = new Random(seed);
        var waves = new (int k, float a, float phase)[4];
        for (var i = 0; i < waves.Length; i++)
            waves[i] = (1 + i + random.Next(0, 2 + i), height * (0.55f / (i + 1)), random.NextSingle() * MathF.Tau);
        const int Steps = 96;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        var deep = baseY - 60;
        for (var s = 0; s <= Steps; s++)
        {
            var u = (float)s / Steps;
            var y = baseY;
            foreach (var (k, a, phase) in waves)
                y += a * (0.5f + 0.5f * MathF.Sin(u * MathF.Tau * k + phase));
            var x = (u - 0.5f) * width;
            vertices.Add(new Vector3(x, y, 0));
            colors.Add(top);
            vertices.Add(new Vector3(x, deep, 0));
            colors.Add(bottom);
            if (s == 0)
                continue;
            var i0 = (s - 1) * 2;
            indices.AddRange([i0, i0 + 2, i0 + 1, i0 + 1, i0 + 2, i0 + 3]);
        }
        return Build("ridge", vertices, colors, indices);
    }

    /// <summary>A tile of stars: small four-pointed glints of random size and brightness.</summary>
    public static Mesh Stars(float width, float bottom, float top, int count, int seed, Color color, float brightness)
    {
        var random = new Random(seed);
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var x = (random.NextSingle() - 0.5f) * width;
            var y = bottom + MathF.Pow(random.NextSingle(), 0.8f) * (top - bottom);
            var big = random.NextSingle() < 0.08f;
            var r = big ? 0.26f + random.NextSingle() * 0.14f : 0.08f + random.NextSingle() * 0.1f;
            // Fainter towards the horizon, where the glow of the sky washes them out.
            var fade = MathX.Clamp01((y - bottom) / (top - bottom) * 1.6f);
            var c = color * (brightness * (0.5f + 0.5f * random.NextSingle()) * (0.3f + 0.7f * fade));
            var n = vertices.Count;
            vertices.AddRange([new(x, y + r * 2.2f, 0), new(x + r, y, 0), new(x, y - r * 2.2f, 0), new(x - r, y, 0)]);
            colors.AddRange([c, c, c, c]);
            indices.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
            if (big)
            {
                n = vertices.Count;
                vertices.AddRange([new(x - r * 2.2f, y, 0), new(x, y + r * 0.7f, 0), new(x + r * 2.2f, y, 0), new(x, y - r * 0.7f, 0)]);
                colors.AddRange([c, c, c, c]);
                indices.AddRange([n, n + 1, n + 2, n, n + 2, n + 3]);
            }
        }
        return Build("stars", vertices, colors, indices);
    }

    /// <summary>A disc with a soft halo (the halo fades out in its vertex alpha).</summary>
    public static Mesh Moon(float radius, Color color)
    {
        var b = new MeshBuilder().Color(color);
        const int Segments = 40;
        for (var i = 0; i < Segments; i++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * i / Segments);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / Segments);
            b.AddTriangle(Vector3.Zero, new Vector3(c1, s1, 0) * radius, new Vector3(c0, s0, 0) * radius);
        }
        return b.Build("moon");
    }

    public static Mesh Halo(float inner, float outer, Color color)
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        const int Segments = 40;
        for (var i = 0; i <= Segments; i++)
        {
            var (s, c) = MathF.SinCos(MathF.Tau * i / Segments);
            vertices.Add(new Vector3(c * inner, s * inner, 0));
            colors.Add(color);
            vertices.Add(new Vector3(c * outer, s * outer, 0));
            colors.Add(color.WithAlpha(0));
            if (i == 0)
                continue;
            var k = (i - 1) * 2;
            indices.AddRange([k, k + 2, k + 1, k + 1, k + 2, k + 3]);
        }
        return Build("halo", vertices, colors, indices);
    }

    /// <summary>A unit quad (-0.5..0.5) shaded top to bottom through three stops, for the sky.</summary>
    public static Mesh Gradient(Color top, Color middle, Color bottom)
    {
        var vertices = new List<Vector3>
        {
            new(-0.5f, 0.5f, 0),
            new(0.5f, 0.5f, 0),
            new(-0.5f, -0.05f, 0),
            new(0.5f, -0.05f, 0),
            new(-0.5f, -0.5f, 0),
            new(0.5f, -0.5f, 0),
        };
        var colors = new List<Color> { top, top, middle, middle, bottom, bottom };
        var indices = new List<int> { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5 };
        return Build("sky", vertices, colors, indices);
    }

    static Mesh Build(string name, List<Vector3> vertices, List<Color> colors, List<int> indices)
    {
        var mesh = new Mesh(name)
        {
            Vertices = [.. vertices],
            Colors = [.. colors],
            Normals = Enumerable.Repeat(new Vector3(0, 0, -1), vertices.Count).ToArray(),
            Uv = new Vector2[vertices.Count],
            Indices = [.. indices],
        };
        mesh.Apply();
        return mesh;
    }
}
