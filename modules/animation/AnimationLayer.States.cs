/*
 * Answers questions about the layer's states by handing StateArray to the static searches of
 * AnimationState. The array is empty until the layer is initialized and again after it is
 * deinitialized, so look-ups then find nothing.
 */
namespace Tellimo.Modules.Animation;

public partial class AnimationLayer
{
    /// <summary>True when a direct state is active by its own values.</summary>
    public bool HasActiveState() => GetActiveState() is not null;

    /// <summary>
    /// Looks at direct states only and returns the first active one in the order of the array, even
    /// if a later one is active too.
    /// </summary>
    public AnimationState? GetActiveState()
    {
        foreach (var state in StateArray)
            if (state.IsActive(self: true))
                return state;
        return null;
    }

    public bool HasActiveState<T>()
        where T : AnimationState => GetActiveState<T>(out _);

    public bool GetActiveState<T>(out T? state)
        where T : AnimationState => AnimationState.FindActive(StateArray, out state);

    public void DeactivateAllStates(float fadeDuration, bool recursive) =>
        AnimationState.DeactivateAll(StateArray, fadeDuration, recursive);

    public AnimationState? FindState(string? stateName, bool recursive) =>
        AnimationState.Find<AnimationState>(StateArray, stateName, recursive, out var s) ? s : null;

    /// <summary>
    /// Passes null for the name, which leaves the choice to the type.
    /// </summary>
    public T? FindState<T>(bool recursive)
        where T : AnimationState => AnimationState.Find<T>(StateArray, null, recursive, out var s) ? s : null;

    public T? FindState<T>(string? stateName, bool recursive)
        where T : AnimationState => AnimationState.Find<T>(StateArray, stateName, recursive, out var s) ? s : null;

    public bool FindState<T>(out T? state, bool recursive)
        where T : AnimationState => AnimationState.Find(StateArray, null, recursive, out state);

    /// <summary>
    /// The controller's FindState calls this for one layer after another with recursive set, so
    /// states below other states are reached as well.
    /// </summary>
    public bool FindState<T>(string? stateName, out T? state, bool recursive)
        where T : AnimationState => AnimationState.Find(StateArray, stateName, recursive, out state);
}
