/*
 * Passes four kinds of vibration through one switch: each public method picks a pattern and Play
 * forwards it only while the flag is true. The shell sets the flag, by event while this component
 * is enabled and by one read in OnEnable, which catches a change made while it was disabled.
 */
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>Vibration under the hub's vibration switch: a light tap for every disc caught.</summary>
public sealed class Dorvane_VibrationController : Component
{
    /// <summary>
    /// Keeps its last value, true at first, when TryGetHaptics returns false.
    /// </summary>
    public bool _vibrationEnabled = true;

    protected override void OnEnable()
    {
        DorvaneShell.HapticsToggled += SetVibrationEnabled;
        if (DorvaneShell.TryGetHaptics(out var enabled))
            SetVibrationEnabled(enabled);
    }

    /// <summary>
    /// The event is static, so without this a disabled component would stay referenced and still be
    /// called.
    /// </summary>
    protected override void OnDisable() => DorvaneShell.HapticsToggled -= SetVibrationEnabled;

    public void SetVibrationEnabled(bool enabled) => _vibrationEnabled = enabled;

    public void PlayLightVibration() => Play(HapticPattern.Light);

    public void VibrateHalfSecond() => Play(HapticPattern.Emphasis(1f, 0f));

    public void VibrateOneSecond() => Play(HapticPattern.Constant(1f, 0f, 1f));

    public void OutVibrations() => Play(HapticPattern.Failure);

    void Play(HapticPattern pattern)
    {
        if (_vibrationEnabled)
            Haptics.Play(pattern);
    }
}
