using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Enums;
using Tellimo.SDK.NetworkSystem.Nakama;
using TellimoSDK.NativeBridge;
using TellimoSDK.Scripts.AddressableManager;
using TellimoSDK.Scripts.Managers;

namespace Tellimo.SDK;

/// <summary>
/// The boot scene ("Boot"): the session-source settings, the boot road, the two bridges (each on its own object;
/// the persistent host bridge survives every reload) and the content flow with its two download screens.
/// </summary>
public static class BootScene
{
    public const string Name = SDKConstants.SCENE_BOOT;

    static SessionDataMode mode = SessionDataMode.SIMULATED;

    static BootScene() => StaticState.Register(() => mode = SessionDataMode.SIMULATED);

    /// <summary>Where sessions come from: NATIVE when a host launched the hub, else the stored request (SIMULATED).</summary>
    public static SessionDataMode Mode
    {
        get => mode;
        set => mode = value;
    }

    public static void Register() => SceneCatalog.Register(Name, Build);

    /// <summary>The session-source settings for the current platform settings: the local and the development game server.</summary>
    public static SimulatedSessionSO Settings()
    {
        var so = new SimulatedSessionSO { sessionDataMode = mode };
        so.simulatedData.nakamaMode = NakamaMode.LOCAL;
        so.simulatedData.nakamaServerDetail.Add(ServerConfigSO.FromSettings(PlatformSettings.Current));
        so.simulatedData.nakamaServerDetail.Add(ServerConfigSO.FromSettings(PlatformSettings.Current));
        return so;
    }

    static void Build(World world)
    {
        var canvas = UiBuilder.Canvas("Boot Canvas", sortOrder: 0);
        var ui = new UiBuilder(canvas.Entity);
        var p = ui.Theme.Palette;
        ui.Image("Backdrop", Place.Stretch(), p.Background);
        var mark = ui.Panel("Logo Mark", Place.Center(72, 72, 0, 40), p.Primary, shadow: false, radius: 18);
        ui.Under(mark).Icon("Logo Icon", ShapeKind.Play, Place.Stretch(18), p.OnPrimary);
        var status = new Entity("Boot Status").AddComponent<BootStatusView>();
        status.caption = ui.Label(
            "Boot Caption",
            BootStatusView.StartingText,
            Place.Center(600, 40, 0, -30),
            TextRole.Body,
            Alignment.MiddleCenter,
            p.TextMuted,
            richText: false
        );
        status.detail = ui.Label(
            "Boot Failure",
            "",
            Place.Center(560, 60, 0, -80),
            TextRole.Caption,
            Alignment.MiddleCenter,
            p.TextMuted,
            richText: false
        );
        status.detail.WordWrap = true;
        var actions = ui.Element("Boot Actions", Place.Center(BootStatusView.BothWidth, 52, 0, -150));
        status.actions = actions;
        var row = ui.Under(actions);
        row.Button("Boot Back", "Back", status.OnClick_Back, Place.Left(200, 52), ButtonStyle.Secondary, ShapeKind.ChevronLeft);
        status.tryAgainButton = row.Button("Boot Try Again", "Try again", status.OnClick_TryAgain, Place.Right(200, 52)).Entity;

        // Start-up settings, the popup and the latency indicator live for the whole run; a reloaded boot scene finds them again.
        Tellimo.SDK.GameStartupManager.Ensure();
        Tellimo.SDK.PopupScreen.Ensure();
        Tellimo.SDK.PingScreen.Ensure();

        var settings = new Entity("Session Source").AddComponent<SimulatedSessionSOHolder>();
        settings.sessionSO = Settings();
        settings.Publish();

        var contentEntity = new Entity("Content Download");
        var content = contentEntity.AddComponent<AddressableDownloadManager>();
        content.matchMakingSceneLabel = SDKConstants.SCENE_MATCHMAKING;
        contentEntity.AddComponent<DownloadScreens>().Bind(content);

        var boot = new Entity("Boot Manager").AddComponent<BootManager>();
        boot._addressableManager = content;
        boot.statusView = status;

        // The host bridge lives for the whole run: a reloaded boot scene makes no second one, which would start
        // (and greet the host) before its duplicate check could remove it.
        var bridge = NativeBridge.TryGet(out var living) ? living : new Entity("Native Bridge").AddComponent<NativeBridge>();
        new Entity("Editor Session Bridge").AddComponent<EditorSessionBridge>().nativeBridge = bridge;

        if (!SceneCatalog.Contains(SDKConstants.SCENE_MATCHMAKING))
            Log.Warning($"[Boot] No scene '{SDKConstants.SCENE_MATCHMAKING}' is registered: the content flow will stop at loading it.");
    }
}
