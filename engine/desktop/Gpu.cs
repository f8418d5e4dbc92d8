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
    public const int UniformFloat = 0,
        UniformVec2 = 1,
        UniformVec3 = 2,
        UniformVec4 = 3,
        UniformInt = 4;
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
