using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Where a custom pass runs within a camera's drawing. Any int works; these are the named points, in order.
/// Passes at the same point run in the order they were added.
/// </summary>
public static class RenderPoint
{
    public const int BeforeRendering = 0;
    public const int BeforeShadows = 50;
    public const int AfterShadows = 100;
    public const int BeforeSky = 150;
    public const int AfterSky = 180;
    public const int BeforeOpaque = 200;
    public const int AfterOpaque = 300;
    public const int BeforeTransparent = 400;

    /// <summary>The default: after everything in the world is drawn.</summary>
    public const int AfterTransparent = 500;

    public const int BeforePostProcess = 600;
    public const int AfterPostProcess = 700;
    public const int AfterRendering = 1000;
}

/// <summary>
/// A custom step in a camera's drawing (outlines, masks, screen effects). Register it on <see cref="Camera.Passes"/> or in
/// <see cref="RenderSystem.GlobalPasses"/> (every camera drawing to the window). <see cref="Execute"/> runs on the
/// desktop layer's drawing thread with a context that offers the drawing primitives.
/// </summary>
public abstract class RenderPass
{
    /// <summary>The point in the camera's drawing; see <see cref="RenderPoint"/>.</summary>
    public int Order { get; set; } = RenderPoint.AfterTransparent;

    public bool Enabled { get; set; } = true;

    public string Name { get; set; }

    protected RenderPass() => Name = GetType().Name;

    public abstract void Execute(IRenderPassContext context);
}

/// <summary>A pass from a delegate, for small effects.</summary>
public sealed class DelegatePass(int order, Action<IRenderPassContext> execute) : RenderPass
{
    public override void Execute(IRenderPassContext context) => execute(context);

    public DelegatePass Named(string name)
    {
        Name = name;
        Order = order;
        return this;
    }
}

/// <summary>What a custom pass can do. Targets default to the camera's own; coordinates are pixels, origin bottom-left.</summary>
public interface IRenderPassContext
{
    CameraView View { get; }

    /// <summary>Size in pixels of the camera's target.</summary>
    Vector2 TargetSize { get; }

    /// <summary>A scratch target for this frame, returned to the pool by <see cref="ReleaseTemporary"/> or at the frame's end.</summary>
    RenderTexture GetTemporary(int width, int height, RenderTextureFormat format = RenderTextureFormat.Rgba8, bool depth = false);

    void ReleaseTemporary(RenderTexture texture);

    /// <summary>Draws into <paramref name="texture"/>; null draws into the camera's target again.</summary>
    void SetTarget(RenderTexture? texture);

    void Clear(Color color, bool clearDepth = true);

    /// <summary>Draws a renderer's mesh with another material, optionally ignoring depth (silhouettes through walls).</summary>
    void DrawRenderer(Renderer renderer, Material material, bool depthTest = false);

    /// <summary>One triangle covering the target; <paramref name="source"/> is bound as <c>sourceTexture</c>.</summary>
    void DrawFullScreen(Material material, Texture2D? source = null);

    /// <summary>Restricts drawing to a pixel rectangle (null lifts it).</summary>
    void SetScissor(Rect? pixels);
}

/// <summary>Screen rectangles for passes that only need to touch the part of the screen an object covers.</summary>
public static class ScreenBounds
{
    /// <summary>The pixel rectangle (origin bottom-left) covering a world box, or false when it is wholly behind the camera.</summary>
    public static bool TryGet(CameraView view, Bounds box, out Rect pixels)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        for (var i = 0; i < 8; i++)
        {
            var corner = box.Center + box.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var clip = Vector4.Transform(new Vector4(corner, 1), view.ViewProjection);
            if (clip.W <= 1e-4f)
            {
                // A corner behind the eye: the box may cover the whole view.
                pixels = view.PixelRect;
                return true;
            }
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            min = Vector2.Min(min, ndc);
            max = Vector2.Max(max, ndc);
            any = true;
        }
        var r = view.PixelRect;
        min = Vector2.Clamp(min, -Vector2.One, Vector2.One);
        max = Vector2.Clamp(max, -Vector2.One, Vector2.One);
        pixels = new Rect(
            r.X + (min.X + 1) / 2 * r.Width,
            r.Y + (min.Y + 1) / 2 * r.Height,
            (max.X - min.X) / 2 * r.Width,
            (max.Y - min.Y) / 2 * r.Height
        );
        return any && pixels.Width > 0 && pixels.Height > 0;
    }
}
