/*
 * Tests sound, camera fit and roadside poles without loading the full Dorvane scene: each test
 * builds the few entities it needs in a bare HeadlessGame. The audio tests share AudioAlone, which
 * hands over the game together with the manager, so the caller must dispose of the game. Playing
 * turns the state of the two music sources into a string that can be compared.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Testing;

namespace Tellimo.Dorvane.Tests;

public class PresentationTests
{
    /// <summary>An audio manager alone (no shell), with three one-second tracks that must each play two seconds.</summary>
    static (HeadlessGame Game, Dorvane_AudioManager Audio) AudioAlone()
    {
        Log.WriteToConsole = false;
        var game = new HeadlessGame(540, 960);
        var e = new Entity("Audio");
        // The entity stays inactive until its sources, clips and times are set, so the manager
        // does not start with empty fields. Activating it and running one frame then starts the
        // music.
        e.SetActive(false);
        var audio = e.AddComponent<Dorvane_AudioManager>();
        audio.backgroundAudioSourceA = new Entity("A", e).AddComponent<AudioSource>();
        audio.backgroundAudioSourceB = new Entity("B", e).AddComponent<AudioSource>();
        audio.sfxAudioSource = new Entity("Fx", e).AddComponent<AudioSource>();
        audio.backgroundAudioClips = [Tone("t0", 440), Tone("t1", 550), Tone("t2", 660)];
        // Two times for three tracks: the last one has none to follow it.
        audio.trackMinimumSeconds = [2, 2];
        e.SetActive(true);
        game.RunFrames(1);
        return (game, audio);
    }

    static AudioClip Tone(string name, float hz) => Sfx.Build(name, 1, s => s.Sine(hz).Envelope(0.01f, 0.1f, 1, 0.1f));

    /// <summary>
    /// Names both tracks, joined by a comma, if the two sources play at once, and gives an empty
    /// string when neither does.
    /// </summary>
    static string Playing(Dorvane_AudioManager audio) =>
        string.Join(
            ",",
            new[] { audio.backgroundAudioSourceA!, audio.backgroundAudioSourceB! }.Where(s => s.IsPlaying).Select(s => s.Clip!.Name)
        );

    [Fact]
    public void Without_a_stored_sound_switch_or_a_broadcast_the_game_starts_muted()
    {
        var (game, audio) = AudioAlone();
        using (game)
        {
            Assert.False(audio._audioEnabled);
            Assert.True(audio.backgroundAudioSourceA!.Mute && audio.backgroundAudioSourceB!.Mute && audio.sfxAudioSource!.Mute);
            // Muting silences the sources but does not stop them: the first track plays on
            // unheard.
            Assert.Equal("t0", Playing(audio));
        }
    }

    [Fact]
    public void The_music_crossfades_through_its_tracks_and_once_stopped_stays_stopped()
    {
        var (game, audio) = AudioAlone();
        using (game)
        {
            var heard = new List<string>();
            for (var frame = 0; frame < 60 * 8; frame++)
            {
                // A new entry is added when the string changes. Frames with nothing playing are
                // skipped, while two tracks sounding together would add an entry such as "t0,t1"
                // and fail the comparison below.
                var now = Playing(audio);
                if (now.Length > 0 && (heard.Count == 0 || heard[^1] != now))
                    heard.Add(now);
                game.RunFrames(1);
            }
            // Each track loops until its time is up, plays out its loop, and the next one follows from its end.
            Assert.Equal(["t0", "t1", "t2"], heard);

            audio.StopAllAudio();
            game.Run(1);
            Assert.Equal("", Playing(audio));
        }
    }

    [Fact]
    public void Stopped_during_the_first_track_no_later_track_starts_over_the_result_screen()
    {
        var (game, audio) = AudioAlone();
        using (game)
        {
            game.Run(1);
            audio.StopAllAudio();
            // Ten seconds reach well past the moments when the second and third tracks would have
            // begun.
            game.Run(10);
            Assert.Equal("", Playing(audio));
        }
    }

    [Theory]
    [InlineData(1080, 1920, 10, 60)]
    [InlineData(1080, 2400, 12.5f, 71.64f)]
    [InlineData(1080, 1440, 7.5f, 46.83f)]
    public void The_camera_keeps_the_road_width_on_any_screen(int width, int height, float orthographicSize, float fieldOfView)
    {
        using var game = new HeadlessGame(width, height);
        var e = new Entity("Camera");
        var camera = e.AddComponent<Camera>();
        var adjust = e.AddComponent<Dorvane_CameraAdjust>();
        camera.Orthographic = true;
        // The expected sizes scale with height over width, from 10 and 60 degrees at 1080x1920. At
        // 1080x2400 the factor is 1.25: the size becomes 12.5, and the angle 2 * atan(1.25 * tan
        // 30°), about 71.64 degrees.
        adjust.Fit();
        Assert.Equal(orthographicSize, camera.OrthographicSize, 0.01f);
        camera.Orthographic = false;
        adjust.Fit();
        Assert.Equal(fieldOfView, camera.FieldOfView, 0.1f);
    }

    [Fact]
    public void A_pole_group_passing_750_behind_comes_back_at_900_with_y_0()
    {
        using var game = new HeadlessGame();
        var poles = new Entity("Poles").AddComponent<Dorvane_PolesMovement>();
        var group = new Entity("Group");
        group.Transform.Position = new Vector3(4, 2, -749);
        poles.poleParents = [group.Transform];
        // The step sets the frame time to 0.1 s, which Move multiplies by its speed: 5 takes the
        // group from -749 to -749.5, still short of the limit. At 10 it would reach -750.5, so it
        // wraps to 900 and its Y is reset, while X stays 4.
        game.Host.Step(0.1);
        poles.Move(5);
        Assert.Equal(new Vector3(4, 2, -749.5f), group.Transform.Position);
        poles.Move(10);
        Assert.Equal(new Vector3(4, 0, 900), group.Transform.Position);
    }
}
