namespace Tellimo.Prismo.Tests;

public sealed class PilotTests
{
    /// <summary>The hub's game list serves this game as Fennick, so both names open it.</summary>
    [Theory]
    [InlineData("Prismo-Scene")]
    [InlineData("Fennick-Scene")]
    public void A_pilot_matching_every_wall_scores_and_ends_with_one_report(string scene)
    {
        using var play = PrismoPlay.Open(scene).WaitForStart();
        var passedWalls = 0;
        play.Player.Passed += (_, _) => passedWalls++;
        while (passedWalls < 4)
        {
            play.Match();
            play.Game.RunFrames(5);
            Assert.False(play.Manager.isGameOver, "A matched wall must be passed.");
        }
        Assert.True(play.Manager.Score > 0);

        // Now leave a wrong cell: the game ends once, and the result shows the reported score.
        var wall = play.NextWall()!;
        var cells = play.Cells;
        var pattern = wall.Pattern();
        foreach (var cell in play.Mismatches(wall))
            play.Tap(cell);
        var wrong = cells[4];
        play.Tap(wrong);
        Assert.NotEqual(pattern[4], play.IsSeeThrough(wrong));
        play.Game.RunUntil(() => play.Manager.isGameOver, 20, "The crash");
        var final = play.Manager.Score;
        play.Game.Run(3);
        Assert.Equal([final], play.Reports);
        Assert.True(play.Results.IsShown);
        Assert.Equal(final, play.Results.FinalScore);
    }
}
