namespace Tellimo.Engine.Audio;

/// <summary>
/// The process's mixer: a tree of named groups, Master at the top with Music, Effects, Interface and Voice under it.
/// Every group exposes a parameter "&lt;Name&gt;Volume" in dB (so "MusicVolume" drives the Music group), which options
/// screens set with <see cref="SetFloat"/>. Groups and their volumes return to the defaults when the engine resets.
/// </summary>
public static class AudioMixer
{
    static readonly List<AudioMixerGroup> groups = [];

    static AudioMixer()
    {
        Master = Add("Master", null);
        Music = Add("Music", Master);
        Effects = Add("Effects", Master);
        Interface = Add("Interface", Master);
        Voice = Add("Voice", Master);
        StaticState.Register(Reset);
    }

    public static AudioMixerGroup Master { get; }

    public static AudioMixerGroup Music { get; }

    public static AudioMixerGroup Effects { get; }

    /// <summary>Clicks and other interface sounds.</summary>
    public static AudioMixerGroup Interface { get; }

    public static AudioMixerGroup Voice { get; }

    public static IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The group of that name, or null.</summary>
    public static AudioMixerGroup? Group(string name)
    {
        foreach (var g in groups)
            if (string.Equals(g.Name, name, StringComparison.OrdinalIgnoreCase))
                return g;
        return null;
    }

    /// <summary>The group of that name, made under <paramref name="parent"/> (Master when null) if it does not exist yet.</summary>
    public static AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null, float volumeDb = 0)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return Group(name) ?? Add(name, parent ?? Master, volumeDb);
    }

    /// <summary>Sets an exposed parameter ("MusicVolume" and so on) in dB; false when no group exposes it.</summary>
    public static bool SetFloat(string parameter, float decibels)
    {
        var group = ForParameter(parameter);
        if (group is null)
            return false;
        group.VolumeDb = decibels;
        return true;
    }

    public static bool GetFloat(string parameter, out float decibels)
    {
        var group = ForParameter(parameter);
        decibels = group?.VolumeDb ?? 0;
        return group is not null;
    }

    /// <summary>Back to the default volumes, unmuted; groups made by games are dropped.</summary>
    public static void Reset()
    {
        groups.RemoveRange(5, groups.Count - 5);
        foreach (var g in groups)
            g.Reset();
    }

    static AudioMixerGroup? ForParameter(string parameter) =>
        parameter.EndsWith("Volume", StringComparison.Ordinal) ? Group(parameter[..^"Volume".Length]) : null;

    static AudioMixerGroup Add(string name, AudioMixerGroup? parent, float volumeDb = 0)
    {
        var g = new AudioMixerGroup(name, parent, volumeDb);
        groups.Add(g);
        return g;
    }
}
