/*
 * Checks how the phase given by the match clock reaches the player and the walls. The clock alone
 * decides GetCurrentPhase, but the player applies a new phase only half a second after passing a
 * wall, so the two can differ for a while. Each timing test picks phase ends that place its walls
 * on the wanted side of a boundary.
 */
namespace Tellimo.Prismo.Tests;

/// <summary>Phases change at a wall passed, half a second later, and from Late on cube and walls share four rows.</summary>
public sealed class PhaseTests
{
    static PrismoPlay Open(float early, float mid, float late)
    {
        var play = PrismoPlay.Open();
        // Replaced before the start so the whole match uses these bounds. The small increment
        // makes one pass easy to read: 0.3 becomes 0.305.
        play.Manager.gameSettings = new Prismo_GameSettings
        {
            earlyPhaseEnd = early,
            midPhaseEnd = mid,
            latePhaseEnd = late,
            speedIncrementOnPass = 0.005f,
        };
        return play.WaitForStart();
    }

    [Fact]
    public void A_new_phase_takes_effect_half_a_second_after_the_next_wall_passed()
    {
        using var play = Open(early: 3, mid: 1000, late: 2000);
        play.Game.Run(4);
        Assert.Equal(GamePhase.Mid, play.Manager.GetCurrentPhase());
        // The clock passed 3 seconds and says Mid, yet no wall has been passed, so the base speed
        // is still the early one.
        Assert.Equal(0.3f, play.Player._baseSpeed);
        play.Match().RunPastNextWall();
        Assert.Equal(GamePhase.Mid, play.Manager._lastPhase);
        Assert.Equal(0.305f, play.Player.Step, 1e-5f);
        play.Game.Run(0.45);
        Assert.Equal(0.3f, play.Player._baseSpeed);
        // 0.45 and 0.1 seconds lie on either side of the half-second delay.
        play.Game.Run(0.1);
        Assert.Equal(0.5f, play.Player._baseSpeed);
        // The gain from passes starts again from zero on top of the new base.
        Assert.Equal(0, play.Player._phaseSpeed);
        Assert.Contains(Tellimo.Engine.Log.Captured, l => l.Text == "Phase changed to: Mid");
    }

    [Fact]
    public void From_late_on_cube_and_walls_keep_four_rows_with_the_late_points_and_spacing_also_in_endless()
    {
        using var play = Open(early: 1, mid: 2, late: 8);
        // The first wall is met between 2 and 8 seconds, so the player goes from Early straight to
        // Late.
        play.Match().RunPastNextWall();
        play.Game.Run(0.6);
        Assert.Equal(GamePhase.Late, play.Player.AppliedPhase);
        Assert.Equal(12, play.Cells.Count);
        Assert.Equal(150, play.Player.obstacleGap);
        AssertWallsWide(play);

        var before = play.Manager.Score;
        // Matching is repeated every few frames because the next wall changes once one is passed.
        while (play.Player.AppliedPhase != GamePhase.Endless)
        {
            play.Match();
            play.Game.RunFrames(5);
            Assert.False(play.Manager.isGameOver);
        }
        for (var i = 0; i < 3; i++)
            play.Match().RunPastNextWall();
        Assert.False(play.Manager.isGameOver);
        // Four walls: the one whose pass brings Endless and the three after it, at 10 to 15 points
        // each.
        Assert.InRange(play.Manager.Score - before, 4 * 10, 4 * 15);
        Assert.Equal(12, play.Cells.Count);
        AssertWallsWide(play);
    }

    static void AssertWallsWide(PrismoPlay play)
    {
        var walls = play.Player.obstacleParent!;
        // Without this the loop could succeed by finding no walls at all.
        Assert.True(walls.ChildCount > 0);
        for (var i = 0; i < walls.ChildCount; i++)
        {
            var wall = walls.GetChild(i).Entity.GetComponent<Prismo_Obstacle>()!;
            Assert.Same(wall.grid4X3, wall.ActiveGrid);
            Assert.Equal(12, wall.Pattern().Length);
        }
    }

    [Theory]
    [InlineData(GamePhase.Early, 9)]
    [InlineData(GamePhase.Mid, 9)]
    [InlineData(GamePhase.Late, 12)]
    [InlineData(GamePhase.Endless, 12)]
    public void A_wall_takes_the_grid_of_the_phase_it_is_given_whatever_the_clock_says(GamePhase phase, int cells)
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var wall = play.NextWall()!;
        wall.UpdateGrid(phase);
        // The clock still says Early, so a 12-cell wall can only come from the phase passed in.
        Assert.Equal(GamePhase.Early, play.Manager.GetCurrentPhase());
        Assert.Equal(cells, wall.Pattern().Length);
    }
}
