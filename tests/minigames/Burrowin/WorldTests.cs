/*
 * Runs the Burrowin scene a few frames at a time to check the recycling of tunnel segments, what
 * counts as a fatal touch and how the crash effect replays. Each test builds its own BurrowinGame
 * and waits for the start, then changes transforms or components directly. The game reacts only
 * when frames run, so the state is read after them.
 */
using System.Numerics;
using Tellimo.Engine.Physics;

namespace Tellimo.Burrowin.Tests;

public sealed class WorldTests
{
    [Fact]
    public void A_segment_a_whole_length_behind_the_camera_goes_to_the_far_end_one_per_frame()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        var tunnel = g.World.FindEntity("TunnelSpawn")!.GetComponent<Burrowin_TunnelSpawn>()!;
        var parent = tunnel.tunnelParent!;
        // The push turns these into -80, -50, -20, 10 and 40. Only -80 and -50 lie more than one
        // length of 30 behind -7.
        Assert.Equal([0f, 30, 60, 90, 120], tunnel.tunnels.Select(t => t!.Position.Z));
        // Push the whole ring back 80 units: two segments are now more than a length behind the camera at z -7.
        parent.Position -= new Vector3(0, 0, 80);
        g.Game.RunFrames(1);
        // Rounding keeps a small movement within a frame from upsetting the whole-number
        // comparisons.
        var after1 = tunnel.tunnels.Select(t => MathF.Round(t!.Position.Z)).ToArray();
        g.Game.RunFrames(1);
        var after2 = tunnel.tunnels.Select(t => MathF.Round(t!.Position.Z)).ToArray();
        Assert.Equal(2, tunnel.headCount);
        // Segment 0 moves first and becomes the farthest; segment 1 follows a frame later, one
        // length beyond it.
        Assert.Equal(after1.Max(), after1[0]);
        Assert.Equal(after2.Max(), after2[1]);
        Assert.Equal(after1[0] + 30, after2[1]);
    }

    [Fact]
    public void Touching_any_part_of_an_obstacle_ends_the_run_and_anything_else_does_not()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        var craft = g.Craft!.Transform.Position;

        // The stray overlaps the craft but carries no obstacle type, so the run must go on.
        var stray = new Entity("Stray");
        stray.AddComponent<BoxCollider>().Size = Vector3.One;
        stray.Transform.Position = craft;
        g.Game.RunFrames(3);
        Assert.False(g.Manager.isGameOver);

        // A part deep inside an obstacle's hierarchy: the type sits on its root.
        var obstacle = g.Spawner.Active[0];
        obstacle.Position = new Vector3(0, 0, 10);
        var part = obstacle.GetChild(0);
        var inner = new Entity("Inner", part.Entity);
        inner.AddComponent<SphereCollider>().Radius = 0.3f;
        // The siblings and this part's own box are switched off so that they cannot end the run in
        // place of the nested sphere.
        for (var i = 0; i < obstacle.ChildCount; i++)
            if (obstacle.GetChild(i) != part)
                obstacle.GetChild(i).Entity.SetActive(false);
        part.Entity.GetComponent<BoxCollider>()!.Enabled = false;
        // Set after the root has moved, since moving a parent carries its children along.
        inner.Transform.Position = craft + new Vector3(0, 0, 0.2f);
        g.Game.RunFrames(3);
        Assert.True(g.Manager.isGameOver);
    }

    [Fact]
    public void The_crash_handler_blows_the_craft_away_once_and_plays_again_where_the_sparks_are()
    {
        using var g = new BurrowinGame();
        g.WaitForStart();
        var effects = g.World.FindEntity("Effects")!.GetComponent<Burrowin_EffectsController>()!;
        var crash = effects.collisionFeedback!;
        var at = g.Craft!.Transform.Position;
        effects.HandleGameOver();
        g.Game.RunFrames(1);
        Assert.Null(g.Craft);
        Assert.Equal(at, crash.particles!.Transform.Position);
        // A position the craft never had shows whether the second call moves the sparks: with no
        // craft left, it must only replay them.
        crash.particles.Transform.Position = new Vector3(1, 2, 3);
        effects.HandleGameOver();
        Assert.Equal(2, crash.Plays);
        Assert.Equal(new Vector3(1, 2, 3), crash.particles.Transform.Position);
        g.Run(1.1);
        Assert.False(crash.IsPlaying);
    }
}
