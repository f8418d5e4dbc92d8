using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;
using static Tellimo.Burrowin.BurrowinTuning;

namespace Tellimo.Burrowin;

/// <summary>
/// The burrow's flat-shaded models, made once per process: the ribbed tunnel segment, the craft and the five
/// obstacles (a bar, a half-disc, a cross, a fan and a half-disc with a bar). Obstacles are one merged mesh on the
/// root, with box colliders as children, so the root's renderer measures the obstacle's depth.
/// </summary>
public static class BurrowinArt
{
    public static readonly Material Lit = new(ShaderKind.Lit) { Name = "burrow lit", DoubleSided = true };
    public static readonly Material Glow = new(ShaderKind.Unlit) { Name = "burrow glow" };

    static Mesh? tunnelWall,
        tunnelRibs,
        tunnelLamps;
    static readonly Mesh?[] obstacleMeshes = new Mesh?[5];

    // A face whose front looks along the given direction, whatever order the corners came in.
    static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 facing)
    {
        if (Vector3.Dot(Mesh.FaceNormal(p0, p1, p2), facing) < 0)
            b.AddQuad(p0, p3, p2, p1);
        else
            b.AddQuad(p0, p1, p2, p3);
    }

    static Vector3 Around(float angle, float radius, float z) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, z);

    /// <summary>The inside of one segment: faceted wall panels in two clay tones, slightly uneven.</summary>
    public static Mesh TunnelWall => tunnelWall ??= BuildWall();

    static Mesh BuildWall()
    {
        var b = new MeshBuilder();
        var rows = RibsPerSegment * 2;
        var rng = new Random(11);
        var wobble = new float[rows + 1, TunnelSides];
        for (var i = 0; i <= rows; i++)
        for (var j = 0; j < TunnelSides; j++)
            wobble[i, j] = i == 0 || i == rows ? 0.25f : rng.NextSingle() * 0.5f;
        for (var i = 0; i < rows; i++)
        for (var j = 0; j < TunnelSides; j++)
        {
            float a0 = MathF.Tau * j / TunnelSides,
                a1 = MathF.Tau * (j + 1) / TunnelSides;
            float z0 = TunnelLength * i / rows,
                z1 = TunnelLength * (i + 1) / rows;
            var r = TunnelRadius + 0.3f;
            var p0 = Around(a0, r + wobble[i, j], z0);
            var p1 = Around(a1, r + wobble[i, (j + 1) % TunnelSides], z0);
            var p2 = Around(a1, r + wobble[i + 1, (j + 1) % TunnelSides], z1);
            var p3 = Around(a0, r + wobble[i + 1, j], z1);
            var floor = MathF.Sin((a0 + a1) / 2) < -0.6f;
            var tone = ((i + j) % 2 == 0 ? WallA : WallB) * (0.92f + rng.NextSingle() * 0.14f);
            b.Color(floor ? tone * 0.85f : tone);
            var inward = -Around((a0 + a1) / 2, 1, 0);
            Quad(b, p0, p1, p2, p3, inward);
        }
        return b.Build("tunnel wall");
    }

    /// <summary>Ribs: flat rings of struts standing out of the wall every few units.</summary>
    public static Mesh TunnelRibs => tunnelRibs ??= BuildRibs();

    static Mesh BuildRibs()
    {
        var b = new MeshBuilder().Color(Rib);
        var spacing = TunnelLength / RibsPerSegment;
        for (var k = 0; k < RibsPerSegment; k++)
        {
            var z = k * spacing + spacing / 2;
            for (var j = 0; j < TunnelSides; j++)
            {
                float a0 = MathF.Tau * j / TunnelSides,
                    a1 = MathF.Tau * (j + 1) / TunnelSides;
                float outer = TunnelRadius + 0.35f,
                    inner = TunnelRadius - 0.25f;
                const float half = 0.35f;
                b.Color(j % 2 == 0 ? Rib : Rib * 0.88f);
                // The face toward the craft, the face away and the inner face.
                Quad(
                    b,
                    Around(a0, inner, z - half),
                    Around(a1, inner, z - half),
                    Around(a1, outer, z - half),
                    Around(a0, outer, z - half),
                    -Vector3.UnitZ
                );
                Quad(
                    b,
                    Around(a0, inner, z + half),
                    Around(a1, inner, z + half),
                    Around(a1, outer, z + half),
                    Around(a0, outer, z + half),
                    Vector3.UnitZ
                );
                Quad(
                    b,
                    Around(a0, inner, z - half),
                    Around(a1, inner, z - half),
                    Around(a1, inner, z + half),
                    Around(a0, inner, z + half),
                    -Around((a0 + a1) / 2, 1, 0)
                );
            }
        }
        return b.Build("tunnel ribs");
    }

    /// <summary>Small warm lamps on the ribs, unlit so they glow through the fog.</summary>
    public static Mesh TunnelLamps => tunnelLamps ??= BuildLamps();

    static Mesh BuildLamps()
    {
        var b = new MeshBuilder().Color(RibGlow);
        var spacing = TunnelLength / RibsPerSegment;
        for (var k = 0; k < RibsPerSegment; k++)
        {
            var z = k * spacing + spacing / 2;
            for (var j = 0; j < 6; j++)
            {
                var a = MathF.Tau * (j + 0.5f) / 6 + k * 0.5f;
                var p = Around(a, TunnelRadius - 0.3f, z - 0.36f);
                b.Push(p, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a));
                b.AddBox(new Vector3(0.12f, 0.5f, 0.08f));
                b.Pop();
            }
        }
        return b.Build("tunnel lamps");
    }

    /// <summary>One tunnel segment (length along +z from its origin): wall, ribs and lamps.</summary>
    public static Template TunnelSegment { get; } =
        Template.Build(
            "Tunnel",
            root =>
            {
                AddRenderer(root, "Wall", TunnelWall, Lit).CastShadows = false;
                AddRenderer(new Entity("Ribs", root), "Ribs", TunnelRibs, Lit).CastShadows = false;
                AddRenderer(new Entity("Lamps", root), "Lamps", TunnelLamps, Glow).CastShadows = false;
            }
        );

    static MeshRenderer AddRenderer(Entity e, string name, Mesh mesh, Material material)
    {
        _ = name;
        var r = e.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    // Obstacles --------------------------------------------------------------------------------------------

    /// <summary>A box piece of an obstacle: in the mesh, and as a collider child.</summary>
    readonly record struct Piece(Vector2 Center, Vector2 Size, float Angle);

    static Piece[] PiecesOf(int type) =>
        type switch
        {
            // A bar across the middle: go over or under.
            0 => [new(Vector2.Zero, new(13, 1.8f), 0)],
            // A half-disc below a line just over the axis: go over it, as it turns.
            1 => [new(new(0, -0.7f), new(12.4f, 2.6f), 0), new(new(0, -3f), new(10.4f, 2.2f), 0), new(new(0, -5f), new(6.8f, 2.2f), 0)],
            // A cross: fly through a quarter.
            2 => [new(Vector2.Zero, new(13, 1.6f), 0), new(Vector2.Zero, new(1.6f, 13), 0)],
            // Three blades round a hub.
            3 => [Blade(0), Blade(120), Blade(240), new(Vector2.Zero, new(2.4f, 2.4f), 45)],
            // A half-disc and a bar through the open half: two narrow quarters are left.
            _ =>
            [
                new(new(0, -0.7f), new(12.4f, 2.6f), 0),
                new(new(0, -3f), new(10.4f, 2.2f), 0),
                new(new(0, -5f), new(6.8f, 2.2f), 0),
                new(new(0, 3.2f), new(1.6f, 6.4f), 0),
            ],
        };

    static Piece Blade(float degrees)
    {
        var a = degrees * MathF.PI / 180;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return new(dir * 3.3f, new(6.6f, 1.7f), degrees);
    }

    static Mesh ObstacleMesh(int type) => obstacleMeshes[type] ??= BuildObstacleMesh(type);

    static Mesh BuildObstacleMesh(int type)
    {
        var b = new MeshBuilder();
        var color = ObstacleColors[type];
        var pieces = PiecesOf(type);
        var curved = type is 1 or 4;
        if (curved)
        {
            // The half-disc itself is drawn round; its colliders are the stacked boxes above (slightly inside the curve).
            var outline = new List<Vector2>();
            const int steps = 14;
            var top = 0.6f;
            var start = MathF.Asin(top / TunnelRadius);
            for (var i = 0; i <= steps; i++)
            {
                var a = start - (MathF.PI + 2 * start) * i / steps;
                outline.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (TunnelRadius + 0.2f));
            }
            b.Color(color).Push(new Vector3(0, 0, -ObstacleDepth / 2));
            b.Extrude(outline.ToArray(), ObstacleDepth);
            b.Pop();
            // Hazard stripes along its straight edge.
            for (var i = -5; i <= 5; i += 2)
            {
                b.Color(i % 4 == 1 ? Color.Hex("#2b1d2e") : Color.White);
                b.AddBox(new Vector3(i * 1.05f, top - 0.2f, 0), new Vector3(1.0f, 0.42f, ObstacleDepth + 0.12f));
            }
            if (type == 4)
                AddPiece(b, pieces[^1], ObstacleColors[2]);
        }
        else
        {
            foreach (var p in pieces)
                AddPiece(b, p, color);
            // A dark hub cap in the middle of every moving part.
            b.Color(Color.Hex("#2b1d2e")).Push(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
            b.AddCylinder(Vector3.Zero, 0.7f, ObstacleDepth + 0.2f, 8);
            b.Pop();
        }
        return b.Build("obstacle " + (type + 1));
    }

    static void AddPiece(MeshBuilder b, Piece p, Color color)
    {
        b.Color(color).Push(new Vector3(p.Center, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle * MathF.PI / 180));
        b.AddBox(new Vector3(p.Size, ObstacleDepth));
        // A lighter rim on the edge facing the craft, so shapes read against the fog.
        b.Color(Color.Lerp(color, Color.White, 0.45f));
        b.AddBox(new Vector3(0, 0, -ObstacleDepth / 2 - 0.03f), new Vector3(p.Size.X - 0.3f, p.Size.Y - 0.3f, 0.06f));
        b.Pop();
    }

    /// <summary>The template of "Obstacle{type + 1}": the shape, its difficulty and its spin.</summary>
    public static Template Obstacle(int type) =>
        Template.Build(
            "Obstacle" + (type + 1),
            root =>
            {
                var r = root.AddComponent<MeshRenderer>();
                r.Mesh = ObstacleMesh(type);
                r.Material = Lit;
                r.CastShadows = false;
                var o = root.AddComponent<Burrowin_Obstacle>();
                o.difficulty = Obstacles[type].Difficulty;
                o.rotDegree = Obstacles[type].Spin;
                o.rotating = o.rotDegree != 0;
                var k = 0;
                foreach (var p in PiecesOf(type))
                {
                    var part = new Entity("Part" + k++, root);
                    part.Transform.LocalPosition = new Vector3(p.Center, 0);
                    part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, p.Angle * MathF.PI / 180);
                    part.AddComponent<BoxCollider>().Size = new Vector3(p.Size, ObstacleDepth);
                }
            }
        );

    static Mesh? crystals;

    /// <summary>A cluster of five pointed crystals standing on local +y.</summary>
    public static Mesh Crystals => crystals ??= BuildCrystals();

    static Mesh BuildCrystals()
    {
        var b = new MeshBuilder();
        (float X, float Z, float Height, float Lean)[] spikes =
        [
            (0, 0, 1.6f, 0),
            (0.35f, 0.2f, 1.0f, -0.35f),
            (-0.3f, 0.1f, 1.2f, 0.4f),
            (0.1f, -0.35f, 0.8f, 0.25f),
            (-0.15f, 0.4f, 0.7f, -0.2f),
        ];
        var k = 0;
        foreach (var (x, z, h, lean) in spikes)
        {
            b.Color(k++ % 2 == 0 ? Color.Hex("#8ef6ff") : Color.Hex("#c59bff"));
            b.Push(new Vector3(x, 0, z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, lean));
            b.AddPrism(new Vector3(0, h * 0.3f, 0), 6, 0.16f, h * 0.6f);
            b.AddCone(new Vector3(0, h * 0.8f, 0), 0.16f, h * 0.4f, 6);
            b.Pop();
        }
        return b.Build("crystals");
    }

    // Craft ------------------------------------------------------------------------------------------------

    static Mesh? craftMesh,
        craftGlow;

    /// <summary>A dart-shaped craft about 1.3 wide, its nose along +z.</summary>
    public static Mesh Craft => craftMesh ??= BuildCraft();

    static Mesh BuildCraft()
    {
        var b = new MeshBuilder();
        // Body: a stretched octagonal prism tapering to the nose.
        b.Color(Hull)
            .Push(new Vector3(0, 0, 0.1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(0.55f, 1, 0.42f));
        b.AddCone(new Vector3(0, 0.35f, 0), 0.5f, 1.3f, 8);
        b.Pop();
        b.Color(Hull * 0.9f)
            .Push(new Vector3(0, 0, -0.35f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), new Vector3(0.55f, 1, 0.42f));
        b.AddCylinder(Vector3.Zero, 0.5f, 0.5f, 8);
        b.Pop();
        // Canopy.
        b.Color(Canopy).AddSphere(new Vector3(0, 0.16f, 0.1f), 0.2f, 1);
        // Swept wings with trim.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            b.Color(Hull * 0.95f)
                .Push(new Vector3(side * 0.5f, -0.04f, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * -0.35f));
            b.AddBox(new Vector3(0.75f, 0.06f, 0.45f));
            b.Pop();
            b.Color(HullTrim).AddBox(new Vector3(side * 0.86f, 0.02f, -0.3f), new Vector3(0.06f, 0.24f, 0.36f));
        }
        // A tail fin.
        b.Color(HullTrim).AddBox(new Vector3(0, 0.2f, -0.48f), new Vector3(0.05f, 0.3f, 0.3f));
        return b.Build("craft");
    }

    /// <summary>The engine's bright nozzle.</summary>
    public static Mesh CraftGlow =>
        craftGlow ??= new MeshBuilder()
            .Color(Exhaust)
            .Push(new Vector3(0, 0, -0.62f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2))
            .AddCylinder(Vector3.Zero, 0.16f, 0.08f, 8)
            .Pop()
            .Build("craft glow");
}
