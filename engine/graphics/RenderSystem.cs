using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Builds each frame's drawing: per camera in depth order, the visible renderers (frustum and layer culled), opaque
/// ones grouped into instanced batches, blended ones sorted back to front, the immediate geometry of particles,
/// trails, lines and sprites, world text and the custom passes; then the interface's 2D overlays. Hands the frame
/// to the backend, or to nobody when headless (the frame is still built, so tests can read it).
/// </summary>
public sealed partial class RenderSystem : EngineSystem
{
    readonly RenderFrame frame = new();
    readonly List<Item> items = new(256);
    readonly List<Camera> cameras = new(8);
    readonly Comparison<Item> compare = new ItemComparer().Compare;

    public RenderSystem(IRenderBackend? backend = null) => Backend = backend;

    public override int Order => 1000;

    public IRenderBackend? Backend { get; set; }

    /// <summary>The 2D draw lists drawn over everything, in order; the interface fills it every frame.</summary>
    public List<DrawList2D> Overlays { get; } = [];

    /// <summary>Passes run for every camera that draws to the window.</summary>
    public List<RenderPass> GlobalPasses { get; } = [];

    /// <summary>The frame built last; plain data, readable in tests.</summary>
    public RenderFrame LastFrame => frame;

    /// <summary>Adds the system to the host (once) with an optional backend.</summary>
    public static RenderSystem Install(EngineHost host, IRenderBackend? backend = null)
    {
        if (host.GetSystem<RenderSystem>() is { } existing)
        {
            existing.Backend = backend ?? existing.Backend;
            return existing;
        }
        return host.AddSystem(new RenderSystem(backend));
    }

    public override void Render(EngineHost host) => BuildAndSubmit(host.Time.Frame, host.Time.Time);

    internal void BuildAndSubmit(long frameNumber, float now)
    {
        Build(frameNumber, now);
        Backend?.Render(frame);
    }

    /// <summary>Builds the frame without drawing it.</summary>
    public RenderFrame Build(long frameNumber, float now)
    {
        frame.Reset();
        frame.Frame = frameNumber;
        frame.Time = now;
        frame.ScreenWidth = Screen.Width;
        frame.ScreenHeight = Screen.Height;
        frame.Quality = QualitySettings.Current;
        frame.ShadowDistance = QualitySettings.ShadowsEnabled ? QualitySettings.ShadowDistance : 0;
        while (RenderTexture.Released.Count > 0)
            frame.ReleasedTextures.Add(RenderTexture.Released.Dequeue());

        cameras.Clear();
        Camera.SortLive();
        foreach (var c in Camera.Live)
            if (c.IsActiveAndEnabled)
                cameras.Add(c);
        foreach (var c in Camera.Requested)
            if (c.IsAlive() && !cameras.Contains(c))
                cameras.Add(c);
        Camera.Requested.Clear();
        SortByDepth(cameras);

        var settings = RenderSettings.Current;
        foreach (var r in Renderer.Live)
            r.IsVisible = false;
        foreach (var camera in cameras)
        {
            camera.renderRequested = false;
            BuildView(camera, settings);
        }
        foreach (var overlay in Overlays)
            frame.Overlays.Add(overlay);
        foreach (var c in cameras)
            if (c.TargetTexture is { readbackRequested: true } t)
            {
                t.readbackRequested = false;
                frame.Readbacks.Add(t);
            }
        return frame;
    }

    static void SortByDepth(List<Camera> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Depth > c.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    void BuildView(Camera camera, RenderSettings settings)
    {
        var view = frame.NextView();
        view.Camera = camera;
        view.View = camera.ViewMatrix;
        view.Projection = camera.ProjectionMatrix;
        view.ViewProjection = view.View * view.Projection;
        view.Position = camera.Transform.Position;
        view.Forward = camera.Transform.Forward;
        view.Orthographic = camera.Orthographic;
        view.Near = camera.NearClip;
        view.Far = camera.FarClip;
        view.PixelRect = camera.PixelRect;
        view.Target = camera.TargetTexture;
        view.Clear = camera.ClearFlags;
        view.Background = camera.BackgroundColor;
        var frustum = new Frustum(view.ViewProjection);
        FillLighting(view, camera, settings, frustum);
        var floor = view.Lighting.HiddenBelow;
        view.ClipBelow = view.Position.Y > floor ? floor - 0.05f : float.NegativeInfinity;

        foreach (var p in camera.Passes)
            if (p.Enabled)
                view.Passes.Add(p);
        if (camera.TargetTexture is null)
            foreach (var p in GlobalPasses)
                if (p.Enabled)
                    view.Passes.Add(p);
        SortPasses(view.Passes);

        var mask = camera.CullingMask.Value;
        var shadows = frame.ShadowDistance > 0 && view.Lighting.SunShadows;
        // The shadow map covers a square, seen from the sun, around the nearer part of the view: only what stands in
        // the column through it can cast into it.
        var shadowRadius = frame.ShadowDistance / 2;
        var shadowCenter = view.Position + view.Forward * shadowRadius;
        var sun = view.Lighting.SunDirection;
        var mapSize = frame.Quality.ShadowMapSize;
        view.LightViewProjection = shadows ? ShadowMatrix(view, frame.ShadowDistance, mapSize) : Matrix4x4.Identity;
        var region = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        items.Clear();
        foreach (var r in Renderer.Live)
        {
            if (!r.IsActiveAndEnabled || (mask & (1 << r.Entity.Layer)) == 0 || r.Entity.World is { IsVisible: false })
                continue;
            if (r is MeshRenderer mr)
            {
                if (mr.Mesh is not { VertexCount: > 0 } mesh)
                    continue;
                var bounds = mr.Bounds;
                var visible = frustum.Intersects(bounds) && bounds.Max.Y > view.ClipBelow;
                var inColumn = shadows && InShadowColumn(bounds, shadowCenter, sun, shadowRadius);
                var caster = inColumn && mr.CastShadows && bounds.Max.Y > view.Lighting.HiddenBelow;
                if (!visible && !caster)
                    continue;
                if (visible)
                {
                    mr.IsVisible = true;
                    mr.visibleFrame = frame.Frame;
                }
                var lightRect = inColumn ? LightRect(bounds, view.LightViewProjection) : default;
                if (visible && inColumn && mr.ReceiveShadows)
                    region = new Vector4(
                        MathF.Min(region.X, lightRect.X),
                        MathF.Min(region.Y, lightRect.Y),
                        MathF.Max(region.Z, lightRect.Z),
                        MathF.Max(region.W, lightRect.W)
                    );
                var model = mr.Transform.LocalToWorld;
                var moving = caster && mr.MovedLately(frame.Frame);
                var ahead = Vector3.Dot(bounds.Center - view.Position, view.Forward);
                var subs = Math.Max(1, mesh.SubMeshes.Count);
                for (var s = 0; s < subs; s++)
                {
                    var material = mr.MaterialFor(s);
                    items.Add(
                        new Item
                        {
                            Mesh = mesh,
                            SubMesh = s,
                            Material = material,
                            Model = model,
                            Color = mr.EffectiveColor(material).ToVector4(),
                            HiddenParts = mr.HiddenParts,
                            Mirrored = model.GetDeterminant() < 0,
                            // Outside the shadow map the lookup answers "lit" for every pixel: such renderers draw
                            // with the cheaper program that skips it, and look the same.
                            ReceiveShadows = mr.ReceiveShadows && (inColumn || !shadows),
                            Visible = visible,
                            Cast =
                                !caster || material.IsTransparent ? Cast.None
                                : moving ? Cast.Moving
                                : Cast.Settled,
                            Distance = ahead,
                            Reach = ahead + bounds.Extents.Length(),
                            LightRect = lightRect,
                        }
                    );
                }
            }
            else
            {
                if (!frustum.Intersects(r.Bounds))
                    continue;
                r.IsVisible = true;
                r.visibleFrame = frame.Frame;
                r.EmitImmediate(view);
            }
        }
        // Two texels more each way: the filtered lookup reads the texels beside the one a pixel falls in.
        var margin = 2f / Math.Max(1, mapSize);
        view.ShadowRegion = new Vector4(
            MathF.Max(0, region.X - margin),
            MathF.Max(0, region.Y - margin),
            MathF.Min(1, region.Z + margin),
            MathF.Min(1, region.W + margin)
        );
        items.Sort(compare);
        Batch(view);
        SortImmediate(view);
    }

    static bool InShadowColumn(in Bounds bounds, Vector3 center, Vector3 sun, float radius)
    {
        var d = bounds.Center - center;
        var across = d - sun * Vector3.Dot(d, sun);
        // The square's corner, with room for the map's snapping to its texels.
        var reach = radius * 1.42f + bounds.Extents.Length();
        return across.LengthSquared() < reach * reach;
    }

    /// <summary>An orthographic box along the sun around the part of the view within the shadow distance, snapped to texels.</summary>
    static Matrix4x4 ShadowMatrix(CameraView view, float distance, int size)
    {
        var radius = distance / 2;
        var center = view.Position + view.Forward * radius;
        var dir = Vector3.Normalize(view.Lighting.SunDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var lightView = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        var texel = radius * 2 / size;
        var c = Vector3.Transform(center, lightView);
        c = new Vector3(MathF.Floor(c.X / texel) * texel, MathF.Floor(c.Y / texel) * texel, c.Z);
        var depthReach = radius + 150;
        lightView *= Matrix4x4.CreateTranslation(-c.X, -c.Y, -c.Z + depthReach);
        return lightView * Camera.Ortho(radius, 1, 0.5f, depthReach * 2);
    }

    /// <summary>Where a box falls in the shadow map: (left, bottom, right, top) in 0..1.</summary>
    static Vector4 LightRect(in Bounds bounds, in Matrix4x4 light)
    {
        Vector2 min = new(float.MaxValue),
            max = new(float.MinValue);
        var c = bounds.Center;
        var e = bounds.Extents;
        for (var k = 0; k < 8; k++)
        {
            var corner = c + new Vector3((k & 1) == 0 ? -e.X : e.X, (k & 2) == 0 ? -e.Y : e.Y, (k & 4) == 0 ? -e.Z : e.Z);
            var p = Vector3.Transform(corner, light);
            var uv = new Vector2(p.X, p.Y) * 0.5f + new Vector2(0.5f);
            min = Vector2.Min(min, uv);
            max = Vector2.Max(max, uv);
        }
        return new Vector4(min, max.X, max.Y);
    }

    static void SortPasses(List<RenderPass> passes)
    {
        for (var i = 1; i < passes.Count; i++)
        {
            var p = passes[i];
            var j = i - 1;
            while (j >= 0 && passes[j].Order > p.Order)
            {
                passes[j + 1] = passes[j];
                j--;
            }
            passes[j + 1] = p;
        }
    }

    void FillLighting(CameraView view, Camera camera, RenderSettings s, in Frustum frustum)
    {
        var sun = s.Sun is { } chosen && chosen.IsActiveAndEnabled ? chosen : BrightestSun();
        ref var l = ref view.Lighting;
        l.SunDirection = sun is null ? Vector3.Normalize(new Vector3(0.3f, -1, 0.4f)) : Vectors.NormalizeSafe(sun.Direction);
        l.SunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        l.SunShadows = sun is not null && sun.Shadows && camera.AllowShadows;
        l.HiddenBelow = s.HiddenBelow;
        l.AmbientSky = Rgb(s.AmbientSky) * s.AmbientIntensity;
        l.AmbientEquator = Rgb(s.AmbientEquator) * s.AmbientIntensity;
        l.AmbientGround = Rgb(s.AmbientGround) * s.AmbientIntensity;
        l.Fog = s.Fog && camera.AllowFog;
        l.FogMode = s.FogMode;
        l.FogColor = Rgb(s.FogColor);
        l.FogStart = s.FogStart;
        l.FogEnd = s.FogEnd;
        l.FogDensity = s.FogDensity;
        l.SkyTop = Rgb(s.SkyTop);
        l.SkyHorizon = Rgb(s.SkyHorizon);
        l.SkyBottom = Rgb(s.SkyBottom);

        var max = frame.Quality.MaxPointLights;
        foreach (var light in Light.Live)
        {
            if (view.PointLights.Count >= max)
                break;
            if (light.Kind != LightKind.Point || !light.IsActiveAndEnabled || light.Entity.World is { IsVisible: false })
                continue;
            // A lamp whose reach lies wholly outside the view lights nothing in it, yet would put every lit pixel of
            // the view on the dearer program that adds lamps.
            if (!frustum.Intersects(new Bounds(light.Transform.Position, new Vector3(light.Range))))
                continue;
            view.PointLights.Add(
                new PointLightData
                {
                    Position = light.Transform.Position,
                    Color = Rgb(light.Color) * light.Intensity,
                    Range = light.Range,
                }
            );
        }
    }

    static Light? BrightestSun()
    {
        Light? best = null;
        foreach (var light in Light.Live)
            if (
                light.Kind == LightKind.Directional
                && light.IsActiveAndEnabled
                && light.Entity.World is not { IsVisible: false }
                && (best is null || light.Intensity > best.Intensity)
            )
                best = light;
        return best;
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
