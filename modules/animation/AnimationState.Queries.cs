/*
 * Looks up and deactivates the states below this one. The public methods pass this state's direct
 * sub-states to static helpers, which work on whatever array they are given. Active-state lookups
 * stay at the direct level, while searches and deactivation go deeper only when recursive is set.
 * The first match in array order wins, and no match gives null or false.
 */
namespace Tellimo.Modules.Animation;

public abstract partial class AnimationState
{
    public bool HasActiveState() => GetActiveState() is not null;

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
        where T : AnimationState => FindActive(StateArray, out state);

    public void DeactivateAllStates(float fadeDuration, bool recursive) => DeactivateAll(StateArray, fadeDuration, recursive);

    public AnimationState? FindState(string? stateName, bool recursive) =>
        Find<AnimationState>(StateArray, stateName, recursive, out var s) ? s : null;

    /// <summary>
    /// With no name to compare, the first state of type T matches.
    /// </summary>
    public T? FindState<T>(bool recursive)
        where T : AnimationState => Find<T>(StateArray, null, recursive, out var s) ? s : null;

    public T? FindState<T>(string? stateName, bool recursive)
        where T : AnimationState => Find<T>(StateArray, stateName, recursive, out var s) ? s : null;

    public bool FindState<T>(out T? state, bool recursive)
        where T : AnimationState => Find(StateArray, null, recursive, out state);

    public bool FindState<T>(string? stateName, out T? state, bool recursive)
        where T : AnimationState => Find(StateArray, stateName, recursive, out state);

    /// <summary>
    /// An active state of another type is passed over, so an active T later in the array is still
    /// found.
    /// </summary>
    internal static bool FindActive<T>(AnimationState[] states, out T? found)
        where T : AnimationState
    {
        foreach (var state in states)
            if (state is T typed && state.IsActive(self: true))
            {
                found = typed;
                return true;
            }
        found = null;
        return false;
    }

    internal static void DeactivateAll(AnimationState[] states, float fadeDuration, bool recursive)
    {
        foreach (var state in states)
        {
            // Sub-states are deactivated before their owner, with the same fade duration.
            if (recursive)
                state.DeactivateAllStates(fadeDuration, true);
            state.Deactivate(fadeDuration, self: true);
        }
    }

    /// <summary>Direct states first (a name of null matches any), then, when recursive, each state's subtree in order.</summary>
    internal static bool Find<T>(AnimationState[] states, string? name, bool recursive, out T? found)
        where T : AnimationState
    {
        foreach (var state in states)
            if (state is T typed && (name is null || string.Equals(state.Name, name, StringComparison.Ordinal)))
            {
                found = typed;
                return true;
            }
        // Reached only when no direct state matched: if A holds an X and is followed by a direct
        // X, a search for X returns the direct one. Deeper down, A's whole subtree is searched
        // before the next state's.
        if (recursive)
            foreach (var state in states)
                if (Find(state.StateArray, name, true, out found))
                    return true;
        found = null;
        return false;
    }
}
