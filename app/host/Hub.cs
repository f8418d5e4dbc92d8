/*
 * Starts the program in dependency order and takes it down in reverse. Run registers the scenes,
 * loads the settings, connects a backend if the chosen scene needs one, and keeps it alive around
 * RunEngine. RunEngine builds the engine host, installs the shooter and then HubStartup, picks the
 * first scene, and drives it through a desktop window or RunHeadless. Failures it foresees become
 * a message on standard error and an exit code: 2 for a bad scene name or bind address, 3 when the
 * backend or the hub's installation fails.
 */
using System.Diagnostics;
using Tellimo.App.Showcase;
using Tellimo.Engine;
using Tellimo.Engine.Desktop;
using Tellimo.Login.UI;
using Tellimo.SDK;

namespace Tellimo.App.Host;

/// <summary>
/// The composition root: settings, the backend (embedded on loopback unless one already answers or another is
/// named), the engine and its systems, the hub's scenes, then the window or a headless loop.
/// </summary>
public static class Hub
{
    public static int Run(HostArguments arguments)
    {
        // Started first so that the logged opening times include the backend's start; HubStartup
        // measures with the same clock.
        var clock = Stopwatch.StartNew();
        // Scenes must be registered before the --scene check below, which looks the name up in
        // SceneCatalog.
        EngineShowcase.Register();
        HubStartup.RegisterScenes();
        var settings = HubSettings.Load();
        if (arguments.Scene is { } asked && !SceneCatalog.Contains(asked))
        {
            Console.Error.WriteLine($"No scene named '{asked}'. Known scenes: {string.Join(", ", SceneCatalog.Names.Order())}.");
            return 2;
        }
        // The engine's own showcases need no backend.
        var needsBackend =
            arguments.Scene is null or HarnessScene.Name or BootScene.Name
            || arguments.Scene.StartsWith(Tellimo.Shooter.ShooterModule.GameName + "-", StringComparison.Ordinal);

        // Stays null when --scene names a scene outside the cases above. HubStartup is then not
        // created, and the shooter is installed with a null backend address.
        BackendLink? backend = null;
        try
        {
            // GetResult rethrows the original exception, not an AggregateException, so the type
            // filter below can match it.
            if (needsBackend)
                backend = BackendLink.ConnectAsync(settings, arguments.Backend, arguments.Home).GetAwaiter().GetResult();
        }
        catch (Exception e)
            when (e
                    is InvalidOperationException
                        or IOException
                        or HttpRequestException
                        or UriFormatException
                        or UnauthorizedAccessException
                        or System.Data.Common.DbException
            )
        {
            // The backend's data folder or database cannot be used: say which and why, without a stack trace.
            Console.Error.WriteLine("No backend: " + e.Message);
            return 3;
        }
        try
        {
            return RunEngine(arguments, settings, backend, clock);
        }
        finally
        {
            // Runs after RunEngine has disposed the engine host, so an embedded backend outlives
            // whatever still talks to it during shutdown. For a backend running elsewhere, this
            // disposal does nothing.
            backend?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    static int RunEngine(HostArguments arguments, HubSettings settings, BackendLink? backend, Stopwatch clock)
    {
        // Using declarations are disposed in reverse order, so the signal handlers, which hold
        // this host, are removed before the host itself is disposed.
        using var host = new EngineHost(
            new EngineOptions
            {
                Headless = arguments.Headless,
                BuildsFrames = !arguments.Headless,
                HomeDirectory = arguments.Home,
            }
        );
        // Asked to end by the system (a fleet manager stopping a dedicated server, a desktop logging out), the
        // program finishes the frame and shuts down as on a normal quit.
        using var signals = new TerminationSignals(host);
        StandardSystems.Install(host);
        if (!System.Net.IPAddress.TryParse(settings.ServerBindAddress, out var bind))
        {
            Console.Error.WriteLine(
                $"The setting Shooter:BindAddress is \"{settings.ServerBindAddress}\", which is not an IPv4 address such as 0.0.0.0 or 127.0.0.1."
            );
            return 2;
        }
        Tellimo.Netcode.UdpTransport.DefaultBindAddress = bind;
        // Null unless the shooter names a scene to start in, as it does for a dedicated server.
        var serverScene = VarnholtLaunch.Install(host, arguments, backend);
        Tellimo.Shooter.Framework.Matchmaker.ApiKey = settings.MatchmakerApiKey;
        HubStartup? startup = null;
        if (backend is not null)
        {
            startup = new HubStartup(arguments, settings, backend.Url, Console.Out, clock);
            // With --game, Install also requests the guest session, so a refusal or an unreachable
            // backend ends the start here, before a window opens.
            try
            {
                startup.Install(host);
            }
            catch (Exception e) when (e is InvalidOperationException or HttpRequestException or TaskCanceledException)
            {
                Console.Error.WriteLine(e.Message);
                return 3;
            }
        }
        // The server's scene wins even over --scene. StartScene already puts --scene first, so
        // arguments.Scene is read here only when there is no backend.
        var start = serverScene ?? startup?.StartScene ?? arguments.Scene ?? EngineShowcase.SceneName;
        if (arguments.Headless)
            return RunHeadless(host, start, arguments, clock);

        DesktopWindow window;
        try
        {
            window = new DesktopWindow(
                new DesktopWindowOptions
                {
                    Title = settings.WindowTitle,
                    Width = arguments.Width ?? settings.WindowWidth,
                    Height = arguments.Height ?? settings.WindowHeight,
                    SkipsUnchangedFrames = true,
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
            Log.Info($"[Hub] {start} opened {clock.Elapsed.TotalSeconds:0.00} s after start.");
            // An explicit --frames wins. With only --screenshot the run gets 60 frames, and with
            // neither it gets 0.
            window.Run(
                host,
                new DesktopRunOptions
                {
                    ScreenshotPath = arguments.Screenshot,
                    Frames = arguments.Frames ?? (arguments.Screenshot is null ? 0 : 60),
                }
            );
            // Comes while the window, the host and any embedded backend still exist, because their
            // disposal follows later.
            VarnholtLaunch.Shutdown(host);
        }
        return 0;
    }

    static int RunHeadless(EngineHost host, string start, HostArguments arguments, Stopwatch sinceStart)
    {
        host.Scenes.Load(start);
        Log.Info($"[Hub] {start} opened {sinceStart.Elapsed.TotalSeconds:0.00} s after start.");
        var frames = arguments.Frames ?? int.MaxValue;
        var clock = Stopwatch.StartNew();
        // A quit request is noticed between steps, so the frame in progress completes.
        for (var i = 0; i < frames && !host.QuitRequested; i++)
        {
            host.Step();
            // Headless runs keep real time unless a frame count was asked for.
            if (arguments.Frames is null)
            {
                // The target is counted from the start of the loop, not from the previous frame.
                // After 60 steps it is 1.0 s; at 0.9 s elapsed the loop sleeps 0.1 s. A late frame
                // gives a negative value and no sleep, so the following frames catch up.
                var ahead = (i + 1) / 60.0 - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
            }
        }
        VarnholtLaunch.Shutdown(host);
        // Unlike a windowed run, which returns 0, a headless run reports the shooter's own exit
        // code.
        return VarnholtLaunch.ExitCode;
    }
}
