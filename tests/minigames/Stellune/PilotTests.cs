/*
 * Plays whole one-minute practice matches with a scripted pilot and checks rules that must hold on
 * every frame as well as the final result. The loop asks the pilot for its input, runs one frame,
 * then tests the glider's place in the view and above the ground. After the match it lets the
 * result panel appear and compares it with the score the shell was given.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Physics2D;

namespace Tellimo.Stellune.Tests;

public class PilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_scripted_pilot_scores_in_a_minute_stays_in_view_never_sinks_into_the_sand_and_is_reported_once(int seed)
    {
        using var hub = new StelluneHub(playTime: 60, seed: seed).UntilFlying();
        var pilot = new GliderAutopilot(hub.Manager);
        var ground = LayerMask.Of(StelluneTemplates.GroundLayer);
        var highest = float.MinValue;
        var frames = 0;
        while (!hub.Manager.gameOver)
        {
            hub.Hold(pilot.Decide());
            hub.Game.RunFrames(1);
            frames++;
            // Two seconds more than the match length. It also stops the loop from running for ever
            // if the game never ends.
            Assert.True(frames < 62 * 60, "the match ends on time");
            var p = hub.GliderPosition;
            highest = MathF.Max(highest, p.Y);
            var cam = hub.Camera;
            var c = cam.Transform.Position;
            // Half the view's width and height; the glider's centre must stay half a unit inside
            // every edge.
            var half = new Vector2(cam.OrthographicSize * cam.Aspect, cam.OrthographicSize);
            Assert.True(
                MathF.Abs(p.X - c.X) < half.X - 0.5f && MathF.Abs(p.Y - c.Y) < half.Y - 0.5f,
                $"in view at frame {frames}: {p} around {c} ± {half}"
            );
            // Under the sand, a ray upwards would meet the surface from below.
            Assert.Null(hub.Glider!.World!.Physics2D.Raycast(p, Vector2.UnitY, 80, ground));
        }
        hub.Hold(false);
        Assert.True(hub.Manager.Score > 0);
        // Long enough for the result panel, which opens only some time after the game is over.
        hub.Game.Run(3.5);
        Assert.True(hub.Game.IsVisible("PracticeOver"));
        Assert.Equal(hub.Manager.Score.ToString(), hub.Game.Text("ResultScore"));
        Assert.Equal(1, StelluneShell.GameOverReports);
        Assert.Equal(hub.Manager.Score, StelluneShell.LastReportedScore);
        Console.WriteLine(
            $"seed {seed}: {frames / 60.0:0.0} s, score {hub.Manager.Score}, highest {highest:0.0}, crashed {hub.Glider!.GetComponent<Tellimo.ZQ.ZQ_PlayerBehaviour>()!.playerState}"
        );
    }
}
