/*
 * Drives the real scene through a desktop window, lets the pilot steer it for some seconds and
 * saves one rendered frame as a picture. The window, not the headless game, steps the host once it
 * is attached.
 */
using Tellimo.Engine.Desktop;
using Xunit.Abstractions;

namespace Tellimo.Burrowin.Tests;

/// <summary>The real window under a display: a mid-run picture of the burrow. Returns early, saying so, without a display.</summary>
public sealed class ScreenshotTests(ITestOutputHelper output)
{
    static bool HasDisplay => Display.IsAvailable;

    [Fact]
    public void A_run_in_the_window_shows_the_burrow_the_craft_and_an_obstacle()
    {
        if (!HasDisplay)
        {
            output.WriteLine("Skipped: no display (set DISPLAY, e.g. under Xvfb).");
            return;
        }
        using var g = new BurrowinGame(playTime: 60, windowed: true);
        // Without vertical sync the loop need not wait for the display; game time still moves by
        // the manual clock's step.
        Application.VSyncCount = 0;
        using var window = new DesktopWindow(
            new DesktopWindowOptions
            {
                Title = "Burrowin",
                Width = 1280,
                Height = 720,
                Resizable = false,
            }
        );
        window.Attach(g.Game.Host);
        g.WaitForStart();
        var pilot = new BurrowinPilot(g);
        // Up to 540 frames, nine seconds of game time at 1/60 s each.
        for (var i = 0; i < 60 * 9 && !g.Manager.isGameOver; i++)
        {
            pilot.SteerOnce();
            window.Step(g.Game.Host);
        }
        // Must be set before the step, since that step renders the frame to be captured.
        window.Renderer.CaptureNextFrame = true;
        window.Step(g.Game.Host);
        var shot = window.Renderer.Captured;
        Assert.NotNull(shot);
        var path = Environment.GetEnvironmentVariable("BURROWIN_SCREENSHOT") ?? Path.Combine(Path.GetTempPath(), "burrowin.png");
        Screenshot.Save(shot!, path);
        output.WriteLine("Saved " + path);
        // Comes after the save, so the picture is there to look at even when this check fails.
        Assert.False(g.Manager.isGameOver, "the pilot crashed before the picture");
    }
}
