/*
 * Checks how anchors, pivot, offsets and size become a rectangle in canvas units, with the origin
 * at the bottom left and y pointing up. The expected numbers are worked out by hand from the
 * canvas size, so changing a default of UiFixture, such as its 1280 x 720 screen, shifts them. The
 * later tests carry the same rectangles through a window resize, through hit testing under
 * rotation and scale, and into a draw command in screen pixels.
 */
using System.Numerics;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// Width, height, mode and expected scale. Against the 1280 x 720 reference, 1920 / 1280 = 1.5
    /// and 640 / 1280 = 0.5; both screens have the reference's shape, so height gives the same
    /// factor. Constant pixel size stays at 1 whatever the screen.
    /// </summary>
    public static TheoryData<int, int, CanvasScaleMode, float> Screens =>
        new()
        {
            { 1280, 720, CanvasScaleMode.ConstantPixelSize, 1f },
            { 1920, 1080, CanvasScaleMode.ScaleWithScreenSize, 1.5f },
            { 640, 360, CanvasScaleMode.ScaleWithScreenSize, 0.5f },
            { 1000, 1000, CanvasScaleMode.ConstantPixelSize, 1f },
        };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_pivot_and_size_place_the_rect_in_canvas_units(int width, int height, CanvasScaleMode mode, float expectedScale)
    {
        using var f = new UiFixture(width, height);
        f.Canvas.ScaleMode = mode;
        f.Canvas.ReferenceResolution = new Vector2(1280, 720);
        Assert.Equal(expectedScale, f.Canvas.ScaleFactor, 4);
        var size = f.Canvas.Size;
        // Canvas units are pixels divided by the scale: 1920 / 1.5 = 1280.
        Assert.Equal(width / expectedScale, size.X, 3);

        // Fixed size at the top-right corner, pivot at its own top-right, moved 10 left and 20 down.
        var corner = Entity.CreateUi("Corner", f.Canvas.Entity).RectTransform!;
        // The pivot lands 10 left of and 20 below the canvas corner, and the rect extends left and
        // down from it: x = W - 10 - 100, y = H - 20 - 50.
        corner.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -20), new Vector2(100, 50));
        Assert.Equal(new Rect(size.X - 110, size.Y - 70, 100, 50), corner.Rect);

        // Stretched with margins, then a child anchored across the middle band of it.
        var panel = Entity.CreateUi("Panel", f.Canvas.Entity).RectTransform!;
        panel.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new Rect(10, 20, size.X - 40, size.Y - 60), panel.Rect);
        var band = Entity.CreateUi("Band", panel.Entity).RectTransform!;
        // Anchors a quarter and three quarters across with no extra width give half the panel's
        // width. Vertically both anchors are at the middle, so the height is the plain 30,
        // standing on its bottom pivot 5 above the middle line.
        band.Set(new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f), new Vector2(0.5f, 0), new Vector2(0, 5), new Vector2(0, 30));
        var p = panel.Rect;
        AssertRect(new Rect(p.X + p.Width * 0.25f, p.Y + p.Height / 2 + 5, p.Width / 2, 30), band.Rect);

        // Offsets and size-with-anchors agree with the rect.
        Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
        // Offsets run from the anchors to the rect's corners, so margins at the right and top come
        // out negative.
        Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);
        // Sets the resulting width to 50 although the anchors alone would give half the panel.
        band.SetSizeWithCurrentAnchors(Axis.Horizontal, 50);
        Assert.Equal(50, band.Rect.Width, 3);
    }

    /// <summary>
    /// Compares each part to three decimals, since Rect equality would trip over the rounding of
    /// scaled and divided sizes.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    [Fact]
    public void A_window_resize_moves_anchored_children()
    {
        using var f = new UiFixture();
        var right = Entity.CreateUi("Right", f.Canvas.Entity).RectTransform!;
        right.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 100));
        // The right edge sits on the canvas edge: 1280 - 100.
        Assert.Equal(1180, right.Rect.X);
        Screen.SetSize(1600, 900);
        // Gives the canvas a frame to take up the new size; then x = 1600 - 100 and y = (900 -
        // 100) / 2.
        f.Game.RunFrames(1);
        Assert.Equal(1500, right.Rect.X);
        Assert.Equal(400, right.Rect.Y);
    }

    [Fact]
    public void Scale_and_rotation_turn_drawing_and_hit_testing_about_the_pivot()
    {
        using var f = new UiFixture();
        var image = f.Ui.Image("Bar", Place.BottomLeft(200, 20, 100, 100), Color.White);
        var rt = image.RectTransform;
        rt.Pivot = Vector2.Zero;
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        // Turned a quarter counter-clockwise about its bottom-left: it now runs up from (100, 100).
        Assert.True(rt.ContainsCanvasPoint(new Vector2(90, 250)));
        Assert.False(rt.ContainsCanvasPoint(new Vector2(250, 110)));
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        // The first corner is the pivot, which stays put. The last is at the far end, 200 further
        // up.
        Assert.Equal(100, corners[0].X, 3);
        Assert.Equal(300, corners[3].Y, 3);

        rt.LocalRotation = Quaternion.Identity;
        // Doubles the width from the left pivot: the bar now runs from 100 to 500, so 450 hits
        // where the unscaled bar ended at 300.
        rt.LocalScale = new Vector3(2, 1, 1);
        Assert.True(rt.ContainsCanvasPoint(new Vector2(450, 110)));
        f.Game.RunFrames(1);
        // Finds the bar by its scaled width of 400. Single throws unless exactly one command
        // matches, so a bar drawn twice or without its scale fails here.
        var command = f
            .Game.Ui.DrawLists[0]
            .Commands.Single(c => c.Kind == Tellimo.Engine.Graphics.DrawCommand2DKind.Rect && c.Rect.Width == 400);
        // Screen pixels, origin top-left: the bar's top is at 720 - 120.
        Assert.Equal(new Rect(100, 600, 400, 20), command.Rect);
    }
}
