using Tellimo.Engine.Audio;

namespace Tellimo.Shooter.Framework;

/// <summary>How one sound plays: the clips drawn from, volume, pitch spread, start delay, looping, fades and repeats.</summary>
[Serializable]
public sealed class AudioSetup
{
    public AudioClip?[] Clips = [];
    public float Volume = 1;
    public float PitchShift;

    /// <summary>Each start adds a random pitch offset within plus or minus this.</summary>
    public float MaxPitchChange;
    public float Delay;
    public bool Loop;
    public float FadeIn;

    /// <summary>Used when this setup is stopped or replaced by another.</summary>
    public float FadeOut;
    public bool Repeat;

    /// <summary>Total plays when repeating, the first one included.</summary>
    public int RepeatPlayCount;
    public float RepeatDelay;

    /// <summary>Copies every value; the clip array is shared, so a private copy may change the rest freely.</summary>
    public void CopyFrom(AudioSetup other)
    {
        Clips = other.Clips;
        Volume = other.Volume;
        PitchShift = other.PitchShift;
        MaxPitchChange = other.MaxPitchChange;
        Delay = other.Delay;
        Loop = other.Loop;
        FadeIn = other.FadeIn;
        FadeOut = other.FadeOut;
        Repeat = other.Repeat;
        RepeatPlayCount = other.RepeatPlayCount;
        RepeatDelay = other.RepeatDelay;
    }
}

/// <summary>Whether a play request may interrupt an effect that is already playing.</summary>
public enum EForceBehaviour
{
    None = 0,
    ForceAny = 1,
    ForceDifferentSetup = 2,
    ForceSameSetup = 3,
}
