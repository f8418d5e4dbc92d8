using Tellimo.Engine;

namespace Tellimo.SDK.Haptics;

/// <summary>The hub's vibration switch, told to every game: the last state, and an event on each change of it.</summary>
public static class GlobalHapticsEvents
{
    static bool? current;

    static GlobalHapticsEvents() =>
        StaticState.Register(() =>
        {
            current = null;
            HapticsToggled = null;
        });

    /// <summary>Raised with true when vibration is on.</summary>
    public static event Action<bool>? HapticsToggled;

    public static bool? Current => current;

    public static void BroadcastHapticsToggled(bool enabled)
    {
        current = enabled;
        HapticsToggled?.Invoke(enabled);
    }

    public static bool TryGetCurrent(out bool enabled)
    {
        enabled = current ?? false;
        return current.HasValue;
    }

    public static bool GetCurrentOrDefault(bool defaultValue) => current ?? defaultValue;
}
