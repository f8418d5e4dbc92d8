using System.Numerics;
using Tellimo.Engine.Graphics;

namespace Tellimo.Engine.UI;

/// <summary>
/// Runs the interface: at the start of each frame it lays out every canvas, finds what each pointer is over and
/// delivers pointer, drag, scroll and keyboard events; when the frame renders it lays out again and builds one draw
/// list per canvas (<see cref="DrawLists"/>, in canvas order). Everything runs on unscaled time, so menus work while
/// the game is paused.
/// </summary>
public sealed partial class UiSystem : EngineSystem
{
    readonly List<DrawList2D> lists = [];
    readonly List<DrawList2D> drawn = [];
    readonly UiDrawContext context = new();
    readonly List<RaycastResult> hits = new(16);
    readonly List<Canvas> canvases = new(8);

    /// <summary>After the input system, before everything else in the frame.</summary>
    public override int Order => -900;

    /// <summary>The running engine's interface system, if one is installed.</summary>
    public static UiSystem? Current => EngineHost.Current?.GetSystem<UiSystem>();

    /// <summary>This frame's drawing, one list per canvas, lowest sort order first.</summary>
    public IReadOnlyList<DrawList2D> DrawLists => drawn;

    /// <summary>Pixels a pressed pointer must travel before a drag begins.</summary>
    public float DragThreshold { get; set; } = 8;

    /// <summary>Two clicks closer than this (seconds) count as a double click.</summary>
    public float DoubleClickTime { get; set; } = 0.35f;

    public override void FrameStart(EngineHost host)
    {
        // Without drawn frames there is nothing on screen for a pointer to be over.
        if (host.Options.BuildsFrames)
            ResolveLayout();
        ProcessPointers(host);
        ProcessKeyboard();
        TickSelectables(host.Time.UnscaledDeltaTime);
    }

    public override void Render(EngineHost host)
    {
        ResolveLayout();
        drawn.Clear();
        canvases.Clear();
        canvases.AddRange(Canvas.Active);
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (lists.Count <= i)
                lists.Add(new DrawList2D());
            var list = lists[i];
            list.Clear();
            context.Begin(list, canvas);
            DrawTree(canvas.RectTransform, 1);
            drawn.Add(list);
        }
        // The interface is the renderer's overlay: drawn after every camera, canvas by canvas.
        if (host.GetSystem<RenderSystem>() is { } render)
        {
            render.Overlays.Clear();
            render.Overlays.AddRange(drawn);
        }
    }

    /// <summary>Lays out every active canvas now (the system does this before input and before drawing).</summary>
    public static void ResolveLayout()
    {
        var active = Canvas.Active;
        for (var i = 0; i < active.Count; i++)
        {
            var canvas = active[i];
            canvas.Refresh();
            UiLayout.Resolve(canvas.RectTransform);
        }
    }

    void DrawTree(RectTransform rt, float alpha)
    {
        var entity = rt.Entity;
        if (!entity.ActiveInHierarchy)
            return;
        var components = entity.Components;
        RectMask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0.001f)
            return;
        context.Alpha = alpha;
        if (mask is not null)
            context.List.PushClip(context.CanvasToScreen(rt.CanvasBounds));
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
            {
                context.For(rt);
                context.Alpha = alpha;
                try
                {
                    graphic.OnDraw(context);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[{graphic.GetType().Name}] Drawing failed on '{entity.Name}'");
                }
            }
        }
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child)
                DrawTree(child, alpha);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPostDraw post and Component { IsActiveAndEnabled: true })
            {
                context.For(rt);
                context.Alpha = alpha;
                post.OnPostDraw(context);
            }
        }
        if (mask is not null)
            context.List.PopClip();
    }

    /// <summary>
    /// Every raycast-target graphic under a point (input pixels, origin bottom-left), top-most first: higher canvases
    /// first, then later siblings and children before what they cover. Subtrees of groups that do not block raycasts,
    /// and points outside masks, are skipped.
    /// </summary>
    public void RaycastAll(Vector2 inputPixels, List<RaycastResult> results)
    {
        results.Clear();
        var active = Canvas.Active;
        for (var c = active.Count - 1; c >= 0; c--)
        {
            var canvas = active[c];
            if (!canvas.IsActiveAndEnabled)
                continue;
            var start = results.Count;
            var depth = 0;
            Collect(canvas.RectTransform, canvas, canvas.FromInputPixels(inputPixels), true, results, ref depth);
            results.Reverse(start, results.Count - start);
        }
    }

    /// <summary>The top-most raycast-target graphic under a point, if any.</summary>
    public RaycastResult? Raycast(Vector2 inputPixels)
    {
        RaycastAll(inputPixels, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    static void Collect(RectTransform rt, Canvas canvas, Vector2 point, bool blocks, List<RaycastResult> results, ref int depth)
    {
        var entity = rt.Entity;
        if (!entity.ActiveInHierarchy)
            return;
        var components = entity.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } when !rt.ContainsCanvasPoint(point):
                    return;
            }
        }
        if (blocks)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(point))
                {
                    results.Add(new RaycastResult(g, canvas, depth++));
                    break;
                }
            }
        }
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform child)
                Collect(child, canvas, point, blocks, results, ref depth);
    }

    /// <summary>The nearest entity from <paramref name="start"/> upwards with an enabled component of type T.</summary>
    public static Entity? FindHandler<T>(Entity? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var list = t.Entity.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled)
                    return t.Entity;
        }
        return null;
    }

    /// <summary>Calls every enabled handler of type T on one entity.</summary>
    public static bool Execute<T>(Entity? entity, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (entity is null || entity.IsDestroyed)
            return false;
        var any = false;
        var list = entity.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T handler && list[i].IsActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"[{list[i].GetType().Name}] A pointer handler failed on '{entity.Name}'");
                }
            }
        }
        return any;
    }

    /// <summary>Bubbles an event to the nearest handler upwards; returns the entity that took it.</summary>
    public static Entity? ExecuteHierarchy<T>(Entity? start, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null)
            Execute(target, data, call);
        return target;
    }
}
