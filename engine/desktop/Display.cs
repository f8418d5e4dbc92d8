using System.Net.Sockets;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Whether a window can be opened here: always off Linux; on Linux under a Wayland display, or under an X display
/// that answers. The window library crashes the process when it cannot reach the display it is given, so a local X
/// display is first asked whether anybody serves it.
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

    /// <summary>
    /// Whether a local X display (":N" or ":N.S") takes a connection on its socket. A display on another host is taken
    /// on trust: only the window library can reach it.
    /// </summary>
    internal static bool XDisplayAnswers(string name)
    {
        if (!name.StartsWith(':'))
            return true;
        var number = name[1..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit))
            return false;
        var path = "/tmp/.X11-unix/X" + number;
        if (!File.Exists(path))
            return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
