using Microsoft.Extensions.Logging;

namespace Tellimo.Backend;

/// <summary>
/// One plain line per log entry on a text writer. Our own categories log from Information up, the framework's only warnings:
/// its request lines would carry the socket's token in the query.
/// </summary>
sealed class LineLoggerProvider(TextWriter writer) : ILoggerProvider
{
    readonly Lock gate = new();

    public ILogger CreateLogger(string categoryName) =>
        new LineLogger(this, Shorten(categoryName), categoryName.StartsWith("Tellimo.", StringComparison.Ordinal));

    public void Dispose() { }

    static string Shorten(string category) => category.StartsWith("Tellimo.Backend.", StringComparison.Ordinal) ? category[16..] : category;

    void Write(string line)
    {
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }

    sealed class LineLogger(LineLoggerProvider owner, string category, bool ours) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= (ours ? LogLevel.Information : LogLevel.Warning);

        public void Log<TState>(
            LogLevel logLevel,
            EventId eventId,
            TState state,
            Exception? exception,
            Func<TState, Exception?, string> formatter
        )
        {
            if (!IsEnabled(logLevel))
                return;
            var level = logLevel switch
            {
                LogLevel.Warning => "warn",
                LogLevel.Error or LogLevel.Critical => "error",
                _ => "info",
            };
            var line = $"backend {level} {category}: {formatter(state, exception)}";
            // Exception texts of the framework can quote request lines; keep the type and message only.
            if (exception != null)
                line += $" ({exception.GetType().Name}: {exception.Message})";
            owner.Write(line);
        }
    }
}

/// <summary>Shortens identifiers and credentials before they reach a log line.</summary>
static class Redact
{
    /// <summary>The first four characters of an identifier, enough to tell two apart in a log.</summary>
    public static string Id(string? id) =>
        string.IsNullOrEmpty(id) ? "(none)"
        : id.Length <= 4 ? "****"
        : id[..4] + "…";

    /// <summary>"a***@example.com".</summary>
    public static string Email(string email)
    {
        var at = email.IndexOf('@');
        return at <= 0 ? "***" : email[0] + "***" + email[at..];
    }
}
