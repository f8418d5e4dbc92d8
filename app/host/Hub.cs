using Tellimo.Engine;

namespace Tellimo.App.Host;

/// <summary>The composition root: settings, the engine and its systems, the scene catalog, then the window or a headless loop.</summary>
public static class Hub
{
    public static int Run(HostArguments arguments)
    {
        using var host = new EngineHost(new EngineOptions { Headless = arguments.Headless, HomeDirectory = arguments.Home });
        var start = arguments.Scene ?? "EngineShowcase";
        if (!SceneCatalog.Contains(start))
        {
            Console.Error.WriteLine($"No scene named '{start}'.");
            return 2;
        }
        host.Scenes.Load(start);
        var frames = arguments.Frames ?? (arguments.Headless ? 60 : int.MaxValue);
        for (var i = 0; i < frames && !host.QuitRequested; i++)
            host.Step();
        return 0;
    }
}
