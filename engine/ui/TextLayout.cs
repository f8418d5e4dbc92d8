using System.Text;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>Nine ways to place content in a rectangle (text in a label, children in a layout group).</summary>
public enum Alignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class AlignmentExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (a fraction downwards from the top).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draws past the rectangle.</summary>
    Overflow,

    /// <summary>Drops the lines that do not fit.</summary>
    Truncate,

    /// <summary>Drops what does not fit and ends the last line shown with "…".</summary>
    Ellipsis,
}

/// <summary>One run of laid-out text: one font, size and colour on one line. Positions in canvas units from the line's left.</summary>
internal struct LaidRun
{
    public string Text;
    public int Start;
    public int Length;
    public float X;
    public float Width;
    public Font Font;
    public float Size;
    public Color? Color;
    public float Rise;
    public bool Underline;
    public bool Strike;

    /// <summary>A character the font lacks that the label draws as a shape instead (0 for ordinary text).</summary>
    public char Symbol;
}

internal struct LaidLine
{
    public int FirstRun;
    public int RunCount;
    public int Start;
    public int End;
    public float Width;
    public float Top;
    public float Ascent;
    public float Height;
}

/// <summary>
/// Lays out styled text in canvas units: breaks lines at spaces (or inside a word too long for a line), splits
/// lines into runs of one style, and measures each run with the font's own advances.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<LaidRun> Runs = new(8);
    public readonly List<LaidLine> Lines = new(4);
    readonly List<float> advances = new(64);
    readonly List<int> spanOf = new(64);

    public float Width;
    public float Height;

    public void Build(
        string text,
        List<TextSpan> spans,
        float baseSize,
        Font regular,
        Font bold,
        float maxWidth,
        float lineSpacing,
        float spacing
    )
    {
        current = text;
        Runs.Clear();
        Lines.Clear();
        advances.Clear();
        spanOf.Clear();
        var span = 0;
        for (var i = 0; i < text.Length; i++)
        {
            while (span < spans.Count - 1 && i >= spans[span].Start + spans[span].Length)
                span++;
            var style = spans.Count > 0 ? spans[span].Style : default;
            var font = style.Bold ? bold : regular;
            var size = style.ResolveSize(baseSize);
            int cp = text[i];
            float advance;
            if (char.IsLowSurrogate(text[i]) && i > 0 && char.IsHighSurrogate(text[i - 1]))
                advance = 0;
            else
            {
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                advance =
                    text[i] == '\n' ? 0
                    : IsDrawnSymbol(font, text[i]) ? SymbolAdvance(font, size) + spacing
                    : font.Advance(cp, size) + spacing;
            }
            advances.Add(advance);
            spanOf.Add(span);
        }

        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                AddLine(lineStart, i, i + 1);
                lineStart = i + 1;
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            var a = advances[i];
            if (lineWidth + a > maxWidth + 0.001f && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, lastSpace + 1);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    AddLine(lineStart, i, i);
                    lineStart = i;
                }
                lineWidth = 0;
                for (var k = lineStart; k < i; k++)
                    lineWidth += advances[k];
                lastSpace = -1;
            }
            if (c == ' ')
                lastSpace = i;
            lineWidth += a;
        }
        AddLine(lineStart, text.Length, text.Length);

        var top = 0f;
        Width = 0;
        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            BuildRuns(ref line, text, spans, baseSize, regular, bold);
            line.Top = top;
            line.Height *= lineSpacing;
            top += line.Height;
            Width = MathF.Max(Width, line.Width);
            Lines[l] = line;
        }
        Height = top;
    }

    /// <summary>Symbols the interface needs that the shipped face lacks; the label draws them as shapes.</summary>
    public static bool IsDrawnSymbol(Font font, char c) => c == '∞' && !font.HasGlyph(c);

    static float SymbolAdvance(Font font, float size) => font.EmSize(size) * 0.86f;

    void AddLine(int start, int end, int next)
    {
        // Spaces at the end of a wrapped line take no room.
        var e = end;
        while (e > start && Char(e - 1) == ' ' && next != end)
            e--;
        Lines.Add(new LaidLine { Start = start, End = e });
    }

    string? current;

    char Char(int i) => current![i];

    void BuildRuns(ref LaidLine line, string text, List<TextSpan> spans, float baseSize, Font regular, Font bold)
    {
        line.FirstRun = Runs.Count;
        float x = 0,
            ascent = 0,
            descent = 0,
            height = 0;
        var i = line.Start;
        while (i < line.End)
        {
            var s = spanOf[i];
            var style = spans.Count > 0 ? spans[s].Style : default;
            var font = style.Bold ? bold : regular;
            var j = i;
            var width = 0f;
            var symbol = IsDrawnSymbol(font, text[i]) ? text[i] : '\0';
            if (symbol != 0)
                width += advances[j++];
            else
                while (j < line.End && spanOf[j] == s && !IsDrawnSymbol(font, text[j]))
                    width += advances[j++];
            var size = style.ResolveSize(baseSize);
            var rise = style.VerticalOffsetEm * font.EmSize(size) + style.VerticalOffset;
            Runs.Add(
                new LaidRun
                {
                    Text = text.Substring(i, j - i),
                    Start = i,
                    Length = j - i,
                    X = x,
                    Width = width,
                    Font = font,
                    Size = size,
                    Color = style.Color,
                    Rise = rise,
                    Underline = style.Underline,
                    Strike = style.Strikethrough,
                    Symbol = symbol,
                }
            );
            var baseline = font.BaselineOffset(size);
            ascent = MathF.Max(ascent, baseline + rise);
            descent = MathF.Max(descent, size - baseline - rise);
            height = MathF.Max(height, font.LineHeight(size));
            x += width;
            i = j;
        }
        if (line.FirstRun == Runs.Count)
        {
            // An empty line is as tall as the label's own size.
            var style =
                spans.Count > 0
                    ? spans[
                        Math.Min(spanOf.Count > 0 && line.Start < spanOf.Count ? spanOf[line.Start] : spans.Count - 1, spans.Count - 1)
                    ].Style
                    : default;
            var font = style.Bold ? bold : regular;
            var size = style.ResolveSize(baseSize);
            ascent = font.BaselineOffset(size);
            descent = size - ascent;
            height = font.LineHeight(size);
        }
        line.RunCount = Runs.Count - line.FirstRun;
        line.Width = x;
        line.Ascent = ascent;
        line.Height = MathF.Max(height, ascent + descent);
    }

    /// <summary>Keeps the lines that fit <paramref name="maxHeight"/> (at least one) and, for an ellipsis, cuts the last one to end in "…".</summary>
    public void Fit(float maxWidth, float maxHeight, TextOverflow overflow, string text)
    {
        if (overflow == TextOverflow.Overflow || Lines.Count == 0)
            return;
        var keep = Lines.Count;
        while (keep > 1 && Lines[keep - 1].Top + Lines[keep - 1].Height > maxHeight + 0.01f)
            keep--;
        var cutVertical = keep < Lines.Count;
        if (cutVertical)
        {
            var last = Lines[keep - 1];
            Runs.RemoveRange(last.FirstRun + last.RunCount, Runs.Count - (last.FirstRun + last.RunCount));
            Lines.RemoveRange(keep, Lines.Count - keep);
            Height = last.Top + last.Height;
        }
        if (overflow != TextOverflow.Ellipsis)
            return;
        for (var l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            var isCut = cutVertical && l == Lines.Count - 1;
            if (!isCut && line.Width <= maxWidth + 0.01f)
                continue;
            AddEllipsis(l, maxWidth, text);
        }
    }

    void AddEllipsis(int lineIndex, float maxWidth, string text)
    {
        var line = Lines[lineIndex];
        if (line.RunCount == 0)
            return;
        var lastRun = Runs[line.FirstRun + line.RunCount - 1];
        var dots = lastRun.Font.Advance('…', lastRun.Size);
        // Drop characters from the end until the line and the ellipsis fit.
        var end = line.End;
        var width = line.Width;
        while (end > line.Start && (width + dots > maxWidth + 0.01f || text[end - 1] == ' '))
        {
            end--;
            width -= advances[end];
        }
        var firstRun = line.FirstRun;
        for (var r = firstRun + line.RunCount - 1; r >= firstRun; r--)
        {
            var run = Runs[r];
            if (run.Start >= end)
            {
                Runs.RemoveAt(r);
                line.RunCount--;
                continue;
            }
            var keep = end - run.Start;
            run.Width = 0;
            for (var k = run.Start; k < end && k < run.Start + run.Length; k++)
                run.Width += advances[k];
            run.Length = Math.Min(run.Length, keep);
            run.Text = text.Substring(run.Start, run.Length) + "…";
            run.Width += dots;
            Runs[r] = run;
            break;
        }
        if (line.RunCount == 0)
        {
            Runs.Insert(firstRun, lastRun with { Text = "…", Start = line.Start, Length = 0, X = 0, Width = dots });
            line.RunCount = 1;
            // Later lines' runs moved one along.
            for (var l = lineIndex + 1; l < Lines.Count; l++)
            {
                var later = Lines[l];
                later.FirstRun++;
                Lines[l] = later;
            }
        }
        line.End = end;
        line.Width = width + dots;
        Lines[lineIndex] = line;
    }

    /// <summary>The x of the caret before character <paramref name="index"/>, on a single-line layout.</summary>
    public float CaretX(int index)
    {
        var x = 0f;
        for (var i = 0; i < index && i < advances.Count; i++)
            x += advances[i];
        return x;
    }
}
