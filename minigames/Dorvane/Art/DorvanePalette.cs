/*
 * Supplies the colours that the road painter, the scene's lighting and the hint cards read, so the
 * look can be changed in one place. The values are static fields, filled in once by the type's
 * initialiser and readonly after that. Shell copies the engine's Hub palette and replaces the
 * listed entries, while the three methods at the end turn an obstacle colour into its normal, dark
 * or light shade.
 */
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Dorvane.Art;

/// <summary>A dusk drive: indigo sky over a peach horizon, teal verges, a slate road, and the two cars' colours.</summary>
public static class DorvanePalette
{
    public static readonly Color SkyTop = Color.Hex("#1c2450");
    public static readonly Color SkyHorizon = Color.Hex("#f4a27e");
    public static readonly Color SkyBottom = Color.Hex("#3b2f55");
    public static readonly Color Fog = Color.Hex("#d9927f");

    public static readonly Color Asphalt = Color.Hex("#363b4d");
    /// <summary>
    /// PaintRoad gives AsphaltBlue to the road left of centre (x below zero) and AsphaltRed to the
    /// rest, then varies both with a little noise.
    /// </summary>
    public static readonly Color AsphaltBlue = Color.Hex("#333c55");
    public static readonly Color AsphaltRed = Color.Hex("#3f3848");
    public static readonly Color LaneMark = Color.Hex("#ebe8f2");
    public static readonly Color CentreLine = Color.Hex("#ffd166");
    public static readonly Color Kerb = Color.Hex("#e85d6a");

    public static readonly Color Grass = Color.Hex("#2f6b5f");
    public static readonly Color GrassDark = Color.Hex("#285a52");
    public static readonly Color GrassLight = Color.Hex("#3a7a67");
    public static readonly Color Mountain = Color.Hex("#5a4775");
    public static readonly Color MountainFar = Color.Hex("#8a5f7e");

    /// <summary>
    /// Shell reads Blue and BlueDark in its own initialiser, and static fields are initialised in
    /// textual order, so both must stay above it or Shell would pick up default colours.
    /// </summary>
    public static readonly Color Blue = Color.Hex("#3a86ff");
    public static readonly Color BlueDark = Color.Hex("#2356b5");
    public static readonly Color BlueLight = Color.Hex("#bfe0ff");
    public static readonly Color Red = Color.Hex("#ff4d6d");
    public static readonly Color RedDark = Color.Hex("#b42d4b");
    public static readonly Color RedLight = Color.Hex("#ffd0da");

    public static readonly Color Glass = Color.Hex("#1d2538");
    public static readonly Color Tyre = Color.Hex("#17171f");
    public static readonly Color Rim = Color.Hex("#c8ccd8");
    public static readonly Color TailLight = Color.Hex("#ff2f4a");
    public static readonly Color HeadLight = Color.Hex("#fff3c4");
    public static readonly Color Stripe = Color.Hex("#f5f3ff");
    public static readonly Color Hazard = Color.Hex("#1a1c28");

    public static readonly Color PoleMetal = Color.Hex("#8e93a6");
    public static readonly Color LampGlow = Color.Hex("#ffe29a");
    public static readonly Color Trunk = Color.Hex("#6b4a3d");
    public static readonly Color Leaves = Color.Hex("#2c7a5a");
    public static readonly Color LeavesLight = Color.Hex("#3d9468");
    public static readonly Color Rock = Color.Hex("#7c7890");

    /// <summary>The shell's panels in the game's colours: the blue car leads, the red one accents.</summary>
    public static readonly Palette Shell = Palette.Hub with
    {
        Background = Color.Hex("#151a33"),
        Surface = Color.Hex("#1f2547"),
        SurfaceRaised = Color.Hex("#2b3260"),
        Primary = Blue,
        PrimaryPressed = BlueDark,
        Accent = Color.Hex("#ff8fa3"),
        Outline = Color.Hex("#3d4680"),
    };

    /// <summary>
    /// Tests only for Blue, so any other value, even one outside the enum, gets the red shade;
    /// DarkOf and LightOf follow the same rule.
    /// </summary>
    public static Color Of(ObstacleColor color) => color == ObstacleColor.Blue ? Blue : Red;

    public static Color DarkOf(ObstacleColor color) => color == ObstacleColor.Blue ? BlueDark : RedDark;

    public static Color LightOf(ObstacleColor color) => color == ObstacleColor.Blue ? BlueLight : RedLight;
}
