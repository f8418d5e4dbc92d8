using System.Diagnostics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using Tellimo.Surlo;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Benchmarks;

/// <summary>Surlo: the cost of a frame of play, and the live objects over 20 rounds of playing and trying again.</summary>
public static class SurloBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960);
        EventHandler.InstallBootstrap(game.Host);
        SurloModule.Register();
        game.RunFrames(1);
        var session = new GameSessionResponse { isSuccess = true };
        session.data.gameType = "PRACTICE";
        session.data.sceneName = SurloModule.GameName;
        session.data.gameOrientation = "PORTRAIT";
        session.data.gameModeMisc.gamePlayTime = 300;
        GameSessionManager.Instance!.SetGameSession(session);

        var frameTimes = new List<double>();
        var live = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            game.Load(SurloModule.SceneName);
            game.RunUntil(() => Surlo_GameManager.instance is { IsGameStarted: true }, 10);
            // Climb at full speed with a steady rhythm of presses until the ball hits something.
            var clock = new Stopwatch();
            for (var frame = 0; frame < 60 * 20 && Surlo_GameManager.instance is { isGameOver: false }; frame++)
            {
                Input.InjectMouseButton(MouseButton.Left, frame % 50 < 30);
                clock.Restart();
                game.Host.Step();
                frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            }
            Input.InjectMouseButton(MouseButton.Left, false);
            game.Run(3);
            live.Add(LiveObjects.Count(game.Host));
        }
        frameTimes.Sort();
        yield return new Dictionary<string, object>
        {
            ["name"] = "surlo.frame",
            ["frames"] = frameTimes.Count,
            ["median_ms"] = Math.Round(frameTimes[frameTimes.Count / 2], 4),
            ["p99_ms"] = Math.Round(frameTimes[(int)(frameTimes.Count * 0.99)], 4),
            ["target_ms"] = 1.0,
        };
        yield return new Dictionary<string, object>
        {
            ["name"] = "surlo.live_objects",
            ["rounds"] = live.Count,
            ["first"] = live[0],
            ["last"] = live[^1],
            ["max"] = live.Max(),
            ["growth"] = live[^1] - live[0],
        };
    }
}
