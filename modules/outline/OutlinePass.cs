using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Modules.Outline;

/// <summary>
/// The outlines drawn at one point of a camera's drawing. For each object in registration order: its renderers go
/// into a one-channel mask without depth (so the whole object counts, hidden parts included), the mask is blurred
/// across and then down with the object's Gaussian, and the halo is composited by the colour's alpha. Both
/// full-screen passes are kept to the object's screen rectangle.
/// </summary>
public sealed class OutlinePass : RenderPass
{
    readonly OutlineFeature _feature;
    readonly List<OutlineObject> _objects = [];
    RenderSystem? _renderer;

    internal OutlinePass(OutlineFeature feature, ERenderPassEvent passEvent)
    {
        _feature = feature;
        PassEvent = passEvent;
        Order = (int)passEvent;
        Name = "Outline " + passEvent;
        Enabled = false;
    }

    public ERenderPassEvent PassEvent { get; }

    public OutlineFeature Feature => _feature;

    public IReadOnlyList<OutlineObject> Objects => _objects;

    public bool IsActive => _objects.Count > 0;

    public void Setup(RenderSystem renderer) => _renderer = renderer;

    public bool HasObject(Entity gameObject)
    {
        foreach (var o in _objects)
            if (o.GameObject == gameObject)
                return true;
        return false;
    }

    public void RegisterObject(Entity gameObject, List<Renderer> renderers, IOutlineSettings settings, bool checkExisting)
    {
        if (checkExisting && HasObject(gameObject))
            return;
        _objects.Add(new OutlineObject(gameObject, renderers, settings));
        Enabled = true;
    }

    public void UnregisterObject(Entity gameObject)
    {
        for (var i = 0; i < _objects.Count; i++)
            if (_objects[i].GameObject == gameObject)
            {
                _objects.RemoveAt(i);
                break;
            }
        Enabled = _objects.Count > 0;
    }

    public override void Execute(IRenderPassContext context)
    {
        if (_objects.Count == 0 || _feature.Resources is not { } resources)
            return;
        var size = context.TargetSize;
        var mask = context.GetTemporary((int)size.X, (int)size.Y, RenderTextureFormat.R8);
        var temp = context.GetTemporary((int)size.X, (int)size.Y, RenderTextureFormat.R8);
        foreach (var o in _objects)
        {
            var settings = o.Settings;
            if (settings.UpdateMode != EOutlineUpdateMode.None && o.GameObject.IsAlive())
                OutlineFeature.CollectRenderers(o.GameObject, settings.UpdateMode, o.Renderers);
            // A width of 0 has no Gaussian, and a clear colour draws nothing: skip rather than blend a no-op.
            if (o.Renderers.Count == 0 || !(settings.Width > 0) || !(settings.Color.A > 0) || !(settings.Intensity > 0))
                continue;
            if (!TryGetScreenRect(context.View, o, out var silhouette))
                continue;
            // The halo reaches three sigmas (1.5 widths) past the silhouette, and each blur reads as far again: the
            // mask is cleared wide enough that no earlier object's mask is read, and each step is kept to what the
            // next one reads.
            var reach = MathF.Ceiling(settings.Width * 1.5f) + 2;
            context.SetScissor(Grow(silhouette, 3 * reach));
            ClearRenderTarget(context, mask);
            RenderObject(context, resources, o);
            RenderOutline(context, resources, settings, mask, temp, Grow(silhouette, 2 * reach), Grow(silhouette, reach));
        }
        context.SetScissor(null);
        context.ReleaseTemporary(temp);
        context.ReleaseTemporary(mask);
    }

    static bool Drawable(Renderer r) => r.IsAlive() && r.Enabled && r.IsVisible && r.Entity.ActiveInHierarchy;

    static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    static bool TryGetScreenRect(CameraView view, OutlineObject o, out Rect rect)
    {
        rect = default;
        var any = false;
        Bounds box = default;
        foreach (var r in o.Renderers)
        {
            if (!Drawable(r))
                continue;
            var b = r.Bounds;
            box = any ? Bounds.FromMinMax(Vector3.Min(box.Min, b.Min), Vector3.Max(box.Max, b.Max)) : b;
            any = true;
        }
        return any && ScreenBounds.TryGet(view, box, out rect);
    }

    static void ClearRenderTarget(IRenderPassContext context, RenderTexture mask)
    {
        context.SetTarget(mask);
        context.Clear(new Color(0, 0, 0, 0), clearDepth: false);
    }

    static void RenderObject(IRenderPassContext context, OutlineResources resources, OutlineObject o)
    {
        var material = resources.RenderMaterial;
        foreach (var r in o.Renderers)
            if (Drawable(r))
                context.DrawRenderer(r, material, depthTest: false);
    }

    static void RenderOutline(
        IRenderPassContext context,
        OutlineResources resources,
        IOutlineSettings settings,
        RenderTexture mask,
        RenderTexture temp,
        Rect blurRect,
        Rect compositeRect
    )
    {
        var samples = OutlineResources.GetSamples(settings.Width);
        var horizontal = resources.OutlineMaterial(OutlineConstants.OutlineShaderHPassId);
        var composite = resources.OutlineMaterial(OutlineConstants.OutlineShaderVPassId);
        foreach (var m in (ReadOnlySpan<Material>)[horizontal, composite])
        {
            m.SetFloat(OutlineConstants.WidthName, settings.Width);
            m.SetFloat(OutlineConstants.IntensityName, settings.Intensity);
            m.SetColor(OutlineConstants.ColorName, settings.Color);
            m.SetFloatArray(OutlineConstants.SamplesName, samples);
        }
        composite.SetTexture(OutlineConstants.MaskTexName, mask);
        context.SetScissor(blurRect);
        context.SetTarget(temp);
        context.DrawFullScreen(horizontal, mask);
        context.SetScissor(compositeRect);
        context.SetTarget(null);
        context.DrawFullScreen(composite, temp);
    }
}
