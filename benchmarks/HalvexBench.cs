/*
 * Benchmarks Halvex through GameBench without injecting any input: the pilot only sets a flag on
 * the player manager. A round lasts 600 frames, far less than the session's 300 s, so one still
 * going then is closed by GameOver.
 */
using Tellimo.Halvex;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Benchmarks;

/// <summary>Halvex: the ring follows the rope by itself while the path scrolls and the beads come.</summary>
public static class HalvexBench
{
    public static IEnumerable<Dictionary<string, object>> Run() =>
        GameBench.Run(
            new GameBenchSpec
            {
                Name = "halvex",
                Width = 540,
                Height = 960,
                FramesPerRound = 60 * 10,
                Open = game =>
                {
                    HalvexModule.Register();
                    GameSessionManager.Instance!.SetGameSession(GameBench.PracticeSession(HalvexModule.SceneName, "PORTRAIT", 300));
                    game.Load("Halvex-Scene");
                },
                Running = game =>
                    game.Host.Scenes.FindFirst<Halvex_GameManager>() is { playerManager: not null, gameStarted: true } m ? m : null,
                IsOver = m => ((Halvex_GameManager)m).isGameOver,
                End = m => ((Halvex_GameManager)m).GameOver(),
                Pilot = (_, m, frame) =>
                {
                    // Each round brings a new manager, so the flag is set again on its first
                    // frame. Running has already required playerManager to be non-null.
                    if (frame == 0)
                        ((Halvex_GameManager)m).playerManager!.controlPlayer = true;
                },
            }
        );
}
