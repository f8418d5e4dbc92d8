namespace Tellimo.Prismo;

/// <summary>
/// The match's tuning as the game reads it. The defaults are the reference values; the scene starts from
/// <see cref="PrismoTuning.Settings"/>, which keeps the speed humane.
/// </summary>
public sealed class Prismo_GameSettings
{
    /// <summary>Early lasts while the elapsed time is at most this (seconds).</summary>
    public float earlyPhaseEnd = 100;

    public float midPhaseEnd = 200;

    /// <summary>End of Late; Endless follows.</summary>
    public float latePhaseEnd = 300;

    /// <summary>Cube step per fixed step in Early (distance, not scaled by time).</summary>
    public float minSpeed = 0.3f;

    public float midSpeed = 0.5f;

    /// <summary>Step in Late and Endless.</summary>
    public float maxSpeed = 0.7f;

    /// <summary>Added to the step for every wall passed, until the next phase change.</summary>
    public float speedIncrementOnPass = 0.05f;

    public Prismo_GameSettings Clone() => (Prismo_GameSettings)MemberwiseClone();
}
