/*
 * Turns a log call into one text line and writes it to the engine log at the level of its type.
 * The shorter methods only fill in a group or a type and end in the Log that takes a context,
 * which picks the level and has FormatLine build the text. FormatLine reads the engine's frame
 * and, for a networked object, its runner's stage and tick at the moment of the call.
 */
using System.Text;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Controller;

public static partial class KCCUtility
{
    /// <summary>
    /// One log line: "[frame][RF|FF|FR][tick]", the group, the object's name, then each non-empty message after a blank.
    /// </summary>
    public static void Log(Component? behaviour, object? context, string? logGroup, EKCCLogType logType, params object?[] messages)
    {
        // The level is chosen before the line is built, so an unknown type throws and nothing is
        // written.
        var level = logType switch
        {
            EKCCLogType.Info => LogLevel.Info,
            EKCCLogType.Warning => LogLevel.Warning,
            EKCCLogType.Error => LogLevel.Error,
            _ => throw new ArgumentOutOfRangeException(nameof(logType)),
        };
        Engine.Log.Write(level, FormatLine(behaviour, logGroup, messages));
    }

    public static void Log(Component? behaviour, string? logGroup, EKCCLogType logType, params object?[] messages) =>
        Log(behaviour, behaviour, logGroup, logType, messages);

    public static void Trace(Component? behaviour, string? logGroup, EKCCLogType logType, params object?[] messages) =>
        Log(behaviour, behaviour, logGroup, logType, messages);

    public static void Trace<T>(Component? behaviour, params object?[] messages) =>
        Log(behaviour, behaviour, typeof(T).Name, EKCCLogType.Info, messages);

    public static void LogInfo(Component? behaviour, params object?[] messages) => Log(behaviour, null, EKCCLogType.Info, messages);

    public static void LogWarning(Component? behaviour, params object?[] messages) => Log(behaviour, null, EKCCLogType.Warning, messages);

    public static void LogError(Component? behaviour, params object?[] messages) => Log(behaviour, null, EKCCLogType.Error, messages);

    internal static string FormatLine(Component? behaviour, string? logGroup, object?[] messages)
    {
        var sb = new StringBuilder(128);
        sb.Append('[').Append(Engine.Time.Frame).Append(']');
        // Null for a plain component as well as for a networked one without a runner; both get the
        // dashes in place of stage and tick.
        var runner = (behaviour as NetworkBehaviour)?.Runner;
        if (runner is not null)
        {
            sb.Append(
                runner.Stage switch
                {
                    SimulationStage.Forward => "[FF]",
                    SimulationStage.Resimulate => "[FR]",
                    _ => "[RF]",
                }
            );
            sb.Append('[').Append(runner.Tick).Append(']');
        }
        else
            sb.Append("[--][--]");
        if (!string.IsNullOrEmpty(logGroup))
            sb.Append('[').Append(logGroup).Append(']');
        // Without an object or entity nothing is appended, which leaves an empty pair of brackets.
        sb.Append('[').Append(behaviour?.Entity?.Name).Append(']');
        foreach (var m in messages)
        {
            // Null and empty texts drop out together with their blank: frame 120, forward tick 57,
            // group Move, object Bot and the messages a, null, b give "[120][FF][57][Move][Bot] a
            // b".
            var text = m?.ToString();
            if (string.IsNullOrEmpty(text))
                continue;
            sb.Append(' ').Append(text);
        }
        return sb.ToString();
    }
}
