namespace Tellimo.Engine.Desktop;

/// <summary>
/// Where a window of an asked size goes on a monitor: scaled down, keeping its shape, until it fits with room left for
/// the title bar and the desktop's panels, then centred. A tall window asked for on a short screen would otherwise
/// run past its bottom edge.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The share of the monitor's width and height kept free around the window.</summary>
    public const float Margin = 0.05f;

    public static (int X, int Y, int Width, int Height) Fit(
        int width,
        int height,
        int monitorX,
        int monitorY,
        int monitorWidth,
        int monitorHeight
    )
    {
        // A monitor that reports no size (some virtual displays) leaves the window as asked.
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (monitorX, monitorY, width, height);
        var room = 1 - Margin;
        var scale = MathF.Min(1, MathF.Min(monitorWidth * room / width, monitorHeight * room / height));
        var w = Math.Max(1, (int)MathF.Round(width * scale));
        var h = Math.Max(1, (int)MathF.Round(height * scale));
        return (monitorX + (monitorWidth - w) / 2, monitorY + (monitorHeight - h) / 2, w, h);
    }
}
