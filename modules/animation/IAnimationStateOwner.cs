using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>Whatever owns states: a layer, or a state with sub-states of its own.</summary>
public interface IAnimationStateOwner
{
    /// <summary>The mixer that the owned states feed.</summary>
    MixerPlayable Mixer { get; }

    bool IsActive(bool self);

    bool IsPlaying(bool self);

    bool IsFadingIn(bool self);

    bool IsFadingOut(bool self);

    /// <summary>An owned state was activated; <paramref name="source"/> is that state.</summary>
    void Activate(AnimationState source, float fadeDuration);

    /// <summary>An owned state was deactivated.</summary>
    void Deactivate(AnimationState source, float fadeDuration);
}
