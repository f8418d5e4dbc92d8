namespace Tellimo.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Random values held for one cycle of the frequency: white at high rates, a gritty rumble at low ones.</summary>
    Noise,
}

/// <summary>
/// One band-limited oscillator. Square and saw smooth their jumps (polynomial band-limited steps), so high notes
/// stay clean instead of whistling; noise is seeded, so a sound renders the same everywhere.
/// </summary>
public struct Oscillator(Waveform waveform, uint seed = 1)
{
    double phase;
    uint state = seed == 0 ? 0x9E3779B9u : seed;
    float held = 0;

    public Waveform Waveform = waveform;

    /// <summary>The share of a square cycle spent high, 0.05 to 0.95.</summary>
    public float Duty = 0.5f;

    /// <summary>The next sample at <paramref name="frequency"/> Hz; <paramref name="sampleRate"/> samples per second.</summary>
    public float Next(float frequency, int sampleRate)
    {
        var dt = Math.Clamp(frequency / sampleRate, 0f, 0.5f);
        var t = (float)phase;
        float value;
        switch (Waveform)
        {
            case Waveform.Sine:
                value = MathF.Sin(t * MathF.Tau);
                break;
            case Waveform.Square:
                var duty = Math.Clamp(Duty, 0.05f, 0.95f);
                value = t < duty ? 1 : -1;
                value += Blep(t, dt);
                value -= Blep((t - duty + 1) % 1, dt);
                break;
            case Waveform.Saw:
                value = 2 * t - 1 - Blep(t, dt);
                break;
            case Waveform.Triangle:
                value = 1 - 4 * MathF.Abs(t - 0.5f);
                break;
            default:
                if (frequency <= 0 || frequency >= sampleRate * 0.5f || phase + dt >= 1)
                    held = NextRandom();
                value = held;
                break;
        }
        phase += dt;
        if (phase >= 1)
            phase -= Math.Floor(phase);
        return value;
    }

    /// <summary>Uniform in -1..1, from a xorshift generator.</summary>
    public float NextRandom()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2 - 1;
    }

    static float Blep(float t, float dt)
    {
        if (dt <= 0)
            return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
