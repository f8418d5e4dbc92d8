using System.Numerics;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The view kick of each shot of a burst, in degrees (x to the right, y up): a fixed opening, then a loop that repeats
/// for as long as the trigger is held.
/// </summary>
public sealed class RecoilPattern
{
    public Vector2[] RecoilStartValues { get; init; } = [];
    public Vector2[] RecoilEndlessValues { get; init; } = [];

    public Vector2 GetRecoil(int index)
    {
        if (index < 0)
            return Vector2.Zero;
        if (index < RecoilStartValues.Length)
            return RecoilStartValues[index];
        if (RecoilEndlessValues.Length == 0)
            return Vector2.Zero;
        return RecoilEndlessValues[(index - RecoilStartValues.Length) % RecoilEndlessValues.Length];
    }

    /// <summary>The mean kick of a shot over a burst of <paramref name="shots"/>, in degrees: what the gun menu shows as its recoil.</summary>
    public float MeanKick(int shots)
    {
        if (shots <= 0)
            return 0;
        var sum = 0f;
        for (var i = 0; i < shots; i++)
            sum += GetRecoil(i).Length();
        return sum / shots;
    }
}
