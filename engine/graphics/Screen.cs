using System.Numerics;

namespace Tellimo.Engine;

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}

public readonly record struct Resolution(int Width, int Height, int RefreshRate = 60)
{
    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>
/// The window as the game sees it. The desktop layer keeps the size and density up to date and carries out the
/// requests (resolution, full screen, frame rate, vertical sync); headless, the size is whatever was set.
/// </summary>
public static class Screen
{
    static Screen() => StaticState.Register(Reset);

    /// <summary>Width in pixels of the drawing area.</summary>
    public static int Width { get; private set; } = 1280;

    public static int Height { get; private set; } = 720;

    /// <summary>Dots per inch; never 0 (96 when the system does not say).</summary>
    public static float Dpi { get; private set; } = 96;

    public static bool FullScreen { get; set; }

    /// <summary>The part of the screen clear of notches: the whole window on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    public static ScreenOrientation Orientation => Height > Width ? ScreenOrientation.Portrait : ScreenOrientation.Landscape;

    /// <summary>The sizes the monitor offers, largest last.</summary>
    public static IReadOnlyList<Resolution> Resolutions { get; internal set; } = [new(1280, 720), new(1600, 900), new(1920, 1080)];

    public static Resolution CurrentResolution => new(Width, Height);

    /// <summary>A resize the desktop layer has not carried out yet.</summary>
    internal static (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    /// <summary>Asks for a window size (and full screen or not).</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = (width, height, fullScreen);
        FullScreen = fullScreen;
        if (EngineHost.Current?.Headless != false)
            SetSize(width, height);
    }

    /// <summary>The desktop layer reports the real size here each frame.</summary>
    public static void SetSize(int width, int height, float dpi = 0)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (dpi > 0)
            Dpi = dpi;
    }

    internal static void ClearRequest() => RequestedResolution = null;

    public static Vector2 Size => new(Width, Height);

    static void Reset()
    {
        Width = 1280;
        Height = 720;
        Dpi = 96;
        FullScreen = false;
        RequestedResolution = null;
    }
}

/// <summary>Frame pacing requests; the desktop layer carries them out.</summary>
public static class Application
{
    static Application() => StaticState.Register(Reset);

    /// <summary>Frames per second to aim for; -1 means as fast as the display allows.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>0 = off, 1 = every vertical blank.</summary>
    public static int VSyncCount { get; set; } = 1;

    public static bool IsHeadless => EngineHost.Current?.Headless ?? true;

    public static string Version { get; set; } = "1.0.0";

    public static void Quit() => EngineHost.Current?.Quit();

    static void Reset()
    {
        TargetFrameRate = -1;
        VSyncCount = 1;
    }
}
