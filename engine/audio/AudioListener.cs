using System.Numerics;

namespace Tellimo.Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera. Positional sources are heard from its position and orientation:
/// a source to its right (its +X) plays in the right channel. The most recently enabled listener is the one heard.
/// </summary>
public sealed class AudioListener : Component
{
    static readonly List<AudioListener> enabled = [];

    static AudioListener() => StaticState.Register(enabled.Clear);

    /// <summary>The listener heard now, or null (positional sources then play as flat ones).</summary>
    public static AudioListener? Active => enabled.Count == 0 ? null : enabled[^1];

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    protected override void OnEnable()
    {
        enabled.Remove(this);
        enabled.Add(this);
    }

    protected override void OnDisable() => enabled.Remove(this);
}
