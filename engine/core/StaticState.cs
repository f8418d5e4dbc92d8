namespace Tellimo.Engine;

/// <summary>
/// The one reset point for process-wide state. Anything static that outlives a hub (singletons, caches, registries)
/// registers its reset here, so a test can start a fresh hub in the same process.
/// </summary>
public static class StaticState
{
    static readonly List<Action> resets = [];
    static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate)
            resets.Add(reset);
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] copy;
        lock (Gate)
            copy = resets.ToArray();
        foreach (var reset in copy)
            reset();
    }
}
