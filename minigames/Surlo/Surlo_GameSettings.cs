using Tellimo.Engine;
using Tellimo.Engine.Audio;

namespace Tellimo.Surlo;

/// <summary>The game's settings asset: movement, sounds, effect templates and the streak table.</summary>
public sealed class Surlo_GameSettings
{
    public float horizontalSpeed = SurloTuning.HorizontalSpeed;
    public float verticalSpeed = SurloTuning.VerticalSpeed;
    public int maxVerticalSpeed = SurloTuning.MaxVerticalSpeed;
    public int accelerationForce = SurloTuning.AccelerationForce;
    public int decelerationForce = SurloTuning.DecelerationForce;
    public AudioClip? deathClip;
    public AudioClip? itemClip;
    public Template? deathEffect;

    /// <summary>Spawned where a star was collected; holds a <see cref="Surlo_FxScoreText"/>.</summary>
    public Template? colorChangeEffect;

    public StreakTier[] streakTiers = DefaultTiers();

    public static StreakTier[] DefaultTiers() =>
        [
            .. SurloTuning.StreakTiers.Select(t => new StreakTier
            {
                points = t.Points,
                duration = t.Duration,
                color = t.Color,
            }),
        ];
}
