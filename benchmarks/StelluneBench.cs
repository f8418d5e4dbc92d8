/*
 * Builds the spec that GameBench.Run plays: Open registers the module, sets a practice session and
 * loads the scene, and Running gives the manager only once it has a current player. Pilot then
 * passes the autopilot's decision to the left mouse button, which Release lets go.
 */
using Tellimo.Engine;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using Tellimo.Stellune;
using Tellimo.ZQ;

namespace Tellimo.Benchmarks;

/// <summary>Stellune in practice: the autopilot dives down the dunes and glides over their crests for a minute a round.</summary>
public static class StelluneBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        GliderAutopilot? pilot = null;
        return GameBench.Run(
            new GameBenchSpec
            {
                Name = "stellune",
                Width = 1280,
                Height = 720,
                FramesPerRound = 60 * 60,
                Open = game =>
                {
                    StelluneModule.Register();
                    GameSessionManager.Instance!.SetGameSession(GameBench.PracticeSession(StelluneModule.GameName, "LANDSCAPE", 600));
                    game.Load(StelluneModule.SceneName);
                },
                Running = _ => ZQ_GameManager.TryGet(out var m) && m.currentPlayer is not null ? m : null,
                IsOver = m => ((ZQ_GameManager)m).gameOver,
                End = m => ((ZQ_GameManager)m).OnLocalPlayerGameOver(),
                Pilot = (_, m, frame) =>
                {
                    // Frame 0 builds a new autopilot around the manager it is handed, so a count
                    // that restarts at 0 drops the previous one. Later frames reuse it, and the
                    // null-forgiving call below needs frame 0 to have come first.
                    if (frame == 0)
                        pilot = new GliderAutopilot((ZQ_GameManager)m);
                    Input.InjectMouseButton(MouseButton.Left, pilot!.Decide());
                },
                Release = () => Input.InjectMouseButton(MouseButton.Left, false),
                Score = m => ((ZQ_GameManager)m).Score,
            }
        );
    }
}
