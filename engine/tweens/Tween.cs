using System.Collections;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tweens;

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops go there and back.</summary>
    Yoyo,

    /// <summary>Each loop carries on from where the last one ended.</summary>
    Incremental,
}

/// <summary>
/// Something that changes over time: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/>. It plays
/// as soon as it is made, on scaled time unless <see cref="TweenOptions.SetUpdate"/> says otherwise, and ends by
/// itself when done or when its target is destroyed. A delayed tween reads its start value when it starts, after
/// the delay.
/// </summary>
public abstract partial class Tween
{
    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease = Ease.OutQuad;
    internal Func<float, float>? customEase;
    internal bool unscaled;
    internal object? target;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onComplete;
    internal Action? onKill;
    internal Action? onStepComplete;
    internal Sequence? parent;
    internal long createdFrame;

    float elapsed;
    int lastLoop;
    bool started;
    bool paused;
    bool killed;
    bool completed;

    protected Tween()
    {
        createdFrame = Time.Frame;
    }

    /// <summary>Not killed and not finished.</summary>
    public bool IsActive => !killed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => !killed && !paused && !completed;

    public bool IsComplete => completed;

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted => started;

    public object? Target => target;

    /// <summary>One loop's length in seconds.</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : delay + duration * loops;

    /// <summary>Seconds played since the delay ended.</summary>
    public float Elapsed => MathF.Max(0, elapsed - delay);

    public void Pause() => paused = true;

    public void Play() => paused = false;

    public void TogglePause() => paused = !paused;

    /// <summary>Stops the tween now. With <paramref name="complete"/> it first jumps to its end and runs its completion.
    /// The kill callback runs before this returns.</summary>
    public void Kill(bool complete = false)
    {
        if (killed)
            return;
        if (complete && !completed)
            Finish();
        killed = true;
        Call(onKill, "OnKill");
        (this as Sequence)?.KillChildren();
    }

    /// <summary>Jumps to the end (the last loop's end), runs completion and ends.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c></summary>
    public IEnumerator WaitForCompletion()
    {
        while (!killed && !completed)
            yield return null;
    }

    void Finish()
    {
        if (!started)
            Start();
        completed = true;
        if (duration > 0 || loops != 0)
            Render(loops < 0 ? duration : duration * loops, forceEnd: true);
        Call(onUpdate, "OnUpdate");
        Call(onComplete, "OnComplete");
    }

    void Start()
    {
        started = true;
        try
        {
            Begin();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Tween] Reading the start value failed on {TargetName}");
        }
        Call(onStart, "OnStart");
    }

    string TargetName => target is Component c && c.Entity is { } en ? $"'{en.Name}'" : target?.ToString() ?? "a tween without a target";

    internal bool TargetGone => target is EngineObject o && o.IsDestroyed;

    /// <summary>Advances by a frame's time; false once the tween has ended (and should leave the list).</summary>
    internal bool Advance(float dt)
    {
        if (killed)
            return false;
        if (TargetGone)
        {
            Kill();
            return false;
        }
        if (paused)
            return true;
        elapsed += dt;
        if (elapsed < delay)
            return true;
        if (!started)
            Start();
        if (killed)
            return false;
        var t = elapsed - delay;
        var end = loops < 0 ? float.PositiveInfinity : duration * loops;
        if (t >= end)
        {
            Finish();
            killed = true;
            Call(onKill, "OnKill");
            (this as Sequence)?.KillChildren();
            return false;
        }
        if (!Render(t, forceEnd: false))
        {
            Kill();
            return false;
        }
        Call(onUpdate, "OnUpdate");
        return !killed;
    }

    /// <summary>Shows the tween at <paramref name="t"/> seconds after its delay; false if its setter failed.</summary>
    internal bool Render(float t, bool forceEnd)
    {
        int loop;
        float p;
        if (duration <= 0)
        {
            loop = Math.Max(0, loops - 1);
            p = 1;
        }
        else
        {
            loop = (int)MathF.Floor(t / duration);
            if (loops >= 0)
                loop = Math.Min(loop, Math.Max(0, loops - 1));
            p = Math.Clamp((t - loop * duration) / duration, 0, 1);
            if (forceEnd)
                p = 1;
        }
        if (loop != lastLoop)
        {
            lastLoop = loop;
            LoopChanged();
            Call(onStepComplete, "OnStepComplete");
        }
        if (loopType == LoopType.Yoyo && loop % 2 == 1)
            p = 1 - p;
        try
        {
            Apply(EaseOf(p), loopType == LoopType.Incremental ? loop : 0);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Tween] Setting the value failed on {TargetName}");
            return false;
        }
    }

    /// <summary>The eased value; past 1 (a sequence's overshoot) the curve carries on straight.</summary>
    internal float EaseOf(float p)
    {
        if (p > 1)
            return 1 + (p - 1);
        return customEase is not null ? customEase(p) : Easing.Evaluate(ease, p);
    }

    /// <summary>Used by sequences: starts the child on first reach, then shows it at its own local time.</summary>
    internal void RenderInSequence(float local, bool overshoot)
    {
        if (killed)
            return;
        if (TargetGone)
        {
            Kill();
            return;
        }
        if (local < delay && !started)
            return;
        if (!started)
            Start();
        var t = MathF.Max(0, local - delay);
        var end = duration * Math.Max(1, loops);
        if (t >= end && !overshoot)
        {
            Render(end, forceEnd: true);
            if (!completed)
            {
                completed = true;
                Call(onComplete, "OnComplete");
            }
            return;
        }
        if (overshoot && t > end && duration > 0)
        {
            // Past the end of a sequence eased beyond 1: carry on along the last loop's straight line.
            try
            {
                Apply(1 + (t - end) / duration, 0);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[Tween] Setting the value failed on {TargetName}");
            }
            return;
        }
        completed = false;
        Render(t, forceEnd: false);
        Call(onUpdate, "OnUpdate");
    }

    internal void ResetForLoop() => completed = false;

    /// <summary>Reads the start values (when the delay ends).</summary>
    protected abstract void Begin();

    /// <summary>Shows the eased progress (0..1, beyond for overshoot); <paramref name="loop"/> counts incremental loops.</summary>
    protected abstract void Apply(float eased, int loop);

    protected virtual void LoopChanged() { }

    void Call(Action? action, string what)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Tween] {what} failed on {TargetName}");
        }
    }
}
