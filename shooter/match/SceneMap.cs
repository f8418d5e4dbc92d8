using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Match;

/// <summary>
/// The top-down picture of the level and its frame of reference: rendered once, from straight above, with an
/// orthographic camera into a texture sized to the level. Map views place markers with <see cref="WorldDimensions"/>
/// and the position of this object, which is the map's centre. A generated island re-centres and re-sizes it, and
/// the picture is drawn again; a hand-made level keeps the dimensions it was given.
/// </summary>
public sealed class SceneMap : SceneService
{
    public Vector2Int WorldDimensionsSetting;
    public int PreferredResolution = 1024;
    public Camera? MapCamera;

    /// <summary>How far above the map's centre the camera looks down from.</summary>
    public float CameraHeight = 300;

    /// <summary>The highest point the map shows; anything above (clouds, the airplane) is left out.</summary>
    public float MaxStructureHeight = 90;

    RenderTexture? mapTexture;

    public RenderTexture? MapTexture => mapTexture;

    public Vector2Int WorldDimensions => WorldDimensionsSetting;

    /// <summary>Pixels per metre for a level of the given width: never below one.</summary>
    public static int PixelsPerMetre(int preferredResolution, int width) =>
        Math.Max(1, MathX.RoundToInt(preferredResolution / (float)Math.Max(1, width)));

    // The camera only ever draws on request.
    protected override void OnCreate()
    {
        if (MapCamera is not null)
            MapCamera.Enabled = false;
    }

    protected override void OnInitialize()
    {
        if (MapCamera is not null)
            MapCamera.Enabled = false;
        Context.Map ??= this;
    }

    protected override void OnActivate() => Regenerate();

    protected override void OnDeactivate() => ReleaseTexture();

    protected override void OnDeinitialize()
    {
        if (Context.Map == this)
            Context.Map = null;
    }

    protected override void OnDestroy() => ReleaseTexture();

    public void OverrideParameters(Vector3 center, Vector2Int worldDimensions)
    {
        Transform.Position = new Vector3(center.X, 0, center.Z);
        WorldDimensionsSetting = worldDimensions;
        Regenerate();
    }

    void Regenerate()
    {
        var dims = WorldDimensionsSetting;
        if (dims.X == 0 && dims.Y == 0)
            return;
        var k = PixelsPerMetre(PreferredResolution, dims.X);
        // A new picture replaces the old one, whose GPU copy is given back rather than left behind.
        ReleaseTexture();
        mapTexture = new RenderTexture(dims.X * k, dims.Y * k, RenderTextureFormat.Rgba8, depth: true, name: "MapTexture");
        if (MapCamera is null)
            return;
        MapCamera.TargetTexture = mapTexture;
        MapCamera.Orthographic = true;
        MapCamera.OrthographicSize = Math.Max(dims.X, dims.Y) * 0.5f;
        // Starting the view just above the tallest building leaves clouds and the airplane out of the picture.
        MapCamera.NearClip = CameraHeight - MaxStructureHeight;
        MapCamera.FarClip = CameraHeight + 100;
        MapCamera.Transform.SetPositionAndRotation(Transform.Position + new Vector3(0, CameraHeight, 0), Rotations.Euler(90, 0, 0));
        // Fog belongs to the player's eye, not to a map.
        MapCamera.AllowFog = false;
        // A server without graphics keeps the texture for its frame of reference and never draws it.
        if (EngineHost.Current?.Headless ?? true)
            return;
        MapCamera.Render();
    }

    void ReleaseTexture()
    {
        if (mapTexture is null)
            return;
        if (MapCamera is not null && MapCamera.TargetTexture == mapTexture)
            MapCamera.TargetTexture = null;
        mapTexture.Release();
        mapTexture = null;
    }
}
