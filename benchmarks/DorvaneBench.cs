/*
 * Drives both Dorvane cars through GameBench, which calls the pilot before each step of a 30 s
 * round. Each call looks at the live obstacles afresh and keeps no state, so a key is pressed only
 * when a car's target lane disagrees with what its next obstacle asks for.
 */
using Tellimo.Dorvane;
using Tellimo.Engine;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Benchmarks;

/// <summary>Dorvane: a scripted driver keeps each car in its discs' lanes and out of its cubes' into the fast part of the ramp.</summary>
public static class DorvaneBench
{
    public static IEnumerable<Dictionary<string, object>> Run() =>
        GameBench.Run(
            new GameBenchSpec
            {
                Name = "dorvane",
                Width = 540,
                Height = 960,
                FramesPerRound = 60 * 30,
                Open = game =>
                {
                    DorvaneModule.Register();
                    GameSessionManager.Instance!.SetGameSession(GameBench.PracticeSession(DorvaneModule.SceneName, "PORTRAIT", 300));
                    game.Load(DorvaneModule.SceneName + "-Scene");
                },
                Running = _ => Dorvane_GameplayManager.Current is { gameStarted: true } m ? m : null,
                IsOver = m => ((Dorvane_GameplayManager)m).isGameOver,
                End = m => ((Dorvane_GameplayManager)m).GameOver(),
                Pilot = (_, m, _) => Steer((Dorvane_GameplayManager)m),
                Score = m => ((Dorvane_GameplayManager)m).Score,
            }
        );

    // The nearest obstacle of each car's colour decides: be in a disc's lane, out of a cube's.
    static void Steer(Dorvane_GameplayManager master)
    {
        if (!master.gameStarted || master.isGameOver || master.ObstacleSpawner is not { } spawner)
            return;
        Steer(master.blueCar!, ObstacleColor.Blue, Key.A, spawner);
        Steer(master.redCar!, ObstacleColor.Red, Key.D, spawner);
    }

    static void Steer(Dorvane_Car car, ObstacleColor color, Key key, Dorvane_ObstacleSpawner spawner)
    {
        // While a lane tween is set no key goes out, otherwise the same change could be asked for
        // again on the next frame.
        if (car.laneTween is not null)
            return;
        Dorvane_Obstacle? next = null;
        // The smallest Z wins among those not yet more than 1 behind the car: with the car at 0,
        // an obstacle at -0.5 still counts before one at 12.
        foreach (var o in spawner.activeObstacles)
            if (
                o.obstacleColor == color
                && o.Transform.Position.Z > car.Transform.Position.Z - 1
                && (next is null || o.Transform.Position.Z < next.Transform.Position.Z)
            )
                next = o;
        // An oscillating obstacle leaves the car where it is, and those behind it are not
        // considered yet.
        if (next is null || next.shouldOscillate)
            return;
        var inItsLane = MathF.Abs(car.TargetLane - next.Transform.Position.X) < 1;
        // The key is pressed for a disc outside the target lane (false != true) or a cube inside
        // it (true != false).
        if (inItsLane != (next.obstacleType == ObstacleType.Score))
            Input.InjectKeyPress(key);
    }
}
