using Tellimo.Engine;

namespace Tellimo.SDK.Audio;

/// <summary>The hub's sound switch, told to every game: the last state, and an event on each change of it.</summary>
public static class GlobalAudioEvents
{
    static bool? current;

    static GlobalAudioEvents() =>
        StaticState.Register(() =>
        {
            current = null;
            AudioToggled = null;
        });

    /// <summary>Raised with true when sound is on.</summary>
    public static event Action<bool>? AudioToggled;

    /// <summary>The last broadcast state; none before the first broadcast.</summary>
    public static bool? Current => current;

    public static void BroadcastAudioToggled(bool enabled)
    {
        current = enabled;
        AudioToggled?.Invoke(enabled);
    }

    public static bool TryGetCurrent(out bool enabled)
    {
        enabled = current ?? false;
        return current.HasValue;
    }

    public static bool GetCurrentOrDefault(bool defaultValue) => current ?? defaultValue;
}

/// <summary>A component that follows the sound switch; it attaches <see cref="SetAudioEnabled"/> to <see cref="GlobalAudioEvents.AudioToggled"/> itself.</summary>
public interface IAudioToggleListener
{
    void SetAudioEnabled(bool isEnabled);
}
