using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using EngineScreen = Tellimo.Engine.Screen;

namespace Tellimo.SDK;

/// <summary>Fits its rectangle to the screen's safe area once, when its first frame runs (the whole window on a desktop).</summary>
public sealed class SafeAreaHandler : Component
{
    public RectTransform? panel;

    protected override void OnStart()
    {
        panel ??= Entity.RectTransform;
        ApplySafeArea();
    }

    public void ApplySafeArea()
    {
        if (panel is null)
            return;
        var safe = EngineScreen.SafeArea;
        float w = EngineScreen.Width,
            h = EngineScreen.Height;
        panel.AnchorMin = new Vector2(safe.X / w, safe.Y / h);
        panel.AnchorMax = new Vector2((safe.X + safe.Width) / w, (safe.Y + safe.Height) / h);
    }
}
