using System.Diagnostics;
using Tellimo.Dorvane;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Benchmarks;

/// <summary>
/// The two-car game in its real scene, played by a scripted driver: the cost of a frame at full speed, and the live
/// objects after each of 20 rounds of "try again" (the scene loaded afresh), which must not grow.
/// </summary>
public static class DorvaneBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960);
        DorvaneModule.Register();
        var session = new GameSessionResponse { isSuccess = true };
        session.data.gameType = "PRACTICE";
        session.data.sceneName = DorvaneModule.SceneName;
        session.data.gameOrientation = "PORTRAIT";
        session.data.userGameProfile.userId = "bench";
        session.data.userGameProfile.user.id = "bench";
        session.data.userGameProfile.user.username = "Bench";
        GameSessionManager.Instance!.SetGameSession(session);

        var scene = DorvaneModule.SceneName + "-Scene";
        var frameMs = new List<double>();
        var live = new List<int>();
        long allocatedPerFrame = 0;
        var best = 0;
        for (var round = 0; round < 20; round++)
        {
            game.Load(scene);
            var master = Dorvane_GameplayManager.Current!;
            game.RunUntil(() => master.gameStarted, 10);
            // Play into the fast part of the ramp, then time frames while the road is full.
            for (var i = 0; i < 60 * 25 && !master.isGameOver; i++)
                Drive(game, master);
            if (round == 0)
            {
                const int frames = 600;
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var watch = new Stopwatch();
                var timed = 0;
                for (var i = 0; i < frames && !master.isGameOver; i++)
                {
                    Steer(master);
                    watch.Start();
                    game.Host.Step();
                    watch.Stop();
                    timed++;
                }
                allocatedPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocated) / Math.Max(timed, 1);
                frameMs.Add(watch.Elapsed.TotalMilliseconds / Math.Max(timed, 1));
            }
            best = Math.Max(best, master.Score);
            master.GameOver();
            game.Run(3.5);
            live.Add(LiveEntities(game.Host));
        }

        yield return new()
        {
            ["bench"] = "games.dorvane.frame",
            ["ms_per_frame"] = Math.Round(frameMs.Average(), 4),
            ["alloc_bytes_per_frame"] = allocatedPerFrame,
            ["pilot_score"] = best,
            ["target_ms"] = 1,
        };
        yield return new()
        {
            ["bench"] = "games.dorvane.try_again",
            ["rounds"] = live.Count,
            ["live_entities_first"] = live[0],
            ["live_entities_last"] = live[^1],
            ["live_entities_max"] = live.Max(),
            ["tweens_last"] = Tellimo.Engine.Tweens.Tween.ActiveCount,
            ["growth"] = live[^1] - live[0],
        };
    }

    static void Drive(HeadlessGame game, Dorvane_GameplayManager master)
    {
        Steer(master);
        game.Host.Step();
    }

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
        if (car.laneTween is not null)
            return;
        Dorvane_Obstacle? next = null;
        foreach (var o in spawner.activeObstacles)
            if (
                o.obstacleColor == color
                && o.Transform.Position.Z > car.Transform.Position.Z - 1
                && (next is null || o.Transform.Position.Z < next.Transform.Position.Z)
            )
                next = o;
        if (next is null || next.shouldOscillate)
            return;
        var inItsLane = MathF.Abs(car.TargetLane - next.Transform.Position.X) < 1;
        if (inItsLane != (next.obstacleType == ObstacleType.Score))
            Input.InjectKeyPress(key);
    }

    static int LiveEntities(EngineHost host)
    {
        var count = 0;
        var stack = new Stack<Transform>();
        foreach (var world in host.Scenes.All)
        foreach (var root in world.Roots)
            stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            count++;
            for (var i = 0; i < t.ChildCount; i++)
                stack.Push(t.GetChild(i));
        }
        return count;
    }
}
