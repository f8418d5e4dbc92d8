using System.Collections;
using Tellimo.Engine;

namespace Tellimo.Dorvane;

/// <summary>
/// The speed clock and the per-frame drive. The road speed ramps from the scene's first frame (not the match start)
/// on scaled time, so a blocking popup holds it; each frame it moves the obstacles, the road and the poles, and
/// after the game over nothing moves.
/// </summary>
public sealed class Dorvane_EnvMovement : Component
{
    public float _speed;
    public Dorvane_RoadMovement? _roadMovement;
    public Dorvane_PolesMovement? _polesMovement;

    // Reused each frame: an obstacle can leave the active list during its own move.
    readonly List<Dorvane_Obstacle> moving = new(32);

    protected override void OnStart()
    {
        var settings = Dorvane_GameplayManager.Current?.GameSettings ?? new Dorvane_GameSettings();
        StartRoutine(nameof(ReachSpeed), ReachSpeed(settings.initialSpeed, settings.maxSpeed, settings.speedIncrementTime));
    }

    IEnumerator ReachSpeed(float startSpeed, float targetSpeed, float duration)
    {
        _speed = startSpeed;
        var t = 0f;
        while (t < duration)
        {
            _speed = startSpeed + Math.Clamp(t / duration, 0, 1) * (targetSpeed - startSpeed);
            t += Time.DeltaTime;
            yield return null;
        }
        _speed = targetSpeed;
    }

    protected override void OnUpdate()
    {
        var game = Dorvane_GameplayManager.Current;
        if (game is null || game.isGameOver)
            return;
        if (game.ObstacleSpawner?.GetActiveObstacles() is { } active)
        {
            moving.Clear();
            moving.AddRange(active);
            foreach (var obstacle in moving)
                if (obstacle.IsAlive())
                    obstacle.Move(_speed);
            moving.Clear();
        }
        _roadMovement?.Move(_speed / -100);
        _polesMovement?.Move(_speed);
    }
}
