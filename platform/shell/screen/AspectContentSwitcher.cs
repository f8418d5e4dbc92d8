using Tellimo.Engine;
using EngineScreen = Tellimo.Engine.Screen;

namespace Tellimo.SDK.CommonUI;

/// <summary>
/// Shows the portrait or the landscape variant of some content as the window's shape changes. A new shape must
/// last <see cref="stabilityDelay"/> before it is applied, so a resize that is undone at once changes nothing. It
/// counts real time: a paused game still follows the window.
/// </summary>
public sealed class OrientationContentSwitcher : Component
{
    public Entity? portraitContent;
    public Entity? landscapeContent;
    public bool autoSwitchOnAwake = true;
    public bool listenForChanges = true;
    public float pollInterval = 0.25f;
    public float stabilityDelay = 0.15f;

    bool _lastIsPortrait;
    float _nextPollTime;
    float _candidateChangeTime = -1;
    bool _candidateIsPortrait;

    /// <summary>A square window counts as portrait.</summary>
    public static bool IsCurrentlyPortrait() => EngineScreen.Height >= EngineScreen.Width;

    protected override void OnCreate()
    {
        if (autoSwitchOnAwake)
            Apply(IsCurrentlyPortrait());
        else
            CacheCurrent();
    }

    protected override void OnEnable()
    {
        if (!autoSwitchOnAwake)
            Apply(IsCurrentlyPortrait());
    }

    public void CacheCurrent() => _lastIsPortrait = IsCurrentlyPortrait();

    public void ForceRefresh() => Apply(IsCurrentlyPortrait());

    public void Apply(bool isPortrait)
    {
        _lastIsPortrait = isPortrait;
        if (portraitContent is not null && portraitContent.ActiveSelf != isPortrait)
            portraitContent.SetActive(isPortrait);
        if (landscapeContent is not null && landscapeContent.ActiveSelf == isPortrait)
            landscapeContent.SetActive(!isPortrait);
    }

    protected override void OnUpdate()
    {
        var now = Time.UnscaledTime;
        if (!listenForChanges || now < _nextPollTime)
            return;
        _nextPollTime = now + pollInterval;
        var portrait = IsCurrentlyPortrait();
        if (portrait == _lastIsPortrait)
        {
            _candidateChangeTime = -1;
            return;
        }
        if (_candidateChangeTime < 0 || _candidateIsPortrait != portrait)
        {
            _candidateIsPortrait = portrait;
            _candidateChangeTime = now;
        }
        if (stabilityDelay > 0 && now - _candidateChangeTime < stabilityDelay)
            return;
        Apply(portrait);
        _candidateChangeTime = -1;
    }
}
