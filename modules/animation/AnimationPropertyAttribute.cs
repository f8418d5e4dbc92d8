namespace Tellimo.Modules.Animation;

/// <summary>
/// Puts a value-type field of the controller, a layer or a state into the networked words, optionally interpolated
/// for render frames by the named method of the field's object (<see cref="InterpolationDelegate"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AnimationPropertyAttribute : Attribute
{
    public AnimationPropertyAttribute() { }

    public AnimationPropertyAttribute(string interpolationDelegate) => InterpolationDelegate = interpolationDelegate;

    public string? InterpolationDelegate { get; }
}

/// <summary>Reads a marked field's words at <see cref="AnimationInterpolationInfo.Offset"/> from both buffers and sets its interpolated twin.</summary>
public delegate void InterpolationDelegate(ref AnimationInterpolationInfo interpolationInfo);
