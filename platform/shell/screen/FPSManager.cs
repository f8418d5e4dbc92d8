using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.SDK;

/// <summary>A frame-time label: the smoothed frame time and the frame rate it means.</summary>
public sealed class FPSManager : Component
{
    public float deltaTime;
    public Label? text;

    protected override void OnCreate() => text ??= GetComponent<Label>();

    protected override void OnUpdate()
    {
        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (text is not null && deltaTime > 0)
            text.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000, 1 / deltaTime);
    }
}
