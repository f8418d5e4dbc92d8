using System.Diagnostics;
using Tellimo.ColourSwap;
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Engine.Storage;
using Tellimo.Engine.Testing;

namespace Tellimo.Benchmarks;

/// <summary>
/// The colour-swap runner in its real scene, its walls matched by a scripted player: the cost of a frame, and the live
/// objects after each of 20 rounds of "try again" (a crash, then the reload), which must not grow.
/// </summary>
public static class ColourSwapBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960);
        Preferences.Store = new PreferenceStore(null);
        ColourSwapModule.Register();
        game.Load(ColourSwapModule.SceneName);
        var scenes = game.Host.Scenes;
        Entity? Player() => scenes.FindEntity(ColourSwapScene.PlayerName) is { IsDestroyed: false } p ? p : null;
        MenuSelect Menu() => scenes.FindEntity(ColourSwapScene.CanvasName)!.GetComponent<MenuSelect>()!;

        var frameMs = new List<double>();
        var live = new List<int>();
        var best = 0;
        Menu().GameStart();
        for (var round = 0; round < 20; round++)
        {
            game.RunFrames(2);
            var watch = new Stopwatch();
            var timed = 0;
            for (var i = 0; i < 60 * 20 && Player() is { } player; i++)
            {
                Match(player, scenes);
                watch.Start();
                game.Host.Step();
                watch.Stop();
                timed++;
            }
            frameMs.Add(watch.Elapsed.TotalMilliseconds / Math.Max(timed, 1));
            best = Math.Max(best, Preferences.GetInt("lastScore"));
            Menu().RestartGame();
            game.RunFrames(3);
            live.Add(LiveEntities(game.Host));
        }

        yield return new()
        {
            ["bench"] = "games.colourswap.frame",
            ["ms_per_frame"] = Math.Round(frameMs.Average(), 4),
            ["pilot_score"] = best,
            ["target_ms"] = 1,
        };
        yield return new()
        {
            ["bench"] = "games.colourswap.try_again",
            ["rounds"] = live.Count,
            ["live_entities_first"] = live[0],
            ["live_entities_last"] = live[^1],
            ["live_entities_max"] = live.Max(),
            ["growth"] = live[^1] - live[0],
        };
    }

    // Swaps each of the player's cubes that is in the same state as the nearest wall's cube in its lane.
    static void Match(Entity player, SceneManager scenes)
    {
        var walls = scenes.FindEntity(ColourSwapScene.ObstaclesName)!.Transform;
        Entity? next = null;
        var z = player.Transform.Position.Z;
        for (var i = 0; i < walls.ChildCount; i++)
        {
            var w = walls.GetChild(i).Entity;
            if (!w.IsDestroyed && w.Transform.Position.Z > z + 0.6f && (next is null || w.Transform.Position.Z < next.Transform.Position.Z))
                next = w;
        }
        if (next is null)
            return;
        var mine = Obstacle.Cubes(player).ToList();
        var theirs = Obstacle.Cubes(next).ToList();
        for (var i = 0; i < mine.Count && i < theirs.Count; i++)
            if (mine[i].GetComponent<BoxCollider>()!.IsTrigger == theirs[i].GetComponent<BoxCollider>()!.IsTrigger)
                player.GetComponent<ColorSwap>()!.Swap(mine[i]);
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
