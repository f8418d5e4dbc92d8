using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Physics;

namespace Tellimo.Shooter.Controller.Course;

/// <summary>
/// The static test course, one lane per feature, all facing +Z from the start line at z = 0: steps of 0.3 m and
/// 0.6 m, ramps of 45° and 75°, a 60° corner, a 5 cm wall, a 2.2 m ceiling and a floor of mesh tiles with seams.
/// The lift and the gate are networked and come from <see cref="CourseTemplates"/>.
/// </summary>
public static class CourseLayout
{
    // Lane centres along x, and where each feature begins along z.
    public const float StepsLane = -9;
    public const float RampLane = -3;
    public const float SteepLane = 3;
    public const float CornerLane = 9;
    public const float ThinWallLane = 15;
    public const float CeilingLane = 21;
    public const float SeamLane = 27;
    public const float LiftLane = -15;
    public const float GateLane = 0;

    public const float LowStepZ = 4;
    public const float LowStepHeight = 0.3f;
    public const float HighStepZ = 14;
    public const float HighStepHeight = 0.6f;
    public const float RampZ = 4;
    public const float RampHeight = 2;
    public const float SteepZ = 5;
    public const float CornerApexZ = 12;
    public const float ThinWallZ = 8;
    public const float ThinWallThickness = 0.05f;
    public const float CeilingZ = 5;
    public const float CeilingHeight = 2.2f;
    public const float SeamZ = 3;
    public const float SeamTile = 3;
    public const float LiftZ = 8;
    public const float LiftTop = 0.2f;
    public const float GateZ = 22;

    static readonly Color Sand = Color.Hex("#d6c29b");
    static readonly Color Slate = Color.Hex("#6d7f99");
    static readonly Color Coral = Color.Hex("#ef7b63");
    static readonly Color Teal = Color.Hex("#3fb6a8");
    static readonly Color Gold = Color.Hex("#f4c35a");
    static readonly Color Plum = Color.Hex("#9a6fc4");
    static readonly Color Stone = Color.Hex("#b9b2a6");

    /// <summary>Builds the course under a new root in <paramref name="world"/> and returns the root.</summary>
    public static Entity Build(World world, bool visuals = true)
    {
        var root = new Entity("Course");
        root.MoveToWorld(world);
        var b = new Builder(root, visuals);

        b.Box("Ground", new Vector3(4, -0.5f, 10), new Vector3(90, 1, 70), Sand, tiles: true);

        b.Box("Low step", new Vector3(StepsLane, LowStepHeight / 2, LowStepZ + 2), new Vector3(4, LowStepHeight, 4), Teal);
        b.Box("High step", new Vector3(StepsLane, HighStepHeight / 2, HighStepZ + 2), new Vector3(4, HighStepHeight, 4), Coral);
        b.Label("0.3 m step", new Vector3(StepsLane, 2.2f, LowStepZ));
        b.Label("0.6 m step", new Vector3(StepsLane, 2.2f, HighStepZ));

        b.Ramp("Ramp 45", new Vector3(RampLane, 0, RampZ), 45, RampHeight, 4, Gold);
        b.Box("Ramp top", new Vector3(RampLane, RampHeight / 2, RampZ + RampHeight + 2), new Vector3(4, RampHeight, 4), Stone);
        b.Label("45° ramp", new Vector3(RampLane, 3.2f, RampZ));

        b.Ramp("Slope 75", new Vector3(SteepLane, 0, SteepZ), 75, 2.5f, 4, Plum);
        b.Label("75° slope", new Vector3(SteepLane, 3.4f, SteepZ));

        // Two walls meeting at 60°, the apex ahead, open towards the start.
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            var along = new Vector3(side * MathF.Sin(30 * Rotations.Deg2Rad), 0, MathF.Cos(30 * Rotations.Deg2Rad));
            var centre = new Vector3(CornerLane, 1, CornerApexZ) - along * 2.5f;
            b.Box("Corner wall", centre, new Vector3(0.3f, 2, 5), Slate, yaw: side * 30);
        }
        b.Label("60° corner", new Vector3(CornerLane, 2.6f, CornerApexZ - 1));

        b.Box("Thin wall", new Vector3(ThinWallLane, 1.25f, ThinWallZ), new Vector3(4, 2.5f, ThinWallThickness), Coral);
        b.Label("5 cm wall", new Vector3(ThinWallLane, 3, ThinWallZ));

        b.Box("Ceiling", new Vector3(CeilingLane, CeilingHeight + 0.15f, CeilingZ + 2), new Vector3(4, 0.3f, 4), Slate);
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(-1.85f, 0.15f), (1.85f, 0.15f), (-1.85f, 3.85f), (1.85f, 3.85f)])
            b.Box(
                "Ceiling post",
                new Vector3(CeilingLane + dx, CeilingHeight / 2, CeilingZ + dz),
                new Vector3(0.3f, CeilingHeight, 0.3f),
                Stone
            );
        b.Label("2.2 m ceiling", new Vector3(CeilingLane, 3.2f, CeilingZ));

        // Mesh tiles: up 8°, up 8°, flat, down 16°; each its own collider, so the path crosses three seams.
        var heights = new[] { 0f, 0.42f, 0.84f, 0.84f, 0f };
        for (var i = 0; i < 4; i++)
            b.MeshTile(
                $"Seam tile {i + 1}",
                new Vector3(SeamLane, 0, SeamZ + i * SeamTile),
                4,
                SeamTile,
                heights[i],
                heights[i + 1],
                i % 2 == 0 ? Teal : Gold
            );
        b.Label("mesh seams", new Vector3(SeamLane, 2.4f, SeamZ));

        b.Label("turning lift", new Vector3(LiftLane, 2.6f, LiftZ - 2));
        b.Label("gate", new Vector3(GateLane, 3.4f, GateZ));
        return root;
    }

    sealed class Builder(Entity root, bool visuals)
    {
        static readonly Material Lit = new(ShaderKind.Lit) { Name = "course" };

        Entity Piece(string name, Vector3 position, float yaw, float pitch = 0)
        {
            var e = new Entity(name, root);
            e.Transform.Position = position;
            e.Transform.Rotation = Rotations.Euler(pitch, yaw, 0);
            return e;
        }

        public void Box(string name, Vector3 centre, Vector3 size, Color color, float yaw = 0, float pitch = 0, bool tiles = false)
        {
            var e = Piece(name, centre, yaw, pitch);
            e.AddComponent<BoxCollider>().Size = size;
            if (!visuals)
                return;
            var mesh = new MeshBuilder();
            if (tiles)
            {
                // A checker of faint tiles on the top face reads distance and speed at a glance.
                mesh.Color(color).AddBox(new Vector3(0, -0.01f, 0), size - new Vector3(0, 0.02f, 0));
                for (var x = -size.X / 2; x < size.X / 2; x += 2)
                for (var z = -size.Z / 2; z < size.Z / 2; z += 2)
                    if (((int)MathF.Floor(x / 2) + (int)MathF.Floor(z / 2)) % 2 == 0)
                        mesh.Color(Shade(color, 0.9f)).AddPlane(new Vector3(x + 1, size.Y / 2 + 0.001f, z + 1), new Vector2(2, 2));
            }
            else
                mesh.Color(color).AddBox(size);
            Render(e, mesh.Build(name));
        }

        /// <summary>A ramp rising from <paramref name="foot"/> along +Z at <paramref name="degrees"/> to <paramref name="height"/>.</summary>
        public void Ramp(string name, Vector3 foot, float degrees, float height, float width, Color color)
        {
            const float sink = 0.5f;
            const float thickness = 0.4f;
            var a = degrees * Rotations.Deg2Rad;
            var length = height / MathF.Sin(a) + sink;
            var along = new Vector3(0, MathF.Sin(a), MathF.Cos(a));
            var normal = new Vector3(0, MathF.Cos(a), -MathF.Sin(a));
            var centre = foot + along * (length / 2 - sink) - normal * (thickness / 2);
            Box(name, centre, new Vector3(width, thickness, length), color, pitch: -degrees);
        }

        /// <summary>A tile of two triangles from height <paramref name="h0"/> at its near edge to <paramref name="h1"/> at its far edge.</summary>
        public void MeshTile(string name, Vector3 near, float width, float depth, float h0, float h1, Color color)
        {
            var e = Piece(name, near, 0);
            var w = width / 2;
            Vector3[] v = [new(-w, h0, 0), new(w, h0, 0), new(w, h1, depth), new(-w, h1, depth)];
            int[] tris = [0, 2, 1, 0, 3, 2];
            var collider = e.AddComponent<MeshCollider>();
            collider.SetMesh(v, tris);
            collider.Convex = false;
            if (!visuals)
                return;
            var mesh = new MeshBuilder().Color(color).AddQuad(v[0], v[3], v[2], v[1]);
            // A skirt down to the ground so the raised tiles read as solid.
            mesh.Color(Shade(color, 0.8f)).AddQuad(new Vector3(-w, 0, 0), v[0], v[3], new Vector3(-w, 0, depth));
            mesh.AddQuad(new Vector3(w, 0, depth), v[2], v[1], new Vector3(w, 0, 0));
            Render(e, mesh.Build(name));
        }

        public void Label(string text, Vector3 position)
        {
            if (!visuals)
                return;
            var e = new Entity(text + " label", root);
            e.Transform.Position = position;
            var t = e.AddComponent<WorldText>();
            t.Text = text;
            t.Size = 0.45f;
            t.Color = Color.Hex("#24324a");
        }

        static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k);

        static void Render(Entity e, Mesh mesh)
        {
            var r = e.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Lit;
        }
    }
}
