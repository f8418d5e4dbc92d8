/*
 * Checks when sources start, advance, pause and finish, mostly without an output device, since
 * positions must move the same either way. Tests create sources through the shared kit, run the
 * host for a known time and compare IsPlaying and Time with simple arithmetic. Tolerances of 0.02
 * s allow for time moving in whole steps.
 */
using Tellimo.Engine.Audio;
using static Tellimo.Engine.Tests.Audio.AudioTestKit;

namespace Tellimo.Engine.Tests.Audio;

public sealed class AudioPlaybackTests : IDisposable
{
    readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(2f, 0.5)]
    [InlineData(0.5f, 2.0)]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_pitch_scales_the_play_time(float pitch, double expectedSeconds)
    {
        var source = Source(Constant(0.1f, 1f));
        source.Pitch = pitch;
        source.Play();
        // Stops 0.05 s short of the end, and the later 0.1 s run passes it. Time counts position
        // in the clip, so at pitch 2, 0.45 s of play reads 0.9.
        host.Run(expectedSeconds - 0.05);
        Assert.True(source.IsPlaying);
        Assert.Equal((float)(expectedSeconds - 0.05) * pitch, source.Time, 0.02f);
        host.Run(0.1);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.Time);
    }

    [Fact]
    public void Positions_advance_the_same_with_and_without_a_device()
    {
        var silent = Source(Constant(0.1f, 0.4f), "silent");
        silent.Play();
        var timeline = new List<(bool, int)>();
        // Forty steps must outlast the 0.4 s clip, because the last check expects it to have
        // finished.
        for (var i = 0; i < 40; i++)
        {
            host.Step();
            timeline.Add((silent.IsPlaying, silent.TimeSamples));
        }
        // The first host is closed before the second is made, so the two runs do not overlap.
        host.Dispose();

        using var second = new EngineHost();
        AudioSystem.Install(second, new RecordingAudioOutput());
        var heard = Source(Constant(0.1f, 0.4f), "heard");
        heard.Play();
        for (var i = 0; i < 40; i++)
        {
            second.Step();
            // Compared in whole samples with no tolerance, so even a one-sample drift between the
            // two runs fails.
            Assert.Equal(timeline[i], (heard.IsPlaying, heard.TimeSamples));
        }
        Assert.False(heard.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_pause_holds_its_place()
    {
        var source = Source(Constant(0.1f, 0.5f));
        source.Loop = true;
        source.Play();
        // 1.25 s is two full laps of 0.5 s and 0.25 s into the third.
        host.Run(1.25);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 0.02f);

        source.Pause();
        host.Run(0.5);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 0.02f);
        source.UnPause();
        host.Run(0.1);
        Assert.Equal(0.35f, source.Time, 0.02f);

        // The global pause freezes the position without a call on the source itself.
        AudioEngine.Paused = true;
        host.Run(0.5);
        Assert.Equal(0.35f, source.Time, 0.02f);
    }

    [Fact]
    public void One_shots_overlap_and_keep_the_source_busy_until_the_last_ends()
    {
        var source = Source(Constant(0.1f, 0.2f));
        source.PlayOneShot(Constant(0.1f, 0.3f));
        host.Run(0.1);
        source.PlayOneShot(Constant(0.1f, 0.3f));
        // 0.35 s have passed since the first shot, which has ended, so only the second still keeps
        // the source busy.
        host.Run(0.25);
        Assert.True(source.IsPlaying); // the second is 0.25 s into 0.3
        host.Run(0.1);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(Constant(0.1f, 0.3f));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_starts_a_source_set_up_after_it_was_added_and_disabling_stops_it()
    {
        var entity = new Entity("music");
        var source = entity.AddComponent<AudioSource>();
        // The component is already enabled when these are set, so the start has to be picked up by
        // the next step.
        source.PlayOnEnable = true;
        source.Clip = Constant(0.1f, 1f);
        host.Step();
        Assert.True(source.IsPlaying);

        entity.SetActive(false);
        Assert.False(source.IsPlaying);
        // Enabling again starts the clip from 0 at once, with no step in between.
        entity.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.Time);

        var quiet = Source(Constant(0.1f, 1f), "quiet");
        host.Step();
        Assert.False(quiet.IsPlaying);
    }

    [Fact]
    public void Seeking_while_stopped_sets_where_the_next_play_starts_and_a_delay_holds_it_back()
    {
        var source = Source(Constant(0.1f, 1f));
        source.Time = 0.5f;
        source.Play();
        host.Run(0.2);
        Assert.Equal(0.7f, source.Time, 0.02f);

        // Stop drops the earlier position, so the delayed play begins at 0 and not at 0.5 or 0.7.
        source.Stop();
        source.PlayDelayed(0.3f);
        Assert.True(source.IsPlaying);
        host.Run(0.2);
        // The source counts as playing during the delay but does not advance. After 0.4 s in all,
        // 0.4 - 0.3 = 0.1 s have been played.
        Assert.Equal(0, source.Time);
        host.Run(0.2);
        Assert.Equal(0.1f, source.Time, 0.02f);
    }

    /// <summary>
    /// Plays a single click from within a frame, on the frame numbered 1, while the host is running
    /// its systems.
    /// </summary>
    sealed class ClickingSystem(AudioClip click) : EngineSystem
    {
        public override void FrameStart(EngineHost host)
        {
            if (host.Time.Frame == 1)
                AudioEngine.PlayOneShot(click);
        }
    }

    [Fact]
    public void The_first_sound_may_come_from_inside_another_system_without_an_installed_audio_system()
    {
        host.AddSystem(new ClickingSystem(Constant(0.1f, 0.1f)));
        host.Step();
        host.Step();
        // Playing the click has to create an audio system during the host's own pass over its
        // systems, which must neither log an error nor add a second one.
        Assert.Empty(Log.AtLeast(LogLevel.Error));
        Assert.Equal(1, AudioSystem.Current!.ActiveCount);
        Assert.Single(host.Systems, s => s is AudioSystem);
        host.Run(0.2);
        Assert.Equal(0, AudioSystem.Current!.ActiveCount);
    }

    [Fact]
    public void Clips_played_at_a_point_run_out_and_stop_all_silences_everything()
    {
        // A null output gives a system without a device that still counts and ends its voices.
        var system = AudioSystem.Install(host, null);
        Assert.False(system.HasDevice);
        AudioEngine.PlayClipAtPoint(Constant(0.1f, 0.2f), new(1, 0, 0));
        var source = Source(Constant(0.1f, 5f));
        source.Play();
        host.Step();
        Assert.Equal(2, system.ActiveCount);
        host.Run(0.25);
        Assert.Equal(1, system.ActiveCount);
        AudioEngine.StopAll();
        Assert.False(source.IsPlaying);
        // The source reports stopped right after StopAll, but the active count is read only after
        // another step.
        host.Step();
        Assert.Equal(0, system.ActiveCount);
    }
}
