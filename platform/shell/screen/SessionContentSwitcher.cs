/*
 * Turns on one of two content entities to match an orientation. An orientation given through
 * SetSessionOrientation is applied at once and wins over the window's shape, which is read only in
 * OnStart, so a later resize changes nothing here.
 */
using Tellimo.Engine;
using Tellimo.Enums;

namespace TellimoSDK.Scripts.Utils;

/// <summary>Shows the portrait or landscape variant of some content as the session asks (or, without one, as the window is shaped).</summary>
public sealed class OrientationContentSwitcher : Component
{
    public Entity? portraitContent;
    public Entity? landscapeContent;
    public bool autoDetectIfNoSessionOrientation = true;

    GameOrientation? _sessionOrientation;
    bool _applied;

    /// <summary>
    /// Without a session orientation, only a window wider than it is high gets landscape; a square
    /// one, such as 800 by 800, gets portrait.
    /// </summary>
    protected override void OnStart()
    {
        if (_sessionOrientation is { } orientation)
        {
            if (!_applied)
                Apply(orientation);
        }
        else if (autoDetectIfNoSessionOrientation)
            Apply(Screen.Width > Screen.Height ? GameOrientation.LANDSCAPE : GameOrientation.PORTRAIT);
    }

    public void SetSessionOrientation(GameOrientation orientation)
    {
        _sessionOrientation = orientation;
        Apply(orientation);
    }

    public void Apply(GameOrientation orientation)
    {
        _applied = true;
        portraitContent?.SetActive(orientation == GameOrientation.PORTRAIT);
        landscapeContent?.SetActive(orientation == GameOrientation.LANDSCAPE);
    }
}
