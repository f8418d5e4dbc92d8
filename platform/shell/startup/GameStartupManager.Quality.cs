using System.Collections;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.SDK;

public sealed partial class GameStartupManager
{
    IEnumerator QualityLoop()
    {
        _emaFps = -1;
        while (true)
        {
            yield return Wait.Seconds(fpsCheckInterval);
            if (SceneOwnsSettings())
                continue;
            var fps = 1f / MathF.Max(smoothedFrameTime, 0.0001f);
            _emaFps = _emaFps < 0 ? fps : _emaFps + (fps - _emaFps) * Math.Clamp(fpsEmaAlpha, 0, 1);
            var target = _appliedTargetFPS > 0 ? _appliedTargetFPS : 60;
            if (_emaFps < downscaleThreshold * target)
                DecreaseQuality();
            else if (_emaFps > upscaleThreshold * target)
                IncreaseQuality();
        }
    }

    // Multisampling is not among the steps: the window chooses it when it opens, so a change could only show after a
    // restart; each step here shows on the next frame.

    /// <summary>Lowers the shadow distance; the level only when the shadows could go no lower.</summary>
    public void DecreaseQuality()
    {
        if (adjustShadows && QualitySettings.ShadowDistance > minShadowDistance)
        {
            QualitySettings.ShadowDistance = MathF.Max(minShadowDistance, QualitySettings.ShadowDistance - shadowDistanceStep);
            return;
        }
        if (QualitySettings.CurrentLevel > minQualityLevel)
            QualitySettings.SetLevel(QualitySettings.CurrentLevel - 1);
    }

    /// <summary>Raises one thing: the shadow distance, else the level.</summary>
    public void IncreaseQuality()
    {
        if (adjustShadows && QualitySettings.ShadowDistance < maxShadowDistance)
        {
            QualitySettings.ShadowDistance = MathF.Min(maxShadowDistance, QualitySettings.ShadowDistance + shadowDistanceStep);
            return;
        }
        var top = Math.Max(0, QualitySettings.Levels.Count - 1);
        var highest = maxQualityLevel >= 0 && maxQualityLevel < top ? maxQualityLevel : top;
        if (QualitySettings.CurrentLevel < highest)
            QualitySettings.SetLevel(QualitySettings.CurrentLevel + 1);
    }
}
