namespace Tellimo.Shooter.Agents;

/// <summary>How a gun's cadence and recoil speed turn into whole ticks.</summary>
public static class FireTiming
{
    /// <summary>
    /// Ticks between shots. Both the interval and the tick length are single-precision values widened for the
    /// division, so 600 a minute at 60 ticks a second gives 6 ticks (exact doubles would give 7).
    /// </summary>
    public static int FireTicks(int cadence, float tickLength)
    {
        if (cadence <= 0)
            throw new ArgumentOutOfRangeException(nameof(cadence), cadence, "A gun's cadence must be positive");
        var interval = 60f / cadence;
        return (int)Math.Ceiling((double)interval / (double)tickLength);
    }

    /// <summary>Ticks over which one shot's kick is spread: never more than the interval between shots.</summary>
    public static int RecoilTicks(int fireTicks, float recoilSpeedMultiplier) =>
        recoilSpeedMultiplier <= 0 ? fireTicks : Math.Max(1, Math.Min(fireTicks, (int)(fireTicks / recoilSpeedMultiplier)));
}
