using Tellimo.Engine;

namespace Tellimo.Surlo;

/// <summary>One step of the streak table: what it pays, how long the next star may take, and the bar's colour.</summary>
public sealed class StreakTier
{
    public int points = 1;
    public float duration = 5;
    public Color color = Color.White;
}
