using Tellimo.Engine;

namespace Tellimo.Stellune;

/// <summary>One environment look: sky, backdrop ridges and the sand of the dunes.</summary>
public sealed record EnvLook(
    string Name,
    Color SkyTop,
    Color SkyMiddle,
    Color SkyHorizon,
    Color FarRidge,
    Color NearRidge,
    Color Moon,
    Color Stars,
    float StarBrightness,
    DuneLook Dunes
);

/// <summary>How the dune chunks are shaded: the fill from the deep base to the crests, and the lit rim.</summary>
public sealed record DuneLook(Color Deep, Color Body, Color Rim, Color RimShade, float RimWidth = 0.5f)
{
    /// <summary>The look new chunks bake with; the environment sets it when it is chosen.</summary>
    public static DuneLook Current { get; set; } = StellunePalette.Dusk.Dunes;
}

/// <summary>The game's colours: three skies and the glider's livery.</summary>
public static class StellunePalette
{
    public static readonly EnvLook Dusk = new(
        "Dusk",
        Color.Hex("#160f3a"),
        Color.Hex("#5a2f6e"),
        Color.Hex("#f08a6c"),
        Color.Hex("#4a2d63"),
        Color.Hex("#7a3f6e"),
        Color.Hex("#ffe6c2"),
        Color.Hex("#fff4e0"),
        0.9f,
        new DuneLook(Color.Hex("#7b3452"), Color.Hex("#f29a5f"), Color.Hex("#ffe0a6"), Color.Hex("#e07a58"))
    );

    public static readonly EnvLook Night = new(
        "Night",
        Color.Hex("#050a22"),
        Color.Hex("#14235a"),
        Color.Hex("#3d5a9e"),
        Color.Hex("#15204a"),
        Color.Hex("#243a72"),
        Color.Hex("#e8f0ff"),
        Color.Hex("#dfe8ff"),
        1f,
        new DuneLook(Color.Hex("#2b2f66"), Color.Hex("#c79a7a"), Color.Hex("#f6dcc0"), Color.Hex("#8d7c9e"))
    );

    public static readonly EnvLook Dawn = new(
        "Dawn",
        Color.Hex("#23497a"),
        Color.Hex("#6f87b3"),
        Color.Hex("#f7c59a"),
        Color.Hex("#6d7fa6"),
        Color.Hex("#9a8fb0"),
        Color.Hex("#fff7e8"),
        Color.Hex("#ffffff"),
        0.55f,
        new DuneLook(Color.Hex("#a5604e"), Color.Hex("#f4c184"), Color.Hex("#fff2d4"), Color.Hex("#dc9a6a"))
    );

    public static readonly EnvLook[] Skies = [Dusk, Night, Dawn];

    // The glider.
    public static readonly Color Hull = Color.Hex("#f6f3ee");
    public static readonly Color HullShade = Color.Hex("#c9cbd6");
    public static readonly Color Accent = Color.Hex("#ff5d73");
    public static readonly Color Cockpit = Color.Hex("#5ce1f2");
    public static readonly Color Scorch = Color.Hex("#3b3346");
    public static readonly Color Flame = Color.Hex("#ffd166");
    public static readonly Color FlameCore = Color.Hex("#fff3c4");

    // Trails by landing effect: ordinary, great, perfect.
    public static readonly Color[] Trails = [Color.Hex("#e9f7ff"), Color.Hex("#ffd166"), Color.Hex("#ff6bd6")];

    // Pop-ups.
    public static readonly Color PopupHeight = Color.Hex("#fff1c1");
    public static readonly Color PopupShadow = Color.Hex("#2a1640");
}
