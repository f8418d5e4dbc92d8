namespace Tellimo.Modules.Animation;

public abstract partial class AnimationState
{
    bool _posePending;

    /// <summary>
    /// Whether the state sets its playables now: true but in a tick whose pose nobody evaluates, where it answers
    /// false and <see cref="OnApplyPose"/> is called at the next evaluation instead. A state keeps what that call
    /// needs (the last of it wins) and sets only its own playables there, the same values a set made now would be.
    /// </summary>
    protected bool PosesNow()
    {
        var controller = _controller!;
        if (controller.PosesThisTick)
        {
            _posePending = false;
            return true;
        }
        if (!_posePending)
        {
            _posePending = true;
            controller.DeferPose(this);
        }
        return false;
    }

    /// <summary>Sets the playables as the last call to <see cref="PosesNow"/> that answered false was to.</summary>
    protected virtual void OnApplyPose() { }

    internal void ApplyDeferredPose()
    {
        if (!_posePending)
            return;
        _posePending = false;
        OnApplyPose();
    }

    internal void DropDeferredPose() => _posePending = false;
}
