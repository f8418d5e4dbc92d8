namespace Tellimo.Engine.Desktop;

/// <summary>Whether a window can be opened here: always off Linux, and on Linux only under an X or Wayland display.</summary>
public static class Display
{
    public static bool IsAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
