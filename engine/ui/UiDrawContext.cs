using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>
/// What a graphic draws into: the canvas's draw list, with conversions from canvas units (Y up) to screen pixels
/// (Y down) and the alpha of the canvas groups above. Everything here takes layout-space points of one element
/// and applies that element's scale and rotation.
/// </summary>
public sealed class UiDrawContext
{
    float scale;
    float screenHeight;
    RectTransform? element;
    Matrix3x2 matrix;
    bool aligned;

    public DrawList2D List { get; private set; } = null!;

    public Canvas Canvas { get; private set; } = null!;

    /// <summary>The combined alpha of the canvas groups above the element being drawn.</summary>
    public float Alpha { get; internal set; } = 1;

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => scale;

    internal void Begin(DrawList2D list, Canvas canvas)
    {
        List = list;
        Canvas = canvas;
        scale = canvas.ScaleFactor;
        screenHeight = Screen.Height;
        Alpha = 1;
    }

    /// <summary>Sets the element whose layout space later calls use.</summary>
    public void For(RectTransform rt)
    {
        element = rt;
        matrix = rt.LocalToCanvas;
        aligned = rt.IsAxisAligned;
    }

    public RectTransform Element => element!;

    /// <summary>A layout-space point of the current element in screen pixels.</summary>
    public Vector2 ToScreen(Vector2 layoutPoint)
    {
        var c = Vector2.Transform(layoutPoint, matrix);
        return new Vector2(c.X * scale, screenHeight - c.Y * scale);
    }

    /// <summary>A canvas-space rectangle (Y up) as a screen rectangle (top-left origin).</summary>
    public Rect CanvasToScreen(Rect r) => new(r.X * scale, screenHeight - r.YMax * scale, r.Width * scale, r.Height * scale);

    /// <summary>How much the element's scale enlarges lengths (the geometric mean of both axes).</summary>
    public float LengthScale
    {
        get
        {
            var x = new Vector2(matrix.M11, matrix.M12).Length();
            var y = new Vector2(matrix.M21, matrix.M22).Length();
            return MathF.Sqrt(x * y) * scale;
        }
    }

    /// <summary>Clockwise rotation on screen in degrees.</summary>
    public float ScreenRotation => aligned ? 0 : -MathF.Atan2(matrix.M12, matrix.M11) * (180f / MathF.PI);

    Color Fade(Color c) => Alpha >= 1 ? c : c with { A = c.A * Alpha };

    /// <summary>A layout-space rectangle, rounded and bordered when it stays axis-aligned, a quad otherwise.</summary>
    public void Rect(
        Rect layoutRect,
        Color color,
        float radius = 0,
        float borderWidth = 0,
        Color borderColor = default,
        Texture2D? texture = null,
        Rect? uv = null
    )
    {
        color = Fade(color);
        if (aligned)
        {
            var a = ToScreen(new Vector2(layoutRect.X, layoutRect.YMax));
            var b = ToScreen(new Vector2(layoutRect.XMax, layoutRect.Y));
            var screenRect = Engine.Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var k = LengthScale;
            List.Add(
                new DrawCommand2D
                {
                    Kind = DrawCommand2DKind.Rect,
                    Rect = screenRect,
                    Color = color,
                    Radius = radius * k,
                    BorderWidth = borderWidth * k,
                    BorderColor = Fade(borderColor),
                    Texture = texture,
                    Uv = uv ?? new Rect(0, 0, 1, 1),
                }
            );
            return;
        }
        var tl = ToScreen(new Vector2(layoutRect.X, layoutRect.YMax));
        var tr = ToScreen(new Vector2(layoutRect.XMax, layoutRect.YMax));
        var br = ToScreen(new Vector2(layoutRect.XMax, layoutRect.Y));
        var bl = ToScreen(new Vector2(layoutRect.X, layoutRect.Y));
        List.Quad(tl, tr, br, bl, color, texture, uv);
    }

    /// <summary>Starts triangles in layout space; add them with <see cref="Triangle"/>, then <see cref="EndTriangles"/>.</summary>
    public int BeginTriangles() => List.BeginTriangles();

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        color = Fade(color);
        var v = List.Vertices;
        v.Add(new Vertex2D(ToScreen(a), color, Vector2.Zero));
        v.Add(new Vertex2D(ToScreen(b), color, Vector2.Zero));
        v.Add(new Vertex2D(ToScreen(c), color, Vector2.Zero));
    }

    /// <summary>A textured triangle: each corner with its texture coordinate.</summary>
    public void Triangle(Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Color color)
    {
        color = Fade(color);
        var v = List.Vertices;
        v.Add(new Vertex2D(ToScreen(a), color, uvA));
        v.Add(new Vertex2D(ToScreen(b), color, uvB));
        v.Add(new Vertex2D(ToScreen(c), color, uvC));
    }

    public void EndTriangles(int start, Texture2D? texture = null) => List.EndTriangles(start, texture);

    /// <summary>One run of text; <paramref name="topLeft"/> is the top-left of its line box in layout space.</summary>
    public void Text(string text, Vector2 topLeft, Font font, float size, Color color, float spacing = 0)
    {
        var k = LengthScale;
        List.Text(text, ToScreen(topLeft), font, size * k, Fade(color), spacing * k, ScreenRotation);
    }
}
