/*
 * Holds an RGBA colour and converts it to and from bytes, hex text and hue, saturation and value.
 * Hex text is packed into one integer and split by FromBytes, while ToHex goes back through the
 * byte properties and ToByte. Arithmetic works on the raw floats without clamping, so results can
 * leave 0..1 until a byte conversion limits them.
 */
using System.Globalization;
using System.Numerics;

namespace Tellimo.Engine;

/// <summary>A colour in linear 0..1 floats with alpha. Conversions to bytes clamp.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// Not a pure (1, 1, 0): ToHex gives #FFEA04.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false for anything else.</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // A failed parse leaves this default, which equals Clear: black with zero alpha.
        color = default;
        if (string.IsNullOrEmpty(text))
            return false;
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
            s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            return false;
        // Six digits gain an opaque alpha so both lengths share one byte layout: 336699 becomes
        // 336699FF.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>Parses a hex colour, throwing on bad text.</summary>
    public static Color Hex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a #RRGGBB or #RRGGBBAA colour.");

    public byte R8 => ToByte(R);
    public byte G8 => ToByte(G);
    public byte B8 => ToByte(B);
    public byte A8 => ToByte(A);

    /// <summary>
    /// Truncates rather than rounds, so 0.5 gives 127 and 255 needs an input of at least 1.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(Math.Clamp(v, 0f, 1f) * 255f), 0, 255);

    /// <summary>"#RRGGBB", or with alpha last.</summary>
    public string ToHex(bool includeAlpha = false) => includeAlpha ? $"#{R8:X2}{G8:X2}{B8:X2}{A8:X2}" : $"#{R8:X2}{G8:X2}{B8:X2}";

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Scales alpha too: White * 0.5f is half transparent. Follow with WithAlpha to keep the
    /// opacity.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>Hue, saturation and value, each 0..1.</summary>
    public static Color FromHsv(float h, float s, float v, float a = 1)
    {
        // Wraps any finite hue into one turn, then scales it to six sectors. Adding 1 handles
        // negatives, as % keeps the sign: -0.25 becomes 0.75, then 4.5, which is halfway through
        // sector 4.
        h = (h % 1 + 1) % 1 * 6;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        float p = v * (1 - s),
            q = v * (1 - s * f),
            t = v * (1 - s * (1 - f));
        // In each sector one channel holds v, one holds p, and the third rises (t) or falls (q)
        // with f. Hue 0.25 at full s and v gives sector 1, f = 0.5 and the colour (0.5, 1, 0).
        return (i % 6) switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    public (float H, float S, float V) ToHsv()
    {
        var max = MathF.Max(R, MathF.Max(G, B));
        var min = MathF.Min(R, MathF.Min(G, B));
        var d = max - min;
        float h = 0;
        // With equal channels there is no hue to compute and d would divide by zero, so greys keep
        // hue 0.
        if (d > 0)
        {
            if (max == R)
                h = (G - B) / d % 6;
            else if (max == G)
                h = (B - R) / d + 2;
            else
                h = (R - G) / d + 4;
            h /= 6;
            // Reds leaning to blue come out negative: (1, 0, 0.5) gives -0.5 / 6, about -0.083,
            // which wraps to 0.917.
            if (h < 0)
                h += 1;
        }
        return (h, max == 0 ? 0 : d / max, max);
    }
}
