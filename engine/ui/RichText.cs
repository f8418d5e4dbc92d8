/*
 * Turns tagged text into display text plus styled spans that index into it. Parse walks the source
 * once: TryTag splits a candidate tag into name and value, TryColor, TrySize or TryOffset checks
 * the value, and an accepted tag updates counters or small stacks from which the current TextStyle
 * is rebuilt. A tag that fails a step stays in the text. Spans are in order, without gaps,
 * overlaps or empty entries.
 */
using System.Globalization;
using System.Text;

namespace Tellimo.Engine.UI;

/// <summary>How a label's base size is changed by a size tag.</summary>
public enum SizeMode : byte
{
    Inherit,
    Absolute,
    Percent,
}

/// <summary>The look of one span of text.</summary>
public readonly record struct TextStyle
{
    public bool Bold { get; init; }
    public bool Italic { get; init; }
    public bool Underline { get; init; }
    public bool Strikethrough { get; init; }

    /// <summary>A colour from a tag; null for the label's colour.</summary>
    public Color? Color { get; init; }

    public SizeMode SizeMode { get; init; }

    /// <summary>Canvas units for an absolute size, a fraction (0.6) for a percentage.</summary>
    public float Size { get; init; }

    /// <summary>Upward shift in ems of the span's own size.</summary>
    public float VerticalOffsetEm { get; init; }

    /// <summary>Upward shift in canvas units.</summary>
    public float VerticalOffset { get; init; }

    /// <summary>
    /// Percentages apply to the label's base size, not to an enclosing size tag: with a base of 40,
    /// a 50% tag inside another 50% tag still gives 20, because Parse stores just the innermost
    /// entry.
    /// </summary>
    public float ResolveSize(float baseSize) =>
        SizeMode switch
        {
            SizeMode.Absolute => Size,
            SizeMode.Percent => baseSize * Size,
            _ => baseSize,
        };
}

/// <summary>A stretch of the displayed text (tags removed) with one style.</summary>
public readonly record struct TextSpan(int Start, int Length, TextStyle Style);

/// <summary>
/// Parses the interface's markup: &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;s&gt;, &lt;color=#RRGGBB[AA]&gt; (or a few names),
/// &lt;size=N&gt; and &lt;size=N%&gt;, &lt;voffset=Nem&gt; (or N units), &lt;br&gt;, and their closing tags, in any
/// letter case. Anything else that looks like a tag is kept as text, so a stray "&lt;3" shows as typed.
/// </summary>
public static class RichText
{
    /// <summary>The displayed text and its spans.</summary>
    public static void Parse(string source, StringBuilder display, List<TextSpan> spans)
    {
        display.Clear();
        spans.Clear();
        // Nesting counts rather than flags: after two opening b tags, one closing tag still leaves
        // the text bold.
        var bold = 0;
        var italic = 0;
        var underline = 0;
        var strike = 0;
        // Tags with values need a stack, since closing one must bring back the enclosing value.
        // The buffers hold 16 entries; a 17th nested opening tag fails the depth check below and
        // is shown as text.
        Span<Color> colors = stackalloc Color[16];
        var colorDepth = 0;
        Span<(SizeMode Mode, float Value)> sizes = stackalloc (SizeMode, float)[16];
        var sizeDepth = 0;
        Span<(float Em, float Units)> offsets = stackalloc (float, float)[16];
        var offsetDepth = 0;
        var spanStart = 0;
        var current = new TextStyle();

        // Closes the span that runs from spanStart to the end of display. Adjacent tags have no
        // text between them, so the length test keeps empty spans out of the list.
        void Flush(TextStyle style)
        {
            if (display.Length > spanStart)
                spans.Add(new TextSpan(spanStart, display.Length - spanStart, style));
            spanStart = display.Length;
        }

        var i = 0;
        while (i < source.Length)
        {
            var ch = source[i];
            if (ch == '<' && TryTag(source, i, out var end, out var closing, out var name, out var value))
            {
                var handled = true;
                switch (name)
                {
                    case "b":
                        // Clamped at zero so that a stray closing tag is swallowed without
                        // cancelling a later opening one.
                        bold = Math.Max(0, bold + (closing ? -1 : 1));
                        break;
                    case "i":
                        italic = Math.Max(0, italic + (closing ? -1 : 1));
                        break;
                    case "u":
                        underline = Math.Max(0, underline + (closing ? -1 : 1));
                        break;
                    case "s":
                        strike = Math.Max(0, strike + (closing ? -1 : 1));
                        break;
                    case "br" when !closing:
                        break;
                    case "color":
                        if (closing)
                            colorDepth = Math.Max(0, colorDepth - 1);
                        else if (TryColor(value, out var c) && colorDepth < colors.Length)
                            colors[colorDepth++] = c;
                        else
                            handled = false;
                        break;
                    case "size":
                        if (closing)
                            sizeDepth = Math.Max(0, sizeDepth - 1);
                        else if (TrySize(value, out var mode, out var amount) && sizeDepth < sizes.Length)
                            sizes[sizeDepth++] = (mode, amount);
                        else
                            handled = false;
                        break;
                    case "voffset":
                        if (closing)
                            offsetDepth = Math.Max(0, offsetDepth - 1);
                        else if (TryOffset(value, out var em, out var units) && offsetDepth < offsets.Length)
                            offsets[offsetDepth++] = (em, units);
                        else
                            handled = false;
                        break;
                    default:
                        handled = false;
                        break;
                }
                if (handled)
                {
                    // Must run before current is rebuilt: the text gathered so far belongs to the
                    // style in force before this tag.
                    Flush(current);
                    var size = sizeDepth > 0 ? sizes[sizeDepth - 1] : (SizeMode.Inherit, 0f);
                    var offset = offsetDepth > 0 ? offsets[offsetDepth - 1] : (0f, 0f);
                    current = new TextStyle
                    {
                        Bold = bold > 0,
                        Italic = italic > 0,
                        Underline = underline > 0,
                        Strikethrough = strike > 0,
                        Color = colorDepth > 0 ? colors[colorDepth - 1] : null,
                        SizeMode = size.Item1,
                        Size = size.Item2,
                        VerticalOffsetEm = offset.Item1,
                        VerticalOffset = offset.Item2,
                    };
                    // Appended after the flush, so the newline opens the next span: a, br, b gives
                    // one span at 0 of length 1 and one at 1 of length 2.
                    if (name == "br")
                        display.Append('\n');
                    i = end + 1;
                    continue;
                }
            }
            // Reached for plain characters and for rejected tags. Just the '<' is consumed then,
            // so a real tag inside the rejected stretch is still found.
            display.Append(ch);
            i++;
        }
        Flush(current);
    }

    /// <summary>The text with the markup this parser understands removed.</summary>
    public static string Strip(string source)
    {
        // The output can't outgrow the source, since a removed tag leaves at most one newline, so
        // this capacity is enough.
        var sb = new StringBuilder(source.Length);
        Parse(source, sb, []);
        return sb.ToString();
    }

    /// <summary>
    /// Splits the text between '&lt;' and the next '&gt;' into a lower-case name and a value,
    /// without checking that the name is known. On success, end is the index of '&gt;'.
    /// </summary>
    static bool TryTag(string s, int at, out int end, out bool closing, out string name, out string value)
    {
        end = s.IndexOf('>', at + 1);
        closing = false;
        name = "";
        value = "";
        // Keeps a lone '<' from pairing with a distant '>': at most 63 characters fit between
        // them.
        if (end < 0 || end - at > 64)
            return false;
        // A tag starts right after '<' ("a < b" is text).
        var body = s.AsSpan(at + 1, end - at - 1).TrimEnd();
        if (body.Length == 0 || char.IsWhiteSpace(body[0]))
            return false;
        if (body[0] == '/')
        {
            closing = true;
            body = body[1..].Trim();
        }
        var eq = body.IndexOf('=');
        var nameSpan = eq >= 0 ? body[..eq].Trim() : body;
        if (nameSpan.Length == 0 || nameSpan.Length > 8)
            return false;
        foreach (var c in nameSpan)
            if (!char.IsAsciiLetter(c))
                return false;
        name = nameSpan.ToString().ToLowerInvariant();
        // A closing tag may not carry a value, while an opening color, size or voffset must have
        // an equals sign.
        if (eq >= 0)
        {
            if (closing)
                return false;
            value = body[(eq + 1)..].Trim().Trim('"').ToString();
        }
        else if (!closing && name is "color" or "size" or "voffset")
            return false;
        return true;
    }

    static bool TryColor(string value, out Color color)
    {
        // Each digit is doubled to reach the six-digit form: #f80 becomes #ff8800.
        if (value.StartsWith('#') && value.Length == 4)
        {
            // #RGB
            value = string.Concat("#", new string(value[1], 2), new string(value[2], 2), new string(value[3], 2));
        }
        if (Color.TryParseHex(value, out color))
            return value.StartsWith('#');
        // Clear doubles as the marker for an unknown name, which the return below turns into a
        // rejection.
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "orange" => new Color(1, 0.55f, 0),
            "grey" or "gray" => Color.Gray,
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }

    /// <summary>
    /// Reads 60% as Percent with 0.6, and 24 or 24px as Absolute with 24. Negative sizes are
    /// rejected; zero passes.
    /// </summary>
    static bool TrySize(string value, out SizeMode mode, out float amount)
    {
        mode = SizeMode.Absolute;
        var text = value.AsSpan();
        if (text.EndsWith("%"))
        {
            mode = SizeMode.Percent;
            text = text[..^1];
        }
        else if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            text = text[..^2];
        // Invariant culture keeps the point as decimal separator whatever the user's locale.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out amount) || amount < 0)
            return false;
        if (mode == SizeMode.Percent)
            amount /= 100f;
        return true;
    }

    /// <summary>
    /// Sets one output and leaves the other zero: -0.2em gives em -0.2, while 3 or 3px gives units
    /// 3. Unlike sizes, negative amounts are allowed and shift the text down.
    /// </summary>
    static bool TryOffset(string value, out float em, out float units)
    {
        em = 0;
        units = 0;
        var text = value.AsSpan();
        var isEm = text.EndsWith("em", StringComparison.OrdinalIgnoreCase);
        if (isEm)
            text = text[..^2];
        else if (text.EndsWith("px", StringComparison.OrdinalIgnoreCase))
            text = text[..^2];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount))
            return false;
        if (isEm)
            em = amount;
        else
            units = amount;
        return true;
    }
}
