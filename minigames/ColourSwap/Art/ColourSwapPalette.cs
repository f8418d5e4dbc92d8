using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.ColourSwap.Art;

/// <summary>A bright, airy look: a pale floor under a soft sky, the sky-blue solid colour and frosted white glass.</summary>
public static class ColourSwapPalette
{
    /// <summary>The solid state's colour.</summary>
    public static readonly Color Solid = new(0, 0.7f, 1, 1);

    /// <summary>The see-through state's colour.</summary>
    public static readonly Color SeeThrough = new(1, 1, 1, 0.7f);

    public static readonly Color SkyTop = Color.Hex("#7cc4f0");
    public static readonly Color SkyHorizon = Color.Hex("#eef6fb");
    public static readonly Color SkyBottom = Color.Hex("#dfeaf2");
    public static readonly Color Fog = Color.Hex("#eaf3f9");

    public static readonly Color Floor = Color.Hex("#cdc4b6");
    public static readonly Color FloorTile = Color.Hex("#bbb1a2");
    public static readonly Color FloorEdge = Color.Hex("#ff8a65");
    public static readonly Color FloorSide = Color.Hex("#c9c2b8");

    public static readonly Color Arch = Color.Hex("#ff7a59");
    public static readonly Color ArchDark = Color.Hex("#d9553a");
    public static readonly Color Gate = Color.Hex("#ffd166");

    public static readonly Color CubeEdge = Color.Hex("#24405c");
    public static readonly Color Text = Color.Hex("#1d2b3a");
    public static readonly Color Spark = Color.Hex("#9be7ff");

    /// <summary>The menus on the hub theme, in the game's colours.</summary>
    public static readonly Palette Menus = Palette.Hub with
    {
        Background = Color.Hex("#0f2238"),
        Surface = Color.Hex("#16324f"),
        SurfaceRaised = Color.Hex("#21476d"),
        Primary = Color.Hex("#00b3ff"),
        PrimaryPressed = Color.Hex("#0086c2"),
        Accent = Arch,
        Outline = Color.Hex("#2f5f8c"),
    };
}
