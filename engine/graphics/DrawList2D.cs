using System.Numerics;

namespace Tellimo.Engine.Graphics;

public enum DrawCommand2DKind
{
    /// <summary>An axis-aligned rectangle, optionally with rounded corners and a border.</summary>
    Rect,

    /// <summary>A textured quad with four free corners (rotated or skewed images).</summary>
    Quad,

    /// <summary>Coloured, optionally textured triangles from <see cref="DrawList2D.Vertices"/>.</summary>
    Triangles,

    /// <summary>One run of text in one font, size and colour.</summary>
    Text,

    /// <summary>Restricts later commands to a rectangle (intersected with the current one).</summary>
    PushClip,

    PopClip,
}

/// <summary>A vertex of 2D geometry: screen pixels (origin top-left, Y down), colour and texture coordinate.</summary>
public readonly record struct Vertex2D(Vector2 Position, Color Color, Vector2 Uv);

/// <summary>
/// One drawing command. Coordinates are screen pixels with the origin at the TOP-left and Y down, the way the
/// window draws; the interface converts from its own Y-up canvas space when it emits commands.
/// </summary>
public readonly record struct DrawCommand2D
{
    public DrawCommand2DKind Kind { get; init; }

    /// <summary>Rect and clip: the rectangle (X, Y of the top-left corner).</summary>
    public Rect Rect { get; init; }

    public Color Color { get; init; }

    /// <summary>Rect: corner radius in pixels.</summary>
    public float Radius { get; init; }

    /// <summary>Rect: border width in pixels; 0 for none.</summary>
    public float BorderWidth { get; init; }

    public Color BorderColor { get; init; }

    /// <summary>Rect, Quad and Triangles: an optional texture.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>Rect with a texture: the source rectangle in 0..1 texture space (top-left origin).</summary>
    public Rect Uv { get; init; }

    /// <summary>Quad: corners top-left, top-right, bottom-right, bottom-left.</summary>
    public Vector2 P0 { get; init; }
    public Vector2 P1 { get; init; }
    public Vector2 P2 { get; init; }
    public Vector2 P3 { get; init; }

    /// <summary>Triangles: the range of <see cref="DrawList2D.Vertices"/> (three per triangle).</summary>
    public int VertexStart { get; init; }
    public int VertexCount { get; init; }

    /// <summary>Text: the font, the pixel size and the text; <see cref="Rect"/> X, Y is the top-left of the line box.</summary>
    public Font? Font { get; init; }
    public float FontSize { get; init; }
    public string? Text { get; init; }

    /// <summary>Text: extra space between letters in pixels.</summary>
    public float Spacing { get; init; }

    /// <summary>Rect, Quad, Text: rotation in degrees clockwise about <see cref="Pivot"/> (Text only).</summary>
    public float Rotation { get; init; }

    public Vector2 Pivot { get; init; }
}

/// <summary>
/// The frame's 2D drawing, in the order it is drawn (later commands on top). Reused frame to frame: clearing keeps the
/// storage, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList2D
{
    readonly List<DrawCommand2D> commands = new(256);
    readonly List<Vertex2D> vertices = new(1024);

    public IReadOnlyList<DrawCommand2D> Commands => commands;

    public List<Vertex2D> Vertices => vertices;

    public int Count => commands.Count;

    public void Clear()
    {
        commands.Clear();
        vertices.Clear();
    }

    public void Add(in DrawCommand2D command) => commands.Add(command);

    public void Rect(Rect rect, Color color, float radius = 0, float borderWidth = 0, Color borderColor = default) =>
        commands.Add(
            new DrawCommand2D
            {
                Kind = DrawCommand2DKind.Rect,
                Rect = rect,
                Color = color,
                Radius = radius,
                BorderWidth = borderWidth,
                BorderColor = borderColor,
            }
        );

    public void Image(Rect rect, Texture2D texture, Color tint, Rect? uv = null) =>
        commands.Add(
            new DrawCommand2D
            {
                Kind = DrawCommand2DKind.Rect,
                Rect = rect,
                Color = tint,
                Texture = texture,
                Uv = uv ?? new Rect(0, 0, 1, 1),
            }
        );

    public void Quad(
        Vector2 topLeft,
        Vector2 topRight,
        Vector2 bottomRight,
        Vector2 bottomLeft,
        Color color,
        Texture2D? texture = null,
        Rect? uv = null
    ) =>
        commands.Add(
            new DrawCommand2D
            {
                Kind = DrawCommand2DKind.Quad,
                P0 = topLeft,
                P1 = topRight,
                P2 = bottomRight,
                P3 = bottomLeft,
                Color = color,
                Texture = texture,
                Uv = uv ?? new Rect(0, 0, 1, 1),
            }
        );

    /// <summary>Starts a batch of triangles: add three vertices per triangle to <see cref="Vertices"/>, then call <see cref="EndTriangles"/>.</summary>
    public int BeginTriangles() => vertices.Count;

    public void EndTriangles(int start, Texture2D? texture = null)
    {
        var count = vertices.Count - start;
        if (count >= 3)
            commands.Add(
                new DrawCommand2D
                {
                    Kind = DrawCommand2DKind.Triangles,
                    VertexStart = start,
                    VertexCount = count - count % 3,
                    Texture = texture,
                    Color = Color.White,
                }
            );
    }

    public void Text(string text, Vector2 topLeft, Font font, float size, Color color, float spacing = 0, float rotation = 0) =>
        commands.Add(
            new DrawCommand2D
            {
                Kind = DrawCommand2DKind.Text,
                Text = text,
                Rect = new Rect(topLeft.X, topLeft.Y, 0, 0),
                Font = font,
                FontSize = size,
                Color = color,
                Spacing = spacing,
                Rotation = rotation,
                Pivot = topLeft,
            }
        );

    public void PushClip(Rect rect) => commands.Add(new DrawCommand2D { Kind = DrawCommand2DKind.PushClip, Rect = rect });

    public void PopClip() => commands.Add(new DrawCommand2D { Kind = DrawCommand2DKind.PopClip });
}
