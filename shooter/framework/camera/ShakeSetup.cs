using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Shooter.Framework;

/// <summary>One shake: how long, how far (units or degrees), how often it changes direction, its fades and axes.</summary>
[Serializable]
public sealed class ShakeSetup
{
    public float Duration = 0.5f;
    public float Magnitude = 0.05f;

    /// <summary>New random targets per second; must be above 0.</summary>
    public float Frequency = 10;
    public float FadeIn = 0.1f;
    public float FadeOut = 0.2f;
    public Ease Ease = Ease.Linear;
    public Vector3 Axis = Vector3.One;
    public EShakeTarget Target = EShakeTarget.Position;
}

public enum EShakeTarget
{
    None = 0,
    Position = 1,
    Rotation = 2,
}

/// <summary>How a new shake treats the ones already running.</summary>
public enum EShakeForce
{
    None = 0,
    ReplaceSame = 1,
    Add = 2,
}
