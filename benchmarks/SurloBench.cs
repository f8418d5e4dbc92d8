/*
 * Describes a portrait round to GameBench.Run through callbacks, with Running holding the manager
 * back until IsGameStarted is true. The pilot ignores the game's state: the left button is down
 * for frames 0 to 29 of every 50 and up for 30 to 49, so frame 75 (remainder 25) presses and frame
 * 80 (remainder 30) releases.
 */
using Tellimo.Engine;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using Tellimo.Surlo;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Benchmarks;

/// <summary>Surlo: climbing at full speed with a steady rhythm of presses until the ball hits something.</summary>
public static class SurloBench
{
    public static IEnumerable<Dictionary<string, object>> Run() =>
        GameBench.Run(
            new GameBenchSpec
            {
                Name = "surlo",
                Width = 540,
                Height = 960,
                Open = game =>
                {
                    EventHandler.InstallBootstrap(game.Host);
                    SurloModule.Register();
                    // The bootstrap and module are in place before this frame runs, and the
                    // session follows it: the next line dereferences the manager's Instance
                    // without a null check.
                    game.RunFrames(1);
                    GameSessionManager.Instance!.SetGameSession(GameBench.PracticeSession(SurloModule.GameName, "PORTRAIT", 300));
                    game.Load(SurloModule.SceneName);
                },
                Running = _ => Surlo_GameManager.instance is { IsGameStarted: true } m ? m : null,
                IsOver = m => ((Surlo_GameManager)m).isGameOver,
                End = m => ((Surlo_GameManager)m).TimeUp(),
                Pilot = (_, _, frame) => Input.InjectMouseButton(MouseButton.Left, frame % 50 < 30),
                Release = () => Input.InjectMouseButton(MouseButton.Left, false),
                Score = m => ((Surlo_GameManager)m).Score,
            }
        );
}
