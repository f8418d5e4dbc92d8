using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The networked avatar a player drives: its character controller, health, jetpack and weapons. Each tick it reads
/// its player's input record, turns the look, walks, jumps and flies the body, and works the gun in hand. It is the
/// body and the holder its gameplay parts ask about.
/// </summary>
[ExecutionPriority(-5)]
public partial class Agent : NetworkBehaviour, IAgentBody, IWeaponHolder, ISortedUpdate
{
    [Networked]
    public partial NetworkObject? Owner { get; set; }

    /// <summary>Running with the sprint held: moving, not aiming, alive and out of the gun menu.</summary>
    [Networked]
    public partial bool IsSprinting { get; private set; }

    /// <summary>
    /// Speed factor of a sprint. The move set's speed carries it and the walk on top of that carries it again, so a
    /// sprint goes at its square: 1.22 makes about half as fast again.
    /// </summary>
    public float SprintSpeedMultiplier = 1.22f;

    /// <summary>The match rules; until they are active every input record counts as empty.</summary>
    public IGameplayRules? Rules;

    public float MinPitch = -60;
    public float MaxPitch = 60;

    /// <summary>Vertical speed of a jump; the environment processor puts it in place of any fall speed.</summary>
    public float JumpPower = 7;

    /// <summary>Fall damage by landing speed: none to the first, all of it from the second.</summary>
    public float MinFallDamage = 5;
    public float MaxFallDamage = 200;
    public float MinFallDamageVelocity = 5;
    public float MaxFallDamageVelocity = 20;

    KCC _kcc = null!;
    AgentInput _input = null!;
    Jetpack? _jetpack;
    Health? _health;

    public KCC Controller => _kcc;
    public Jetpack? Jetpack => _jetpack;
    public Health? Health => _health;
    public bool IsAlive => _health?.IsAlive ?? true;

    /// <summary>The input of the last tick this peer simulated; the camera and animation read aim and move from it.</summary>
    public GameplayInput CurrentInput { get; private set; }

    public bool IsGrounded => _kcc.Data.IsGrounded;
    public Vector3 RealVelocity => _kcc.Data.RealVelocity;
    public bool IsAiming => _kcc.Data.Aim;

    /// <summary>The rig's spread factor of this tick: standing 1, moving 5, airborne 4, each halved while aiming.</summary>
    public float DispersionMultiplier => _character.DispersionMultiplier;

    /// <summary>The camera over the left shoulder, the body mirrored with it; networked, so every peer sees the swap.</summary>
    [Networked]
    public partial bool LeftSide { get; private set; }

    /// <summary>The agent whose camera this peer places: the local player's, or the one a spectator follows.</summary>
    public bool IsObserved => CameraTransform is not null;

    /// <summary>Aiming needs ground underfoot and a weapon in hand that aims, with no switch under way.</summary>
    public bool CanAim(KCCData kccData) => kccData.IsGrounded && _weapons.CanAim();

    public (int FromTick, int ToTick, float Alpha) ViewedMoment =>
        (CurrentInput.InterpolationFromTick, CurrentInput.InterpolationToTick, CurrentInput.InterpolationAlpha);

    protected override void OnCreate()
    {
        base.OnCreate();
        _kcc = GetComponent<KCC>()!;
        _input = GetComponent<AgentInput>()!;
        _jetpack = GetComponent<Jetpack>();
        _health = GetComponent<Health>();
        _senses = GetComponent<AgentSenses>();
        _vfx = GetComponent<AgentVFX>();
        _footsteps = GetComponent<AgentFootsteps>();
        CreateWeapons();
        CreateCharacter();
    }

    AgentSenses? _senses;
    AgentVFX? _vfx;
    AgentFootsteps? _footsteps;

    /// <summary>Flash blindness of the agent's eyes, 0 to 1.</summary>
    public float EyesFlashValue => _senses?.EyesFlashValue ?? 0;

    public override void Spawned()
    {
        _kcc ??= GetComponent<KCC>()!;
        _sortedUpdateInvoker = SortedUpdateInvoker.For(Runner!);
        _character.OnSpawned(this);
        if (HasStateAuthority)
            LeftSide = false;
        _cameraSampler.Clear();
        _fireSampler.Clear();
        if (_jetpack is not null)
        {
            _jetpack.Body = this;
            _jetpack.TickedByWearer = true;
            _jetpack.IsAlive = () => IsAlive;
            _jetpack.DisarmWeapon = () => _weapons.DisarmCurrentWeapon();
            _jetpack.ForwardInput = () => _input.AccumulatedInput.MoveDirection.Y;
            _jetpack.CameraShake = () => CameraTransform?.Entity.GetComponent<ShakeEffect>();
        }
        if (_health is not null)
        {
            _health.IsInvulnerable = () => IsInvulnerable;
            // Who plays and who is watched on this peer decide which hits show at once and who hears of a hit made.
            _health.LocalPlayer = () => _input.Context?.LocalPlayerRef ?? PlayerRef.None;
            _health.ObservedPlayer = () => _input.Context?.ObservedPlayerRef ?? PlayerRef.None;
            _health.InstigatorOf = player => _input.Context?.NetworkGame?.GetPlayer(player)?.ActiveAgent?.Health;
        }
        SpawnedWeapons();
        SpawnedGunSelection();
        // A dedicated server without a window has no eyes for the bursts and shimmers: its effects never hear of a hit.
        if (Runner!.Mode != GameMode.Server || !Engine.Application.IsHeadless)
            _vfx?.OnSpawned();
        // A dedicated server shows nothing, and the tick's own evaluation already places every bone that hits and
        // shots are taken from: a second, interpolated one each frame would only be drawn.
        if (Runner!.Mode == GameMode.Server && GetComponent<AnimationController>() is { } animation)
            animation.SetEvaluationMode(EEvaluationTarget.RenderUpdate, EEvaluationMode.None);
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        _input.ResetAimState();
        DespawnedGunSelection();
        _vfx?.OnDespawned();
        _cameraNearby.Clear();
    }

    public void SetMoveInput(Vector2 moveDirection, Vector2 lookDelta, float jumpImpulse)
    {
        // The gun's kick rides on the look; what a turn against it takes back is written back to the gun.
        var recoil = _weapons.GetRecoil();
        var left = SetLookRotation(lookDelta, recoil);
        if (left != recoil)
            _weapons.SetRecoil(left);
        // The feet step round by the turn of the player's own look: what only took back kick turns nothing.
        _animation?.Turn(lookDelta.Y - (left.Y - recoil.Y));
        // The record keeps the body's turn it works out, so the transform placed after the move reuses it.
        var yaw = _kcc.FixedData.TransformRotation;
        _kcc.SetInputDirection(Vector3.Transform(new Vector3(moveDirection.X, 0, moveDirection.Y), yaw));
        if (jumpImpulse > 0)
            _kcc.Jump(new Vector3(0, jumpImpulse, 0));
    }

    public override void FixedUpdateNetwork()
    {
        UpdateGunSelectionTimers();
        UpdateInterestView();
        // The input component has taken this tick's record, empty until the rules are active. The dead and those
        // still choosing a gun ask nothing of the agent, fire least of all.
        var input = IsAlive && !IsInGunSelection ? _input.FixedInput : default;
        var previous = _input.PreviousFixedInput;
        var data = _kcc.FixedData;
        // No aim in the air or mid-switch; a scoped gun's look slows while aimed.
        input.Aim = input.Aim && CanAim(data);
        if (input.Aim && CurrentWeapon is { HitType: EHitType.Sniper })
            input.LookRotationDelta *= SniperAimLookFactor;
        CurrentInput = input;

        IsSprinting = input.Sprint && !input.Aim && IsAlive && input.MoveDirection.LengthSquared() > 1e-10f && !IsInGunSelection;
        _kcc.SetAim(input.Aim);
        var move = input.MoveDirection;
        // A bot that aims while strafing leans its walk forward, towards what it aims at.
        if (_input.IsBotAgent && input.Aim && move.LengthSquared() > 0)
            move = Vector2.Normalize(move + new Vector2(0, BotAimForwardBend)) * move.Length();
        var jump =
            input.WasPressed(EGameplayInputAction.Jump, previous) && (_animation?.CanJump() ?? data.IsGrounded) && !IsInGunSelection
                ? JumpPower
                : 0;
        SetMoveInput(move, input.LookRotationDelta, jump);
        if (input.WasPressed(EGameplayInputAction.ToggleSide, previous))
            LeftSide = !LeftSide;
        SwitchWeapons(input);
        Fly(input, previous);
        // After the input and before the move: the ground it sees is the one the last move left.
        _jetpack?.Tick();
        _weapons.OnAgentFixedUpdate();
        ShowJetpack();
        // Only a pose rebuilt as the player saw it looks up the tick's record before the tick ends.
        _kcc.HasHistoryReadersInTick = ResolvesRenderHistory;
        _character.OnFixedUpdate();
        SampleTickCamera();
        CheckFallDamage();
        _tickPrevious = previous;
    }

    /// <summary>The look's speed while a scoped gun aims.</summary>
    public const float SniperAimLookFactor = 0.3f;

    /// <summary>How far forward a bot's aimed walk is bent, before it is brought back to its length.</summary>
    public const float BotAimForwardBend = 0.25f;

    /// <summary>
    /// A weapon request starts its switch only when the animation lets it; with none, a switch waiting (a spent
    /// grenade's fall-back, a landing from flight) is played once the arms are free.
    /// </summary>
    void SwitchWeapons(in GameplayInput input)
    {
        if (_animation is not { } animation)
        {
            if (input.RequestedSlot is { } slot && _weapons.SwitchWeapon(slot))
                _weapons.ArmPendingWeapon();
            return;
        }
        if (input.Weapon == 0)
        {
            if (_weapons.PendingWeaponSlot != _weapons.CurrentWeaponSlot && animation.CanSwitchWeapons(false))
                animation.SwitchWeapons();
        }
        else if (input.RequestedSlot is { } slot && animation.CanSwitchWeapons(true) && _weapons.SwitchWeapon(slot))
            animation.SwitchWeapons();
    }

    GameplayInput _tickPrevious;

    /// <summary>
    /// The gun is worked after every behaviour has ticked, so a weapon whose cooldown ends this tick has already
    /// cleared its firing state and a held trigger shoots on the very tick it may. Where the match sorts the agents'
    /// work, a living agent's waits its turn: who pressed earlier within the frame the tick came from goes first.
    /// </summary>
    public override void AfterTick()
    {
        // Every behaviour has ticked and the skeleton stands in this tick's pose, muzzle and all.
        SampleFireTransform();
        if (IsAlive && _sortedUpdateInvoker is { Object.IsInSimulation: true } invoker)
        {
            var alpha = CurrentInput.LocalAlpha;
            invoker.ScheduleSortedUpdate(this, alpha > 0 ? alpha : 1);
            return;
        }
        SortedUpdate();
    }

    /// <summary>Fire, reload and interaction for the tick, then the body's clips that answer them.</summary>
    public void SortedUpdate()
    {
        TickWeapons(CurrentInput, _tickPrevious);
    }

    SortedUpdateInvoker? _sortedUpdateInvoker;

    /// <summary>
    /// X switches the jetpack, Space holds full thrust; the jetpack's controller processor does the flying. Switched on
    /// while standing, it idles on the ground until thrust lifts the agent off.
    /// </summary>
    void Fly(in GameplayInput input, in GameplayInput previous)
    {
        if (_jetpack is not { } pack)
            return;
        if (input.WasPressed(EGameplayInputAction.ToggleJetpack, previous))
        {
            if (pack.IsActive)
                pack.Deactivate();
            else if ((_animation?.CanSwitchWeapons(true) ?? true) && pack.Activate())
            {
                // The animation puts the gun away as the harness takes the body.
                if (_animation is null)
                    _weapons.DisarmCurrentWeapon();
            }
        }
        pack.SetThrustInput(input.Thrust);
    }

    /// <summary>
    /// Hurts the agent in the tick it lands: nothing up to the lower speed, the full amount from the upper one,
    /// in proportion between. The fastest fall of the last three ticks counts, so a landing that the controller has
    /// already slowed still hurts.
    /// </summary>
    void CheckFallDamage()
    {
        if (IsProxy || !IsAlive || _health is null)
            return;
        var data = _kcc.FixedData;
        if (!data.IsGrounded || data.WasGrounded)
            return;
        var s = -data.DesiredVelocity.Y;
        for (var back = 1; back <= 2; back++)
            if (_kcc.GetHistoryData(data.Tick - back) is { } h)
                s = MathF.Max(s, -h.DesiredVelocity.Y);
        var damage = FallDamage(s);
        if (damage <= MinFallDamage)
            return;
        var hit = new HitData
        {
            Action = EHitAction.Damage,
            Amount = damage,
            Position = Transform.Position,
            Normal = Vector3.UnitY,
            Direction = -Vector3.UnitY,
            InstigatorRef = Object!.InputAuthority,
            Instigator = _health,
            Target = _health,
            HitType = EHitType.Suicide,
        };
        _health.ProcessHit(ref hit);
    }

    public float FallDamage(float speed)
    {
        if (speed <= MinFallDamageVelocity)
            return 0;
        if (speed >= MaxFallDamageVelocity)
            return MaxFallDamage;
        return MaxFallDamage * (speed - MinFallDamageVelocity) / (MaxFallDamageVelocity - MinFallDamageVelocity);
    }

    public override void Render()
    {
        if (HasInputAuthority && _kcc.IsPredictingInRenderUpdate)
        {
            // The look gathered since the last tick shows in this frame already, slowed as the tick will slow it while
            // a scoped gun aims, and taking back kick as the tick will. The dead gather nothing.
            var alive = IsAlive;
            var aim = alive && _input.AccumulatedInput.Aim && CanAim(_kcc.FixedData);
            var pending = alive ? _input.PendingLook : Vector2.Zero;
            if (aim && CurrentWeapon is { HitType: EHitType.Sniper })
                pending *= SniperAimLookFactor;
            var fixedLook = _kcc.FixedData;
            var (look, _) = LookWithRecoil(
                new Vector2(fixedLook.LookPitch, fixedLook.LookYaw),
                fixedLook.Recoil,
                pending,
                _weapons.GetRecoil(),
                MinPitch,
                MaxPitch
            );
            _kcc.SetLookRotation(look.X, look.Y);
            // The frame's own keys steer and jump the predicted body at once, as the coming tick will; the tick then
            // puts the body where it really went. Input handed in otherwise (a script) reaches the ticks alone.
            if (_input.ReadsDevices)
                PredictFrameMove(alive, aim);
        }
        _character.OnRender();
        ShowJetpack();
        // A body this peer only draws, and nobody here watches, is aimed from no camera of this peer's: its shots and
        // throws come from the peer that plays it, so its camera and the wall rays that place it are left alone.
        if (!IsProxy || IsObserved)
            PlaceCamera(Engine.Time.UnscaledDeltaTime);
        // The gun turns onto the camera just placed.
        if (HasInputAuthority)
            _animation?.RefreshSnapping();
        // Footsteps are only heard: a dedicated server has nobody to hear them.
        if (Runner!.Mode != GameMode.Server)
            _footsteps?.PlayFootsteps();
    }

    /// <summary>
    /// The move, aim and jump of the frame's own record on the predicted body, by the rules a tick applies to them:
    /// nothing while dead, no move or jump in the gun menu, aim only where it may be taken, a jump only where the
    /// body may jump and only on the frame it was pressed.
    /// </summary>
    void PredictFrameMove(bool alive, bool aim)
    {
        var frame = alive ? _input.RenderInput : default;
        var move = IsInGunSelection ? Vector2.Zero : frame.MoveDirection;
        var direction =
            move == Vector2.Zero ? Vector3.Zero : Vector3.Transform(new Vector3(move.X, 0, move.Y), _kcc.RenderData.TransformRotation);
        _kcc.SetInputDirection(direction);
        _kcc.SetAim(aim);
        if (
            alive
            && _input.WasActivated(EGameplayInputAction.Jump)
            && (_animation?.CanJump() ?? _kcc.FixedData.IsGrounded)
            && !IsInGunSelection
        )
            _kcc.Jump(new Vector3(0, JumpPower, 0));
    }
}
