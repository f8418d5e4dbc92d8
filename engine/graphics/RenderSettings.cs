using System.Runtime.CompilerServices;

namespace Tellimo.Engine.Graphics;

public enum FogMode
{
    /// <summary>From none at <see cref="RenderSettings.FogStart"/> to full at <see cref="RenderSettings.FogEnd"/>.</summary>
    Linear,

    /// <summary>1 - exp(-density x distance).</summary>
    Exponential,

    /// <summary>1 - exp(-(density x distance)^2).</summary>
    ExponentialSquared,
}

/// <summary>
/// A scene's light and atmosphere: hemisphere ambient, fog, the gradient sky and its sun. Each world has its own
/// (<c>RenderSettings.Of(world)</c>); the frame uses the active world's.
/// </summary>
public sealed class RenderSettings
{
    static readonly ConditionalWeakTable<World, RenderSettings> perWorld = [];

    public static RenderSettings Of(World world) => perWorld.GetValue(world, static _ => new RenderSettings());

    /// <summary>The active world's settings (a spare set when no world is loaded).</summary>
    public static RenderSettings Current => EngineHost.Current?.Scenes.ActiveWorld is { } w ? Of(w) : fallback;

    static readonly RenderSettings fallback = new();

    public Color AmbientSky { get; set; } = new(0.42f, 0.47f, 0.56f);

    public Color AmbientEquator { get; set; } = new(0.36f, 0.36f, 0.38f);

    public Color AmbientGround { get; set; } = new(0.24f, 0.22f, 0.2f);

    public float AmbientIntensity { get; set; } = 1;

    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.9f);

    public float FogStart { get; set; } = 30;

    public float FogEnd { get; set; } = 150;

    public float FogDensity { get; set; } = 0.01f;

    public Color SkyTop { get; set; } = new(0.27f, 0.48f, 0.8f);

    public Color SkyHorizon { get; set; } = new(0.78f, 0.86f, 0.94f);

    public Color SkyBottom { get; set; } = new(0.42f, 0.45f, 0.5f);

    /// <summary>The directional light that lights and shadows the scene; null picks the brightest one.</summary>
    public Light? Sun { get; set; }

    /// <summary>
    /// The height of an opaque floor that hides whatever lies below it, such as the surface of a sea. A camera above
    /// it does not draw what lies below, and shadows are not cast from there: the sun's rays run downwards, so what
    /// a caster down there would darken lies lower still. The picture stays the same while the rasteriser fills far
    /// fewer pixels and shadow texels (cliffs that reach deep under the water, say).
    /// </summary>
    public float HiddenBelow { get; set; } = float.NegativeInfinity;

    public void CopyFrom(RenderSettings other)
    {
        AmbientSky = other.AmbientSky;
        AmbientEquator = other.AmbientEquator;
        AmbientGround = other.AmbientGround;
        AmbientIntensity = other.AmbientIntensity;
        Fog = other.Fog;
        FogMode = other.FogMode;
        FogColor = other.FogColor;
        FogStart = other.FogStart;
        FogEnd = other.FogEnd;
        FogDensity = other.FogDensity;
        SkyTop = other.SkyTop;
        SkyHorizon = other.SkyHorizon;
        SkyBottom = other.SkyBottom;
        Sun = other.Sun;
        HiddenBelow = other.HiddenBelow;
    }
}
