using System.Runtime.InteropServices;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Whether a window can be opened here: always off Linux; on Linux under a Wayland display, or under an X display
/// that answers. The window library crashes the process when it cannot reach the display it is given, so an X
/// display is asked first whether it is there.
/// </summary>
public static class Display
{
    public static bool IsAvailable
    {
        get
        {
            if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return true;
            var name = Environment.GetEnvironmentVariable("DISPLAY");
            return !string.IsNullOrEmpty(name) && XDisplayAnswers(name);
        }
    }

    static bool XDisplayAnswers(string name)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            // Without the X library here the window cannot open either; let the window library say so.
            return true;
        // Left loaded: the window library loads it too, and unloading it under it breaks its own connection.
        if (
            !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
        )
            return true;
        return Probe(open, close, name);
    }

    static unsafe bool Probe(IntPtr open, IntPtr close, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* text = bytes)
        {
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(text);
            if (display == IntPtr.Zero)
                return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
    }
}
