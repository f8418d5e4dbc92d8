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

    int CurrentMsaa => Msaa >= 0 ? Msaa : QualitySettings.Current.Msaa;

    /// <summary>Lowers the shadow distance and the multisampling together; the level only when neither could go lower.</summary>
    public void DecreaseQuality()
    {
        var shadowsChanged = false;
        if (adjustShadows && QualitySettings.ShadowDistance > minShadowDistance)
        {
            QualitySettings.ShadowDistance = MathF.Max(minShadowDistance, QualitySettings.ShadowDistance - shadowDistanceStep);
            shadowsChanged = true;
        }
        if (adjustAntiAliasing && CurrentMsaa > minMSAA)
        {
            var msaa = CurrentMsaa;
            var lower = Math.Max(
                minMSAA,
                msaa >= 8 ? 4
                    : msaa >= 4 ? 2
                    : 0
            );
            if (lower != msaa)
            {
                Msaa = lower;
                return;
            }
        }
        if (shadowsChanged)
            return;
        if (QualitySettings.CurrentLevel > minQualityLevel)
            SetLevel(QualitySettings.CurrentLevel - 1);
    }

    /// <summary>Raises one thing: the shadow distance, else the multisampling, else the level.</summary>
    public void IncreaseQuality()
    {
        if (adjustShadows && QualitySettings.ShadowDistance < maxShadowDistance)
        {
            QualitySettings.ShadowDistance = MathF.Min(maxShadowDistance, QualitySettings.ShadowDistance + shadowDistanceStep);
            return;
        }
        if (adjustAntiAliasing && CurrentMsaa < maxMSAA)
        {
            var msaa = CurrentMsaa;
            var higher = Math.Min(
                maxMSAA,
                msaa <= 0 ? 2
                    : msaa <= 2 ? 4
                    : msaa <= 4 ? 8
                    : msaa
            );
            if (higher != msaa)
            {
                Msaa = higher;
                return;
            }
        }
        var top = Math.Max(0, QualitySettings.Levels.Count - 1);
        var highest = maxQualityLevel >= 0 && maxQualityLevel < top ? maxQualityLevel : top;
        if (QualitySettings.CurrentLevel < highest)
            SetLevel(QualitySettings.CurrentLevel + 1);
    }

    // A new level brings its own shadow distance and multisampling.
    void SetLevel(int level)
    {
        QualitySettings.SetLevel(level);
        Msaa = -1;
    }
}
