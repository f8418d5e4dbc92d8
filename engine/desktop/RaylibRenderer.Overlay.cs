/*
 * Turns a frame's 2D draw commands into one growing list of triangle vertices and sends that list
 * to the GPU in as few draw calls as the order of the commands allows. DrawOverlays sets the GL
 * state and walks the lists; DrawCommand turns shapes, images and text into vertices, after
 * UseTexture has decided whether they fit the open batch. Flush draws and empties that batch, and
 * it has to run before anything the queued vertices depend on changes: the texture, the program or
 * the scissor. Commands go out in the order they came, so later ones cover earlier ones.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tellimo.Engine.Graphics;
using Color = Tellimo.Engine.Color;
using Material = Tellimo.Engine.Graphics.Material;
using Mesh = Tellimo.Engine.Graphics.Mesh;

namespace Tellimo.Engine.Desktop;

/// <summary>The 2D overlays: batched quads with a rounded-box distance for crisp corners, text, images and clips.</summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Flush describes this layout to the GPU with fixed byte offsets (0, 8, 16, 32, 40; 56 bytes
    /// in all), so a field added, moved or resized here must be matched there.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct OverlayVertex
    {
        public Vector2 Position;
        public Vector2 Uv;
        public Vector4 Color;
        /// <summary>
        /// Pixels from the rectangle's centre along its own unrotated axes, which lets a rounded
        /// shape be worked out the same way at any rotation.
        /// </summary>
        public Vector2 Local;
        /// <summary>
        /// Half width, half height, corner radius and mode. Mode 0 is an unshaped quad, 1 a rounded
        /// fill, and 2 plus the border width a ring, so a 3-pixel border travels as 5.
        /// </summary>
        public Vector4 Shape;
    }

    readonly Gpu.StreamBuffer overlayBuffer = new();
    readonly uint overlayVao;
    readonly List<OverlayVertex> overlayVertices = new(4096);
    readonly Stack<Rect> clips = new();
    /// <summary>
    /// Means something only while batchPlain is false; a plain batch binds no texture.
    /// </summary>
    uint batchTexture;
    /// <summary>
    /// Height of the render target in pixels, taken anew by DrawOverlays and needed by ApplyClip to
    /// turn clips upside down.
    /// </summary>
    int screenHeight;

    // Plain colour samples no texture: its vertices carry this texture coordinate, and the shader skips the lookup.
    static readonly Vector2 NoTexture = new(-1, -1);
    /// <summary>
    /// Whether the vertices being added now are plain colour. It can be true while batchPlain is
    /// false: that is a small plain quad riding in a textured batch.
    /// </summary>
    bool plain;

    // Whether the open batch is plain colour only: it then draws with the program that samples nothing, since under a
    // software rasteriser a texture lookup is most of what a pixel of a glass panel costs, even where it is skipped.
    bool batchPlain;

    /// <summary>Plain quads up to this many pixels join an open textured batch rather than end it: a draw call costs more.</summary>
    const float JoinPixels = 1024;

    void DrawOverlays(RenderFrame frame)
    {
        if (frame.Overlays.Count == 0)
            return;
        var w = Raylib.GetRenderWidth();
        screenHeight = Raylib.GetRenderHeight();
        // Nothing here turns depth testing, depth writes or culling back on, so whatever draws
        // afterwards has to set the state it needs.
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // A uniform belongs to its program and Flush may choose either one, so both get the screen
        // size up front.
        foreach (var program in (ReadOnlySpan<Program>)[overlay, plainOverlay])
        {
            Rlgl.EnableShader(program.Id);
            Gpu.SetVec2(program["screenSize"], new Vector2(w, screenHeight));
        }
        clips.Clear();
        Rlgl.DisableScissorTest();
        // Starts with an empty plain batch, so nothing is carried over from the previous frame's
        // last texture.
        batchTexture = whiteTexture;
        batchPlain = true;
        foreach (var list in frame.Overlays)
        {
            // By index: a foreach through the read-only list would box its enumerator every frame.
            var commands = list.Commands;
            for (var i = 0; i < commands.Count; i++)
                DrawCommand(list, commands[i]);
            // The list's last vertices must be drawn while its clip is still in force. Dropping
            // the clips afterwards keeps a push without a pop from cutting into the next list.
            Flush();
            while (clips.Count > 0)
                clips.Pop();
            Rlgl.DisableScissorTest();
        }
        Flush();
        Rlgl.DisableScissorTest();
    }

    void DrawCommand(DrawList2D list, in DrawCommand2D cmd)
    {
        switch (cmd.Kind)
        {
            case DrawCommand2DKind.Rect:
                DrawRect(cmd);
                break;
            case DrawCommand2DKind.Quad:
            {
                // UseTexture comes before any vertex is added: it may flush what is queued, and it
                // sets the plain flag that Quad reads.
                UseTexture(TextureId(cmd.Texture), QuadPixels(cmd.P0, cmd.P1, cmd.P2, cmd.P3));
                var c = cmd.Color.ToVector4();
                var uv = FlipFor(cmd.Texture, cmd.Uv);
                Quad(
                    cmd.P0,
                    cmd.P1,
                    cmd.P2,
                    cmd.P3,
                    c,
                    new(uv.X, uv.Y),
                    new(uv.XMax, uv.Y),
                    new(uv.XMax, uv.YMax),
                    new(uv.X, uv.YMax),
                    default,
                    default
                );
                break;
            }
            case DrawCommand2DKind.Triangles:
            {
                var verts = list.Vertices;
                // A range running past the list's vertices is cut short. A start beyond the end
                // leaves an empty range, which measures 0 pixels and adds nothing.
                var end = Math.Min(cmd.VertexStart + cmd.VertexCount, verts.Count);
                UseTexture(TextureId(cmd.Texture), TrianglePixels(verts, cmd.VertexStart, end));
                var flip = cmd.Texture is RenderTexture;
                for (var i = cmd.VertexStart; i < end; i++)
                {
                    var v = verts[i];
                    // Local and Shape stay zero, which is mode 0: no rounding and no border.
                    overlayVertices.Add(
                        new OverlayVertex
                        {
                            Position = v.Position,
                            Uv =
                                plain ? NoTexture
                                : flip ? new(v.Uv.X, 1 - v.Uv.Y)
                                : v.Uv,
                            Color = (v.Color * cmd.Color).ToVector4(),
                        }
                    );
                }
                break;
            }
            case DrawCommand2DKind.Text:
                DrawText(cmd);
                break;
            case DrawCommand2DKind.PushClip:
            {
                // The scissor applies when a batch is drawn, not when its vertices are queued, so
                // those queued under the old clip go out first.
                Flush();
                var r = cmd.Rect;
                if (clips.Count > 0)
                {
                    var p = clips.Peek();
                    var min = Vector2.Max(p.Min, r.Min);
                    // Holding max at or above min makes clips that do not meet an empty rectangle,
                    // not one of negative size: 0..100 against 150..200 gives min 150 and max 150.
                    var max = Vector2.Max(min, Vector2.Min(p.Max, r.Max));
                    r = Rect.FromMinMax(min, max);
                }
                // The stack holds clips already intersected with their parents, so a pop restores
                // the outer clip with no recalculation.
                clips.Push(r);
                ApplyClip();
                break;
            }
            case DrawCommand2DKind.PopClip:
                Flush();
                // A pop without a matching push is ignored, and ApplyClip then turns the scissor
                // off.
                if (clips.Count > 0)
                    clips.Pop();
                ApplyClip();
                break;
        }
    }

    void ApplyClip()
    {
        if (clips.Count == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        var r = clips.Peek();
        Rlgl.EnableScissorTest();
        // Our clips are top-left origin; the GL's scissor is bottom-left.
        var x = (int)MathF.Floor(r.X);
        // The lower edge of the clip becomes the scissor's origin: on a 600-pixel screen a clip
        // from 100 to 150 starts at 450 and is 50 high. Near edges round down and far edges up, so
        // partly covered pixels stay: 10.4 to 20.2 becomes 10 to 21.
        var y = (int)MathF.Floor(screenHeight - r.YMax);
        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(screenHeight - r.Y) - y));
    }

    /// <summary>
    /// A camera's texture has its first row at the bottom, so its V axis is turned over: (0, 0, 1,
    /// 1) becomes (0, 1, 1, -1), whose top edge reads V = 1 and bottom edge V = 0.
    /// </summary>
    static Rect FlipFor(Graphics.Texture2D? texture, Rect uv) =>
        texture is RenderTexture ? new Rect(uv.X, 1 - uv.Y, uv.Width, -uv.Height) : uv;

    void DrawRect(in DrawCommand2D cmd)
    {
        var r = cmd.Rect;
        if (r.Width <= 0 || r.Height <= 0)
            return;
        var half = new Vector2(r.Width, r.Height) / 2;
        // A radius over half the shorter side would make the corners overlap: 50 on a 100 by 40
        // rectangle becomes 20.
        var radius = Math.Clamp(cmd.Radius, 0, MathF.Min(half.X, half.Y));
        var uv = cmd.Texture is null ? new Rect(0, 0, 1, 1) : FlipFor(cmd.Texture, cmd.Uv);
        var rounded = radius > 0 || cmd.BorderWidth > 0;
        // Fill and border are separate quads, so a transparent fill costs nothing and still leaves
        // the border to draw.
        if (cmd.Color.A > 0)
        {
            UseTexture(TextureId(cmd.Texture), (r.Width + 2) * (r.Height + 2));
            RectQuad(r, half, radius, cmd.Color.ToVector4(), uv, rounded ? 1 : 0, cmd.Rotation);
        }
        if (cmd.BorderWidth > 0 && cmd.BorderColor.A > 0)
        {
            // A ring covers only its band, with the corners' curves in it: the middle it leaves clear is never filled.
            var band = MathF.Ceiling(MathF.Max(cmd.BorderWidth, radius)) + 1;
            UseTexture(whiteTexture, 2 * band * (r.Width + r.Height));
            var shape = 2 + cmd.BorderWidth;
            var color = cmd.BorderColor.ToVector4();
            var whole = new Rect(0, 0, 1, 1);
            // Matches the pixel RectQuad adds to a shaped quad, since explicit parts are used
            // there exactly as given.
            var e = half + Vector2.One;
            // When the bands would meet in the middle there is no hole to save, so one quad covers
            // it all.
            if (band + 1 >= MathF.Min(e.X, e.Y))
                RectQuad(r, half, radius, color, whole, shape, cmd.Rotation);
            else
            {
                // For a 200 by 100 rectangle with border 2 and radius 8, band is 9, e is (101, 51)
                // and inner is (91, 41). The top and bottom strips take the full width and the
                // sides only the height between them; they must not overlap, or a translucent
                // border would blend twice there.
                var inner = e - new Vector2(band + 1);
                RectQuad(r, half, radius, color, whole, shape, cmd.Rotation, new(-e.X, -e.Y, e.X, -inner.Y));
                RectQuad(r, half, radius, color, whole, shape, cmd.Rotation, new(-e.X, inner.Y, e.X, e.Y));
                RectQuad(r, half, radius, color, whole, shape, cmd.Rotation, new(-e.X, -inner.Y, -inner.X, inner.Y));
                RectQuad(r, half, radius, color, whole, shape, cmd.Rotation, new(inner.X, -inner.Y, e.X, inner.Y));
            }
        }
    }

    /// <summary>
    /// Area of the box around the corners, so a rotated quad counts for more than it covers. It
    /// only steers UseTexture's choice of batch.
    /// </summary>
    static float QuadPixels(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var size = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)) - Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
        return size.X * size.Y;
    }

    static float TrianglePixels(IReadOnlyList<Vertex2D> vertices, int start, int end)
    {
        if (end <= start)
            return 0;
        Vector2 min = vertices[start].Position,
            max = min;
        for (var i = start + 1; i < end; i++)
        {
            min = Vector2.Min(min, vertices[i].Position);
            max = Vector2.Max(max, vertices[i].Position);
        }
        var size = max - min;
        return size.X * size.Y;
    }

    /// <summary>
    /// A rectangle, grown by a pixel when shaped so the anti-aliased edge has room; or only the <paramref name="part"/>
    /// of it (left, top, right, bottom from its centre, in pixels), shaded as that part of the whole.
    /// </summary>
    void RectQuad(Rect r, Vector2 half, float radius, Vector4 color, Rect uv, float mode, float rotation, Vector4? part = null)
    {
        var grow = mode > 0 ? 1f : 0f;
        var center = r.Center;
        // With a half width of 50 the grown corner lies at -51 and gets U = -0.01, while -50 still
        // lands on 0. The division by half relies on DrawRect having turned away empty rectangles.
        var e = half + new Vector2(grow);
        var (x0, y0, x1, y1) = part is { } p ? (p.X, p.Y, p.Z, p.W) : (-e.X, -e.Y, e.X, e.Y);
        var shape = new Vector4(half, radius, mode);
        // UVs stretch with the grown quad so the image still spans the rectangle exactly.
        Vector2 Uv(float lx, float ly) =>
            new(uv.X + (lx / half.X * 0.5f + 0.5f) * uv.Width, uv.Y + (ly / half.Y * 0.5f + 0.5f) * uv.Height);
        // Degrees, about the rectangle's centre. Only the positions turn; the local coordinates
        // passed on stay unrotated.
        var (sin, cos) = MathF.SinCos(rotation * MathF.PI / 180);
        Vector2 P(float lx, float ly) =>
            rotation == 0 ? center + new Vector2(lx, ly) : center + new Vector2(lx * cos - ly * sin, lx * sin + ly * cos);
        Quad(
            P(x0, y0),
            P(x1, y0),
            P(x1, y1),
            P(x0, y1),
            color,
            Uv(x0, y0),
            Uv(x1, y0),
            Uv(x1, y1),
            Uv(x0, y1),
            new Vector4(x0, y0, x1, y1),
            shape
        );
    }

    /// <summary>
    /// Corners must run in order around the edge, since they are split into triangles 0-1-2 and
    /// 0-2-3 and written out as six vertices, there being no index buffer. The local argument is
    /// left, top, right, bottom.
    /// </summary>
    void Quad(
        Vector2 p0,
        Vector2 p1,
        Vector2 p2,
        Vector2 p3,
        Vector4 color,
        Vector2 t0,
        Vector2 t1,
        Vector2 t2,
        Vector2 t3,
        Vector4 local,
        Vector4 shape
    )
    {
        var l0 = new Vector2(local.X, local.Y);
        var l1 = new Vector2(local.Z, local.Y);
        var l2 = new Vector2(local.Z, local.W);
        var l3 = new Vector2(local.X, local.W);
        if (plain)
            t0 = t1 = t2 = t3 = NoTexture;
        overlayVertices.Add(
            new OverlayVertex
            {
                Position = p0,
                Uv = t0,
                Color = color,
                Local = l0,
                Shape = shape,
            }
        );
        overlayVertices.Add(
            new OverlayVertex
            {
                Position = p1,
                Uv = t1,
                Color = color,
                Local = l1,
                Shape = shape,
            }
        );
        overlayVertices.Add(
            new OverlayVertex
            {
                Position = p2,
                Uv = t2,
                Color = color,
                Local = l2,
                Shape = shape,
            }
        );
        overlayVertices.Add(
            new OverlayVertex
            {
                Position = p0,
                Uv = t0,
                Color = color,
                Local = l0,
                Shape = shape,
            }
        );
        overlayVertices.Add(
            new OverlayVertex
            {
                Position = p2,
                Uv = t2,
                Color = color,
                Local = l2,
                Shape = shape,
            }
        );
        overlayVertices.Add(
            new OverlayVertex
            {
                Position = p3,
                Uv = t3,
                Color = color,
                Local = l3,
                Shape = shape,
            }
        );
    }

    void DrawText(DrawCommand2D cmd)
    {
        if (string.IsNullOrEmpty(cmd.Text) || cmd.Font is null || cmd.FontSize <= 0)
            return;
        var entry = FontAt(cmd.Font, cmd.FontSize);
        // Refills the shared glyphs list with boxes relative to the text's origin, so it must be
        // read before the next text is laid out.
        Layout(cmd.Font, entry, cmd.Text, cmd.FontSize, cmd.Spacing, glyphs);
        // The area matters only for plain colour, so the glyphs are not measured.
        UseTexture(entry.Font.Texture.Id, float.MaxValue);
        var origin = new Vector2(cmd.Rect.X, cmd.Rect.Y);
        var color = cmd.Color.ToVector4();
        var (sin, cos) = MathF.SinCos(cmd.Rotation * MathF.PI / 180);
        Vector2 P(float x, float y)
        {
            var p = origin + new Vector2(x, y);
            if (cmd.Rotation == 0)
                return p;
            // Text turns about the command's own pivot, given in screen pixels, unlike rectangles,
            // which turn about their centre.
            var d = p - cmd.Pivot;
            return cmd.Pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        foreach (var g in glyphs)
            Quad(
                P(g.X, g.Y),
                P(g.X + g.W, g.Y),
                P(g.X + g.W, g.Y + g.H),
                P(g.X, g.Y + g.H),
                color,
                new(g.U0, g.V0),
                new(g.U1, g.V0),
                new(g.U1, g.V1),
                new(g.U0, g.V1),
                default,
                default
            );
    }

    /// <summary>
    /// Draws what follows, covering about <paramref name="pixels"/>, with that texture. Plain colour (the white texture)
    /// goes out in a batch of its own with the program that samples nothing, but a small plain quad joins an open
    /// textured batch instead, so the bars and marks between runs of text cost no draw call.
    /// </summary>
    void UseTexture(uint id, float pixels)
    {
        plain = id == whiteTexture;
        if (plain)
        {
            // With nothing queued the batch can change kind without a draw call. Otherwise size
            // decides: a 20 by 10 bar counts as 22 * 12 = 264 pixels and joins the textured batch,
            // while a 100 by 40 panel, at 4284, ends it.
            if (overlayVertices.Count == 0)
                batchPlain = true;
            else if (!batchPlain && pixels > JoinPixels)
            {
                Flush();
                batchPlain = true;
            }
            // batchTexture is left alone, so text after a joined quad carries on in the same
            // batch.
            return;
        }
        if (!batchPlain && id == batchTexture)
            return;
        // A plain batch never takes textured quads, as its program samples nothing. The flush
        // comes before the two fields change because it draws with their old values.
        Flush();
        batchPlain = false;
        batchTexture = id;
    }

    void Flush()
    {
        if (overlayVertices.Count == 0)
            return;
        // The upload may replace the buffer with a larger one under a new id, so the id is read
        // afterwards and the attributes are set again on every flush.
        overlayBuffer.Upload(CollectionsMarshal.AsSpan(overlayVertices));
        var program = batchPlain ? plainOverlay : overlay;
        // Must come before BindTexture, whose sampler uniform goes to the program in use.
        Rlgl.EnableShader(program.Id);
        Rlgl.EnableVertexArray(overlayVao);
        Rlgl.EnableVertexBuffer(overlayBuffer.Id);
        var stride = sizeof(OverlayVertex);
        Gpu.Attribute(0, 2, Gpu.Float, false, stride, 0);
        Gpu.Attribute(1, 2, Gpu.Float, false, stride, 8);
        Gpu.Attribute(3, 4, Gpu.Float, false, stride, 16);
        Gpu.Attribute(4, 2, Gpu.Float, false, stride, 32);
        Gpu.Attribute(5, 4, Gpu.Float, false, stride, 40);
        if (!batchPlain)
            Gpu.BindTexture(0, batchTexture, overlay["mainTexture"]);
        Rlgl.DrawVertexArray(0, overlayVertices.Count);
        drawCalls++;
        Rlgl.DisableVertexArray();
        // An empty list is what tells UseTexture that no batch is open. Clearing keeps the
        // capacity, so later batches seldom allocate.
        overlayVertices.Clear();
    }
}
