using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Prismo;

/// <summary>
/// Prismo's look: cobalt and glass cells on a pale, striped track under a soft pastel sky. Meshes and materials
/// are made once per process and shared by every copy.
/// </summary>
public static class PrismoArt
{
    // ---- Palette ------------------------------------------------------------------------------------------------------
    public static readonly Color Cobalt = Color.Hex("#2f5bea");
    public static readonly Color CobaltLight = Color.Hex("#5f86ff");
    public static readonly Color Glass = new(0.30f, 0.86f, 0.95f, 0.45f);
    public static readonly Color GlassRim = Color.Hex("#8fdcff");
    public static readonly Color Floor = Color.Hex("#b9c3e8");
    public static readonly Color FloorStripe = Color.Hex("#97a6dc");
    public static readonly Color FloorLane = Color.Hex("#8fa0dc");
    public static readonly Color Kerb = Color.Hex("#4a6cf0");
    public static readonly Color Frame = Color.Hex("#f4f7ff");
    public static readonly Color FrameTrim = Color.Hex("#3f63e6");
    public static readonly Color SkyTop = Color.Hex("#5f8ef7");
    public static readonly Color SkyHorizon = Color.Hex("#ffe4d6");
    public static readonly Color SkyBottom = Color.Hex("#f4d6e2");
    public static readonly Color Mist = Color.Hex("#f7e2e4");
    public static readonly Color Spark = Color.Hex("#ffe27a");
    public static readonly Color Perfect = Color.Hex("#ffcf4a");
    public static readonly Color Shard = Color.Hex("#6f8fff");

    /// <summary>Deep blue for words over the pale sky and floor: the hint and the calm time-up.</summary>
    public static readonly Color Ink = Color.Hex("#2b3b7a");

    // ---- Materials ------------------------------------------------------------------------------------------------------
    // The look of a cell is told by its material's name: every opaque name begins with "Opaque" and no see-through
    // name does.
    public static readonly Material CubeOpaque = new(ShaderKind.Lit, Cobalt) { Name = "Opaque", Emission = Color.Hex("#0c1a4a") };
    public static readonly Material CubeGlass = new(ShaderKind.Transparent, Glass) { Name = "Glass", Emission = Color.Hex("#10293a") };
    public static readonly Material WallOpaque = new(ShaderKind.Lit, Cobalt) { Name = "Opaque Wall", Emission = Color.Hex("#0a1640") };
    public static readonly Material WallGlass = new(ShaderKind.Transparent, Glass with { A = 0.42f })
    {
        Name = "Glass Wall",
        Emission = Color.Hex("#0c2233"),
    };
    public static readonly Material Shaded = new(ShaderKind.Lit) { Name = "Prismo Shaded" };
    public static readonly Material Rim = new(ShaderKind.Unlit, GlassRim) { Name = "Prismo Rim" };
    public static readonly Material Shadow = new(ShaderKind.Transparent, new Color(0.16f, 0.2f, 0.42f, 0.16f)) { Name = "Prismo Shadow" };

    // ---- Meshes ---------------------------------------------------------------------------------------------------------
    static Mesh? cubeCell,
        wallCell,
        cellRim,
        floorTile,
        shadow;
    static readonly Dictionary<int, Mesh> frames = [];

    /// <summary>A bevelled cell of the cube: a box with a slightly raised face.</summary>
    public static Mesh CubeCell =>
        cubeCell ??= new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(PrismoTuning.CellSize, PrismoTuning.CellSize, PrismoTuning.CubeCellDepth))
            .AddBox(new Vector3(0, 0, -PrismoTuning.CubeCellDepth / 2 - 0.02f), new Vector3(0.78f, 0.78f, 0.04f))
            .Build("prismo cube cell");

    public static Mesh WallCell =>
        wallCell ??= new MeshBuilder()
            .AddBox(Vector3.Zero, new Vector3(PrismoTuning.CellSize, PrismoTuning.CellSize, PrismoTuning.WallCellDepth))
            .Build("prismo wall cell");

    /// <summary>A bright outline round a cube cell, so a glass cell still reads as a cell.</summary>
    public static Mesh CellRim => cellRim ??= BuildRim();

    static Mesh BuildRim()
    {
        var b = new MeshBuilder();
        var h = PrismoTuning.CellSize / 2;
        var d = PrismoTuning.CubeCellDepth / 2 + 0.005f;
        const float w = 0.05f;
        foreach (var z in new[] { -d, d })
        {
            b.AddBox(new Vector3(0, h - w / 2, z), new Vector3(2 * h, w, 0.02f));
            b.AddBox(new Vector3(0, -h + w / 2, z), new Vector3(2 * h, w, 0.02f));
            b.AddBox(new Vector3(h - w / 2, 0, z), new Vector3(w, 2 * h, 0.02f));
            b.AddBox(new Vector3(-h + w / 2, 0, z), new Vector3(w, 2 * h, 0.02f));
        }
        return b.Build("prismo cell rim");
    }

    /// <summary>The wall's lattice for a grid of <paramref name="rows"/>: bars between the cells and a thick border with a trim.</summary>
    public static Mesh WallFrame(int rows)
    {
        if (frames.TryGetValue(rows, out var mesh))
            return mesh;
        var b = new MeshBuilder();
        var pitch = PrismoTuning.CellPitch;
        var width = PrismoTuning.Columns * pitch;
        var height = rows * pitch;
        var bottom = PrismoTuning.GridBase - pitch / 2;
        var top = bottom + height;
        var gap = pitch - PrismoTuning.CellSize;
        const float depth = 0.5f;
        const float border = 0.55f;
        b.Color(Frame);
        for (var c = 1; c < PrismoTuning.Columns; c++)
            b.AddBox(new Vector3(-width / 2 + c * pitch, (top + bottom) / 2, 0), new Vector3(gap, height, depth * 0.8f));
        for (var r = 1; r < rows; r++)
            b.AddBox(new Vector3(0, bottom + r * pitch, 0), new Vector3(width, gap, depth * 0.8f));
        // Border: posts left and right, a lintel on top, a sill at the floor.
        b.AddBox(new Vector3(-width / 2 - border / 2, (top + bottom - 0.4f) / 2, 0), new Vector3(border, height + 0.4f + border, depth));
        b.AddBox(new Vector3(width / 2 + border / 2, (top + bottom - 0.4f) / 2, 0), new Vector3(border, height + 0.4f + border, depth));
        b.AddBox(new Vector3(0, top + border / 2, 0), new Vector3(width, border, depth));
        b.AddBox(new Vector3(0, bottom - 0.2f, 0), new Vector3(width, 0.4f, depth));
        // Trim: a coloured band on the border's back face, toward the approaching cube.
        b.Color(FrameTrim);
        var z = -depth / 2 - 0.01f;
        b.AddBox(
            new Vector3(-width / 2 - border / 2, (top + bottom - 0.4f) / 2, z),
            new Vector3(0.14f, height + 0.4f + border - 0.2f, 0.02f)
        );
        b.AddBox(
            new Vector3(width / 2 + border / 2, (top + bottom - 0.4f) / 2, z),
            new Vector3(0.14f, height + 0.4f + border - 0.2f, 0.02f)
        );
        b.AddBox(new Vector3(0, top + border / 2, z), new Vector3(width + border, 0.14f, 0.02f));
        // Feet that meet the floor.
        b.Color(Kerb);
        b.AddBox(new Vector3(-width / 2 - border / 2, bottom - 0.35f, 0), new Vector3(border + 0.2f, 0.3f, depth + 0.3f));
        b.AddBox(new Vector3(width / 2 + border / 2, bottom - 0.35f, 0), new Vector3(border + 0.2f, 0.3f, depth + 0.3f));
        mesh = b.Build($"prismo wall frame {rows}");
        frames[rows] = mesh;
        return mesh;
    }

    /// <summary>A pale tile 100 long, its top at the origin: cross stripes every 10 units and blue kerbs at the edges.</summary>
    public static Mesh FloorTile => floorTile ??= BuildFloorTile();

    static Mesh BuildFloorTile()
    {
        var b = new MeshBuilder();
        var length = PrismoTuning.FloorTileLength;
        const float width = 7;
        b.Color(Floor).AddBox(new Vector3(0, -0.2f, 0), new Vector3(width, 0.4f, length));
        b.Color(FloorStripe);
        for (var z = -length / 2 + 5; z < length / 2; z += 10)
            b.AddBox(new Vector3(0, 0.01f, z), new Vector3(width - 0.6f, 0.02f, 1.6f));
        b.Color(FloorLane);
        foreach (var x in new[] { -PrismoTuning.CellPitch * 1.5f - 0.05f, PrismoTuning.CellPitch * 1.5f + 0.05f })
            b.AddBox(new Vector3(x, 0.004f, 0), new Vector3(0.08f, 0.008f, length));
        b.Color(Kerb);
        b.AddBox(new Vector3(-width / 2 - 0.2f, 0.1f, 0), new Vector3(0.4f, 0.6f, length));
        b.AddBox(new Vector3(width / 2 + 0.2f, 0.1f, 0), new Vector3(0.4f, 0.6f, length));
        b.Color(Color.Hex("#c9d3f5"));
        b.AddBox(new Vector3(0, -1.4f, 0), new Vector3(width + 0.8f, 2, length));
        return b.Build("prismo floor tile");
    }

    /// <summary>A soft dark patch under the cube.</summary>
    public static Mesh CubeShadow =>
        shadow ??= new MeshBuilder().AddBox(Vector3.Zero, new Vector3(3.6f, 0.01f, 1.4f)).Build("prismo shadow");
}
