using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Maths;

namespace Tellimo.Dorvane;

/// <summary>
/// Keeps the road's width in view on any screen: a screen narrower than 9:16 sees more height instead of less width.
/// An orthographic camera scales its half-height; a perspective one widens its vertical angle to the same effect.
/// </summary>
public sealed class Dorvane_CameraAdjust : Component
{
    public float baseOrthographicSize = 10;
    public float baseAspect = 0.5625f;

    /// <summary>The vertical angle of a perspective camera on a 9:16 screen.</summary>
    public float baseFieldOfView = 60;

    int fittedWidth;
    int fittedHeight;

    protected override void OnStart() => Fit();

    // A window can change its size while the game runs; fit again when it does.
    protected override void OnLateUpdate()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight)
            Fit();
    }

    public void Fit()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        var camera = GetComponent<Camera>() ?? Camera.Main;
        if (camera is null || Screen.Width <= 0 || Screen.Height <= 0)
            return;
        var factor = baseAspect / ((float)Screen.Width / Screen.Height);
        if (camera.Orthographic)
            camera.OrthographicSize = baseOrthographicSize * factor;
        else
            camera.FieldOfView = FieldOfViewFor(baseFieldOfView, factor);
    }

    /// <summary>The vertical angle whose half-tangent is the base one's times <paramref name="factor"/>.</summary>
    public static float FieldOfViewFor(float baseDegrees, float factor)
    {
        var half = MathF.Atan(MathF.Tan(baseDegrees * 0.5f * Rotations.Deg2Rad) * factor);
        return Math.Clamp(half * 2 * Rotations.Rad2Deg, 1, 170);
    }
}
