using System.Diagnostics;
using Tellimo.CommonUI;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using Tellimo.Stellune;
using Tellimo.ZQ;

namespace Tellimo.Benchmarks;

/// <summary>
/// Stellune in practice, headless: the autopilot glides for a minute while each frame is timed, then twenty rounds
/// of crash and "try again" while live objects are counted after each.
/// </summary>
public static class StelluneBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(1280, 720);
        StelluneModule.Register();
        GameSessionManager.Instance!.SetGameSession(Practice());
        Tellimo.Engine.Maths.GlobalRandom.InitState(1);
        game.Load(StelluneModule.SceneName);
        game.Host.RunUntil(() => ZQ_GameManager.TryGet(out var m) && m.currentPlayer is not null, 30);

        var manager = ZQ_GameManager.Instance!;
        var pilot = new GliderAutopilot(manager);
        var times = new List<double>(3600);
        var clock = new Stopwatch();
        for (var frame = 0; frame < 3600 && !manager.gameOver; frame++)
        {
            Input.InjectMouseButton(MouseButton.Left, pilot.Decide());
            clock.Restart();
            game.Host.Step();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        var dunes = game.Host.Scenes.FindFirst<ZQ_DuneGenerationManager>()!;
        var chunks = dunes.activeDunes.Count + dunes.dunePool.Count;
        var score = manager.Score;
        times.Sort();
        yield return new()
        {
            ["bench"] = "games.stellune.frame",
            ["frames"] = times.Count,
            ["score"] = score,
            ["chunks_made"] = chunks,
            ["mean_ms"] = Math.Round(times.Average(), 3),
            ["p99_ms"] = Math.Round(times[(int)(times.Count * 0.99)], 3),
        };

        // Twenty rounds: hold the button until the glider crashes, wait for the result, try again.
        var live = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            manager = ZQ_GameManager.Instance!;
            Input.InjectMouseButton(MouseButton.Left, true);
            if (!game.Host.RunUntil(() => manager.gameOver, 30))
                manager.OnLocalPlayerGameOver();
            Input.InjectMouseButton(MouseButton.Left, false);
            game.Host.RunUntil(() => GameShell.Current?.Results.IsShown == true, 5);
            GameShell.Current!.UI.OnClick_TryAgain();
            var previous = manager;
            game.Host.RunUntil(() => ZQ_GameManager.TryGet(out var m) && m != previous && m.currentPlayer is not null, 30);
            GC.Collect();
            live.Add(LiveObjects(game.Host));
        }
        yield return new()
        {
            ["bench"] = "games.stellune.rounds",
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
        record.data.sceneName = StelluneModule.GameName;
        record.data.gameName = StelluneModule.GameName;
        record.data.userGameProfile.userId = "bench";
        record.data.userGameProfile.user.id = "bench";
        record.data.userGameProfile.user.username = "Bench";
        record.data.gameModeMisc.gamePlayTime = 600;
        return record;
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
