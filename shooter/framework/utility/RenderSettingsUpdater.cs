using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// A match scene's look (sky, sun, fog, ambient light), written into its scene's render settings when the scene
/// activates. The sky is the engine's gradient: its three colours stand where a sky material would.
/// </summary>
public sealed class RenderSettingsUpdater : Component
{
    public Color SkyTop = new(0.27f, 0.48f, 0.8f);
    public Color SkyHorizon = new(0.78f, 0.86f, 0.94f);
    public Color SkyBottom = new(0.42f, 0.45f, 0.5f);
    public Light? Sun;
    public bool Fog;
    public FogMode FogMode = FogMode.Linear;
    public Color FogColor = new(0.72f, 0.8f, 0.9f);
    public float FogDensity = 0.01f;
    public float FogStartDistance = 30;
    public float FogEndDistance = 150;
    public float AmbientIntensity = 1;
    public Color AmbientEquatorColor = new(0.36f, 0.36f, 0.38f);
    public Color AmbientGroundColor = new(0.24f, 0.22f, 0.2f);
    public Color AmbientSkyColor = new(0.42f, 0.47f, 0.56f);

    /// <summary>Takes the look a scene was built with, so that activating the scene keeps it.</summary>
    public void Capture(RenderSettings s)
    {
        (SkyTop, SkyHorizon, SkyBottom, Sun) = (s.SkyTop, s.SkyHorizon, s.SkyBottom, s.Sun);
        (Fog, FogMode, FogColor, FogDensity, FogStartDistance, FogEndDistance) = (
            s.Fog,
            s.FogMode,
            s.FogColor,
            s.FogDensity,
            s.FogStart,
            s.FogEnd
        );
        (AmbientIntensity, AmbientEquatorColor, AmbientGroundColor, AmbientSkyColor) = (
            s.AmbientIntensity,
            s.AmbientEquator,
            s.AmbientGround,
            s.AmbientSky
        );
    }

    /// <summary>Writes every value unchanged; a later updater in the scene wins.</summary>
    public void Process()
    {
        var s = RenderSettings.Of(Entity.World!);
        s.SkyTop = SkyTop;
        s.SkyHorizon = SkyHorizon;
        s.SkyBottom = SkyBottom;
        if (Sun is not null)
            s.Sun = Sun;
        s.Fog = Fog;
        s.FogMode = FogMode;
        s.FogColor = FogColor;
        s.FogDensity = FogDensity;
        s.FogStart = FogStartDistance;
        s.FogEnd = FogEndDistance;
        s.AmbientIntensity = AmbientIntensity;
        s.AmbientEquator = AmbientEquatorColor;
        s.AmbientGround = AmbientGroundColor;
        s.AmbientSky = AmbientSkyColor;
    }
}
