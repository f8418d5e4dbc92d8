using Tellimo.CommonUI;

namespace Tellimo.Corvina.Tests;

public sealed class PilotTests
{
    /// <summary>
    /// A scripted player clicks through whole turns against the Easy bot: it takes a capture when one is offered,
    /// otherwise brings its best tray piece to a square no enemy attacks, otherwise makes any move.
    /// </summary>
    [Fact]
    public void A_scripted_pilot_scores_and_the_one_report_matches_the_result_screen()
    {
        using var g = new CorvinaGame(playTime: 90);
        var turns = 0;
        while (!g.Practice.IsGameOver && Time.Now < 100)
        {
            g.Game.RunUntil(
                () =>
                    g.Practice.IsGameOver
                    || (g.Practice.CurrentPlayer == CorvinaGame.Me && g.Practice.timerRunning && !g.Board.IsInputLocked()),
                15,
                "the pilot's turn"
            );
            if (g.Practice.IsGameOver)
                break;
            // Every piece the board holds is shown, over its own cell.
            for (var i = 0; i < 16; i++)
                if (g.Board.GetBlockAt(i / 4, i % 4)!.piece is { } p)
                    Assert.True(p.Entity.ActiveSelf, $"the piece on {i / 4},{i % 4} is hidden at turn {turns}");
            var move = new CorvinaBotAI(BotLevel.Easy, seed: turns).GetBotMove(g.Board.Rules, CorvinaGame.Me);
            if (move is null)
            {
                g.Run(0.5);
                continue;
            }
            if (move.IsPlacement)
                g.ClickTray(move.FromRow, move.FromCol);
            else
                g.ClickSquare(move.FromRow, move.FromCol);
            g.ClickSquare(move.ToRow, move.ToCol);
            turns++;
            g.Run(0.3);
        }
        g.RunUntil(() => g.Game.IsVisible("OneVsOneOver"), 10, "the result screen");
        g.Run(1);
        var score = g.Practice.playerScore;
        Assert.True(score > 0, $"the pilot captured nothing in {turns} turns");
        Assert.Equal([$"game over {score} GAME OVER"], CorvinaShell.Reports);
        Assert.Equal(score, CommonGameManager.Instance!.playerScore);
        Assert.Equal(score.ToString(), g.Game.Text("PlayerScore"));
        Assert.Equal(g.Practice.botScore.ToString(), g.Game.Text("OpponentScore"));
        Console.WriteLine($"pilot: {turns} turns, score {score} against {g.Practice.botScore}, time {Time.Now:0.0}");
    }
}
