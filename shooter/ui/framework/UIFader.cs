using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Fades a canvas group when it is enabled: from a start to a target alpha over <see cref="Duration"/> seconds of real
/// time, so a paused game still fades, then reports <see cref="IsFinished"/>. Disabling clears the mark (and by default
/// puts the alpha back), so the next enabling fades again.
/// </summary>
public sealed class UIFader : Component
{
    public enum EFadeDirection
    {
        FadeIn = 0,
        FadeOut = 1,
    }

    public enum EPlayBehavior
    {
        Once = 1,
        Restart = 2,
        PingPong = 3,
    }

    /// <summary>The group faded; the one on this object when none is set.</summary>
    public CanvasGroup? Group;

    public float StartDelay;
    public EFadeDirection Direction = EFadeDirection.FadeIn;
    public float Duration = 0.5f;
    public Ease Ease = Ease.OutQuad;
    public EPlayBehavior Behaviour = EPlayBehavior.Once;
    public bool ResetOnDisable = true;
    public float FadeOutValue;

    float _resetValue;
    float _startValue;
    float _targetValue;
    float _time;
    bool _isFinished;
    bool _began;

    public bool IsFinished => _isFinished;

    CanvasGroup? Target => Group ??= GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (_isFinished || Target is not { } group)
            return;
        _resetValue = group.Alpha;
        _began = true;
        (_startValue, _targetValue) = Direction == EFadeDirection.FadeIn ? (FadeOutValue, _resetValue) : (_resetValue, FadeOutValue);
        _time = -StartDelay;
        group.Alpha = _startValue;
    }

    protected override void OnUpdate()
    {
        if (Target is not { } group)
            return;
        if (_isFinished)
        {
            if (Behaviour == EPlayBehavior.Once)
                return;
            if (Behaviour == EPlayBehavior.PingPong)
                (_startValue, _targetValue) = (_targetValue, _startValue);
            _time = 0;
            _isFinished = false;
        }
        _time += Time.UnscaledDeltaTime;
        if (_time <= 0)
            return;
        if (_time >= Duration)
        {
            _time = Duration;
            _isFinished = true;
        }
        var t = Duration > 0 ? _time / Duration : 1;
        group.Alpha = Easing.Evaluate(Ease, _startValue, _targetValue, t);
    }

    protected override void OnDisable()
    {
        // Only a fade that began has an alpha to put back: a group disabled before it was ever enabled keeps its own.
        if (ResetOnDisable && _began && Target is { } group)
            group.Alpha = _resetValue;
        _isFinished = false;
        _began = false;
    }
}
