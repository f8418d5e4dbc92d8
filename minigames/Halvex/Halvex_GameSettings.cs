/// <summary>
/// Halvex's tuning record, shared by the game's components through the game manager. The defaults are the type's;
/// the scene hands over its own values (<see cref="Tellimo.Halvex.HalvexTuning.Settings"/>).
/// </summary>
public sealed class Halvex_GameSettings
{
    public float InitialSpeed = 3;
    public float DefaultSpeed = 25;
    public float DurationToCatchToSpeed = 30;
    public float SpeedIncrementOnStreak = 8;
    public int SpeedIncrementTimes = 3;
    public float DurationToCatchToStreakSpeed = 0.5f;
    public int StreakScore = 5;
    public float MaxStreakScore = 50;
    public float ScaleIncrementOnStreakInPercentage = 0.1f;
    public int ScaleIncrementTimes = 3;
    public float DistanceSpeedPerUnit = 0.01f;
    public float MaxDistanceSpeedBonus = 8;
}

/// <summary>One knot of the generated path: its lateral offset and its distance from the previous knot.</summary>
public readonly record struct Vector2Data(float X, float Z);
