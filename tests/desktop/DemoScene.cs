/*
 * Builds cameras, suns, meshes and one full landscape for tests that draw in a window. Each Add
 * helper creates an entity, sets its transform, attaches a component and returns that component
 * for the caller to adjust. No helper takes a host or scene; the tests create their EngineHost
 * before calling in. Valley combines the helpers and also changes the current RenderSettings,
 * which it leaves changed.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Desktop.Tests;

/// <summary>Small scenes the window tests draw.</summary>
internal static class DemoScene
{
    /// <summary>
    /// One mesh shared by every renderer that uses it, so rewriting it would alter them all.
    /// </summary>
    public static readonly Mesh Cube = new MeshBuilder().AddBox(Vector3.One).Build("cube");

    public static Camera AddCamera(Vector3 position, Vector3 euler, float fov = 60)
    {
        // Every camera made here carries the main tag. A test that adds a second one has to retag
        // it, as the pass test does with its map camera.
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

    public static MeshRenderer AddMesh(string name, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var e = new Entity(name);
        e.Transform.Position = position;
        // Nullable parameters stand in for defaults because Vector3.One is not a compile-time
        // constant: null means no rotation and a scale of one.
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
        AddSun(new Vector3(50, -35, 0));
        AddCamera(new Vector3(0, 4.5f, -10), new Vector3(18, 0, 0), 55);

        var ground = new MeshBuilder().Color(Color.Hex("#7fb069")).AddPlane(Vector3.Zero, new Vector2(200, 200), 1).Build("ground");
        AddMesh("Ground", ground, new Material(ShaderKind.Lit), Vector3.Zero);

        // Each Color call applies to the shapes added after it, so trunk and leaves form one mesh
        // with three colours and need only one material.
        var tree = new MeshBuilder()
            .Color(Color.Hex("#8d6346")).AddCylinder(new Vector3(0, 0.5f, 0), 0.18f, 1, 6)
            .Color(Color.Hex("#3d8b4f")).AddCone(new Vector3(0, 1.7f, 0), 0.9f, 1.6f, 7)
            .Color(Color.Hex("#4fa35f")).AddCone(new Vector3(0, 2.5f, 0), 0.65f, 1.2f, 7)
            .Build("tree");
        var rock = new MeshBuilder().Color(Color.Hex("#9aa0a6")).AddSphere(Vector3.Zero, 0.6f, 1).Build("rock");
        var shared = new Material(ShaderKind.Lit) { Name = "vertex colours" };
        // The fixed seed gives the same valley on each run. A skipped spot uses two random numbers
        // and a placed object four, so adding or removing a draw moves everything after it.
        var random = new Random(7);
        for (var i = 0; i < 120; i++)
        {
            // X runs from -60 to 60 and Z from -10 to 100.
            var p = new Vector3(random.NextSingle() * 120 - 60, 0, random.NextSingle() * 110 - 10);
            // Keeps the strip between the camera at Z -10 and the axis cubes clear. A skipped spot
            // is not retried, so fewer than 120 objects may be placed.
            if (MathF.Abs(p.X) < 6 && p.Z < 12)
                continue;
            var s = 0.8f + random.NextSingle() * 0.9f;
            // Indexes 0, 4, 8 and so on become rocks, squashed to 70% of their height; the rest
            // become trees.
            if (i % 4 == 0)
                AddMesh("Rock", rock, shared, p + new Vector3(0, 0.2f, 0), new Vector3(0, random.NextSingle() * 360, 0), new Vector3(s, s * 0.7f, s));
            else
                AddMesh("Tree", tree, shared, p, new Vector3(0, random.NextSingle() * 360, 0), new Vector3(s));
        }

        var cube = new MeshBuilder().AddBox(Vector3.One).Build("axis cube");
        var material = new Material(ShaderKind.Lit);
        // The cubes are offset from the origin ball at (0, 0.6, 2): +X by 3, +Y by 2.6 and +Z by
        // 4.
        AddAxis("+X", cube, material, new Vector3(3, 0.6f, 2), Color.Hex("#e04444"));
        AddAxis("+Y", cube, material, new Vector3(0, 3.2f, 2), Color.Hex("#44b84a"));
        AddAxis("+Z", cube, material, new Vector3(0, 0.6f, 6), Color.Hex("#3b6fe0"));
        AddMesh("Origin", new MeshBuilder().Color(Color.Hex("#f2efe6")).AddSphere(Vector3.Zero, 0.35f, 2).Build("origin"), shared, new Vector3(0, 0.6f, 2));
    }

    static void AddAxis(string label, Mesh cube, Material material, Vector3 position, Color color)
    {
        var r = AddMesh(label, cube, material, position, new Vector3(0, 0, 0), new Vector3(1.2f));
        // The colour is set on the renderer because the three cubes share one material.
        r.ColorOverride = color;
        var text = new Entity(label + " label");
        text.Transform.Position = position + new Vector3(0, 1.25f, 0);
        var t = text.AddComponent<WorldText>();
        t.Text = label;
        t.Size = 0.8f;
        t.Color = Color.White;
    }
}
