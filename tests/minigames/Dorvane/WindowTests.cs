/*
 * Renders a match in a desktop window and checks by colour that each car appears on its own side.
 * The hub builds the scene, its attach callback opens the window, the Pilot drives to mid-game,
 * and a screenshot is saved and then scanned by Columns. The picture is written before the
 * assertions, so it is there to look at when one fails.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Graphics;
using Xunit.Abstractions;

namespace Tellimo.Dorvane.Tests;

/// <summary>The scene in the real window (under Xvfb in CI); skipped, saying so, without a display.</summary>
public sealed class WindowTests(ITestOutputHelper output)
{
    static bool HasDisplay => Display.IsAvailable;

    [Fact]
    public void Mid_game_the_blue_car_drives_on_the_left_and_the_red_one_on_the_right()
    {
        if (!HasDisplay)
        {
            output.WriteLine("Skipped: no display (set DISPLAY, e.g. under Xvfb).");
            return;
        }
        DesktopWindow? window = null;
        using var hub = new DorvaneHub(
            options: new EngineOptions { Headless = false, Clock = new ManualClock() },
            attach: host =>
            {
                Application.VSyncCount = 0;
                window = new DesktopWindow(
                    new DesktopWindowOptions
                    {
                        Title = "Dorvane",
                        Width = 540,
                        Height = 960,
                        Resizable = false,
                    }
                );
                window.Attach(host);
            }
        );
        using (window)
        {
            hub.RunUntilStarted();
            new Pilot(hub).Play(14);
            var shot = Screenshot.Capture(window!, hub.Game.Host);
            var path = Path.Combine(AppContext.BaseDirectory, "dorvane.png");
            Screenshot.Save(shot, path);
            output.WriteLine("Saved " + path);

            Assert.False(hub.Master.isGameOver);
            // Ratios between channels keep grey and white out: white has B equal to R, while blue
            // needs B above 1.8 times R. A pixel of (0.2, 0.5, 0.9) passes.
            var blue = Columns(shot, c => c.B > 0.6f && c.B > c.R * 1.8f && c.G < 0.75f);
            var red = Columns(shot, c => c.R > 0.7f && c.R > c.G * 2f && c.R > c.B * 1.6f);
            Assert.True(blue.Count > 50 && red.Count > 50, $"blue {blue.Count} and red {red.Count} pixels of the cars' colours");
            Assert.True(blue.Average() < shot.Width / 2f, "the blue car's colour lies left of the middle");
            Assert.True(red.Average() > shot.Width / 2f, "the red car's colour lies right of the middle");
        }
    }

    // Pixels in the lower half (the cars' band) matching a colour, by column.
    static List<int> Columns(Texture2D shot, Func<Color, bool> match)
    {
        var found = new List<int>();
        // Every second row and column is read, so a count of 50 stands for about 200 pixels on the
        // screen.
        for (var y = shot.Height / 2; y < shot.Height; y += 2)
        for (var x = 0; x < shot.Width; x += 2)
            if (match(shot.GetPixel(x, y)))
                found.Add(x);
        return found;
    }
}
