using Tellimo;
using Tellimo.Engine;
using Tellimo.Enums;

namespace TellimoSDK.NativeBridge;

/// <summary>Outside native mode, starts the boot road from the session request the desktop harness stored.</summary>
public sealed class EditorSessionBridge : Component
{
    /// <summary>Kept for the scene's wiring; the road always goes through the surviving bridge, <see cref="NativeBridge.Instance"/>.</summary>
    public NativeBridge? nativeBridge;

    protected override void OnStart()
    {
        var mode = Tellimo.SDK.SimulatedSessionSOHolder.Instance?.sessionDataMode;
        if (mode is not (SessionDataMode.SIMULATED or SessionDataMode.PRACTICE))
            return;
        var text = Tellimo.SDK.PlatformPreferences.Store.GetString(Tellimo.SDK.PlatformPreferences.GameSessionRequestKey, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning("[EditorSessionBridge] No session request is stored; nothing starts.");
            TellimoSDK.Scripts.Managers.BootManager.Instance?.Fail(Tellimo.SDK.BootStatusView.Texts.NoSession, retry: null);
            return;
        }
        // On a reloaded boot scene the field points at the destroyed duplicate; the adopted bridge is the live one.
        var bridge = NativeBridge.Instance ?? (nativeBridge.IsAlive() ? nativeBridge : null);
        bridge?.VelmarDataReceiver(text);
    }
}
