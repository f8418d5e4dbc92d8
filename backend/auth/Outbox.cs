using System.Collections.Concurrent;

namespace Tellimo.Backend.Auth;

/// <summary>
/// The mail stand-in: there is no mail server, so a one-time code is printed as one line on the backend's own terminal
/// (the only line that ever carries a code) and kept in memory for tests.
/// </summary>
public sealed class Outbox(TextWriter writer)
{
    readonly ConcurrentDictionary<string, string> latest = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    internal void Deliver(string email, string code)
    {
        latest[email] = code;
        lock (gate)
        {
            writer.WriteLine($"OUTBOX one-time code for {Redact.Email(email)}: {code}");
            writer.Flush();
        }
    }

    /// <summary>The last code sent to <paramref name="email"/> (trimmed, any case), or null.</summary>
    public string? LastCodeFor(string email) => latest.TryGetValue(OtpService.Normalise(email), out var code) ? code : null;
}
