using System.Text.Json;
using Tellimo;
using Tellimo.Engine;
using Tellimo.Enums;
using Tellimo.SDK;
using Tellimo.SDK.Session;
using TellimoSDK.Scripts.Managers;

namespace TellimoSDK.NativeBridge;

/// <summary>Status messages to the host.</summary>
public enum NativeEventType
{
    READY = 0,
    REMATCH = 1,
    HOME = 2,
    QUIT = 3,
}

/// <summary>
/// The one place that talks to the host: reads the launch extra, says when the hub is ready and when the player
/// leaves, forwards analytics events. Outside native mode there is no host: leaving returns to the desktop's
/// front door through <see cref="DesktopReturn"/> instead of restarting the stored session.
/// </summary>
public sealed class NativeBridge : GenericSingleton<NativeBridge>
{
    public const string GameDataExtra = "gameData";

    static IHostActivity? host;
    static Action<NativeEventType>? desktopReturn;

    static NativeBridge() =>
        StaticState.Register(() =>
        {
            host = null;
            desktopReturn = null;
        });

    /// <summary>The launching app; the desktop host sets a <see cref="JsonLinesHostActivity"/> in native mode.</summary>
    public static IHostActivity? Host
    {
        get => host;
        set => host = value;
    }

    /// <summary>Outside native mode, HOME, QUIT and REMATCH call this (the desktop shows its harness) rather than reloading "Boot".</summary>
    public static Action<NativeEventType>? DesktopReturn
    {
        get => desktopReturn;
        set => desktopReturn = value;
    }

    static SessionDataMode? Mode => SimulatedSessionSOHolder.Instance?.sessionDataMode;

    public override void Initialize()
    {
        IsPersistent = true;
        base.Initialize();
    }

    protected override void OnStart()
    {
        if (Mode != SessionDataMode.NATIVE)
            return;
        Log.Info("Native Bridge Initialized : " + SessionDataMode.NATIVE);
        SendDataToNative(NativeEventType.READY);
        GetAndroidIntenetData();
    }

    public static string StatusJson(NativeEventType type) =>
        JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = type.ToString() });

    public void SendDataToNative(NativeEventType type)
    {
        var json = StatusJson(type);
        var native = Mode == SessionDataMode.NATIVE;
        if (host is not null)
            host.AndroidDataReceiver(json);
        else if (native)
            throw new InvalidOperationException("No host activity to receive " + json);
        else
            Log.Info("[NativeBridge] Status for the host: " + json);
        if (type == NativeEventType.READY)
            return;
        if (!native && desktopReturn is { } back)
            back(type);
        else
            EngineHost.Current?.Scenes.Load(SDKConstants.SCENE_BOOT, LoadMode.Single);
    }

    public void GetAndroidIntenetData()
    {
        var text = host?.GetLaunchExtra(GameDataExtra);
        if (text is null)
        {
            Log.Info("No Data Found");
            BootManager.Instance?.Fail(BootStatusView.Texts.NoSession, retry: null);
            return;
        }
        VelmarDataReceiver(text);
    }

    public void VelmarDataReceiver(string json)
    {
        Log.Info("Data Received From Native:  " + json);
        if (BootManager.Instance is { } boot)
            boot.TryStartGame(json);
        else
            Log.Error("[NativeBridge] No boot manager to start the session.");
    }

    /// <summary>Completes the event's data with the session's type and game and posts it.</summary>
    public void SendAnalyticsEvent(string eventName, string? triggerLocation, IDictionary<string, object?>? customData)
    {
        var map = customData is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(customData);
        GameSessionManager.TryGet(out var sessions);
        var data = sessions?.GameSession?.data;
        map["match_type"] = data?.gameType ?? "GameTypeUnknown";
        map["game_name"] = data?.gameName ?? "GameNameUnknown";
        var json = JsonSerializer.Serialize(new SerializableDict(map), Json.Writer);
        CallingNativeFunctionForAnaltyics(json);
    }

    public void CallingNativeFunctionForAnaltyics(string jsonData)
    {
        Log.Info("Sending Analytics Event: " + jsonData);
        try
        {
            host?.PostMessage(jsonData);
        }
        catch (Exception e)
        {
            Log.Error("Failed to call Android native postMessage: " + e.Message);
        }
    }
}
