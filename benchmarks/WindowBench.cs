using System.Diagnostics;
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Testing;
using Tellimo.Shooter.Match;

namespace Tellimo.Benchmarks;

/// <summary>
/// What a frame costs in the real window at 1280x720: an empty sky, 30,000 and 120,000 triangles of instanced boxes, the
/// demo valley, each with the default quality's shadows and without, the shooter's island from the air and on foot, and a
/// practice match played against its seven bots.
/// Wall-clock time per frame includes the swap; <c>engine_ms</c> is the part spent outside the backend (simulation,
/// building, culling and batching), <c>backend_ms</c> the backend's submission with the driver's work it waits for, and
/// <c>cpu_ms</c> the processor time of every thread, the rasteriser's included. <c>alloc_bytes_per_frame</c> is the mean
/// the main thread allocates a frame, <c>alloc_p50_bytes</c> what the middle frame does: a frame in which nothing new
/// happens, where a spawn or a first effect moves the mean. TELLIMO_WINDOW_BENCH picks cases by name,
/// TELLIMO_WINDOW_FRAMES sets the frames timed (120, the match 300), TELLIMO_WINDOW_SHOTS names a folder for a picture of
/// each case's last frame and TELLIMO_PASS_TIMES=1 prints what each part of a frame costs, in wall-clock and, after a
/// slash, processor milliseconds.
/// </summary>
public static partial class WindowBench
{
    const int Width = 1280,
        Height = 720;

    sealed record Case(string Name, bool Shadows, Func<IBenchScene> Open, double TargetMs, int Frames = 120);

    /// <summary>What a case draws: a host, what it loads into it once the window is open, and the input of each timed frame.</summary>
    interface IBenchScene : IDisposable
    {
        EngineHost Host { get; }

        void Build(DesktopWindow window);

        /// <summary>Whether the scene moves by itself and under the pilot, so that frames differ.</summary>
        bool Plays => false;

        void Pilot(int frame) { }
    }

    /// <summary>A scene built straight into a host on a manual clock, the window its input device.</summary>
    sealed class StillScene(Action<EngineHost> build) : IBenchScene
    {
        public EngineHost Host { get; } = new(new EngineOptions { Headless = false, Clock = new ManualClock() });

        public void Build(DesktopWindow window)
        {
            window.Attach(Host);
            build(Host);
        }

        public void Dispose() => Host.Dispose();
    }

    static Func<IBenchScene> Still(Action<EngineHost> build) => () => new StillScene(build);

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            yield return new() { ["bench"] = "window", ["skipped"] = "no display" };
            yield break;
        }
        Case[] cases =
        [
            new("empty", true, Still(_ => Empty()), 2),
            new("boxes_30k", false, Still(_ => Boxes(2_500)), 8),
            new("boxes_30k", true, Still(_ => Boxes(2_500)), 8),
            new("boxes_120k", false, Still(_ => Boxes(10_000)), 27),
            new("boxes_120k", true, Still(_ => Boxes(10_000)), 27),
            new("valley", false, Still(_ => DemoScene.Valley()), 8),
            new("valley", true, Still(_ => DemoScene.Valley()), 8),
            new("island_air", true, Still(host => Island(host, "air")), 33.3),
            new("island_ground", true, Still(host => Island(host, "ground")), 33.3),
            new("practice_match", true, () => new PracticeMatch(), 33.3, Frames: 300),
        ];
        var only = Environment.GetEnvironmentVariable("TELLIMO_WINDOW_BENCH");
        foreach (var c in cases)
            if (string.IsNullOrEmpty(only) || $"{c.Name}{(c.Shadows ? "" : "_noshadow")}".Contains(only))
                yield return MeasureOrSkip(c);
    }

    static void Empty()
    {
        DemoScene.AddCamera(new Vector3(0, 20, -40), new Vector3(25, 0, 0));
        DemoScene.AddSun(new Vector3(50, -30, 0));
    }

    /// <summary>Ten layers of boxes of twelve triangles, three metres apart, in rows of fifty stacked as high as needed: all in view.</summary>
    static void Boxes(int count)
    {
        Empty();
        var material = new Material();
        var perLayer = count / 10;
        for (var i = 0; i < count; i++)
        {
            var k = i % perLayer;
            DemoScene.AddMesh("Box", DemoScene.Cube, material, new Vector3(k % 50 - 25, k / 50, i / perLayer * 3));
        }
    }

    /// <summary>The practice island as the viewer opens it, from the airplane's height or standing in a street.</summary>
    static void Island(EngineHost host, string view)
    {
        Environment.SetEnvironmentVariable("TELLIMO_ISLAND_VIEW", view);
        IslandScene.Register();
        host.Scenes.LoadNow(IslandScene.SceneName);
    }

    static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>A window that could not open (a display gone for a moment) skips its case, saying why; the others still run.</summary>
    static Dictionary<string, object> MeasureOrSkip(Case c)
    {
        try
        {
            return Measure(c);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine($"window.{c.Name}: skipped, {e.Message}");
            StaticState.ResetAll();
            return new()
            {
                ["bench"] = $"window.{c.Name}",
                ["shadows"] = c.Shadows,
                ["skipped"] = e.Message,
            };
        }
    }

    static Dictionary<string, object> Measure(Case c)
    {
        Log.WriteToConsole = false;
        GlobalRandom.InitState(1);
        using var scene = c.Open();
        var host = scene.Host;
        if (Environment.GetEnvironmentVariable("TELLIMO_QUALITY") is { Length: > 0 } q)
            QualitySettings.SetLevel(q);
        Application.VSyncCount = 0;
        using var window = new DesktopWindow(
            new DesktopWindowOptions
            {
                Title = "bench",
                Width = Width,
                Height = Height,
                Resizable = false,
            }
        );
        scene.Build(window);
        // Timed as fast as frames come: what a scene sets (the shooter's own frame cap) would hide the headroom.
        Application.VSyncCount = 0;
        Application.TargetFrameRate = -1;
        if (!c.Shadows)
            QualitySettings.ShadowDistance = 0;
        for (var i = 0; i < 30; i++)
            window.Step(host);

        var count = int.TryParse(Environment.GetEnvironmentVariable("TELLIMO_WINDOW_FRAMES"), out var n) && n > 0 ? n : c.Frames;
        // Pictures to hold one build's look against another's: the clock is manual and the draws seeded, so the same
        // frames show the same things. A case that plays keeps two frames from the middle of its timed stretch too: their
        // read-back and encoding (some 8 MB each at 1280x720) stay out of the allocation, which counts the other frames.
        var shots = Environment.GetEnvironmentVariable("TELLIMO_WINDOW_SHOTS") is { Length: > 0 } folder ? folder : null;
        var shotName = $"{c.Name}{(c.Shadows ? "" : "_noshadow")}";
        double backend = 0;
        long drawCalls = 0,
            triangles = 0;
        var frames = new List<double>(count);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long allocated = 0;
        var allocations = new List<double>(count);
        var collections = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        for (var i = 0; i < count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            scene.Pilot(i);
            var keep = shots is not null && scene.Plays && i > 0 && (i == count / 3 || i == count * 2 / 3);
            window.Renderer.CaptureNextFrame = keep;
            window.Step(host);
            if (!keep)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                allocated += bytes;
                allocations.Add(bytes);
            }
            else if (window.Renderer.Captured is { } middle)
                Screenshot.Save(middle, Path.Combine(shots!, $"{shotName}_{(i == count / 3 ? 1 : 2)}.png"));
            backend += window.Renderer.LastFrameMilliseconds;
            drawCalls += window.Renderer.LastDrawCalls;
            triangles += window.Renderer.LastTriangles;
            var now = watch.Elapsed.TotalMilliseconds;
            frames.Add(now - last);
            last = now;
        }
        watch.Stop();
        collections = GC.CollectionCount(0) - collections;
        frames.Sort();
        allocations.Sort();
        var total = watch.Elapsed.TotalMilliseconds / count;
        var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / count;
        if (shots is not null)
            Screenshot.Capture(window, host, Path.Combine(shots, $"{shotName}.png"));
        if (Environment.GetEnvironmentVariable("TELLIMO_PASS_TIMES") == "1")
        {
            var clock = window.Renderer.Clock;
            clock.Enabled = true;
            for (var i = 0; i < count; i++)
            {
                scene.Pilot(count + i);
                window.Step(host);
            }
            Console.Error.WriteLine($"{c.Name} shadows={c.Shadows}: " + clock.Summary());
        }
        return new()
        {
            ["bench"] = $"window.{c.Name}",
            ["shadows"] = c.Shadows && QualitySettings.ShadowsEnabled,
            ["quality"] = QualitySettings.Current.Name,
            ["width"] = Width,
            ["height"] = Height,
            ["fps"] = Math.Round(1000 / total, 1),
            ["ms_per_frame"] = Math.Round(total, 2),
            ["p50_ms"] = Math.Round(Percentile(frames, 0.5), 2),
            ["p95_ms"] = Math.Round(Percentile(frames, 0.95), 2),
            ["engine_ms"] = Math.Round(total - backend / count, 2),
            ["backend_ms"] = Math.Round(backend / count, 2),
            ["cpu_ms"] = Math.Round(cpuMs, 2),
            ["alloc_bytes_per_frame"] = allocated / Math.Max(1, allocations.Count),
            // The usual frame's share apart from the mean, which the odd spawn or first effect dominates.
            ["alloc_p50_bytes"] = allocations.Count > 0 ? Percentile(allocations, 0.5) : 0,
            ["gcs"] = collections,
            ["triangles"] = window.Renderer.LastTriangles,
            ["draw_calls"] = window.Renderer.LastDrawCalls,
            // A case that plays looks somewhere else in its last frame with every change to the match: the mean
            // over the timed frames is what to hold one build against another by.
            ["triangles_mean"] = triangles / count,
            ["draw_calls_mean"] = drawCalls / count,
            ["target_ms"] = c.TargetMs,
        };
    }
}
