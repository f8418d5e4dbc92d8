using System.Numerics;

namespace Tellimo.Engine.Graphics;

public enum ProjectionKind
{
    Perspective,
    Orthographic,
}

public enum CameraClear
{
    /// <summary>The gradient sky of the scene's render settings.</summary>
    Sky,

    /// <summary>A flat <see cref="Camera.BackgroundColor"/>.</summary>
    Color,

    /// <summary>Keep the colour, clear depth: a second camera drawing on top.</summary>
    DepthOnly,

    Nothing,
}

/// <summary>
/// A view into the world. Looks along its transform's +Z with +X to the right and +Y up. Screen points are pixels with
/// the origin at the BOTTOM-left; viewport points run 0..1 the same way. Enabled cameras draw every frame in ascending
/// <see cref="Depth"/>; a disabled one draws only when <see cref="Render"/> asks.
/// </summary>
public sealed partial class Camera : Component
{
    internal static readonly List<Camera> Live = [];
    internal static readonly List<Camera> Requested = [];

    static Camera() =>
        StaticState.Register(() =>
        {
            Live.Clear();
            Requested.Clear();
        });

    public ProjectionKind Projection { get; set; } = ProjectionKind.Perspective;

    public bool Orthographic
    {
        get => Projection == ProjectionKind.Orthographic;
        set => Projection = value ? ProjectionKind.Orthographic : ProjectionKind.Perspective;
    }

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60;

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5;

    public float NearClip { get; set; } = 0.1f;

    public float FarClip { get; set; } = 500;

    public CameraClear ClearFlags { get; set; } = CameraClear.Sky;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>Cameras draw in ascending depth; later ones on top.</summary>
    public float Depth { get; set; }

    /// <summary>The part of the target drawn into, 0..1 from the bottom-left.</summary>
    public Rect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Draw into this texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>False draws without the scene's fog (a map rendered from above).</summary>
    public bool AllowFog { get; set; } = true;

    /// <summary>False draws without the sun's shadows.</summary>
    public bool AllowShadows { get; set; } = true;

    /// <summary>Custom passes for this camera only.</summary>
    public List<RenderPass> Passes { get; } = [];

    internal bool renderRequested;

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static IReadOnlyList<Camera> All
    {
        get
        {
            SortLive();
            return Live;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera"; failing that, the first one drawing to the window.</summary>
    public static Camera? Main
    {
        get
        {
            SortLive();
            Camera? fallback = null;
            foreach (var c in Live)
            {
                if (c.Entity.CompareTag("MainCamera"))
                    return c;
                if (fallback is null && c.TargetTexture is null)
                    fallback = c;
            }
            return fallback;
        }
    }

    internal static void SortLive()
    {
        // Insertion sort: stable, allocation-free and quick on the nearly sorted list of a few cameras.
        for (var i = 1; i < Live.Count; i++)
        {
            var c = Live[i];
            var j = i - 1;
            while (j >= 0 && Live[j].Depth > c.Depth)
            {
                Live[j + 1] = Live[j];
                j--;
            }
            Live[j + 1] = c;
        }
    }

    protected override void OnEnable()
    {
        if (!Live.Contains(this))
            Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Draws once into <see cref="TargetTexture"/> with the next frame, even while disabled.</summary>
    public void Render()
    {
        if (renderRequested)
            return;
        renderRequested = true;
        Requested.Add(this);
    }

    /// <summary>The size in pixels of what this camera draws into.</summary>
    public Vector2 TargetSize => TargetTexture is { } t ? new(t.Width, t.Height) : new(Screen.Width, Screen.Height);

    /// <summary>The viewport in pixels, origin bottom-left.</summary>
    public Rect PixelRect
    {
        get
        {
            var size = TargetSize;
            return new Rect(Viewport.X * size.X, Viewport.Y * size.Y, Viewport.Width * size.X, Viewport.Height * size.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1;
        }
    }
}
