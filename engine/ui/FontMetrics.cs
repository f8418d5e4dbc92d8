using System.Buffers.Binary;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Metrics read straight from the font file (head, hhea, hmtx, cmap formats 4 and 12), so text is measured the same
/// headless as in the window. One pixel size is the ascender-to-descender height, the same scale the desktop
/// rasteriser uses, so a measured width is the drawn width. No kerning: the window draws without it too.
/// </summary>
public sealed partial class Font
{
    FontTables? tables;

    FontTables Tables => tables ??= FontTables.Parse(Data, Name);

    /// <summary>Design units per em.</summary>
    public int UnitsPerEm => Tables.UnitsPerEm;

    /// <summary>Ascender in design units (above the baseline, positive).</summary>
    public int Ascender => Tables.Ascender;

    /// <summary>Descender in design units (below the baseline, negative).</summary>
    public int Descender => Tables.Descender;

    public int LineGap => Tables.LineGap;

    /// <summary>Pixels per design unit at a pixel size.</summary>
    public float ScaleFor(float pixelSize) => pixelSize / (Tables.Ascender - Tables.Descender);

    /// <summary>From the top of the line box to the baseline, in pixels.</summary>
    public float BaselineOffset(float pixelSize) => Tables.Ascender * ScaleFor(pixelSize);

    /// <summary>The distance between baselines of consecutive lines, in pixels.</summary>
    public float LineHeight(float pixelSize) => (Tables.Ascender - Tables.Descender + Tables.LineGap) * ScaleFor(pixelSize);

    /// <summary>The em square in pixels at a pixel size (for em-based offsets).</summary>
    public float EmSize(float pixelSize) => Tables.UnitsPerEm * ScaleFor(pixelSize);

    /// <summary>True when the font has a glyph for the code point.</summary>
    public bool HasGlyph(int codePoint) => Tables.GlyphIndex(codePoint) != 0;

    /// <summary>The advance of one code point in design units (the missing glyph's for unknown ones).</summary>
    public int AdvanceUnits(int codePoint) => Tables.Advance(codePoint);

    public float Advance(int codePoint, float pixelSize) => Tables.Advance(codePoint) * ScaleFor(pixelSize);

    /// <summary>The width of a run of text in pixels: the sum of its advances.</summary>
    public float Measure(ReadOnlySpan<char> text, float pixelSize, float spacing = 0)
    {
        long units = 0;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            units += Tables.Advance(cp);
            count++;
        }
        return units * ScaleFor(pixelSize) + spacing * count;
    }
}

/// <summary>The few tables of a TrueType file that text layout needs.</summary>
internal sealed class FontTables
{
    public int UnitsPerEm;
    public int Ascender;
    public int Descender;
    public int LineGap;
    ushort[] advances = [];
    readonly Dictionary<int, int> glyphs = [];
    readonly int[] asciiAdvance = new int[128];
    readonly Dictionary<int, int> advanceCache = [];

    public static FontTables Parse(byte[] data, string name)
    {
        try
        {
            var t = new FontTables();
            t.Read(data);
            return t;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"[Font] '{name}' is not a TrueType file this engine can read: {e.Message}", e);
        }
    }

    static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

    static short S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at));

    static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));

    void Read(byte[] d)
    {
        var tableCount = U16(d, 4);
        int head = -1,
            hhea = -1,
            hmtx = -1,
            cmap = -1;
        for (var i = 0; i < tableCount; i++)
        {
            var rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            var offset = (int)U32(d, rec + 8);
            switch (tag)
            {
                case "head":
                    head = offset;
                    break;
                case "hhea":
                    hhea = offset;
                    break;
                case "hmtx":
                    hmtx = offset;
                    break;
                case "cmap":
                    cmap = offset;
                    break;
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            throw new InvalidDataException("a required table (head, hhea, hmtx or cmap) is missing");
        UnitsPerEm = U16(d, head + 18);
        Ascender = S16(d, hhea + 4);
        Descender = S16(d, hhea + 6);
        LineGap = S16(d, hhea + 8);
        var metricCount = U16(d, hhea + 34);
        advances = new ushort[metricCount];
        for (var i = 0; i < metricCount; i++)
            advances[i] = U16(d, hmtx + i * 4);
        ReadCmap(d, cmap);
        for (var c = 0; c < 128; c++)
            asciiAdvance[c] = AdvanceOfGlyph(GlyphIndex(c));
    }

    void ReadCmap(byte[] d, int cmap)
    {
        var count = U16(d, cmap + 2);
        int best = -1,
            bestFormat = 0;
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + i * 8;
            var platform = U16(d, rec);
            var encoding = U16(d, rec + 2);
            var sub = cmap + (int)U32(d, rec + 4);
            var format = U16(d, sub);
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12))
                continue;
            if (format == 12 || best < 0)
            {
                if (bestFormat == 12 && format == 4)
                    continue;
                best = sub;
                bestFormat = format;
            }
        }
        if (best < 0)
            throw new InvalidDataException("no Unicode character map of format 4 or 12");
        if (bestFormat == 4)
            ReadFormat4(d, best);
        else
            ReadFormat12(d, best);
    }

    void ReadFormat4(byte[] d, int at)
    {
        var segX2 = U16(d, at + 6);
        var ends = at + 14;
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2);
            int start = U16(d, starts + s * 2);
            var delta = S16(d, deltas + s * 2);
            int rangeOffset = U16(d, rangeOffsets + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                    glyph = (c + delta) & 0xFFFF;
                else
                {
                    var address = rangeOffsets + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = U16(d, address);
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    glyphs[c] = glyph;
            }
        }
    }

    void ReadFormat12(byte[] d, int at)
    {
        var groups = (int)U32(d, at + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = at + 16 + g * 12;
            var start = (int)U32(d, rec);
            var end = (int)U32(d, rec + 4);
            var glyph = (int)U32(d, rec + 8);
            for (var c = start; c <= end; c++)
                glyphs[c] = glyph + (c - start);
        }
    }

    public int GlyphIndex(int codePoint) => glyphs.TryGetValue(codePoint, out var g) ? g : 0;

    int AdvanceOfGlyph(int glyph) => advances.Length == 0 ? 0 : advances[Math.Min(glyph, advances.Length - 1)];

    public int Advance(int codePoint)
    {
        if ((uint)codePoint < 128)
            return asciiAdvance[codePoint];
        lock (advanceCache)
        {
            if (!advanceCache.TryGetValue(codePoint, out var a))
                advanceCache[codePoint] = a = AdvanceOfGlyph(GlyphIndex(codePoint));
            return a;
        }
    }
}
