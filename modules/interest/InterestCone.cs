using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Modules.Interest;

/// <summary>A volume of rectangular cross-section that grows or shrinks along the object's forward axis (a view, say).</summary>
public sealed class InterestCone : InterestShape
{
    /// <summary>Only enabled shapes are evaluated and contribute to player interest.</summary>
    public bool IsEnabled = true;

    /// <summary>Length of the cone.</summary>
    public float Length = 1;

    /// <summary>Width(x) and height(y) at the start of the cone.</summary>
    public Vector2 StartSize = Vector2.Zero;

    /// <summary>Width(x) and height(y) at the end of the cone.</summary>
    public Vector2 EndSize = Vector2.One;

    /// <summary>Minimum width(x) or height(y) of the cone at any distance. If set, StartSize and EndSize are clamped to this value.</summary>
    public Vector2 MinSize = Vector2.Zero;

    /// <summary>Maximum width(x) or height(y) of the cone at any distance. If set, StartSize and EndSize are clamped to this value.</summary>
    public Vector2 MaxSize = Vector2.Zero;

    /// <summary>Color used for rendering shape gizmos.</summary>
    public Color GizmoColor = Color.White;

    readonly HashSet<int> _cachedCells = [];
    Vector3 _cachedPosition;
    Quaternion _cachedRotation;
    int _cachedCellSize;
    float _cachedLength;
    Vector2 _cachedStartSize,
        _cachedEndSize,
        _cachedMinSize,
        _cachedMaxSize;
    long _cachedVersion;

    public void InvalidateCache() => _cachedVersion = 0;

    public override void GetCells(PlayerInterestView? playerView, HashSet<int> cells, EInterestMode interestMode)
    {
        if (!IsEnabled || Length <= 0)
            return;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (
            position != _cachedPosition
            || rotation != _cachedRotation
            || Length != _cachedLength
            || StartSize != _cachedStartSize
            || EndSize != _cachedEndSize
            || MinSize != _cachedMinSize
            || MaxSize != _cachedMaxSize
            || _cachedCellSize != InterestGrid.CellSize
            || _cachedVersion != Version
        )
        {
            _cachedCells.Clear();
            InterestConeUtility.GetCells(_cachedCells, position, rotation, Length, StartSize, EndSize, MinSize, MaxSize);
            _cachedPosition = position;
            _cachedRotation = rotation;
            _cachedLength = Length;
            _cachedStartSize = StartSize;
            _cachedEndSize = EndSize;
            _cachedMinSize = MinSize;
            _cachedMaxSize = MaxSize;
            _cachedCellSize = InterestGrid.CellSize;
            _cachedVersion = Version;
        }
        CombineCells(_cachedCells, cells, interestMode);
    }

    public override void DrawGizmo(PlayerInterestView? playerView)
    {
        if (IsEnabled && Length > 0)
            InterestConeUtility.DrawGizmo(
                Transform.Position,
                Transform.Rotation,
                Length,
                StartSize,
                EndSize,
                MinSize,
                MaxSize,
                GizmoColor,
                drawIcon: true
            );
    }
}
