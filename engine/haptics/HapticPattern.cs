namespace Tellimo.Engine;

/// <summary>One stretch of a vibration: how long, how strong (0 to 1) and how sharp (0 is a deep rumble, 1 a crisp buzz).</summary>
public readonly record struct HapticSegment(float Seconds, float Amplitude, float Frequency);

/// <summary>A vibration to play: a named sequence of segments (a pause is a segment of amplitude 0).</summary>
public sealed record HapticPattern(string Name, IReadOnlyList<HapticSegment> Segments)
{
    public float Seconds => Segments.Sum(s => s.Seconds);

    public static readonly HapticPattern Light = Pulse("Light", 0.4f, 0.6f);
    public static readonly HapticPattern Medium = Pulse("Medium", 0.7f, 0.5f);
    public static readonly HapticPattern Heavy = Pulse("Heavy", 1f, 0.3f);
    public static readonly HapticPattern Selection = new("Selection", [new(0.01f, 0.3f, 1f)]);
    public static readonly HapticPattern Success = new("Success", [new(0.04f, 0.6f, 0.7f), new(0.06f, 0, 0), new(0.06f, 1f, 0.7f)]);
    public static readonly HapticPattern Warning = new("Warning", [new(0.06f, 1f, 0.5f), new(0.08f, 0, 0), new(0.04f, 0.6f, 0.5f)]);
    public static readonly HapticPattern Failure = new(
        "Failure",
        [new(0.05f, 0.8f, 0.4f), new(0.05f, 0, 0), new(0.05f, 0.8f, 0.4f), new(0.05f, 0, 0), new(0.12f, 1f, 0.2f)]
    );

    /// <summary>One short tap.</summary>
    public static HapticPattern Pulse(string name, float amplitude, float frequency) => new(name, [new(0.03f, amplitude, frequency)]);

    /// <summary>A short accented tap (the "emphasis" of mobile haptics).</summary>
    public static HapticPattern Emphasis(float amplitude, float frequency) => Pulse("Emphasis", amplitude, frequency);

    /// <summary>A steady vibration for <paramref name="seconds"/>.</summary>
    public static HapticPattern Constant(float amplitude, float frequency, float seconds) =>
        new("Constant", [new(seconds, amplitude, frequency)]);

    public override string ToString() => $"{Name} ({Seconds:0.###} s)";
}
