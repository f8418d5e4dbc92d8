using System.Diagnostics;
using System.Numerics;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Prismo;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Benchmarks;

/// <summary>
/// Prismo in practice, headless in its portrait window: a pilot matches every wall for a minute while each frame is
/// timed, then twenty rounds of crash and "try again" while live objects are counted after each.
/// </summary>
public static class PrismoBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960);
        PrismoModule.Register();
        GameSessionManager.Instance!.SetGameSession(Practice());
        game.Load("Prismo-Scene");
        WaitForStart(game);

        // A minute of play, matching each wall as it comes.
        var times = new List<double>(3600);
        var clock = new Stopwatch();
        for (var frame = 0; frame < 3600; frame++)
        {
            Pilot(game.Host);
            clock.Restart();
            game.Host.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        var score = Find<Prismo_GameManager>(game.Host)!.Score;
        times.Sort();
        yield return new()
        {
            ["bench"] = "games.prismo.frame",
            ["frames"] = times.Count,
            ["score"] = score,
            ["mean_ms"] = Math.Round(times.Average(), 3),
            ["p99_ms"] = Math.Round(times[(int)(times.Count * 0.99)], 3),
        };

        // Twenty rounds: play a little, crash into a wall, wait for the result, try again.
        var live = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            var manager = Find<Prismo_GameManager>(game.Host)!;
            game.Host.RunUntil(() => manager.isGameOver, 30);
            game.Host.RunUntil(() => GameShell.Current?.Results.IsShown == true, 5);
            GameShell.Current!.UI.OnClick_TryAgain();
            game.Host.RunUntil(() => Find<Prismo_GameManager>(game.Host) is { IsGameStarted: true } m && m != manager, 30);
            GC.Collect();
            live.Add(LiveObjects(game.Host));
        }
        yield return new()
        {
            ["bench"] = "games.prismo.rounds",
            ["rounds"] = live.Count,
            ["live_first"] = live[0],
            ["live_last"] = live[^1],
            ["growth"] = live[^1] - live[0],
        };
    }

    static GameSessionResponse Practice()
    {
        var record = new GameSessionResponse { isSuccess = true };
        record.data.gameType = "PRACTICE";
        record.data.sceneName = PrismoModule.SceneName;
        record.data.gameName = PrismoModule.CatalogSceneName;
        record.data.userGameProfile.userId = "bench";
        record.data.userGameProfile.user.id = "bench";
        record.data.userGameProfile.user.username = "Bench";
        record.data.gameModeMisc.gamePlayTime = 600;
        return record;
    }

    static void WaitForStart(HeadlessGame game) =>
        game.Host.RunUntil(() => Find<Prismo_GameManager>(game.Host) is { IsGameStarted: true }, 30);

    static T? Find<T>(EngineHost host)
        where T : Component => host.Scenes.FindFirst<T>();

    /// <summary>Switches each cell that differs from the next wall it has not cleared, through the same cast a tap makes.</summary>
    static void Pilot(EngineHost host)
    {
        if (
            Find<Prismo_Player>(host) is not { } player
            || Find<Prismo_ColorSwapper>(host) is not { } swapper
            || player.cubeCamera is not { } camera
        )
            return;
        var z = player.Transform.Position.Z;
        Prismo_Obstacle? next = null;
        var walls = player.obstacleParent!;
        for (var i = 0; i < walls.ChildCount; i++)
        {
            var w = walls.GetChild(i);
            if (w.Position.Z > z - 0.6f && (next is null || w.Position.Z < next.Transform.Position.Z))
                next = w.Entity.GetComponent<Prismo_Obstacle>();
        }
        if (next is null)
            return;
        var pattern = next.Pattern();
        var cells = player.Entity.GetComponentsInChildren<Prismo_CubeCollision>();
        for (var i = 0; i < Math.Min(pattern.Length, cells.Count); i++)
            if (cells[i].Collider!.IsTrigger != pattern[i])
            {
                var p = camera.WorldToScreenPoint(cells[i].Transform.Position);
                swapper.Cast(new Vector2(p.X, p.Y), 1000 + i);
                swapper.touchCollisions.Clear();
            }
    }

    /// <summary>Entities and components in every loaded scene and the persistent one.</summary>
    static int LiveObjects(EngineHost host)
    {
        var n = 0;
        void Count(Entity e)
        {
            n += 1 + e.Components.Count;
            for (var i = 0; i < e.Transform.ChildCount; i++)
                Count(e.Transform.GetChild(i).Entity);
        }
        foreach (var world in host.Scenes.Loaded)
        foreach (var root in world.Roots)
            Count(root);
        foreach (var root in host.Scenes.Persistent.Roots)
            Count(root);
        return n;
    }
}
