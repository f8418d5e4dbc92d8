namespace Tellimo.Engine.Tweens;

/// <summary>
/// Plays the tweens after the components' update: scaled time by default, real time for tweens set to it (menus
/// while paused). A tween made during a frame starts in that frame's pass but only begins to move the next frame.
/// A steady set of running tweens allocates nothing per frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    static readonly List<Tween> tweens = new(64);

    static TweenSystem() => StaticState.Register(() => tweens.Clear());

    public override int Order => 100;

    internal static int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
                if (t.IsActive)
                    n++;
            return n;
        }
    }

    internal static void Add(Tween t) => tweens.Add(t);

    internal static void Remove(Tween t) => tweens.Remove(t);

    public override void AfterUpdate(EngineHost host)
    {
        var scaled = host.Time.DeltaTime;
        var unscaled = host.Time.UnscaledDeltaTime;
        var frame = host.Time.Frame;
        var count = tweens.Count;
        for (var i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            var dt =
                t.createdFrame >= frame ? 0
                : t.unscaled ? unscaled
                : scaled;
            t.Advance(dt);
        }
        // Drop the ended ones, keeping the order.
        var w = 0;
        for (var r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.IsActive)
                tweens[w++] = t;
        }
        tweens.RemoveRange(w, tweens.Count - w);
    }

    internal static bool Matches(Tween t, object target)
    {
        if (t.target is null)
            return false;
        if (ReferenceEquals(t.target, target))
            return true;
        return target is Entity e && t.target is Component c && ReferenceEquals(c.Entity, e);
    }

    internal static int KillTarget(object target, bool complete)
    {
        var killed = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (!t.IsActive)
                continue;
            if (Matches(t, target) || (t is Sequence s && s.Targets(target)))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    internal static int CountTarget(object target)
    {
        var n = 0;
        foreach (var t in tweens)
            if (t.IsActive && Matches(t, target))
                n++;
        return n;
    }

    internal static void KillAll(bool complete)
    {
        foreach (var t in tweens.ToArray())
            t.Kill(complete);
    }
}
