/*
 * Plays rounds of Prismo under the shared game benchmark, with a pilot in place of the player. Run
 * only describes the game: how to open it, when it runs or is over, and how to end and score it;
 * GameBench.Run drives these delegates. Pilot looks for the next wall and casts at each cube cell
 * that does not match it yet.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.Prismo;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;

namespace Tellimo.Benchmarks;

/// <summary>Prismo in practice, in its portrait window: a pilot switches the cube's cells to match every wall.</summary>
public static class PrismoBench
{
    public static IEnumerable<Dictionary<string, object>> Run() =>
        GameBench.Run(
            new GameBenchSpec
            {
                Name = "prismo",
                Width = 540,
                Height = 960,
                FramesPerRound = 60 * 30,
                Open = game =>
                {
                    // The module is registered and the session set before the scene is loaded, so
                    // both are in place when it starts.
                    PrismoModule.Register();
                    GameSessionManager.Instance!.SetGameSession(
                        GameBench.PracticeSession(PrismoModule.SceneName, "PORTRAIT", 600, PrismoModule.CatalogSceneName)
                    );
                    game.Load("Prismo-Scene");
                },
                Running = game => Find<Prismo_GameManager>(game.Host) is { IsGameStarted: true } m ? m : null,
                IsOver = m => ((Prismo_GameManager)m).isGameOver,
                End = m => ((Prismo_GameManager)m).GameOver(),
                Pilot = (game, _, _) => Pilot(game.Host),
                Score = m => ((Prismo_GameManager)m).Score,
            }
        );

    static T? Find<T>(EngineHost host)
        where T : Component => host.Scenes.FindFirst<T>();

    /// <summary>Switches each cell that differs from the next wall it has not cleared, through the same cast a tap makes.</summary>
    static void Pilot(EngineHost host)
    {
        // Does nothing while the player, the swapper or the camera is missing.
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
            // Keeps the nearest wall that is not yet 0.6 behind the player. With the player at 10
            // and walls at 9, 9.5 and 14, the first is dropped and 9.5 is chosen.
            if (w.Position.Z > z - 0.6f && (next is null || w.Position.Z < next.Transform.Position.Z))
                next = w.Entity.GetComponent<Prismo_Obstacle>();
        }
        if (next is null)
            return;
        var pattern = next.Pattern();
        var cells = player.Entity.GetComponentsInChildren<Prismo_CubeCollision>();
        // Cell i is compared with pattern entry i, so both must be in the same order; the shorter
        // one sets the limit.
        for (var i = 0; i < Math.Min(pattern.Length, cells.Count); i++)
            if (cells[i].Collider!.IsTrigger != pattern[i])
            {
                var p = camera.WorldToScreenPoint(cells[i].Transform.Position);
                // Each cell casts under its own number, and the list is emptied afterwards so that
                // nothing from this cast remains for the next.
                swapper.Cast(new Vector2(p.X, p.Y), 1000 + i);
                swapper.touchCollisions.Clear();
            }
    }
}
