using System.Reflection;
using System.Text;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Animation;

public static class AnimationUtility
{
    static readonly Dictionary<(Type, string), bool> moduleOwn = [];

    /// <summary>
    /// Whether the type's version of an overridable hook is one of this module's rather than a game's own: the
    /// module knows what its hooks do, and may pass by a call that would change nothing.
    /// </summary>
    internal static bool IsModuleOwn(Type type, string hook)
    {
        lock (moduleOwn)
        {
            if (!moduleOwn.TryGetValue((type, hook), out var own))
            {
                var method = type.GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!;
                moduleOwn[(type, hook)] = own = method.DeclaringType!.Assembly == typeof(AnimationUtility).Assembly;
            }
            return own;
        }
    }

    /// <summary>Linear, except that a jump of exactly 1 (a switch without fade) snaps at half way. Alpha is not limited.</summary>
    public static float InterpolateWeight(float from, float to, float alpha)
    {
        var d = to - from;
        if (d == 1 || d == -1)
            return alpha < 0.5f ? from : to;
        return from + d * alpha;
    }

    /// <summary>A time that wraps at <paramref name="length"/>, the short way forward: a later value below the earlier one has passed the wrap.</summary>
    public static float InterpolateTime(float from, float to, float length, float alpha)
    {
        var a = Math.Clamp(alpha, 0, 1);
        if (from <= to)
            return from + (to - from) * a;
        var v = from + (to + length - from) * a;
        return v > length ? v - length : v;
    }

    public static void LogInfo(NetworkBehaviour behaviour, params object?[] messages) =>
        Log(behaviour, "", EAnimationLogType.Info, messages);

    public static void LogWarning(NetworkBehaviour behaviour, params object?[] messages) =>
        Log(behaviour, "", EAnimationLogType.Warning, messages);

    public static void LogError(NetworkBehaviour behaviour, params object?[] messages) =>
        Log(behaviour, "", EAnimationLogType.Error, messages);

    /// <summary>One line: frame, stage and tick, group, object, then the messages.</summary>
    public static void Log(NetworkBehaviour behaviour, string? logGroup, EAnimationLogType logType, params object?[] messages)
    {
        if (logType is not (EAnimationLogType.Info or EAnimationLogType.Warning or EAnimationLogType.Error))
            throw new ArgumentOutOfRangeException(nameof(logType));
        var text = Format(behaviour, logGroup, messages);
        switch (logType)
        {
            case EAnimationLogType.Error:
                Engine.Log.Error(text);
                break;
            case EAnimationLogType.Warning:
                Engine.Log.Warning(text);
                break;
            default:
                Engine.Log.Info(text);
                break;
        }
    }

    internal static string Format(NetworkBehaviour behaviour, string? logGroup, object?[] messages)
    {
        var b = new StringBuilder();
        b.Append('[').Append(Time.Frame).Append(']');
        if (behaviour.Runner is { } runner)
        {
            b.Append(
                runner.Stage switch
                {
                    SimulationStage.Forward => "[FF]",
                    SimulationStage.Resimulate => "[FR]",
                    _ => "[RF]",
                }
            );
            b.Append('[').Append(runner.IsRunning ? runner.Tick : 0).Append(']');
        }
        else
            b.Append("[--][--]");
        if (!string.IsNullOrEmpty(logGroup))
            b.Append('[').Append(logGroup).Append(']');
        b.Append('[').Append(behaviour.Entity?.Name).Append(']');
        foreach (var m in messages)
            if (m is not null)
                b.Append(' ').Append(m);
        return b.ToString();
    }
}
