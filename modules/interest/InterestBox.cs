using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>The cells a box around the object touches: axis-aligned (cheapest), or turned with the object.</summary>
public sealed class InterestBox : InterestShape
{
    /// <summary>Only enabled shapes are evaluated and contribute to player interest.</summary>
    public bool IsEnabled = true;

    /// <summary>Use axis-aligned box instead of regular. It ignores object rotation but is much faster to evaluate.</summary>
    public bool IsAxisAligned = true;

    /// <summary>Defines size of the interest box.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Color used for rendering shape gizmos.</summary>
    public Color GizmoColor = Color.White;

    readonly HashSet<int> _cachedCells = [];
    Vector3 _cachedPosition;
    Quaternion _cachedRotation;
    int _cachedCellSize;
    bool _cachedIsAxisAligned;
    Vector3 _cachedSize;
    long _cachedVersion;

    public void InvalidateCache() => _cachedVersion = 0;

    public override void GetCells(PlayerInterestView? playerView, HashSet<int> cells, EInterestMode interestMode)
    {
        if (!IsEnabled)
            return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (
            position != _cachedPosition
            || rotation != _cachedRotation
            || IsAxisAligned != _cachedIsAxisAligned
            || Size != _cachedSize
            || _cachedCellSize != InterestGrid.CellSize
            || _cachedVersion != Version
        )
        {
            _cachedCells.Clear();
            InterestBoxUtility.GetCells(IsAxisAligned, _cachedCells, position, rotation, Size);
            _cachedPosition = position;
            _cachedRotation = rotation;
            _cachedIsAxisAligned = IsAxisAligned;
            _cachedSize = Size;
            _cachedCellSize = InterestGrid.CellSize;
            _cachedVersion = Version;
        }
        CombineCells(_cachedCells, cells, interestMode);
    }

    public override void DrawGizmo(PlayerInterestView? playerView)
    {
        if (IsEnabled)
            InterestBoxUtility.DrawGizmo(IsAxisAligned, Transform.Position, Transform.Rotation, Size, GizmoColor, drawIcon: true);
    }
}
