using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Halvex;

/// <summary>
/// The speed model: a base speed ramped up at the start, a streak speed that grows with every clean pass (without a
/// bound), a distance bonus, and a penalty when a streak breaks. The total drives the path's scroll.
/// </summary>
public sealed class Halvex_PathMovement : Component
{
    public Halvex_GameSettings gameSettings = new();
    public Halvex_SplinePathGenerator? splinePathGenerator;

    public float speed;
    public float streakSpeed;
    public float speedDecrement;
    public float distanceSpeed;
    public float totalSpeed;
    public float lastDistance;

    Halvex_GameManager? gameManager;
    Halvex_PlayerManager? player;

    public float GetDistanceTravelled() => splinePathGenerator?.GetDistanceTraveled() ?? 0;

    public void StartGame()
    {
        gameManager = Halvex_GameManager.Instance;
        player = gameManager?.playerManager;
        if (gameManager is not null)
            gameSettings = gameManager.gameSettings;
        lastDistance = 0;
        speed = gameSettings.InitialSpeed;
        StartLerp(v => speed = v, gameSettings.InitialSpeed, gameSettings.DefaultSpeed, gameSettings.DurationToCatchToSpeed);
    }

    protected override void OnUpdate()
    {
        if (!gameManager.IsAlive() || !player.IsAlive() || !gameManager!.gameStarted || gameManager.isGameOver)
            return;
        var distance = GetDistanceTravelled();
        distanceSpeed = MathF.Min(distance * gameSettings.DistanceSpeedPerUnit, gameSettings.MaxDistanceSpeedBonus);
        totalSpeed = speed + streakSpeed + distanceSpeed;
        if (splinePathGenerator is not null)
            splinePathGenerator.splineMoveSpeed = totalSpeed;
        if (distance > lastDistance)
            lastDistance = distance;
    }

    public void HasStreaked(bool streaked)
    {
        var s = gameSettings;
        if (streaked)
        {
            streakSpeed += s.SpeedIncrementOnStreak;
            speed = Math.Clamp(
                speed + s.SpeedIncrementOnStreak,
                s.InitialSpeed,
                s.DefaultSpeed + s.SpeedIncrementOnStreak * s.SpeedIncrementTimes
            );
            StartLerp(v => streakSpeed = v, streakSpeed, streakSpeed, s.DurationToCatchToStreakSpeed);
            return;
        }
        if (streakSpeed > 0)
        {
            streakSpeed = 0;
            speedDecrement += s.SpeedIncrementOnStreak;
            speed = Math.Clamp(speed - speedDecrement, s.InitialSpeed, s.DefaultSpeed);
        }
        StartLerp(v => streakSpeed = v, streakSpeed, 0, s.DurationToCatchToStreakSpeed);
        StartLerp(v => speedDecrement = v, speedDecrement, 0, 2);
    }

    /// <summary>
    /// A ramp written every frame until it ends. Ramps are never cancelled: several on one value all write it, in the
    /// order they started, and the last to end leaves its target.
    /// </summary>
    public Routine? StartLerp(Action<float> setter, float start, float target, float duration) =>
        StartRoutine(LerpSpeed(setter, start, target, duration));

    static IEnumerator LerpSpeed(Action<float> setter, float start, float target, float duration)
    {
        var t = 0f;
        while (t < duration)
        {
            setter(start + Math.Clamp(t / duration, 0, 1) * (target - start));
            t += Time.DeltaTime;
            yield return null;
        }
        setter(target);
    }
}
