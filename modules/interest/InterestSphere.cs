/*
 * Turns a sphere around the object's transform into grid cells and keeps the result, so an
 * unchanged sphere costs only comparisons. GetCells compares the current inputs with the cached
 * ones, rebuilds through InterestSphereUtility when any differs, then hands the cached set to
 * CombineCells with the caller's set and mode. The cached fields describe one rebuild and must be
 * updated together.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>The cells whose corner sphere meets a sphere around the object.</summary>
public sealed class InterestSphere : InterestShape
{
    /// <summary>Only enabled shapes are evaluated and contribute to player interest.</summary>
    public bool IsEnabled = true;

    /// <summary>Radius of the sphere.</summary>
    public float Radius = 1;

    /// <summary>Color used for rendering shape gizmos.</summary>
    public Color GizmoColor = Color.White;

    readonly HashSet<int> _cachedCells = [];
    Vector3 _cachedPosition;
    Quaternion _cachedRotation;
    int _cachedCellSize;
    float _cachedRadius;
    long _cachedVersion;

    /// <summary>
    /// Drops no cells itself: the next enabled GetCells rebuilds because the stored version no
    /// longer matches a non-zero Version.
    /// </summary>
    public void InvalidateCache() => _cachedVersion = 0;

    public override void GetCells(PlayerInterestView? playerView, HashSet<int> cells, EInterestMode interestMode)
    {
        if (!IsEnabled)
            return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        // The cached cell size starts at 0, so the first call rebuilds for any non-zero grid cell
        // size.
        if (
            position != _cachedPosition
            || rotation != _cachedRotation
            || Radius != _cachedRadius
            || _cachedCellSize != InterestGrid.CellSize
            || _cachedVersion != Version
        )
        {
            // The utility only adds, so cells from the previous pose must go first.
            _cachedCells.Clear();
            InterestSphereUtility.GetCells(position, Radius, _cachedCells);
            _cachedPosition = position;
            _cachedRotation = rotation;
            _cachedRadius = Radius;
            _cachedCellSize = InterestGrid.CellSize;
            _cachedVersion = Version;
        }
        CombineCells(_cachedCells, cells, interestMode);
    }

    public override void DrawGizmo(PlayerInterestView? playerView)
    {
        if (IsEnabled)
            InterestSphereUtility.DrawGizmo(Transform.Position, Radius, GizmoColor, drawIcon: true);
    }
}
