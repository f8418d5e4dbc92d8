using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Dorvane;

/// <summary>
/// A disc (Score) or a cube (Damage) of one car's colour. The per-frame drive moves it toward the cars; it tests
/// itself against its own car by arithmetic alone, with a window at least 1.2 frame steps deep so that no frame,
/// however long, lets it slip through the car.
/// </summary>
public sealed class Dorvane_Obstacle : Component
{
    public ObstacleType obstacleType;
    public ObstacleColor obstacleColor;
    public float _downSpeed;
    public bool isWaiting;
    public bool shouldOscillate;
    public float _oscillationSpeed = 10;
    public float _xLane;
    public float _newXLane;
    public float _pauseTime = 0.2f;

    /// <summary>Half the width of a car's catch: an obstacle this close in x meets the car.</summary>
    public const float HitHalfWidth = 2;

    /// <summary>A disc this far behind the red car is lost.</summary>
    public const float MissDistance = 10;

    /// <summary>Past this z an obstacle leaves the road.</summary>
    public const float LeaveZ = -15;

    /// <summary>Raised when this obstacle meets its car (effects listen).</summary>
    public static event Action<Dorvane_Obstacle, Dorvane_Car>? Hit;

    static Dorvane_Obstacle() => StaticState.Register(() => Hit = null);

    public void Move(float downSpeed)
    {
        var game = Dorvane_GameplayManager.Current;
        if (game is null || !game.gameStarted)
            return;
        _downSpeed = downSpeed;
        var dt = Time.DeltaTime;

        if (shouldOscillate && !isWaiting)
        {
            var p = Transform.Position;
            var x = MathX.MoveTowards(p.X, _newXLane, _oscillationSpeed * dt);
            Transform.Position = p with { X = x };
            if (MathX.Approximately(x, _newXLane))
                StartRoutine(PauseAtEnd());
        }

        var position = Transform.Position;
        Transform.Position = position with { Z = position.Z - downSpeed * dt };

        // A hit ends this obstacle's frame: it has been scored or crashed, and pooled.
        if (CheckForCollisionWithCar())
            return;

        var z = Transform.Position.Z;
        if (obstacleType == ObstacleType.Score && z < ReferenceZ(game) - MissDistance)
        {
            if (!game.isGameOver)
                StartRoutine(nameof(BlinkObstacle), BlinkObstacle());
            game.GameOver();
            // It stays where it was missed, blinking: nothing moves after the game over.
            return;
        }

        if (z < LeaveZ)
            game.ObstacleSpawner?.RemoveObstacle(Entity);
    }

    // The red car's z serves for both colours; the cars stand side by side.
    static float ReferenceZ(Dorvane_GameplayManager game) =>
        game.redCar.IsAlive() ? game.redCar!.Transform.Position.Z
        : game.blueCar.IsAlive() ? game.blueCar!.Transform.Position.Z
        : 0;

    public void MakeOscillate(float oscillationSpeed, float xLane, float newXLane, float pauseTime)
    {
        Log.Info($"Obstacle {Entity.Name} will oscillate from {xLane} to {newXLane} at speed {oscillationSpeed}");
        _oscillationSpeed = oscillationSpeed;
        _xLane = xLane;
        _newXLane = newXLane;
        _pauseTime = pauseTime;
        shouldOscillate = true;
    }

    /// <summary>True when it met its car this frame (it has then been scored or has crashed the car, and is pooled).</summary>
    public bool CheckForCollisionWithCar()
    {
        var game = Dorvane_GameplayManager.Current;
        if (game is null)
            return false;
        var car = obstacleColor == ObstacleColor.Blue ? game.blueCar : game.redCar;
        if (!car.IsAlive())
            return false;
        var obstacle = Transform.Position;
        var carPosition = car!.Transform.Position;
        var depth = MathF.Max(1, _downSpeed * Time.DeltaTime * 1.2f);
        if (MathF.Abs(obstacle.Z - carPosition.Z) >= depth || MathF.Abs(obstacle.X - carPosition.X) >= HitHalfWidth)
            return false;

        Hit?.Invoke(this, car);
        if (obstacleType == ObstacleType.Damage)
        {
            car.carEffects?.OnCarCrash();
            car.CleanupTweens();
            game.AudioManager?.PlaySFX_CarCrash();
            game.GameOver();
        }
        else
        {
            game.UpdateScore();
            game.VibrationController?.PlayLightVibration();
        }
        game.ObstacleSpawner?.RemoveObstacle(Entity);
        return true;
    }

    public void Reset()
    {
        isWaiting = false;
        shouldOscillate = false;
    }

    IEnumerator PauseAtEnd()
    {
        isWaiting = true;
        yield return Wait.Seconds(_pauseTime);
        (_xLane, _newXLane) = (_newXLane, _xLane);
        isWaiting = false;
    }

    /// <summary>A missed disc flashes ten times over three seconds.</summary>
    public IEnumerator BlinkObstacle()
    {
        var renderer = GetComponentInChildren<Renderer>();
        if (renderer is null)
            yield break;
        var stored = renderer.ColorOverride;
        for (var i = 0; i < 10; i++)
        {
            renderer.ColorOverride = new Color(0, 0, 0, 0);
            yield return Wait.Seconds(0.15f);
            renderer.ColorOverride = stored;
            yield return Wait.Seconds(0.15f);
        }
    }
}
