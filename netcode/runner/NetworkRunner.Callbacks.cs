namespace Tellimo.Netcode;

public sealed partial class NetworkRunner
{
    readonly List<INetworkRunnerCallbacks> callbackTargets = [];

    /// <summary>The start arguments' callbacks object, which the session driver owns; none before the start.</summary>
    public INetworkRunnerCallbacks? Callbacks { get; private set; }

    /// <summary>Everything told of the runner's events, in the order added; the start arguments' object comes first.</summary>
    public IReadOnlyList<INetworkRunnerCallbacks> CallbackTargets => callbackTargets;

    /// <summary>Tells <paramref name="target"/> of the runner's events from now on; adding it twice tells it once.</summary>
    public void AddCallbacks(INetworkRunnerCallbacks target)
    {
        if (!callbackTargets.Contains(target))
            callbackTargets.Add(target);
    }

    public bool RemoveCallbacks(INetworkRunnerCallbacks target) => callbackTargets.Remove(target);

    void SetStartCallbacks(INetworkRunnerCallbacks? target)
    {
        if (Callbacks is not null)
            callbackTargets.Remove(Callbacks);
        Callbacks = target;
        if (target is null)
            return;
        callbackTargets.Remove(target);
        callbackTargets.Insert(0, target);
    }

    /// <summary>
    /// Tells every target of one event; each throw is logged apart, so one failing target keeps the others informed.
    /// The targets are copied first, as a target may add or remove targets from inside its callback.
    /// </summary>
    void RaiseCallbacks<T>(T state, Action<INetworkRunnerCallbacks, NetworkRunner, T> call, string what)
    {
        if (callbackTargets.Count == 0)
            return;
        foreach (var target in callbackTargets.ToArray())
            Safe.Run((call, target, runner: this, state), static s => s.call(s.target, s.runner, s.state), what);
    }

    /// <summary>The input poll, once per tick and player: no copy, as no target changes the list from inside it.</summary>
    void RaiseInput(NetworkInput input)
    {
        for (var i = 0; i < callbackTargets.Count; i++)
            callbackTargets[i].OnInput(this, input);
    }
}
