using System.Numerics;

namespace Tellimo.Engine.Maths;

/// <summary>
/// The one process-wide <see cref="Rng"/> that game code shares. Level generation and weapon spread reseed it with
/// <see cref="InitState"/> so that every peer draws the same sequence; anything else that draws from it in between
/// shifts that sequence, so keep such code out of seeded sections. It starts (and restarts, when the engine's static
/// state is reset) from a seed that differs per run. Main thread only.
/// </summary>
public static class GlobalRandom
{
    static readonly Rng Shared = new(FreshSeed());

    static GlobalRandom() => StaticState.Register(() => Shared.InitState(FreshSeed()));

    /// <summary>Restarts the shared sequence of <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Shared.InitState(seed);

    /// <summary>Save and restore the shared generator, to draw a side sequence without disturbing the main one.</summary>
    public static RngState State
    {
        get => Shared.State;
        set => Shared.State = value;
    }

    /// <inheritdoc cref="Rng.NextUInt"/>
    public static uint NextUInt() => Shared.NextUInt();

    /// <inheritdoc cref="Rng.Value"/>
    public static float Value => Shared.Value;

    /// <inheritdoc cref="Rng.NextDouble"/>
    public static double NextDouble() => Shared.NextDouble();

    /// <inheritdoc cref="Rng.Range(float, float)"/>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <inheritdoc cref="Rng.Range(int, int)"/>
    public static int Range(int min, int maxExclusive) => Shared.Range(min, maxExclusive);

    /// <inheritdoc cref="Rng.OnUnitCircle"/>
    public static Vector2 OnUnitCircle => Shared.OnUnitCircle;

    /// <inheritdoc cref="Rng.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;

    /// <inheritdoc cref="Rng.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;

    /// <inheritdoc cref="Rng.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;

    /// <inheritdoc cref="Rng.Rotation"/>
    public static Quaternion Rotation => Shared.Rotation;

    /// <inheritdoc cref="Rng.ColorHsv"/>
    public static Color ColorHsv(
        float hueMin = 0,
        float hueMax = 1,
        float saturationMin = 0,
        float saturationMax = 1,
        float valueMin = 0,
        float valueMax = 1,
        float alphaMin = 1,
        float alphaMax = 1
    ) => Shared.ColorHsv(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);

    // Only the unseeded start uses the clock; every seeded sequence is fixed by its seed alone.
    static int FreshSeed() => (int)(DateTime.UtcNow.Ticks ^ ((long)Environment.ProcessId << 32) ^ Environment.TickCount64);
}
