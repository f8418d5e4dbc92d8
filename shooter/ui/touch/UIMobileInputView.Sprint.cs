/*
 * Turns the move finger's place into sprint state and the look of the sprint button.
 * MoveSprintFinger sets _sprintActiveDynamic while the finger rests on the button, _sprintLocked
 * marks a sprint that outlasts the finger, and ProcessSprintInput merges the two into Move and
 * Sprint unless aiming is on. ResetSprintLock clears both and puts the joystick back;
 * UpdateSprintLockForAgentState calls it when the observed agent changes, is missing or dies.
 * TickBorderPulse needs repeated calls to animate the border.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// Sprinting: the sprint button shows up above where the move finger landed; resting the finger on it sprints,
/// and lifting the finger there locks sprint on until a new move, aiming, a new observed agent or its death.
/// </summary>
public sealed partial class UIMobileInputView
{
    bool _sprintLocked;
    bool _sprintActiveDynamic;
    bool _sprintButtonVisible;
    bool _sprintButtonPressed;
    Vector2 _sprintButtonOriginalPosition;
    /// <summary>
    /// The pulse scales from this base and not from the current scale, so the border does not drift
    /// in size.
    /// </summary>
    Vector3 _borderOriginalScale = Vector3.One;
    /// <summary>
    /// Added to the landing point: a finger landing at (200, 150) puts the button at (200, 230).
    /// </summary>
    Vector2 _sprintIconOffsetFromJoystick = new(0, 80);
    bool pulseRunning;
    Agent? _lastObservedAgent;
    bool _lastObservedAgentAlive = true;

    /// <summary>Sprint is held or locked on.</summary>
    public bool IsSprintLocked => _sprintLocked;

    void ProcessSprintInput(Vector2 rawMove)
    {
        // Resting on the button counts while a move finger is down, whereas the lock needs no
        // finger. Sprinting replaces the stick's vector with a full push along Y, so (0.6, 0.3)
        // becomes (0, 1); aiming lets the raw vector through.
        var sprinting = (_sprintLocked || (_movePointerID != NoFinger && _sprintActiveDynamic)) && !_aimToggleState;
        Move = sprinting ? new Vector2(0, 1) : rawMove;
        Sprint = sprinting;
        UpdateJoystickSprintIndicators(_sprintLocked && !_aimToggleState);
    }

    /// <summary>While the move finger travels: show the button near it, and sprint while the finger rests on it.</summary>
    void MoveSprintFinger(Vector2 point)
    {
        if (_sprintButton is null)
            return;
        if (!_aimToggleState)
        {
            if (_sprintLocked)
                ShowSprintButtonAtJoystickLocked();
            else
            {
                // Measured to the button's present place, even while it is hidden; a distance
                // equal to _sprintShowProximity still shows it.
                var centre = TouchSpace.GetScreenSpaceRect(_sprintButton).Center;
                UpdateSprintButtonVisibility(Vector2.Distance(point, centre) <= _sprintShowProximity);
            }
            // Tested after the visibility update, so a button that has just appeared can be hit in
            // the same call.
            var over = _sprintButtonVisible && TouchSpace.IsActiveAndContains(_sprintButton, point);
            _sprintActiveDynamic = over && !_sprintLocked;
            SetSprintButtonPressed(over || _sprintLocked);
        }
        else if (_sprintButtonVisible)
        {
            HideSprintButton();
            _sprintActiveDynamic = false;
        }
    }

    void UpdateSprintButtonVisibility(bool show)
    {
        if (_sprintButton is null)
            return;
        // Aiming outranks the lock, and the lock outranks proximity. The unlocked cases act just
        // on a change, so the button's place and pulse are not restarted on each move.
        if (_aimToggleState)
        {
            if (_sprintButtonVisible)
                HideSprintButton();
        }
        else if (_sprintLocked)
            ShowSprintButtonAtJoystickLocked();
        else if (show && !_sprintButtonVisible)
            ShowSprintButton();
        else if (!show && _sprintButtonVisible)
            HideSprintButton();
    }

    void ShowSprintButton()
    {
        if (_sprintButton is null)
            return;
        // A fallback place; the last call below overrides it once a landing point is known.
        TouchSpace.SetPosition(_sprintButton, _sprintButtonOriginalPosition);
        _sprintButton.Entity.SetActive(true);
        _sprintButtonVisible = true;
        _sprintButtonBorder?.Entity.SetActive(true);
        StartBorderPulse();
        SetArrows(true);
        SetSprintButtonPressed(false);
        PositionSprintButtonAtMoveStart(false);
    }

    void ShowSprintButtonAtJoystickLocked()
    {
        if (_sprintButton is null)
            return;
        if (_joystickOrigin is not null)
            TouchSpace.SetPosition(_sprintButton, TouchSpace.Position(_joystickOrigin));
        _sprintButton.Entity.SetActive(true);
        _sprintButtonVisible = true;
        SetSprintButtonPressed(true);
        _sprintButtonBorder?.Entity.SetActive(false);
        SetArrows(false);
        PositionSprintButtonAtMoveStart(true);
    }

    void HideSprintButton()
    {
        _sprintButton?.Entity.SetActive(false);
        // The colour is not touched here; the next ShowSprintButton restores the normal one.
        _sprintButtonVisible = _sprintButtonPressed = false;
        _sprintButtonBorder?.Entity.SetActive(false);
        pulseRunning = false;
        SetArrows(false);
    }

    void SetArrows(bool on)
    {
        _sprintButtonArrow?.Entity.SetActive(on);
        _sprintButtonArrow2?.Entity.SetActive(on);
        _sprintButtonArrow3?.Entity.SetActive(on);
    }

    void SetSprintButtonPressed(bool pressed)
    {
        if (_sprintButtonImage is null)
            return;
        _sprintButtonPressed = pressed;
        _sprintButtonImage.Color = pressed ? _sprintButtonPressedColor : _sprintButtonNormalColor;
        // Releasing does not restart the pulse; ShowSprintButton does that.
        if (pressed)
            pulseRunning = false;
    }

    /// <summary>Locked, the button sits on the joystick; otherwise it appears a set distance above the landing point.</summary>
    void PositionSprintButtonAtMoveStart(bool locked)
    {
        if (_sprintButton is null || !_hasMoveStartScreenX)
            return;
        if (locked)
        {
            if (_joystickOrigin is not null)
                TouchSpace.SetPosition(_sprintButton, TouchSpace.Position(_joystickOrigin));
            return;
        }
        TouchSpace.SetPosition(
            _sprintButton,
            new Vector2(_moveStartScreenX + _sprintIconOffsetFromJoystick.X, _moveStartScreenY + _sprintIconOffsetFromJoystick.Y)
        );
    }

    void StartBorderPulse()
    {
        if (_sprintButtonBorder is null || _sprintButtonPressed)
            return;
        pulseRunning = true;
    }

    void TickBorderPulse()
    {
        if (!pulseRunning || _sprintButtonBorder is null)
            return;
        if (!_sprintButtonVisible || _sprintButtonPressed)
        {
            pulseRunning = false;
            return;
        }
        // The sine swings the border between 0.8 and 1.2 times its base size, one cycle for each
        // 3.14 or so of Time.Now.
        _sprintButtonBorder.LocalScale = _borderOriginalScale * (1 + 0.2f * MathF.Sin(2 * Time.Now));
    }

    void ResetSprintLock()
    {
        // The early return matters because UpdateSprintLockForAgentState calls this each time it
        // finds no agent: past this point Move is zeroed and the joystick moved back, which must
        // not repeat.
        if (!_sprintLocked && !_sprintActiveDynamic)
            return;
        _sprintLocked = _sprintActiveDynamic = false;
        SetSprintButtonPressed(false);
        HideSprintButton();
        UpdateJoystickSprintIndicators(false);
        if (_joystick is not null)
            TouchSpace.SetPosition(_joystick, _joystickInitialPosition);
        SetOriginAlpha(1);
        Move = Vector2.Zero;
        Sprint = false;
    }

    /// <summary>A change of observed agent and that agent's death both end sprint lock.</summary>
    void UpdateSprintLockForAgentState(Agent? agent)
    {
        if (agent != _lastObservedAgent)
        {
            _lastObservedAgent = agent;
            _lastObservedAgentAlive = agent is null || TouchAgentState.IsAlive(agent);
            ResetSprintLock();
        }
        else if (agent is null)
        {
            _lastObservedAgentAlive = true;
            ResetSprintLock();
        }
        else if (TouchAgentState.IsAlive(agent))
            _lastObservedAgentAlive = true;
        else
        {
            // The reset belongs to the moment of death: the flag is lowered right after, so later
            // calls for the same dead agent do not reset again.
            if (_lastObservedAgentAlive)
                ResetSprintLock();
            _lastObservedAgentAlive = false;
        }
    }

    void UpdateJoystickSprintIndicators(bool on)
    {
        _joystickSprintText?.SetActive(on);
        _joystickLockImage?.SetActive(on);
        _joystickSprintingImage?.SetActive(on);
    }
}
