/*
 * Checks generated audio by measuring its samples: effects from Sfx, note frequencies, songs
 * rendered to stereo loops, and WAV files written and read back. No host or output is needed, as
 * clips render to plain arrays. Sfx clips render lazily, so the order of reads matters where that
 * is tested.
 */
using Tellimo.Engine.Audio;
using Tellimo.Engine.Audio.Synthesis;

namespace Tellimo.Engine.Tests.Audio;

public sealed class SynthesisTests
{
    /// <summary>
    /// Taken from the preset table itself, so a preset added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Presets => [.. Sfx.All.Keys];

    [Theory]
    [MemberData(nameof(Presets))]
    public void Every_preset_is_audible_never_clips_and_ends_in_silence(string name)
    {
        var clip = Sfx.All[name]();
        Assert.InRange(clip.Length, 0.03f, 1.5f);
        Assert.All(clip.RawData, s => Assert.True(float.IsFinite(s)));
        // The lower bound rejects an effect too faint to hear, and the upper one keeps it below
        // full scale.
        Assert.InRange(clip.Peak(), 0.05f, 0.98f);
        Assert.Equal(0, clip.Data[^1]);
    }

    [Fact]
    public void A_design_renders_to_its_length_when_first_read_and_the_same_every_time()
    {
        static AudioClip Make() =>
            Sfx.Build(
                "zap",
                0.3f,
                s => s.Square(800, 0.3f).Sweep(200).Vibrato(8, 0.5f).LowPass(3000, 600).Layer(n => n.Noise(0, 42).HighPass(2000).For(0.1f))
            );
        var a = Make();
        var b = Make();
        // Its length is known at once; its samples are made at the first read, by one of the threads that read.
        Assert.Equal((int)Math.Round(0.3 * 44100), a.Samples);
        // Must come before any use of a.Data, because reading the samples is what renders them.
        Assert.False(a.IsRendered);
        var reads = new float[4][];
        // Four reads compete for the first render, and each must see the same finished samples.
        Parallel.For(0, reads.Length, i => reads[i] = a.Data.ToArray());
        Assert.True(a.IsRendered);
        Assert.All(reads, r => Assert.Equal(reads[0], r));
        Assert.True(b.Render().IsRendered);
        Assert.Equal(a.Data.ToArray(), b.Data.ToArray());

        // Only the noise seed differs, 43 instead of 42, so a seed that was ignored would make the
        // clips equal.
        var otherSeed = Sfx.Build(
            "zap",
            0.3f,
            s => s.Square(800, 0.3f).Sweep(200).Vibrato(8, 0.5f).LowPass(3000, 600).Layer(n => n.Noise(0, 43).HighPass(2000).For(0.1f))
        );
        Assert.NotEqual(a.Data.ToArray(), otherSeed.Data.ToArray());
    }

    [Theory]
    [InlineData(Waveform.Sine, 441f)]
    [InlineData(Waveform.Square, 441f)]
    [InlineData(Waveform.Saw, 220.5f)]
    [InlineData(Waveform.Triangle, 1000f)]
    public void Oscillators_cycle_at_their_frequency(Waveform wave, float hz)
    {
        // The flat envelope holds the level for the whole second, so the number of upward zero
        // crossings is the frequency in hertz. The margin of 2 covers a cycle cut off at either
        // end.
        var clip = Sfx.Build("tone", 1, s => s.Wave(wave, hz).Envelope(0, 0, 1, 0).Volume(0.5f));
        var rising = 0;
        for (var i = 1; i < clip.Samples; i++)
            if (clip.Data[i - 1] < 0 && clip.Data[i] >= 0)
                rising++;
        Assert.InRange(rising, hz - 2, hz + 2);
    }

    [Fact]
    public void A_sweep_moves_the_pitch_and_an_envelope_shapes_the_level()
    {
        var clip = Sfx.Build("sweep", 1, s => s.Sine(200).Sweep(800).Envelope(0.1f, 0.1f, 0.5f, 0.2f));
        // Counts cycles between two sample positions. Over 4410 samples, a tenth of a second, 200
        // Hz gives about 20 and 800 Hz about 80; the ranges leave room for the pitch moving
        // meanwhile.
        int Crossings(int from, int to)
        {
            var n = 0;
            for (var i = from + 1; i < to; i++)
                if (clip.Data[i - 1] < 0 && clip.Data[i] >= 0)
                    n++;
            return n;
        }
        // A tenth of a second near the start sits near 200 Hz, near the end near 800 Hz.
        Assert.InRange(Crossings(0, 4410), 19, 24);
        Assert.InRange(Crossings(44100 - 4410, 44100), 74, 81);
        // Looks at 441 samples, or 10 ms, which spans whole cycles at these pitches, so the result
        // is the envelope's level and not a chance point on the wave.
        float PeakNear(float t) => clip.Data.Slice((int)(t * 44100), 441).ToArray().Max(Math.Abs);
        Assert.InRange(PeakNear(0.1f), 0.7f, 0.81f); // the attack's top (volume 0.8)
        // Volume 0.8 × sustain 0.5 = 0.4.
        Assert.InRange(PeakNear(0.5f), 0.37f, 0.41f); // sustain at half
    }

    /// <summary>
    /// Sharps and flats of the same key must agree, as A#3 and Bb3 do, and the minus in C-1 belongs
    /// to the octave number.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("A#3", 233.082f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("C-1", 8.176f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz) => Assert.Equal(hz, Note.Frequency(name), 2);

    [Fact]
    public void A_song_renders_a_seamless_stereo_loop_of_its_length()
    {
        // Builds a new song on each call, so the equality check below covers composing as well as
        // rendering.
        Song Make() =>
            new Song(bpm: 120, bars: 2)
                .Track(Instrument.Bass, "C2 . . . G1 . . .", pan: -0.5f)
                .Track(Instrument.Pad, ". . . . . . . . . . . . . . . C4+E4+G4")
                .Drums("K...S...K.K.S..H");
        var clip = Make().Render("loop");
        Assert.Equal(2, clip.Channels);
        // At 120 beats a minute a beat lasts 0.5 s, so 2 bars of 4 beats last 4 s.
        Assert.Equal(4f, clip.Length, 3);
        Assert.Equal(clip.Data.ToArray(), Make().Render("loop").Data.ToArray());

        // The pad starts on the last step and rings past the end: its tail must come round to the start.
        var padOnly = new Song(120, 2).Track(Instrument.Pad, ". . . . . . . . . . . . . . . C4+E4+G4").Render("pad");
        // No pad note starts here, so any sound in these first 100 stereo frames can only be the
        // tail wrapped round from the end.
        Assert.True(padOnly.Data[..200].ToArray().Max(Math.Abs) > 0.001f);
        // The bass is panned left: more of it on the left.
        var bass = new Song(120, 2).Track(Instrument.Bass, "C2 - - -", pan: -0.5f).Render("bass");
        double left = 0,
            right = 0;
        for (var i = 0; i < bass.Samples; i++)
        {
            left += Math.Abs(bass.Data[i * 2]);
            right += Math.Abs(bass.Data[i * 2 + 1]);
        }
        Assert.True(left > right * 1.5);
    }

    [Fact]
    public void A_bad_note_name_is_reported_with_the_token()
    {
        // The error comes from Track, before any rendering, and the valid C4 ahead of it must not
        // hide the bad token.
        var e = Assert.Throws<FormatException>(() => new Song(100, 1).Track(Instrument.Lead, "C4 H4"));
        Assert.Contains("H4", e.Message);
    }

    [Fact]
    public void Wav_files_round_trip_within_sixteen_bit_precision()
    {
        var clip = new Song(140, 1).Track(Instrument.Lead, "C5 E5 G5 C6").Render("tune");
        // The unique name keeps test runs that overlap from touching the same file.
        var path = Path.Combine(Path.GetTempPath(), $"tellimo-wav-{Guid.NewGuid():N}.wav");
        try
        {
            WavFile.Write(path, clip);
            var back = WavFile.Read(path);
            Assert.Equal((clip.Channels, clip.SampleRate, clip.Samples), (back.Channels, back.SampleRate, back.Samples));
            // A stride of 97 is odd, so it visits both interleaved channels. The tolerance is
            // about two steps of 1/32768.
            for (var i = 0; i < clip.Data.Length; i += 97)
                Assert.Equal(clip.Data[i], back.Data[i], 1f / 16000);
        }
        finally
        {
            // Runs even when a check fails, so no temporary file is left behind.
            File.Delete(path);
        }
    }
}
