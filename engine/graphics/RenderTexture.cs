namespace Tellimo.Engine.Graphics;

public enum RenderTextureFormat
{
    Rgba8,

    /// <summary>One 8-bit channel (masks for custom passes).</summary>
    R8,
}

/// <summary>
/// A texture a camera or a pass draws into on the GPU. <see cref="ReadPixels"/> asks for a copy back into
/// <see cref="Texture2D.Pixels"/> after the next frame (headless it stays blank). Release what you no longer draw into.
/// </summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(
        int width,
        int height,
        RenderTextureFormat format = RenderTextureFormat.Rgba8,
        bool depth = true,
        string name = "render texture"
    )
        : base(width, height, name)
    {
        Format = format;
        HasDepth = depth;
    }

    public RenderTextureFormat Format { get; }

    public bool HasDepth { get; }

    /// <summary>False once released; the desktop layer frees its GPU copy.</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool readbackRequested;

    /// <summary>Frame number on which the pixels were last copied back (0: never).</summary>
    public long PixelsFrame { get; internal set; }

    public void ReadPixels() => readbackRequested = true;

    public void Release()
    {
        if (!IsAlive)
            return;
        IsAlive = false;
        Released.Enqueue(Id);
    }

    /// <summary>Called by the backend with the copied pixels (RGBA rows from the top).</summary>
    internal void ReceivePixels(byte[] rgba, long frame)
    {
        Buffer.BlockCopy(rgba, 0, Pixels, 0, Math.Min(rgba.Length, Pixels.Length));
        PixelsFrame = frame;
        Apply();
    }

    internal static readonly Queue<int> Released = new();
}
