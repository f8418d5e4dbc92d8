using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The local player's keyboard and mouse, gathered every frame and read once per tick into a <see cref="GameplayInput"/>.
/// Presses shorter than a tick are kept until the next record, so a tap is never lost between two polls; mouse
/// counts are handed out at the tick boundary and what is left shows in the frame at once.
/// </summary>
public sealed class AgentControls : Component
{
    readonly Vector2Accumulator _look = new();
    bool _jumpPressed;
    bool _attackPressed;
    bool _reloadPressed;
    bool _interactPressed;
    bool _jetpackPressed;
    bool _sidePressed;
    bool _aim;
    byte _weapon;
    int _settleFrames;

    /// <summary>The slot held now, so Q can ask for the one before it.</summary>
    public Func<int>? CurrentSlot;
    int _previousSlot = -1;

    /// <summary>The throwable slot G and 4 go to next (from the one in hand), 0 for none; slot 5 when unset.</summary>
    public Func<int>? NextGrenadeSlot;
    int _lastSlot = -1;

    /// <summary>Look gathered this frame but not yet handed to a tick, in degrees (pitch, yaw).</summary>
    public Vector2 PendingLook => Degrees(_look.AccumulatedValue);

    /// <summary>Mouse counts to degrees: right turns right (yaw +), up looks up (pitch −, as positive pitch looks down).</summary>
    public static Vector2 Degrees(Vector2 counts) => new Vector2(-counts.Y, counts.X) * AgentController.LookDegreesPerCount;

    protected override void OnStart() => LockCursor(true);

    void LockCursor(bool locked)
    {
        Input.CursorLocked = locked;
        Input.CursorVisible = !locked;
        // Locking or freeing the cursor warps it; the first counts after that are the warp, not the player.
        _settleFrames = 5;
    }

    protected override void OnUpdate()
    {
        if (
            Input.GetKeyDown(Key.Escape)
            || (Input.GetKeyDown(Key.Enter) && (Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl)))
        )
            LockCursor(!Input.CursorLocked);
        _look.Accumulate(Input.CursorLocked && _settleFrames-- <= 0 ? Input.MouseDelta : Vector2.Zero);
        _jumpPressed |= Input.GetKeyDown(Key.Space);
        _attackPressed |= Input.GetMouseButtonDown(MouseButton.Left);
        _reloadPressed |= Input.GetKeyDown(Key.R);
        _interactPressed |= Input.GetKeyDown(Key.F);
        _jetpackPressed |= Input.GetKeyDown(Key.X);
        _sidePressed |= Input.GetKeyDown(Key.E);
        if (Input.GetMouseButtonDown(MouseButton.Right))
            _aim = !_aim;
        TrackSlot();
        if (Input.GetKeyDown(Key.Digit1))
            _weapon = 1;
        else if (Input.GetKeyDown(Key.Digit2))
            _weapon = 2;
        else if (Input.GetKeyDown(Key.Digit3))
            _weapon = 3;
        else if (Input.GetKeyDown(Key.G) || Input.GetKeyDown(Key.Digit4))
        {
            var next = NextGrenadeSlot?.Invoke() ?? 5;
            if (next > 0)
                _weapon = (byte)(next + 1);
        }
        else if (Input.GetKeyDown(Key.Q) && _previousSlot >= 0)
            _weapon = (byte)(_previousSlot + 1);
    }

    void TrackSlot()
    {
        if (CurrentSlot?.Invoke() is not { } slot || slot == _lastSlot)
            return;
        _previousSlot = _lastSlot;
        _lastSlot = slot;
    }

    /// <summary>One tick's record: held keys as they are now, and every press since the last record.</summary>
    public GameplayInput Read(NetworkRunner runner)
    {
        var move = Vector2.Zero;
        if (Input.GetKey(Key.W))
            move.Y += 1;
        if (Input.GetKey(Key.S))
            move.Y -= 1;
        if (Input.GetKey(Key.D))
            move.X += 1;
        if (Input.GetKey(Key.A))
            move.X -= 1;
        if (move != Vector2.Zero)
            move = Vector2.Normalize(move);
        var input = new GameplayInput
        {
            MoveDirection = move,
            LookRotationDelta = Degrees(_look.ConsumeTickAligned(runner)),
            Weapon = _weapon,
            LocalAlpha = runner.LocalAlpha,
        };
        var space = Input.GetKey(Key.Space);
        input.Jump = space || _jumpPressed;
        input.Thrust = space;
        input.Attack = Input.GetMouseButton(MouseButton.Left) || _attackPressed;
        input.Aim = _aim;
        input.Reload = Input.GetKey(Key.R) || _reloadPressed;
        input.Interact = Input.GetKey(Key.F) || _interactPressed;
        input.ToggleJetpack = Input.GetKey(Key.X) || _jetpackPressed;
        input.ToggleSide = Input.GetKey(Key.E) || _sidePressed;
        _jumpPressed = _attackPressed = _reloadPressed = _interactPressed = _jetpackPressed = _sidePressed = false;
        _weapon = 0;
        return input;
    }
}
