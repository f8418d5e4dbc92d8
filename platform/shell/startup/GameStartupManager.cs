using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using EngineScreen = Tellimo.Engine.Screen;

namespace Tellimo.SDK;

/// <summary>
/// Applies the hub's engine-wide settings once (gravity, fixed step, time scale, frame rate and vertical sync,
/// the layer matrix), applies the frame rate again after each scene load and on focus (a window coming back from
/// the task bar gets its focus back too), and trades shadow distance and the quality level against the measured
/// frame rate. Scenes that manage these themselves (the
/// shooter, with its own options and switches) are left alone.
/// </summary>
public sealed partial class GameStartupManager : Component
{
    static GameStartupManager? _instance;

    static GameStartupManager() =>
        StaticState.Register(() =>
        {
            _instance = null;
            SceneOwnsSettings = DefaultSceneOwnsSettings;
        });

    public static GameStartupManager? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>True while a scene that owns its frame rate and quality is loaded; the manager then keeps its hands off.</summary>
    public static Func<bool> SceneOwnsSettings { get; set; } = DefaultSceneOwnsSettings;

    /// <summary>The shooter's scene brings its own options.</summary>
    public const string SelfManagedScene = "Varnholt-Scene";

    public GameSettingsAsset? settings;
    bool _subscribed;

    public bool enableAdaptiveQuality = true;
    public float fpsCheckInterval = 1.25f;
    public float downscaleThreshold = 0.9f;
    public float upscaleThreshold = 1.08f;
    public float fpsEmaAlpha = 0.18f;
    public int minQualityLevel;
    public int maxQualityLevel = -1;
    public bool adjustShadows = true;
    public float minShadowDistance = 15;
    public float maxShadowDistance = 50;
    public float shadowDistanceStep = 5;

    Routine? _adaptiveRoutine;
    int _appliedTargetFPS;
    float _emaFps = -1;
    float smoothedFrameTime;

    public int AppliedTargetFps => _appliedTargetFPS;

    public float AverageFps => _emaFps;

    /// <summary>Makes the one manager (persistent, on its own object) with the given settings, unless one lives.</summary>
    public static GameStartupManager Ensure(GameSettingsAsset? settings = null)
    {
        if (Instance is { } live)
            return live;
        var e = new Entity("GameStartupManager");
        var manager = new GameStartupManager { settings = settings ?? new GameSettingsAsset() };
        e.Attach(manager);
        return manager;
    }

    protected override void OnCreate()
    {
        if (Instance is not null && _instance != this)
        {
            Entity.Destroy();
            return;
        }
        _instance = this;
        if (Entity.World is not { IsPersistent: true })
            Entity.MakePersistent();
        if (settings is null)
        {
            Log.Warning("GameStartupManager: Missing GameSettingsAsset reference.");
            return;
        }
        ApplyAll();
        StartLoopIfNeeded();
    }

    protected override void OnEnable()
    {
        if (settings is { reapplyFrameRateOnSceneLoad: true } && !_subscribed && EngineHost.Current is { } host)
        {
            host.Scenes.WorldLoaded += OnSceneLoaded;
            _subscribed = true;
        }
        StartLoopIfNeeded();
    }

    protected override void OnDisable()
    {
        if (_subscribed && EngineHost.Current is { } host)
            host.Scenes.WorldLoaded -= OnSceneLoaded;
        _subscribed = false;
        if (_adaptiveRoutine is not null)
            StopRoutine(_adaptiveRoutine);
        _adaptiveRoutine = null;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
            _instance = null;
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (focused && settings is not null)
            ApplyFrameRate();
    }

    protected override void OnUpdate()
    {
        // The engine's frame time, smoothed: what the loop measures.
        var dt = Time.UnscaledDeltaTime;
        smoothedFrameTime = smoothedFrameTime <= 0 ? dt : smoothedFrameTime + (dt - smoothedFrameTime) * 0.1f;
    }

    void OnSceneLoaded(World world, LoadMode mode)
    {
        if (settings is null)
            return;
        ApplyFrameRate();
        StartLoopIfNeeded();
    }

    void StartLoopIfNeeded()
    {
        if (enableAdaptiveQuality && _adaptiveRoutine is null && IsActiveAndEnabled)
            _adaptiveRoutine = StartRoutine(QualityLoop());
    }

    public void ApplyAll()
    {
        if (settings is null)
            return;
        PhysicsSettings.DefaultGravity = new System.Numerics.Vector3(0, settings.gravity, 0);
        // Physics worlds are made with the default gravity when a scene first simulates.
        if (EngineHost.Current is { } host)
            host.Time.FixedDeltaTime = settings.fixedDeltaTime;
        Time.TimeScale = settings.timeScale;
        ApplyFrameRate();
        ApplyLayerMatrix();
    }

    /// <summary>The frame-rate rules: a set target (vertical sync off unless asked), or the display's rate.</summary>
    public void ApplyFrameRate()
    {
        if (settings is null || SceneOwnsSettings())
            return;
        int rate,
            vsync;
        if (settings.targetFrameRate > 0)
        {
            rate = settings.targetFrameRate;
            vsync = settings.disableVSyncWhenUsingTarget ? 0 : settings.vSyncCount;
        }
        else
        {
            rate = EngineScreen.CurrentResolution.RefreshRate;
            if (settings.useHighestSupportedRefreshRate)
                foreach (var mode in EngineScreen.Resolutions)
                    rate = Math.Max(rate, mode.RefreshRate);
            vsync = settings.vSyncCount;
        }
        Application.VSyncCount = vsync;
        Application.TargetFrameRate = rate;
        _appliedTargetFPS = rate;
    }

    void ApplyLayerMatrix()
    {
        var rows = settings!.layerCollisionMatrix;
        for (var i = 0; i < rows.Length && i < 32; i++)
        {
            if (rows[i] is not { } row)
                continue;
            for (var j = 0; j < row.collisions.Length && j < 32; j++)
                PhysicsSettings.IgnoreLayerCollision(i, j, !row.collisions[j]);
        }
    }

    static bool DefaultSceneOwnsSettings() => EngineHost.Current?.Scenes.All.Any(w => w.Name == SelfManagedScene) == true;
}
