namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>Sample-by-sample rendering of a design (and its layers) into a mono buffer.</summary>
public sealed partial class SoundDesign
{
    /// <summary>Adds this design, scaled by <paramref name="gain"/>, into <paramref name="buffer"/> from sample
    /// <paramref name="offset"/>, in a sound <paramref name="totalSeconds"/> long. With <paramref name="wrap"/> anything
    /// past the end comes round to the start (for seamless loops).</summary>
    internal void RenderInto(float[] buffer, int sampleRate, int offset, float totalSeconds, float gain, bool wrap)
    {
        var layerSeconds = float.IsNaN(length) ? totalSeconds - start : length;
        if (layerSeconds > 0 && volume > 0)
            RenderVoice(buffer, sampleRate, offset + (int)(start * sampleRate), layerSeconds, gain * volume, wrap);
        foreach (var layer in layers)
            layer.RenderInto(buffer, sampleRate, offset + (int)(start * sampleRate), totalSeconds - start, gain, wrap);
    }

    void RenderVoice(float[] buffer, int sampleRate, int offset, float seconds, float gain, bool wrap)
    {
        var count = (int)(seconds * sampleRate);
        var osc = new Oscillator(wave, seed) { Duty = duty };
        var second = new Oscillator(wave, seed * 7919 + 3) { Duty = duty };
        var unison = unisonCents != 0 ? MathF.Pow(2, unisonCents / 1200f) : 0;
        var lowOrBand = new Filter(filter, resonance);
        var sweepSpan = float.IsNaN(sweepSeconds) ? seconds : Math.Max(sweepSeconds, 1e-4f);
        var stepIndex = -1;
        var baseHz = frequency;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            while (stepIndex + 1 < steps.Count && t >= steps[stepIndex + 1].At)
                baseHz = steps[++stepIndex].Frequency;
            var hz = baseHz;
            if (!float.IsNaN(sweepTo) && frequency > 0)
            {
                var k = Math.Min(t / sweepSpan, 1);
                // The sweep moves every step by the same ratio, so a stepped arpeggio bends as a whole.
                hz = sweepLinear ? hz + (sweepTo - frequency) * k * (hz / frequency) : hz * MathF.Pow(sweepTo / frequency, k);
            }
            if (vibratoDepth != 0 && t >= vibratoDelay)
                hz *= MathF.Pow(2, vibratoDepth * MathF.Sin(MathF.Tau * vibratoRate * (t - vibratoDelay)) / 12f);
            if (!float.IsNaN(dutyTo))
                osc.Duty = second.Duty = duty + (dutyTo - duty) * (t / seconds);
            var sample = osc.Next(hz, sampleRate);
            if (unison != 0)
                sample = 0.6f * (sample + second.Next(hz * unison, sampleRate));
            if (filter != FilterKind.None)
            {
                var fc = float.IsNaN(cutoffTo) ? cutoff : cutoff * MathF.Pow(cutoffTo / cutoff, t / seconds);
                sample = lowOrBand.Process(sample, fc, sampleRate);
            }
            var level = envelope.Level(t, seconds);
            if (tremoloDepth > 0)
                level *= 1 - tremoloDepth * 0.5f * (1 - MathF.Cos(MathF.Tau * tremoloRate * t));
            var at = offset + i;
            if (at >= buffer.Length)
            {
                if (!wrap)
                    break;
                at %= buffer.Length;
            }
            buffer[at] += sample * level * gain;
        }
    }

    /// <summary>The echoes of <see cref="Echo"/>, applied to the finished sound in place.</summary>
    internal void ApplyEcho(float[] buffer, int sampleRate)
    {
        var d = (int)(echoDelay * sampleRate);
        if (d <= 0 || echoFeedback <= 0)
            return;
        for (var i = d; i < buffer.Length; i++)
            buffer[i] += buffer[i - d] * echoFeedback;
    }
}
