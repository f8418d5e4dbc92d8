namespace Tellimo.Engine.Audio;

/// <summary>
/// A bus that sources play into: a volume in decibels, a mute switch and a parent. A source's loudness is its own
/// volume times the gain of its group and of every group above it.
/// </summary>
public sealed class AudioMixerGroup
{
    float volumeDb;

    internal AudioMixerGroup(string name, AudioMixerGroup? parent, float volumeDb)
    {
        Name = name;
        Parent = parent;
        this.volumeDb = volumeDb;
        DefaultVolumeDb = volumeDb;
    }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's volume in dB: 0 is unchanged, -6.02 is half the amplitude, -80 or -infinity is silence.
    /// Values above +20 dB are held there.</summary>
    public float VolumeDb
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? float.NegativeInfinity : Math.Min(value, 20f);
    }

    internal float DefaultVolumeDb { get; }

    public bool Mute { get; set; }

    public void SetVolumeDb(float decibels) => VolumeDb = decibels;

    /// <summary>Sets the volume from a linear slider value (0 to 1): 20·log10(v), and 0 is silence.</summary>
    public void SetVolumeLinear(float volume) => VolumeDb = Decibels.FromLinear(Math.Max(volume, 0));

    /// <summary>The group's own linear gain, ignoring its parents.</summary>
    public float VolumeLinear => Mute ? 0 : Decibels.ToLinear(volumeDb);

    /// <summary>The gain of this group and all groups above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null && gain > 0; g = g.Parent)
                gain *= g.VolumeLinear;
            return gain;
        }
    }

    public bool IsUnder(AudioMixerGroup ancestor)
    {
        for (var g = this; g is not null; g = g.Parent)
            if (g == ancestor)
                return true;
        return false;
    }

    internal void Reset()
    {
        volumeDb = DefaultVolumeDb;
        Mute = false;
    }

    public override string ToString() => $"{Name} ({volumeDb:0.##} dB{(Mute ? ", muted" : "")})";
}
