/*
 * Turns a string into styled, positioned runs of text and draws them, doing the work lazily.
 * Setters that affect the result leave a mark: a cleared parsed flag means the text and its spans
 * must be rebuilt, a changed settings count means they can stay but must be measured again.
 * Readers pull the result through EnsureParsed and then EnsureLayout, so a plain getter such as
 * LineCount may run a whole layout. Drawing and the caret use the layout made for the current
 * rectangle, while preferred sizes and the auto-size search work in a second one, scratch.
 */
using System.Numerics;
using System.Text;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>
/// Text in the interface's font: aligned nine ways, wrapped at spaces, cut with an ellipsis when it overflows,
/// optionally sized to fit, and styled by markup (see <see cref="UI.RichText"/>) unless <see cref="RichText"/>
/// is off, which shows the text exactly as given (names typed by players).
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    string text = "";
    readonly StringBuilder display = new();
    readonly List<TextSpan> spans = [];
    readonly TextLayout layout = new();
    string displayText = "";
    bool parsed;

    // What the current layout was made for.
    string? laidText;
    /// <summary>
    /// NaN compares unequal to every number, so the first EnsureLayout cannot take these for a
    /// valid cached size.
    /// </summary>
    float laidWidth = float.NaN;
    float laidHeight = float.NaN;
    float laidSize;
    int laidSettings;
    /// <summary>
    /// Counts changes to properties that alter measurement but not the spans. Each cache stores the
    /// count it was built with and is stale once the two differ, so several changes between two
    /// reads cost one rebuild.
    /// </summary>
    int settings;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set
        {
            // Null is stored as an empty string, so parsing and measuring can rely on a real one.
            // An equal value leaves the caches alone.
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal))
                return;
            text = value;
            parsed = false;
        }
    }

    public Font Font
    {
        get;
        set
        {
            // Counts a change without comparing, unlike the number and flag setters, so assigning
            // the same font again still costs a new layout.
            field = value;
            settings++;
        }
    } = Font.Regular;

    /// <summary>The face for &lt;b&gt; and <see cref="Bold"/> text.</summary>
    public Font BoldFont
    {
        get;
        set
        {
            field = value;
            settings++;
        }
    } = Font.Bold;

    /// <summary>The whole label in the bold face.</summary>
    public bool Bold
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                // Boldness is written into the spans during parsing, so a new layout alone would
                // not pick it up.
                parsed = false;
            }
        }
    }

    /// <summary>Pixel size in canvas units: the font's ascender-to-descender height.</summary>
    public float FontSize
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    } = 24;

    /// <summary>
    /// Applied when drawing and placing the caret, on top of finished lines, so a change needs no
    /// stale mark.
    /// </summary>
    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    public bool WordWrap
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    } = true;

    public TextOverflow Overflow
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    } = TextOverflow.Overflow;

    /// <summary>A multiplier on the distance between lines.</summary>
    public float LineSpacing
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    } = 1;

    /// <summary>Extra room between characters, in canvas units.</summary>
    public float CharacterSpacing
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    }

    /// <summary>Picks the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits the rectangle.</summary>
    public bool AutoSize
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    }

    public float MinSize
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    } = 10;

    public float MaxSize
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                settings++;
            }
        }
    } = 72;

    /// <summary>Markup is interpreted when on; shown literally when off.</summary>
    public bool RichText
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                parsed = false;
            }
        }
    } = true;

    /// <summary>The text as shown: markup removed (when rich text is on).</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return displayText;
        }
    }

    /// <summary>The size used after auto-sizing.</summary>
    public float ResolvedSize
    {
        get
        {
            EnsureLayout();
            return laidSize;
        }
    }

    public int LineCount
    {
        get
        {
            EnsureLayout();
            return layout.Lines.Count;
        }
    }

    /// <summary>The width of the widest line without wrapping, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureParsed();
            // The key is the string's identity, not its content, which is cheap to compare;
            // EnsureParsed clears it after each parse. The measurement uses FontSize even when
            // AutoSize is on.
            if (!ReferenceEquals(preferredWidthText, displayText) || preferredWidthSettings != settings)
            {
                scratch.Build(displayText, spans, FontSize, Font, BoldFont, float.PositiveInfinity, LineSpacing, CharacterSpacing);
                preferredWidth = scratch.Width;
                preferredWidthText = displayText;
                preferredWidthSettings = settings;
            }
            return preferredWidth;
        }
    }

    string? preferredWidthText;
    int preferredWidthSettings;
    float preferredWidth;
    string? preferredHeightText;
    int preferredHeightSettings;
    float preferredHeightWidth = float.NaN;
    float preferredHeight;

    /// <summary>The height of the text wrapped at the current width, in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureParsed();
            // Reads the current rectangle, so the width must be settled first, which the layout
            // pass ensures by resolving widths before heights. With wrapping off, or a width of
            // zero or less, the text is measured at infinite width; infinity equals itself, so the
            // cache still hits.
            var width = WordWrap ? RectTransform.Rect.Width : float.PositiveInfinity;
            if (width <= 0)
                width = float.PositiveInfinity;
            if (!ReferenceEquals(preferredHeightText, displayText) || preferredHeightSettings != settings || preferredHeightWidth != width)
            {
                scratch.Build(displayText, spans, FontSize, Font, BoldFont, width, LineSpacing, CharacterSpacing);
                preferredHeight = scratch.Height;
                preferredHeightText = displayText;
                preferredHeightSettings = settings;
                preferredHeightWidth = width;
            }
            return preferredHeight;
        }
    }

    /// <summary>
    /// Shared by both preferred sizes and FitSize. Each reads its result right after Build, because
    /// the next Build replaces it. Keeping it apart from layout lets a size be asked for without
    /// disturbing the lines to be drawn.
    /// </summary>
    readonly TextLayout scratch = new();

    void EnsureParsed()
    {
        if (parsed)
            return;
        parsed = true;
        if (RichText)
        {
            UI.RichText.Parse(text, display, spans);
            displayText = display.ToString();
        }
        else
        {
            spans.Clear();
            displayText = text;
            // One default span over the full length stands where the parser's spans would, so tags
            // stay visible characters.
            spans.Add(new TextSpan(0, text.Length, default));
        }
        // Runs after parsing so that it reaches every span whatever its tags say, and copies the
        // style so that the other settings survive.
        if (Bold)
            for (var i = 0; i < spans.Count; i++)
                spans[i] = spans[i] with { Style = spans[i].Style with { Bold = true } };
        // Layout thus gets at least one span even for empty text. It is added after the loop
        // above, so it has to carry Bold itself.
        if (spans.Count == 0)
            spans.Add(new TextSpan(0, 0, new TextStyle { Bold = Bold }));
        // The caches compare references, and with markup off displayText is the very string held
        // in text. Toggling Bold then changes the spans but not the reference, so the keys must be
        // cleared here.
        laidText = null;
        preferredWidthText = null;
        preferredHeightText = null;
    }

    void EnsureLayout()
    {
        EnsureParsed();
        var r = RectTransform.Rect;
        // Nothing reports a resize to the label, so the rectangle's size is compared on each call.
        // Its position is left out because lines are placed relative to it.
        if (ReferenceEquals(laidText, displayText) && laidWidth == r.Width && laidHeight == r.Height && laidSettings == settings)
            return;
        laidText = displayText;
        laidWidth = r.Width;
        laidHeight = r.Height;
        laidSettings = settings;
        var maxWidth = WordWrap ? MathF.Max(r.Width, 0) : float.PositiveInfinity;
        var size = FontSize;
        if (AutoSize)
            size = FitSize(r, maxWidth);
        laidSize = size;
        layout.Build(displayText, spans, size, Font, BoldFont, maxWidth, LineSpacing, CharacterSpacing);
        // Comes after the size is chosen, so with AutoSize the overflow mode deals with what is
        // left once FitSize has done its best.
        layout.Fit(r.Width, r.Height, Overflow, displayText);
    }

    /// <summary>
    /// Binary search that takes it for granted that a smaller size fits whenever a larger one does.
    /// The larger bound is tried first, so text with room to spare costs one measurement. With
    /// bounds 10 and 72 the first middle is 41; if it fits, the search goes on between 41 and 72,
    /// otherwise between 10 and 41. Ten halvings narrow the 62 units to about 0.06.
    /// </summary>
    float FitSize(Rect r, float maxWidth)
    {
        float lo = MathF.Min(MinSize, MaxSize),
            hi = MathF.Max(MinSize, MaxSize);
        if (Fits(hi))
            return hi;
        for (var step = 0; step < 10; step++)
        {
            var mid = (lo + hi) / 2;
            if (Fits(mid))
                lo = mid;
            else
                hi = mid;
        }
        // Rounds down, since rounding up could pass the last size known to fit: 41.97 gives 41.9.
        // If no tried size fitted, lo is still the smaller bound, used without being measured.
        return MathF.Floor(lo * 10) / 10;

        bool Fits(float size)
        {
            scratch.Build(displayText, spans, size, Font, BoldFont, maxWidth, LineSpacing, CharacterSpacing);
            // The slack keeps rounding noise from rejecting text exactly as large as the
            // rectangle.
            return scratch.Height <= r.Height + 0.01f && scratch.Width <= r.Width + 0.01f;
        }
    }

    protected internal override void OnDraw(UiDrawContext context)
    {
        EnsureLayout();
        var color = DrawColor;
        if (color.A <= 0 || layout.Lines.Count == 0)
            return;
        var r = RectTransform.Rect;
        var h = Alignment.Horizontal();
        // Layout distances grow downwards from the rectangle's top while canvas y grows upwards,
        // hence the subtractions from r.YMax below. Text taller than the rectangle gives a
        // negative offset; with a factor of 0.5 it spills equally above and below.
        var offsetY = (r.Height - layout.Height) * Alignment.Vertical();
        foreach (var line in layout.Lines)
        {
            var lineX = r.X + (r.Width - line.Width) * h;
            var baseline = offsetY + line.Top + line.Ascent;
            for (var i = 0; i < line.RunCount; i++)
            {
                var run = layout.Runs[line.FirstRun + i];
                var runColor = color;
                // A tag replaces the label's colour but not its fade: a tag alpha of 0.8 under a
                // label alpha of 0.5 gives 0.4 before StateTint.
                if (run.Color is { } tagged)
                    runColor = (tagged with { A = tagged.A * Color.A }) * StateTint;
                // The text call is given the run's top, so each run's own baseline offset is taken
                // off the shared baseline. This is what lines up runs of different sizes. A
                // positive Rise lifts the run.
                var runTop = baseline - run.Font.BaselineOffset(run.Size) - run.Rise;
                var x = lineX + run.X;
                if (run.Symbol != 0)
                    DrawInfinity(context, x, r.YMax - (baseline - run.Rise), run, runColor);
                else if (!IsBlank(run.Text))
                    context.Text(run.Text, new Vector2(x, r.YMax - runTop), run.Font, run.Size, runColor, CharacterSpacing);
                // Stands outside the blank check so that spaces in an underlined phrase get their
                // line too. At size 50 the bar is 3 thick and starts 4 below the baseline, or 12.5
                // above it for a strike; under about size 17 the thickness stays at 1.
                if (run.Underline || run.Strike)
                {
                    var thickness = MathF.Max(1, run.Size * 0.06f);
                    var y = run.Underline ? baseline - run.Rise + run.Size * 0.08f : baseline - run.Rise - run.Size * 0.25f;
                    context.Rect(new Rect(x, r.YMax - y - thickness, run.Width, thickness), runColor);
                }
            }
        }
    }

    /// <summary>"∞" as a stroked figure of eight lying on its side, centred on the maths axis above the baseline.</summary>
    static void DrawInfinity(UiDrawContext context, float x, float baselineY, in LaidRun run, Color color)
    {
        const int Steps = 48;
        var em = run.Font.EmSize(run.Size);
        // Leaves 0.05 em free at either end of the run's width.
        var half = (run.Width - em * 0.1f) / 2;
        var center = new Vector2(x + run.Width / 2, baselineY + em * 0.26f);
        // Half the thickness, because each segment is widened by this much on both sides.
        var stroke = em * (run.Font == Font.Bold ? 0.11f : 0.075f) / 2;
        var start = context.BeginTriangles();
        Vector2 Point(int i)
        {
            // The curve is a lemniscate: x = cos t / (1 + sin² t) and y = sin t · cos t / (1 +
            // sin² t), with y stretched by 1.25. It starts at the right end and crosses the centre
            // after a quarter turn; i = Steps lands on the start again, which closes the loop.
            var t = i * 2 * MathF.PI / Steps;
            var s = MathF.Sin(t);
            var d = 1 + s * s;
            return center + new Vector2(half * MathF.Cos(t) / d, half * 1.25f * s * MathF.Cos(t) / d);
        }
        for (var i = 0; i < Steps; i++)
        {
            var a = Point(i);
            var b = Point(i + 1);
            var n = b - a;
            // Normalising a zero-length segment would give NaN corners.
            if (n.LengthSquared() < 1e-12f)
                continue;
            n = Vector2.Normalize(new Vector2(-n.Y, n.X)) * stroke;
            // Overlap each quad a little into the next so the joints close.
            var along = Vector2.Normalize(b - a) * stroke * 0.5f;
            context.Triangle(a - n - along, a + n - along, b + n + along, color);
            context.Triangle(a - n - along, b + n + along, b - n + along, color);
        }
        context.EndTriangles(start);
    }

    /// <summary>
    /// Tabs and other white space do not count as blank; an empty string does.
    /// </summary>
    static bool IsBlank(string s)
    {
        foreach (var c in s)
            if (c != ' ')
                return false;
        return true;
    }

    /// <summary>The caret's x (canvas units from the rectangle's left) before character <paramref name="index"/>, for one-line text.</summary>
    public float CaretOffset(int index)
    {
        EnsureLayout();
        var r = RectTransform.Rect;
        // Without lines the width counts as zero, so in a rectangle 200 wide a factor of 0.5 puts
        // the alignment part at 100.
        var lineWidth = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0;
        return (r.Width - lineWidth) * Alignment.Horizontal() + layout.CaretX(index);
    }

    /// <summary>The height of one line at the label's size, in canvas units.</summary>
    public float LineHeight => Font.LineHeight(AutoSize ? ResolvedSize : FontSize) * LineSpacing;

    /// <summary>
    /// A negative size makes LayoutUtility pass over the label, so by itself it sets no lower limit
    /// and claims no spare room.
    /// </summary>
    float ILayoutElement.MinWidth => -1;
    float ILayoutElement.MinHeight => -1;
    float ILayoutElement.PreferredWidth => PreferredWidth;
    float ILayoutElement.PreferredHeight => PreferredHeight;
    float ILayoutElement.FlexibleWidth => -1;
    float ILayoutElement.FlexibleHeight => -1;
    int ILayoutElement.LayoutPriority => 0;
}
