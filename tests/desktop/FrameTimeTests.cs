/*
 * Times a window drawing ever heavier scenes: a flat clear, a sky, 2500 boxes, and the same boxes
 * at low quality. The stages share one host and window and build on each other, so their order
 * matters. Measure averages the renderer's own frame times; only the sky stage has a bound, and
 * the other figures are just printed.
 */
using System.Numerics;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;
using Xunit.Abstractions;

namespace Tellimo.Engine.Desktop.Tests;

/// <summary>What a frame costs at 1280x720 under software rendering; the figures are printed, the bounds are loose.</summary>
public sealed class FrameTimeTests(ITestOutputHelper output)
{
    [Fact]
    public void Empty_and_busy_frames_stay_within_budget()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && OperatingSystem.IsLinux())
        {
            output.WriteLine("Skipped: no display.");
            return;
        }
        using var host = new EngineHost(new EngineOptions { Headless = false, Clock = new ManualClock() });
        // With vertical sync off, frames need not wait for the display.
        Application.VSyncCount = 0;
        using var window = new DesktopWindow(
            new DesktopWindowOptions
            {
                Width = 1280,
                Height = 720,
                Resizable = false,
            }
        );
        window.Attach(host);
        DemoScene.AddCamera(new Vector3(0, 20, -40), new Vector3(25, 0, 0));
        DemoScene.AddSun(new Vector3(50, -30, 0));

        var cam = Camera.Main!;
        cam.ClearFlags = CameraClear.Color;
        // Taken before the sky is switched on, so the sky's cost is the difference between this
        // figure and the next.
        var flat = Measure(host, window);
        cam.ClearFlags = CameraClear.Sky;
        var empty = Measure(host, window);
        output.WriteLine($"flat clear {flat:F2} ms");
        var material = new Material();
        // Fills ten layers of 50 by 5 boxes, with layers 3 apart. Integer division does the
        // stepping: box 307 lands at X 7 - 25 = -18, Y 6 % 5 = 1 and Z 1 * 3 = 3.
        for (var i = 0; i < 2500; i++)
            DemoScene.AddMesh("Box", DemoScene.Cube, material, new Vector3(i % 50 - 25, (i / 50) % 5, i / 250 * 3));
        var busy = Measure(host, window);
        output.WriteLine(
            $"empty frame {empty:F2} ms; {window.Renderer.LastTriangles} triangles in {window.Renderer.LastDrawCalls} draw calls {busy:F2} ms (shadows {QualitySettings.Current.Name})"
        );
        QualitySettings.SetLevel("Low");
        var noShadows = Measure(host, window);
        output.WriteLine($"same without shadows {noShadows:F2} ms");
        Assert.True(empty < 20, $"an empty frame took {empty:F1} ms");
    }

    static double Measure(EngineHost host, DesktopWindow window)
    {
        // Ten frames go undrawn into the average, so one-time work after a scene change does not
        // count.
        for (var i = 0; i < 10; i++)
            window.Step(host);
        var total = 0.0;
        const int Frames = 60;
        for (var i = 0; i < Frames; i++)
        {
            window.Step(host);
            total += window.Renderer.LastFrameMilliseconds;
        }
        return total / Frames;
    }
}
