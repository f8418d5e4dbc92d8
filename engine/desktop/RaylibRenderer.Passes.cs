/*
 * Runs a camera view's custom passes and supplies the drawing operations they call. RunPasses
 * walks the view's pass list up to a given order, puts each Execute between Begin and End of one
 * shared PassContext, then restores the view's target and state. Within a pass, SetTarget chooses
 * where drawing lands, GetTemporary lends pooled textures, and the two draw methods go through the
 * renderer's cached meshes, programs and textures. Begin must come first, because the context's
 * other methods rely on the View it stores.
 */
using System.Numerics;
using Raylib_cs;
using Tellimo.Engine.Graphics;
using Color = Tellimo.Engine.Color;
using Material = Tellimo.Engine.Graphics.Material;
using Mesh = Tellimo.Engine.Graphics.Mesh;

namespace Tellimo.Engine.Desktop;

/// <summary>Custom passes: run at their points in a camera's drawing with temporary targets and a few primitives.</summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Reused for all passes, so its pool of temporary textures survives from one pass and frame to
    /// the next.
    /// </summary>
    readonly PassContext passContext;

    /// <summary>
    /// The caller keeps next between calls, so each call resumes where the last stopped. The list
    /// must be in ascending Order, as the first pass above upTo ends the loop: with orders 0, 10,
    /// 20 and upTo 10, two passes run and next becomes 2.
    /// </summary>
    void RunPasses(CameraView view, ref int next, int upTo)
    {
        while (next < view.Passes.Count && view.Passes[next].Order <= upTo)
        {
            // Advanced before Execute, so a pass that throws is not run again by the next call.
            var pass = view.Passes[next++];
            passContext.Begin(view);
            try
            {
                pass.Execute(passContext);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Renderer] The pass {pass.Name} failed");
            }
            // Reached after a failed pass too, so its temporaries still go back to the pool.
            passContext.End();
            // Passes may leave any state behind: put the camera's target and the lit program back.
            BindViewTarget(view);
            ResetState();
        }
    }

    sealed class PassContext(RaylibRenderer renderer) : IRenderPassContext
    {
        readonly List<RenderTexture> free = [];
        readonly List<RenderTexture> inUse = [];
        /// <summary>
        /// Null means the view's own target, not the absence of one.
        /// </summary>
        RenderTexture? target;

        public CameraView View { get; private set; } = null!;

        /// <summary>
        /// Follows the latest SetTarget: the chosen texture's size, else that of the view's target
        /// texture, else the window's render size. The draw methods pass it on as screenSize.
        /// </summary>
        public Vector2 TargetSize =>
            target is { } t ? new(t.Width, t.Height)
            : View.Target is { } vt ? new(vt.Width, vt.Height)
            : new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        public void Begin(CameraView view)
        {
            View = view;
            target = null;
        }

        public void End()
        {
            // Temporaries live for one pass at most; the pool keeps them for the next frame.
            free.AddRange(inUse);
            // Without this the same textures would enter the free list again at the next End, and
            // two requests could then share one.
            inUse.Clear();
            Rlgl.DisableScissorTest();
        }

        /// <summary>
        /// Only an exact match of size, format and depth is reused; a free 640 by 360 texture with
        /// depth does not serve a request without it. A reused texture can still hold earlier
        /// pixels, so a pass must clear or cover it.
        /// </summary>
        public RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = false)
        {
            for (var i = 0; i < free.Count; i++)
            {
                var t = free[i];
                if (t.Width == width && t.Height == height && t.Format == format && t.HasDepth == depth)
                {
                    free.RemoveAt(i);
                    inUse.Add(t);
                    return t;
                }
            }
            var created = new RenderTexture(width, height, format, depth, "temporary");
            inUse.Add(created);
            return created;
        }

        public void ReleaseTemporary(RenderTexture texture)
        {
            // Remove doubles as the ownership check: a texture this context did not lend, or one
            // already released, is ignored and cannot enter the pool twice.
            if (inUse.Remove(texture))
                free.Add(texture);
        }

        public void SetTarget(RenderTexture? texture)
        {
            target = texture;
            if (texture is null)
            {
                renderer.BindViewTarget(View);
                return;
            }
            // Resolved before binding, because creating a GPU target ends with the default
            // framebuffer bound.
            var t = renderer.Target(texture);
            Rlgl.EnableFramebuffer(t.Fbo);
            Rlgl.Viewport(0, 0, t.Width, t.Height);
        }

        public void Clear(Color color, bool clearDepth = true)
        {
            Rlgl.ClearColor(color.R8, color.G8, color.B8, color.A8);
            Rlgl.ClearScreenBuffers();
        }

        /// <summary>
        /// Draws one mesh renderer with a substitute material, as a single instance. Other kinds of
        /// renderer, inactive ones, those without a mesh and materials whose program failed to
        /// compile draw nothing.
        /// </summary>
        public void DrawRenderer(Renderer r, Material material, bool depthTest = false)
        {
            if (r is not MeshRenderer { Mesh: { } mesh } || !r.IsActiveAndEnabled)
                return;
            var gpu = renderer.Upload(mesh);
            var builtIn = material.Source is null;
            var program = builtIn
                ? renderer.UseLit(material.Texture is null ? LitFeatures.None : LitFeatures.Textured)
                : renderer.CustomProgram(material.Source!);
            if (program is null)
                return;
            var model = r.Transform.LocalToWorld;
            var instance = new InstanceData { Model = model, Color = r.EffectiveColor(material).ToVector4() };
            renderer.passInstances.Upload(new ReadOnlySpan<InstanceData>(ref instance));
            // A negative determinant means the transform mirrors the mesh and reverses its
            // winding, as a scale of (-1, 1, 1) does with determinant -1, so the raster state has
            // to know.
            renderer.ApplyRasterState(material, model.GetDeterminant() < 0, depthTest);
            Rlgl.EnableShader(program.Id);
            Gpu.SetMatrix(program["viewProjection"], View.ViewProjection);
            Gpu.SetMatrix(program["model"], model);
            Gpu.SetVec2(program["screenSize"], TargetSize);
            renderer.ApplyProperties(program, material, 1);
            if (builtIn)
            {
                Gpu.SetVec4(program["uvTransform"], new Vector4(1, 1, 0, 0));
                Gpu.SetVec4(program["emission"], Vector4.Zero);
            }
            // A material without a texture gets the white one here, so the sampler has something
            // to read.
            Gpu.BindTexture(0, renderer.TextureId(material.Texture), program["mainTexture"]);
            Rlgl.EnableVertexArray(gpu.Vao);
            // Bound before the attributes are set up, since GL attribute pointers record the
            // buffer bound at that moment.
            Rlgl.EnableVertexBuffer(renderer.passInstances.Id);
            InstanceAttributes(0);
            // All submeshes are drawn with the one material passed in.
            foreach (var (start, count) in gpu.Ranges)
            {
                Gpu.DrawTrianglesInstanced(start, count, 1);
                renderer.drawCalls++;
            }
            Rlgl.DisableVertexArray();
        }

        /// <summary>
        /// Needs a material with its own shader source; a built-in one, or one that does not
        /// compile, draws nothing.
        /// </summary>
        public void DrawFullScreen(Material material, Graphics.Texture2D? source = null)
        {
            var program = material.Source is { } s ? renderer.CustomProgram(s) : null;
            if (program is null)
                return;
            renderer.ApplyBlend(material.Blend);
            Rlgl.EnableShader(program.Id);
            Gpu.SetVec2(program["screenSize"], TargetSize);
            renderer.ApplyProperties(program, material, 1);
            if (source is not null)
                Gpu.BindTexture(0, renderer.TextureId(source), program["sourceTexture"]);
            Rlgl.DisableDepthTest();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Rlgl.EnableVertexArray(renderer.emptyVao);
            // One triangle of three vertices covers the target; no vertex buffer is bound here, so
            // the vertex shader has to derive positions itself.
            Rlgl.DrawVertexArray(0, 3);
            renderer.drawCalls++;
            Rlgl.DisableVertexArray();
            // The depth mask also governs depth clears, so leaving it off would stop a later Clear
            // in the same pass from resetting depth.
            Rlgl.EnableDepthMask();
        }

        public void SetScissor(Rect? pixels)
        {
            if (pixels is not { } r)
            {
                Rlgl.DisableScissorTest();
                return;
            }
            Rlgl.EnableScissorTest();
            var x = (int)MathF.Floor(r.X);
            var y = (int)MathF.Floor(r.Y);
            // Edges round outwards so partly covered pixels stay in: X 10.3 to XMax 20.2 gives x
            // 10 and width 21 - 10 = 11. An inverted rectangle is held at size 0, as GL rejects
            // negative sizes.
            Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
        }
    }

    /// <summary>
    /// Holds the single instance of the current DrawRenderer call and is overwritten by the next
    /// one.
    /// </summary>
    readonly Gpu.StreamBuffer passInstances = new();

    void ApplyBlend(Graphics.BlendMode blend)
    {
        switch (blend)
        {
            case Graphics.BlendMode.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case Graphics.BlendMode.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive);
                break;
            case Graphics.BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
                break;
            // Any value not listed above falls back to ordinary alpha blending.
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
                break;
        }
    }
}
