using System.Globalization;

namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>
/// A short loop of music written as patterns, rendered to a looping stereo clip:
/// <code>
/// var music = new Song(bpm: 112, bars: 4)
///     .Track(Instrument.Bass, "C2 . C2 . G1 . Bb1 .")
///     .Track(Instrument.Lead, "E5 - G5 - C6 - - . | D6 - C6 - G5 - - .", volume: 0.8f, pan: 0.2f)
///     .Track(Instrument.Pad, "C4+E4+G4 - - - - - - -")
///     .Drums("K.H.S.H.K.K.S.HO", stepsPerBeat: 4)
///     .Render("theme");
/// </code>
/// A pattern is a list of steps separated by spaces: a note ("C4", "F#3", "Bb2"), a chord ("C4+E4+G4"), "-" to hold
/// the note before, "." for a rest; "|" is only for the reader. Drum patterns are one symbol per step (see <see cref="Drum"/>).
/// A pattern shorter than the song repeats. Notes that ring past the end come round to the start, so the loop is seamless.
/// </summary>
public sealed class Song(float bpm, int bars, int beatsPerBar = 4)
{
    readonly List<Part> parts = [];

    public float Bpm { get; } = bpm;

    public int Bars { get; } = bars;

    public int BeatsPerBar { get; } = beatsPerBar;

    public float Seconds => Bars * BeatsPerBar * 60f / Bpm;

    /// <summary>A melodic track, <paramref name="stepsPerBeat"/> steps to a beat (2: eighth notes).</summary>
    public Song Track(Instrument instrument, string pattern, int stepsPerBeat = 2, float volume = 1, float pan = 0)
    {
        parts.Add(new Part(instrument, null, ParseNotes(pattern), stepsPerBeat, volume, Math.Clamp(pan, -1, 1)));
        return this;
    }

    /// <summary>A drum track, <paramref name="stepsPerBeat"/> steps to a beat (4: sixteenth notes).</summary>
    public Song Drums(string pattern, int stepsPerBeat = 4, float volume = 1, float pan = 0)
    {
        var steps = pattern.Where(c => !char.IsWhiteSpace(c) && c != '|').Select(c => c == '.' ? null : new[] { (float)c }).ToList();
        parts.Add(new Part(null, pattern, steps, stepsPerBeat, volume, Math.Clamp(pan, -1, 1)));
        return this;
    }

    /// <summary>Renders the song into a stereo clip that loops without a seam.</summary>
    public AudioClip Render(string name, int sampleRate = AudioClip.DefaultSampleRate)
    {
        var frames = (int)Math.Round(Seconds * sampleRate);
        var stereo = new float[frames * 2];
        var mono = new float[frames];
        var seed = 1u;
        foreach (var part in parts)
        {
            Array.Clear(mono);
            RenderPart(part, mono, sampleRate, ref seed);
            var (l, r) = AudioSpatial.Balance(part.Volume, part.Pan);
            for (var i = 0; i < frames; i++)
            {
                stereo[i * 2] += mono[i] * l;
                stereo[i * 2 + 1] += mono[i] * r;
            }
        }
        Sfx.Finish(stereo, sampleRate, fadeOut: false);
        return AudioClip.Create(name, stereo, 2, sampleRate);
    }

    void RenderPart(Part part, float[] mono, int sampleRate, ref uint seed)
    {
        if (part.Steps.Count == 0)
            return;
        var stepSeconds = 60f / Bpm / part.StepsPerBeat;
        var total = Bars * BeatsPerBar * part.StepsPerBeat;
        for (var step = 0; step < total; step++)
        {
            var notes = part.Steps[step % part.Steps.Count];
            if (notes is null || notes.Length == 0 || float.IsNaN(notes[0]))
                continue;
            var offset = (int)Math.Round(step * stepSeconds * sampleRate);
            if (part.Instrument is null)
            {
                Drum.Design((char)notes[0], seed++)?.RenderInto(mono, sampleRate, offset, 1f, 1, wrap: true);
                continue;
            }
            // Held steps ("-") lengthen the note.
            var held = 1;
            while (step + held < total && part.Steps[(step + held) % part.Steps.Count] is [var h] && float.IsNaN(h))
                held++;
            var seconds = held * stepSeconds + part.Instrument.Envelope.Release;
            foreach (var hz in notes)
                part.Instrument.Design(hz, seconds).RenderInto(mono, sampleRate, offset, seconds, 1, wrap: true);
        }
    }

    /// <summary>Steps as frequencies: null is a rest, [NaN] holds the note before.</summary>
    static List<float[]?> ParseNotes(string pattern)
    {
        var steps = new List<float[]?>();
        foreach (var token in pattern.Split((char[])[' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            if (token == ".")
                steps.Add(null);
            else if (token == "-")
                steps.Add([float.NaN]);
            else
                steps.Add(
                    token
                        .Split('+')
                        .Select(n =>
                            Note.TryMidi(n, out var m)
                                ? Note.Frequency(m)
                                : throw new FormatException(
                                    string.Create(CultureInfo.InvariantCulture, $"'{n}' in '{token}' is not a note, a '-' or a '.'.")
                                )
                        )
                        .ToArray()
                );
        }
        return steps;
    }

    sealed record Part(Instrument? Instrument, string? DrumPattern, List<float[]?> Steps, int StepsPerBeat, float Volume, float Pan);
}
