using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Animation;

/// <summary>Shows and hides an entity below the animated root: each key holds until the next.</summary>
public sealed class ActiveTrack
{
    readonly float[] times;
    readonly bool[] values;

    internal ActiveTrack(string path, float[] times, bool[] values)
    {
        Path = path;
        this.times = times;
        this.values = values;
    }

    public string Path { get; }

    /// <summary>The last key at or before <paramref name="time"/>; before the first key, the first key.</summary>
    public bool Sample(float time)
    {
        var value = values[0];
        for (var i = 1; i < times.Length && times[i] <= time; i++)
            value = values[i];
        return value;
    }
}

/// <summary>
/// Writes a float somewhere on an entity, for what is not a bone pose (a panel's alpha, a material's tint). The
/// setter is found once per target: by <see cref="Binder"/> when the clip has its own, otherwise through
/// <see cref="AnimatedProperties"/> by <see cref="Property"/>.
/// </summary>
public sealed class FloatTrack
{
    internal FloatTrack(string path, string property, AnimationCurve curve, PropertyBinder? binder)
    {
        Path = path;
        Property = property;
        Curve = curve;
        Binder = binder;
    }

    public string Path { get; }

    public string Property { get; }

    public AnimationCurve Curve { get; }

    public PropertyBinder? Binder { get; }

    /// <summary>The setter for this track on <paramref name="target"/>, or null when it has no such property.</summary>
    public Action<float>? Bind(Entity target) => (Binder ?? AnimatedProperties.Find(Property))?.Invoke(target);
}

/// <summary>A named moment in a clip, reported by a <see cref="ClipPlayer"/> when playback passes it.</summary>
public readonly record struct AnimationEvent(float Time, string Name);
