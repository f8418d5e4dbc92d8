/*
 * Turns one entity's rectangle, circle or polygon into coloured, textured triangles, rebuilt for
 * the camera view on every emit. Vertices are worked out in local space, carried to world space by
 * the transform on the CPU, and added to the view between ImmediateGeometry.Begin and End. Only
 * the polygon keeps state between draws: a list of triangle indices that stays in use until
 * OutlineVersion changes. LocalBounds must cover the same area as the emitted shape, because the
 * inherited world bounds are derived from it.
 */
using System.Numerics;

namespace Tellimo.Engine.Graphics;

public enum SpriteShape
{
    Rectangle,
    Circle,

    /// <summary>A filled polygon from <see cref="SpriteRenderer.Outline"/> (dunes, hills, cut-out shapes).</summary>
    Polygon,
}

/// <summary>
/// A flat picture in the entity's XY plane, facing a camera that looks along +Z: a texture or a solid shape. For 2D games
/// drawn with an orthographic camera; higher <see cref="Renderer.SortingOrder"/> draws on top.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>
    /// Indices into Outline, three per triangle, kept so that an unchanged polygon is not
    /// triangulated on each draw.
    /// </summary>
    List<int>? triangles;
    int outlineVersion = -1;

    public Texture2D? Texture { get; set; }

    /// <summary>Part of the texture, 0..1 with the origin at the top-left.</summary>
    public Rect Uv { get; set; } = new(0, 0, 1, 1);

    /// <summary>Size in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The point of the sprite at the entity's origin, 0..1 from the bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public SpriteShape Shape { get; set; } = SpriteShape.Rectangle;

    /// <summary>Polygon points in local units (either winding); change <see cref="OutlineVersion"/> after editing.</summary>
    public List<Vector2> Outline { get; } = [];

    public int OutlineVersion { get; set; }

    /// <summary>Circle smoothness.</summary>
    public int Segments { get; set; } = 32;

    /// <summary>
    /// A polygon is boxed by its points alone; Size and Pivot do not affect it. Other shapes, and a
    /// polygon without points, use the Size box shifted by Pivot: Size (2, 1) with Pivot (0, 0)
    /// gives centre (1, 0.5) and half-size (1, 0.5). The 0.01 in Z keeps the flat box from having
    /// zero thickness.
    /// </summary>
    public override Bounds LocalBounds
    {
        get
        {
            if (Shape == SpriteShape.Polygon && Outline.Count > 0)
            {
                Vector2 min = Outline[0],
                    max = Outline[0];
                foreach (var p in Outline)
                {
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
                return Bounds.FromMinMax(new Vector3(min, -0.01f), new Vector3(max, 0.01f));
            }
            var c = (new Vector2(0.5f) - Pivot) * Size;
            return new Bounds(new Vector3(c, 0), new Vector3(Size / 2, 0.01f));
        }
    }

    internal override void EmitImmediate(CameraView view)
    {
        var material = Material ?? ImmediateGeometry.SpriteMaterial;
        // Three tints multiply here: the sprite's Color, the material's colour and, when set,
        // ColorOverride.
        var color = (Color * EffectiveColor(material)).ToVector4();
        var m = Transform.LocalToWorld;
        var start = ImmediateGeometry.Begin(view);
        Vector3 W(Vector2 local) => Vector3.Transform(new Vector3(local, 0), m);
        switch (Shape)
        {
            case SpriteShape.Rectangle:
            {
                // Pivot (0.5, 0.5) with Size (2, 1) gives corners (-1, -0.5) and (1, 0.5).
                // Flipping swaps texture coordinates rather than corners, so the outline and its
                // bounds stay put.
                var min = -Pivot * Size;
                var max = min + Size;
                float u0 = Uv.X,
                    u1 = Uv.XMax,
                    v0 = Uv.Y,
                    v1 = Uv.YMax;
                if (FlipX)
                    (u0, u1) = (u1, u0);
                if (FlipY)
                    (v0, v1) = (v1, v0);
                // Corners run bottom-left, top-left, top-right, bottom-right. V grows downwards in
                // the texture, so the bottom corners take v1 and the top ones v0.
                ImmediateGeometry.Quad(
                    view,
                    W(min),
                    W(new(min.X, max.Y)),
                    W(max),
                    W(new(max.X, min.Y)),
                    color,
                    new(u0, v1),
                    new(u0, v0),
                    new(u1, v0),
                    new(u1, v1)
                );
                break;
            }
            case SpriteShape.Circle:
            {
                var center = (new Vector2(0.5f) - Pivot) * Size;
                var v = view.Vertices;
                var c = W(center);
                // At least six slices, so a zero or negative Segments still draws a closed shape.
                // Each slice is a separate triangle from the centre; unequal Size components make
                // an ellipse. Uv and the flips are not applied here.
                var segments = Math.Max(6, Segments);
                for (var i = 0; i < segments; i++)
                {
                    var (s0, c0) = MathF.SinCos(MathF.Tau * i / segments);
                    var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / segments);
                    v.Add(
                        new WorldVertex
                        {
                            Position = c,
                            Color = color,
                            Uv = new(0.5f, 0.5f),
                        }
                    );
                    v.Add(
                        new WorldVertex
                        {
                            Position = W(center + new Vector2(c0, s0) * Size / 2),
                            Color = color,
                            Uv = new(0.5f + c0 / 2, 0.5f - s0 / 2),
                        }
                    );
                    v.Add(
                        new WorldVertex
                        {
                            Position = W(center + new Vector2(c1, s1) * Size / 2),
                            Color = color,
                            Uv = new(0.5f + c1 / 2, 0.5f - s1 / 2),
                        }
                    );
                }
                break;
            }
            case SpriteShape.Polygon:
            {
                // Positions are read from Outline on each draw but the indices are cached, so
                // removing points without changing OutlineVersion can leave an index past the end.
                // An empty result is never treated as cached, so triangulation is tried again on
                // the next draw.
                if (triangles is null || outlineVersion != OutlineVersion || triangles.Count == 0)
                {
                    triangles = MeshBuilder.Triangulate(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Outline));
                    outlineVersion = OutlineVersion;
                }
                var v = view.Vertices;
                // Local coordinates double as texture coordinates, so the texture's scale follows
                // world units rather than the polygon's extent.
                foreach (var i in triangles)
                    v.Add(
                        new WorldVertex
                        {
                            Position = W(Outline[i]),
                            Color = color,
                            Uv = Outline[i],
                        }
                    );
                break;
            }
        }
        ImmediateGeometry.End(view, start, material, Texture, SortingOrder, Transform.Position);
    }
}
