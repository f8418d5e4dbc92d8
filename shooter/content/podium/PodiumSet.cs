using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Content.Island;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Content.Podium;

/// <summary>
/// The end-of-match podium: three stone blocks with gold, silver and bronze bands and their numbers, on a plinth on a
/// rocky islet, two pennants behind, confetti over the winner and a camera of its own. Seen from the camera, second
/// place stands on the left and third on the right. The podium's forward (+Z) points at the camera.
/// </summary>
public static class PodiumSet
{
    // Block heights and sideways offsets by rank; the models stand on the tops, facing the camera.
    static readonly (float X, float Height, Color Band)[] Blocks =
    [
        (0, 1.5f, Color.Hex("#E8B53A")),
        (2.35f, 1.0f, Color.Hex("#B9C2CC")),
        (-2.35f, 0.65f, Color.Hex("#C7834A")),
    ];

    const float BlockWidth = 2.2f;
    const float BlockDepth = 2.1f;
    const float PlinthHeight = 0.3f;

    static readonly Color Stone = Color.Hex("#EDE6D8");
    static readonly Color StoneShade = Color.Hex("#CFC6B4");
    static readonly Color Plinth = Color.Hex("#2E3A52");
    static readonly Color Ink = Color.Hex("#262A33");
    static readonly Color Rock = Color.Hex("#7B7468");
    static readonly Color RockDark = Color.Hex("#5E584F");
    static readonly Color SandColor = Color.Hex("#D8C393");

    static readonly Material Lit = new(ShaderKind.Lit) { Name = "podium" };

    /// <summary>Where the camera stands and what it looks at, in the podium's own frame.</summary>
    public static readonly Vector3 CameraEye = new(0, 3.1f, 8.8f);
    public static readonly Vector3 CameraTarget = new(0, 2.0f, 0);

    /// <summary>Builds the podium and its manager under a new root at <paramref name="position"/>.</summary>
    public static PodiumManager Build(Vector3 position, float yawDegrees, World? world = null)
    {
        var root = new Entity("Podium");
        if (world is not null)
            root.MoveToWorld(world);
        root.Transform.SetPositionAndRotation(position, Rotations.Euler(0, yawDegrees, 0));
        Islet(root);
        var podium = new MeshBuilder().Color(Plinth).AddBox(new Vector3(0, PlinthHeight / 2, 0), new Vector3(7.6f, PlinthHeight, 3.2f));
        var places = new Transform[3];
        for (var rank = 0; rank < 3; rank++)
        {
            var (x, height, band) = Blocks[rank];
            var bottom = PlinthHeight;
            podium.Color(Stone).AddBox(new Vector3(x, bottom + height / 2, 0), new Vector3(BlockWidth, height, BlockDepth));
            // A chamfer-like lip on top and a coloured band across the front.
            podium
                .Color(StoneShade)
                .AddBox(new Vector3(x, bottom + height + 0.04f, 0), new Vector3(BlockWidth + 0.1f, 0.08f, BlockDepth + 0.1f));
            podium
                .Color(band)
                .AddBox(new Vector3(x, bottom + height - 0.16f, BlockDepth / 2 + 0.01f), new Vector3(BlockWidth, 0.14f, 0.04f));
            Digit(podium, rank + 1, new Vector3(x, bottom + height * 0.45f, BlockDepth / 2 + 0.03f), Math.Min(0.55f, height * 0.5f));
            var place = new Entity($"Place {rank + 1}", root);
            place.Transform.LocalPosition = new Vector3(x, bottom + height + 0.08f, 0);
            // Each place turns to the camera, so the players beside the winner face it too, not just the podium's front.
            var toCamera = CameraEye - place.Transform.LocalPosition;
            place.Transform.LocalRotation = Rotations.LookRotation(Vector3.Normalize(toCamera with { Y = 0 }), Vector3.UnitY);
            places[rank] = place.Transform;
        }
        Part(root, "Blocks", podium.Build("podium blocks"));
        Pennant(root, new Vector3(-4.6f, 0, -2.2f), Color.Hex("#E8B53A"));
        Pennant(root, new Vector3(4.6f, 0, -2.2f), Color.Hex("#4FA8E0"));
        Confetti(places[0]);

        var cameraEntity = new Entity("PodiumCamera", root);
        cameraEntity.Transform.LocalPosition = CameraEye;
        var forward = Vector3.Normalize(CameraTarget - CameraEye);
        cameraEntity.Transform.LocalRotation = Rotations.LookRotation(forward, Vector3.UnitY);
        var camera = cameraEntity.AddComponent<Camera>();
        camera.FieldOfView = 40;
        camera.NearClip = 0.3f;
        camera.FarClip = 2500;
        camera.Depth = 10;
        camera.Enabled = false;

        var manager = root.AddComponent<PodiumManager>();
        manager._firstPlacePosition = places[0];
        manager._secondPlacePosition = places[1];
        manager._thirdPlacePosition = places[2];
        manager._podiumCamera = camera;
        return manager;
    }

    /// <summary>A tiered rock rising from the sea with a sand top and a few boulders at its foot.</summary>
    static void Islet(Entity root)
    {
        var top = -0.02f;
        var b = new MeshBuilder()
            .Color(SandColor)
            .AddPrism(new Vector3(0, top - 0.2f, 0), 9, 6.4f, 0.4f)
            .Color(Rock)
            .AddPrism(new Vector3(0, top - 1.4f, 0), 9, 7.3f, 2.0f)
            .Color(RockDark)
            .AddPrism(new Vector3(0, top - 4.2f, 0), 9, 8.6f, 3.6f);
        (Vector3 At, float Radius)[] boulders =
        [
            (new(5.8f, -1.2f, 3.6f), 1.1f),
            (new(-6.4f, -1.3f, 2.4f), 1.3f),
            (new(-3.2f, -1.4f, -6.2f), 1.5f),
            (new(6.8f, -1.5f, -3.4f), 1.2f),
        ];
        foreach (var (at, radius) in boulders)
            b.Color(Rock).AddSphere(at, radius, 0);
        Part(root, "Islet", b.Build("podium islet"));
    }

    /// <summary>The rank's number as a block glyph on a 3×5 grid, raised from the block's front (which faces +Z, so the glyph's left is +X).</summary>
    static void Digit(MeshBuilder b, int number, Vector3 centre, float height)
    {
        string[] rows = number switch
        {
            1 => [".#.", "##.", ".#.", ".#.", "###"],
            2 => ["###", "..#", "###", "#..", "###"],
            _ => ["###", "..#", ".##", "..#", "###"],
        };
        var cell = height / 5;
        b.Color(Ink);
        for (var r = 0; r < 5; r++)
        for (var c = 0; c < 3; c++)
            if (rows[r][c] == '#')
                b.AddBox(centre + new Vector3((1 - c) * cell, (2 - r) * cell, 0), new Vector3(cell * 0.96f, cell * 0.96f, 0.05f));
    }

    static void Pennant(Entity root, Vector3 foot, Color cloth)
    {
        var b = new MeshBuilder()
            .Color(Ink)
            .AddCylinder(foot + new Vector3(0, 2.5f, 0), 0.06f, 5, 6)
            .Color(Color.Hex("#D9A441"))
            .AddSphere(foot + new Vector3(0, 5.05f, 0), 0.12f, 0);
        // A triangle of cloth off the pole's top, seen from both sides.
        var a = foot + new Vector3(0, 4.9f, 0);
        var c = foot + new Vector3(0, 3.7f, 0);
        var tip = foot + new Vector3(foot.X < 0 ? 1.5f : -1.5f, 4.3f, 0.05f);
        b.Color(cloth).AddTriangle(a, tip, c).AddTriangle(a, c, tip);
        Part(root, "Pennant", b.Build("pennant"));
    }

    /// <summary>Bright flakes drifting down over the winner's block while the podium is shown.</summary>
    static void Confetti(Transform first)
    {
        var e = new Entity("Confetti", first.Entity);
        e.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
        e.Transform.LocalRotation = Rotations.Euler(90, 0, 0);
        var p = e.AddComponent<ParticleSystem>();
        p.Shape = ParticleShape.Box;
        p.BoxSize = new Vector3(5, 3, 0.5f);
        p.EmissionRate = 40;
        p.StartLifetime = new(3, 4.5f);
        p.StartSpeed = new(0.2f, 0.8f);
        p.StartSize = new(0.06f, 0.12f);
        p.StartRotation = new(0, 360);
        p.AngularVelocity = new(-200, 200);
        p.GravityModifier = 0.06f;
        p.Drag = 0.8f;
        p.StartColor = Color.Hex("#FFD27A");
        p.StartColorMax = Color.Hex("#4FA8E0");
        p.MaxParticles = 240;
    }

    static void Part(Entity root, string name, Mesh mesh)
    {
        var e = new Entity(name, root);
        var renderer = e.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = Lit;
    }

    /// <summary>
    /// Where a generated island's podium stands: in the sea on a cell of the grid's rim with no block, a corner
    /// first, facing the island's centre so the coast fills the view behind it. With land all round the rim it
    /// stands on the corner block instead.
    /// </summary>
    public static (Vector3 Position, float Yaw) SiteFor(LevelGenerator generator)
    {
        var last = generator.Size - 1;
        var cell = (X: 0, Y: 0);
        var found = false;
        foreach (var (x, y) in RimCells(last))
            if (generator.GetBlock(x, y).Block is null)
            {
                cell = (x, y);
                found = true;
                break;
            }
        var at = new Vector3(cell.X * generator.BlockSize, IslandKit.WaterLevel + 0.6f, cell.Y * generator.BlockSize);
        if (!found && generator.GetBlock(0, 0).Block is { } block)
            at.Y = block.Transform.Position.Y;
        var toCentre = generator.Center - at;
        // The camera looks along the podium's -Z, so its +Z points away from the island.
        var yaw = MathF.Atan2(-toCentre.X, -toCentre.Z) * Rotations.Rad2Deg;
        return (at, yaw);
    }

    static IEnumerable<(int X, int Y)> RimCells(int last)
    {
        yield return (0, 0);
        yield return (last, 0);
        yield return (0, last);
        yield return (last, last);
        for (var i = 1; i < last; i++)
        {
            yield return (i, 0);
            yield return (i, last);
            yield return (0, i);
            yield return (last, i);
        }
    }
}
