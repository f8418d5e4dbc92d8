using System.Diagnostics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Halvex;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Benchmarks;

/// <summary>Halvex's frame cost while the path scrolls with beads on it, and live objects over 20 rounds of "try again".</summary>
public static class HalvexBench
{
    const int Rounds = 20;

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960);
        HalvexModule.Register();
        var frameTimes = new List<double>();
        var live = new List<int>();
        for (var round = 0; round < Rounds; round++)
        {
            GameSessionManager.Instance!.SetGameSession(Practice());
            game.Load("Halvex-Scene");
            game.RunUntil(() => game.Host.Scenes.FindFirst<Halvex_GameManager>()?.playerManager is not null, 15, "The ring");
            var manager = game.Host.Scenes.FindFirst<Halvex_GameManager>()!;
            manager.playerManager!.controlPlayer = true;
            game.Run(3); // the beads arrive
            var watch = new Stopwatch();
            for (var f = 0; f < 120 && !manager.isGameOver; f++)
            {
                watch.Restart();
                game.RunFrames(1);
                frameTimes.Add(watch.Elapsed.TotalMilliseconds);
            }
            live.Add(CountEntities(game.Host));
        }
        frameTimes.Sort();
        yield return new()
        {
            ["bench"] = "games.halvex",
            ["frame_ms_median"] = Math.Round(frameTimes[frameTimes.Count / 2], 3),
            ["frame_ms_p95"] = Math.Round(frameTimes[(int)(frameTimes.Count * 0.95)], 3),
            ["live_first_round"] = live[0],
            ["live_last_round"] = live[^1],
            ["target_ms"] = 1,
        };
    }

    static int CountEntities(EngineHost host)
    {
        var n = 0;
        foreach (var world in host.Scenes.Loaded)
        foreach (var root in world.Roots)
            n += root.GetComponentsInChildren<Transform>(includeInactive: true).Count;
        return n;
    }

    static GameSessionResponse Practice()
    {
        var record = new GameSessionResponse { isSuccess = true };
        var d = record.data;
        d.gameType = "PRACTICE";
        d.sceneName = HalvexModule.SceneName;
        d.gameName = HalvexModule.SceneName;
        d.userGameProfile.userId = "u1";
        d.userGameProfile.user.id = "u1";
        d.userGameProfile.user.username = "Ana";
        d.gameModeMisc.gamePlayTime = 300;
        return record;
    }
}
