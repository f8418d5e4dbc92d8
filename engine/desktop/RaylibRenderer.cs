using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tellimo.Engine.Graphics;
using BlendMode = Tellimo.Engine.Graphics.BlendMode;
using Color = Tellimo.Engine.Color;
using Material = Tellimo.Engine.Graphics.Material;
using Mesh = Tellimo.Engine.Graphics.Mesh;
using RlBlend = Raylib_cs.BlendMode;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Draws the engine's frames in the window: per camera the shadow map, sky, opaque instanced batches, blended things
/// back to front, world text and custom passes; then the 2D overlays. Must be made after the window is open.
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    const int CullFront = 0,
        CullBack = 1;
    const int InstanceStride = 88;

    readonly Program[] litPrograms = new Program[128];
    readonly Program depth,
        clippedDepth,
        sky,
        world,
        overlay,
        plainOverlay;
    readonly Gpu.StreamBuffer instanceBuffer = new();
    readonly Gpu.StreamBuffer worldBuffer = new();
    readonly uint worldVao,
        emptyVao;
    readonly List<WorldVertex> textVertices = new(256);
    readonly Vector4[] pointPositions = new Vector4[4];
    readonly Vector4[] pointColors = new Vector4[4];
    readonly Stopwatch watch = new();
    internal readonly PassClock Clock = new();
    Matrix4x4 lightViewProjection;
    bool shadowsThisView;
    int viewStamp,
        shadowTaps = 1;
    CameraView? currentView;
    GpuTarget? currentTarget;

    public RaylibRenderer()
    {
        Lit(LitFeatures.Lit, 1);
        depth = Compile("shadow depth", Shaders.Depth(clipped: false), Shaders.DepthFragment);
        clippedDepth = Compile("clipped shadow depth", Shaders.Depth(clipped: true), Shaders.DepthFragment);
        sky = Compile("sky", Shaders.SkyVertex, Shaders.SkyFragment);
        world = Compile("world", Shaders.WithFog(Shaders.WorldVertex), Shaders.WorldFragment);
        overlay = Compile("overlay", Shaders.OverlayVertex, Shaders.Overlay(plain: false));
        plainOverlay = Compile("plain overlay", Shaders.OverlayVertex, Shaders.Overlay(plain: true));
        byte* white = stackalloc byte[] { 255, 255, 255, 255 };
        whiteTexture = Rlgl.LoadTexture(white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1);
        worldVao = Rlgl.LoadVertexArray();
        emptyVao = Rlgl.LoadVertexArray();
        overlayVao = Rlgl.LoadVertexArray();
        passContext = new PassContext(this);
    }

    /// <summary>Milliseconds the last frame took to submit (GPU work included only as far as the driver blocks).</summary>
    public double LastFrameMilliseconds { get; private set; }

    public int LastTriangles { get; private set; }

    public int LastDrawCalls { get; private set; }

    /// <summary>Set to capture the next frame's pixels (RGBA rows from the top) into <see cref="Captured"/>.</summary>
    public bool CaptureNextFrame { get; set; }

    public Graphics.Texture2D? Captured { get; private set; }

    int drawCalls,
        triangles;

    /// <summary>Leave out a frame that would draw what the window shows already (see <see cref="DesktopWindowOptions.SkipsUnchangedFrames"/>).</summary>
    public bool SkipsUnchangedFrames { get; set; }

    /// <summary>Whether the last frame was left out as unchanged; the window then still has to take its events.</summary>
    public bool LastSkipped { get; private set; }

    // A window's pixels can be lost (covered, moved between screens) without the program hearing of it: a still
    // screen is drawn again this often all the same.
    const double RedrawStillSeconds = 1;
    readonly Stopwatch sincePresent = Stopwatch.StartNew();
    long presented = FrameFingerprint.Always;

    // The drawable's size when the shown frame was drawn. A window resize reaches the drawable a frame or two after
    // the screen size the frame was laid out for, so the frame drawn in between went into the old size: the next one,
    // even with the same fingerprint, is drawn again.
    (int Width, int Height) presentedSize;

    public void Render(RenderFrame frame)
    {
        watch.Restart();
        ReleaseTargets(frame.ReleasedTextures);
        LastSkipped = false;
        if (SkipsUnchangedFrames && !CaptureNextFrame)
        {
            var print = FrameFingerprint.Of(frame);
            var size = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            if (
                print != FrameFingerprint.Always
                && print == presented
                && size == presentedSize
                && sincePresent.Elapsed.TotalSeconds < RedrawStillSeconds
            )
            {
                LastSkipped = true;
                LastFrameMilliseconds = watch.Elapsed.TotalMilliseconds;
                return;
            }
            presented = print;
            presentedSize = size;
            sincePresent.Restart();
        }
        Clock.BeginFrame();
        drawCalls = triangles = 0;
        Raylib.BeginDrawing();
        Rlgl.DrawRenderBatchActive();
        instanceBuffer.Upload(CollectionsMarshal.AsSpan(frame.Instances));
        Clock.Mark("upload");

        var screenCleared = false;
        foreach (var view in frame.Views)
        {
            screenCleared |= view.Target is null && view.Clear != CameraClear.Nothing;
            DrawView(frame, view);
        }
        BindScreen(frame);
        if (!screenCleared)
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            Rlgl.ClearScreenBuffers();
        }
        DrawOverlays(frame);
        ResetState();
        Clock.Mark("overlay");

        foreach (var rt in frame.Readbacks)
            ReadBack(rt, frame.Frame);
        if (CaptureNextFrame)
        {
            CaptureNextFrame = false;
            Captured = CaptureScreen();
        }
        LastTriangles = triangles;
        LastDrawCalls = drawCalls;
        Raylib.EndDrawing();
        Clock.Mark("present");
        LastFrameMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    void BindScreen(RenderFrame frame)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        currentTarget = null;
    }

    bool clipping;

    /// <summary>Cuts what lies under the floor that the bound program's clip distance measures, or stops cutting.</summary>
    void SetClipping(bool on)
    {
        if (on == clipping)
            return;
        clipping = on;
        Gpu.ClipPlane(on);
    }

    void ResetState()
    {
        SetClipping(false);
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(RlBlend.Alpha);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
    }

    void DrawView(RenderFrame frame, CameraView view)
    {
        currentView = view;
        var pass = 0;
        shadowsThisView =
            frame.ShadowDistance > 0 && view.Lighting.SunShadows && (view.ShadowCasters.Count > 0 || view.MovingCasters.Count > 0);
        RunPasses(view, ref pass, RenderPoint.BeforeShadows);
        if (shadowsThisView)
            DrawShadowMap(frame, view);
        Clock.Mark("shadow map");
        RunPasses(view, ref pass, RenderPoint.AfterShadows);

        BindViewTarget(view);
        var skyLast = view.Clear == CameraClear.Sky && SkyCanFollowOpaque(view, pass);
        ClearView(view, drawSky: !skyLast);
        Clock.Mark("clear and sky");
        RunPasses(view, ref pass, RenderPoint.AfterSky);

        BeginLit(view, frame);
        RunPasses(view, ref pass, RenderPoint.BeforeOpaque);
        BeginLit(view, frame);
        foreach (var batch in view.Opaque)
            DrawBatch(batch, frame);
        SetClipping(false);
        Clock.Mark("opaque");
        if (skyLast)
        {
            DrawSky(view, depthTested: true);
            Clock.Mark("sky");
        }
        RunPasses(view, ref pass, RenderPoint.BeforeTransparent);
        BeginLit(view, frame);
        foreach (var batch in view.Transparent)
            DrawBatch(batch, frame);
        SetClipping(false);
        Clock.Mark("transparent");
        DrawImmediate(view, frame);
        DrawTexts(view, frame);
        Clock.Mark("immediate and text");
        RunPasses(view, ref pass, int.MaxValue);
        ResetState();
        view.DrawCalls = drawCalls;
        view.Triangles = triangles;
    }

    void BindViewTarget(CameraView view)
    {
        var r = view.PixelRect;
        if (view.Target is { } rt)
        {
            currentTarget = Target(rt);
            Rlgl.EnableFramebuffer(currentTarget.Fbo);
        }
        else
        {
            currentTarget = null;
            Rlgl.DisableFramebuffer();
        }
        Rlgl.Viewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
    }

    /// <summary>
    /// Whether the sky may be drawn after the opaque batches, only where they left the far depth: the pixels they cover
    /// are then never filled twice. It may not when a pass draws between the clear and the opaque batches, expecting the
    /// sky under it, or when an opaque batch leaves no depth behind for the sky to stop at.
    /// </summary>
    static bool SkyCanFollowOpaque(CameraView view, int nextPass)
    {
        if (nextPass < view.Passes.Count && view.Passes[nextPass].Order <= RenderPoint.BeforeOpaque)
            return false;
        foreach (var batch in view.Opaque)
            if (!batch.Material.DepthWrite || !batch.Material.DepthTest)
                return false;
        return true;
    }

    void ClearView(CameraView view, bool drawSky)
    {
        var r = view.PixelRect;
        var (width, height) = currentTarget is { } t ? (t.Width, t.Height) : (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // A view over its whole target clears without the scissor: a software rasteriser then clears whole tiles at
        // once instead of pixel by pixel.
        var whole = (int)r.X == 0 && (int)r.Y == 0 && (int)r.Width >= width && (int)r.Height >= height;
        if (!whole)
        {
            Rlgl.Scissor((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
            Rlgl.EnableScissorTest();
        }
        switch (view.Clear)
        {
            case CameraClear.Color:
                var c = view.Background;
                Rlgl.ClearColor(c.R8, c.G8, c.B8, c.A8);
                Gpu.ClearBuffers(color: true);
                break;
            case CameraClear.Sky:
                // The sky covers every pixel: only depth needs clearing.
                Gpu.ClearBuffers(color: false);
                if (drawSky)
                    DrawSky(view, depthTested: false);
                break;
            case CameraClear.DepthOnly:
                Gpu.ClearBuffers(color: false);
                break;
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>The gradient sky at the far plane; depth tested, it fills only what nothing nearer covers.</summary>
    void DrawSky(CameraView view, bool depthTested)
    {
        ref var l = ref view.Lighting;
        if (depthTested)
            Rlgl.EnableDepthTest();
        else
            Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(sky.Id);
        Matrix4x4.Invert(view.ViewProjection, out var inverse);
        Gpu.SetMatrix(sky["inverseViewProjection"], inverse);
        Gpu.SetVec3(sky["cameraPosition"], view.Position);
        Gpu.SetVec3(sky["skyTop"], l.SkyTop);
        // With fog on, the horizon takes the fog's colour so distant things melt into the sky.
        Gpu.SetVec3(sky["skyHorizon"], l.Fog ? Vector3.Lerp(l.SkyHorizon, l.FogColor, 0.85f) : l.SkyHorizon);
        Gpu.SetVec3(sky["skyBottom"], l.Fog ? Vector3.Lerp(l.SkyBottom, l.FogColor, 0.85f) : l.SkyBottom);
        Gpu.SetInt(sky["orthographic"], view.Orthographic ? 1 : 0);
        Gpu.SetIVec2(sky["grid"], Shaders.SkyColumns, Shaders.SkyRows);
        Rlgl.EnableVertexArray(emptyVao);
        Rlgl.DrawVertexArray(0, Shaders.SkyColumns * Shaders.SkyRows * 6);
        drawCalls++;
        Rlgl.DisableVertexArray();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A new set of view uniforms: each lit variant takes them when it is next used.</summary>
    void BeginLit(CameraView view, RenderFrame frame)
    {
        viewStamp++;
        var n = Math.Min(4, view.PointLights.Count);
        for (var i = 0; i < n; i++)
        {
            var p = view.PointLights[i];
            pointPositions[i] = new Vector4(p.Position, MathF.Max(p.Range, 0.01f));
            pointColors[i] = new Vector4(p.Color, 1);
        }
        pointCount = n;
        shadowTaps = Math.Max(1, frame.Quality.ShadowTaps);
        Rlgl.EnableDepthTest();
    }

    int pointCount;

    /// <summary>The lit program with <paramref name="features"/>, compiled on first use.</summary>
    Program Lit(LitFeatures features, int taps)
    {
        var index = (int)features | (taps > 1 ? 64 : 0);
        if (litPrograms[index] is { } p)
            return p;
        var (vertex, fragment) = Shaders.Lit(features, taps);
        return litPrograms[index] = Compile($"lit ({features})", vertex, fragment);
    }

    /// <summary>Binds a lit variant, giving it this view's uniforms if it has not had them yet.</summary>
    Program UseLit(LitFeatures features)
    {
        var program = Lit(features, features.HasFlag(LitFeatures.Shadows) ? shadowTaps : 1);
        Rlgl.EnableShader(program.Id);
        if (program.Stamp == viewStamp)
            return program;
        program.Stamp = viewStamp;
        var view = currentView!;
        ref var l = ref view.Lighting;
        Gpu.SetMatrix(program["viewProjection"], view.ViewProjection);
        Gpu.SetVec3(program["cameraPosition"], view.Position);
        if (features.HasFlag(LitFeatures.Clipped))
            Gpu.SetFloat(program["clipBelow"], view.ClipBelow);
        SetFog(program, l);
        if (features.HasFlag(LitFeatures.Lit))
        {
            Gpu.SetVec3(program["sunDirection"], l.SunDirection);
            Gpu.SetVec3(program["sunColor"], l.SunColor);
            Gpu.SetVec3(program["ambientSky"], l.AmbientSky);
            Gpu.SetVec3(program["ambientEquator"], l.AmbientEquator);
            Gpu.SetVec3(program["ambientGround"], l.AmbientGround);
        }
        if (features.HasFlag(LitFeatures.Points))
        {
            Gpu.SetInt(program["pointCount"], pointCount);
            Gpu.SetVec4Array(program["pointPositions"], pointPositions.AsSpan(0, pointCount));
            Gpu.SetVec4Array(program["pointColors"], pointColors.AsSpan(0, pointCount));
        }
        if (features.HasFlag(LitFeatures.Shadows))
        {
            Gpu.SetMatrix(program["lightViewProjection"], lightViewProjection);
            Gpu.SetFloat(program["shadowTexel"], 1f / shadowSize);
        }
        return program;
    }

    static void SetFog(Program p, in LightingData l)
    {
        var mode = !l.Fog
            ? 0
            : l.FogMode switch
            {
                FogMode.Linear => 1,
                FogMode.Exponential => 2,
                _ => 3,
            };
        Gpu.SetVec4(p["fogParams"], new Vector4(mode, l.FogStart, l.FogEnd, l.FogDensity));
        Gpu.SetVec3(p["fogColor"], l.FogColor);
    }

    void BindInstances(uint vao, int firstInstance)
    {
        Rlgl.EnableVertexArray(vao);
        Rlgl.EnableVertexBuffer(instanceBuffer.Id);
        InstanceAttributes(firstInstance * InstanceStride);
    }

    /// <summary>An instance's model matrix and colour at 8 to 12, the mesh parts it leaves out at 13, from the bound buffer.</summary>
    static void InstanceAttributes(int offset)
    {
        for (uint k = 0; k < 5; k++)
            Gpu.Attribute(8 + k, 4, Gpu.Float, false, InstanceStride, offset + (int)k * 16, 1);
        Gpu.IntegerAttribute(13, 2, Gpu.UnsignedInt, InstanceStride, offset + 80, 1);
    }

    void ApplyRasterState(Material material, bool mirrored, bool depthTestOverride = true)
    {
        if (material.DoubleSided)
            Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Our front faces wind clockwise: cull the GL's "front" (counter-clockwise) ones, or the other set when mirrored.
            Rlgl.SetCullFace(mirrored ? CullBack : CullFront);
        }
        if (material.DepthTest && depthTestOverride)
            Rlgl.EnableDepthTest();
        else
            Rlgl.DisableDepthTest();
        if (material.DepthWrite)
            Rlgl.EnableDepthMask();
        else
            Rlgl.DisableDepthMask();
        switch (material.Blend)
        {
            case BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlend.Alpha);
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlend.Additive);
                break;
            case BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(RlBlend.AlphaPremultiply);
                break;
        }
    }

    void DrawBatch(in DrawBatch batch, RenderFrame frame)
    {
        var material = batch.Material;
        var gpu = Upload(batch.Mesh);
        var (start, count) = gpu.Ranges[Math.Min(batch.SubMesh, gpu.Ranges.Length - 1)];
        // First: changing the blend mode flushes the GL layer's own batch, which unbinds the program and textures.
        ApplyRasterState(material, batch.Mirrored);
        Program program;
        var builtIn = false;
        if (material.Shader == ShaderKind.Custom && material.Source is { } source && CustomProgram(source) is { } custom)
        {
            program = custom;
            Rlgl.EnableShader(program.Id);
            Gpu.SetMatrix(program["viewProjection"], currentView!.ViewProjection);
            Gpu.SetVec3(program["cameraPosition"], currentView.Position);
            Gpu.SetFloat(program["time"], frame.Time);
            ApplyProperties(program, material, 2);
            Gpu.BindTexture(0, TextureId(material.Texture), program["mainTexture"]);
        }
        else
        {
            var features = material.Texture is null ? LitFeatures.None : LitFeatures.Textured;
            if (material.Shader is ShaderKind.Lit or ShaderKind.Transparent)
            {
                features |= LitFeatures.Lit;
                if (material.DoubleSided)
                    features |= LitFeatures.DoubleSided;
                if (shadowsThisView && batch.ReceiveShadows && material.Shader == ShaderKind.Lit && shadowMap is not null)
                    features |= LitFeatures.Shadows;
                if (pointCount > 0)
                    features |= LitFeatures.Points;
            }
            if (float.IsFinite(currentView!.ClipBelow))
                features |= LitFeatures.Clipped;
            program = UseLit(features);
            builtIn = true;
            if (features.HasFlag(LitFeatures.DoubleSided))
                Gpu.SetInt(program["mirrored"], batch.Mirrored ? 1 : 0);
            Gpu.SetVec4(program["emission"], material.Emission.ToVector4());
            if (features.HasFlag(LitFeatures.Textured))
            {
                var flip = material.Texture is RenderTexture;
                var scale = material.TextureScale;
                var offset = material.TextureOffset;
                Gpu.SetVec4(
                    program["uvTransform"],
                    flip ? new Vector4(scale.X, -scale.Y, offset.X, 1 - offset.Y) : new Vector4(scale, offset.X, offset.Y)
                );
                Gpu.BindTexture(0, TextureId(material.Texture), program["mainTexture"]);
            }
            if (features.HasFlag(LitFeatures.Shadows))
            {
                Gpu.BindTexture(1, shadowMap!.Depth, program["shadowMap"]);
                Rlgl.ActiveTextureSlot(0);
            }
            if (!material.Fog)
                Gpu.SetVec4(program["fogParams"], Vector4.Zero);
        }
        // Custom programs write no clip distance: they draw whole.
        SetClipping(builtIn && float.IsFinite(currentView!.ClipBelow));
        BindInstances(gpu.Vao, batch.InstanceStart);
        Gpu.DrawTrianglesInstanced(start, count, batch.InstanceCount);
        drawCalls++;
        triangles += count / 3 * batch.InstanceCount;
        if (!material.Fog && builtIn)
            SetFog(program, currentView!.Lighting);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Sets a material's named properties as uniforms (textures from slot <paramref name="firstSlot"/>).</summary>
    void ApplyProperties(Program program, Material material, int firstSlot)
    {
        Gpu.SetVec4(program["mainColor"], material.Color.ToVector4());
        foreach (var (name, v) in material.Floats)
            Gpu.SetFloat(program[name], v);
        foreach (var (name, v) in material.Vectors)
            Gpu.SetVec4(program[name], v);
        foreach (var (name, a) in material.FloatArrays)
            Gpu.SetFloatArray(program[name], a.AsSpan(0, Math.Min(32, a.Length)));
        var slot = firstSlot;
        foreach (var (name, t) in material.Textures)
            Gpu.BindTexture(slot++, TextureId(t), program[name]);
    }

    void DrawImmediate(CameraView view, RenderFrame frame)
    {
        if (view.Immediate.Count == 0)
            return;
        worldBuffer.Upload(CollectionsMarshal.AsSpan(view.Vertices));
        BeginWorld(view);
        foreach (var d in view.Immediate)
        {
            DrawWorldRange(d.Material, d.Texture, d.VertexStart, d.VertexCount, Matrix4x4.Identity, view);
        }
        Rlgl.DisableVertexArray();
    }

    void BeginWorld(CameraView view)
    {
        Rlgl.EnableShader(world.Id);
        Gpu.SetMatrix(world["viewProjection"], view.ViewProjection);
        Gpu.SetVec3(world["cameraPosition"], view.Position);
        Rlgl.EnableVertexArray(worldVao);
        Rlgl.EnableVertexBuffer(worldBuffer.Id);
        var stride = sizeof(WorldVertex);
        Gpu.Attribute(0, 3, Gpu.Float, false, stride, 0);
        Gpu.Attribute(3, 4, Gpu.Float, false, stride, 12);
        Gpu.Attribute(1, 2, Gpu.Float, false, stride, 28);
    }

    void DrawWorldRange(Material material, Graphics.Texture2D? texture, int start, int count, Matrix4x4 model, CameraView view)
    {
        SetWorldBlend(material.Blend);
        Gpu.SetMatrix(world["model"], model);
        Gpu.SetInt(world["additive"], material.Blend == BlendMode.Additive ? 1 : 0);
        if (material.Fog)
            SetFog(world, view.Lighting);
        else
            Gpu.SetVec4(world["fogParams"], Vector4.Zero);
        Gpu.BindTexture(0, TextureId(texture), world["mainTexture"]);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DrawVertexArray(start, count);
        drawCalls++;
        triangles += count / 3;
    }

    /// <summary>Blend and depth-write state for world geometry, then the world program and array bound again.</summary>
    void SetWorldBlend(BlendMode blend)
    {
        if (blend == BlendMode.Opaque)
        {
            Rlgl.EnableDepthMask();
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.DisableDepthMask();
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(blend == BlendMode.Additive ? RlBlend.Additive : RlBlend.Alpha);
        }
        Rlgl.EnableShader(world.Id);
        Rlgl.EnableVertexArray(worldVao);
    }

    void ReadBack(RenderTexture rt, long frameNumber)
    {
        var t = Target(rt);
        var pixels = Rlgl.ReadTexturePixels(t.Color, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8);
        if (pixels == null)
            return;
        var bytes = Gpu.CopyAndFree(pixels, t.Width * t.Height * 4);
        // GPU rows run from the bottom; ours from the top.
        var flipped = new byte[bytes.Length];
        var row = t.Width * 4;
        for (var y = 0; y < t.Height; y++)
            Buffer.BlockCopy(bytes, y * row, flipped, (t.Height - 1 - y) * row, row);
        rt.ReceivePixels(flipped, frameNumber);
    }

    /// <summary>The window's pixels now, RGBA rows from the top.</summary>
    static Graphics.Texture2D CaptureScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        var texture = new Graphics.Texture2D(image.Width, image.Height, "screenshot");
        Marshal.Copy((nint)image.Data, texture.Pixels, 0, image.Width * image.Height * 4);
        Raylib.UnloadImage(image);
        texture.Apply();
        return texture;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values)
        {
            Rlgl.UnloadVertexBuffer(m.Vbo);
            Rlgl.UnloadVertexBuffer(m.Ebo);
            Rlgl.UnloadVertexArray(m.Vao);
        }
        meshes.Clear();
        foreach (var t in textures.Values)
            Rlgl.UnloadTexture(t.Id);
        textures.Clear();
        foreach (var t in targets.Values)
            FreeTarget(t);
        targets.Clear();
        instanceBuffer.Free();
        worldBuffer.Free();
        overlayBuffer.Free();
        FreeShadowMaps();
        foreach (var f in fonts.Values)
            Raylib.UnloadFont(f.Font);
        fonts.Clear();
    }
}
