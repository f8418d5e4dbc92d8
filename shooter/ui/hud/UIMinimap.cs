/*
 * Turns world positions into places on the map picture once per tick. Tick binds the texture, gets
 * the world rectangle from Bounds, picks the part of the picture to show, then places the zone
 * circles, the debug overlay and the markers. The order matters: Bounds writes worldMin and
 * worldMax, which Fraction and UpdateMinimapObject read, and currentUVRect must be set before
 * Zoomed is asked.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>The map picture with the player's and the airplane's markers and the current and next zone circles; optional zoom around the player.</summary>
public sealed partial class UIMinimap : HudWidget
{
    public RawImage? MapImage;
    public MinimapCircle? CurrentShrinkArea;
    public MinimapCircle? NextShrinkArea;
    public RectTransform? LocalPlayer;
    public RectTransform? Airplane;
    /// <summary>
    /// When set, the two custom corners replace the scene map's centre and size; their Y is world
    /// Z.
    /// </summary>
    public bool UseCustomBounds;
    public Vector2 CustomWorldMin;
    public Vector2 CustomWorldMax;
    public float Zoom = 1;

    /// <summary>Off: the map does not scroll, so the marker moves over it.</summary>
    public bool CenterOnPlayer;
    public bool UsePlayerZoom;
    public float PlayerZoomFactor = 2;
    public float ZoomLerpSpeed = 6;
    public bool AdjustShrinkAreasForZoom = true;

    /// <summary>
    /// The part of the picture shown, in 0..1 units. It carries over between ticks because the zoom
    /// eases from its last value.
    /// </summary>
    Rect currentUVRect = new(0, 0, 1, 1);
    Vector2 worldMin;
    Vector2 worldMax;

    public Rect CurrentUVRect => currentUVRect;
    public (Vector2 Min, Vector2 Max) CachedBounds => (worldMin, worldMax);

    RectTransform Rect => (RectTransform)Transform;

    protected override void Tick(float dt)
    {
        // Without an existing match nothing is hidden or reset; the widget keeps what the last
        // tick drew.
        if (Source is not { Match: { Exists: true } match } source)
            return;
        // The scene map regenerates its picture: bind it every tick.
        var map = source.Map;
        if (MapImage is not null && map?.Texture is { } texture && MapImage.Texture != texture)
            MapImage.Texture = texture;

        var (center, dims) = Bounds(map);
        (Vector3 Position, float Yaw)? followed = source.ObservedAgent is { } agent ? (agent.Position, agent.Yaw) : source.WaitingAgent;

        if (UsePlayerZoom && followed is { } f && MapImage?.Texture is not null)
        {
            // Side of the zoom window: a factor of 2 gives 0.5, and factors below 1 count as 1, so
            // the upper limit 1 - s cannot go negative. A player at u = 0.9 asks for a left edge
            // of 0.65, which is clamped to 0.5, so the window stops at the picture's edge.
            var s = 1 / MathF.Max(PlayerZoomFactor, 1);
            var (u, v) = Fraction(f.Position);
            var target = new Rect(Math.Clamp(u - s / 2, 0, 1 - s), Math.Clamp(v - s / 2, 0, 1 - s), s, s);
            // Covers a share of the remaining gap: at 60 ticks a second and speed 6, a tenth each
            // tick.
            currentUVRect = LerpRect(currentUVRect, target, dt * ZoomLerpSpeed);
        }
        else
            currentUVRect = new Rect(0, 0, 1, 1);
        if (MapImage is not null)
            MapImage.UvRect = currentUVRect;

        UpdateZone(match.ShrinkingArea, center, dims);
        UpdateOverlay(center, dims, match.ShrinkingArea);

        if (followed is { } player)
        {
            LocalPlayer.SetShown(true);
            if (LocalPlayer is not null)
            {
                // The marker is pinned to the middle and only turns; otherwise it is placed by its
                // world position.
                if (CenterOnPlayer)
                {
                    LocalPlayer.AnchoredPosition = Vector2.Zero;
                    LocalPlayer.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Positive(player.Yaw) * Deg);
                }
                else
                    UpdateMinimapObject(LocalPlayer, player.Position, player.Yaw, center, dims);
            }
        }
        else
            LocalPlayer.SetShown(false);

        var plane = match.BattleRoyale?.Airplane;
        Airplane.SetShown(plane is not null);
        if (plane is { } p && Airplane is not null)
        {
            // With the player pinned to the middle, the airplane must be measured from the player
            // too, or the two markers would disagree. With nobody followed it falls back to its
            // place on the map.
            if (CenterOnPlayer && followed is { } from)
                PositionRelativeToPlayer(Airplane, p.Position, p.Yaw, from.Position, dims);
            else
                UpdateMinimapObject(Airplane, p.Position, p.Yaw, center, dims);
        }
    }

    const float Deg = MathF.PI / 180;

    /// <summary>From world offsets about the map's centre to the map image's 0..1 square, whose centre is at one half.</summary>
    static readonly Vector3 MAP_CENTER_SHIFT = new(0.5f, 0, 0.5f);

    /// <summary>
    /// The remainder keeps the sign of its input in C#, so 360 is added and the remainder taken
    /// again: -90 gives 270, and 370 gives 10.
    /// </summary>
    static float Positive(float degrees) => ((degrees % 360) + 360) % 360;

    (Vector3 Center, Vector2 Dims) Bounds(HudMap? map)
    {
        if (UseCustomBounds)
        {
            // The corners may be given in any order; they are sorted per axis and written back, so
            // (50, -20) and (-50, 20) become (-50, -20) and (50, 20).
            var min = Vector2.Min(CustomWorldMin, CustomWorldMax);
            var max = Vector2.Max(CustomWorldMin, CustomWorldMax);
            CustomWorldMin = min;
            CustomWorldMax = max;
            worldMin = min;
            worldMax = max;
            var mid = (min + max) / 2;
            return (new Vector3(mid.X, map?.Center.Y ?? 0, mid.Y), max - min);
        }
        var c = map?.Center ?? Vector3.Zero;
        // Each side is at least 1, which keeps later divisions by the size away from zero. With no
        // map the result is a 1 by 1 square around the origin.
        var d = Vector2.Max(map?.WorldDimensions ?? Vector2.One, Vector2.One);
        worldMin = new Vector2(c.X, c.Z) - d / 2;
        worldMax = new Vector2(c.X, c.Z) + d / 2;
        return (c, d);
    }

    (float U, float V) Fraction(Vector3 position)
    {
        // Relies on the bounds stored by Bounds in this tick. Positions outside are clamped to the
        // edge, and an axis of almost no length gives 0 instead of a division by zero.
        var size = worldMax - worldMin;
        var u = size.X > 1e-5f ? Math.Clamp((position.X - worldMin.X) / size.X, 0, 1) : 0;
        var v = size.Y > 1e-5f ? Math.Clamp((position.Z - worldMin.Y) / size.Y, 0, 1) : 0;
        return (u, v);
    }

    /// <summary>
    /// Tests the eased window, not the target, so a window of full width counts as not zoomed even
    /// with UsePlayerZoom on.
    /// </summary>
    bool Zoomed => UsePlayerZoom && currentUVRect.Width < 0.999f;

    void UpdateZone(IHudZone? zone, Vector3 center, Vector2 dims)
    {
        if (zone is null)
        {
            CurrentShrinkArea.SetShown(false);
            NextShrinkArea.SetShown(false);
            return;
        }
        // Circles stay round: one scale, the larger side, for both axes.
        var d = MathF.Max(dims.X, dims.Y);
        // On a 200 by 100 map centred on the origin d is 200, so the point X 50, Z 25 lands at
        // (0.75, 0.625).
        Vector2 Uv(Vector3 w) => new((w.X - center.X) / d + MAP_CENTER_SHIFT.X, (w.Z - center.Z) / d + MAP_CENTER_SHIFT.Z);
        var c = Uv(zone.Center);
        var r = zone.Radius / d;
        var n = Uv(zone.ShrinkCenter);
        var rn = zone.ShrinkRadius / d;
        // Re-expresses picture coordinates within the visible window. With a window starting at
        // 0.5 and 0.5 wide, 0.75 becomes 0.5 and a radius of 0.1 becomes 0.2.
        if (Zoomed && AdjustShrinkAreasForZoom)
        {
            var rect = currentUVRect;
            Vector2 Z(Vector2 p) => new((p.X - rect.X) / rect.Width, (p.Y - rect.Y) / rect.Height);
            c = Z(c);
            n = Z(n);
            r /= rect.Width;
            rn /= rect.Width;
        }
        CurrentShrinkArea.SetShown(true);
        if (CurrentShrinkArea is not null)
        {
            CurrentShrinkArea.CircleCenter = c;
            CurrentShrinkArea.CircleRadius = r;
        }
        // Only visibility depends on the announcement; the values are written either way. The
        // cutout takes the current circle, so both must be in the same coordinates.
        NextShrinkArea.SetShown(zone.IsAnnounced);
        if (NextShrinkArea is not null)
        {
            NextShrinkArea.CircleCenter = n;
            NextShrinkArea.CircleRadius = rn;
            NextShrinkArea.CutoutCenter = c;
            NextShrinkArea.CutoutRadius = r;
        }
    }

    public void UpdateMinimapObject(RectTransform marker, Vector3 target, float yaw, Vector3 mapCenter, Vector2 mapDims)
    {
        var size = Rect.Rect.Size;
        Vector2 a;
        var bounds = worldMax - worldMin;
        // Both branches give an offset from the middle, -0.5 to 0.5 across the visible map.
        // Zoomed, u = 0.75 in a window from 0.5 to 1 gives 0.5 - 0.5 = 0, the middle.
        if (Zoomed && bounds.X > 1e-5f && bounds.Y > 1e-5f)
        {
            var (u, v) = Fraction(target);
            a = (new Vector2(u, v) - new Vector2(currentUVRect.X, currentUVRect.Y)) / currentUVRect.Size - new Vector2(0.5f);
        }
        else
            a = (new Vector2(target.X, target.Z) - new Vector2(mapCenter.X, mapCenter.Z)) / mapDims;
        marker.AnchoredPosition = OnMap(size * a * Zoom, size, marker);
        marker.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -yaw * Deg);
    }

    public void PositionRelativeToPlayer(RectTransform icon, Vector3 target, float yaw, Vector3 player, Vector2 mapDims)
    {
        // The offset is a share of the map's size: 100 units away on a 400 unit map is 0.25, and a
        // zoom factor of 2 makes it 0.5.
        var a = new Vector2((target.X - player.X) / mapDims.X, (target.Z - player.Z) / mapDims.Y);
        if (Zoomed)
            a *= MathF.Max(PlayerZoomFactor, 1);
        var size = Rect.Rect.Size;
        icon.AnchoredPosition = OnMap(size * a * Zoom, size, icon);
        icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -yaw * Deg);
    }

    /// <summary>A marker beyond the map (the airplane circles outside the island) waits just inside its edge, on its side.</summary>
    static Vector2 OnMap(Vector2 position, Vector2 size, RectTransform marker)
    {
        // Half the marker's size is kept free at each edge: a 20 wide marker on a 200 wide map may
        // reach 90 from the middle. A marker larger than the map gets no room and sits in the
        // middle.
        var room = Vector2.Max((size - marker.Rect.Size) / 2, Vector2.Zero);
        return Vector2.Clamp(position, -room, room);
    }

    public static Rect LerpRect(Rect a, Rect b, float t)
    {
        // The ends are returned as they are, so a long tick with t above 1 lands on the target and
        // does not overshoot.
        if (t <= 0)
            return a;
        if (t >= 1)
            return b;
        return new Rect(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Width + (b.Width - a.Width) * t,
            a.Height + (b.Height - a.Height) * t
        );
    }
}
