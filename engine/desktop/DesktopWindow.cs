using Raylib_cs;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// The native window: opens it (after checking that there is a display, so a missing one is a clear error rather
/// than a crash), feeds the engine its input, steps it on the wall clock and draws its frames.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    static bool open;
    bool disposed;
    readonly int refreshRate;
    readonly System.Diagnostics.Stopwatch pacing = System.Diagnostics.Stopwatch.StartNew();
    double nextFrame;

    /// <summary>Opens the window. Throws <see cref="NoDisplayException"/> when there is nothing to open it on.</summary>
    public DesktopWindow(DesktopWindowOptions options)
    {
        if (open)
            throw new InvalidOperationException("A window is already open.");
        if (!Display.IsAvailable)
            throw new NoDisplayException();

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        if (Application.VSyncCount > 0)
            flags |= ConfigFlags.VSyncHint;
        if (QualitySettings.Current.Msaa > 0)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        // A failed start leaves the library unusable: any further call may crash, so stop here.
        if (!Raylib.IsWindowReady())
            throw new NoDisplayException();
        open = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Place(options.Width, options.Height);
        Options = options;
        Renderer = new RaylibRenderer { SkipsUnchangedFrames = options.SkipsUnchangedFrames };
        // The window paces its own frames (see Pace), so the library never waits.
        Raylib.SetTargetFPS(0);
        var monitor = Raylib.GetCurrentMonitor();
        var refresh = Math.Max(30, Raylib.GetMonitorRefreshRate(monitor));
        refreshRate = refresh;
        Screen.Resolutions = BuildResolutions(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor), refresh);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public DesktopWindowOptions Options { get; }

    public RaylibRenderer Renderer { get; }

    static List<Resolution> BuildResolutions(int width, int height, int refresh)
    {
        var list = new List<Resolution>();
        foreach (var (w, h) in new[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
            if (w <= width && h <= height)
                list.Add(new Resolution(w, h, refresh));
        if (list.Count == 0 || list[^1].Width != width || list[^1].Height != height)
            list.Add(new Resolution(width, height, refresh));
        return list;
    }

    /// <summary>Connects the window to an engine: input device, drawing, and the system clock expected by the host.</summary>
    public void Attach(EngineHost host)
    {
        var input = host.GetSystem<InputSystem>() ?? host.AddSystem(new InputSystem());
        input.Devices.Add(raylibInput = new RaylibInput(host));
        RenderSystem.Install(host, Renderer);
    }

    /// <summary>
    /// One frame: window requests, engine step (which polls input and draws), quit handling, then the wait that keeps
    /// frames to the frame rate asked for.
    /// </summary>
    public bool Step(EngineHost host)
    {
        ApplyRequests();
        host.Step();
        // A frame that was not drawn did not poll the window's events either.
        if (Renderer.LastSkipped)
            PollEvents();
        if (Raylib.WindowShouldClose())
            host.Quit();
        Pace();
        return !host.QuitRequested;
    }

    /// <summary>
    /// Seconds between frames (0: as fast as they come): with vertical sync on, no faster than the display refreshes
    /// (or every n-th refresh), and slower when a lower rate is asked for; with it off, the rate asked for. Vertical
    /// sync itself does nothing on a virtual display or a driver that ignores it, so the window keeps the pace itself.
    /// </summary>
    public static double FrameInterval(int targetFrameRate, int vSyncCount, int refreshRate)
    {
        var rate = targetFrameRate > 0 ? targetFrameRate : 0;
        if (vSyncCount > 0 && refreshRate > 0)
        {
            var display = (double)refreshRate / vSyncCount;
            return 1 / (rate > 0 ? Math.Min(rate, display) : display);
        }
        return rate > 0 ? 1.0 / rate : 0;
    }

    // Waits for the next frame's turn on a deadline that moves on by one interval a frame, so sleeping a little long
    // one frame is made up the next; a frame that took longer than an interval starts the count afresh rather than
    // rushing the frames after it.
    void Pace()
    {
        var interval = FrameInterval(Application.TargetFrameRate, Application.VSyncCount, refreshRate);
        var now = pacing.Elapsed.TotalSeconds;
        if (interval <= 0)
        {
            nextFrame = now;
            return;
        }
        nextFrame += interval;
        if (nextFrame < now - interval)
            nextFrame = now;
        // The wait polls the window's events every 8 ms: a click that goes down and up within one poll
        // leaves no trace in the window's state, and a frame's gap is long enough for a quick one.
        while (nextFrame > now)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(nextFrame - now, EventPollInterval)));
            PollEvents();
            now = pacing.Elapsed.TotalSeconds;
        }
    }

    /// <summary>Seconds between two polls of the window's events while a frame waits its turn.</summary>
    const double EventPollInterval = 0.008;

    RaylibInput? raylibInput;

    void PollEvents()
    {
        if (raylibInput is { } device)
            device.PollBetweenFrames();
        else
            Raylib.PollInputEvents();
    }

    /// <summary>Runs until the window closes or the engine quits; with a screenshot path, saves it after the frames asked for.</summary>
    public void Run(EngineHost host, DesktopRunOptions? run = null)
    {
        run ??= new DesktopRunOptions();
        if (run.Width is { } w && run.Height is { } h)
            Raylib.SetWindowSize(w, h);
        var frames = 0;
        while (true)
        {
            frames++;
            var last = run.Frames > 0 && frames >= run.Frames;
            if (last && run.ScreenshotPath is not null)
                Renderer.CaptureNextFrame = true;
            if (!Step(host))
                break;
            if (last)
            {
                if (run.ScreenshotPath is { } path && Renderer.Captured is { } shot)
                    Screenshot.Save(shot, path);
                host.Quit();
                break;
            }
        }
    }

    void ApplyRequests()
    {
        if (Screen.RequestedResolution is { } r)
        {
            Screen.ClearRequest();
            if (r.FullScreen != Raylib.IsWindowFullscreen())
                Raylib.ToggleFullscreen();
            if (!r.FullScreen)
                Place(r.Width, r.Height);
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }

    // The window gets the size asked for if the monitor it is on has room for it, and is centred there.
    static void Place(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        var (x, y, w, h) = WindowPlacement.Fit(
            width,
            height,
            (int)origin.X,
            (int)origin.Y,
            Raylib.GetMonitorWidth(monitor),
            Raylib.GetMonitorHeight(monitor)
        );
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Renderer.Dispose();
        Raylib.CloseWindow();
        open = false;
    }
}

/// <summary>PNG screenshots of the window.</summary>
public static class Screenshot
{
    public static void Save(Graphics.Texture2D image, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Png.Encode(image));
    }

    /// <summary>Draws one more frame of <paramref name="host"/> and saves it.</summary>
    public static Graphics.Texture2D Capture(DesktopWindow window, EngineHost host, string? path = null)
    {
        window.Renderer.CaptureNextFrame = true;
        window.Step(host);
        var shot = window.Renderer.Captured ?? throw new InvalidOperationException("No frame was drawn to capture.");
        if (path is not null)
            Save(shot, path);
        return shot;
    }
}
