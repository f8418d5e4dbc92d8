/*
 * Builds demo content by creating entities and setting up their components. AddCamera, AddSun and
 * AddMesh each make one entity and hand back its component, so a caller can adjust it further.
 * Valley uses them to lay out a whole scene and also sets fog on the current render settings. Its
 * random numbers come from fixed seeds, so repeated runs place and shade everything alike as long
 * as the order of the draws is kept.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Testing;

/// <summary>Small scenes for looking at the renderer: the window tests and the engine showcase draw them.</summary>
public static class DemoScene
{
    public static readonly Mesh Cube = new MeshBuilder().AddBox(Vector3.One).Build("cube");

    public static Camera AddCamera(Vector3 position, Vector3 euler, float fov = 60)
    {
        var e = new Entity("Camera") { Tag = "MainCamera" };
        e.Transform.Position = position;
        e.Transform.EulerAngles = euler;
        var c = e.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    public static Light AddSun(Vector3 euler, float intensity = 1.1f)
    {
        var e = new Entity("Sun");
        e.Transform.EulerAngles = euler;
        var l = e.AddComponent<Light>();
        l.Intensity = intensity;
        return l;
    }

    public static MeshRenderer AddMesh(
        string name,
        Mesh mesh,
        Material material,
        Vector3 position,
        Vector3? euler = null,
        Vector3? scale = null
    )
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        // Null stands for no rotation and, below, for full size: Vector3.One is no compile-time
        // constant, and a plain default Vector3 would mean a scale of zero.
        e.Transform.EulerAngles = euler ?? Vector3.Zero;
        e.Transform.LocalScale = scale ?? Vector3.One;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A low-poly valley: ground, trees, rocks, the three axis cubes with their labels, fog and a sun.</summary>
    public static void Valley()
    {
        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 25;
        settings.FogEnd = 90;
        settings.FogColor = new Color(0.78f, 0.85f, 0.92f);
        AddSun(new Vector3(50, -35, 0), 0.9f);
        AddCamera(new Vector3(0, 4, -9), new Vector3(15, 0, 0), 55);

        // Faceted ground: every cell its own shade of green, slightly uneven.
        var noise = new Random(3);
        // Forty cells a side need 41 corners. Neighbouring cells read the same stored corner, so
        // the uneven ground has no cracks.
        var heights = new float[41, 41];
        for (var i = 0; i <= 40; i++)
        for (var j = 0; j <= 40; j++)
            heights[i, j] = noise.NextSingle() * 0.35f;
        var groundBuilder = new MeshBuilder();
        // Spaces the corners 5 units apart: X runs from (0 - 20) * 5 = -100 to 100 and Z from (0 -
        // 8) * 5 = -40 to 160.
        Vector3 P(int i, int j) => new((i - 20) * 5f, heights[i, j], (j - 8) * 5f);
        for (var i = 0; i < 40; i++)
        for (var j = 0; j < 40; j++)
        {
            // From 0.9 to just under 1.06, drawn once per cell; the second triangle is a further
            // 3% darker, so the two halves stay distinct.
            var shade = 0.9f + noise.NextSingle() * 0.16f;
            groundBuilder.Color(Color.Hex("#6fa35a") * shade).AddTriangle(P(i, j), P(i, j + 1), P(i + 1, j + 1));
            groundBuilder.Color(Color.Hex("#6fa35a") * (shade * 0.97f)).AddTriangle(P(i, j), P(i + 1, j + 1), P(i + 1, j));
        }
        // Heights lie between 0 and 0.35, so lowering the mesh by 0.2 puts the surface between
        // -0.2 and 0.15, around the Y = 0 at which the trees stand.
        AddMesh("Ground", groundBuilder.Build("ground"), new Material(ShaderKind.Lit), new Vector3(0, -0.2f, 0));

        var tree = new MeshBuilder()
            .Color(Color.Hex("#8d6346"))
            .AddCylinder(new Vector3(0, 0.5f, 0), 0.18f, 1, 6)
            .Color(Color.Hex("#3d8b4f"))
            .AddCone(new Vector3(0, 1.7f, 0), 0.9f, 1.6f, 7)
            .Color(Color.Hex("#4fa35f"))
            .AddCone(new Vector3(0, 2.5f, 0), 0.65f, 1.2f, 7)
            .Build("tree");
        var rock = new MeshBuilder().Color(Color.Hex("#9aa0a6")).AddSphere(Vector3.Zero, 0.6f, 1).Build("rock");
        var shared = new Material(ShaderKind.Lit) { Name = "vertex colours" };
        var random = new Random(7);
        for (var i = 0; i < 120; i++)
        {
            var p = new Vector3(random.NextSingle() * 120 - 60, 0, random.NextSingle() * 110 - 10);
            // Keeps a strip clear around the camera and the axis cubes. The skip comes after both
            // position draws but before those for size and rotation, so changing these bounds can
            // move all later props.
            if (MathF.Abs(p.X) < 6 && p.Z < 12)
                continue;
            var s = 0.8f + random.NextSingle() * 0.9f;
            if (i % 4 == 0)
                AddMesh(
                    "Rock",
                    rock,
                    shared,
                    p + new Vector3(0, 0.2f, 0),
                    new Vector3(0, random.NextSingle() * 360, 0),
                    new Vector3(s, s * 0.7f, s)
                );
            else
                AddMesh("Tree", tree, shared, p, new Vector3(0, random.NextSingle() * 360, 0), new Vector3(s));
        }

        var cube = new MeshBuilder().AddBox(Vector3.One).Build("axis cube");
        var material = new Material(ShaderKind.Lit);
        // The cubes are set out from the Origin sphere at (0, 0.6, 2): 3 along X, 3.6 along Y and
        // 6 along Z.
        AddAxis("+X", cube, material, new Vector3(3, 0.6f, 2), Color.Hex("#e04444"));
        AddAxis("+Y", cube, material, new Vector3(0, 4.2f, 2), Color.Hex("#44b84a"));
        AddAxis("+Z", cube, material, new Vector3(0, 0.6f, 8), Color.Hex("#3b6fe0"));
        var glass = new Material(ShaderKind.Transparent, new Color(0.55f, 0.85f, 1f, 0.45f)) { Emission = new Color(0.05f, 0.1f, 0.15f) };
        AddMesh("Glass", cube, glass, new Vector3(-3, 0.6f, 2), new Vector3(0, 30, 0), new Vector3(1.2f));

        var fire = new Entity("Sparks");
        fire.Transform.Position = new Vector3(-2.2f, 0.1f, 5);
        fire.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var sparks = fire.AddComponent<ParticleSystem>();
        sparks.EmissionRate = 40;
        sparks.StartLifetime = new FloatRange(0.8f, 1.4f);
        sparks.StartSpeed = new FloatRange(1.5f, 3);
        sparks.StartSize = new FloatRange(0.12f, 0.25f);
        sparks.StartColor = Color.Hex("#ffd166");
        sparks.StartColorMax = Color.Hex("#ef476f");
        sparks.ColorOverLifetime = new ColorGradient(Color.White, Color.White.WithAlpha(0));
        // Falls from 1 at t = 0 to 0.3 at t = 1, so a spark shrinks but keeps some size while its
        // alpha fades out.
        sparks.SizeOverLifetime = t => 1 - t * 0.7f;
        sparks.Additive = true;

        AddMesh(
            "Origin",
            new MeshBuilder().Color(Color.Hex("#f2efe6")).AddSphere(Vector3.Zero, 0.35f, 2).Build("origin"),
            shared,
            new Vector3(0, 0.6f, 2)
        );
    }

    static void AddAxis(string label, Mesh cube, Material material, Vector3 position, Color color)
    {
        var r = AddMesh(label, cube, material, position, new Vector3(0, 0, 0), new Vector3(1.2f));
        // Set on the renderer because the three cubes share one material; tinting that would
        // recolour them all.
        r.ColorOverride = color;
        var text = new Entity(label + " label");
        text.Transform.Position = position + new Vector3(0, 1.25f, 0);
        var t = text.AddComponent<WorldText>();
        t.Text = label;
        t.Size = 0.8f;
        t.Color = Color.White;
    }
}
