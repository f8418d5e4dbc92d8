/*
 * Holds the colours that the island's scenery draws from, each parsed once from its hex string
 * when the class is first used. IslandShapes reads the natural colours, the hedge and the windows
 * directly, while walls, roofs and containers take whatever colour their caller passes. Shapes
 * also derive shades by multiplying a colour, so changing one entry shifts those shades too.
 */
using Tellimo.Engine;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Content.Island;

/// <summary>The island's one palette: warm stone and roofs against greens, sand and sea.</summary>
public static class IslandPalette
{
    public static readonly Color Grass = Color.Hex("#7dba5c");
    public static readonly Color Sand = Color.Hex("#e4cb8c");
    public static readonly Color Cliff = Color.Hex("#a08163");
    public static readonly Color CliffDark = Color.Hex("#7d6550");
    /// <summary>
    /// IslandShapes.Rock uses this up to size 1.5 and RockDark above it.
    /// </summary>
    public static readonly Color Rock = Color.Hex("#9a958d");
    public static readonly Color RockDark = Color.Hex("#76716b");
    /// <summary>
    /// Shared by tree and palm trunks, house doors and, brightened by 1.15, crates, so a change
    /// here shows on all of them.
    /// </summary>
    public static readonly Color Trunk = Color.Hex("#86603f");
    /// <summary>
    /// Colours a tree's lower cone up close and its whole crown far away, where LeafLight is not
    /// drawn.
    /// </summary>
    public static readonly Color Leaf = Color.Hex("#3f8f4e");
    public static readonly Color LeafLight = Color.Hex("#5caa58");
    public static readonly Color Palm = Color.Hex("#4f9e48");
    public static readonly Color Wall = Color.Hex("#f1e8d4");
    public static readonly Color WallWarm = Color.Hex("#e7cfa8");
    public static readonly Color RoofRed = Color.Hex("#c5533e");
    public static readonly Color RoofBlue = Color.Hex("#4d6e9e");
    public static readonly Color RoofGreen = Color.Hex("#5b8c5a");
    public static readonly Color Window = Color.Hex("#34475c");
    public static readonly Color Concrete = Color.Hex("#bdb8ae");
    public static readonly Color Metal = Color.Hex("#687784");
    public static readonly Color Orange = Color.Hex("#e27c3a");
    public static readonly Color Teal = Color.Hex("#3a8f8c");
    public static readonly Color Yellow = Color.Hex("#ecbb3a");
    public static readonly Color Hedge = Color.Hex("#4c8a45");
    public static readonly Color Crop = Color.Hex("#c9b04a");
    public static readonly Color Water = Color.Hex("#2a86b8");
    public static readonly Color Path = Color.Hex("#d8c7a0");

    /// <summary>District ground colours, light enough to read apart from the airplane.</summary>
    public static readonly (string Name, Color Ground)[] Districts =
    [
        ("Old Town", Color.Hex("#dccaa4")),
        ("Market", Color.Hex("#d99669")),
        ("Docks", Color.Hex("#aab3ba")),
        ("Ruins", Color.Hex("#9cbc7e")),
        ("Heights", Color.Hex("#9fb2d2")),
    ];
}
