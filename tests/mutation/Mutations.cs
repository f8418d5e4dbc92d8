using System.Text;
using CsCheck;

namespace Tellimo.Tests.Mutation;

/// <summary>
/// Hostile copies of good inputs: a valid sample from a small corpus, then one damage of a kind a bad link, a bad
/// disk or a bad peer makes (flipped bits, a cut, spliced bytes, a value of the wrong type or size, a member
/// repeated, nesting far too deep). Shrinks towards the untouched sample, so a failure names the smallest damage.
/// </summary>
public static class Mutations
{
    /// <summary>Values that break readers which trust a member's type or size.</summary>
    static readonly string[] HostileValues =
    [
        "null",
        "\"\"",
        "-1",
        "0",
        "1e999",
        "-9223372036854775809",
        "4294967296",
        "NaN",
        "true",
        "[]",
        "{}",
        "[null]",
        "{\"\":null}",
        "\"\\u0000\"",
        "\"" + new string('x', 5000) + "\"",
        "\"../../etc\"",
        new string('[', 400) + new string(']', 400),
    ];

    public static Gen<byte[]> Of(params string[] corpus) => Of(corpus.Select(Encoding.UTF8.GetBytes).ToArray());

    public static Gen<byte[]> Of(params byte[][] corpus) =>
        Gen.Select(
            Gen.Int[0, corpus.Length - 1],
            Gen.Int[0, 6],
            Gen.Int[0, int.MaxValue],
            Gen.Int[0, HostileValues.Length - 1],
            Gen.Byte.Array[1, 16],
            (sample, kind, at, hostile, bytes) => Apply(corpus[sample], kind, at, HostileValues[hostile], bytes)
        );

    public static Gen<string> TextOf(params string[] corpus) => Of(corpus).Select(b => Encoding.UTF8.GetString(b));

    static byte[] Apply(byte[] original, int kind, int at, string hostile, byte[] bytes)
    {
        var p = (byte[])original.Clone();
        if (p.Length == 0)
            return bytes;
        var i = at % p.Length;
        switch (kind)
        {
            case 0:
                p[i] ^= (byte)(1 << (at % 8));
                return p;
            case 1:
                return p[..i];
            case 2:
                return [.. p[..i], .. bytes, .. p[i..]];
            case 3:
                for (var k = 0; k < bytes.Length && i + k < p.Length; k++)
                    p[i + k] = bytes[k];
                return p;
            case 4:
                return ReplaceValue(p, i, hostile);
            case 5:
                return RepeatMember(p, i);
            default:
                return Encoding.UTF8.GetBytes(new string('{', 300) + Encoding.UTF8.GetString(p));
        }
    }

    /// <summary>The JSON value after the first colon from <paramref name="from"/> on, replaced by <paramref name="value"/>.</summary>
    static byte[] ReplaceValue(byte[] p, int from, string value)
    {
        var text = Encoding.UTF8.GetString(p);
        var colon = text.IndexOf(':', Math.Min(from, text.Length));
        if (colon < 0)
            colon = text.IndexOf(':');
        if (colon < 0)
            return Encoding.UTF8.GetBytes(value);
        var end = ValueEnd(text, colon + 1);
        return Encoding.UTF8.GetBytes(text[..(colon + 1)] + value + text[end..]);
    }

    /// <summary>The member whose value follows that colon, written twice.</summary>
    static byte[] RepeatMember(byte[] p, int from)
    {
        var text = Encoding.UTF8.GetString(p);
        var colon = text.IndexOf(':', Math.Min(from, text.Length));
        if (colon < 0)
            return p;
        var start = text.LastIndexOfAny(['{', ','], colon) + 1;
        var end = ValueEnd(text, colon + 1);
        return Encoding.UTF8.GetBytes(text[..end] + "," + text[start..end] + text[end..]);
    }

    /// <summary>Where the JSON value starting at <paramref name="start"/> ends, by brackets and quotes.</summary>
    static int ValueEnd(string text, int start)
    {
        var depth = 0;
        var quoted = false;
        for (var k = start; k < text.Length; k++)
        {
            var c = text[k];
            if (quoted)
            {
                if (c == '\\')
                    k++;
                else if (c == '"')
                    quoted = false;
                continue;
            }
            switch (c)
            {
                case '"':
                    quoted = true;
                    break;
                case '{' or '[':
                    depth++;
                    break;
                case '}' or ']':
                    if (depth == 0)
                        return k;
                    depth--;
                    break;
                case ',' when depth == 0:
                    return k;
            }
        }
        return text.Length;
    }
}
