/*
 * Creates and caches the GPU side of engine objects, looked up by id the first time something is
 * drawn with them. Upload and TextureId compare a stored version with the object's and send the
 * data again only when it differs, while Target compares sizes and CustomProgram compiles once per
 * source. TextureId goes through Target for render textures, so sampling one and drawing into it
 * reach the same GPU object. The welding buffers are shared by all uploads, so uploads must not
 * overlap. The methods issue GL calls and need the thread that owns the context.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tellimo.Engine.Graphics;
using Color = Tellimo.Engine.Color;
using EngineTexture = Tellimo.Engine.Graphics.Texture2D;
using Material = Tellimo.Engine.Graphics.Material;
using Mesh = Tellimo.Engine.Graphics.Mesh;

namespace Tellimo.Engine.Desktop;

/// <summary>GPU copies of meshes, textures, render targets and programs, keyed by the engine objects' ids.</summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Copied to the GPU as raw bytes, so field order and sizes must match the attribute offsets
    /// set in Upload: 0, 12, 20, 32 and 36, with a stride of 40.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct MeshVertex : IEquatable<MeshVertex>
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector3 Normal;
        public uint Color;

        /// <summary>The mesh part the vertex belongs to, 0 for none; read as a float, exact for these small numbers.</summary>
        public float Part;

        /// <summary>
        /// Welding merges two vertices only when every field agrees. The corner of a flat-shaded
        /// cube stays three vertices, because its three normals differ.
        /// </summary>
        public readonly bool Equals(MeshVertex o) =>
            Position == o.Position && Uv == o.Uv && Normal == o.Normal && Color == o.Color && Part == o.Part;

        public override readonly bool Equals(object? o) => o is MeshVertex v && Equals(v);

        public override readonly int GetHashCode() => HashCode.Combine(Position, Uv, Normal, Color, Part);
    }

    sealed class GpuMesh
    {
        public uint Vao,
            Vbo,
            Ebo;
        /// <summary>
        /// Starts at -1 so that a mesh with an ordinary version number counts as changed on its
        /// first upload.
        /// </summary>
        public int Version = -1;

        /// <summary>Per submesh: first index and count in the element buffer.</summary>
        public (int Start, int Count)[] Ranges = [];
    }

    sealed class GpuTexture
    {
        public uint Id;
        public int Version = -1;
        public FilterMode Filter;
        public WrapMode Wrap;
    }

    internal sealed class GpuTarget
    {
        /// <summary>
        /// Depth stays 0 for a target made without depth, and Color stays 0 for the depth-only
        /// shadow maps.
        /// </summary>
        public uint Fbo,
            Color,
            Depth;
        public int Width,
            Height;
    }

    internal sealed class Program
    {
        public Shader Shader;
        readonly Dictionary<string, int> locations = [];

        public uint Id => Shader.Id;

        /// <summary>The view whose uniforms it has (lit variants).</summary>
        public int Stamp = -1;

        /// <summary>
        /// Asks the driver once per name and remembers the answer, including -1 for a uniform the
        /// program lacks; GL ignores values set at location -1.
        /// </summary>
        public int this[string name]
        {
            get
            {
                if (!locations.TryGetValue(name, out var loc))
                    locations[name] = loc = Raylib.GetShaderLocation(Shader, name);
                return loc;
            }
        }
    }

    readonly Dictionary<int, GpuMesh> meshes = [];
    readonly Dictionary<int, GpuTexture> textures = [];
    readonly Dictionary<int, GpuTarget> targets = [];
    /// <summary>
    /// A null value records a source that failed to compile, which differs from a missing key.
    /// </summary>
    readonly Dictionary<int, Program?> customPrograms = [];
    uint whiteTexture;
    /// <summary>
    /// Scratch space for Upload, emptied or overwritten at its start; nothing in it is valid
    /// between calls.
    /// </summary>
    readonly List<MeshVertex> weldVertices = [];
    readonly Dictionary<MeshVertex, int> weldLookup = [];
    int[] weldIndices = [];

    static Program Compile(string name, string vertex, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        // raylib can hand back its default shader when compiling fails, so that id counts as
        // failure as well.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {name} shader did not compile; see the log above.");
        return new Program { Shader = shader };
    }

    /// <summary>A custom material's program, compiled on first use; null (logged once) when it does not compile.</summary>
    Program? CustomProgram(ShaderSource source)
    {
        if (customPrograms.TryGetValue(source.Id, out var p))
            return p;
        try
        {
            p = Compile(source.Name, source.Vertex ?? Shaders.FullScreenVertex, source.Fragment);
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"[Renderer] {e.Message}");
            p = null;
        }
        // Failures are stored too, so a broken shader is neither recompiled nor logged again on
        // later draws.
        customPrograms[source.Id] = p;
        return p;
    }

    /// <summary>
    /// Returns the mesh's GPU copy, rebuilding its buffers only if the version moved. Throws on an
    /// index outside the vertex array.
    /// </summary>
    GpuMesh Upload(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh.Id, out var gpu))
            meshes[mesh.Id] = gpu = new GpuMesh();
        if (gpu.Version == mesh.Version)
            return gpu;
        gpu.Version = mesh.Version;
        if (mesh.Normals.Length != mesh.Vertices.Length)
            mesh.RecalculateNormals();
        // Read again because recalculating normals may change the mesh's version; keeping the
        // older number would then cause another upload next time.
        gpu.Version = mesh.Version;

        // Indexed, with equal vertices welded: our meshes give each triangle its own three, and a face's triangles share
        // two of them, so welding spares the transforming and lighting of a third. 32-bit indices lift the 16-bit limit.
        var indices = mesh.Indices;
        var vertexCount = mesh.Vertices.Length;
        // Optional arrays count only if they have one entry per vertex; otherwise the defaults are
        // white, zero UV and part 0.
        var hasColor = mesh.Colors.Length == vertexCount;
        var hasUv = mesh.Uv.Length == vertexCount;
        var hasParts = mesh.Parts.Length == vertexCount;
        // The buffers are kept between uploads: a mesh rebuilt every frame then costs no garbage.
        var data = weldVertices;
        var seen = weldLookup;
        data.Clear();
        seen.Clear();
        // Grows but does not shrink, so the array can be longer than this mesh needs. Later code
        // must use indices.Length, not the array's length.
        if (weldIndices.Length < indices.Length)
            weldIndices = new int[indices.Length];
        var welded = weldIndices;
        for (var i = 0; i < indices.Length; i++)
        {
            var v = indices[i];
            // The unsigned cast catches negative indices in the same test, as -1 becomes
            // 4294967295.
            if ((uint)v >= (uint)vertexCount)
                throw new InvalidOperationException($"The mesh {mesh.Name} has an index {v} past its {vertexCount} vertices.");
            var c = hasColor ? mesh.Colors[v] : Color.White;
            var vertex = new MeshVertex
            {
                Position = mesh.Vertices[v],
                Normal = mesh.Normals[v],
                Uv = hasUv ? mesh.Uv[v] : default,
                Color = (uint)(c.R8 | c.G8 << 8 | c.B8 << 16 | c.A8 << 24),
                Part = hasParts ? mesh.Parts[v] : 0,
            };
            // The first sight of a vertex gives it the next slot; repeats reuse it. A flat quad
            // given as six vertices, where the fourth equals the first and the fifth the third,
            // stores four and yields indices 0, 1, 2, 0, 2, 3.
            if (!seen.TryGetValue(vertex, out var index))
            {
                seen.Add(vertex, index = data.Count);
                data.Add(vertex);
            }
            welded[i] = index;
        }
        // Welding changes index values but not their number or order, so submesh ranges taken from
        // the engine mesh still fit.
        gpu.Ranges = mesh.SubMeshes.Count == 0 ? [(0, indices.Length)] : [.. mesh.SubMeshes.Select(s => (s.IndexStart, s.IndexCount))];

        if (gpu.Vao == 0)
            gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        if (gpu.Vbo != 0)
            Rlgl.UnloadVertexBuffer(gpu.Vbo);
        if (gpu.Ebo != 0)
            Rlgl.UnloadVertexBuffer(gpu.Ebo);
        // An empty list pins as a null pointer; asking for at least one element then allocates
        // storage without reading from it.
        fixed (MeshVertex* p = CollectionsMarshal.AsSpan(data))
            gpu.Vbo = Rlgl.LoadVertexBuffer(p, Math.Max(1, data.Count) * sizeof(MeshVertex), false);
        // Made while the array is bound, the element buffer becomes part of it.
        fixed (int* p = welded)
            gpu.Ebo = Rlgl.LoadVertexBufferElement(p, Math.Max(1, indices.Length) * sizeof(int), false);
        Rlgl.EnableVertexBuffer(gpu.Vbo);
        var stride = sizeof(MeshVertex);
        Gpu.Attribute(0, 3, Gpu.Float, false, stride, 0);
        Gpu.Attribute(1, 2, Gpu.Float, false, stride, 12);
        Gpu.Attribute(2, 3, Gpu.Float, false, stride, 20);
        // The four colour bytes are read as red, green, blue, alpha and scaled to 0..1, which
        // relies on red being packed into the lowest byte.
        Gpu.Attribute(3, 4, Gpu.UnsignedByte, true, stride, 32);
        Gpu.Attribute(4, 1, Gpu.Float, false, stride, 36);
        // Unbound so that a later element buffer binding does not alter this mesh's array.
        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>The GL id to sample an engine texture with, uploading or re-uploading it as needed.</summary>
    uint TextureId(EngineTexture? texture)
    {
        if (texture is null)
            return whiteTexture;
        if (texture is RenderTexture rt)
            return Target(rt).Color;
        if (!textures.TryGetValue(texture.Id, out var gpu))
            textures[texture.Id] = gpu = new GpuTexture();
        if (gpu.Version != texture.Version || gpu.Id == 0)
        {
            if (gpu.Id != 0)
                Rlgl.UnloadTexture(gpu.Id);
            fixed (byte* p = texture.Pixels)
                gpu.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu.Version = texture.Version;
            // A new GL texture has default sampling, so an impossible filter value forces the
            // block below to run.
            gpu.Filter = (FilterMode)(-1);
        }
        // Separate from the pixel upload, so changing only the filter or wrap mode costs no
        // re-upload.
        if (gpu.Filter != texture.Filter || gpu.Wrap != texture.Wrap)
        {
            Gpu.TextureSampling(gpu.Id, texture.Filter == FilterMode.Bilinear, texture.Wrap == WrapMode.Repeat);
            gpu.Filter = texture.Filter;
            gpu.Wrap = texture.Wrap;
        }
        return gpu.Id;
    }

    /// <summary>
    /// Returns the framebuffer for a render texture, replacing it when the size differs. Creating
    /// one leaves the default framebuffer bound, so callers bind their own afterwards.
    /// </summary>
    internal GpuTarget Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt.Id, out var t) && t.Width == rt.Width && t.Height == rt.Height)
            return t;
        if (t is not null)
            FreeTarget(t);
        t = new GpuTarget
        {
            Width = rt.Width,
            Height = rt.Height,
            Fbo = Rlgl.LoadFramebuffer(),
        };
        var format = rt.Format == RenderTextureFormat.R8 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        t.Color = Rlgl.LoadTexture(null, rt.Width, rt.Height, format, 1);
        Gpu.TextureSampling(t.Color, true, false);
        Rlgl.FramebufferAttach(t.Fbo, t.Color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (rt.HasDepth)
        {
            // Depth is a renderbuffer, which can be tested against but not sampled.
            t.Depth = Rlgl.LoadTextureDepth(rt.Width, rt.Height, true);
            Rlgl.FramebufferAttach(t.Fbo, t.Depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        }
        // Only logged: the incomplete target is still cached and returned.
        if (!Rlgl.FramebufferComplete(t.Fbo))
            Log.Warning($"[Renderer] The render target for {rt} is incomplete.");
        Rlgl.DisableFramebuffer();
        targets[rt.Id] = t;
        return t;
    }

    /// <summary>
    /// Also frees shadow maps, whose Color is 0; GL ignores deletion of texture 0.
    /// </summary>
    static void FreeTarget(GpuTarget t)
    {
        // Unloading the framebuffer also frees its depth attachment.
        Rlgl.UnloadFramebuffer(t.Fbo);
        Rlgl.UnloadTexture(t.Color);
    }

    /// <summary>
    /// Ids without a target are skipped. An entry leaves the cache before its GL objects go, so a
    /// later Target call with that id builds a new one.
    /// </summary>
    void ReleaseTargets(List<int> ids)
    {
        foreach (var id in ids)
            if (targets.Remove(id, out var t))
                FreeTarget(t);
    }
}
