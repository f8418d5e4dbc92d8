/*
 * Decides when component callbacks, first starts and destroys happen for one engine. Entity
 * registers a component here when it becomes enabled and active, and queues its start if it has
 * not started. Starts run in batches until none are left, while destroys wait in a queue that
 * FlushDestroys empties, running the disable and destroy callbacks through Entity.
 */
namespace Tellimo.Engine;

/// <summary>The per-frame callback lists, pending starts and pending destroys of one engine.</summary>
internal sealed class EngineLoop
{
    readonly CallbackList updates = new(0);
    readonly CallbackList lateUpdates = new(1);
    readonly CallbackList fixedUpdates = new(2);
    readonly List<Component> startQueue = [];
    readonly List<Component> startBatch = [];
    readonly List<EngineObject> destroyQueue = [];
    readonly List<(EngineObject target, double at)> timedDestroys = [];

    static readonly Action<Component> CallUpdate = static c => c.CallUpdate();
    static readonly Action<Component> CallLate = static c => c.CallLateUpdate();
    static readonly Action<Component> CallFixed = static c => c.CallFixedUpdate();

    public int UpdateCount => updates.Count;

    /// <summary>
    /// Entity pairs this with Unregister through enabledAndActive, so a component is not listed
    /// twice; both read the same traits and touch the same lists.
    /// </summary>
    public void Register(Component c)
    {
        if (c.traits.HasUpdate)
            updates.Add(c);
        if (c.traits.HasLateUpdate)
            lateUpdates.Add(c);
        if (c.traits.HasFixedUpdate)
            fixedUpdates.Add(c);
    }

    public void Unregister(Component c)
    {
        if (c.traits.HasUpdate)
            updates.Remove(c);
        if (c.traits.HasLateUpdate)
            lateUpdates.Remove(c);
        if (c.traits.HasFixedUpdate)
            fixedUpdates.Remove(c);
    }

    /// <summary>
    /// Does not check for duplicates: the caller sets startQueued first, and RunStarts resets it.
    /// </summary>
    public void QueueStart(Component c) => startQueue.Add(c);

    /// <summary>Runs the start callback of every component enabled since the last call, in execution order.</summary>
    public void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            // Start callbacks can enable more components, which would change the list during the
            // foreach. The batch is therefore copied out, and the outer loop picks up newcomers in
            // this same call.
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            if (startBatch.Count > 1)
                StableSortByOrder(startBatch);
            foreach (var c in startBatch)
            {
                // Reset before the skips below, so a component found disabled can be queued again
                // when next enabled.
                c.startQueued = false;
                if (c.IsDestroyed || c.started || c.destroyPending || c.Entity.IsDestroyPendingInHierarchy)
                    continue; // destroyed, or going at the end of this frame: it never starts
                if (!c.enabledAndActive)
                    continue; // it starts when it is next enabled
                // Set before the callback, so disabling and re-enabling inside OnStart does not
                // queue a second start.
                c.started = true;
                Guard.Run(c, static c => c.CallStart(), "OnStart");
            }
        }
    }

    static void StableSortByOrder(List<Component> list)
    {
        var any = false;
        foreach (var c in list)
            if (c.traits.Order != 0)
            {
                any = true;
                break;
            }
        if (!any)
            return;
        // The index breaks ties by queue position: orders 0, -5, 0 become -5, then the two zeros
        // as queued.
        var sorted = list.Select((c, i) => (c, i)).OrderBy(p => p.c.traits.Order).ThenBy(p => p.i).Select(p => p.c).ToArray();
        list.Clear();
        list.AddRange(sorted);
    }

    public void RunFixedUpdates() => fixedUpdates.Run(CallFixed, "OnFixedUpdate");

    public void RunUpdates() => updates.Run(CallUpdate, "OnUpdate");

    public void RunLateUpdates() => lateUpdates.Run(CallLate, "OnLateUpdate");

    public void QueueDestroy(EngineObject target)
    {
        if (!destroyQueue.Contains(target))
            destroyQueue.Add(target);
    }

    public void QueueDestroyAt(EngineObject target, double scaledTime) => timedDestroys.Add((target, scaledTime));

    /// <summary>Destroys what was asked for this frame, and timed destroys that are due.</summary>
    public void FlushDestroys(TimeState time)
    {
        // Walks backwards because RemoveAt shifts only entries already visited.
        for (var i = timedDestroys.Count - 1; i >= 0; i--)
            if (timedDestroys[i].at <= time.ScaledTimeExact)
            {
                QueueDestroy(timedDestroys[i].target);
                timedDestroys.RemoveAt(i);
            }
        // Destroy callbacks may ask for more destroys; those happen in this same flush.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case Entity e:
                    e.DestroyImmediate();
                    break;
                case Component c when !c.IsDestroyed:
                    // Without immediate, the component would only ask to be queued again, be
                    // ignored as a duplicate, and survive the flush.
                    c.Entity.DestroyComponent(c, immediate: true);
                    break;
            }
        }
        destroyQueue.Clear();
        updates.Compact();
        lateUpdates.Compact();
        fixedUpdates.Compact();
    }

    /// <summary>
    /// Pending destroys are dropped, not carried out.
    /// </summary>
    public void Clear()
    {
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
        timedDestroys.Clear();
    }
}
