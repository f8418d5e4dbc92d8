using System.Numerics;

namespace Tellimo.Engine.Graphics;

/// <summary>
/// Anything drawn in the world. Enabled renderers on active entities register themselves; the render system culls
/// them per camera by world bounds and layer.
/// </summary>
public abstract class Renderer : Component
{
    internal static readonly List<Renderer> Live = [];
    internal int liveIndex = -1;

    static Renderer() =>
        StaticState.Register(() =>
        {
            foreach (var r in Live)
                r.liveIndex = -1;
            Live.Clear();
        });

    Material? material;

    /// <summary>The first material; drawing uses <see cref="Material.Default"/> when unset.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    /// <summary>A tint multiplied into the material colour for this object only (one material, many colours, one batch).</summary>
    public Color? ColorOverride { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Draw order among sprites and other sorted things: higher on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>True when a camera drew it last frame.</summary>
    public bool IsVisible { get; internal set; }

    internal long visibleFrame;

    /// <summary>Frames a renderer must hold still before it counts as settled, for the shadow map.</summary>
    internal const int SettleFrames = 30;

    int lastVersion;
    long movedFrame = long.MinValue / 2;
    bool placed;

    /// <summary>
    /// Whether the transform's world pose changed within the last <see cref="SettleFrames"/> frames. The first pose
    /// seen counts as settled, so a scene that loads still is settled at once. The transform's version, not the
    /// matrix, is kept: a renderer is read for every frame's culling, and a matrix more in each would spread them.
    /// </summary>
    internal bool MovedLately(long frame)
    {
        var version = Transform.Version;
        if (!placed)
        {
            placed = true;
            lastVersion = version;
        }
        else if (version != lastVersion)
        {
            lastVersion = version;
            movedFrame = frame;
        }
        return frame - movedFrame < SettleFrames;
    }

    /// <summary>The box around the drawing in local space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The box around the drawing in world space.</summary>
    public virtual Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>Whether this renderer is drawn through the mesh path (batched and instanced).</summary>
    internal virtual bool IsMeshRenderer => false;

    protected override void OnEnable()
    {
        if (liveIndex < 0)
        {
            liveIndex = Live.Count;
            Live.Add(this);
        }
    }

    protected override void OnDisable()
    {
        if (liveIndex < 0)
            return;
        var last = Live[^1];
        Live[liveIndex] = last;
        last.liveIndex = liveIndex;
        Live.RemoveAt(Live.Count - 1);
        liveIndex = -1;
        IsVisible = false;
    }

    /// <summary>Non-mesh renderers add their world-space triangles or text to the view here.</summary>
    internal virtual void EmitImmediate(CameraView view) { }

    internal Color EffectiveColor(Material m) => ColorOverride is { } c ? m.Color * c : m.Color;

    internal static Matrix4x4 ModelOf(Transform t) => t.LocalToWorld;
}

/// <summary>Draws a mesh with one material per submesh (or one for all).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>One per submesh; when shorter, the last one repeats. Empty uses <see cref="Renderer.Material"/>.</summary>
    public Material[] Materials { get; set; } = [];

    /// <summary>
    /// The parts of the mesh this renderer leaves out, bit <c>k</c> for part <c>k + 1</c> (see <see cref="Mesh.Parts"/>).
    /// Renderers of one mesh that leave out different parts still draw in one batch.
    /// </summary>
    public ulong HiddenParts { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    internal override bool IsMeshRenderer => true;

    internal Material MaterialFor(int submesh) =>
        Materials.Length == 0 ? Material ?? Material.Default : Materials[Math.Min(submesh, Materials.Length - 1)];
}
