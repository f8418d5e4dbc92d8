/*
 * Queues a string for drawing in the world, as a TextDraw on the camera's view rather than as
 * triangles. Each emit builds a model matrix, either turned to the camera or following the
 * entity's rotation, and the bounds are made loose enough to hold in both cases.
 */
using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>Text in the world: name tags, damage numbers, signs. <see cref="Size"/> is the line height in world units.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = "";

    public Font Font { get; set; } = Font.Regular;

    public float Size { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Always turned to face the camera.</summary>
    public bool Billboard { get; set; } = true;

    /// <summary>Rough extent for culling: letters are about half a line height wide.</summary>
    public override Bounds LocalBounds => new(Vector3.Zero, new Vector3(Text.Length * Size * 0.3f + Size, Size, Size));

    /// <summary>
    /// A cube around the position, so turning the text towards a camera cannot carry it out of a
    /// box fitted to one orientation. Five letters at Size 0.5 give extents 1.25 by 0.5; a largest
    /// scale of 2 makes the half-size 2.5.
    /// </summary>
    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var k = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var e = LocalBounds.Extents * k;
            var r = MathF.Max(e.X, e.Y);
            return new Bounds(Transform.Position, new Vector3(r));
        }
    }

    internal override void EmitImmediate(CameraView view)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        Matrix4x4 model;
        // Only the Y scale counts, applied evenly, so a stretched entity does not distort its
        // letters.
        var scale = Matrix4x4.CreateScale(Size * Transform.LossyScale.Y);
        if (Billboard)
        {
            var (right, up) = ImmediateGeometry.Billboard(view);
            var forward = Vector3.Cross(right, up);
            // Vectors are rows here, so the camera's axes fill the rows and the product reads
            // scale, rotate, translate; another order would scale or rotate the position too.
            var basis = new Matrix4x4(right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
            model = scale * basis * Matrix4x4.CreateTranslation(Transform.Position);
        }
        else
            model = scale * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        view.Texts.Add(
            new TextDraw
            {
                Text = Text,
                Font = Font,
                Model = model,
                Color = (Color * ColorOverride.GetValueOrDefault(Color.White)).ToVector4(),
                Align = Align,
                Distance = Vector3.Dot(Transform.Position - view.Position, view.Forward),
                SortingOrder = SortingOrder,
            }
        );
    }
}
