using System.Buffers;
using System.Text;

namespace Tellimo.Engine.Maths;

/// <summary>
/// FNV-1a hashes of text that are the same in every process and on every platform, unlike string.GetHashCode, which
/// is randomised per process. They hash the text's UTF-8 bytes (an unpaired surrogate counts as U+FFFD, as the UTF-8
/// encoder writes it), so the values match the published FNV-1a vectors and any other program that hashes UTF-8.
/// Tags and names that travel between peers use these. No allocation.
/// </summary>
public static class StableHash
{
    public const uint Offset32 = 2166136261;
    public const uint Prime32 = 16777619;
    public const ulong Offset64 = 14695981039346656037;
    public const ulong Prime64 = 1099511628211;

    /// <summary>32-bit FNV-1a; "" gives 0x811C9DC5 and "a" gives 0xE40C292C.</summary>
    public static uint Hash32(ReadOnlySpan<char> text)
    {
        var h = Offset32;
        Span<byte> utf8 = stackalloc byte[4];
        while (!text.IsEmpty)
        {
            var c = text[0];
            if (c < 0x80)
            {
                h = (h ^ c) * Prime32;
                text = text[1..];
                continue;
            }
            var n = Encode(ref text, utf8);
            for (var i = 0; i < n; i++)
                h = (h ^ utf8[i]) * Prime32;
        }
        return h;
    }

    /// <summary>64-bit FNV-1a over the same bytes; "" gives 0xCBF29CE484222325.</summary>
    public static ulong Hash64(ReadOnlySpan<char> text)
    {
        var h = Offset64;
        Span<byte> utf8 = stackalloc byte[4];
        while (!text.IsEmpty)
        {
            var c = text[0];
            if (c < 0x80)
            {
                h = (h ^ c) * Prime64;
                text = text[1..];
                continue;
            }
            var n = Encode(ref text, utf8);
            for (var i = 0; i < n; i++)
                h = (h ^ utf8[i]) * Prime64;
        }
        return h;
    }

    /// <summary>32-bit FNV-1a of raw bytes.</summary>
    public static uint Hash32(ReadOnlySpan<byte> bytes)
    {
        var h = Offset32;
        foreach (var b in bytes)
            h = (h ^ b) * Prime32;
        return h;
    }

    /// <summary>64-bit FNV-1a of raw bytes.</summary>
    public static ulong Hash64(ReadOnlySpan<byte> bytes)
    {
        var h = Offset64;
        foreach (var b in bytes)
            h = (h ^ b) * Prime64;
        return h;
    }

    /// <summary><see cref="Hash32(ReadOnlySpan{char})"/> as a signed int, for fields that hold one; null hashes like "".</summary>
    public static int Of(string? text) => unchecked((int)Hash32(text.AsSpan()));

    // Encodes the next scalar value (or U+FFFD for a lone surrogate) and advances past it.
    static int Encode(ref ReadOnlySpan<char> text, scoped Span<byte> utf8)
    {
        if (Rune.DecodeFromUtf16(text, out var rune, out var consumed) != OperationStatus.Done)
            rune = Rune.ReplacementChar;
        text = text[Math.Max(1, consumed)..];
        return rune.EncodeToUtf8(utf8);
    }
}
