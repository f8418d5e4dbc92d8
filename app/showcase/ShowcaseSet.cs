/*
 * Builds the courtyard's props from simple shapes with their colours stored in the meshes. Ground,
 * Wall and Crate can be called independently; each fills a MeshBuilder and passes the result to
 * Mesh, which creates the entity and gives it the shared material. Crate goes on to use the
 * returned renderers, to hang a lamp on the box and set up the outline.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Modules.Outline;

namespace Tellimo.App.Showcase;

/// <summary>The modules showcase's props: a courtyard floor, a low wall and the outlined crate.</summary>
static class ShowcaseSet
{
    static readonly Material Lit = new(ShaderKind.Lit) { Name = "vertex colours" };

    /// <summary>
    /// The position is local, so it counts from the parent when one is given and from the world's
    /// origin otherwise.
    /// </summary>
    static MeshRenderer Mesh(string name, Mesh mesh, Vector3 position, Entity? parent = null)
    {
        var e = parent is null ? new Entity(name) : new Entity(name, parent);
        e.Transform.LocalPosition = position;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Lit;
        return r;
    }

    public static void Ground()
    {
        var b = new MeshBuilder();
        // The fixed seed repeats the same tile shades on every build.
        var random = new Random(5);
        for (var x = -10; x < 10; x++)
        for (var z = -4; z < 16; z++)
        {
            var shade = 0.92f + random.NextSingle() * 0.12f;
            // Also alternates for negative sums: x = -3, z = 0 leaves a remainder of -1, which is
            // not 0 and so picks the second colour.
            var tile = (x + z) % 2 == 0 ? Color.Hex("#d9cbb0") : Color.Hex("#cdbd9f");
            // A 0.96 tile in a 1 unit cell leaves a 0.04 gap for the grout to show through. Tile
            // tops lie at 0, grout at -0.02 and grass at -0.11; the different heights keep the
            // surfaces from flickering through each other.
            b.Color(tile * shade).AddBox(new Vector3(x + 0.5f, -0.05f, z + 0.5f), new Vector3(0.96f, 0.1f, 0.96f));
        }
        Mesh("Floor", b.Build("floor"), Vector3.Zero);
        // The grout between the tiles.
        var grout = new MeshBuilder()
            .Color(Color.Hex("#a3957c"))
            .AddBox(new Vector3(0, -0.06f, 6), new Vector3(20, 0.08f, 20))
            .Build("grout");
        Mesh("Grout", grout, Vector3.Zero);
        var grass = new MeshBuilder()
            .Color(Color.Hex("#7aa85f"))
            .AddBox(new Vector3(0, -0.16f, 10), new Vector3(80, 0.1f, 60))
            .Build("grass");
        Mesh("Grass", grass, Vector3.Zero);
    }

    public static void Wall(Vector3 at)
    {
        var b = new MeshBuilder();
        for (var i = 0; i < 4; i++)
        for (var row = 0; row < 3; row++)
        {
            // Shifts the middle row by half of the 0.4 block spacing, so its joints fall between
            // those of the rows above and below.
            var offset = row % 2 == 0 ? 0 : 0.2f;
            b.Color(Color.Hex(row % 2 == 0 ? "#9c8f86" : "#8c7f77"))
                .AddBox(new Vector3(-0.6f + i * 0.4f + offset, 0.15f + row * 0.3f, 0), new Vector3(0.38f, 0.28f, 0.3f));
        }
        Mesh("Wall", b.Build("wall"), at);
    }

    public static void Crate(Vector3 at)
    {
        var crate = new MeshBuilder()
            .Color(Color.Hex("#c98a3d"))
            .AddBox(new Vector3(0, 0.45f, 0), new Vector3(0.9f, 0.9f, 0.9f))
            .Color(Color.Hex("#8a5a25"))
            .AddBox(new Vector3(0, 0.45f, -0.46f), new Vector3(0.95f, 0.12f, 0.04f))
            .AddBox(new Vector3(0, 0.45f, 0.46f), new Vector3(0.95f, 0.12f, 0.04f))
            .Build("crate");
        // The box spans 0 to 0.9 in height, so the position given is where it stands on the floor,
        // and the lamp's local height of 0.9 puts it on the lid.
        var root = Mesh("Crate", crate, at);
        root.Transform.EulerAngles = new Vector3(0, 25, 0);
        var lamp = new MeshBuilder()
            .Color(Color.Hex("#3b3f46"))
            .AddCylinder(new Vector3(0, 0.06f, 0), 0.12f, 0.12f, 8)
            .Color(Color.Hex("#ffe08a"))
            .AddSphere(new Vector3(0, 0.24f, 0), 0.14f, 2)
            .Build("lamp");
        // As a child of the crate, the lamp follows its position and its 25 degree turn.
        var top = Mesh("Lamp", lamp, new Vector3(0, 0.9f, 0), root.Entity);
        // Replaces the shared material for the lamp alone; setting Emission on Lit would make the
        // floor, wall and crate glow too.
        top.Material = new Material(ShaderKind.Lit) { Emission = Color.Hex("#5a4410") };
        // Needed because the outline below is set to Children, and the lamp is one of the crate's
        // children.
        top.Entity.AddComponent<IgnoreOutline>();
        var outline = root.Entity.AddComponent<OutlineBehaviour>();
        outline.Settings.Width = 4;
        outline.Settings.Intensity = 4;
        outline.Settings.Color = Color.Hex("#ff3030");
        outline.Settings.UpdateMode = EOutlineUpdateMode.Children;
    }
}
