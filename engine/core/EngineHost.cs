using System.Collections;

namespace Tellimo.Engine;

public sealed record EngineOptions
{
    /// <summary>No window and no sound: everything but pixels still runs.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>
    /// Whether the render phase builds each frame's drawing and interface lists. Off for a process nobody looks at
    /// (a dedicated server, a stripped client): nothing the simulation reads comes from that phase.
    /// </summary>
    public bool BuildsFrames { get; init; } = true;

    /// <summary>Null: a manual clock of 1/60 s frames when headless, the wall clock otherwise.</summary>
    public IFrameClock? Clock { get; init; }

    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Folder for preferences and caches; null for the operating system's usual place.</summary>
    public string? HomeDirectory { get; init; }
}

/// <summary>
/// One running engine: scenes, clocks, routines, the dispatch queue and the systems, stepped frame by frame.
/// There is one at a time per process (<see cref="Current"/>); disposing it resets every static, so a test
/// can start a fresh one.
/// </summary>
public sealed partial class EngineHost : IDisposable
{
    readonly List<EngineSystem> systems = [];
    readonly SynchronizationContext? previousContext;
    readonly IFrameClock clock;
    bool disposed;
    bool firstFrameDone;

    public static EngineHost? Current { get; private set; }

    public EngineHost(EngineOptions? options = null)
    {
        if (Current is not null)
            throw new InvalidOperationException("An engine is already running; dispose it first.");
        Options = options ?? new EngineOptions();
        clock = Options.Clock ?? (Options.Headless ? new ManualClock() : new SystemClock());
        Time = new TimeState { FixedDeltaTime = Options.FixedDeltaTime };
        Scenes = new SceneManager();
        Loop = new EngineLoop();
        RoutineScheduler = new RoutineScheduler();
        Dispatch = new DispatchQueue();
        Context = new MainThreadContext();
        previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
        Current = this;
    }

    public EngineOptions Options { get; }

    public bool Headless => Options.Headless;

    public TimeState Time { get; }

    public SceneManager Scenes { get; }

    public DispatchQueue Dispatch { get; }

    internal EngineLoop Loop { get; }

    internal RoutineScheduler RoutineScheduler { get; }

    internal MainThreadContext Context { get; }

    /// <summary>True once <see cref="Quit"/> was called; the desktop loop then closes the window.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs once, before the first scene's callbacks: the place for start-up services.</summary>
    public event Action? BeforeFirstScene;

    /// <summary>Runs each frame just before the components' update.</summary>
    public event Action? BeforeUpdate;

    /// <summary>Runs each frame just after the components' update and the routines.</summary>
    public event Action? AfterUpdate;

    /// <summary>The application is quitting.</summary>
    public event Action? Quitting;

    public event Action<bool>? FocusChanged;

    /// <summary>The machine is short of memory: caches and pools should let go of what they can.</summary>
    public event Action? LowMemory;

    /// <summary>Set from the first frame that finds memory short until one finds it plentiful again.</summary>
    public bool IsLowOnMemory { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public IReadOnlyList<EngineSystem> Systems => systems;

    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        systems.Add(system);
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var s in systems)
            if (s is T t)
                return t;
        return null;
    }

    /// <summary>One frame, as long as the clock says.</summary>
    public void Step() => Step(clock.NextFrameSeconds());

    /// <summary>One frame of <paramref name="seconds"/> real time.</summary>
    public void Step(double seconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!firstFrameDone)
        {
            firstFrameDone = true;
            Guard.Run(() => BeforeFirstScene?.Invoke(), "[EngineHost] A start-up hook failed");
        }
        Time.BeginFrame(seconds);
        if (Time.Frame % MemoryCheckFrames == 0)
            CheckMemory();
        RunSystems(SystemPhase.FrameStart);
        Dispatch.Drain();
        Context.Drain();
        Scenes.ProcessPending();
        Loop.RunStarts();

        while (Time.TryTakeFixedStep())
        {
            Time.InFixedStep = true;
            Loop.RunFixedUpdates();
            RunSystems(SystemPhase.FixedStep);
            RoutineScheduler.Run(RoutinePhase.Fixed, Time);
            Time.InFixedStep = false;
            Loop.RunStarts();
        }

        RunHook(BeforeUpdate, "before-update");
        Loop.RunStarts();
        Loop.RunUpdates();
        RoutineScheduler.Run(RoutinePhase.Update, Time);
        Context.Drain();
        RunHook(AfterUpdate, "after-update");
        RunSystems(SystemPhase.AfterUpdate);
        Loop.RunLateUpdates();
        RunSystems(SystemPhase.AfterLateUpdate);
        if (Options.BuildsFrames)
            RunSystems(SystemPhase.Render);
        RoutineScheduler.Run(RoutinePhase.EndOfFrame, Time);
        Loop.FlushDestroys(Time);
    }

    enum SystemPhase
    {
        FrameStart,
        FixedStep,
        AfterUpdate,
        AfterLateUpdate,
        Render,
    }

    void RunSystems(SystemPhase phase)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.FrameStart:
                        s.FrameStart(this);
                        break;
                    case SystemPhase.FixedStep:
                        s.FixedStep(this, Time.FixedDeltaTime);
                        break;
                    case SystemPhase.AfterUpdate:
                        s.AfterUpdate(this);
                        break;
                    case SystemPhase.AfterLateUpdate:
                        s.AfterLateUpdate(this);
                        break;
                    case SystemPhase.Render:
                        s.Render(this);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{s.GetType().Name}] {phase} failed");
            }
        }
    }

    static void RunHook(Action? hook, string name)
    {
        if (hook is null)
            return;
        try
        {
            hook();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[EngineHost] A {name} hook failed");
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed on the clock.</summary>
    public void Run(double seconds)
    {
        var frameSeconds = clock is ManualClock manual ? manual.FrameSeconds : 1.0 / 60;
        var frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        for (var i = 0; i < frames; i++)
            Step(frameSeconds);
    }

    /// <summary>
    /// Waits for work that may go on on the main thread (an awaited call made there resumes there), running what it
    /// queues meanwhile rather than blocking it: false when it was not done within <paramref name="timeout"/>.
    /// </summary>
    public bool WaitFor(Task task, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < timeout)
        {
            Dispatch.Drain();
            Context.Drain();
            ((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromMilliseconds(2));
        }
        return task.IsCompleted;
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var start = Time.UnscaledTimeExact;
        while (!condition())
        {
            if (Time.UnscaledTimeExact - start > maxSeconds)
                return false;
            Step();
        }
        return true;
    }

    /// <summary>Starts a routine that belongs to no object (it lives until it ends or the engine stops).</summary>
    public Routine? StartRoutine(IEnumerator routine) => RoutineScheduler.Start(null, routine, null);

    /// <summary>Asks the application to quit: components and listeners hear of it at once.</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        QuitRequested = true;
        NotifyQuit();
    }

    void NotifyQuit()
    {
        Guard.Run(() => Quitting?.Invoke(), "[EngineHost] A quit hook failed");
        foreach (var world in Scenes.All.ToArray())
        foreach (var c in world.FindAllComponents())
            Guard.Run(c, static c => c.CallQuit(), "OnQuit");
    }

    const int MemoryCheckFrames = 120;

    // The collector reports the memory load it saw at its last pass; crossing its own high-load mark is the signal.
    void CheckMemory()
    {
        var info = GC.GetGCMemoryInfo();
        var low = info.HighMemoryLoadThresholdBytes > 0 && info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes;
        if (low && !IsLowOnMemory)
            SignalLowMemory();
        IsLowOnMemory = low;
    }

    /// <summary>Tells the low-memory listeners now (the memory check does so when it finds memory short).</summary>
    public void SignalLowMemory()
    {
        IsLowOnMemory = true;
        Guard.Run(() => LowMemory?.Invoke(), "[EngineHost] A low-memory hook failed");
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
            return;
        HasFocus = focused;
        Guard.Run(() => FocusChanged?.Invoke(focused), "[EngineHost] A focus hook failed");
        foreach (var world in Scenes.All.ToArray())
        foreach (var c in world.FindAllComponents())
            Guard.Run(c, c => c.CallFocusChanged(focused), "OnFocusChanged");
    }

    static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        Log.Exception(e.Exception.GetBaseException(), "[EngineHost] A task failed and nobody awaited it");
        e.SetObserved();
    }

    public void Dispose()
    {
        if (disposed)
            return;
        if (!QuitRequested)
        {
            QuitRequested = true;
            NotifyQuit();
        }
        foreach (var s in systems.AsEnumerable().Reverse())
            Guard.Run(() => s.Shutdown(this), $"[{s.GetType().Name}] Shutdown failed");
        RoutineScheduler.StopAll();
        Scenes.UnloadAll();
        Loop.Clear();
        disposed = true;
        Context.Close();
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
        if (SynchronizationContext.Current == Context)
            SynchronizationContext.SetSynchronizationContext(previousContext);
        Current = null;
        StaticState.ResetAll();
    }
}
