/*
 * Supplies the tween that moves a single value, and the static entry points on `Tween` that
 * create, count and kill tweens. Each `To` overload pairs a value type with its interpolation and
 * addition functions, builds a `Tweener<T>` and registers it with `TweenSystem`, which advances it
 * from then on. The base class calls `Begin` once, when the delay is over, to read the start
 * value, and then `Apply` for each shown step. The list of running tweens is shared and static, so
 * the counting and killing methods simply forward to the system.
 */
using System.Numerics;
using Tellimo.Engine.Maths;

namespace Tellimo.Engine.Tweens;

/// <summary>Tweens one value from what the getter reads at the start to <see cref="EndValue"/>.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    /// <summary>
    /// Must accept progress beyond 1, which back and elastic eases and incremental loops produce.
    /// </summary>
    readonly Func<T, T, float, T> lerp;
    T start = default!;
    T end;
    bool relative;
    /// <summary>
    /// Null where no offset is supported, as for rotations; `SetRelative` then has no effect.
    /// </summary>
    readonly Func<T, T, T>? add;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp, Func<T, T, T>? add)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.lerp = lerp;
        this.add = add;
        // A negative duration becomes 0, which `Render` shows as the end value straight away.
        this.duration = MathF.Max(0, duration);
    }

    /// <summary>
    /// Holds the type's default until the tween has started.
    /// </summary>
    public T StartValue => start;

    public T EndValue => end;

    /// <summary>Makes the end value an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        this.relative = relative && add is not null;
        return this;
    }

    protected override void Begin()
    {
        start = getter();
        // `end` turns from an offset into an absolute value: start 3 and offset 2 give 5. This
        // relies on `Begin` running only once, as a second run would add the start again.
        if (relative)
            end = add!(start, end);
    }

    /// <summary>
    /// `loop` is 0 except for incremental loops. From 0 to 10, loop 2 at eased 0.5 interpolates at
    /// 2.5 and sets 25.
    /// </summary>
    protected override void Apply(float eased, int loop) => setter(lerp(start, end, loop + eased));
}

public abstract partial class Tween
{
    static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    /// <summary>
    /// Past 1, the turn from a to b is applied in full and then its extra fraction on top. For a
    /// turn of 90 degrees, t = 1.5 gives 90 + 45 = 135.
    /// </summary>
    static readonly Func<Quaternion, Quaternion, float, Quaternion> LerpRotation = static (a, b, t) =>
        t <= 1
            ? Quaternion.Slerp(a, b, t)
            : Quaternion.Normalize(Quaternion.Slerp(a, b, 1) * Quaternion.Slerp(Quaternion.Identity, Quaternion.Inverse(a) * b, t - 1));
    static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    static readonly Func<Color, Color, Color> AddColor = static (a, b) => a + b;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Register(new Tweener<float>(getter, setter, end, duration, LerpFloat, AddFloat));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Register(new Tweener<Vector2>(getter, setter, end, duration, LerpVector2, AddVector2));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Register(new Tweener<Vector3>(getter, setter, end, duration, LerpVector3, AddVector3));

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Register(new Tweener<Color>(getter, setter, end, duration, LerpColor, AddColor));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Register(new Tweener<Quaternion>(getter, setter, end, duration, LerpRotation, null));

    /// <summary>A tween of nothing that lasts <paramref name="seconds"/>: a timer with the tween callbacks.</summary>
    public static Tweener<float> DelayedCall(float seconds, Action? onComplete = null)
    {
        // The wait is the tween's duration, not its delay, so `OnStart` runs at the beginning of
        // the wait. There is no target, so killing by target misses it unless `SetTarget` is
        // called.
        var t = Register(new Tweener<float>(static () => 0f, static _ => { }, 0f, seconds, LerpFloat, null));
        t.ease = Ease.Linear;
        t.onComplete = onComplete;
        return t;
    }

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    internal static T Register<T>(T tween)
        where T : Tween
    {
        TweenSystem.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween of <paramref name="target"/> (an entity's too, for the entity), running their kill
    /// callbacks before this returns. Returns how many were killed.</summary>
    public static int Kill(object target, bool complete = false) => TweenSystem.KillTarget(target, complete);

    /// <summary>The number of tweens of a target that are still running.</summary>
    public static int CountOf(object target) => TweenSystem.CountTarget(target);

    /// <summary>
    /// The system walks a copy of its list, so tweens that a callback creates meanwhile are not
    /// killed.
    /// </summary>
    public static void KillAll(bool complete = false) => TweenSystem.KillAll(complete);

    /// <summary>Tweens playing now (sequences count as one).</summary>
    public static int ActiveCount => TweenSystem.ActiveCount;
}
