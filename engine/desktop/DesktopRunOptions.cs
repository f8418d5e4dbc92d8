namespace Tellimo.Engine.Desktop;

/// <summary>The window's own command-line options: <c>--screenshot PATH</c>, <c>--frames N</c>, <c>--size WxH</c>.</summary>
public sealed record DesktopRunOptions
{
    /// <summary>Save a PNG of the window here after <see cref="Frames"/> frames, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Quit after this many frames (0: run until closed).</summary>
    public int Frames { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Takes the options it knows out of <paramref name="args"/>; the rest are returned in order.</summary>
    public static DesktopRunOptions Parse(IReadOnlyList<string> args, out List<string> rest)
    {
        var options = new DesktopRunOptions();
        rest = [];
        for (var i = 0; i < args.Count; i++)
        {
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--screenshot":
                    options = options with { ScreenshotPath = Value() };
                    break;
                case "--frames":
                    options = options with
                    {
                        Frames =
                            int.TryParse(Value(), out var n) && n > 0
                                ? n
                                : throw new ArgumentException("--frames needs a positive whole number."),
                    };
                    break;
                case "--size":
                    var parts = Value().Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, e.g. 1280x720.");
                    options = options with { Width = w, Height = h };
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        if (options.ScreenshotPath is not null && options.Frames == 0)
            options = options with { Frames = 30 };
        return options;
    }

    public const string Usage =
        "  --screenshot PATH  save a PNG after --frames N frames (default 30), then quit\n  --frames N         quit after N frames\n  --size WxH         window size in pixels";
}

/// <summary>How the window opens.</summary>
public sealed record DesktopWindowOptions
{
    public string Title { get; init; } = "Tellimo";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;

    /// <summary>Shown only once the first frame is drawn, or never (tests that read pixels back).</summary>
    public bool Hidden { get; init; }

    /// <summary>
    /// A frame that would draw exactly what the window shows already is not drawn again (but for one a second), so a
    /// screen where nothing moves costs little. Off where frames are timed or read back.
    /// </summary>
    public bool SkipsUnchangedFrames { get; init; }

    /// <summary>A portrait game: the window is taller than wide.</summary>
    public static DesktopWindowOptions Portrait(string title, int height = 900) =>
        new()
        {
            Title = title,
            Width = height * 9 / 16,
            Height = height,
        };
}
