namespace Tellimo.Netcode;

/// <summary>
/// A deadline in ticks, one word. None is distinct from expired, and an expired timer still counts as running until
/// it is reset.
/// </summary>
public readonly record struct TickTimer(int TargetTick)
{
    public static readonly TickTimer None = default;

    public bool IsRunning => TargetTick != 0;

    /// <summary>Seconds to whole ticks, rounding up, in double so that 0.1 s at 60 Hz is exactly 6 ticks.</summary>
    public static int SecondsToTicks(NetworkRunner runner, float seconds) =>
        (int)Math.Ceiling((double)seconds / (double)runner.DeltaTime - 1e-9);

    public static TickTimer CreateFromSeconds(NetworkRunner runner, float seconds) =>
        new(runner.Tick + Math.Max(0, SecondsToTicks(runner, seconds)));

    public static TickTimer CreateFromTicks(NetworkRunner runner, int ticks) => new(runner.Tick + Math.Max(0, ticks));

    public bool Expired(NetworkRunner runner) => IsRunning && runner.Tick >= TargetTick;

    public bool ExpiredOrNotRunning(NetworkRunner runner) => !IsRunning || Expired(runner);

    public int? RemainingTicks(NetworkRunner runner) => IsRunning ? Math.Max(0, TargetTick - runner.Tick) : null;

    public float? RemainingTime(NetworkRunner runner) => IsRunning ? RemainingTicks(runner)!.Value * runner.DeltaTime : null;
}
