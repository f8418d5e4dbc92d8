using System.Globalization;

namespace Tellimo.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log, as kept by <see cref="Log.Recent"/> and handed to listeners.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, Exception? Exception);

/// <summary>
/// The engine's log. Lines go to standard error; tests read what was written through <see cref="Captured"/>.
/// Game code logs and carries on: a line starts with the class name in square brackets by convention.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogEntry> captured = [];

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>When false nothing reaches standard error (benchmarks, noisy tests).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Raised for every line that passes the level, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Written;

    static Log() => StaticState.Register(Reset);

    public static void Debug(string text) => Write(LogLevel.Debug, text);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.Message : $"{context}: {exception.Message}", exception);

    public static void Write(LogLevel level, string text, Exception? exception = null)
    {
        if (level < MinimumLevel)
            return;
        var entry = new LogEntry(level, text, exception);
        lock (Gate)
        {
            captured.Add(entry);
            if (captured.Count > 4096)
                captured.RemoveRange(0, 1024);
            if (WriteToConsole)
            {
                var tag = level switch
                {
                    LogLevel.Debug => "debug",
                    LogLevel.Info => "info",
                    LogLevel.Warning => "warn",
                    _ => "error",
                };
                var stamp = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
                Console.Error.WriteLine(exception is null ? $"{stamp} {tag}: {text}" : $"{stamp} {tag}: {text}\n{exception}");
            }
        }
        Written?.Invoke(entry);
    }

    /// <summary>A copy of the lines logged since the last reset (at most the last few thousand).</summary>
    public static IReadOnlyList<LogEntry> Captured
    {
        get
        {
            lock (Gate)
                return captured.ToArray();
        }
    }

    /// <summary>The captured lines at <paramref name="level"/> or above.</summary>
    public static IReadOnlyList<LogEntry> AtLeast(LogLevel level) => Captured.Where(e => e.Level >= level).ToArray();

    public static void ClearCaptured()
    {
        lock (Gate)
            captured.Clear();
    }

    static void Reset()
    {
        ClearCaptured();
        Written = null;
        MinimumLevel = LogLevel.Info;
    }
}
