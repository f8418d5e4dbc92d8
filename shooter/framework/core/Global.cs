using Tellimo.Engine;
using Tellimo.Engine.Audio;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The shooter's process-wide home: the settings copy, the runtime settings, the player service and the networking
/// driver. <see cref="Install"/> hooks it into an engine before the first scene; from then on it ticks its services
/// before every frame's scripts and deinitialises them when the application quits.
/// </summary>
public static class Global
{
    static readonly List<IGlobalService> _globalServices = new(16);
    static bool _isInitialized;
    static EngineHost? hooked;

    static Global() =>
        StaticState.Register(() =>
        {
            Unhook();
            _globalServices.Clear();
            _isInitialized = false;
            Settings = null;
            RuntimeSettings = null!;
            PlayerService = null!;
            Networking = null!;
            HostingManager = null;
        });

    /// <summary>Where the settings come from; the shooter's content sets it when it registers.</summary>
    public static Func<GlobalSettings?> SettingsSource { get; set; } = () => null;

    public static GlobalSettings? Settings { get; internal set; }

    public static RuntimeSettings RuntimeSettings { get; private set; } = null!;

    public static PlayerService PlayerService { get; private set; } = null!;

    public static Networking Networking { get; private set; } = null!;

    /// <summary>Only on a dedicated server that a fleet service runs ("-gamelift" with "-dedicatedServer").</summary>
    public static HostingManager? HostingManager { get; private set; }

    public static bool IsInitialized => _isInitialized;

    public static IReadOnlyList<IGlobalService> Services => _globalServices;

    /// <summary>Hooks the shooter into <paramref name="host"/> and initialises it; a second call on the same host does nothing.</summary>
    public static void Install(EngineHost host)
    {
        if (hooked == host)
            return;
        InitializeSubSystem(host);
        InitializeBeforeSceneLoad();
    }

    static void InitializeSubSystem(EngineHost host)
    {
        Unhook();
        if (host.Headless)
            AudioEngine.MasterVolume = 0;
        hooked = host;
        host.BeforeUpdate += TickServices;
        host.Quitting += Deinitialize;
        _isInitialized = true;
    }

    static void InitializeBeforeSceneLoad()
    {
        Initialize();
        if (ApplicationSettings.IsBatchServer)
            Application.TargetFrameRate = Netcode.NetworkRunner.TickRate;
        if (ApplicationSettings.HasFrameRate)
            Application.TargetFrameRate = ApplicationSettings.FrameRate;
    }

    static void Initialize()
    {
        if (!_isInitialized)
            return;
        ObjectLayer.RegisterNames();
        var source = SettingsSource();
        if (source is null)
            Log.Error("GlobalSettings not found: the shooter's content registers them before the engine starts.");
        Settings = source?.Copy();
        RuntimeSettings = new RuntimeSettings();
        if (Settings is not null)
        {
            RuntimeSettings.Initialize(Settings);
            SceneAudioVolumes.Apply(RuntimeSettings);
        }
        PrepareGlobalServices();
        Networking = CreateStaticObject<Networking>();
        if (ApplicationSettings.UseGameLift && ApplicationSettings.IsServer)
            HostingManager = CreateStaticObject<HostingManager>();
    }

    static void PrepareGlobalServices()
    {
        PlayerService = new PlayerService();
        _globalServices.Add(PlayerService);
        for (var i = 0; i < _globalServices.Count; i++)
            _globalServices[i].Initialize();
    }

    static void TickServices()
    {
        for (var i = 0; i < _globalServices.Count; i++)
            _globalServices[i].Tick();
    }

    public static void Deinitialize()
    {
        if (!_isInitialized)
            return;
        for (var i = _globalServices.Count - 1; i >= 0; i--)
            _globalServices[i]?.Deinitialize();
        _isInitialized = false;
    }

    /// <summary>Deinitialises, then asks the application to quit.</summary>
    public static void Quit()
    {
        Deinitialize();
        Application.Quit();
    }

    static void Unhook()
    {
        if (hooked is null)
            return;
        hooked.BeforeUpdate -= TickServices;
        hooked.Quitting -= Deinitialize;
        hooked = null;
    }

    /// <summary>A component on a new persistent object named after its type.</summary>
    public static T CreateStaticObject<T>()
        where T : Component, new()
    {
        var entity = new Entity(typeof(T).Name);
        entity.MakePersistent();
        return entity.AddComponent<T>();
    }
}
