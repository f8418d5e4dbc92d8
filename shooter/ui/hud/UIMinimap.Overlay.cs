/*
 * Draws the map's bounds and zone circles as looped lines in the world, using LineRenderer
 * entities made on first use and then kept in three fields. Tick calls UpdateOverlay after Bounds
 * has given the centre and size, so the lines follow the same numbers as the markers. Switching
 * the flag off only hides the lines. OnDestroy destroys them, since each is an entity of its own.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;

namespace Tellimo.Shooter.UI.Hud;

/// <summary>
/// The minimap's debug outline in the world: the map's bounds and the current and next zone circles drawn as lines at
/// height 0, so what the minimap maps can be checked against the island. Off unless switched on.
/// </summary>
public sealed partial class UIMinimap
{
    public bool _enableRuntimeOverlay;
    public Color _overlayBoundsColor = new(1, 1, 1, 0.8f);
    public Color _overlayShrinkCurrentColor = new(0.35f, 0.75f, 1, 0.9f);
    public Color _overlayShrinkNextColor = new(1, 0.9f, 0.3f, 0.9f);

    const int CircleSegments = 64;

    LineRenderer? _boundsLine,
        _currentLine,
        _nextLine;

    void UpdateOverlay(Vector3 center, Vector2 dims, IHudZone? zone)
    {
        if (!_enableRuntimeOverlay)
        {
            SetOverlayShown(false);
            return;
        }
        // A line is made only while its field is null, and its colour is read at that moment, so a
        // colour changed later does not reach an existing line.
        _boundsLine ??= Line("Minimap Bounds Outline", _overlayBoundsColor);
        _currentLine ??= Line("Minimap Zone Outline", _overlayShrinkCurrentColor);
        _nextLine ??= Line("Minimap Next Zone Outline", _overlayShrinkNextColor);
        SetOverlayShown(true);
        // Half extents; the Y of dims runs along world Z. Centre (10, 0, 20) with dims (100, 60)
        // gives corners at X -40 and 60, Z -10 and 50.
        Vector2 h = dims / 2;
        _boundsLine.SetPositions([
            new(center.X - h.X, 0, center.Z - h.Y),
            new(center.X + h.X, 0, center.Z - h.Y),
            new(center.X + h.X, 0, center.Z + h.Y),
            new(center.X - h.X, 0, center.Z + h.Y),
        ]);
        _currentLine.Entity.SetActive(zone is not null);
        _nextLine.Entity.SetActive(zone is { IsAnnounced: true });
        if (zone is not null)
            DrawCircle(_currentLine, zone.Center, zone.Radius, CircleSegments);
        if (zone is { IsAnnounced: true })
            DrawCircle(_nextLine, zone.ShrinkCenter, zone.ShrinkRadius, CircleSegments);
    }

    /// <summary>A circle of at least four segments at height 0; vertex i at angle 2π·i/segments.</summary>
    public static void DrawCircle(LineRenderer line, Vector3 center, float radius, int segments)
    {
        // A count of 0 becomes 4, which puts points at 0, 90, 180 and 270 degrees. The buffer is
        // on the stack and grows with the count, so callers must keep it modest.
        segments = Math.Max(segments, 4);
        Span<Vector3> points = stackalloc Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            // The last point stops one step short of a full turn, 5.625 degrees with 64 segments;
            // Loop on the line closes the gap.
            var a = MathF.Tau * i / segments;
            points[i] = new Vector3(center.X + radius * MathF.Cos(a), 0, center.Z + radius * MathF.Sin(a));
        }
        line.SetPositions(points);
    }

    LineRenderer Line(string name, Color color)
    {
        var line = new Entity(name).AddComponent<LineRenderer>();
        line.Entity.MoveToWorld(Entity.World!);
        line.Loop = true;
        line.Width = 0.25f;
        line.StartColor = line.EndColor = color;
        return line;
    }

    /// <summary>
    /// Hiding covers all three lines, but showing wakes only the bounds line: the zone lines depend
    /// on the zone, so UpdateOverlay sets them afterwards.
    /// </summary>
    void SetOverlayShown(bool shown)
    {
        foreach (var line in (ReadOnlySpan<LineRenderer?>)[_boundsLine, _currentLine, _nextLine])
            if (line.IsAlive() && !shown && line.Entity.ActiveSelf)
                line.Entity.SetActive(false);
            else if (line.IsAlive() && shown && line == _boundsLine && !line.Entity.ActiveSelf)
                line.Entity.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // The fields are still null if the overlay was never switched on, hence the test before
        // each destroy.
        foreach (var line in (ReadOnlySpan<LineRenderer?>)[_boundsLine, _currentLine, _nextLine])
            if (line.IsAlive())
                line.Entity.Destroy();
    }
}
