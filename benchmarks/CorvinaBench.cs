using System.Diagnostics;
using Tellimo.Corvina;
using Tellimo.Engine;
using Tellimo.Engine.Testing;
using Tellimo.SDK.Models;
using Tellimo.SDK.Session;
using EventHandler = Tellimo.SDK.Managers.EventHandler;

namespace Tellimo.Benchmarks;

/// <summary>Corvina: the cost of a frame of play, and the live objects over 20 rounds of playing and trying again.</summary>
public static class CorvinaBench
{
    const string Me = "u1";

    public static IEnumerable<Dictionary<string, object>> Run()
    {
        Log.WriteToConsole = false;
        using var game = new HeadlessGame(540, 960);
        EventHandler.InstallBootstrap(game.Host);
        CorvinaModule.Register();
        game.RunFrames(1);
        var session = new GameSessionResponse { isSuccess = true };
        session.data.gameType = "PRACTICE";
        session.data.sceneName = CorvinaModule.GameName;
        session.data.gameOrientation = "PORTRAIT";
        session.data.gameModeMisc.gamePlayTime = 300;
        session.data.userGameProfile.userId = Me;
        session.data.userGameProfile.user.id = Me;
        GameSessionManager.Instance!.SetGameSession(session);

        var frameTimes = new List<double>();
        var live = new List<int>();
        for (var round = 0; round < 20; round++)
        {
            game.Load(CorvinaModule.SceneName);
            game.RunUntil(() => Corvina_BoardManager.Instance is { IsBoardInitialized: true }, 10);
            // Play whole turns by clicking, as a player would, until the game ends or 30 s pass.
            var clock = new Stopwatch();
            ChessMove? pending = null;
            var turn = 0;
            for (var frame = 0; frame < 60 * 30 && Corvina_OfflineManager.Instance is { IsGameOver: false } practice; frame++)
            {
                var board = Corvina_BoardManager.Instance!;
                if (practice.CurrentPlayer == Me && practice.timerRunning && !board.IsInputLocked() && frame % 20 == 0)
                {
                    if (pending is null)
                    {
                        pending = new CorvinaBotAI(BotLevel.Easy, seed: turn++).GetBotMove(board.Rules, Me);
                        if (pending is not null)
                            game.Click(
                                pending.IsPlacement
                                    ? board.PlayerTray!.GetBlockAt(pending.FromRow, pending.FromCol)!.Entity.Name
                                    : board.GetBlockAt(pending.FromRow, pending.FromCol)!.Entity.Name
                            );
                    }
                    else
                    {
                        game.Click(board.GetBlockAt(pending.ToRow, pending.ToCol)!.Entity.Name);
                        pending = null;
                    }
                }
                clock.Restart();
                game.Host.Step();
                frameTimes.Add(clock.Elapsed.TotalMilliseconds);
            }
            game.Run(2);
            live.Add(LiveObjects.Count(game.Host));
        }
        frameTimes.Sort();
        yield return new Dictionary<string, object>
        {
            ["name"] = "corvina.frame",
            ["frames"] = frameTimes.Count,
            ["median_ms"] = Math.Round(frameTimes[frameTimes.Count / 2], 4),
            ["p99_ms"] = Math.Round(frameTimes[(int)(frameTimes.Count * 0.99)], 4),
            ["target_ms"] = 1.0,
        };
        yield return new Dictionary<string, object>
        {
            ["name"] = "corvina.live_objects",
            ["rounds"] = live.Count,
            ["first"] = live[0],
            ["last"] = live[^1],
            ["max"] = live.Max(),
            ["growth"] = live[^1] - live[0],
        };
    }
}
