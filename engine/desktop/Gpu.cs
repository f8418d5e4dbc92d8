using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// The few GPU calls the renderer makes, over the window library's thin GL layer. This is also the ONE place where
/// our row-vector matrices meet the GPU: see <see cref="SetMatrix"/>.
/// </summary>
internal static unsafe class Gpu
{
    public const int Float = 0x1406;
    public const int UnsignedByte = 0x1401;
    public const int UnsignedInt = 0x1405;
    public const int UniformFloat = 0,
        UniformVec2 = 1,
        UniformVec3 = 2,
        UniformVec4 = 3,
        UniformInt = 4,
        UniformIVec2 = 5;
    const int TextureMinFilter = 0x2801,
        TextureMagFilter = 0x2800,
        TextureWrapS = 0x2802,
        TextureWrapT = 0x2803;
    const int Nearest = 0x2600,
        Linear = 0x2601,
        Repeat = 0x2901,
        ClampToEdge = 0x812F;

    /// <summary>
    /// Uploads a System.Numerics row-vector matrix so that GLSL's <c>m * v</c> gives our <c>v * M</c>. The GL layer takes
    /// the transpose of what we mean (its matrices act on column vectors), so we hand it the transpose.
    /// </summary>
    public static void SetMatrix(int location, in Matrix4x4 rowVector)
    {
        if (location >= 0)
            Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVector));
    }

    public static void SetFloat(int location, float v)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &v, UniformFloat, 1);
    }

    public static void SetInt(int location, int v)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &v, UniformInt, 1);
    }

    public static void SetIVec2(int location, int x, int y)
    {
        if (location < 0)
            return;
        var v = stackalloc int[] { x, y };
        Rlgl.SetUniform(location, v, UniformIVec2, 1);
    }

    public static void SetVec2(int location, Vector2 v)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &v, UniformVec2, 1);
    }

    public static void SetVec3(int location, Vector3 v)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &v, UniformVec3, 1);
    }

    public static void SetVec4(int location, Vector4 v)
    {
        if (location >= 0)
            Rlgl.SetUniform(location, &v, UniformVec4, 1);
    }

    public static void SetVec4Array(int location, ReadOnlySpan<Vector4> values)
    {
        if (location < 0 || values.Length == 0)
            return;
        fixed (Vector4* p = values)
            Rlgl.SetUniform(location, p, UniformVec4, values.Length);
    }

    public static void SetFloatArray(int location, ReadOnlySpan<float> values)
    {
        if (location < 0 || values.Length == 0)
            return;
        fixed (float* p = values)
            Rlgl.SetUniform(location, p, UniformFloat, values.Length);
    }

    public static void BindTexture(int slot, uint id, int samplerLocation)
    {
        Rlgl.ActiveTextureSlot(slot);
        Rlgl.EnableTexture(id);
        SetInt(samplerLocation, slot);
    }

    public static void TextureSampling(uint id, bool bilinear, bool repeat)
    {
        Rlgl.TextureParameters(id, TextureMinFilter, bilinear ? Linear : Nearest);
        Rlgl.TextureParameters(id, TextureMagFilter, bilinear ? Linear : Nearest);
        Rlgl.TextureParameters(id, TextureWrapS, repeat ? Repeat : ClampToEdge);
        Rlgl.TextureParameters(id, TextureWrapT, repeat ? Repeat : ClampToEdge);
    }

    /// <summary>
    /// A depth texture sampled as a shadow map: filtered bilinearly after comparing with the reference depth, so one
    /// lookup weighs four texels (the GL layer has no call for the comparison mode, hence the direct ones).
    /// </summary>
    public static void ShadowSampling(uint id)
    {
        const int CompareMode = 0x884C,
            CompareFunc = 0x884D,
            CompareRefToTexture = 0x884E,
            LessOrEqual = 0x0203;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        Gl.TexParameteri(Texture2D, TextureMinFilter, Linear);
        Gl.TexParameteri(Texture2D, TextureMagFilter, Linear);
        Gl.TexParameteri(Texture2D, TextureWrapS, ClampToEdge);
        Gl.TexParameteri(Texture2D, TextureWrapT, ClampToEdge);
        Gl.TexParameteri(Texture2D, CompareMode, CompareRefToTexture);
        Gl.TexParameteri(Texture2D, CompareFunc, LessOrEqual);
        Rlgl.DisableTexture();
    }

    /// <summary>
    /// A depth texture of 16-bit words for the shadow map. Its depth runs over a few hundred metres, so a step is a few
    /// millimetres, far finer than the bias every lookup takes off: the shadows are the same, while a software
    /// rasteriser moves half the bytes of the default 32-bit words through every tile it clears, fills and stores.
    /// </summary>
    public static uint LoadShadowDepth(int size)
    {
        const int Depth16 = 0x81A5,
            DepthComponent = 0x1902,
            UnsignedShort = 0x1403;
        uint id;
        Gl.GenTextures(1, &id);
        Gl.BindTexture(Texture2D, id);
        Gl.TexImage2D(Texture2D, 0, Depth16, size, size, 0, DepthComponent, UnsignedShort, null);
        Gl.BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>The bound framebuffer writes and reads no colour: a depth-only target.</summary>
    public static void NoColorBuffer()
    {
        Gl.DrawBuffer(0);
        Gl.ReadBuffer(0);
    }

    const int Texture2D = 0x0DE1;

    /// <summary>The few GL 1.x entry points the GL layer does not wrap, from the system's GL library.</summary>
    static class Gl
    {
        static readonly nint Library = NativeLibrary.Load(
            OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1"
        );

        public static readonly delegate* unmanaged<int, int, int, void> TexParameteri = (delegate* unmanaged<int, int, int, void>)
            NativeLibrary.GetExport(Library, "glTexParameteri");

        public static readonly delegate* unmanaged<int, void> DrawBuffer = (delegate* unmanaged<int, void>)
            NativeLibrary.GetExport(Library, "glDrawBuffer");

        public static readonly delegate* unmanaged<int, void> ReadBuffer = (delegate* unmanaged<int, void>)
            NativeLibrary.GetExport(Library, "glReadBuffer");

        public static readonly delegate* unmanaged<uint, void> Clear = (delegate* unmanaged<uint, void>)
            NativeLibrary.GetExport(Library, "glClear");

        public static readonly delegate* unmanaged<int, uint*, void> GenTextures = (delegate* unmanaged<int, uint*, void>)
            NativeLibrary.GetExport(Library, "glGenTextures");

        public static readonly delegate* unmanaged<int, uint, void> BindTexture = (delegate* unmanaged<int, uint, void>)
            NativeLibrary.GetExport(Library, "glBindTexture");

        public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D = (delegate* unmanaged<
            int,
            int,
            int,
            int,
            int,
            int,
            int,
            int,
            void*,
            void>)
            NativeLibrary.GetExport(Library, "glTexImage2D");

        public static readonly delegate* unmanaged<int, void> Enable = (delegate* unmanaged<int, void>)
            NativeLibrary.GetExport(Library, "glEnable");

        public static readonly delegate* unmanaged<int, void> Disable = (delegate* unmanaged<int, void>)
            NativeLibrary.GetExport(Library, "glDisable");

        public static readonly delegate* unmanaged<int, uint, void> BindFramebuffer = (delegate* unmanaged<int, uint, void>)
            NativeLibrary.GetExport(Library, "glBindFramebuffer");

        public static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void> BlitFramebuffer =
            (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, int, void>)
                NativeLibrary.GetExport(Library, "glBlitFramebuffer");

        public static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)NativeLibrary.GetExport(Library, "glFinish");

        public static readonly delegate* unmanaged<int, int, int, nint, int, void> DrawElementsInstanced = (delegate* unmanaged<
            int,
            int,
            int,
            nint,
            int,
            void>)
            NativeLibrary.GetExport(Library, "glDrawElementsInstanced");

        public static readonly delegate* unmanaged<uint, int, int, int, nint, void> VertexAttribIPointer = (delegate* unmanaged<
            uint,
            int,
            int,
            int,
            nint,
            void>)
            NativeLibrary.GetExport(Library, "glVertexAttribIPointer");
    }

    /// <summary>
    /// Draws <paramref name="count"/> indices of the bound array's 32-bit element buffer from <paramref name="firstIndex"/>
    /// as triangles, <paramref name="instances"/> times. The GL layer's own call reads 16-bit indices only.
    /// </summary>
    public static void DrawTrianglesInstanced(int firstIndex, int count, int instances)
    {
        const int Triangles = 0x0004;
        Gl.DrawElementsInstanced(Triangles, count, UnsignedInt, firstIndex * sizeof(uint), instances);
    }

    /// <summary>
    /// Clears depth and stencil together, with colour too when asked. The window's depth buffer shares its words with
    /// the stencil: clearing depth alone must keep the stencil bits, which a software rasteriser does pixel by pixel.
    /// </summary>
    public static void ClearBuffers(bool color)
    {
        const uint ColorBit = 0x4000,
            DepthBit = 0x0100,
            StencilBit = 0x0400;
        Gl.Clear(DepthBit | StencilBit | (color ? ColorBit : 0));
    }

    /// <summary>Turns the first user clip plane (<c>gl_ClipDistance[0]</c>) on or off.</summary>
    public static void ClipPlane(bool on)
    {
        const int ClipDistance0 = 0x3000;
        if (on)
            Gl.Enable(ClipDistance0);
        else
            Gl.Disable(ClipDistance0);
    }

    /// <summary>
    /// Copies a rectangle of depth from one framebuffer to the same place in another of the same format, word for word;
    /// leaves <paramref name="to"/> bound.
    /// </summary>
    public static void CopyDepth(uint from, uint to, int x, int y, int width, int height)
    {
        const int ReadFramebuffer = 0x8CA8,
            DrawFramebuffer = 0x8CA9,
            Framebuffer = 0x8D40,
            Nearest = 0x2600;
        const uint DepthBit = 0x0100;
        Gl.BindFramebuffer(ReadFramebuffer, from);
        Gl.BindFramebuffer(DrawFramebuffer, to);
        Gl.BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, DepthBit, Nearest);
        Gl.BindFramebuffer(Framebuffer, to);
    }

    /// <summary>Waits until the GPU has done everything asked of it so far (profiling only).</summary>
    public static void Finish() => Gl.Finish();

    /// <summary>A vertex buffer that grows as needed and is refilled whole.</summary>
    public sealed class StreamBuffer
    {
        public uint Id;
        int capacity;

        public void Upload<T>(ReadOnlySpan<T> data)
            where T : unmanaged
        {
            var bytes = data.Length * sizeof(T);
            if (bytes == 0)
                return;
            fixed (T* p = data)
            {
                if (bytes > capacity)
                {
                    if (Id != 0)
                        Rlgl.UnloadVertexBuffer(Id);
                    capacity = Math.Max(bytes, capacity * 2);
                    Id = Rlgl.LoadVertexBuffer(null, capacity, true);
                }
                Rlgl.UpdateVertexBuffer(Id, p, bytes, 0);
            }
        }

        public void Free()
        {
            if (Id != 0)
                Rlgl.UnloadVertexBuffer(Id);
            Id = 0;
            capacity = 0;
        }
    }

    /// <summary>An attribute the program reads as whole numbers (<c>uint</c>, <c>uvec2</c>...), never converted to floats.</summary>
    public static void IntegerAttribute(uint index, int components, int type, int stride, int offset, int divisor = 0)
    {
        Gl.VertexAttribIPointer(index, components, type, stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, divisor);
    }

    public static void Attribute(uint index, int components, int type, bool normalized, int stride, int offset, int divisor = 0)
    {
        Rlgl.SetVertexAttribute(index, components, type, normalized, stride, offset);
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttributeDivisor(index, divisor);
    }

    public static byte[] CopyAndFree(void* pixels, int bytes)
    {
        var result = new byte[bytes];
        Marshal.Copy((nint)pixels, result, 0, bytes);
        Raylib.MemFree(pixels);
        return result;
    }
}
