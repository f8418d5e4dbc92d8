namespace Tellimo.Shooter.Agents;

/// <summary>How long a thrown grenade flies: its full fuse less the time it was cooked in the hand, never below a floor.</summary>
public static class GrenadeFuse
{
    public static float SecondsLeft(float fireDespawnTime, float minDespawnTime, int armStartTick, int throwTick, float tickLength) =>
        Math.Max(minDespawnTime, fireDespawnTime - tickLength * (throwTick - armStartTick));
}
