namespace Tellimo.Engine.Graphics;

/// <summary>One quality level's choices. <see cref="ShadowTaps"/> is 1 (one filtered lookup) or 4 (softer edges).</summary>
public sealed record QualityLevel(
    string Name,
    bool Shadows,
    int ShadowMapSize,
    float ShadowDistance,
    int Msaa,
    int MaxPointLights,
    int ShadowTaps = 1
);

/// <summary>
/// Quality levels, lowest first. Multisampling is chosen when the window opens, so a change of <see cref="QualityLevel.Msaa"/>
/// applies at the next start; everything else applies on the next frame.
/// </summary>
public static class QualitySettings
{
    static QualitySettings() => StaticState.Register(Reset);

    // Multisampling multiplies the pixel work of a software rasteriser, and the shadow map costs by its texels: the
    // default level (High) keeps a texel about 4 cm wide, and four lookups a pixel, since a step of even 4 cm spans
    // several pixels of the ground just ahead of a third-person camera; only the top level, for real GPUs, multisamples.
    static readonly QualityLevel[] Defaults =
    [
        //  name       shadows  map   distance msaa lamps taps
        new("Low", false, 512, 0, 0, 0, 1),
        new("Medium", true, 1024, 40, 0, 2, 1),
        new("High", true, 1536, 60, 0, 4, 4),
        new("Ultra", true, 2048, 100, 4, 4, 4),
    ];

    static QualityLevel[] levels = Defaults;
    static int current = 2;
    static float? shadowDistance;

    public static IReadOnlyList<QualityLevel> Levels => levels;

    public static int CurrentLevel => current;

    public static QualityLevel Current => levels[current];

    public static IEnumerable<string> Names => levels.Select(l => l.Name);

    public static event Action? Changed;

    public static void SetLevel(int index)
    {
        index = Math.Clamp(index, 0, levels.Length - 1);
        if (index == current)
            return;
        current = index;
        shadowDistance = null;
        Changed?.Invoke();
    }

    public static void SetLevel(string name)
    {
        var i = Array.FindIndex(levels, l => string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase));
        if (i < 0)
            throw new ArgumentException($"No quality level is called \"{name}\".", nameof(name));
        SetLevel(i);
    }

    /// <summary>Replaces the table of levels (a game with its own choices).</summary>
    public static void SetLevels(IReadOnlyList<QualityLevel> table, int currentIndex)
    {
        if (table.Count == 0)
            throw new ArgumentException("At least one quality level is needed.", nameof(table));
        levels = [.. table];
        current = Math.Clamp(currentIndex, 0, levels.Length - 1);
        shadowDistance = null;
        Changed?.Invoke();
    }

    /// <summary>How far from the camera shadows are drawn; overrides the level's value until the level changes.</summary>
    public static float ShadowDistance
    {
        get => shadowDistance ?? Current.ShadowDistance;
        set => shadowDistance = value;
    }

    public static bool ShadowsEnabled => Current.Shadows && ShadowDistance > 0;

    static void Reset()
    {
        levels = Defaults;
        current = 2;
        shadowDistance = null;
        Changed = null;
    }
}
