/*
 * Drives the runner scene through RunnerHub to check scoring, crashes, pausing, continuing and the
 * saved results. Most outcomes are forced by setting cubes solid or trigger with SetTriggers and
 * then running until the score rises or the player is gone, so no taps are needed. Each hub
 * installs its own preference store, so the counts start from nothing unless a file is passed in.
 * Menus are checked by the visibility and text of named elements.
 */
using Tellimo.Engine;
using Tellimo.Engine.Storage;

namespace Tellimo.ColourSwap.Tests;

public sealed class RunnerTests
{
    [Fact]
    public void A_wall_scores_one_speeds_up_and_a_first_score_of_one_is_the_best()
    {
        using var hub = new RunnerHub().Play();
        var first = hub.Walls()[0];
        // A wall of triggers lets the untouched player through, which relies on the player's cubes
        // starting solid.
        RunnerHub.SetTriggers(first, true);
        hub.RunUntilScore(1);

        Assert.Equal("SCORE: 1", hub.Game.Text("score"));
        Assert.Equal(0.31f, hub.Logic.speed, 1e-5f);
        // The next wall and floor piece lie 100 units on; the passed wall goes half a second later.
        Assert.Contains(hub.Walls(), w => w.Transform.LocalPosition.Z == 200);
        Assert.Contains(hub.Game.Host.Scenes.FindAllWithTag(ColourSwapScene.FloorTag), f => f.Transform.LocalPosition.Z == 100);
        // Running 0.6 seconds outlasts the half-second delay, and from here Walls()[0] is the
        // second wall.
        hub.Game.Run(0.6);
        Assert.DoesNotContain(hub.Walls(), w => w == first);

        // Solid against solid at the second wall ends the run; the result shows the best, not a lost first record.
        RunnerHub.SetTriggers(hub.Walls()[0], false);
        hub.Game.RunUntil(() => hub.Player is null, 15, "The crash");
        Assert.True(hub.Menu.IsGameOver);
        // The game-over flag is set at the crash but the panel follows later, so it must still be
        // hidden here and be visible after 1.6 seconds.
        Assert.False(hub.Game.IsVisible("gameOverMenuUI"));
        hub.Game.Run(1.6);
        Assert.True(hub.Game.IsVisible("gameOverMenuUI"));
        Assert.Equal("SCORE: 1", hub.Game.Text("gameOverScore"));
        Assert.Equal("BEST SCORE: 1", hub.Game.Text("gameOverBestScore"));
        Assert.Equal(1, Preferences.GetInt(Prefs.BestScore));
    }

    // A player cube passes a wall cube only when exactly one of the two is a trigger.
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void Passing_needs_exactly_one_trigger(bool playerTrigger, bool wallTrigger, bool passes)
    {
        using var hub = new RunnerHub().Play();
        var wall = hub.Walls()[0];
        RunnerHub.SetTriggers(wall, wallTrigger);
        RunnerHub.SetTriggers(hub.Player!, playerTrigger);
        // This stops at a score of 1 or at the loss of the player, so one call serves both the
        // passing and the crashing rows.
        hub.RunUntilScore(1);

        Assert.Equal(passes, hub.Player is not null);
        // LastScore is already 1 while a passing run is still going, so it is stored on scoring
        // and not only at the end.
        Assert.Equal(passes ? 1 : 0, Preferences.GetInt(Prefs.LastScore));
        if (!passes)
        {
            // The explosion and the camera are left behind in the world.
            Assert.NotNull(hub.Game.Host.Scenes.FindEntity(ColourSwapScene.ExplosionName));
            Assert.NotNull(hub.Game.Host.Scenes.FindEntity(ColourSwapScene.MainCameraName));
        }
    }

    [Theory]
    [InlineData("Restart", true)]
    [InlineData("Pause Exit", false)]
    public void Leaving_the_pause_menu_reloads_a_running_scene(string button, bool playing)
    {
        using var hub = new RunnerHub().Play();
        hub.Game.Run(1);
        hub.Game.Click("Pause");
        Assert.Equal(0, Time.TimeScale);
        Assert.True(hub.Game.IsVisible("pauseMenuUI"));

        hub.Game.Click(button).RunFrames(3);

        // A reload has to bring the time scale back from 0, or the new scene would stand still.
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(playing, hub.Game.IsVisible("gameplayUI"));
        Assert.Equal(!playing, hub.Game.IsVisible("mainMenuUI"));
        // The position is taken after the reload. In the next second a restarted run must cover
        // more than 10 units, while the menu scene must not.
        var z = hub.Player!.Transform.Position.Z;
        hub.Game.Run(1);
        Assert.Equal(playing, hub.Player!.Transform.Position.Z > z + 10);
        // Play counts one game and Restart counts a second; going back to the menu adds none.
        Assert.Equal(playing ? 2 : 1, Preferences.GetInt(Prefs.GamesPlayed));
    }

    [Fact]
    public void Resume_undoes_the_pause()
    {
        using var hub = new RunnerHub().Play();
        hub.Game.Click("Pause");
        // Pausing disables the swap component as well as stopping time, so Resume has to restore
        // both. The same instance is checked afterwards because Resume does not reload the scene.
        var swap = hub.Player!.GetComponent<ColorSwap>()!;
        Assert.False(swap.Enabled);
        hub.Game.Click("Resume");
        Assert.Equal(1, Time.TimeScale);
        Assert.True(swap.Enabled);
        Assert.True(hub.Game.IsVisible("score"));
        Assert.False(hub.Game.IsVisible("pauseMenuUI"));
    }

    [Fact]
    public void The_best_survives_a_restart_of_the_engine()
    {
        // A unique name keeps test runs from reading each other's results.
        var file = Path.Combine(Path.GetTempPath(), $"colourswap-prefs-{Guid.NewGuid():N}.json");
        try
        {
            // The first hub is disposed before the second is built, so the results can reach the
            // new engine only through the file.
            using (var hub = new RunnerHub(file).Play())
            {
                RunnerHub.SetTriggers(hub.Walls()[0], true);
                hub.RunUntilScore(1);
                RunnerHub.SetTriggers(hub.Walls()[0], false);
                hub.Game.RunUntil(() => hub.Player is null, 15, "The crash");
            }
            using (var hub = new RunnerHub(file))
            {
                hub.Game.Click("Statistics");
                Assert.Equal("BEST SCORE: 1", hub.Game.Text("bestScore"));
                Assert.Equal("LAST SCORE: 1", hub.Game.Text("lastScore"));
                Assert.Equal("GAMES PLAYED: 1", hub.Game.Text("gamesPlayed"));
                // A new game starts from 0 and keeps the best.
                hub.Game.Click("Close Statistics");
                hub.Play();
                Assert.Equal("SCORE: 0", hub.Game.Text("score"));
                Assert.Equal(1, Preferences.GetInt(Prefs.BestScore));
            }
        }
        finally
        {
            // Deleting a file that does not exist raises no error, so a failure before the first
            // save is not masked here.
            File.Delete(file);
        }
    }

    [Fact]
    public void A_continue_starts_twenty_units_before_the_wall_it_crashed_into()
    {
        using var hub = new RunnerHub().Play();
        RunnerHub.SetTriggers(hub.Walls()[0], true);
        hub.RunUntilScore(1);
        RunnerHub.SetTriggers(hub.Walls()[0], false);
        hub.Game.RunUntil(() => hub.Player is null, 15, "The crash");
        hub.Game.Run(1.6);

        // Called directly because the Continue button only shows the advert notice and does not
        // resume the run.
        hub.Menu.GameContinue();
        hub.Game.RunFrames(2);

        // The field is static, so it outlives the scene. It reads 1 after a continue and stays 0
        // when a crash is not continued.
        Assert.Equal(1, PlayerLogic.collision);
        Assert.False(hub.Game.IsVisible("gameOverMenuUI"));
        var player = hub.Player!;
        // The crash was at the wall at 200, and 200 - 20 = 180; the extra unit allows for the two
        // frames already run.
        Assert.InRange(player.Transform.Position.Z, 180, 181);
        // The speed gained from the first wall is kept across the continue.
        Assert.Equal(0.31f, hub.Logic.speed, 1e-5f);
        // The track shifts on by a wall: the next one at 300, its floor at 200; one camera, the new one.
        Assert.Contains(hub.Walls(), w => w.Transform.LocalPosition.Z == 300);
        Assert.Contains(hub.Game.Host.Scenes.FindAllWithTag(ColourSwapScene.FloorTag), f => f.Transform.LocalPosition.Z == 200);
        Assert.Same(player, Tellimo.Engine.Graphics.Camera.Main!.Entity.Parent);
    }

    [Fact]
    public void The_advert_button_says_there_is_no_advert_and_the_run_stays_over()
    {
        using var hub = new RunnerHub().Play();
        RunnerHub.SetTriggers(hub.Walls()[0], false);
        hub.Game.RunUntil(() => hub.Player is null, 15, "The crash");
        hub.Game.Run(1.6);
        Assert.False(hub.Game.IsVisible("Advert Notice"));

        hub.Game.Click("Continue");
        hub.Game.RunFrames(2);
        Assert.Equal(AdvertHook.NoAdvertText, hub.Game.Text("Advert Notice"));
        Assert.True(hub.Game.IsVisible("gameOverMenuUI"));
        Assert.Null(hub.Player);
        Assert.Equal(0, PlayerLogic.collision);
        // The log entry names the call that does continue a run, for whoever connects a real
        // advert.
        Assert.Contains(Log.Captured, e => e.Text.Contains("call MenuSelect.GameContinue", StringComparison.Ordinal));
    }
}
