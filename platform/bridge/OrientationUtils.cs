using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK.Models;

namespace TellimoSDK.Scripts.Utils;

/// <summary>
/// Applies a session's screen orientation. On a desktop the orientation is the window's shape: a portrait game
/// gets a tall window, a landscape game a wide one, both from the table below.
/// </summary>
public static class OrientationUtils
{
    /// <summary>Window sizes per orientation, in pixels.</summary>
    public static class WindowSizes
    {
        public static readonly (int Width, int Height) Landscape = (1280, 720);
        public static readonly (int Width, int Height) Portrait = (540, 960);
    }

    static GameOrientation? applied;

    static OrientationUtils() => StaticState.Register(() => applied = null);

    /// <summary>The orientation applied last, if any.</summary>
    public static GameOrientation? Applied => applied;

    public static void Apply(GameOrientation orientation)
    {
        // Anything but PORTRAIT is landscape.
        var portrait = orientation == GameOrientation.PORTRAIT;
        applied = portrait ? GameOrientation.PORTRAIT : GameOrientation.LANDSCAPE;
        var (w, h) = portrait ? WindowSizes.Portrait : WindowSizes.Landscape;
        if (Screen.Width != w || Screen.Height != h)
            Screen.SetResolution(w, h, Screen.FullScreen);
    }

    public static void Apply(GameSessionResponse.Data? data)
    {
        if (data is not null)
            Apply(data.GameOrientation);
    }
}
