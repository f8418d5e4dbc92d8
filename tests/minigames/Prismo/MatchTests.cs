/*
 * Runs matches in the real scene and checks what happens at a wall, when time runs out and when
 * the result is opened from outside. The usual path is to open the scene, wait for the start,
 * force the next wall's pattern with SetWall, tap cells if needed, and run until Passed is raised
 * or the game ends. Wall patterns are set by hand so that the outcome is known: the cube starts
 * opaque, so an all-opaque wall passes untouched and a single glass cell means a crash.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Prismo.Tests;

/// <summary>Walls passed and walls hit, points and pace, in the real scene.</summary>
public sealed class MatchTests
{
    [Fact]
    public void The_first_wall_arrives_after_about_six_and_two_thirds_seconds()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var wall = play.NextWall()!;
        PrismoPlay.SetWall(wall, _ => false);
        Assert.Equal(100, wall.Transform.Position.Z - play.CubeZ, 0.5f);
        play.Game.RunUntil(() => play.CubeZ >= wall.Transform.Position.Z, 10);
        // 100 units at 15 a second take 6.67 seconds; the range leaves room for the wall's
        // half-unit tolerance and for whole steps.
        Assert.InRange(play.Manager.ElapsedTime, 6.55f, 6.8f);
        Assert.Equal(15, play.Player.Speed, 0.01f);
    }

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.3f, true)]
    [InlineData(3f, false)]
    [InlineData(3f, true)]
    public void One_wrong_cell_ends_the_game_and_a_matching_wall_passes_even_at_a_long_step(float step, bool oneWrong)
    {
        using var play = PrismoPlay.Open();
        // Set before the start so the match begins with this step. At 3 units a step the cube
        // moves ten times as far between two checks as at 0.3, and a wall must still be neither
        // missed nor counted twice.
        play.Manager.gameSettings = new Prismo_GameSettings { minSpeed = step };
        play.WaitForStart();
        var wall = play.NextWall()!;
        // The cube starts opaque; the wall asks for glass in the middle column, and one more cell when a miss is wanted.
        PrismoPlay.SetWall(wall, i => i % 3 == 1 || (oneWrong && i == 6));
        foreach (var cell in play.Cells.Where((_, i) => i % 3 == 1))
            play.Tap(cell);
        // Cells 1, 4 and 7 are now glass on both sides, so only cell 6 can differ: the wall wants
        // glass there and the cube is opaque.
        Assert.Equal(oneWrong ? 1 : 0, play.Mismatches(wall).Count);
        var earned = new List<int>();
        play.Player.Passed += (points, _) => earned.Add(points);
        play.RunPastNextWall();

        Assert.Equal(oneWrong, play.Manager.isGameOver);
        if (oneWrong)
        {
            // The wall hit was the first, so the score is still 0; that too must be reported, and
            // just once.
            play.Game.Run(3);
            Assert.Equal([0], play.Reports);
            Assert.True(play.Results.IsShown);
            Assert.Equal(0, play.Results.FinalScore);
        }
        else
        {
            // Counted once, from the cube's own trigger, not once a cell.
            Assert.Single(earned);
            Assert.InRange(earned[0], play.Player.minScore, play.Player.maxScore);
            Assert.Equal(earned[0], play.Manager.Score);
        }
    }

    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 10)]
    public void A_pattern_left_alone_scores_the_minimum_and_one_settled_early_the_maximum(bool toggleEarly, int expected)
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var wall = play.NextWall()!;
        PrismoPlay.SetWall(wall, _ => false);
        if (toggleEarly)
        {
            // Two taps on one cell leave the pattern as it was, but settle it while the wall is still 95 away.
            play.RunUntilAhead(95.5f);
            play.Tap(play.Cells[0]).Tap(play.Cells[0]);
            // The cube travels on while the two taps run their frames, so the distance is checked
            // as a range below 95.5 and not as one value.
            Assert.InRange(play.Player.lastDistance, 90, 96);
        }
        play.RunPastNextWall();
        Assert.False(play.Manager.isGameOver);
        Assert.Equal(expected, play.Manager.Score);
        // The shared CommonGameManager holds a score of its own, which must follow the one in
        // Manager.
        Assert.Equal(expected, play.Game.Host.Scenes.FindFirst<Tellimo.CommonUI.CommonGameManager>()!.playerScore);
    }

    [Fact]
    public void With_the_reference_settings_the_cube_meets_the_second_wall_at_seventeen_and_a_half_units_a_second()
    {
        using var play = PrismoPlay.Open();
        play.Manager.gameSettings = new Prismo_GameSettings();
        play.WaitForStart().Match().RunPastNextWall();
        Assert.False(play.Manager.isGameOver);
        // Read as soon as the first pass is counted, so the gain in speed for that pass must
        // already be in it.
        Assert.Equal(17.5f, play.Player.Speed, 0.01f);
    }

    [Fact]
    public void A_crash_detaches_each_broken_cells_burst_into_the_world_and_sets_it_off()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var wall = play.NextWall()!;
        PrismoPlay.SetWall(wall, i => i == 4);
        var middle = play.Cells[4];
        // Taken before the crash, because the burst then leaves the cell and can no longer be
        // reached through its children.
        var burst = middle.explosion!;
        Assert.False(burst.IsPlaying);
        play.RunPastNextWall();
        Assert.True(play.Manager.isGameOver);
        Assert.Null(burst.Transform.Parent);
        // Either sign will do: particles may still be alive when the burst itself has stopped
        // playing.
        Assert.True(burst.IsPlaying || burst.ParticleCount > 0);
        // The cells that matched kept their bursts.
        Assert.NotNull(play.Cells[0].explosion);
    }

    [Fact]
    public void Practice_time_up_ends_the_match_once_and_calmly_with_the_score_on_the_result()
    {
        using var play = PrismoPlay.Open(playTime: 10).WaitForStart();
        var wall = play.NextWall()!;
        PrismoPlay.SetWall(wall, _ => false);
        // The first wall comes after about 6.67 seconds, inside the 10 seconds of play, and an
        // untouched pattern earns the minimum of 5 that the report must carry.
        play.RunPastNextWall();
        var z = play.CubeZ;
        var banner = play.Game.Host.Scenes.FindFirst<PrismoEffects>()!.banner!;
        play.Game.RunUntil(() => play.Manager.isGameOver, 15, "Time up");
        play.Game.RunFrames(2);
        // A survivor's ending: no crash sound, the cube whole, and the banner tells the time ran out.
        Assert.True(play.Manager.EndedByTime);
        Assert.False(Tellimo.Engine.Audio.AudioSystem.Current!.IsSounding(PrismoSounds.Crash));
        Assert.Equal("TIME UP", banner.Text);
        // Just after the end a cell may still be in a scale animation, so anything above 0.7
        // passes here; three seconds later the scale must be back at 1.
        Assert.All(play.Cells, c => Assert.True(c.Collider!.Enabled && c.Transform.LocalScale.X > 0.7f));
        play.Game.Run(3);
        Assert.All(play.Cells, c => Assert.Equal(1, c.Transform.LocalScale.X, 0.01f));
        Assert.Equal([5], play.Reports);
        Assert.True(play.Results.IsShown);
        Assert.Equal(5, play.Results.FinalScore);
        var stopped = play.CubeZ;
        play.Game.Run(1);
        // Exact equality a second apart shows a full stop, and being beyond z shows that the cube
        // had kept moving between the wall and the end of time.
        Assert.Equal(stopped, play.CubeZ);
        Assert.True(stopped > z);
    }

    [Fact]
    public void A_newcomer_who_touches_nothing_crashes_and_the_hint_is_gone_from_under_the_result()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        var hint = play.Game.Get<Tellimo.Engine.UI.Label>("Hint");
        Assert.True(hint.Color.A > 0.9f);
        PrismoPlay.SetWall(play.NextWall()!, i => i == 4);
        play.RunPastNextWall();
        play.Game.Run(3);
        Assert.True(play.Results.IsShown);
        // The hint may be faded out or hidden, so either counts as gone.
        Assert.True(hint.Color.A < 0.01f || !play.Game.IsVisible("Hint"), $"The hint shows at alpha {hint.Color.A}.");
    }

    [Fact]
    public void A_result_opened_by_the_shell_stops_the_game_without_a_second_report()
    {
        using var play = PrismoPlay.Open().WaitForStart();
        play.Game.Run(1);
        play.Results.SetFinalScore(0);
        // The result is opened directly, not through Manager, so the game has to notice it and
        // stop by itself.
        play.Results.ShowGameOver();
        play.Game.RunFrames(1);
        var z = play.CubeZ;
        // Ten seconds is longer than the 6.67 the first wall takes, so a cube still moving would
        // have reached it and changed z.
        play.Game.Run(10);
        Assert.True(play.Manager.isGameOver);
        Assert.Equal(z, play.CubeZ);
        Assert.Empty(play.Reports);
    }

    [Fact]
    public void Glass_is_told_from_opaque_by_name()
    {
        // Since the wall's opaque name begins with the cube's, one prefix test recognises both; a
        // glass name with that prefix would be taken for opaque.
        Assert.StartsWith(PrismoArt.CubeOpaque.Name, PrismoArt.WallOpaque.Name);
        foreach (var glass in new[] { PrismoArt.CubeGlass, PrismoArt.WallGlass })
        {
            Assert.False(glass.Name.StartsWith(PrismoArt.CubeOpaque.Name, StringComparison.Ordinal));
            Assert.Equal(ShaderKind.Transparent, glass.Shader);
        }
    }
}
