using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.UI;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.UI;

/// <summary>
/// The on-screen touch controls: a joystick in the left half, a look area in the right half, two fire buttons, jump,
/// reload, an aim toggle, a sprint button that can lock sprinting, and the gun menu button. Each tick it polls the
/// touches itself and turns the fingers into its outputs, which the agent's input reads once per rendered frame.
/// </summary>
public sealed partial class UIMobileInputView : UIView
{
    // Settings.
    public float _joystickRadius = 120;
    public bool _moveJoystickOrigin;
    public bool _resetMoveJoystickAfterMove;
    public float _sprintShowProximity = 10;

    public Entity? _root;
    public RectTransform? _jump,
        _fire,
        _fireLeft,
        _aim,
        _reload;
    public Image? _fireCooldownOverlay,
        _fireLeftCooldownOverlay;
    public RectTransform? _joystick;
    public RectTransform? _joystickOrigin;
    public Button? _gunMenuToggleButton;
    public RectTransform? _sprintButton;
    public RectTransform? _sprintButtonBorder;
    public RectTransform? _sprintButtonArrow,
        _sprintButtonArrow2,
        _sprintButtonArrow3;
    public Image? _sprintButtonImage;
    public Color _sprintButtonNormalColor = Color.White;
    public Color _sprintButtonPressedColor = Color.White;
    public Entity? _joystickSprintText,
        _joystickLockImage,
        _joystickSprintingImage;

    /// <summary>Joystick displacement in centimetres of the physical screen; exactly (0, 1) while sprinting.</summary>
    public Vector2 Move { get; set; }

    /// <summary>The look finger's movement in centimetres since the reader last cleared it.</summary>
    public Vector2 Look { get; set; }

    public bool Fire { get; set; }

    public bool Jump { get; set; }

    public bool Aim { get; set; }

    public bool Reload { get; set; }

    public bool Sprint { get; set; }

    /// <summary>Overrides the platform test for simulated touch: none follows the scene's settings.</summary>
    public bool? SimulateOverride { get; set; }

    bool initialized;

    /// <summary>The controls count as shown exactly when the root is active by its own flag.</summary>
    public bool IsShown => _root?.ActiveSelf == true;

    static bool IsMobilePlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    bool TouchEnabled =>
        IsMobilePlatform
        || (SimulateOverride ?? SceneUI?.Context.Settings?.SimulateMobileInput ?? Global.Settings?.SimulateMobileInput ?? false);

    /// <summary>On the desktop the mouse is the finger: its pointer must stay free while the controls simulate touch.</summary>
    public override bool NeedsCursor => TouchEnabled && !IsMobilePlatform;

    protected internal override void OnOpen()
    {
        if (!initialized)
            Initialize();
        ResetTouches();
    }

    protected internal override void OnClose()
    {
        ToggleState(false);
        if (!IsMobilePlatform)
            Input.SimulateTouchWithMouse = false;
    }

    protected override void OnDisable()
    {
        if (initialized && !IsMobilePlatform)
            Input.SimulateTouchWithMouse = false;
    }

    void Initialize()
    {
        initialized = true;
        // Until a layout is chosen the first one is in use, as the chooser shows it: so its factory places, for the
        // screen's way up, are applied rather than the arrangement the controls were built with.
        if (Tellimo.Engine.Storage.Preferences.GetString(ControlLayoutKeys.ActiveLayoutKey, "").Length == 0)
            Tellimo.Engine.Storage.Preferences.SetString(
                ControlLayoutKeys.ActiveLayoutKey,
                UIControlsCustomizationView.ControlLayoutType.Layout1.ToString()
            );
        UiSystem.ResolveLayout();
        CaptureLayout();
        if (_sprintButton is not null && _joystickOrigin is not null)
            _sprintIconOffsetFromJoystick.Y = MathF.Abs(TouchSpace.Position(_sprintButton).Y - TouchSpace.Position(_joystickOrigin).Y);
        SetOriginAlpha(1);
        if (_gunMenuToggleButton is not null)
        {
            _gunMenuToggleButton.OnClick.RemoveAllListeners();
            _gunMenuToggleButton.OnClick.AddListener(ToggleGunMenu);
        }
        if (_sprintButton is not null)
        {
            _sprintButtonOriginalPosition = TouchSpace.Position(_sprintButton);
            _sprintButton.Entity.SetActive(false);
        }
        if (_sprintButtonBorder is not null)
        {
            _sprintButtonBorder.Entity.SetActive(false);
            _borderOriginalScale = _sprintButtonBorder.LocalScale;
        }
        SetArrows(false);
        UpdateJoystickSprintIndicators(false);
        if (_sprintButtonImage is not null)
            _sprintButtonImage.Color = _sprintButtonNormalColor;
        ToggleState(false);
    }

    /// <summary>
    /// Puts the stored active layout on the controls now: a layout chosen or saved while they stay on screen (the
    /// settings opened over a match) would otherwise wait for the controls to be put away and shown again.
    /// </summary>
    public void ApplyStoredLayout() => _root?.GetComponent<UIRuntimeControlsLayoutApplier>()?.Apply();

    /// <summary>
    /// Takes the joystick's place and the screen halves afresh. A layout that moved the joystick, or a resized window,
    /// would otherwise leave the origin where it was and walk the agent with a finger held still.
    /// </summary>
    public void CaptureLayout()
    {
        if (_joystickOrigin is not null)
        {
            _joystickOriginInitialPosition = TouchSpace.Position(_joystickOrigin);
            _joystickInitialPosition = _joystickOriginInitialPosition;
        }
        capturedWidth = Screen.Width;
        capturedHeight = Screen.Height;
        _moveRect = new Rect(0, 0, Screen.Width / 2f, Screen.Height);
        _lookRect = new Rect(Screen.Width / 2f, 0, Screen.Width / 2f, Screen.Height);
    }

    void ResetTouches()
    {
        _activeTouches.Clear();
        _inactiveTouches.Clear();
        // Fingers that lifted while the controls were closed never reported their end here: forget them.
        _fireTouchIds.Clear();
        _fireLeftTouchIds.Clear();
        _jumpTouchIds.Clear();
        _reloadTouchIds.Clear();
        UiSystem.ResolveLayout();
        CaptureLayout();
        SetFireCooldownFill(0);
        _sprintButtonPressed = _sprintButtonVisible = _sprintLocked = _sprintActiveDynamic = false;
        _isFiring = _isJumping = _isReloading = false;
        pulseRunning = false;
        UpdateJoystickSprintIndicators(false);
        _hasMoveStartScreenX = false;
    }

    protected internal override void OnTick()
    {
        if (!initialized)
            Initialize();
        if (!TouchEnabled)
        {
            if (!IsMobilePlatform)
                Input.SimulateTouchWithMouse = false;
            ToggleState(false);
            return;
        }
        if (!IsMobilePlatform)
            Input.SimulateTouchWithMouse = true;
        if ((Screen.Width != capturedWidth || Screen.Height != capturedHeight) && _movePointerID == NoFinger && !_sprintLocked)
            CaptureLayout();
        var context = SceneUI?.Context;
        UpdateSprintLockForAgentState(context?.ObservedAgent);
        ProcessTouches();

        var choosing = context?.ObservedAgent is { } agent && TouchAgentState.IsChoosingGun(agent);
        var local = context is not null && context.LocalPlayerRef == context.ObservedPlayerRef && context.LocalPlayerRef.IsRealPlayer;
        if (!IsShown && local && !choosing)
            ToggleState(true);
        else if (IsShown && (!local || choosing))
            ToggleState(false);

        var rawMove =
            _movePointerID != NoFinger && _joystick is not null
                ? InputUtility.PixelsToCentimeters(TouchSpace.Position(_joystick) - _moveOrigin)
                : Vector2.Zero;
        ProcessSprintInput(rawMove);

        if (IsShown)
        {
            if (_lookPointerID == NoFinger)
                Look = Vector2.Zero;
            else
            {
                Look += InputUtility.PixelsToCentimeters(_lookDelta);
                _lookDelta = Vector2.Zero;
            }
            Fire = _isFiring;
            Jump = _isJumping;
            Reload = _isReloading;
            Aim = _aimToggleState;
            UpdateFireCooldownIndicator(context?.ObservedAgent);
            TickBorderPulse();
        }
        else
        {
            _isFiring = _isJumping = _isReloading = _aimToggleState = false;
            Move = Look = Vector2.Zero;
            Fire = Jump = Aim = Reload = Sprint = false;
            SetFireCooldownFill(0);
        }
    }

    /// <summary>Shows or hides the controls and resets the touch state; fingers still down stay tracked.</summary>
    public void ToggleState(bool isActive)
    {
        if (_joystick is not null && _joystickOrigin is not null)
        {
            TouchSpace.SetPosition(_joystick, _joystickOriginInitialPosition);
            _joystick.AnchoredPosition = _joystickOrigin.AnchoredPosition;
        }
        _moveOrigin = _lastMoveTouchPosition = _movePosition = _lookDelta = _lookPosition = Vector2.Zero;
        _movePointerID = _lookPointerID = NoFinger;
        if (!isActive)
        {
            _aimToggleState = false;
            _sprintLocked = _sprintActiveDynamic = _sprintButtonVisible = _sprintButtonPressed = false;
            HideSprintButton();
            UpdateJoystickSprintIndicators(false);
            _hasMoveStartScreenX = false;
        }
        if (_root is not null && _root.ActiveSelf != isActive)
            _root.SetActive(isActive);
    }

    /// <summary>Turns the aim toggle off (a weapon was armed or disarmed, or the agent despawned).</summary>
    public void ResetAimState() => _aimToggleState = false;

    public void ResetFireCooldownOverlay() => SetFireCooldownFill(0);

    /// <summary>Opens or closes the gameplay view's gun menu.</summary>
    public void ToggleGunMenu()
    {
        if (SceneUI is null)
            return;
        foreach (var v in SceneUI.Views)
            if (v is IGunMenuOwner { GunMenuPanel: { } panel })
            {
                panel.SetActive(!panel.ActiveSelf);
                return;
            }
    }

    /// <summary>A touch that begins inside the rectangle, as it lies now, is ignored for its whole life.</summary>
    public void RegisterIgnoredArea(RectTransform rect)
    {
        if (_ignoredAreas.Contains(rect))
            return;
        _ignoredAreas.Add(rect);
        _ignoredRects.Add(TouchSpace.GetScreenSpaceRect(rect));
    }

    public void UnregisterIgnoredArea(RectTransform rect)
    {
        var i = _ignoredAreas.IndexOf(rect);
        if (i < 0)
            return;
        var last = _ignoredAreas.Count - 1;
        _ignoredAreas[i] = _ignoredAreas[last];
        _ignoredRects[i] = _ignoredRects[last];
        _ignoredAreas.RemoveAt(last);
        _ignoredRects.RemoveAt(last);
    }

    void UpdateFireCooldownIndicator(Agent? agent)
    {
        if (_fireCooldownOverlay is null && _fireLeftCooldownOverlay is null)
            return;
        SetFireCooldownFill(agent is not null && TouchAgentState.Cooldown(agent) is { } c ? c.Fill : 0);
    }

    void SetFireCooldownFill(float fill)
    {
        foreach (var overlay in (ReadOnlySpan<Image?>)[_fireCooldownOverlay, _fireLeftCooldownOverlay])
            if (overlay is not null)
            {
                overlay.FillAmount = fill;
                overlay.Enabled = fill > 0.001f;
            }
    }

    void SetOriginAlpha(float alpha)
    {
        if (_joystickOrigin?.Entity.GetComponent<CanvasGroup>() is { } group)
            group.Alpha = alpha;
    }
}
