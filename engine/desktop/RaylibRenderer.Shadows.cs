using Raylib_cs;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// The sun's shadow map. Casters that hold still are drawn into a map of their own, kept while they and the sun's
/// matrix stay the same; a frame in which only a lift or an agent moves copies that map and draws the moving casters
/// over the copy, so a still view with a lift running fills a handful of texels instead of every building's.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    GpuTarget? settledMap,
        liveMap;

    /// <summary>The map the lit pass reads this frame: the settled one, or the copy with moving casters drawn in.</summary>
    GpuTarget? shadowMap;
    readonly ShadowMapKey shadowKey = new();
    int shadowSize;

    // Whether the settled map holds what the key describes: a frame that redrew every caster into the live map
    // leaves it behind, to be drawn once the view holds still.
    bool settledDrawn;

    void DrawShadowMap(RenderFrame frame, CameraView view)
    {
        var size = frame.Quality.ShadowMapSize;
        if (settledMap is null || shadowSize != size)
        {
            FreeShadowMaps();
            shadowSize = size;
            settledMap = ShadowTarget(size);
            shadowKey.Invalidate();
        }
        lightViewProjection = view.LightViewProjection;
        var changed = shadowKey.Changed(view, frame.Instances, size);
        if (view.MovingCasters.Count == 0)
        {
            if (changed || !settledDrawn)
                FillShadowMap(settledMap, view, view.ShadowCasters, clear: true);
            settledDrawn = true;
            shadowMap = settledMap;
            return;
        }
        liveMap ??= ShadowTarget(size);
        if (changed)
        {
            // The settled casters changed as well, as they do while the view moves: all of them into the live map
            // cost what one map does, where the settled map and a copy would cost more.
            FillShadowMap(liveMap, view, view.ShadowCasters, clear: true);
            settledDrawn = false;
        }
        else
        {
            if (!settledDrawn)
                FillShadowMap(settledMap, view, view.ShadowCasters, clear: true);
            settledDrawn = true;
            CopyRegion(settledMap, liveMap, view);
        }
        FillShadowMap(liveMap, view, view.MovingCasters, clear: false);
        shadowMap = liveMap;
    }

    static GpuTarget ShadowTarget(int size)
    {
        var target = new GpuTarget
        {
            Width = size,
            Height = size,
            Fbo = Rlgl.LoadFramebuffer(),
        };
        // Depth only: no colour to clear, write or keep.
        target.Depth = Gpu.LoadShadowDepth(size);
        Rlgl.EnableFramebuffer(target.Fbo);
        Gpu.NoColorBuffer();
        Rlgl.FramebufferAttach(target.Fbo, target.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Gpu.ShadowSampling(target.Depth);
        if (!Rlgl.FramebufferComplete(target.Fbo))
            Log.Warning("[Renderer] The shadow map framebuffer is incomplete; shadows are off.");
        return target;
    }

    void FreeShadowMaps()
    {
        foreach (var map in (ReadOnlySpan<GpuTarget?>)[settledMap, liveMap])
            if (map is not null)
                FreeTarget(map);
        settledMap = liveMap = shadowMap = null;
        settledDrawn = false;
    }

    /// <summary>The texels of the map that visible receivers look up (left, bottom, width, height).</summary>
    (int X, int Y, int Width, int Height) RegionTexels(CameraView view)
    {
        var r = view.ShadowRegion;
        var x0 = (int)MathF.Floor(r.X * shadowSize);
        var y0 = (int)MathF.Floor(r.Y * shadowSize);
        return (x0, y0, (int)MathF.Ceiling(r.Z * shadowSize) - x0, (int)MathF.Ceiling(r.W * shadowSize) - y0);
    }

    /// <summary>The region's depth from one map into the other, word for word.</summary>
    void CopyRegion(GpuTarget from, GpuTarget to, CameraView view)
    {
        var (x, y, width, height) = RegionTexels(view);
        Rlgl.DisableScissorTest();
        Gpu.CopyDepth(from.Fbo, to.Fbo, x, y, width, height);
    }

    /// <summary>Draws <paramref name="casters"/> into <paramref name="target"/> inside the region the view looks up.</summary>
    void FillShadowMap(GpuTarget target, CameraView view, List<DrawBatch> casters, bool clear)
    {
        Rlgl.EnableFramebuffer(target.Fbo);
        Rlgl.Viewport(0, 0, shadowSize, shadowSize);
        Rlgl.ColorMask(false, false, false, false);
        if (clear)
            Rlgl.ClearScreenBuffers();
        // Only the part that visible receivers look up is drawn; the rest stays cleared, lit.
        var (x, y, width, height) = RegionTexels(view);
        Rlgl.Scissor(x, y, width, height);
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var floor = view.Lighting.HiddenBelow;
        var clipped = float.IsFinite(floor);
        var program = clipped ? clippedDepth : depth;
        Rlgl.EnableShader(program.Id);
        Gpu.SetMatrix(program["lightViewProjection"], lightViewProjection);
        Gpu.SetFloat(program["shadowFloor"], floor);
        SetClipping(clipped);
        foreach (var batch in casters)
        {
            var gpu = Upload(batch.Mesh);
            var (start, count) = gpu.Ranges[Math.Min(batch.SubMesh, gpu.Ranges.Length - 1)];
            // Faces turned from the sun are behind the ones turned to it: culling them halves the rasterising and
            // leaves the map as it was. Double-sided surfaces cast from either side.
            if (batch.Material.DoubleSided)
                Rlgl.DisableBackfaceCulling();
            else
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(batch.Mirrored ? CullBack : CullFront);
            }
            BindInstances(gpu.Vao, batch.InstanceStart);
            Gpu.DrawTrianglesInstanced(start, count, batch.InstanceCount);
            drawCalls++;
        }
        Rlgl.DisableVertexArray();
        SetClipping(false);
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
    }
}
