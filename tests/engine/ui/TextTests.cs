/*
 * Checks text handling at three levels: the rich text parser alone, the font's own metrics, and
 * labels laid out and drawn on a canvas. Parser tests go through the Parse helper and need no
 * game. Label tests build a UiFixture, set a rectangle and text options, and read either the
 * label's computed properties or, after running a frame, the draw commands it produced.
 */
using System.Text;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// RichText.Parse fills buffers that the caller owns, so each call makes new ones and no text
    /// or spans carry over between cases.
    /// </summary>
    static (string Text, List<TextSpan> Spans) Parse(string source)
    {
        var sb = new StringBuilder();
        var spans = new List<TextSpan>();
        RichText.Parse(source, sb, spans);
        return (sb.ToString(), spans);
    }

    [Fact]
    public void Nested_tags_style_their_spans_and_close_in_order()
    {
        // Each letter sits under a different set of tags, so the five spans match a to e by index.
        // Mixed case in the tags, such as <b> closed by </B>, must not matter.
        var (text, spans) = Parse("a<COLOR=#FF502A>b<size=60%>c<voffset=0.6em>d</voffset></size></color><b>e</B>");
        Assert.Equal("abcde", text);
        Assert.Equal(5, spans.Count);
        Assert.Null(spans[0].Style.Color);
        Assert.Equal(Color.Hex("#FF502A"), spans[1].Style.Color);
        Assert.Equal((SizeMode.Percent, 0.6f), (spans[2].Style.SizeMode, spans[2].Style.Size));
        // The innermost span still carries the colour and size of the tags around it, so an inner
        // tag adds to the style and does not replace it.
        Assert.Equal(Color.Hex("#FF502A"), spans[3].Style.Color);
        Assert.Equal(0.6f, spans[3].Style.VerticalOffsetEm);
        Assert.Equal(SizeMode.Percent, spans[3].Style.SizeMode);
        Assert.True(spans[4].Style.Bold);
        Assert.Null(spans[4].Style.Color);
        // A percentage is resolved against the size passed in: 60% of 50 is 30.
        Assert.Equal(30, spans[2].Style.ResolveSize(50), 3);
    }

    [Theory]
    [InlineData("<3 you", "<3 you")]
    [InlineData("<blink>hi</blink>", "<blink>hi</blink>")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<size=40>big</size> <color=#00FF0080>half</color>", "big half")]
    public void Unknown_or_broken_tags_stay_as_text(string source, string shown)
    {
        // In the bad colour case the opening tag stays in the text but its closing tag is still
        // removed. An unknown tag such as blink keeps both.
        Assert.Equal(shown, Parse(source).Text);
    }

    [Fact]
    public void A_label_with_rich_text_off_shows_the_markup()
    {
        using var f = new UiFixture();
        var name = "<b>Nick</b><color=red>";
        // The same markup goes into both labels, so the richText flag alone accounts for the
        // difference. It matters for names typed by players, which may contain tags.
        var plain = f.Ui.Label("Name", name, Place.Center(400, 40), richText: false);
        var rich = f.Ui.Label("Rich", name, Place.Center(400, 40));
        Assert.Equal(name, plain.PlainText);
        Assert.Equal("Nick", rich.PlainText);
        f.Game.RunFrames(1);
        var texts = f.Game.Ui.DrawLists[0].Commands.Where(c => c.Kind == DrawCommand2DKind.Text).Select(c => c.Text).ToList();
        Assert.Contains(name, texts);
        Assert.Equal(name, f.Game.Text("Name"));
        Assert.Equal("Nick", f.Game.Text("Rich"));
    }

    [Fact]
    public void Measured_width_is_the_sum_of_the_fonts_advances()
    {
        var font = Font.Regular;
        // Noto Sans Regular: 1000 units per em, ascender 1069, descender -293; 'H' advances 741, 'i' 258.
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.Equal((1069, -293), (font.Ascender, font.Descender));
        Assert.Equal((741, 258), (font.AdvanceUnits('H'), font.AdvanceUnits('i')));
        var size = 27.24f;
        // The size covers ascender plus descender, 1362 units, and not the 1000 units of the em.
        // Here 27.24 / 1362 is 0.02, so "Hi" measures 999 * 0.02 = 19.98.
        var scale = size / (1069 + 293);
        Assert.Equal((741 + 258) * scale, font.Measure("Hi", size), 4);
        Assert.True(font.HasGlyph('…'));
        Assert.True(Font.Bold.AdvanceUnits('H') > 0);
    }

    [Fact]
    public void Labels_wrap_at_spaces_cut_with_an_ellipsis_and_align()
    {
        using var f = new UiFixture();
        var label = f.Ui.Label("Body", "alpha beta gamma", Place.Center(10, 10));
        var font = label.Font;
        var size = label.FontSize;
        var wordWidth = font.Measure("alpha beta", size);
        // One unit wider than "alpha beta", so the first two words fit and "gamma" has to wrap,
        // whatever size the label uses by default.
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(wordWidth + 1, 400);
        Assert.Equal(2, label.LineCount);
        // The preferred width is that of the whole text on one line, even while the label wraps;
        // the preferred height follows the two wrapped lines.
        Assert.Equal(font.Measure("alpha beta gamma", size), label.PreferredWidth, 3);
        Assert.Equal(2 * font.LineHeight(size), label.PreferredHeight, 3);

        // Room for one and a half lines: the second line no longer fits, so a single run ending in
        // an ellipsis must remain.
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(wordWidth + 1, font.LineHeight(size) * 1.5f);
        label.Overflow = TextOverflow.Ellipsis;
        label.Alignment = Alignment.UpperRight;
        f.Game.RunFrames(1);
        var runs = f.Game.Ui.DrawLists[0].Commands.Where(c => c.Kind == DrawCommand2DKind.Text).ToList();
        var run = Assert.Single(runs);
        Assert.EndsWith("…", run.Text);
        Assert.StartsWith("alpha", run.Text);
        // Right-aligned: the run ends at the rectangle's right edge.
        var r = label.RectTransform.Rect;
        Assert.Equal(r.XMax, run.Rect.X + font.Measure(run.Text!, size), 2);
    }

    [Fact]
    public void Infinity_shows_even_though_the_face_lacks_it()
    {
        using var f = new UiFixture();
        var label = f.Ui.Label("Clock", "<size=60%>x</size>∞", Place.Center(300, 60));
        f.Game.RunFrames(1);
        var commands = f.Game.Ui.DrawLists[0].Commands;
        // The sign is drawn as geometry of at least 48 * 6 = 288 vertices, and the next check
        // makes sure it is not sent as text too.
        Assert.Contains(commands, c => c.Kind == DrawCommand2DKind.Triangles && c.VertexCount >= 48 * 6);
        Assert.DoesNotContain(commands, c => c.Kind == DrawCommand2DKind.Text && c.Text!.Contains('∞'));
        // The small x alone would give exactly the measured width, so anything above it shows that
        // the drawn sign takes up room in the layout.
        Assert.True(label.PreferredWidth > label.Font.Measure("x", label.FontSize * 0.6f));
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var f = new UiFixture();
        var label = f.Ui.Label("Fit", "Fits the box", Place.Center(200, 100));
        label.WordWrap = false;
        label.AutoSize = true;
        label.MinSize = 8;
        label.MaxSize = 80;
        var size = label.ResolvedSize;
        // The lower bound makes this a test for the largest size: a size that merely fits could be
        // far narrower than the 200 wide box. The extra 0.01 allows for float rounding.
        Assert.InRange(label.Font.Measure("Fits the box", size), 190, 200.01f);
    }
}
