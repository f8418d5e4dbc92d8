/*
 * Checks levels in the final mix: decibel conversion, group volumes, summing and clamping, ramps,
 * panning and distance. The constructor installs an audio system that writes to a recording
 * output, and most tests play constant clips, step the host and read the recorded samples.
 * AudioMixer is reached statically, so volumes set in one test are undone by disposing the host.
 */
using System.Numerics;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Maths;
using static Tellimo.Engine.Tests.Audio.AudioTestKit;

namespace Tellimo.Engine.Tests.Audio;

public sealed class AudioMixTests : IDisposable
{
    readonly EngineHost host = new();
    readonly RecordingAudioOutput output = new();

    public AudioMixTests() => AudioSystem.Install(host, output);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void Linear_volumes_convert_to_decibels_and_back(float linear, float decibels)
    {
        // Decibels are 20 × log10(linear): 0.5 gives -6.0206 and 0.1 gives -20, while zero maps to
        // negative infinity and must come back as zero.
        Assert.Equal(decibels, Decibels.FromLinear(linear), 3);
        Assert.Equal(linear, Decibels.ToLinear(decibels), 4);
        AudioMixer.Music.SetVolumeLinear(linear);
        Assert.Equal(decibels, AudioMixer.Music.VolumeDb, 3);
    }

    [Fact]
    public void Group_volumes_multiply_down_the_tree_and_minus_80_is_silence()
    {
        Assert.True(AudioMixer.SetFloat("MusicVolume", -6.0206f));
        AudioMixer.Master.SetVolumeDb(-6.0206f);
        // Music and Master are each at half, so Music ends at 0.5 × 0.5 = 0.25, while Effects is
        // halved by Master alone.
        Assert.Equal(0.25f, AudioMixer.Music.EffectiveGain, 4);
        Assert.Equal(0.5f, AudioMixer.Effects.EffectiveGain, 4);
        AudioMixer.Effects.SetVolumeDb(Decibels.Silence);
        Assert.Equal(0, AudioMixer.Effects.EffectiveGain);
        Assert.False(AudioMixer.SetFloat("NoSuchVolume", 0));

        var custom = AudioMixer.CreateGroup("Engines", AudioMixer.Effects);
        Assert.True(custom.IsUnder(AudioMixer.Master));
        // Disposing here shows that custom groups go and volumes return to 0 dB. The test class
        // disposes the host again afterwards, so a second call must be harmless.
        host.Dispose();
        Assert.Null(AudioMixer.Group("Engines"));
        Assert.Equal(0, AudioMixer.Master.VolumeDb);
    }

    [Fact]
    public void Sources_sum_through_their_groups_and_the_mix_clamps_at_full_scale()
    {
        var a = Source(Constant(0.25f, 2f), "a");
        var b = Source(Constant(0.25f, 2f), "b");
        a.Play();
        b.Play();
        host.Run(0.2);
        var (l, r) = Tail(output);
        // Two mono clips at 0.25 add up to 0.5 on both channels.
        Assert.Equal(0.5f, l, 3);
        Assert.Equal(0.5f, r, 3);

        // These sources were given no group, yet halving Effects halves them, so that is where
        // they are routed by default.
        AudioMixer.Effects.SetVolumeLinear(0.5f);
        host.Run(0.1);
        Assert.Equal(0.25f, Tail(output).Left, 3);

        AudioMixer.Effects.SetVolumeLinear(1);
        var loud = Source(Constant(0.9f, 2f), "loud");
        loud.Play();
        host.Run(0.1);
        // 0.25 + 0.25 + 0.9 = 1.4, which must be held at 1.
        Assert.Equal(1f, Tail(output).Left, 4);
        Assert.All(output.Samples, s => Assert.InRange(s, -1f, 1f));

        a.Mute = b.Mute = loud.Mute = true;
        host.Run(0.1);
        Assert.Equal(0f, Tail(output).Left);
    }

    [Fact]
    public void Volume_changes_and_stops_ramp_instead_of_jumping()
    {
        var source = Source(Constant(0.5f, 2f));
        source.Play();
        host.Run(0.1);
        var before = output.Frames;
        source.Volume = 0;
        host.Step();
        // Samples are interleaved, so frame n has its left sample at n × 2. This is the first
        // frame rendered after the change and must still be near the old level.
        Assert.InRange(output.Samples[before * 2], 0.45f, 0.5f);
        Assert.InRange(output.Samples[(output.Frames - 1) * 2], 0f, 0.02f);

        // Brings the level back to full before the stop, so the second ramp also has something to
        // fall from.
        source.Volume = 1;
        host.Step();
        before = output.Frames;
        source.Stop();
        host.Step();
        Assert.InRange(output.Samples[before * 2], 0.45f, 0.5f); // the first sample after the stop is still near full level
        Assert.Equal(0, output.Samples[(before + 221) * 2]); // and silence 5 ms later
    }

    [Theory]
    [InlineData(5f, 0f, 0f, 1)] // to the right of a listener looking along +Z
    [InlineData(-5f, 0f, 0f, -1)]
    [InlineData(5f, 0f, 180f, -1)] // the listener turned round
    [InlineData(0f, 5f, 0f, 0)] // straight ahead
    public void Positional_sources_pan_by_where_they_sit_around_the_listener(float x, float z, float listenerYaw, int side)
    {
        var ears = new Entity("camera");
        ears.AddComponent<AudioListener>();
        ears.Transform.Rotation = Rotations.FromEuler(new Vector3(0, listenerYaw, 0));
        var source = Source(Constant(0.5f, 2f));
        source.SpatialBlend = 1;
        // The source sits 5 units away, inside the minimum distance, so nothing is lost to
        // distance and the louder side keeps the full 0.5.
        source.MinDistance = 10;
        source.Transform.Position = new Vector3(x, 0, z);
        source.Play();
        host.Run(0.2);
        var (l, r) = Tail(output);
        // Rounding first turns a tiny difference between the channels into zero, so a source
        // straight ahead gives a sign of 0.
        Assert.Equal(side, Math.Sign(MathF.Round(r - l, 3)));
        Assert.Equal(0.5f, Math.Max(l, r), 3);
    }

    [Theory]
    [InlineData(AudioRolloff.Logarithmic, 2f, 0.5f)]
    [InlineData(AudioRolloff.Logarithmic, 1000f, 0.01f)] // held at its value at MaxDistance
    [InlineData(AudioRolloff.Linear, 50.5f, 0.5f)]
    [InlineData(AudioRolloff.Linear, 200f, 0f)]
    public void Distance_attenuates_by_the_rolloff(AudioRolloff rolloff, float distance, float gain)
    {
        // With range 1 to 100, logarithmic gain is 1 / distance, so 2 gives 0.5 and anything past
        // 100 stays at 0.01. Linear gain is (100 - 50.5) / 99 = 0.5, and zero beyond the maximum.
        Assert.Equal(gain, AudioSpatial.Attenuation(distance, 1, 100, rolloff), 4);
        Assert.Equal(1, AudioSpatial.Attenuation(0.5f, 1, 100, rolloff));
    }

    [Fact]
    public void A_positional_source_far_from_the_listener_is_quieter_in_the_mix()
    {
        new Entity("camera").AddComponent<AudioListener>();
        var source = Source(Constant(0.5f, 2f));
        source.SpatialBlend = 1;
        source.Transform.Position = new Vector3(0, 0, 4);
        source.Play();
        host.Run(0.2);
        // At 4 units the default rolloff leaves a quarter: 0.5 / 4 = 0.125.
        Assert.Equal(0.125f, Tail(output).Left, 3);
    }
}
