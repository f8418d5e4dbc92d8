using Tellimo.App.Showcase;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;

namespace Tellimo.App.Host;

/// <summary>The composition root: the engine and its systems, the scene catalog, then the window or a headless loop.</summary>
public static class Hub
{
    public static int Run(HostArguments arguments)
    {
        EngineShowcase.Register();
        var start = arguments.Scene ?? EngineShowcase.SceneName;
        if (!SceneCatalog.Contains(start))
        {
            Console.Error.WriteLine($"No scene named '{start}'. Known scenes: {string.Join(", ", SceneCatalog.Names.Order())}.");
            return 2;
        }

        using var host = new EngineHost(new EngineOptions { Headless = arguments.Headless, HomeDirectory = arguments.Home });
        StandardSystems.Install(host);
        if (arguments.Headless)
            return RunHeadless(host, start, arguments);

        DesktopWindow window;
        try
        {
            window = new DesktopWindow(
                new DesktopWindowOptions
                {
                    Title = "Tellimo",
                    Width = arguments.Width ?? 1280,
                    Height = arguments.Height ?? 720,
                }
            );
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return NoDisplayException.ExitCode;
        }
        using (window)
        {
            window.Attach(host);
            DesktopAudio.Install(host);
            host.Scenes.Load(start);
            window.Run(
                host,
                new DesktopRunOptions
                {
                    ScreenshotPath = arguments.Screenshot,
                    Frames = arguments.Frames ?? (arguments.Screenshot is null ? 0 : 60),
                }
            );
        }
        return 0;
    }

    static int RunHeadless(EngineHost host, string start, HostArguments arguments)
    {
        host.Scenes.Load(start);
        var frames = arguments.Frames ?? int.MaxValue;
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < frames && !host.QuitRequested && !stop.IsCancellationRequested; i++)
        {
            host.Step();
            // Headless runs keep real time unless a frame count was asked for.
            if (arguments.Frames is null)
            {
                var ahead = (i + 1) / 60.0 - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        return 0;
    }
}
