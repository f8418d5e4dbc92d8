/*
 * Drives ClipPlayer and Animator through whole engine frames and checks what reaches the entities,
 * the bound property and the event list. Each test builds its entities after the host field
 * exists, steps the host by fixed amounts, then reads poses back as signed pitch through Rig. The
 * values tested are linear in time, so the expected numbers follow from the count of steps.
 */
using System.Numerics;
using Tellimo.Engine.Animation;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The first frame after a start shows time 0, so n default frames leave a clip at (n - 1) ×
    /// 0.25 s.
    /// </summary>
    void Frame(double seconds = 0.25) => host.Step(seconds);

    /// <summary>A panel whose "Badge" child swings from 0° to 60° over 1 s, shows a "Glow" child from 0.5 s, and
    /// fades an alpha from 0 to 1.</summary>
    sealed class Panel
    {
        public readonly Entity Root = new("Panel");
        public readonly Entity Badge,
            Glow;
        public readonly ClipPlayer Player;
        /// <summary>
        /// Starts outside the 0 to 1 range the clip writes, so an untouched value cannot pass for
        /// an animated one.
        /// </summary>
        public float Alpha = -1;
        public readonly List<string> Events = [];

        public Panel(bool looping = false)
        {
            Badge = new Entity("Badge", Root);
            Glow = new Entity("Glow", Root);
            Glow.SetActive(false);
            Player = Root.AddComponent<ClipPlayer>();
            Player.EventReached += (_, e) => Events.Add(e.Name);
            // Nothing here calls Play: the tests rely on the player already running this clip once
            // the constructor returns.
            Player.AddClip(
                new ClipBuilder("Show")
                    .Looping(looping)
                    .Euler("Badge", 0, 0, 0, 0)
                    .Euler("Badge", 1, 60, 0, 0)
                    .Active("Glow", 0, false)
                    .Active("Glow", 0.5f, true)
                    .Float("", "alpha", 0, 0, 1, 1, Ease.Linear, _ => v => Alpha = v)
                    .Event(0.5f, "half")
                    .Build()
            );
        }

        public float Swing => Rig.Pitch(Badge);
    }

    [Fact]
    public void The_default_clip_plays_when_enabled_keys_objects_and_properties_and_stops_on_its_last_frame()
    {
        var panel = new Panel();
        Assert.True(panel.Player.IsPlaying);
        Assert.Equal(0, panel.Swing, 0.01f);
        Frame(); // the first frame shows the start
        Assert.Equal(0, panel.Swing, 0.01f);
        Frame();
        Frame();
        // Three frames reach 0.5 s, so the swing is half of 60°. The Glow key and the event sit
        // exactly on that time and must already have taken effect.
        Assert.Equal(30, panel.Swing, 0.01f);
        Assert.Equal(0.5f, panel.Alpha, 1e-4f);
        Assert.True(panel.Glow.ActiveSelf);
        Assert.Equal(["half"], panel.Events);
        // Four more frames would reach 1.5 s, past the 1 s end, so the last frame must be held
        // instead of overshot or reset.
        for (var i = 0; i < 4; i++)
            Frame();
        Assert.False(panel.Player.IsPlaying);
        Assert.Equal(60, panel.Swing, 0.01f);
        Assert.Equal(1f, panel.Alpha, 1e-4f);
    }

    [Fact]
    public void Switching_the_entity_off_and_on_restarts_its_animation()
    {
        var panel = new Panel();
        for (var i = 0; i < 4; i++)
            Frame();
        // Four frames give 0.75 s, and 0.75 × 60° = 45°.
        Assert.Equal(45, panel.Swing, 0.01f);
        panel.Root.SetActive(false);
        Assert.False(panel.Player.IsPlaying);
        panel.Root.SetActive(true);
        Assert.True(panel.Player.IsPlaying);
        // No frame is stepped after re-enabling, so the start pose must be applied at once,
        // including the key at 0 that hides Glow again.
        Assert.Equal(0, panel.Player["Show"]!.Time);
        Assert.Equal(0, panel.Swing, 0.01f);
        Assert.False(panel.Glow.ActiveSelf);
    }

    [Fact]
    public void A_clip_reversed_mid_way_goes_back_from_where_it_is_and_stops_at_its_start()
    {
        var panel = new Panel();
        for (var i = 0; i < 3; i++)
            Frame();
        Assert.Equal(30, panel.Swing, 0.01f);
        // Playing a clip that is already running keeps its time and changes only the speed. One
        // frame then moves it by -2 × 0.25 = -0.5 s, from 0.5 to exactly 0.
        panel.Player.Play("Show", speed: -2);
        Assert.Equal(0.5f, panel.Player["Show"]!.Time, 1e-5f);
        Frame();
        Assert.Equal(0f, panel.Player["Show"]!.Time, 1e-5f);
        Assert.Equal(0, panel.Swing, 0.01f);
        Assert.False(panel.Player.IsPlaying);

        // Backwards from stopped starts at the end.
        Assert.True(panel.Player.PlayBackward());
        Assert.Equal(1f, panel.Player["Show"]!.Time);
        Assert.Equal(60, panel.Swing, 0.01f);
    }

    [Fact]
    public void Sample_start_stops_and_shows_the_first_frame_and_a_cross_fade_blends_two_clips()
    {
        var panel = new Panel();
        // Tilt holds the same Badge at 90°, which gives the cross-fade below two different poses
        // to mix. Adding it leaves Show as the clip that is playing.
        panel.Player.AddClip(Rig.Hold("Tilt", 90, "Badge"));
        for (var i = 0; i < 3; i++)
            Frame();
        panel.Player.SampleStart();
        Assert.False(panel.Player.IsPlaying);
        Assert.Equal(0, panel.Swing, 0.01f);
        // A frame after SampleStart proves the stopped player does not carry on from the old time.
        Frame();
        Assert.Equal(0, panel.Swing, 0.01f);
        panel.Player.Sample("Show", 0.5f);
        Assert.Equal(30, panel.Swing, 0.01f);
        panel.Player.SampleEnd();
        Assert.False(panel.Player.IsPlaying);
        Assert.Equal(60, panel.Swing, 0.01f);

        panel.Player.Play("Show");
        panel.Player.CrossFade("Tilt", 0.5f);
        Frame(); // both show their first frames (Show at 0°, Tilt at 90°), each at half weight
        // One 0.25 s frame covers half of the 0.5 s fade, so the weights meet at 0.5 and the pose
        // is 0.5 × 0° + 0.5 × 90° = 45°.
        Assert.Equal(0.5f, panel.Player["Tilt"]!.Weight, 1e-5f);
        Assert.Equal(0.5f, panel.Player["Show"]!.Weight, 1e-5f);
        Assert.Equal(45, panel.Swing, 0.05f);
        Frame();
        // The second frame completes the fade, and the clip faded out must stop and not linger at
        // zero weight.
        Assert.False(panel.Player.IsPlayingClip("Show"));
        Assert.True(panel.Player.IsPlayingClip("Tilt"));
        Assert.Equal(90, panel.Swing, 0.01f);
    }

    [Fact]
    public void A_looping_clip_wraps_and_reports_its_events_on_every_lap()
    {
        var panel = new Panel(looping: true);
        // The limit must be at least 0.75 s for the steps below to count in full.
        host.Time.MaximumDeltaTime = 1;
        for (var i = 0; i < 4; i++)
            Frame(0.75);
        Assert.True(panel.Player.IsPlaying);
        Assert.Equal(0.25f, panel.Player["Show"]!.Time, 1e-5f); // 3 × 0.75 = 2.25 s
        // The frames land on 0, 0.75, 1.5 and 2.25 s. The event is due at 0.5 and 1.5 s, and the
        // next at 2.5 s is not reached, hence two.
        Assert.Equal(["half", "half"], panel.Events);
    }
}

/// <summary>
/// Checks that an Animator trigger starts a cross-fade on the ClipPlayer of the same entity, and
/// that SetTrigger returns false when the trigger or its clip is missing.
/// </summary>
public sealed class AnimatorTriggerTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_trigger_cross_fades_the_clip_player_beside_the_animator_and_an_unknown_one_does_nothing()
    {
        var figure = new Entity("Figure");
        new Entity("Arm", figure);
        var player = figure.AddComponent<ClipPlayer>();
        // Both clips hold a constant pitch, so the final angle depends on the weights alone and
        // not on where either loop stands.
        player.AddClip(new ClipBuilder("Idle").Looping().Euler("Arm", 0, 0, 0, 0).Euler("Arm", 1, 0, 0, 0).Build());
        player.AddClip(new ClipBuilder("Cheer").Looping().Euler("Arm", 0, -60, 0, 0).Euler("Arm", 1, -60, 0, 0).Build());
        var animator = figure.AddComponent<Animator>();
        animator.AddTrigger("Victory", "Cheer", fade: 0.5f);
        animator.AddTrigger("Broken", "NoSuchClip");
        host.Step(0.1);

        Assert.True(animator.HasParameter("Victory"));
        Assert.False(animator.HasParameter("Defeat"));
        Assert.False(animator.SetTrigger("Defeat"));
        Assert.False(animator.SetTrigger("Broken"));
        Assert.True(animator.SetTrigger("Victory"));
        host.Step(0.25);
        Assert.Equal(0.5f, player["Cheer"]!.Weight, 0.02f);
        // The fade has now run 0.75 s of its 0.5 s, so the weights must stop at exactly 1 and 0.
        host.Step(0.5);
        Assert.Equal((1f, 0f), (player["Cheer"]!.Weight, player["Idle"]!.Weight));
        Assert.Equal(-60, Rig.Pitch(figure.Find("Arm")!), 0.5f);
    }
}
