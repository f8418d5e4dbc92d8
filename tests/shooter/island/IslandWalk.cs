using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Controller.Course;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Tests.Island;

/// <summary>
/// A generated island with its server objects on one peer, and walkers with the agents' controller on it, driven
/// by a script of inputs at 60 ticks a second.
/// </summary>
sealed class IslandWalk : IDisposable
{
    public readonly EngineHost Host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
    public readonly NetworkRunner Runner;
    public readonly LevelGenerator Generator;
    public Func<int, CourseInput> Script = _ => default;

    public IslandWalk(int seed, int size)
    {
        Log.WriteToConsole = false;
        var world = Host.Scenes.CreateEmpty($"Island {seed}");
        Host.Scenes.SetActive(world);
        var level = IslandSetup.Prepare(world);
        Runner = NetworkRunner.Create("Island", world);
        Riders.Drive(Runner, tick => Script(tick));
        _ = Runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = Riders.Templates(level.Templates) });
        Host.RunUntil(() => Runner.IsRunning, 5);
        IslandSetup.Generate(level, seed, size, IslandScene.AreaCount);
        IslandSetup.SpawnServerObjects(Runner, level, IslandScene.AreaCount);
        Generator = level.Generator;
    }

    public KCC Spawn(Vector3 at, float yaw = 0) =>
        Runner.Spawn(Riders.Walker, at, Rotations.Euler(0, yaw, 0), Runner.LocalPlayer).GetComponent<KCC>()!;

    public void Ticks(int count)
    {
        var target = Runner.Tick + count;
        Host.RunUntil(() => Runner.Tick >= target, count + 10);
    }

    public void Dispose()
    {
        Runner.Shutdown();
        Host.Dispose();
        StaticState.ResetAll();
    }
}
