namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>The drum kit, each a short design: K kick, S snare, H closed hat, O open hat, C clap, T tom, R rim.</summary>
public static class Drum
{
    /// <summary>The design of the drum written as <paramref name="symbol"/>, or null for a rest or an unknown symbol.</summary>
    public static SoundDesign? Design(char symbol, uint seed) =>
        char.ToUpperInvariant(symbol) switch
        {
            'K' => new SoundDesign()
                .Sine(160)
                .Sweep(45, 0.12f)
                .Envelope(0.001f, 0.28f, 0, 0.04f)
                .Volume(0.9f)
                .For(0.3f)
                .Layer(c => c.Noise(0, seed).LowPass(2500).Pluck(0.01f).Volume(0.15f)),
            'S' => new SoundDesign()
                .Noise(0, seed)
                .HighPass(1200)
                .Envelope(0.001f, 0.16f, 0, 0.03f)
                .Volume(0.45f)
                .For(0.2f)
                .Layer(t => t.Triangle(190).Sweep(150).Pluck(0.09f).Volume(0.4f)),
            'H' => new SoundDesign().Noise(0, seed).HighPass(7500).Envelope(0.001f, 0.04f, 0, 0.01f).Volume(0.22f).For(0.05f),
            'O' => new SoundDesign().Noise(0, seed).HighPass(6500).Envelope(0.002f, 0.25f, 0, 0.06f).Volume(0.2f).For(0.3f),
            'C' => new SoundDesign()
                .Noise(0, seed)
                .BandPass(1500)
                .Envelope(0.001f, 0.012f, 0.2f, 0.1f)
                .Volume(0.6f)
                .For(0.15f)
                .Layer(e => e.Noise(0, seed + 1).BandPass(1500).At(0.012f).Pluck(0.1f).Volume(0.5f)),
            'T' => new SoundDesign().Sine(140).Sweep(90).Pluck(0.25f).Volume(0.7f).For(0.3f),
            'R' => new SoundDesign()
                .Triangle(820)
                .Pluck(0.03f)
                .Volume(0.35f)
                .For(0.05f)
                .Layer(n => n.Noise(0, seed).HighPass(3000).Pluck(0.02f).Volume(0.2f)),
            _ => null,
        };
}
