namespace Tellimo.Engine.Graphics;

/// <summary>
/// A TrueType font file. The engine measures text with it (metrics read from the file, so layout is identical
/// headless and in the window); the desktop layer rasterises glyphs from the same file. One pixel size means the
/// font's ascender-to-descender height is that many pixels.
/// </summary>
public sealed partial class Font
{
    static Font? regular;
    static Font? bold;

    Font(string name, byte[] data, string? path)
    {
        Name = name;
        Data = data;
        Path = path;
    }

    public string Name { get; }

    /// <summary>The font file's bytes.</summary>
    public byte[] Data { get; }

    /// <summary>Where the file was loaded from, when it came from disk.</summary>
    public string? Path { get; }

    public static Font Load(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);

    public static Font FromBytes(string name, byte[] data) => new(name, data, null);

    /// <summary>The interface's regular face, shipped in the engine's content folder.</summary>
    public static Font Regular => regular ??= Load(ContentPath("fonts", "NotoSans-Regular.ttf"));

    public static Font Bold => bold ??= Load(ContentPath("fonts", "NotoSans-Bold.ttf"));

    /// <summary>A file in the engine's content folder, next to the running program.</summary>
    public static string ContentPath(params string[] parts) => System.IO.Path.Combine([AppContext.BaseDirectory, "content", .. parts]);

    public override string ToString() => Name;
}
