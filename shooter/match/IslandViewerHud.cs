/*
 * Builds the island viewer's overlay once and leaves two small components to keep its live parts
 * current. Build writes the title, the island's figures and the key hints as fixed text, so the
 * generator must have finished its island before the call. FrameCostLabel then rewrites the cost
 * line and MapPicture follows the map's texture; both look up a UI component on their own entity
 * in OnStart and do nothing in OnUpdate while it is missing.
 */
using System.Globalization;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.Match;

/// <summary>The island viewer's panel: what is shown, how to move, the map in a corner, and the frame's cost.</summary>
public static class IslandViewerHud
{
    /// <summary>
    /// Ramps are instantiated as direct children of the generator and can be counted there. A
    /// connector that needs a network spawn is only queued in ObjectsToSpawn, so lifts are counted
    /// from that list.
    /// </summary>
    static int Ramps(LevelGenerator generator) =>
        generator.Transform.Children.Count(c => c.Entity.GetComponent<BlockConnector>() is not null);

    static int Lifts(LevelGenerator generator) => generator.ObjectsToSpawn.Count(o => o.IsConnector);

    public static void Build(LevelGenerator generator, SceneMap map, int seed)
    {
        var theme = Theme.Current;
        var canvas = UiBuilder.Canvas("Island Canvas");
        var ui = new UiBuilder(canvas.Entity, theme);
        var panel = ui.Panel("Panel", Place.TopLeft(430, 168, 24, -24));
        var p = ui.Under(panel);
        p.Label("Title", "<b>Varnholt</b> island", Place.TopStretch(40, 22, -14), TextRole.Heading);
        var size = generator.Dimensions.X;
        p.Label(
            "Subtitle",
            string.Create(
                CultureInfo.InvariantCulture,
                $"Seed {seed} · {generator.Size} × {generator.Size} blocks · {size} m · {Ramps(generator)} ramps · {Lifts(generator)} lifts"
            ),
            Place.TopStretch(26, 22, -54),
            TextRole.Caption
        );
        p.Label(
            "Controls",
            "1 airplane · 2 ground · 3 next lift · drag to orbit\nscroll to zoom · right button to fly: WASD, Q/E, Shift",
            Place.TopStretch(52, 22, -84),
            TextRole.Caption
        );
        var stats = p.Label("Stats", "", Place.TopStretch(24, 22, -136), TextRole.Caption);
        stats.Entity.AddComponent<FrameCostLabel>();

        var frame = ui.Panel("Map Frame", Place.TopRight(236, 236, -24, -24));
        var picture = ui.Under(frame).RawImage("Map", Place.Stretch(8), map.MapTexture);
        picture.Entity.AddComponent<MapPicture>().Map = map;
    }
}

/// <summary>Frames a second, triangles and draw calls of the last frame, four times a second.</summary>
public sealed class FrameCostLabel : Component
{
    Label? label;
    float next;

    protected override void OnStart() => label = GetComponent<Label>();

    protected override void OnUpdate()
    {
        if (label is null || Time.UnscaledTime < next)
            return;
        next = Time.UnscaledTime + 0.25f;
        // The rate comes from the latest frame alone, not from an average over the quarter second:
        // a delta of 0.02 s reads 50 fps, and a zero delta gives 0 instead of a division by zero.
        var fps = Time.UnscaledDeltaTime > 0 ? 1f / Time.UnscaledDeltaTime : 0;
        var last = EngineHost.Current?.GetSystem<RenderSystem>()?.LastFrame;
        label.Text = string.Create(
            CultureInfo.InvariantCulture,
            $"{fps:0} fps · {last?.Triangles ?? 0:N0} triangles · {last?.DrawCalls ?? 0} draw calls"
        );
    }
}

/// <summary>Shows the map's current picture: each regeneration makes a new texture and releases the old one.</summary>
public sealed class MapPicture : Component
{
    public SceneMap? Map;
    RawImage? image;

    protected override void OnStart() => image = GetComponent<RawImage>();

    protected override void OnUpdate()
    {
        if (image is not null && Map is not null && image.Texture != Map.MapTexture)
            image.Texture = Map.MapTexture;
    }
}
