/*
 * Turns strings into textured quads and draws those that stand in the world. FontAt finds or
 * builds the glyph atlas for a font and size, Layout places one quad per visible glyph and reports
 * the width, and DrawTexts turns the quads into triangles for the world program. The lists glyphs
 * and textVertices are scratch space refilled for each text, so their contents must be used before
 * the next one is laid out. Atlases stay in fonts until Dispose unloads them.
 */
using System.Numerics;
using Raylib_cs;
using Tellimo.Engine.Graphics;
using Color = Tellimo.Engine.Color;
using EngineFont = Tellimo.Engine.Graphics.Font;
using Material = Tellimo.Engine.Graphics.Material;
using Mesh = Tellimo.Engine.Graphics.Mesh;
using RlFont = Raylib_cs.Font;

namespace Tellimo.Engine.Desktop;

/// <summary>
/// Text from the engine's fonts, rasterised per (font, pixel size) on first use from the same TTF bytes the engine
/// measures with. One pixel size is the ascender-to-descender height, which is how the rasteriser scales, so measured
/// and drawn widths agree.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    internal sealed class FontEntry
    {
        public RlFont Font;
        /// <summary>
        /// The rounded and clamped size used as the cache key, which can differ from the size asked
        /// for.
        /// </summary>
        public int Size;
    }

    /// <summary>A glyph's screen rectangle (pixels from the line's top-left, Y down) and its part of the atlas (0..1).</summary>
    internal readonly record struct GlyphQuad(float X, float Y, float W, float H, float U0, float V0, float U1, float V1);

    readonly Dictionary<(int Font, int Size), FontEntry> fonts = [];
    readonly Dictionary<EngineFont, int> fontIds = [];
    readonly List<GlyphQuad> glyphs = new(128);

    static readonly int[] Codepoints = BuildCodepoints();

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 384; c++)
            list.Add(c);
        list.AddRange([
            0x2013,
            0x2014,
            0x2018,
            0x2019,
            0x201C,
            0x201D,
            0x2022,
            0x2026,
            0x20AC,
            0x2190,
            0x2191,
            0x2192,
            0x2193,
            0x2122,
            0x00D7,
        ]);
        // 0x00D7 also falls in the 160 to 383 range, so without Distinct it would be requested
        // twice; 333 codepoints remain.
        return [.. list.Distinct()];
    }

    internal FontEntry FontAt(EngineFont font, float pixelSize)
    {
        // Ids count up from 1 as fonts are first seen; they stay unique only while nothing is
        // removed from fontIds.
        if (!fontIds.TryGetValue(font, out var id))
            fontIds[font] = id = fontIds.Count + 1;
        // Nearby sizes share an atlas: 12.4 uses 12, 2 uses 4 and 300 uses 256. Layout's scale
        // makes up the difference.
        var size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        if (fonts.TryGetValue((id, size), out var entry))
            return entry;
        var rl = Raylib.LoadFontFromMemory(".ttf", font.Data, size, Codepoints, Codepoints.Length);
        Raylib.SetTextureFilter(rl.Texture, TextureFilter.Bilinear);
        entry = new FontEntry { Font = rl, Size = size };
        fonts[(id, size)] = entry;
        return entry;
    }

    /// <summary>Lays out one run of text at <paramref name="pixelSize"/>; returns its width in pixels.</summary>
    /// <remarks>Pens advance by the engine font's exact advances (the atlas keeps whole pixels), so drawn widths equal measured ones.</remarks>
    internal float Layout(EngineFont font, FontEntry entry, string text, float pixelSize, float spacing, List<GlyphQuad> output)
    {
        output.Clear();
        var f = entry.Font;
        // Corrects for the atlas size: 300 pixels from a 256 atlas gives about 1.17.
        var scale = pixelSize / f.BaseSize;
        var pad = f.GlyphPadding;
        float tw = f.Texture.Width,
            th = f.Texture.Height;
        float x = 0,
            y = 0,
            widest = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // Characters beyond 16 bits take two chars; the increment consumes the second, so the
            // pair yields one glyph and one advance.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length)
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, x);
                x = 0;
                y += pixelSize;
                continue;
            }
            var index = Raylib.GetGlyphIndex(f, cp);
            var rec = f.Recs[index];
            var glyph = f.Glyphs[index];
            // Blanks get no quad but still move the pen below.
            if (cp != ' ' && cp != '\t')
            {
                // The atlas rectangle grows by the padding on all sides, keeping soft edges from
                // being cut: 10 texels with padding 4 become 18. The quad's offset moves back by
                // the same padding, so the glyph itself stays in place.
                var sx = rec.X - pad;
                var sy = rec.Y - pad;
                var sw = rec.Width + 2 * pad;
                var sh = rec.Height + 2 * pad;
                output.Add(
                    new GlyphQuad(
                        x + (glyph.OffsetX - pad) * scale,
                        y + (glyph.OffsetY - pad) * scale,
                        sw * scale,
                        sh * scale,
                        sx / tw,
                        sy / th,
                        (sx + sw) / tw,
                        (sy + sh) / th
                    )
                );
            }
            x += font.Advance(cp, pixelSize) + spacing;
        }
        // The gap after the last glyph is not width: two advances of 10 with spacing 2 end at 24
        // and return 22. Empty text returns 0.
        return MathF.Max(widest, x - (text.Length > 0 ? spacing : 0));
    }

    /// <summary>World text: glyphs from a 64-pixel atlas, laid in the text plane one unit per line height.</summary>
    void DrawTexts(CameraView view, RenderFrame frame)
    {
        if (view.Texts.Count == 0)
            return;
        const float AtlasSize = 64;
        foreach (var t in view.Texts)
        {
            var entry = FontAt(t.Font, AtlasSize);
            var width = Layout(t.Font, entry, t.Text, AtlasSize, 0, glyphs);
            var lines = 1 + t.Text.Count(c => c == '\n');
            // Alignment shifts the whole block by its widest line; every line still starts at x0.
            var x0 = t.Align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => -width,
                _ => -width / 2,
            };
            // Centres the block vertically: two lines give 64, so it spans from 1 down to -1
            // units.
            var top = lines * AtlasSize / 2;
            textVertices.Clear();
            foreach (var g in glyphs)
            {
                // Top-left corner, with b the bottom-right; subtracting from top turns Y down into
                // Y up.
                var a = new Vector3((x0 + g.X) / AtlasSize, (top - g.Y) / AtlasSize, 0);
                var b = new Vector3((x0 + g.X + g.W) / AtlasSize, (top - g.Y - g.H) / AtlasSize, 0);
                Add(a.X, a.Y, g.U0, g.V0);
                Add(b.X, a.Y, g.U1, g.V0);
                Add(b.X, b.Y, g.U1, g.V1);
                Add(a.X, a.Y, g.U0, g.V0);
                Add(b.X, b.Y, g.U1, g.V1);
                Add(a.X, b.Y, g.U0, g.V1);
            }
            void Add(float x, float y, float u, float v) =>
                textVertices.Add(
                    new WorldVertex
                    {
                        Position = new Vector3(x, y, 0),
                        Color = t.Color,
                        Uv = new Vector2(u, v),
                    }
                );
            // Empty or all-blank text leaves nothing to upload or draw.
            if (textVertices.Count == 0)
                continue;
            worldBuffer.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(textVertices));
            BeginWorld(view);
            Gpu.TextureSampling(entry.Font.Texture.Id, true, false);
            DrawWorldRangeWithId(entry.Font.Texture.Id, textVertices.Count, t.Model, view);
        }
        Rlgl.DisableVertexArray();
    }

    /// <summary>
    /// Takes a raw texture id because the atlas is a raylib texture, not an engine one. BeginWorld
    /// must have run first.
    /// </summary>
    void DrawWorldRangeWithId(uint textureId, int count, Matrix4x4 model, CameraView view)
    {
        // Must precede the uniforms: changing the blend mode can unbind the program, and
        // SetWorldBlend binds it again. It also stops depth writes, so text is hidden by nearer
        // solids but hides nothing drawn later.
        SetWorldBlend(Graphics.BlendMode.Alpha);
        Gpu.SetMatrix(world["model"], model);
        Gpu.SetInt(world["additive"], 0);
        SetFog(world, view.Lighting);
        Gpu.BindTexture(0, textureId, world["mainTexture"]);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.DrawVertexArray(0, count);
        drawCalls++;
    }
}
