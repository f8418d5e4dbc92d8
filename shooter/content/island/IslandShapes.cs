using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using P = Tellimo.Shooter.Content.Island.IslandPalette;

namespace Tellimo.Shooter.Content.Island;

/// <summary>The island's props as flat-shaded shapes added to a block's decor mesh; what stops bullets is added as a solid.</summary>
static class IslandShapes
{
    public static void Tree(BlockDraft d, float x, float z, float scale = 1)
    {
        using var prop = d.Prop();
        var m = d.Detail;
        m.Color(P.Trunk).AddCylinder(new Vector3(x, 1.1f * scale, z), 0.28f * scale, 2.2f * scale, 5, caps: false);
        m.Color(P.Leaf).AddCone(new Vector3(x, 3.4f * scale, z), 2.0f * scale, 3.2f * scale, 6);
        m.Color(P.LeafLight).AddCone(new Vector3(x, 5.0f * scale, z), 1.4f * scale, 2.4f * scale, 6);
        // Far away a tree is one green spire on a stub of trunk: the same outline, a fifth of the triangles.
        d.FarDetail.Color(P.Trunk).AddCylinder(new Vector3(x, 0.9f * scale, z), 0.3f * scale, 1.8f * scale, 3, caps: false);
        d.FarDetail.Color(P.Leaf).AddCone(new Vector3(x, 4.0f * scale, z), 1.9f * scale, 4.6f * scale, 4);
        d.Collider(new Vector3(x, 1.5f * scale, z), new Vector3(0.7f * scale, 3 * scale, 0.7f * scale));
    }

    public static void Palm(BlockDraft d, float x, float z, float lean)
    {
        using var prop = d.Prop();
        // Far away only the trunk gets plainer: the fronds are what reads as a palm.
        PalmShape(d.Detail, x, z, lean, trunkSides: 5);
        PalmShape(d.FarDetail, x, z, lean, trunkSides: 3);
        d.Collider(new Vector3(x, 2, z), new Vector3(0.5f, 4, 0.5f));
    }

    static void PalmShape(MeshBuilder m, float x, float z, float lean, int trunkSides)
    {
        m.Push(new Vector3(x, 0, z), Rotations.Euler(0, lean * 57, lean * 9));
        m.Color(P.Trunk).AddCylinder(new Vector3(0, 2.2f, 0), 0.22f, 4.4f, trunkSides, caps: false);
        m.Color(P.Palm);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5;
            var tip = new Vector3(MathF.Cos(a) * 2.6f, 3.7f, MathF.Sin(a) * 2.6f);
            var side = new Vector3(-MathF.Sin(a), 0, MathF.Cos(a)) * 0.7f;
            m.AddTriangle(new Vector3(0, 4.5f, 0), tip + side, tip - side);
            m.AddTriangle(new Vector3(0, 4.5f, 0), tip - side, tip + side);
        }
        m.Pop();
    }

    public static void Rock(BlockDraft d, float x, float z, float size, float squash = 0.7f)
    {
        using var prop = d.Prop();
        d.Decor.Color(size > 1.5f ? P.RockDark : P.Rock)
            .Push(new Vector3(x, size * squash * 0.45f, z), Rotations.Euler(0, x * 31 + z * 17, 0), new Vector3(size, size * squash, size))
            .AddSphere(Vector3.Zero, 1, 0)
            .Pop();
        d.Collider(new Vector3(x, size * squash * 0.45f, z), new Vector3(size * 1.4f, size * squash * 1.6f, size * 1.4f));
    }

    /// <summary>A house: walls with windows, a door and a gabled roof running along x.</summary>
    public static void House(BlockDraft d, Vector3 at, Vector3 size, Color wall, Color roof, float yaw = 0)
    {
        using var prop = d.Prop();
        var m = d.Decor;
        var q = Rotations.Euler(0, yaw, 0);
        m.Push(at, q);
        m.Color(wall).AddBox(new Vector3(0, size.Y / 2, 0), size);
        var ridge = size.Z * 0.45f;
        var hx = size.X / 2 + 0.4f;
        var hz = size.Z / 2 + 0.5f;
        var eave = size.Y - 0.1f;
        m.Color(roof)
            .AddQuad(
                new Vector3(-hx, eave, -hz),
                new Vector3(-hx, size.Y + ridge, 0),
                new Vector3(hx, size.Y + ridge, 0),
                new Vector3(hx, eave, -hz)
            )
            .AddQuad(
                new Vector3(hx, eave, hz),
                new Vector3(hx, size.Y + ridge, 0),
                new Vector3(-hx, size.Y + ridge, 0),
                new Vector3(-hx, eave, hz)
            );
        m.Color(wall * 0.93f)
            .AddTriangle(
                new Vector3(size.X / 2, size.Y, -size.Z / 2),
                new Vector3(size.X / 2, size.Y + ridge - 0.3f, 0),
                new Vector3(size.X / 2, size.Y, size.Z / 2)
            )
            .AddTriangle(
                new Vector3(-size.X / 2, size.Y, size.Z / 2),
                new Vector3(-size.X / 2, size.Y + ridge - 0.3f, 0),
                new Vector3(-size.X / 2, size.Y, -size.Z / 2)
            );
        Windows(m, size, floors: Math.Max(1, (int)(size.Y / 3)));
        m.Color(P.Trunk);
        Pane(m, new Vector3(0, 1.05f, -size.Z / 2 - 0.02f), Vector3.UnitX, 0.6f, 1.05f);
        m.Pop();
        d.Collider(at + new Vector3(0, size.Y / 2, 0), size, q);
        // Each slope of the roof is solid where it is drawn, so whoever lands on a roof stands on its tiles rather than
        // sinking through them to the top of the walls.
        const float tiles = 0.3f;
        var rise = ridge + 0.1f;
        var length = MathF.Sqrt(rise * rise + hz * hz);
        var tilt = MathF.Atan2(rise, hz);
        foreach (var side in (ReadOnlySpan<float>)[-1, 1])
        {
            var outward = new Vector3(0, hz, side * rise) / length;
            var middle = new Vector3(0, eave + rise / 2, side * hz / 2) - outward * (tiles / 2);
            var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * tilt);
            d.Collider(at + Vector3.Transform(middle, q), new Vector3(2 * hx, tiles, length), q * slope);
        }
    }

    /// <summary>A flat-roofed block of flats or a tower, with a parapet a player can stand behind on top.</summary>
    public static void Tower(BlockDraft d, Vector3 at, Vector3 size, Color wall, Color trim)
    {
        using var prop = d.Prop();
        var m = d.Decor;
        m.Push(at);
        m.Color(wall).AddBox(new Vector3(0, size.Y / 2, 0), size);
        m.Color(trim).AddBox(new Vector3(0, size.Y + 0.1f, 0), new Vector3(size.X + 0.4f, 0.2f, size.Z + 0.4f));
        Windows(m, size, floors: Math.Max(1, (int)(size.Y / 3.2f)));
        m.Pop();
        d.Collider(at + new Vector3(0, size.Y / 2, 0), size);
    }

    static void Windows(MeshBuilder m, Vector3 size, int floors)
    {
        m.Color(P.Window);
        var perSideX = Math.Max(1, (int)(size.X / 3.2f));
        var perSideZ = Math.Max(1, (int)(size.Z / 3.2f));
        var (hx, hz) = (size.X / 2 + 0.02f, size.Z / 2 + 0.02f);
        for (var f = 0; f < floors; f++)
        {
            var y = 1.9f + f * (size.Y - 1.2f) / floors;
            if (y + 0.6f > size.Y)
                break;
            for (var i = 0; i < perSideX; i++)
            {
                var x = (i + 0.5f) / perSideX * size.X - size.X / 2;
                if (f == 0 && MathF.Abs(x) < 1)
                    continue;
                Pane(m, new Vector3(x, y, -hz), Vector3.UnitX, 0.45f, 0.55f);
                Pane(m, new Vector3(x, y, hz), -Vector3.UnitX, 0.45f, 0.55f);
            }
            for (var i = 0; i < perSideZ; i++)
            {
                var z = (i + 0.5f) / perSideZ * size.Z - size.Z / 2;
                Pane(m, new Vector3(hx, y, z), Vector3.UnitZ, 0.45f, 0.55f);
                Pane(m, new Vector3(-hx, y, z), -Vector3.UnitZ, 0.45f, 0.55f);
            }
        }
    }

    /// <summary>
    /// A flat pane just off a wall, two triangles: <paramref name="right"/> is the wall's rightward direction as
    /// seen from outside, so the pane winds clockwise toward the viewer.
    /// </summary>
    static void Pane(MeshBuilder m, Vector3 center, Vector3 right, float halfWidth, float halfHeight)
    {
        var r = right * halfWidth;
        var u = Vector3.UnitY * halfHeight;
        m.AddQuad(center - r - u, center - r + u, center + r + u, center + r - u);
    }

    /// <summary>A shipping container: good hard cover, stackable.</summary>
    public static void Container(BlockDraft d, Vector3 at, Color color, float yaw = 0)
    {
        using var prop = d.Prop();
        var q = Rotations.Euler(0, yaw, 0);
        var size = new Vector3(6, 2.6f, 2.5f);
        d.Decor.Push(at, q)
            .Color(color)
            .AddBox(new Vector3(0, 1.3f, 0), size)
            .Color(color * 0.8f)
            .AddBox(new Vector3(0, 1.3f, 0), new Vector3(6.1f, 2.2f, 2.1f))
            .Pop();
        d.Collider(at + new Vector3(0, 1.3f, 0), size, q);
    }

    public static void Crate(BlockDraft d, Vector3 at, float size = 1.2f)
    {
        using var prop = d.Prop();
        d.Decor.Color(P.Trunk * 1.15f).AddBox(at + new Vector3(0, size / 2, 0), new Vector3(size));
        d.Collider(at + new Vector3(0, size / 2, 0), new Vector3(size));
    }

    /// <summary>A low wall to crouch behind.</summary>
    public static void Wall(BlockDraft d, Vector3 from, Vector3 to, float height, Color color, float thickness = 0.6f)
    {
        using var prop = d.Prop();
        var mid = (from + to) / 2 + new Vector3(0, height / 2, 0);
        var along = to - from;
        var yaw = MathF.Atan2(along.X, along.Z) * Rotations.Rad2Deg;
        var q = Rotations.Euler(0, yaw, 0);
        var size = new Vector3(thickness, height, along.Length());
        d.Decor.Push(mid, q).Color(color).AddBox(Vector3.Zero, size).Pop();
        d.Collider(mid, size, q);
    }

    public static void Hedge(BlockDraft d, Vector3 from, Vector3 to) => Wall(d, from, to, 1.3f, P.Hedge, 1.1f);

    /// <summary>A raised slab with an internal ramp; the slab is solid ground for the navigation mesh and the controller.</summary>
    public static void Slab(BlockDraft d, Vector3 center, Vector3 size, Color top, Color side)
    {
        d.Ground.Color(top).AddBox(center + new Vector3(0, size.Y / 2 - 0.05f, 0), new Vector3(size.X, 0.1f, size.Z));
        d.Decor.Color(side)
            .AddBox(center + new Vector3(0, size.Y / 2 - 0.1f, 0) - new Vector3(0, 0.05f, 0), size - new Vector3(0.02f, 0.1f, 0.02f));
        d.Collider(center, size);
    }

    /// <summary>
    /// A solid wedge rising along +z from <paramref name="bottom"/> (the low end's centre) by <paramref name="rise"/> over
    /// <paramref name="run"/>, <paramref name="width"/> wide; its top is walkable and its collider is a tilted slab.
    /// </summary>
    public static void Wedge(
        MeshBuilder m,
        BlockDraft? d,
        Vector3 bottom,
        float width,
        float run,
        float rise,
        Color top,
        Color side,
        float yaw = 0
    )
    {
        var q = Rotations.Euler(0, yaw, 0);
        m.Push(bottom, q);
        var w = width / 2;
        Vector3 a = new(-w, 0, 0),
            b = new(w, 0, 0),
            c = new(w, rise, run),
            e = new(-w, rise, run);
        Vector3 cb = new(w, 0, run),
            eb = new(-w, 0, run);
        m.Color(top).AddQuad(a, e, c, b);
        m.Color(side).AddTriangle(b, c, cb).AddTriangle(a, eb, e).AddQuad(eb, cb, c, e);
        m.Pop();
        if (d is null)
            return;
        var slope = MathF.Atan2(rise, run);
        var length = MathF.Sqrt(run * run + rise * rise);
        var tilt = q * Rotations.Euler(-slope * Rotations.Rad2Deg, 0, 0);
        var centre = bottom + Vector3.Transform(new Vector3(0, rise / 2, run / 2), q) - Vector3.Transform(new Vector3(0, 0.25f, 0), tilt);
        d.Collider(centre, new Vector3(width, 0.5f, length), tilt);
    }
}
