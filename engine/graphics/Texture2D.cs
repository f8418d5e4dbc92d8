namespace Tellimo.Engine.Graphics;

public enum FilterMode
{
    Point,
    Bilinear,
}

public enum WrapMode
{
    Clamp,
    Repeat,
}

/// <summary>
/// An image in memory: RGBA, 8 bits a channel, rows from the top. The desktop layer uploads it on first use and
/// again whenever <see cref="Version"/> changes.
/// </summary>
public partial class Texture2D
{
    static int nextId;

    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per texture for the life of the process (the desktop layer keys its GPU copies by it).</summary>
    public int Id { get; }

    public string Name { get; set; }

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    byte[]? pixels;

    /// <summary>
    /// RGBA bytes, row by row from the top; made on first use, so a texture only ever drawn into on the GPU (a pass's
    /// temporary target) holds no copy in memory.
    /// </summary>
    public byte[] Pixels => pixels ??= new byte[Width * Height * 4];

    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public WrapMode Wrap { get; set; } = WrapMode.Clamp;

    /// <summary>Grows on every change of the pixels; call <see cref="Apply"/> after writing them.</summary>
    public int Version { get; private set; }

    public void Apply() => Version++;

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = ((y * Width) + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public void Fill(Color c)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
            SetPixel(x, y, c);
    }

    public override string ToString() => $"{Name} {Width}x{Height}";
}
