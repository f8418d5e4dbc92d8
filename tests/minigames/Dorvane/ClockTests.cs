/*
 * Steps a headless Dorvane game through simulated time and checks what depends on the clock: the
 * road's speed, the opening hints and the sound switch. The speed test counts from the scene load,
 * while the hint tests first run until the match has started and count from there. Frames are
 * converted to seconds at 60 per second.
 */
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;

namespace Tellimo.Dorvane.Tests;

public class ClockTests
{
    [Fact]
    public void The_road_speeds_up_from_the_scene_load_reaching_325_at_75_s_and_holding_500_from_150_s()
    {
        using var hub = new DorvaneHub();
        // The speed rises evenly from 150 to 500 over 150 s, so halfway, at 75 s, it is 150 + 350
        // / 2 = 325. The tolerance allows for time that passes while loading.
        Assert.Equal(150, hub.Master.Speed, 1f);
        // The road already scrolls before the match starts, while the obstacles wait.
        var offset = hub.Master.EnvMovement!._roadMovement!.currentOffset;
        hub.Game.Run(1);
        Assert.NotEqual(offset, hub.Master.EnvMovement._roadMovement.currentOffset);
        Assert.False(hub.Master.gameStarted);

        // Together with the second already run this makes 75 s since the load.
        hub.Game.Run(74);
        Assert.Equal(325, hub.Master.Speed, 0.5f);

        // The ramp follows scaled time, so a pause must not advance it. If these 5 s counted, the
        // speed would be about 337.
        Time.TimeScale = 0;
        hub.Game.Run(5);
        Assert.Equal(325, hub.Master.Speed, 0.5f);
        Time.TimeScale = 1;

        // The paused time is left out: 75 + 75 = 150 s, where the ramp ends.
        hub.Game.Run(75);
        Assert.Equal(500, hub.Master.Speed);
        hub.Game.Run(20);
        Assert.Equal(500, hub.Master.Speed);
    }

    [Fact]
    public void The_three_hints_show_from_half_a_second_after_the_start_for_a_second_and_a_half_each()
    {
        using var hub = new DorvaneHub().RunUntilStarted();
        string[] hints = ["Hint Blue", "Hint Red", "Hint Goal"];
        // Joins the names of all visible hints, so two showing at once would give an entry that
        // the expected sequence lacks.
        string Showing() => string.Join(",", hints.Where(hub.Game.IsVisible));
        var seen = new List<(double At, string Hints)>();
        for (var frame = 0; frame <= 60 * 6; frame++)
        {
            var now = Showing();
            // Stores only changes, each with the time it was first seen. The opening state is
            // stored too, even when no hint shows.
            if (seen.Count == 0 || seen[^1].Hints != now)
                seen.Add((frame / 60.0, now));
            hub.Game.RunFrames(1);
        }
        Assert.Equal(["", "Hint Blue", "Hint Red", "Hint Goal", ""], seen.Select(s => s.Hints));
        // Rounding to a tenth absorbs a deviation of a frame, about 0.017 s.
        Assert.Equal([0, 0.5, 2.0, 3.5, 5.0], seen.Select(s => Math.Round(s.At, 1)));
    }

    [Fact]
    public void The_hints_leave_the_road_ahead_and_the_cars_in_view_while_the_first_waves_come()
    {
        using var hub = new DorvaneHub().RunUntilStarted();
        var camera = Camera.Main!;
        // Pairs the panel whose visibility is checked with the element whose bounds are measured;
        // for the goal hint they are the same.
        var cards = new[] { ("Hint Blue", "Hint Blue Card"), ("Hint Red", "Hint Red Card"), ("Hint Goal", "Hint Goal") };
        var covered = new List<string>();
        var obstaclesSeen = 0;
        for (var frame = 0; frame <= 60 * 6; frame++)
        {
            hub.Game.RunFrames(1);
            foreach (var (panel, name) in cards)
            {
                if (!hub.Game.IsVisible(panel))
                    continue;
                var card = hub.Game.Get<RectTransform>(name);
                var bounds = card.CanvasBounds;
                var height = card.Canvas!.ReferenceResolution.Y;
                // What lies ahead of the cars, and the cars themselves; what has passed them no longer matters.
                var things = hub
                    .Spawner.activeObstacles.Where(o => o.Transform.Position.Z > hub.Blue.Transform.Position.Z)
                    .Select(o => (o.Entity.Name, o.Transform.Position))
                    .ToList();
                // Counted before the cars are added, so that the cars alone cannot pass for
                // obstacles.
                obstaclesSeen = Math.Max(obstaclesSeen, things.Count);
                things.Add(("blue car", hub.Blue.Transform.Position));
                things.Add(("red car", hub.Red.Transform.Position));
                foreach (var (what, at) in things)
                {
                    // Viewport coordinates are fractions of the screen, so they are scaled by the
                    // canvas's reference size to compare with the card's bounds: 0.5 becomes half
                    // the height. A point with Z of 0 or less is not in front of the camera and is
                    // ignored.
                    var v = camera.WorldToViewportPoint(at);
                    var y = v.Y * height;
                    if (
                        v.Z > 0
                        && y >= bounds.Y
                        && y <= bounds.YMax
                        && v.X * card.Canvas.ReferenceResolution.X is var x
                        && x >= bounds.X
                        && x <= bounds.XMax
                    )
                        covered.Add($"{what} under {name} at {frame / 60.0:0.00} s");
                }
            }
        }
        // Without this check the test could pass with an empty road, having looked only at the
        // cars.
        Assert.True(obstaclesSeen > 0, "The first waves came during the hints.");
        Assert.Empty(covered);
    }

    [Fact]
    public void A_sound_broadcast_mutes_and_unmutes_the_music_and_effects_at_once()
    {
        using var hub = new DorvaneHub();
        var audio = hub.Master.AudioManager!;
        hub.Game.Run(1);
        // The shell's settings store the switch as on when nothing was stored, and broadcast it.
        Assert.True(audio._audioEnabled);
        Assert.True(audio.nextSource!.IsPlaying);
        // No frame runs between the broadcast and the checks, so the sources must be muted within
        // the call itself.
        Tellimo.SDK.Audio.GlobalAudioEvents.BroadcastAudioToggled(false);
        Assert.True(audio.backgroundAudioSourceA!.Mute && audio.backgroundAudioSourceB!.Mute && audio.sfxAudioSource!.Mute);
        // Muting leaves playback running, so the music does not have to be restarted when the
        // sound comes back.
        Assert.True(audio.nextSource.IsPlaying, "muted music keeps running");
        Tellimo.SDK.Audio.GlobalAudioEvents.BroadcastAudioToggled(true);
        Assert.False(audio.backgroundAudioSourceA.Mute || audio.sfxAudioSource.Mute);
    }
}
