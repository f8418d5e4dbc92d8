/*
 * Describes a practice round of Burrowin to GameBench.Run as a set of callbacks that open the
 * game, find its running manager, steer, read the score and end the round. The callbacks hold no
 * state of their own: they reach the game through static instances and injected keys.
 */
using Tellimo.Burrowin;
using Tellimo.Engine;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Benchmarks;

/// <summary>Burrowin: weaving up and down with the keys until an obstacle stops the craft.</summary>
public static class BurrowinBench
{
    public static IEnumerable<Dictionary<string, object>> Run() =>
        GameBench.Run(
            new GameBenchSpec
            {
                Name = "burrowin",
                Width = 1280,
                Height = 720,
                Open = game =>
                {
                    EventHandler.InstallBootstrap(game.Host);
                    BurrowinModule.Register();
                    game.RunFrames(1);
                    GameSessionManager.Instance!.SetGameSession(GameBench.PracticeSession(BurrowinModule.GameName, "LANDSCAPE", 300));
                    // Obstacle types are drawn at random when a scene starts; the same draw every round keeps the census comparable.
                    game.Host.Scenes.WorldLoaded += (world, _) => game.Host.Scenes.FindFirst<Burrowin_ObstacleSpawnerZ>()?.Seed(1);
                    // Loaded last, so the session is set and the seeding handler is attached
                    // before the scene comes up.
                    game.Load(BurrowinModule.SceneName);
                },
                Running = _ => Burrowin_GameManager.instance is { IsGameStarted: true } m ? m : null,
                IsOver = m => ((Burrowin_GameManager)m).isGameOver,
                End = m => ((Burrowin_GameManager)m).TimeUp(),
                Pilot = (_, _, frame) =>
                {
                    // Up is held for frames 0 to 59 and Down for 60 to 119, then frame 120 starts
                    // over with Up; one key is released as the other goes down.
                    Input.InjectKey(Key.Up, frame % 120 < 60);
                    Input.InjectKey(Key.Down, frame % 120 >= 60);
                },
                Release = () =>
                {
                    Input.InjectKey(Key.Up, false);
                    Input.InjectKey(Key.Down, false);
                },
                Score = m => ((Burrowin_GameManager)m).Score,
            }
        );
}
