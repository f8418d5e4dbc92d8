using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Modules.Outline;

/// <summary>
/// The outline render feature: one pass per point of a camera's drawing, each holding the objects registered at
/// its point. The registry is created with the first feature and kept for the process (reset with the static state).
/// Registration answers false, changing nothing, before then, with a missing argument or with a pass that names no point.
/// </summary>
public sealed class OutlineFeature
{
    static bool _isInitialized;
    static OutlinePass[] _outlinePasses = [];
    static readonly List<Renderer> collected = [];

    static OutlineFeature() => StaticState.Register(() => ResetRegistry());

    OutlineResources? _resources;

    public OutlineFeature(OutlineResources? resources) => _resources = resources;

    public OutlineResources? Resources => _resources;

    public static bool IsInitialized => _isInitialized;

    public static IReadOnlyList<OutlinePass> Passes => _outlinePasses;

    /// <summary>Creates the feature with its resources and installs its passes in the render system (once per system).</summary>
    public static OutlineFeature Install(RenderSystem renderSystem, OutlineResources? resources)
    {
        var feature = new OutlineFeature(resources);
        feature.Create();
        feature.AddRenderPasses(renderSystem);
        return feature;
    }

    /// <summary>Makes the pass registry, once: one pass per point, in the points' order.</summary>
    public void Create()
    {
        if (_isInitialized)
            return;
        var points = Enum.GetValues<ERenderPassEvent>();
        _outlinePasses = Array.ConvertAll(points, p => new OutlinePass(this, p));
        _isInitialized = true;
    }

    /// <summary>Puts every pass in the render system; a pass without objects stays disabled, so it is never queued.</summary>
    public void AddRenderPasses(RenderSystem renderSystem)
    {
        foreach (var pass in _outlinePasses)
        {
            if (!renderSystem.GlobalPasses.Contains(pass))
                renderSystem.GlobalPasses.Add(pass);
            pass.Setup(renderSystem);
        }
    }

    static void ResetRegistry()
    {
        _isInitialized = false;
        _outlinePasses = [];
    }

    static OutlinePass? PassFor(ERenderPassEvent pass)
    {
        foreach (var p in _outlinePasses)
            if (p.PassEvent == pass)
                return p;
        return null;
    }

    /// <summary>Registers an object with the renderers found by the settings' update mode; true also when it was already there.</summary>
    public static bool RegisterObject(Entity? gameObject, IOutlineSettings? settings)
    {
        if (!_isInitialized || gameObject is null || settings is null || PassFor(settings.Pass) is not { } pass)
            return false;
        if (pass.HasObject(gameObject))
            return true;
        var renderers = new List<Renderer>();
        CollectRenderers(gameObject, settings.UpdateMode, renderers);
        pass.RegisterObject(gameObject, renderers, settings, checkExisting: false);
        return true;
    }

    /// <summary>Registers one renderer, drawn whatever <see cref="IgnoreOutline"/> says.</summary>
    public static bool RegisterObject(Entity? gameObject, Renderer? renderer, IOutlineSettings? settings)
    {
        if (!_isInitialized || gameObject is null || renderer is null || settings is null || PassFor(settings.Pass) is not { } pass)
            return false;
        if (!pass.HasObject(gameObject))
            pass.RegisterObject(gameObject, [renderer], settings, checkExisting: false);
        return true;
    }

    public static bool RegisterObject(Entity? gameObject, List<Renderer>? renderers, IOutlineSettings? settings)
    {
        if (!_isInitialized || gameObject is null || renderers is null || settings is null || PassFor(settings.Pass) is not { } pass)
            return false;
        pass.RegisterObject(gameObject, renderers, settings, checkExisting: true);
        return true;
    }

    public static void UnregisterObject(Entity? gameObject)
    {
        if (!_isInitialized || gameObject is null)
            return;
        foreach (var pass in _outlinePasses)
            pass.UnregisterObject(gameObject);
    }

    public static bool HasObject(Entity? gameObject, IOutlineSettings? settings) =>
        _isInitialized
        && gameObject is not null
        && settings is not null
        && PassFor(settings.Pass) is { } pass
        && pass.HasObject(gameObject);

    /// <summary>
    /// The renderers of an object by update mode, less those on or below an <see cref="IgnoreOutline"/>: the object's
    /// own (Self), or the object's and all its children's, inactive ones included (None, Children).
    /// </summary>
    internal static void CollectRenderers(Entity gameObject, EOutlineUpdateMode mode, List<Renderer> into)
    {
        into.Clear();
        if (mode == EOutlineUpdateMode.Self)
        {
            if (gameObject.GetComponent<Renderer>() is { } own && !IsIgnored(own))
                into.Add(own);
            return;
        }
        gameObject.GetComponentsInChildren(into, includeInactive: true);
        for (var i = into.Count - 1; i >= 0; i--)
            if (IsIgnored(into[i]))
                into.RemoveAt(i);
    }

    static bool IsIgnored(Renderer renderer)
    {
        for (var t = renderer.Transform; t is not null; t = t.Parent)
            if (t.Entity.GetComponent<IgnoreOutline>() is not null)
                return true;
        return false;
    }
}
