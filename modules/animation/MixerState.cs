using Tellimo.Engine.Animation;

namespace Tellimo.Modules.Animation;

/// <summary>
/// A group of sub-states on a mixer of its own that acts as one state of its owner: switching a sub-state on fades
/// out its siblings and fades the group in; switching one off fades the whole group out.
/// </summary>
public class MixerState : AnimationState, IAnimationStateOwner
{
    MixerPlayable? _mixer;

    public MixerPlayable Mixer => _mixer!;

    protected override void CreatePlayable()
    {
        _mixer = Controller.Graph.CreateMixer();
        AddPlayable(_mixer);
    }

    public void Activate(AnimationState source, float fadeDuration)
    {
        foreach (var state in StateArray)
            if (state.Port != source.Port)
                state.Deactivate(fadeDuration, self: true);
        Activate(fadeDuration, self: false);
    }

    public void Deactivate(AnimationState source, float fadeDuration) => Deactivate(fadeDuration, self: false);
}
