namespace Tellimo.Engine.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    // The portrait games' window on a full-HD screen: it fits as asked, centred, its bottom on the screen.
    [InlineData(540, 960, 0, 0, 1920, 1080, 690, 60, 540, 960)]
    // The same on a laptop's 768 lines: shrunk to 95% of the height, still nine by sixteen.
    [InlineData(540, 960, 0, 0, 1366, 768, 478, 19, 410, 730)]
    // The hub's landscape window on a second monitor to the right: centred on that monitor.
    [InlineData(1280, 720, 1920, 0, 1920, 1080, 2240, 180, 1280, 720)]
    // A monitor that says nothing of its size leaves the window alone.
    [InlineData(1280, 720, 0, 0, 0, 0, 0, 0, 1280, 720)]
    public void A_window_fits_the_monitor_it_opens_on_keeping_its_shape_and_centred(
        int width,
        int height,
        int monitorX,
        int monitorY,
        int monitorWidth,
        int monitorHeight,
        int x,
        int y,
        int w,
        int h
    ) => Assert.Equal((x, y, w, h), WindowPlacement.Fit(width, height, monitorX, monitorY, monitorWidth, monitorHeight));
}
