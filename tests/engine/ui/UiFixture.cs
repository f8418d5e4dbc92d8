using System.Numerics;
using Tellimo.Engine.Testing;
using Tellimo.Engine.UI;

namespace Tellimo.Engine.Tests.UI;

/// <summary>A headless game with one 1280x720 canvas at scale 1 and a builder for it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Game = new HeadlessGame(width, height);
        Canvas = UiBuilder.Canvas("Canvas");
        Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Ui = new UiBuilder(Canvas.Entity);
    }

    public HeadlessGame Game { get; }

    public Canvas Canvas { get; }

    public UiBuilder Ui { get; }

    /// <summary>A screen point (input pixels) at a canvas point.</summary>
    public Vector2 Pixels(float x, float y) => Canvas.ToInputPixels(new Vector2(x, y));

    public void Dispose() => Game.Dispose();
}
