/*
 * Keeps two switches in step across the stored preference, the engine's own mute or enable state,
 * the broadcast and the toggle's picture. OnCreate seeds missing preferences and pushes the stored
 * state out once; after that ToggleAudio and ToggleHaptics each save, broadcast and redraw, in
 * that order. The panel's visibility is separate state: isSettingsOn, flipped by
 * ToggleSettingsView and not stored.
 */
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Maths;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Tweens;
using Tellimo.Engine.UI;
using Tellimo.Game;
using Tellimo.SDK.Audio;
using Tellimo.SDK.Haptics;

namespace Tellimo.SDK.CommonUI;

/// <summary>
/// The in-game settings panel with the sound and vibration switches. The switches are stored as preferences
/// (1 = on) and broadcast to the games; the toggles are mute switches, on when their function is off.
/// </summary>
public sealed class SettingsHandlerUI : Component
{
    public const string SoundPrefKey = "QX_SoundOn";
    public const string HapticsPrefKey = "QX_HapticsOn";

    public Entity? settingsView;
    public Toggle? audioToggle;
    public Toggle? hapticsToggle;
    public bool isSettingsOn;

    protected override void OnCreate()
    {
        // Only a missing key is seeded, so a stored 0 (off) survives the next launch.
        foreach (var key in new[] { SoundPrefKey, HapticsPrefKey })
            if (!Preferences.HasKey(key))
            {
                Preferences.SetInt(key, 1);
                Preferences.Save();
            }
        var sound = Preferences.GetInt(SoundPrefKey, 0) == 1;
        var haptics = Preferences.GetInt(HapticsPrefKey, 0) == 1;
        // Inverted because the toggle shows mute: a stored 1 gives sound = true and an unchecked
        // toggle.
        audioToggle?.SetIsOnWithoutNotify(!sound);
        hapticsToggle?.SetIsOnWithoutNotify(!haptics);
        BroadcastSound(sound);
        BroadcastHaptics(haptics);
    }

    /// <summary>
    /// The argument is the toggle's new state, not the sound's: true stores 0 and broadcasts false.
    /// </summary>
    public void ToggleAudio(bool on)
    {
        Preferences.SetInt(SoundPrefKey, on ? 0 : 1);
        Preferences.Save();
        BroadcastSound(!on);
        audioToggle?.SetIsOnWithoutNotify(on);
    }

    public void ToggleHaptics(bool on)
    {
        Preferences.SetInt(HapticsPrefKey, on ? 0 : 1);
        Preferences.Save();
        BroadcastHaptics(!on);
        hapticsToggle?.SetIsOnWithoutNotify(on);
        // Must follow BroadcastHaptics, which has just enabled the engine's haptics; the pulse
        // confirms that vibration is back on.
        if (!on)
            global::Tellimo.Engine.Haptics.Selection();
    }

    public void ToggleSettingsView()
    {
        isSettingsOn = !isSettingsOn;
        if (settingsView is null)
            return;
        settingsView.SetActive(isSettingsOn);
        if (isSettingsOn && settingsView.FindDeep("Card") is { } card)
        {
            // Ends a pop still running from a quick reopen, so two tweens don't fight over the
            // scale. SetTarget below ties the new tween to the key used here, and unscaled time
            // lets it play while the game is paused.
            Tween.Kill(card.Transform);
            card.Transform.LocalScale = new System.Numerics.Vector3(0.85f);
            card.Transform.TweenScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(unscaled: true).SetTarget(card.Transform);
        }
    }

    public void QuitGame() => GameNetworkManager.Instance?.OnClick_ForceQuit();

    // The hub's own sounds and vibrations follow the switches; the games follow the broadcasts.
    static void BroadcastSound(bool enabled)
    {
        AudioMixer.Master.Mute = !enabled;
        GlobalAudioEvents.BroadcastAudioToggled(enabled);
    }

    static void BroadcastHaptics(bool enabled)
    {
        global::Tellimo.Engine.Haptics.Enabled = enabled;
        GlobalHapticsEvents.BroadcastHapticsToggled(enabled);
    }
}
