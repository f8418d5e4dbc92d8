namespace Tellimo.Modules.Animation;

public partial class AnimationController
{
    bool _posesThisTick = true;
    readonly List<AnimationState> _deferredPoses = [];

    /// <summary>
    /// Whether what a state sets on its playables now is evaluated before it is set again: false only in a tick that
    /// evaluates nothing (a crowd's body between its interlaced turns, a resimulated tick). There a state keeps what
    /// it would set and sets it when the next evaluation comes, which then reads exactly what it would have read.
    /// </summary>
    public bool PosesThisTick => _posesThisTick;

    internal void DeferPose(AnimationState state) => _deferredPoses.Add(state);

    /// <summary>Sets what the states kept from the ticks since the last evaluation, before this one reads the playables.</summary>
    void ApplyDeferredPoses()
    {
        // Indexed: a state that poses sets its playables only, and adds nobody to the list.
        for (var i = 0; i < _deferredPoses.Count; i++)
            _deferredPoses[i].ApplyDeferredPose();
        _deferredPoses.Clear();
    }

    void DropDeferredPoses()
    {
        foreach (var state in _deferredPoses)
            state.DropDeferredPose();
        _deferredPoses.Clear();
        _posesThisTick = true;
    }
}
