using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller.Course;

namespace Tellimo.Shooter.Controller.Tests;

/// <summary>
/// One peer alone on the course (or on a world the test builds), stepped at 60 frames a second on a manual clock,
/// with the walker driven by a script of inputs by tick.
/// </summary>
public sealed class CourseSession : IDisposable
{
    public readonly EngineHost Host = new(new EngineOptions { Clock = new ManualClock(1.0 / 60), Headless = true });
    public readonly NetworkRunner Runner;
    public Func<int, CourseInput> Script = _ => default;
    public CourseAgent Walker = null!;

    public CourseSession(Vector3 start, float yaw = 0, Action<World>? world = null, bool course = true, bool lift = false)
    {
        Log.WriteToConsole = false;
        Runner = NetworkRunner.Create("Course");
        if (course)
            CourseLayout.Build(Runner.Scene, visuals: false);
        world?.Invoke(Runner.Scene);
        Runner.SetInputChecks<CourseInput>();
        Runner.Input += (r, input) => input.Set(Script(input.Tick));
        _ = Runner.StartGame(new StartGameArgs { Mode = GameMode.Single, Templates = CourseTemplates.All(visuals: false) });
        Host.RunUntil(() => Runner.IsRunning, 5);
        if (lift)
            CourseTemplates.SpawnWorld(Runner);
        var o = Runner.Spawn(CourseTemplates.Walker, start, Engine.Maths.Rotations.Euler(0, yaw, 0), Runner.LocalPlayer);
        Walker = o.Entity.GetComponent<CourseAgent>()!;
    }

    public KCC Kcc => Walker.Controller;

    public KCCData Fixed => Kcc.FixedData;

    /// <summary>Runs whole ticks (one frame each).</summary>
    public CourseSession Ticks(int count)
    {
        var target = Runner.Tick + count;
        Host.RunUntil(() => Runner.Tick >= target, count + 10);
        return this;
    }

    /// <summary>Runs ticks while recording the fixed record after each.</summary>
    public List<(int tick, Vector3 position, Vector3 velocity, bool grounded, bool jumped)> Record(int count)
    {
        var list = new List<(int, Vector3, Vector3, bool, bool)>();
        for (var i = 0; i < count; i++)
        {
            Ticks(1);
            list.Add((Runner.Tick, Fixed.TargetPosition, Fixed.RealVelocity, Fixed.IsGrounded, Fixed.HasJumped));
        }
        return list;
    }

    public static CourseInput Forward(float x = 0, float y = 1) => new() { Move = new Vector2(x, y) };

    public void Dispose()
    {
        Runner.Shutdown();
        Host.Dispose();
    }
}
