using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.Framework;

/// <summary>A match scene's look (sun, fog, ambient light), written into its scene's render settings when the scene activates.</summary>
public sealed class RenderSettingsUpdater : Component
{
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

    /// <summary>Writes every value unchanged; a later updater in the scene wins.</summary>
    public void Process()
    {
        var s = RenderSettings.Of(Entity.World!);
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
