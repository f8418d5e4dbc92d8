using System.Globalization;

namespace Tellimo.Engine.Audio.Synthesis;

/// <summary>Note names and frequencies in equal temperament, A4 = 440 Hz ("C4" is middle C; "F#3" and "Bb3" both work).</summary>
public static class Note
{
    static readonly int[] Offsets = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <summary>The MIDI number of a name such as "C4", "F#3" or "Bb2".</summary>
    public static int Midi(string name)
    {
        if (!TryMidi(name, out var midi))
            throw new FormatException($"'{name}' is not a note name (such as C4, F#3 or Bb2).");
        return midi;
    }

    public static bool TryMidi(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        if (name.Length < 2)
            return false;
        var letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G')
            return false;
        var semitone = Offsets[letter - 'A'];
        var rest = name[1..];
        while (rest.Length > 0 && rest[0] is '#' or 'b')
        {
            semitone += rest[0] == '#' ? 1 : -1;
            rest = rest[1..];
        }
        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
            return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    public static float Frequency(string name) => Frequency(Midi(name));

    /// <summary>The frequency <paramref name="semitones"/> above (or below) <paramref name="frequency"/>.</summary>
    public static float Transpose(float frequency, float semitones) => frequency * MathF.Pow(2, semitones / 12f);
}
