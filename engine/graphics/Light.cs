using System.Numerics;

namespace Tellimo.Engine.Graphics;

public enum LightKind
{
    /// <summary>The sun: parallel rays along the transform's forward.</summary>
    Directional,

    /// <summary>A lamp with a range (up to four are used per frame, nearest the camera first).</summary>
    Point,
}

/// <summary>A light. The scene's sun is its render settings' <see cref="RenderSettings.Sun"/>, or else the brightest directional light.</summary>
public sealed class Light : Component
{
    internal static readonly List<Light> Live = [];

    static Light() => StaticState.Register(Live.Clear);

    public LightKind Kind { get; set; } = LightKind.Directional;

    public Color Color { get; set; } = new(1, 0.95f, 0.86f);

    public float Intensity { get; set; } = 0.85f;

    /// <summary>Point lights: the distance at which the light has faded out.</summary>
    public float Range { get; set; } = 10;

    public bool Shadows { get; set; } = true;

    /// <summary>Where the light shines (directional).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
            Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);
}
