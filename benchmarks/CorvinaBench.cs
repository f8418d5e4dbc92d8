/*
 * Plays Corvina through injected mouse input, with the easy bot only choosing the moves. GameBench
 * opens the game, waits until Running yields a manager, then calls Pilot before each step. A move
 * spans many such calls, so the lambda keeps it in captured variables: target is the block being
 * clicked, pending the move whose second click is still due. The source block is clicked first,
 * the destination 20 frames later.
 */
using System.Numerics;
using Tellimo.Corvina;
using Tellimo.Engine;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Benchmarks;

/// <summary>Corvina: whole turns played by clicking a piece and then its target, as a player would, for 30 s a round.</summary>
public static class CorvinaBench
{
    public static IEnumerable<Dictionary<string, object>> Run()
    {
        ChessMove? pending = null;
        Corvina_Block? target = null;
        var turn = 0;
        return GameBench.Run(
            new GameBenchSpec
            {
                Name = "corvina",
                Width = 540,
                Height = 960,
                FramesPerRound = 60 * 30,
                Open = game =>
                {
                    EventHandler.InstallBootstrap(game.Host);
                    CorvinaModule.Register();
                    game.RunFrames(1);
                    // The session's 300 s outlast the 30 s of frames, so a round still going then
                    // is ended by TimeUp.
                    GameSessionManager.Instance!.SetGameSession(GameBench.PracticeSession(CorvinaModule.GameName, "PORTRAIT", 300));
                    game.Load(CorvinaModule.SceneName);
                },
                Running = _ =>
                    Corvina_BoardManager.Instance is { IsBoardInitialized: true } && Corvina_OfflineManager.Instance is { } m ? m : null,
                IsOver = m => ((Corvina_OfflineManager)m).IsGameOver,
                End = m => ((Corvina_OfflineManager)m).TimeUp(),
                Pilot = (_, m, frame) =>
                {
                    // A round can stop between the two clicks; a half-played move must not reach
                    // the next board.
                    if (frame == 0)
                        (pending, target) = (null, null);
                    // A click spreads over three timed frames: point, press, release.
                    if (target is { } cell)
                    {
                        // A target chosen at frame 40 is pressed at 41 and released at 42, then
                        // the pilot idles until 60.
                        Input.InjectMouseButton(MouseButton.Left, frame % 20 == 1);
                        if (frame % 20 == 2)
                            target = null;
                        return;
                    }
                    var practice = (Corvina_OfflineManager)m;
                    var board = Corvina_BoardManager.Instance!;
                    if (practice.CurrentPlayer != GameBench.PlayerId || !practice.timerRunning || board.IsInputLocked() || frame % 20 != 0)
                        return;
                    if (pending is null)
                    {
                        // The seed advances even when no move comes back, so the retry 20 frames
                        // later draws differently. It is not reset between rounds.
                        pending = new CorvinaBotAI(BotLevel.Easy, seed: turn++).GetBotMove(board.Rules, GameBench.PlayerId);
                        if (pending is not null)
                            target = pending.IsPlacement
                                ? board.PlayerTray!.GetBlockAt(pending.FromRow, pending.FromCol)!
                                : board.GetBlockAt(pending.FromRow, pending.FromCol)!;
                    }
                    else
                    {
                        target = board.GetBlockAt(pending.ToRow, pending.ToCol)!;
                        pending = null;
                    }
                    if (target is not null)
                        Input.InjectMouseMove(CenterOf(target.Entity));
                },
            }
        );
    }

    static Vector2 CenterOf(Entity e) => e.RectTransform!.Canvas!.ToInputPixels(e.RectTransform.CanvasCenter);
}
