using Tellimo.Modules.Animation;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Agents;

/// <summary>The legs and body in motion: the move state alone, always at full weight.</summary>
public sealed class LocomotionLayer : AnimationLayer
{
    MoveState? _move;

    public MoveState? Move => _move;

    protected override void OnInitialize() => _move = FindState<MoveState>(false);
}

/// <summary>
/// What takes the whole body: a jump, the fall after it (or off a ledge), the landing, death and the jetpack's
/// harness. Jumps, falls and landings follow the controller's ground contact; death and flight are set from outside.
/// </summary>
public sealed class FullBodyLayer : AnimationLayer
{
    JumpState? _jump;
    FallState? _fall;
    LandState? _land;
    DeadState? _dead;
    JetpackState? _jetpack;
    KCC? _kcc;

    public JumpState? Jump => _jump;
    public FallState? Fall => _fall;
    public LandState? Land => _land;
    public DeadState? Dead => _dead;
    public JetpackState? Jetpack => _jetpack;

    protected override void OnInitialize()
    {
        // A fall and a landing are jumps too: each is looked for by its exact type.
        foreach (var state in States)
            switch (state)
            {
                case FallState f:
                    _fall ??= f;
                    break;
                case LandState l:
                    _land ??= l;
                    break;
                case JumpState j:
                    _jump ??= j;
                    break;
                case DeadState d:
                    _dead ??= d;
                    break;
                case JetpackState p:
                    _jetpack ??= p;
                    break;
            }
        _kcc = Controller.GetComponent<KCC>();
    }

    protected override void OnFixedUpdate()
    {
        if ((_kcc ??= Controller.GetComponent<KCC>()) is not { } kcc)
            return;
        var data = kcc.FixedData;
        var input = data.InputDirection;
        var still = input.X > -0.1f && input.X < 0.1f && input.Y > -0.1f && input.Y < 0.1f && input.Z > -0.1f && input.Z < 0.1f;
        var grounded = data.IsGrounded;
        if (data.HasJumped)
        {
            _jump?.Activate(0.2f);
            return;
        }
        if (GetActiveState() is not { } active)
        {
            if (!grounded && !data.WasGrounded)
                _fall?.Activate(0.2f);
            return;
        }
        if (active == _jump)
        {
            if (grounded && still)
                _land?.Activate(0.2f);
            else if (grounded)
                _jump!.Deactivate(0.1f);
            else if (_jump!.IsFinished(1))
                _fall?.Activate(0.2f);
        }
        else if (active == _fall)
        {
            if (grounded && still)
                _land?.Activate(0.1f);
            else if (grounded)
                _fall!.Deactivate(0.1f);
        }
        else if (active == _land)
        {
            if (grounded && !still)
                _land!.Deactivate(0.1f);
            if (_land!.IsFinished(1))
                _land.Deactivate(0.1f);
        }
    }
}

/// <summary>The legs' turn in place while the body stands and the look swings round.</summary>
public sealed class LowerBodyLayer : AnimationLayer
{
    TurnState? _turn;
    KCC? _kcc;

    public TurnState? Turn => _turn;

    protected override void OnInitialize()
    {
        _turn = FindState<TurnState>(false);
        _kcc = Controller.GetComponent<KCC>();
    }

    protected override void OnFixedUpdate()
    {
        if (_turn is not { } turn || (_kcc ??= Controller.GetComponent<KCC>()) is not { } kcc)
            return;
        if (kcc.FixedData.RealSpeed < 0.1f && MathF.Abs(turn.RemainingTime) >= turn.BlendSpeed * 0.2f * turn.TurnSpeed)
            turn.Activate(0.2f);
        else
            turn.Deactivate(0.1f);
    }
}

/// <summary>
/// The arms' actions: reloads, the two halves of a switch, and the grenade. Its tick plays the switch against the
/// inventory: the old gun goes away part way through the unequip, and the new one comes to hand part way through
/// the equip.
/// </summary>
public sealed class UpperBodyLayer : AnimationLayer
{
    ReloadState? _reload;
    EquipState? _equip;
    UnequipState? _unequip;
    GrenadeState? _grenade;
    Weapons? _weapons;

    public ReloadState? Reload => _reload;
    public EquipState? Equip => _equip;
    public UnequipState? Unequip => _unequip;
    public GrenadeState? Grenade => _grenade;

    protected override void OnInitialize()
    {
        _reload = FindState<ReloadState>(false);
        _equip = FindState<EquipState>(false);
        _unequip = FindState<UnequipState>(false);
        _grenade = FindState<GrenadeState>(false);
        _weapons = Controller.GetComponent<Weapons>();
    }

    protected override void OnFixedUpdate()
    {
        if ((_weapons ??= Controller.GetComponent<Weapons>()) is not { } weapons)
            return;
        if (_reload is { } reload && reload.IsFinished(1))
            reload.Deactivate(0.2f);
        var pending = weapons.PendingWeaponSlot;
        if (_unequip is { } unequip)
        {
            var t = unequip.DisarmTime;
            if (unequip.SwitchTime < t && pending >= 1)
                t = unequip.SwitchTime;
            if (unequip.IsFinished(t))
            {
                weapons.DisarmCurrentWeapon();
                if (pending <= 0)
                    unequip.Deactivate(0.2f);
                else if (unequip.IsFinished(unequip.SwitchTime) && _equip is { } next)
                {
                    next.SetAnimationTime(0);
                    next.Activate(0.2f);
                }
            }
        }
        if (_equip is { } equip && equip.IsFinished(0.4f))
        {
            weapons.ArmPendingWeapon();
            if (equip.IsFinished(1))
                equip.Deactivate(0.2f);
        }
    }
}

/// <summary>The kick of each shot over whatever the arms are doing.</summary>
public sealed class ShootLayer : AnimationLayer
{
    ShootState? _shoot;

    public ShootState? Shoot => _shoot;

    protected override void OnInitialize() => _shoot = FindState<ShootState>(false);

    protected override void OnFixedUpdate()
    {
        if (_shoot is { } shoot && shoot.IsFinished(1))
            shoot.Deactivate(0.1f);
    }
}

/// <summary>The chest and head bent to the look's pitch; off while flying or with nothing the look can carry.</summary>
public sealed class LookLayer : AnimationLayer
{
    LookState? _look;

    public LookState? Look => _look;

    protected override void OnInitialize() => _look = FindState<LookState>(false);

    protected override void OnFixedUpdate()
    {
        if (_look is not { } look)
            return;
        // A dead body no longer looks anywhere: the look stays let go once death has released it.
        if (look.GetSetID() < 0 || Controller is CharacterAnimationController { FullBody.Dead: { } dead } && dead.IsActive(false))
            look.Deactivate(0.2f);
        else
            look.Activate(0.2f);
    }
}
