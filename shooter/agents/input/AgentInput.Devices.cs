using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.UI;
using Tellimo.Shooter.UI.Hud;

namespace Tellimo.Shooter.Agents;

/// <summary>What a bot's decision component answers when its agent asks for the frame's input.</summary>
public interface IBotInput
{
    /// <summary>The look change wanted now, in degrees (pitch, yaw).</summary>
    Vector2 GetLookDirection();

    /// <summary>The move wanted in the agent's frame: x right, z ahead.</summary>
    Vector3 GetMoveDirection();

    bool ShouldJump { get; }
    bool ShouldAim { get; }
    bool ShouldAttack { get; }
    bool ShouldReload { get; }
    bool ShouldSprint { get; }
}

public sealed partial class AgentInput
{
    public const float BOT_LOOK_UPDATE_INTERVAL = 0.06f;
    public const float BOT_LOOK_DELTA_SCALE = 0.32f;

    /// <summary>Mouse counts to degrees before the player's sensitivity.</summary>
    public const float DegreesPerCount = 0.075f;

    /// <summary>Frames of mouse movement ignored after the cursor is locked: locking warps the pointer.</summary>
    const int LockSettleFrames = 5;

    UIMobileInputView? _mobileInputView;
    UIGameplayInteractions? _gameplayInteractionsUI;
    IBotInput? _botAI;
    bool _botLookedUp;
    Vector2 _botLookRotationDelta;
    float _botLookUpdateTime;
    GameplayInput _botFixedInput;
    bool _wasLocked;
    int _lockedFrames;

    /// <summary>An agent is a bot's exactly when it carries a bot's decision component.</summary>
    public bool IsBotAgent
    {
        get
        {
            if (!_botLookedUp)
            {
                _botAI = GetComponent<IBotInput>();
                _botLookedUp = true;
            }
            return _botAI is not null;
        }
    }

    float Sensitivity => Context?.RuntimeSettings?.Sensitivity ?? 1;

    float AimSensitivity => Context?.RuntimeSettings?.AimSensitivity ?? 1;

    /// <summary>Every device's look goes through the player's sensitivity and the short smoothing window.</summary>
    Vector2 SmoothLook(Vector2 raw) =>
        InputUtility.GetSmoothLookRotationDelta(_smoothLookRotationDelta, raw, Sensitivity, _lookResponsivity);

    void ReadKeyboardAndMouse()
    {
        var locked = Input.CursorLocked;
        _lockedFrames = locked && _wasLocked ? _lockedFrames + 1 : 0;
        _wasLocked = locked;
        var counts = locked && _lockedFrames >= LockSettleFrames ? Input.MouseDelta : Vector2.Zero;
        var look = SmoothLook(new Vector2(-DegreesPerCount * counts.Y, DegreesPerCount * counts.X));
        if (_agent.IsAiming)
            look *= AimSensitivity;
        _renderInput.LookRotationDelta = look;

        var move = Vector2.Zero;
        if (Input.GetKey(Key.W))
            move.Y += 1;
        if (Input.GetKey(Key.S))
            move.Y -= 1;
        if (Input.GetKey(Key.A))
            move.X -= 1;
        if (Input.GetKey(Key.D))
            move.X += 1;
        _renderInput.MoveDirection = move == Vector2.Zero ? move : Vector2.Normalize(move);

        if (Input.GetMouseButtonDown(MouseButton.Right))
            _isAiming = !_isAiming;
        var space = Input.GetKey(Key.Space);
        _renderInput.Jump = space;
        _renderInput.Aim = _isAiming;
        _renderInput.Attack = Input.GetMouseButton(MouseButton.Left);
        _renderInput.Reload = Input.GetKey(Key.R);
        _renderInput.Interact = Input.GetKey(Key.F);
        _renderInput.ToggleJetpack = Input.GetKey(Key.X);
        _renderInput.Thrust = space;
        _renderInput.ToggleSide = Input.GetKey(Key.E);
        _renderInput.Weapon = ReadWeaponKeys();
    }

    void ReadTouch()
    {
        if (_mobileInputView is null)
        {
            _mobileInputView = Context?.UI?.Get<UIMobileInputView>();
            return;
        }
        _gameplayInteractionsUI ??= Context?.UI?.Entity.GetComponentInChildren<UIGameplayInteractions>(includeInactive: true);
        var view = _mobileInputView;
        var move = view.Move;
        _renderInput.MoveDirection = move.LengthSquared() > 1e-10f ? Vector2.Normalize(move) : Vector2.Zero;
        // The view reports finger travel in centimetres; each travel is used once.
        var look = SmoothLook(new Vector2(-32 * view.Look.Y, 32 * view.Look.X));
        view.Look = Vector2.Zero;
        if (_agent.IsAiming)
            look *= AimSensitivity;
        _renderInput.LookRotationDelta = look;
        _renderInput.Jump = view.Jump;
        _renderInput.Attack = view.Fire;
        _renderInput.Aim = view.Aim;
        _renderInput.Reload = view.Reload;
        _renderInput.Sprint = view.Sprint;
        _renderInput.Interact = _gameplayInteractionsUI?.IsInteracting ?? false;
    }

    void ReadGamepad()
    {
        if (!Input.GamepadConnected)
            return;
        var left = new Vector2(Input.GetAxis(GamepadAxis.LeftX), Input.GetAxis(GamepadAxis.LeftY));
        if (MathF.Abs(left.X) >= 0.1f || MathF.Abs(left.Y) >= 0.1f)
            _renderInput.MoveDirection = left;
        var right = new Vector2(Input.GetAxis(GamepadAxis.RightX), Input.GetAxis(GamepadAxis.RightY));
        if (MathF.Abs(right.X) >= 0.01f || MathF.Abs(right.Y) >= 0.01f)
            _renderInput.LookRotationDelta = SmoothLook(new Vector2(-right.Y, right.X));
        var leftTrigger = Input.GetAxis(GamepadAxis.LeftTrigger) > 0.5f;
        if (leftTrigger)
        {
            _renderInput.Jump = true;
            _renderInput.Thrust = true;
        }
        if (Input.GetAxis(GamepadAxis.RightTrigger) > 0.5f)
            _renderInput.Attack = true;
        if (Input.GetButton(GamepadButton.South))
            _renderInput.Interact = true;
        if (Input.GetButton(GamepadButton.West))
            _renderInput.Reload = true;
        if (Input.GetButton(GamepadButton.East))
            _renderInput.ToggleJetpack = true;
        if (Input.GetButton(GamepadButton.North))
            _renderInput.ToggleSide = true;
    }

    /// <summary>Q asks for the slot held before; of the digits pressed the highest wins; 4 or G cycles the grenades.</summary>
    byte ReadWeaponKeys()
    {
        if (Input.GetKeyDown(Key.Q))
            return (byte)(_agent.Weapons.PreviousWeaponSlot + 1);
        var digit = 0;
        for (var d = 5; d >= 1 && digit == 0; d--)
            if (Input.GetKeyDown(Key.Digit1 + (d - 1)))
                digit = d;
        return digit switch
        {
            >= 1 and <= 3 => (byte)digit,
            4 => CycleGrenades(),
            5 => 0,
            _ => Input.GetKeyDown(Key.G) ? CycleGrenades() : (byte)0,
        };
    }

    /// <summary>
    /// The next grenade slot holding ammo: from the pending one while presses keep coming within the cycle window,
    /// else from the first grenade slot. Nothing is asked when there is none or it is the one already pending.
    /// </summary>
    byte CycleGrenades()
    {
        var pending = _agent.Weapons.PendingWeaponSlot;
        var start = pending is 5 or 6 && IsCyclingGrenades ? pending : 4;
        var next = _agent.Weapons.GetNextWeaponSlot(start, minSlot: 4, checkAmmo: true);
        _grenadesCyclingStartTime = Time.Now;
        return next == 0 || next == pending ? (byte)0 : (byte)(next + 1);
    }

    /// <summary>Rewrites a bot's decisions before its ticks take them (a training dummy's held hands); none by default.</summary>
    public Func<GameplayInput, GameplayInput>? BotInputFilter { get; set; }

    /// <summary>A bot's frame: its decisions as one record, used for every tick until the next frame.</summary>
    void ReadBot()
    {
        if (_botAI is not { } bot)
            return;
        if (Time.Now >= _botLookUpdateTime)
        {
            _botLookRotationDelta = bot.GetLookDirection();
            _botLookUpdateTime = Time.Now + BOT_LOOK_UPDATE_INTERVAL;
        }
        var move3 = bot.GetMoveDirection();
        var move = new Vector2(move3.X, move3.Z);
        if (move.LengthSquared() > 1)
            move = Vector2.Normalize(move);
        _renderInput.MoveDirection = move;
        _renderInput.LookRotationDelta = BOT_LOOK_DELTA_SCALE * _botLookRotationDelta;
        _renderInput.Jump = bot.ShouldJump;
        _renderInput.Aim = bot.ShouldAim;
        _renderInput.Attack = bot.ShouldAttack && !_agent.IsInGunSelection;
        _renderInput.Reload = bot.ShouldReload;
        _renderInput.Sprint = bot.ShouldSprint;
        _renderInput.Weapon = BotWeaponRequest();
        if (BotInputFilter is { } filter)
            _renderInput = filter(_renderInput);
        _accumulatedInput.MoveDirection = _renderInput.MoveDirection;
        _accumulatedInput.LookRotationDelta = _renderInput.LookRotationDelta;
        _accumulatedInput.Actions = _renderInput.Actions;
        _accumulatedInput.Weapon = _renderInput.Weapon;
        _botFixedInput = _accumulatedInput;
    }

    /// <summary>
    /// A bot keeps the gun in hand while it has ammo; otherwise it asks for the first of slots 1-3 that has some.
    /// </summary>
    byte BotWeaponRequest()
    {
        if (_agent.CurrentWeapon is { } held && held.HasAmmo())
            return 0;
        // The choice changes only with the slots or a gun running dry, not from frame to frame: settled slots keep it.
        var weapons = _agent.Weapons;
        if (!weapons.IsSettled || !_botChoiceKept || weapons.LoadoutVersion != _botChoiceVersion)
        {
            _botChoiceSlot = BotWeaponChoice(out _botChoice);
            _botChoiceKept = weapons.IsSettled;
            _botChoiceVersion = weapons.LoadoutVersion;
        }
        return _botChoice is null || _botChoice == _agent.CurrentWeapon ? (byte)0 : (byte)(_botChoiceSlot + 1);
    }

    int BotWeaponChoice(out Weapon? choice)
    {
        for (var slot = 1; slot <= 3; slot++)
            if (_agent.WeaponIn(slot) is { } w && w.HasAmmo())
            {
                choice = w;
                return slot;
            }
        choice = null;
        return 0;
    }

    Weapon? _botChoice;
    int _botChoiceSlot;
    bool _botChoiceKept;
    int _botChoiceVersion;

    /// <summary>Holds every load-test peer's hands still, so that a soak can see its agents settle.</summary>
    public static bool GeneratedInputPaused;

    static AgentInput() => StaticState.Register(() => GeneratedInputPaused = false);

    /// <summary>A load-test peer's input: random walks, looks and the odd press, from the shared random source.</summary>
    void GenerateInput(NetworkRunner runner, NetworkInput input)
    {
        if (Object is not { } o || input.Player != o.InputAuthority)
            return;
        if (GeneratedInputPaused)
        {
            input.Set(default(GameplayInput));
            return;
        }
        var r1 = GlobalRandom.Value;
        var r2 = GlobalRandom.Value;
        var move = new Vector2(2 * r1 - 1, r2 > 0.25f ? 1 : -1);
        var record = new GameplayInput
        {
            MoveDirection = Vector2.Normalize(move),
            LookRotationDelta = new Vector2(2 * GlobalRandom.Value - 1, 2 * GlobalRandom.Value - 1),
        };
        record.Jump = GlobalRandom.Value > 0.99f;
        record.Attack = GlobalRandom.Value > 0.99f;
        record.Reload = GlobalRandom.Value > 0.99f;
        record.Interact = GlobalRandom.Value > 0.99f;
        if (GlobalRandom.Value > 0.99f)
            record.Weapon = GlobalRandom.Value > 0.25f ? (byte)2 : (byte)1;
        input.Set(record);
    }
}

/// <summary>The three tests every reader of an input record uses.</summary>
public static class GameplayInputActionExtensions
{
    public static bool IsActive(this EGameplayInputAction action, in GameplayInput input) => input.IsSet(action);

    public static bool WasActivated(this EGameplayInputAction action, in GameplayInput currentInput, in GameplayInput previousInput) =>
        currentInput.IsSet(action) && !previousInput.IsSet(action);

    public static bool WasDeactivated(this EGameplayInputAction action, in GameplayInput currentInput, in GameplayInput previousInput) =>
        !currentInput.IsSet(action) && previousInput.IsSet(action);
}
