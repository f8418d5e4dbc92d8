/*
 * Turns each frame's elapsed time into a block of interleaved stereo samples and writes it to the
 * feed. PrepareMix must run first, because it sets the output rate and the buffer that TakeFrames
 * relies on. Mix then adds sources, free one-shots and fading tails through MixClip, which reads
 * play positions but doesn't move them; Advance runs after the mix, so a block is read from where
 * the frame began. Each voice keeps its last gains, and its next ramp starts from them.
 */
namespace Tellimo.Engine.Audio;

/// <summary>The mix: every audible voice summed into one stereo buffer per frame, with gains ramped across the
/// buffer so that volume and position changes never click, then clamped to -1..1 and handed to the feed.</summary>
public sealed partial class AudioSystem
{
    const float FreeVoiceMinDistance = 1;
    const float FreeVoiceMaxDistance = 500;

    /// <summary>How long a stopped sound takes to fade instead of cutting off.</summary>
    const float StopFadeSeconds = 0.005f;

    readonly List<Tail> tails = new(16);
    float[] mix = [];
    int[] orderKeys = [];
    int[] orderItems = [];
    double frameCarry;
    int outputRate;

    void PrepareMix(int sampleRate)
    {
        outputRate = sampleRate;
        // A quarter second covers any ordinary frame; a longer stall drops the excess rather than allocating.
        mix = new float[sampleRate / 4 * 2];
        frameCarry = 0;
    }

    /// <summary>
    /// Converts elapsed time to whole output frames and keeps the remainder. At 44100 Hz, 0.0125 s
    /// is 551.25 frames: 551 are returned and 0.25 is carried, so every fourth such call gives 552.
    /// The carry is reduced before the cap, so frames beyond the buffer are not made up later.
    /// </summary>
    int TakeFrames(double seconds)
    {
        frameCarry += seconds * outputRate;
        var frames = (int)frameCarry;
        frameCarry -= frames;
        return Math.Min(frames, mix.Length / 2);
    }

    /// <summary>
    /// Used while the engine is paused: the feed still gets its share of frames, as zeros, while
    /// play positions stay put.
    /// </summary>
    void MixSilence(double seconds)
    {
        var frames = TakeFrames(seconds);
        Array.Clear(mix, 0, frames * 2);
        Feed!.Write(mix, frames);
    }

    void Mix(double seconds)
    {
        var frames = TakeFrames(seconds);
        // With no frames to fill, tails wait for the next mix; clamping their fade length below
        // also needs at least one frame.
        if (frames == 0)
            return;
        var buffer = mix.AsSpan(0, frames * 2);
        buffer.Clear();
        var listener = AudioListener.Active;
        var master = AudioEngine.MasterVolume;

        if (sources.Count <= MaxMixedSources)
        {
            foreach (var s in sources)
                MixSource(s, buffer, frames, listener, master);
        }
        else
        {
            // Too many at once: the most important first, the rest skip this frame (their positions still move on).
            if (orderKeys.Length < sources.Count)
            {
                orderKeys = new int[sources.Count * 2];
                orderItems = new int[sources.Count * 2];
            }
            for (var i = 0; i < sources.Count; i++)
            {
                orderKeys[i] = sources[i].Priority;
                orderItems[i] = i;
            }
            // Sorts ascending by priority number and carries the indices along, so the lowest
            // numbers come first. The range stops at the current count because the arrays may be
            // longer and hold entries from earlier frames.
            Array.Sort(orderKeys, orderItems, 0, sources.Count);
            for (var i = 0; i < MaxMixedSources; i++)
                MixSource(sources[orderItems[i]], buffer, frames, listener, master);
        }

        var free = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(freeVoices);
        for (var i = 0; i < free.Length; i++)
        {
            // Taken by reference because MixClip writes the new gains back into the voice; with a
            // copy, each block would ramp from stale gains. The list must not change size while
            // the span is in use.
            ref var f = ref free[i];
            var gain = master * f.Voice.Volume * (f.Group?.EffectiveGain ?? AudioMixer.Master.EffectiveGain);
            var pan = 0f;
            if (f.Positional && listener is not null)
            {
                gain *= AudioSpatial.Attenuation(
                    Vector3Distance(f.Position, listener),
                    FreeVoiceMinDistance,
                    FreeVoiceMaxDistance,
                    AudioRolloff.Logarithmic
                );
                pan = AudioSpatial.Pan(f.Position, listener.Position, listener.Rotation);
            }
            var (l, r) = AudioSpatial.Balance(gain, pan);
            ref var v = ref f.Voice;
            MixClip(
                v.Clip,
                v.Position,
                v.Clip.SampleRate / (double)outputRate,
                false,
                buffer,
                0,
                frames,
                ref v.LastLeft,
                ref v.LastRight,
                l,
                r
            );
        }

        foreach (ref var t in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tails))
        {
            // At 48000 Hz the fade takes 240 frames. A shorter block shortens the fade to fit,
            // since the tails are dropped after this mix.
            var fadeFrames = Math.Clamp((int)(StopFadeSeconds * outputRate), 1, frames);
            MixClip(t.Clip, t.Position, t.Step, t.Loop, buffer, 0, fadeFrames, ref t.Left, ref t.Right, 0, 0);
        }
        tails.Clear();

        foreach (ref var x in buffer)
            x = Math.Clamp(x, -1f, 1f);
        Feed!.Write(buffer, frames);
    }

    /// <summary>Keeps a sound that was just stopped for one more mix, fading from its last gains to silence.</summary>
    internal void FadeOut(AudioClip clip, double position, float pitch, bool loop, float left, float right)
    {
        // A NaN gain means the sound was never mixed and zero gains mean it was already silent, so
        // neither needs a fade. Once 64 tails are waiting, a further sound cuts off without one.
        if (Feed is null || float.IsNaN(left) || (left == 0 && right == 0) || tails.Count >= 64)
            return;
        tails.Add(
            new Tail
            {
                Clip = clip,
                Position = position,
                Step = pitch * clip.SampleRate / (double)outputRate,
                Loop = loop,
                Left = left,
                Right = right,
            }
        );
    }

    struct Tail
    {
        public AudioClip Clip;
        public double Position;
        public double Step;
        public bool Loop;
        public float Left;
        public float Right;
    }

    static float Vector3Distance(System.Numerics.Vector3 p, AudioListener listener) =>
        System.Numerics.Vector3.Distance(p, listener.Position);

    void MixSource(AudioSource s, Span<float> buffer, int frames, AudioListener? listener, float master)
    {
        if (s.IsPaused && s.oneShots is not { Count: > 0 })
            return;
        // Mute sets the gain to zero but still goes on to MixClip, so the sound ramps down over
        // one block.
        var gain = s.Mute ? 0 : master * s.Volume * (s.Group?.EffectiveGain ?? AudioMixer.Master.EffectiveGain);
        var pan = s.StereoPan;
        if (s.SpatialBlend > 0 && listener is not null)
        {
            var position = s.WorldPosition;
            var attenuation = AudioSpatial.Attenuation(Vector3Distance(position, listener), s.MinDistance, s.MaxDistance, s.Rolloff);
            // Blends between unattenuated and fully spatial: an attenuation of 0.2 at a blend of
            // 0.5 gives a factor of 0.6. The pan moves from StereoPan towards the spatial pan in
            // the same way.
            gain *= 1 + (attenuation - 1) * s.SpatialBlend;
            pan += (AudioSpatial.Pan(position, listener.Position, listener.Rotation) - pan) * s.SpatialBlend;
        }
        var (l, r) = AudioSpatial.Balance(gain, pan);

        if (s.state == AudioSource.PlayState.Playing && s.Clip is { } clip)
        {
            // A delay that ends inside this block starts the clip part-way in: 1/128 s at 48000 Hz
            // gives frame 375. One that covers the whole block leaves the clip's last gains
            // untouched.
            var startFrame = s.delay > 0 ? (int)Math.Min(s.delay * outputRate, frames) : 0;
            if (startFrame < frames)
                MixClip(
                    clip,
                    s.position,
                    s.Pitch * clip.SampleRate / (double)outputRate,
                    s.Loop,
                    buffer,
                    startFrame,
                    frames,
                    ref s.lastLeft,
                    ref s.lastRight,
                    l,
                    r
                );
        }
        if (s.oneShots is { Count: > 0 } shots && !s.IsPaused)
        {
            var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shots);
            for (var i = 0; i < span.Length; i++)
            {
                ref var v = ref span[i];
                MixClip(
                    v.Clip,
                    v.Position,
                    s.Pitch * v.Clip.SampleRate / (double)outputRate,
                    false,
                    buffer,
                    0,
                    frames,
                    ref v.LastLeft,
                    ref v.LastRight,
                    l * v.Volume,
                    r * v.Volume
                );
            }
        }
    }

    /// <summary>
    /// Adds the clip from <paramref name="position"/> (sample frames, stepping <paramref name="step"/> per output frame,
    /// read with linear interpolation) into <paramref name="stereo"/> from <paramref name="startFrame"/>, ramping the
    /// channel gains from the previous frame's to the new ones.
    /// </summary>
    internal static void MixClip(
        AudioClip clip,
        double position,
        double step,
        bool loop,
        Span<float> stereo,
        int startFrame,
        int frames,
        ref float lastLeft,
        ref float lastRight,
        float left,
        float right
    )
    {
        // NaN in lastLeft marks a voice with no earlier gains, for both channels: it starts at its
        // target gain without a ramp.
        var fromLeft = float.IsNaN(lastLeft) ? left : lastLeft;
        var fromRight = float.IsNaN(lastLeft) ? right : lastRight;
        lastLeft = left;
        lastRight = right;
        if (fromLeft == 0 && fromRight == 0 && left == 0 && right == 0)
            return;
        var data = clip.RawData;
        var n = clip.Samples;
        var count = frames - startFrame;
        // From 0 to 1 over four frames the gains are 0, 0.25, 0.5 and 0.75; the target itself
        // falls on the first frame of the next block, so the ramps join evenly.
        var dl = (left - fromLeft) / count;
        var dr = (right - fromRight) / count;
        var pos = position;
        var stereoClip = clip.Channels == 2;
        for (var k = 0; k < count; k++)
        {
            if (pos >= n)
            {
                if (!loop)
                    return;
                pos %= n;
            }
            var i0 = (int)pos;
            var i1 = i0 + 1;
            // The last frame has no successor: a loop blends into frame 0, and other clips hold
            // their final sample. With 100 frames, position 99.5 mixes frames 99 and 0 equally
            // when looping.
            if (i1 >= n)
                i1 = loop ? 0 : i0;
            var frac = (float)(pos - i0);
            var gl = fromLeft + dl * k;
            var gr = fromRight + dr * k;
            var o = (startFrame + k) * 2;
            if (stereoClip)
            {
                var a = data[i0 * 2] + (data[i1 * 2] - data[i0 * 2]) * frac;
                var b = data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * frac;
                stereo[o] += a * gl;
                stereo[o + 1] += b * gr;
            }
            else
            {
                var a = data[i0] + (data[i1] - data[i0]) * frac;
                stereo[o] += a * gl;
                stereo[o + 1] += a * gr;
            }
            pos += step;
        }
    }
}
