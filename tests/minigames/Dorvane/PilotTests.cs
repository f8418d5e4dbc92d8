/*
 * Plays one long match through the Pilot, first to score and then to lose on purpose, and follows
 * the score from the HUD to the single report and the result screen. The stages share one hub, so
 * each depends on the state the one before it left.
 */
using Tellimo.Engine;

namespace Tellimo.Dorvane.Tests;

public class PilotTests
{
    [Fact]
    public void A_scripted_pilot_scores_then_a_missed_disc_blinks_ends_the_game_and_the_one_report_matches_the_result_screen()
    {
        using var hub = new DorvaneHub();
        hub.RunUntilStarted();
        var pilot = new Pilot(hub);
        pilot.Play(30);
        Assert.False(hub.Master.isGameOver, "the pilot survives its 30 s");
        Assert.True(hub.Master.Score > 10, $"score {hub.Master.Score}");
        Assert.Equal(hub.Master.Score.ToString(), hub.Game.Text("HudScore"));

        // Now it lets a disc go by: it blinks and ends the game.
        pilot.MissDiscs = true;
        pilot.Play(10);
        Assert.True(hub.Master.isGameOver);
        // The missed disc stays in activeObstacles after the game over, more than 10 units behind
        // the cars; Single also fails if a second one is there.
        var missed = hub.Spawner.activeObstacles.Single(o =>
            o.obstacleType == ObstacleType.Score && o.Transform.Position.Z < hub.Red.Transform.Position.Z - 10
        );
        var where = missed.Transform.Position;
        var renderer = missed.GetComponentInChildren<Tellimo.Engine.Graphics.Renderer>()!;
        var seen = new HashSet<float>();
        for (var i = 0; i < 30; i++)
        {
            seen.Add(renderer.ColorOverride?.A ?? 1);
            hub.Game.RunFrames(1);
        }
        // Thirty frames cover half a second. No override counts as alpha 1, so the disc must
        // switch between fully hidden and fully shown, with no value between.
        Assert.Equal([0f, 1f], seen.Order());
        Assert.Equal(where, missed.Transform.Position);

        Assert.False(hub.Game.IsVisible("PracticeOver"));
        hub.Game.Run(3.5);
        Assert.True(hub.Game.IsVisible("PracticeOver"));
        Assert.Equal([hub.Master.Score], hub.Reports);
        Assert.Equal(hub.Master.Score.ToString(), hub.Game.Text("ResultScore"));

        // Nothing more is reported or shown while the result stands.
        hub.Game.Run(5);
        Assert.Single(hub.Reports);
    }
}
