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

    /// <summary>This address or account has guessed too often lately: no code is even looked at.</summary>
    TooManyGuesses,
}

/// <summary>How many codes may be sent, and how many guesses made, per account and per address in one window.</summary>
public sealed record OtpLimits(int SendsPerAccount, int SendsPerAddress, int GuessesPerAccount, int GuessesPerAddress, TimeSpan Window);

/// <summary>
/// Random six-digit codes per e-mail address: a new send replaces the old code; a code expires and allows a few tries.
/// Sends and guesses are also counted per account and per client address over a window, so neither re-sending nor
/// switching accounts buys more guesses.
/// </summary>
sealed class OtpService(Outbox outbox, TimeProvider time, TimeSpan lifetime, int tries, OtpLimits limits)
{
    sealed record Pending(string Code, DateTimeOffset Expires, int TriesLeft);

    readonly Dictionary<string, Pending> pending = new(StringComparer.Ordinal);
    readonly RateWindow sendsByAccount = new(limits.SendsPerAccount, limits.Window, time);
    readonly RateWindow sendsByAddress = new(limits.SendsPerAddress, limits.Window, time);
    readonly RateWindow guessesByAccount = new(limits.GuessesPerAccount, limits.Window, time);
    readonly RateWindow guessesByAddress = new(limits.GuessesPerAddress, limits.Window, time);
    readonly Lock gate = new();

    public static string Normalise(string email) => email.Trim().ToLowerInvariant();

    /// <summary>A plain address: the parser must read the whole text as the address (no display name, no angle brackets).</summary>
    public static bool IsPlainAddress(string email) =>
        email.Length is > 2 and <= 254
        && MailAddress.TryCreate(email, out var parsed)
        && parsed.Address == email
        && parsed.DisplayName.Length == 0;

    /// <summary>Sends a new code, unless this account or address has had too many lately: then how long to wait.</summary>
    public TimeSpan? Send(string email, string address)
    {
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6");
        lock (gate)
        {
            if (!sendsByAccount.Allows(email, out var wait) || !sendsByAddress.Allows(address, out wait))
                return wait;
            sendsByAccount.Count(email);
            sendsByAddress.Count(address);
            // A fresh code does not bring back the tries the old one had used.
            var left = pending.TryGetValue(email, out var old) && time.GetUtcNow() < old.Expires ? old.TriesLeft : tries;
            pending[email] = new Pending(code, time.GetUtcNow() + lifetime, Math.Max(1, left));
        }
        outbox.Deliver(email, code);
        return null;
    }

    public OtpCheck Verify(string email, string code, string address)
    {
        lock (gate)
        {
            if (!guessesByAccount.Allows(email, out _) || !guessesByAddress.Allows(address, out _))
                return OtpCheck.TooManyGuesses;
            guessesByAccount.Count(email);
            guessesByAddress.Count(address);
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
