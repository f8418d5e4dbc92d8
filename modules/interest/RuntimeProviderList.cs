namespace Tellimo.Modules.Interest;

/// <summary>
/// One timed registration of a provider under another provider or the global manager: live while the provider's
/// version equals the one recorded. Records are recycled through pools and never freed.
/// </summary>
public sealed class RuntimeProvider
{
    public IInterestProvider? Provider;

    /// <summary>Seconds left; 0 or less never expires by time.</summary>
    public float Duration;

    public int Version;

    public bool IsLive => Provider is not null && Provider.Version == Version;

    internal void Clear()
    {
        Provider = null;
        Duration = 0;
        Version = 0;
    }
}

/// <summary>The ordered registrations of one holder, with the rules that providers and the global manager share.</summary>
public sealed class RuntimeProviderList(Stack<RuntimeProvider> pool)
{
    readonly List<RuntimeProvider> records = [];
    bool walking;

    public int Count => records.Count;

    public RuntimeProvider this[int index] => records[index];

    /// <summary>
    /// Registers for <paramref name="duration"/> seconds, keeping the larger duration of an existing record and
    /// reviving a record whose provider was released since; true when something changed.
    /// </summary>
    public bool Register(IInterestProvider provider, float duration)
    {
        var version = provider.Version;
        foreach (var r in records)
        {
            if (!ReferenceEquals(r.Provider, provider))
                continue;
            var raised = false;
            if (duration > r.Duration)
            {
                r.Duration = duration;
                raised = true;
            }
            if (r.Version == version)
                return raised;
            r.Version = version;
            return true;
        }
        var record = pool.Count > 0 ? pool.Pop() : new RuntimeProvider();
        record.Provider = provider;
        record.Duration = duration;
        record.Version = version;
        records.Add(record);
        return true;
    }

    /// <summary>Removes the provider's record; when recursive, first from under every registered provider too.</summary>
    public bool Unregister(IInterestProvider provider, bool recursive)
    {
        var any = false;
        // A registration cycle would recurse for ever: a holder already on the walk is not entered again.
        if (recursive && !walking)
        {
            walking = true;
            try
            {
                for (var i = 0; i < records.Count; i++)
                    if (records[i].Provider is { } p && p.UnregisterProvider(provider, true))
                        any = true;
            }
            finally
            {
                walking = false;
            }
        }
        for (var i = 0; i < records.Count; i++)
            if (ReferenceEquals(records[i].Provider, provider))
            {
                Recycle(i);
                return true;
            }
        return any;
    }

    /// <summary>Drops stale records and, after subtracting <paramref name="deltaTime"/>, expired timed ones.</summary>
    public void Age(float deltaTime)
    {
        for (var i = records.Count - 1; i >= 0; i--)
        {
            var r = records[i];
            if (!r.IsLive || (r.Duration > 0 && (r.Duration -= deltaTime) <= 0))
                Recycle(i);
        }
    }

    public void Clear()
    {
        for (var i = records.Count - 1; i >= 0; i--)
            Recycle(i);
    }

    /// <summary>Enters a walk through the records; false when this holder is already on it (a cycle).</summary>
    internal bool BeginWalk()
    {
        if (walking)
            return false;
        walking = true;
        return true;
    }

    internal void EndWalk() => walking = false;

    void Recycle(int index)
    {
        var r = records[index];
        records.RemoveAt(index);
        r.Clear();
        pool.Push(r);
    }
}
