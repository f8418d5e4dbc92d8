using System.Numerics;

namespace Tellimo.Engine.UI;

/// <summary>
/// Where an element sits in its parent: anchors, pivot, anchored position and size delta in one value, with presets
/// for the usual spots. Sizes and positions are canvas units; positions are offsets from the anchored spot
/// (Y up).
/// </summary>
public readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    static Place At(float ax, float ay, float width, float height, float x, float y) =>
        new(new(ax, ay), new(ax, ay), new(ax, ay), new(x, y), new(width, height));

    public static Place Center(float width, float height, float x = 0, float y = 0) => At(0.5f, 0.5f, width, height, x, y);

    public static Place TopLeft(float width, float height, float x = 0, float y = 0) => At(0, 1, width, height, x, y);

    public static Place Top(float width, float height, float x = 0, float y = 0) => At(0.5f, 1, width, height, x, y);

    public static Place TopRight(float width, float height, float x = 0, float y = 0) => At(1, 1, width, height, x, y);

    public static Place Left(float width, float height, float x = 0, float y = 0) => At(0, 0.5f, width, height, x, y);

    public static Place Right(float width, float height, float x = 0, float y = 0) => At(1, 0.5f, width, height, x, y);

    public static Place BottomLeft(float width, float height, float x = 0, float y = 0) => At(0, 0, width, height, x, y);

    public static Place Bottom(float width, float height, float x = 0, float y = 0) => At(0.5f, 0, width, height, x, y);

    public static Place BottomRight(float width, float height, float x = 0, float y = 0) => At(1, 0, width, height, x, y);

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static Place Stretch(float margin = 0) => Stretch(margin, margin, margin, margin);

    public static Place Stretch(float left, float bottom, float right, float top) =>
        new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new((left - right) / 2, (bottom - top) / 2), new(-(left + right), -(bottom + top)));

    /// <summary>A band across the top of the parent, <paramref name="height"/> tall.</summary>
    public static Place TopStretch(float height, float margin = 0, float y = 0) =>
        new(new(0, 1), new(1, 1), new(0.5f, 1), new(0, y), new(-2 * margin, height));

    public static Place BottomStretch(float height, float margin = 0, float y = 0) =>
        new(new(0, 0), new(1, 0), new(0.5f, 0), new(0, y), new(-2 * margin, height));

    public static Place LeftStretch(float width, float margin = 0, float x = 0) =>
        new(new(0, 0), new(0, 1), new(0, 0.5f), new(x, 0), new(width, -2 * margin));

    public static Place RightStretch(float width, float margin = 0, float x = 0) =>
        new(new(1, 0), new(1, 1), new(1, 0.5f), new(x, 0), new(width, -2 * margin));

    /// <summary>For children of a layout group, which places them: only the size counts.</summary>
    public static Place Sized(float width, float height) => At(0, 1, width, height, 0, 0);

    public void ApplyTo(RectTransform rt) => rt.Set(AnchorMin, AnchorMax, Pivot, Position, Size);
}
