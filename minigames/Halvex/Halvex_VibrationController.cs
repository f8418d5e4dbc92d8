using Tellimo.Engine;
using Tellimo.SDK.Haptics;

namespace Tellimo.Halvex;

/// <summary>The game's three haptic patterns, following the hub's vibration switch.</summary>
public sealed class Halvex_VibrationController : Component
{
    public bool _vibrationEnabled = true;

    protected override void OnEnable()
    {
        GlobalHapticsEvents.HapticsToggled += SetVibrationEnabled;
        if (GlobalHapticsEvents.TryGetCurrent(out var on))
            SetVibrationEnabled(on);
    }

    protected override void OnDisable() => GlobalHapticsEvents.HapticsToggled -= SetVibrationEnabled;

    public void SetVibrationEnabled(bool value) => _vibrationEnabled = value;

    /// <summary>A clean pass: one emphasis pulse.</summary>
    public void VibrateHalfSecond() => Play(HapticPattern.Emphasis(1, 0));

    /// <summary>A shatter: a steady second.</summary>
    public void VibrateOneSecond() => Play(HapticPattern.Constant(1, 0, 1));

    /// <summary>The game's end.</summary>
    public void OutVibrations() => Play(HapticPattern.Failure);

    void Play(HapticPattern pattern)
    {
        if (_vibrationEnabled)
            Haptics.Play(pattern);
    }
}
