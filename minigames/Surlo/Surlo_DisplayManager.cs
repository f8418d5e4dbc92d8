using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Surlo;

/// <summary>Works out how wide the ball may swing from the camera's view and the screen's shape.</summary>
public sealed class Surlo_DisplayManager : Component
{
    public float mapWidth = SurloTuning.MapWidth;
    public float mapHeight = SurloTuning.MapHeight;
    public float displayWidth;

    protected override void OnCreate() => displayWidth = ComputeDisplayWidth(Camera.Main, mapWidth);

    public float GetDisplayWidth() => displayWidth;

    /// <summary>2 × half-height × aspect − mapWidth + 100: the visible width when mapWidth is 100.</summary>
    public static float ComputeDisplayWidth(Camera? camera, float mapWidth)
    {
        var h = camera?.OrthographicSize ?? SurloTuning.CameraHalfHeight;
        var a = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 9f / 16f;
        return 2 * h * a - mapWidth + 100;
    }
}
