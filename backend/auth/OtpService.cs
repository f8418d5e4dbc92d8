using System.Net.Mail;
using System.Security.Cryptography;
using System.Text;

namespace Tellimo.Backend.Auth;

public enum OtpCheck
{
    Accepted,
    Wrong,
    Expired,
    NoCode,
    TooManyTries,
}

/// <summary>Random six-digit codes per e-mail address: a new send replaces the old code; a code expires and allows a few tries.</summary>
sealed class OtpService(Outbox outbox, TimeProvider time, TimeSpan lifetime, int tries)
{
    sealed record Pending(string Code, DateTimeOffset Expires, int TriesLeft);

    readonly Dictionary<string, Pending> pending = new(StringComparer.Ordinal);
    readonly Lock gate = new();

    public static string Normalise(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A plain address: the parser must read the whole text as the address (no display name, no angle brackets).</summary>
    public static bool IsPlainAddress(string email) =>
        email.Length is > 2 and <= 254
        && MailAddress.TryCreate(email, out var parsed)
        && parsed.Address == email
        && parsed.DisplayName.Length == 0;

    public void Send(string email)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        lock (gate)
            pending[email] = new Pending(code, time.GetUtcNow() + lifetime, tries);
        outbox.Deliver(email, code);
    }

    public OtpCheck Verify(string email, string code)
    {
        lock (gate)
        {
            if (!pending.TryGetValue(email, out var entry))
                return OtpCheck.NoCode;
            if (time.GetUtcNow() >= entry.Expires)
            {
                pending.Remove(email);
                return OtpCheck.Expired;
            }
            if (CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(entry.Code), Encoding.UTF8.GetBytes(code)))
            {
                pending.Remove(email);
                return OtpCheck.Accepted;
            }
            if (entry.TriesLeft <= 1)
            {
                pending.Remove(email);
                return OtpCheck.TooManyTries;
            }
            pending[email] = entry with { TriesLeft = entry.TriesLeft - 1 };
            return OtpCheck.Wrong;
        }
    }
}
