/*
 * Holds text inline with no length field, so the value is unmanaged and fits state words directly;
 * the first '\0', or the capacity, ends it.
 */
using System.Runtime.CompilerServices;

namespace Tellimo.Netcode;

/// <summary>Text of at most 16 UTF-16 units in eight words; longer text is cut.</summary>
public struct NetworkString : IEquatable<NetworkString>
{
    public const int Capacity = 16;

    /// <summary>
    /// Sixteen 2-byte chars make 32 bytes, which NetworkState.WordsOf counts as (32 + 3) / 4 = 8
    /// words.
    /// </summary>
    [InlineArray(Capacity)]
    struct Chars
    {
        char first;
    }

    Chars chars;

    public NetworkString(string? text)
    {
        text ??= "";
        // Units from n on stay '\0', which ends shorter text; a cut at 16 can split a surrogate
        // pair.
        var n = Math.Min(text.Length, Capacity);
        for (var i = 0; i < n; i++)
            chars[i] = text[i];
    }

    public readonly int Length
    {
        get
        {
            var n = 0;
            while (n < Capacity && chars[n] != '\0')
                n++;
            return n;
        }
    }

    public override readonly string ToString()
    {
        Span<char> s = stackalloc char[Capacity];
        var n = Length;
        for (var i = 0; i < n; i++)
            s[i] = chars[i];
        return new string(s[..n]);
    }

    public static implicit operator NetworkString(string? text) => new(text);

    public static implicit operator string(NetworkString s) => s.ToString();

    public readonly bool Equals(NetworkString other)
    {
        // Compares units after an embedded '\0' too, though ToString drops them.
        for (var i = 0; i < Capacity; i++)
            if (chars[i] != other.chars[i])
                return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is NetworkString s && Equals(s);

    /// <summary>
    /// Equal units give equal text, so equal values hash alike.
    /// </summary>
    public override readonly int GetHashCode() => ToString().GetHashCode(StringComparison.Ordinal);

    public static bool operator ==(NetworkString a, NetworkString b) => a.Equals(b);

    public static bool operator !=(NetworkString a, NetworkString b) => !a.Equals(b);
}
