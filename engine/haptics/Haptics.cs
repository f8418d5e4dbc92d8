namespace Tellimo.Engine;

/// <summary>
/// Vibration. The desktop has no motor, so every request is only recorded in <see cref="Recorded"/> (tests read it);
/// a device that can vibrate sets <see cref="Device"/>. Nothing is requested while <see cref="Enabled"/> is false
/// (the player's haptics switch).
/// </summary>
public static class Haptics
{
    static readonly List<HapticPattern> recorded = [];

    static Haptics() => StaticState.Register(Reset);

    /// <summary>The player's switch; when false requests are dropped, not recorded.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>The patterns requested since the last reset, oldest first.</summary>
    public static IReadOnlyList<HapticPattern> Recorded => recorded;

    /// <summary>Plays patterns on real hardware; null on the desktop.</summary>
    public static Action<HapticPattern>? Device { get; set; }

    public static void Play(HapticPattern pattern)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (!Enabled)
            return;
        recorded.Add(pattern);
        if (recorded.Count > 1024)
            recorded.RemoveRange(0, 256);
        Device?.Invoke(pattern);
    }

    /// <summary>A plain vibration at full strength for <paramref name="milliseconds"/>.</summary>
    public static void Vibrate(int milliseconds = 400) => Play(HapticPattern.Constant(1, 0.5f, Math.Max(milliseconds, 0) / 1000f));

    public static void Light() => Play(HapticPattern.Light);

    public static void Medium() => Play(HapticPattern.Medium);

    public static void Heavy() => Play(HapticPattern.Heavy);

    public static void Selection() => Play(HapticPattern.Selection);

    public static void Success() => Play(HapticPattern.Success);

    public static void Warning() => Play(HapticPattern.Warning);

    public static void Failure() => Play(HapticPattern.Failure);

    public static void ClearRecorded() => recorded.Clear();

    static void Reset()
    {
        recorded.Clear();
        Enabled = true;
        Device = null;
    }
}
