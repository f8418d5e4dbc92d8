using System.Diagnostics;
using Tellimo.Burrowin;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Benchmarks;

/// <summary>Burrowin: the cost of a frame of play, and the live objects over 20 rounds of playing and trying again.</summary>
public static class BurrowinBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(1280, 720);
        EventHandler.InstallBootstrap(game.Host);
        BurrowinModule.Register();
        game.RunFrames(1);
        var session = new GameSessionResponse { isSuccess = true };
        session.data.gameType = "PRACTICE";
        session.data.sceneName = BurrowinModule.GameName;
        session.data.gameOrientation = "LANDSCAPE";
        session.data.gameModeMisc.gamePlayTime = 300;
        GameSessionManager.Instance!.SetGameSession(session);

        var frameTimes = new List<double>();
        var live = new List<int>();
        var clock = new Stopwatch();
        for (var round = 0; round < 20; round++)
        {
            game.Load(BurrowinModule.SceneName);
            game.RunUntil(() => Burrowin_GameManager.instance is { IsGameStarted: true }, 10);
            // Weave up and down with the keys until an obstacle stops the craft.
            for (var frame = 0; frame < 60 * 20 && Burrowin_GameManager.instance is { isGameOver: false }; frame++)
            {
                Input.InjectKey(Key.Up, frame % 120 < 60);
                Input.InjectKey(Key.Down, frame % 120 >= 60);
                clock.Restart();
                game.Host.Step();
                frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            }
            Input.InjectKey(Key.Up, false);
            Input.InjectKey(Key.Down, false);
            game.Run(3);
            live.Add(LiveObjects.Count(game.Host));
        }
        frameTimes.Sort();
        yield return new Dictionary<string, object>
        {
            ["name"] = "burrowin.frame",
            ["frames"] = frameTimes.Count,
            ["median_ms"] = Math.Round(frameTimes[frameTimes.Count / 2], 4),
            ["p99_ms"] = Math.Round(frameTimes[(int)(frameTimes.Count * 0.99)], 4),
            ["target_ms"] = 1.0,
        };
        yield return new Dictionary<string, object>
        {
            ["name"] = "burrowin.live_objects",
            ["rounds"] = live.Count,
            ["first"] = live[0],
            ["last"] = live[^1],
            ["max"] = live.Max(),
            ["growth"] = live[^1] - live[0],
        };
    }
}
