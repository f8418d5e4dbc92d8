using System.Diagnostics;
using System.Text.Json;
using Tellimo.Engine;
using Tellimo.Engine.Storage;
using Tellimo.Enums;
using Tellimo.Login.Session;
using Tellimo.Login.UI;
using Tellimo.SDK;
using Tellimo.SDK.Models;
using TellimoSDK.NativeBridge;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.App.Host;

/// <summary>
/// Wires the hub into an engine: settings from the backend's address, stored preferences, the scenes, the host
/// bridge and the first scene for the command line. The window and the headless loop both start this way, and so
/// do the tests.
/// </summary>
public sealed class HubStartup
{
    readonly HostArguments arguments;
    readonly HubSettings settings;
    readonly TextWriter standardOutput;
    readonly Stopwatch sinceStart;

    public HubStartup(
        HostArguments arguments,
        HubSettings settings,
        Uri backend,
        TextWriter? standardOutput = null,
        Stopwatch? sinceStart = null
    )
    {
        this.arguments = arguments;
        this.settings = settings;
        Backend = backend;
        this.standardOutput = standardOutput ?? Console.Out;
        this.sinceStart = sinceStart ?? Stopwatch.StartNew();
    }

    public Uri Backend { get; }

    /// <summary>Native mode: a host launched the hub with a session request.</summary>
    public bool Native => arguments.GameData is not null;

    /// <summary>The scene the command line asks for: a development scene, the boot road, or the harness.</summary>
    public string StartScene =>
        arguments.Scene
        ?? (
            IsStandAlone ? Tellimo.ColourSwap.ColourSwapModule.SceneName
            : Native || arguments.Game is not null ? BootScene.Name
            : HarnessScene.Name
        );

    /// <summary>The colour-swap runner has no session and no shell: <c>--game ColourSwap</c> opens its scene.</summary>
    bool IsStandAlone => string.Equals(arguments.Game, "ColourSwap", StringComparison.OrdinalIgnoreCase);

    /// <summary>The session made for --game, once <see cref="Install"/> ran.</summary>
    public string? GuestSessionId { get; private set; }

    /// <summary>Registers the hub's scenes; safe to call more than once.</summary>
    public static void RegisterScenes()
    {
        HarnessScene.Register();
        BootScene.Register();
        Tellimo.SDK.MatchMaking.MatchMakingScene.Register();
        GameModules.RegisterAll();
    }

    public void Install(EngineHost host)
    {
        RegisterScenes();
        PlatformPreferences.Store = new EnginePreferenceStore();
        PlatformSettings.Current = settings.ToPlatform(Backend);
        EventHandler.InstallBootstrap(host);
        host.Scenes.WorldLoaded += (world, _) => NoteArrival(world);

        if (Native)
        {
            BootScene.Mode = SessionDataMode.NATIVE;
            NativeBridge.Host = new JsonLinesHostActivity(
                standardOutput,
                new Dictionary<string, string> { [NativeBridge.GameDataExtra] = arguments.GameData! }
            );
            return;
        }
        BootScene.Mode = SessionDataMode.SIMULATED;
        // No host app on a desktop: leaving a game shows the launcher instead of restarting the stored session.
        NativeBridge.DesktopReturn = _ =>
        {
            // The match is over for good here, as it would be once a host app took over: its latency indicator goes too.
            if (Tellimo.SDK.Managers.Nakama_PingManagerUI.TryGet(out var ping))
                ping.StopPingCheck();
            EngineHost.Current?.Scenes.Load(HarnessScene.Name, LoadMode.Single);
        };
        if (arguments.Game is { } game && !IsStandAlone)
            StoreGuestSession(game, arguments.SessionType ?? "practice");
    }

    void StoreGuestSession(string game, string type)
    {
        // The backend call is the only thing between the window and the boot road; it runs off the main thread.
        var id = Task.Run(() => GuestSession.CreateAsync(Backend, game, type, AccessTokenStore.Secrets)).GetAwaiter().GetResult();
        GuestSessionId = id;
        var request = new GameSessionRequest { gameSessionId = id, env = "DEV" };
        PlatformPreferences.Store.SetString(PlatformPreferences.GameSessionRequestKey, JsonSerializer.Serialize(request, Json.Writer));
        PlatformPreferences.Store.Save();
        Log.Info($"[Hub] Guest session made for {game} ({type}).");
    }

    void NoteArrival(World world)
    {
        if (world.Name == SDKConstants.SCENE_MATCHMAKING || world.Name.EndsWith("-Scene", StringComparison.Ordinal))
            Log.Info($"[Hub] {world.Name} reached {sinceStart.Elapsed.TotalSeconds:0.00} s after start.");
    }
}
