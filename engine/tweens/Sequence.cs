/*
 * Builds a timeline of tweens and callbacks and plays it as a single tween. The building methods
 * take each child out of `TweenSystem`, record its start time in `items` and stretch `duration`
 * where needed. While playing, `Tween.Render` hands eased progress to `Apply`, which turns it into
 * a position in seconds and a local time for each child. When the loop changes, `LoopChanged` runs
 * before `Apply` and rewinds the state that belongs to one loop.
 */
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tweens;

/// <summary>
/// Tweens, intervals and callbacks on one timeline. <see cref="Append"/> puts a tween after everything so far,
/// <see cref="Join"/> starts it with the last appended one, <see cref="Insert"/> at a given time. A sequence loops and
/// eases as a whole (its own ease is linear unless set): each child starts, and reads its start value, when the
/// play head first reaches it.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> items = [];
    float lastAppendAt;
    /// <summary>
    /// Furthest position played in this loop, which keeps callbacks from running again when the
    /// ease steps back. It starts below 0 so that a callback at time 0 still runs.
    /// </summary>
    float lastPosition = -1;

    internal Sequence()
    {
        ease = Ease.Linear;
    }

    void Adopt(Tween t)
    {
        if (t.parent is not null)
            throw new InvalidOperationException("[Tween] A tween can belong to one sequence only.");
        if (t.HasStarted)
            throw new InvalidOperationException("[Tween] Only tweens that have not started can join a sequence.");
        t.parent = this;
        // Left in the system's list, the child would be advanced there as well as by the sequence.
        TweenSystem.Remove(t);
    }

    /// <summary>
    /// An endless child counts as one loop, which keeps the timeline finite. Delay 0.5, duration 1
    /// and 3 loops give 3.5 seconds.
    /// </summary>
    static float LengthOf(Tween t) => t.delay + t.duration * Math.Max(1, t.loops);

    public Sequence Append(Tween t)
    {
        Adopt(t);
        lastAppendAt = duration;
        items.Add(new Item { At = duration, Tween = t });
        duration += LengthOf(t);
        return this;
    }

    public Sequence Join(Tween t)
    {
        Adopt(t);
        // After appending tweens of 1 s and 2 s, `lastAppendAt` is 1 and `duration` 3; joining one
        // of 4 s raises `duration` to 5.
        items.Add(new Item { At = lastAppendAt, Tween = t });
        duration = MathF.Max(duration, lastAppendAt + LengthOf(t));
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        items.Add(new Item { At = at, Tween = t });
        duration = MathF.Max(duration, at + LengthOf(t));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += MathF.Max(0, seconds);
        return this;
    }

    /// <summary>Pushes everything later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        seconds = MathF.Max(0, seconds);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            item.At += seconds;
            // `Item` is a struct, so the changed copy has to be stored back.
            items[i] = item;
        }
        lastAppendAt += seconds;
        duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        items.Add(new Item { At = duration, Callback = callback });
        return this;
    }

    public Sequence InsertCallback(float at, Action callback)
    {
        items.Add(new Item { At = at, Callback = callback });
        duration = MathF.Max(duration, at);
        return this;
    }

    protected override void Begin() { }

    protected override void LoopChanged()
    {
        lastPosition = -1;
        // Children stay started, so they keep the start values they first read.
        foreach (var item in items)
            item.Tween?.ResetForLoop();
    }

    protected override void Apply(float eased, int loop)
    {
        var position = eased * duration;
        // Items run in the order they were added, not by time. Indexing lets a callback add items,
        // which would make a `foreach` throw.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween is { } child)
            {
                var local = position - item.At;
                // Only children that end with the sequence follow an ease beyond 1; the others
                // rest at their end value. The margin absorbs rounding in the summed times.
                var endsLast = item.At + LengthOf(child) >= duration - 1e-5f;
                child.RenderInSequence(local, overshoot: eased > 1 && endsLast);
            }
            else if (item.Callback is { } callback && item.At <= position && item.At > lastPosition)
            {
                try
                {
                    callback();
                }
                catch (Exception e)
                {
                    // Uncaught, the exception would make `Render` return false and `Advance` kill
                    // the whole sequence.
                    Log.Exception(e, "[Tween] A sequence callback failed");
                }
            }
        }
        lastPosition = MathF.Max(lastPosition, position);
    }

    /// <summary>Children are killed with their sequence.</summary>
    internal void KillChildren()
    {
        foreach (var item in items)
            item.Tween?.Kill();
    }

    internal bool Targets(object target)
    {
        foreach (var item in items)
            if (item.Tween is { } t && TweenSystem.Matches(t, target))
                return true;
        return false;
    }
}
