/*
 * Polls the touches and turns fingers into joystick motion, look deltas and held-button flags.
 * ProcessTouches sorts the reports into landed, moved and ended; ProcessTouchBegan gives a role by
 * storing the finger's id in _movePointerID, _lookPointerID or a button's id set, and the later
 * steps find the role again by that id. OnTick runs this poll first, then copies the flags and
 * measures the knob against _moveOrigin, so a touch counts in the same tick. CaptureLayout must
 * run before a finger lands, since the screen halves and the joystick's resting place come from
 * it.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;

namespace Tellimo.Shooter.UI;

/// <summary>The touch poll: every finger is followed by its id and given one role when it lands.</summary>
public sealed partial class UIMobileInputView
{
    /// <summary>
    /// Scratch list for one raycast; its contents mean nothing outside IsTouchOverMoveBlockingUI.
    /// </summary>
    static readonly List<RaycastResult> SharedResults = new(8);

    // Touch ids may be negative (the mouse acting as a finger has one): "no finger" is a value none uses.
    const int NoFinger = int.MinValue;

    int _movePointerID = NoFinger;
    Vector2 _movePosition;
    Vector2 _lastMoveTouchPosition;
    /// <summary>
    /// Centre the knob is measured from: OnTick takes the knob's position minus this as the raw
    /// move, so shifting either one alone changes the agent's movement.
    /// </summary>
    Vector2 _moveOrigin;
    float _moveStartScreenX,
        _moveStartScreenY;
    bool _hasMoveStartScreenX;

    int _lookPointerID = NoFinger;
    Vector2 _lookPosition;
    Vector2 _lookDelta;

    bool _isFiring,
        _isJumping,
        _isReloading,
        _aimToggleState;

    /// <summary>
    /// Sets rather than single ids, because two fingers can hold one button and it must stay
    /// pressed until the last one lifts.
    /// </summary>
    readonly HashSet<int> _fireTouchIds = [];
    readonly HashSet<int> _fireLeftTouchIds = [];
    readonly HashSet<int> _jumpTouchIds = [];
    readonly HashSet<int> _reloadTouchIds = [];

    Vector2 _joystickOriginInitialPosition;
    Vector2 _joystickInitialPosition;
    Rect _moveRect,
        _lookRect;
    /// <summary>
    /// Screen size at the last CaptureLayout. OnTick compares it to notice a resize, and recaptures
    /// only while no finger holds the joystick and sprint is not locked.
    /// </summary>
    int capturedWidth,
        capturedHeight;

    readonly List<int> _activeTouches = [];
    readonly List<int> _inactiveTouches = [];
    /// <summary>
    /// Parallel to _ignoredRects: index i in both belongs to one area, so adding and removing must
    /// treat the two lists alike.
    /// </summary>
    readonly List<RectTransform> _ignoredAreas = [];
    readonly List<Rect> _ignoredRects = [];

    void ProcessTouches()
    {
        var touches = Input.Touches;
        // Starts as a copy of the tracked fingers and loses each one that is reported. With 1 and
        // 2 tracked and only 2 reported, 1 is left over and gets ended below.
        _inactiveTouches.Clear();
        _inactiveTouches.AddRange(_activeTouches);
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            _inactiveTouches.Remove(t.FingerId);
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
                ProcessTouchEnded(t.FingerId);
            else if (_activeTouches.Contains(t.FingerId))
                ProcessTouchMoved(t.FingerId, t.Position);
            else
            {
                // Tracked even if ProcessTouchBegan gives it no role; otherwise an ignored finger
                // would land anew on the next poll and could gain a role by sliding out of the
                // ignored area.
                _activeTouches.Add(t.FingerId);
                ProcessTouchBegan(t.FingerId, t.Position);
            }
        }
        // A finger that stopped being reported without an end is ended like a lifted one.
        for (var i = 0; i < _inactiveTouches.Count; i++)
            ProcessTouchEnded(_inactiveTouches[i]);
        _inactiveTouches.Clear();
    }

    void ProcessTouchBegan(int id, Vector2 point)
    {
        for (var i = 0; i < _ignoredRects.Count; i++)
            if (TouchSpace.Contains(_ignoredRects[i], point))
                return;
        // Buttons are tested before the screen halves they lie in. The fire branches fall through
        // to the look code at the end, while jump, reload and aim return and so never turn the
        // camera.
        if (TouchSpace.IsActiveAndContains(_fire, point))
            BeginButtonTouch(_fireTouchIds, id, ref _isFiring);
        else if (TouchSpace.IsActiveAndContains(_fireLeft, point))
            BeginButtonTouch(_fireLeftTouchIds, id, ref _isFiring);
        else if (TouchSpace.IsActiveAndContains(_jump, point))
        {
            BeginButtonTouch(_jumpTouchIds, id, ref _isJumping);
            return;
        }
        else if (TouchSpace.IsActiveAndContains(_reload, point))
        {
            BeginButtonTouch(_reloadTouchIds, id, ref _isReloading);
            return;
        }
        else if (TouchSpace.IsActiveAndContains(_aim, point))
        {
            ToggleAim();
            return;
        }
        else if (TouchSpace.Contains(_moveRect, point))
        {
            if (!IsTouchOverMoveBlockingUI(point))
                BeginMove(id, point);
            return;
        }
        else if (!TouchSpace.Contains(_lookRect, point))
            return;

        // Fire buttons and the right half: the first such finger also turns the camera.
        if (_lookPointerID == NoFinger)
        {
            _lookPointerID = id;
            _lookPosition = point;
            _lookDelta = Vector2.Zero;
        }
    }

    void ToggleAim()
    {
        // Aim flips on landing and needs no id, as lifting the finger changes nothing. Switching
        // aim on also releases a sprint lock, and the knob must then leave the raised place where
        // EndMove parked it.
        _aimToggleState = !_aimToggleState;
        if (!_aimToggleState || !_sprintLocked)
            return;
        _sprintLocked = _sprintActiveDynamic = false;
        HideSprintButton();
        UpdateJoystickSprintIndicators(false);
        if (_joystick is null)
            return;
        if (_movePointerID != NoFinger)
            TouchSpace.SetPosition(_joystick, _moveOrigin);
        else
        {
            TouchSpace.SetPosition(_joystick, _resetMoveJoystickAfterMove ? _joystickInitialPosition : _moveOrigin);
            SetOriginAlpha(1);
        }
    }

    void BeginMove(int id, Vector2 point)
    {
        if (_sprintLocked)
        {
            _sprintLocked = _sprintActiveDynamic = false;
            HideSprintButton();
            UpdateJoystickSprintIndicators(false);
        }
        _movePointerID = id;
        // Both start at the landing point, so the first MoveKnob sees only motion made since then
        // and the knob does not jump to the finger.
        _movePosition = _lastMoveTouchPosition = point;
        _moveOrigin = _joystickOriginInitialPosition;
        if (_joystick is not null && _joystickOrigin is not null)
        {
            TouchSpace.SetPosition(_joystick, _moveOrigin);
            _joystick.AnchoredPosition = _joystickOrigin.AnchoredPosition;
        }
        SetOriginAlpha(1);
        _moveStartScreenX = point.X;
        _moveStartScreenY = point.Y;
        _hasMoveStartScreenX = true;
        if (_sprintButton is not null && !_aimToggleState)
            PositionSprintButtonAtMoveStart(false);
    }

    /// <summary>
    /// The ring's radius scaled by this view's own transform, to be comparable with TouchSpace
    /// positions: 120 at a scale of 1.5 gives 180.
    /// </summary>
    float Radius => _joystickRadius * TouchSpace.WorldScaleX((RectTransform)Transform);

    void ProcessTouchMoved(int id, Vector2 point)
    {
        // A finger holding a button is ignored when it moves, unless it is a fire finger that also
        // took the look role.
        if (id != _lookPointerID && IsAnyButtonTouch(id))
            return;
        if (id == _movePointerID)
        {
            // _movePosition is kept because an ending touch passes on only its id; EndMove uses it
            // to tell where the finger was released.
            MoveSprintFinger(point);
            MoveKnob(point);
            _movePosition = point;
        }
        else if (id == _lookPointerID)
        {
            // Overwritten, not summed: OnTick adds it to Look and zeroes it after each poll while
            // the controls are shown.
            _lookDelta = point - _lookPosition;
            _lookPosition = point;
        }
    }

    /// <summary>The knob follows the finger's motion, not its absolute place, and stays within the ring.</summary>
    void MoveKnob(Vector2 point)
    {
        if (_joystick is null)
            return;
        var knob = TouchSpace.Position(_joystick) + (point - _lastMoveTouchPosition);
        _lastMoveTouchPosition = point;
        var radius = Radius;
        // With origin (200, 200), radius 100 and the knob pushed to (350, 200), a fixed ring pulls
        // the knob back to (300, 200), while a movable one shifts its origin to (250, 200). Either
        // way the displacement is 100. A radius of zero sets no limit.
        if (radius > 0 && Vector2.DistanceSquared(knob, _moveOrigin) > radius * radius)
        {
            var offset = knob - _moveOrigin;
            var length = offset.Length();
            var dir = length > 0.00001f ? offset / length : Vector2.Zero;
            if (_moveJoystickOrigin)
            {
                _moveOrigin = knob - radius * dir;
                if (_joystickOrigin is not null)
                    TouchSpace.SetPosition(_joystickOrigin, _moveOrigin);
            }
            else
                knob = _moveOrigin + radius * dir;
        }
        TouchSpace.SetPosition(_joystick, knob);
    }

    void ProcessTouchEnded(int id)
    {
        // Each Remove must run, so the results are stored first instead of being joined in one
        // short-circuiting condition. Both fire buttons share one flag, which drops only when both
        // sets are empty.
        var wasFire = EndButtonTouch(_fireTouchIds, id);
        var wasFireLeft = EndButtonTouch(_fireLeftTouchIds, id);
        if (wasFire || wasFireLeft)
            _isFiring = _fireTouchIds.Count > 0 || _fireLeftTouchIds.Count > 0;
        var wasJump = EndButtonTouch(_jumpTouchIds, id);
        if (wasJump)
            _isJumping = _jumpTouchIds.Count > 0;
        if (EndButtonTouch(_reloadTouchIds, id))
            _isReloading = _reloadTouchIds.Count > 0;
        else if (!wasFire && !wasFireLeft && !wasJump && id == _movePointerID)
        {
            EndMove();
            _activeTouches.Remove(id);
            return;
        }
        if (id == _lookPointerID)
        {
            // Look movement not yet read is dropped with the finger. A leftover _lookDelta does no
            // harm, as the next look finger zeroes it on landing.
            Look = Vector2.Zero;
            _lookPointerID = NoFinger;
        }
        _activeTouches.Remove(id);
    }

    void EndMove()
    {
        _lastMoveTouchPosition = Vector2.Zero;
        _movePointerID = NoFinger;
        if (_sprintButton is not null)
        {
            // Releasing the finger over the visible sprint button locks sprinting; releasing it
            // elsewhere leaves an existing lock in place.
            if (_sprintButtonVisible && TouchSpace.IsActiveAndContains(_sprintButton, _movePosition))
            {
                _sprintLocked = true;
                _sprintActiveDynamic = false;
                SetSprintButtonPressed(true);
                ShowSprintButtonAtJoystickLocked();
            }
            else
            {
                _sprintActiveDynamic = false;
                if (!_sprintLocked)
                {
                    SetSprintButtonPressed(false);
                    HideSprintButton();
                }
            }
        }
        if (_joystick is not null)
        {
            // Chosen after the lock is settled above. A locked knob rests one radius above the
            // origin: origin (200, 200) and radius 100 give (200, 300).
            var rest =
                _sprintLocked ? _moveOrigin + new Vector2(0, Radius)
                : _resetMoveJoystickAfterMove ? _joystickInitialPosition
                : _moveOrigin;
            TouchSpace.SetPosition(_joystick, rest);
        }
        SetOriginAlpha(1);
    }

    bool IsAnyButtonTouch(int id) =>
        _fireTouchIds.Contains(id) || _fireLeftTouchIds.Contains(id) || _jumpTouchIds.Contains(id) || _reloadTouchIds.Contains(id);

    static void BeginButtonTouch(HashSet<int> ids, int id, ref bool flag)
    {
        ids.Add(id);
        flag = true;
    }

    static bool EndButtonTouch(HashSet<int> ids, int id) => ids.Remove(id);

    /// <summary>A touch over any button, or over the sprint button, neither moves nor looks.</summary>
    bool IsTouchOverMoveBlockingUI(Vector2 point)
    {
        // Without a UI system nothing can block, so the move begins.
        if (UiSystem.Current is not { } ui)
            return false;
        SharedResults.Clear();
        ui.RaycastAll(point, SharedResults);
        var blocked = false;
        foreach (var r in SharedResults)
        {
            var t = r.Entity.Transform;
            if (t == _joystick || t == _joystickOrigin)
                continue;
            // The Button must sit on the hit element itself, whereas for the sprint button a hit
            // on any of its descendants counts too.
            if (
                r.Entity.GetComponent<Button>() is not null
                || (_sprintButton is not null && TouchSpace.IsSelfOrDescendant(t, _sprintButton))
            )
            {
                blocked = true;
                break;
            }
        }
        // Emptied again so the static list does not keep the hit entities alive between touches.
        SharedResults.Clear();
        return blocked;
    }
}
