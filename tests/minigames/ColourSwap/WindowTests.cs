/*
 * Shows the runner in a real desktop window, lets the pilot play for a fixed time and counts
 * pixels of the solid cube colour in a screenshot. The picture is also saved beside the test
 * binaries for viewing.
 */
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Graphics;
using Xunit.Abstractions;

namespace Tellimo.ColourSwap.Tests;

/// <summary>The scene in the real window (under Xvfb in CI); skipped, saying so, without a display.</summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    static bool HasDisplay => Display.IsAvailable;

    [Fact]
    public void Mid_run_the_solid_cubes_show_in_the_lower_half()
    {
        if (!HasDisplay)
        {
            output.WriteLine("Skipped: no display (set DISPLAY, e.g. under Xvfb).");
            return;
        }
        // RunnerHub calls attach inside its constructor, after the host exists and before the
        // scene loads, so the window is handed out through this variable.
        DesktopWindow? window = null;
        using var hub = new RunnerHub(
            options: new EngineOptions { Headless = false, Clock = new ManualClock() },
            attach: host =>
            {
                Application.VSyncCount = 0;
                window = new DesktopWindow(
                    new DesktopWindowOptions
                    {
                        Title = "Colour Swap",
                        Width = 540,
                        Height = 960,
                        Resizable = false,
                    }
                );
                window.Attach(host);
            }
        );
        // The inner scope closes the window before the hub disposes the engine it is attached to.
        using (window)
        {
            hub.Menu.GameStart();
            new Pilot(hub) { Direct = true }.Play(12.6);
            var shot = Screenshot.Capture(window!, hub.Game.Host);
            var path = Path.Combine(AppContext.BaseDirectory, "colourswap.png");
            Screenshot.Save(shot, path);
            output.WriteLine("Saved " + path);

            Assert.NotNull(hub.Player);
            var solid = 0;
            // Only every second row and column is sampled, so 100 hits stand for roughly 400
            // pixels.
            for (var y = shot.Height / 2; y < shot.Height; y += 2)
            for (var x = 0; x < shot.Width; x += 2)
            {
                var c = shot.GetPixel(x, y);
                // The loose limits accept shaded variants of a light blue instead of one exact
                // value.
                if (c.B > 0.7f && c.R < 0.35f && c.G > 0.45f)
                    solid++;
            }
            Assert.True(solid > 100, $"{solid} pixels of the solid colour");
        }
    }
}
