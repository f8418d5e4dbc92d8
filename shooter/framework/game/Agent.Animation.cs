using System.Numerics;
using Tellimo.Engine.Maths;
using Tellimo.Modules.Animation;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Content.Agents;

namespace Tellimo.Shooter.Framework;

public partial class Agent
{
    MoveSetState?[]? _moveSets;
    ClipState? _jump,
        _land,
        _jetpackClip,
        _shoot,
        _reload,
        _throw;
    bool _wasGrounded = true;
    bool _wasReloading;
    int _lastShotCount;

    AnimationController? _animation;
    LookState? _aim;
    Engine.Entity? _jetpackModel;
    bool _lookedUp;

    void FindStates(AnimationController a)
    {
        _moveSets = Enum.GetValues<CarryStyle>().Select(s => a.FindState<MoveSetState>("Move" + s)).ToArray();
        _jump = a.FindState<ClipState>("Jump");
        _land = a.FindState<ClipState>("Land");
        _jetpackClip = a.FindState<ClipState>("Jetpack");
        _shoot = a.FindState<ClipState>("Shoot");
        _reload = a.FindState<ClipState>("Reload");
        _throw = a.FindState<ClipState>("Throw");
        _aim = a.FindState<LookState>("Aim");
    }

    CarryStyle Carry =>
        (_jetpack?.IsActive ?? false)
            ? CarryStyle.Unarmed
            : CurrentWeapon switch
            {
                ThrowableWeapon or null => CarryStyle.Unarmed,
                FirearmWeapon { WeaponSlot: 1 } => CarryStyle.Pistol,
                FirearmWeapon => CarryStyle.Rifle,
                _ => CarryStyle.Unarmed,
            };

    /// <summary>
    /// Where the match is simulated with authority (server, host, single player), a crowd's animation is spread over
    /// successive ticks: from 50 active players each body is posed on one tick in 2, from 100 in 4, from 150 in 6,
    /// the one its player's index picks, so that the bodies take turns. Below 50 every tick poses every body.
    /// </summary>
    void InterlaceAnimation()
    {
        if (Runner is not { IsClient: false } runner)
            return;
        if ((_animation ?? (_lookedUp ? null : GetComponent<AnimationController>())) is not { } animation)
            return;
        // Looked up once a runner: a session without a game root would otherwise search every object each tick.
        if (_gameOf != runner || _game is { Object.IsValid: false })
        {
            _game = runner.GetSingleton<NetworkGame>();
            _gameOf = runner;
        }
        var frames = InterlaceFrames(_game?.ActivePlayerCountOfTick ?? 0);
        // A body nobody controls any more (its player left) takes the first tick of the period.
        var seed = Object!.InputAuthority.IsNone ? 0 : Object.InputAuthority.PlayerId;
        animation.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, frames, seed);
    }

    NetworkGame? _game;
    Netcode.NetworkRunner? _gameOf;

    /// <summary>One evaluation in how many ticks, by the active player count.</summary>
    public static int InterlaceFrames(int activePlayers) =>
        activePlayers switch
        {
            < 50 => 1,
            < 100 => 2,
            < 150 => 4,
            _ => 6,
        };

    /// <summary>
    /// Feeds the move set the body's ground velocity in its own frame, so the feet cover what the body does, and
    /// plays the one-off clips for jumps, landings, flights, shots, reloads and throws.
    /// </summary>
    void TickAnimation()
    {
        if (!_lookedUp)
        {
            _lookedUp = true;
            _animation = GetComponent<AnimationController>();
            _jetpackModel = Entity.Find(AgentRig.FromRoot(AgentRig.Chest + "/Jetpack"));
            if (_animation is not null)
                FindStates(_animation);
        }
        if (_animation is null)
            return;
        var data = _kcc.FixedData;
        var world = data.RealVelocity;
        var local = Vector3.Transform(new Vector3(world.X, 0, world.Z), Quaternion.Inverse(Rotations.Euler(0, data.LookYaw, 0)));
        var style = (int)Carry;
        for (var s = 0; s < _moveSets!.Length; s++)
        {
            if (_moveSets[s] is not { } set)
                continue;
            if (s == style)
            {
                set.LocalVelocity = new Vector2(local.X, local.Z);
                // Faster than the clips were drawn for (a sprint), they play faster too, so the feet keep the ground.
                var real = set.LocalVelocity.Length();
                var authored = AuthoredMoveSpeed;
                set.Speed = authored <= 0 || real <= authored ? 1 : Math.Clamp(real / authored, 0.25f, 2);
                if (!set.IsActive(true))
                    set.Activate(0.2f);
            }
            else if (set.IsActive(true))
                set.Deactivate(0.2f);
        }

        AimAt(data.LookPitch);
        var flying = _jetpack?.IsActive ?? false;
        if (_jetpackModel is { } model && model.ActiveSelf != flying)
            model.SetActive(flying);
        if (_jetpackClip is { } fly)
        {
            if (flying && !fly.IsActive(true))
                fly.Activate(0.2f);
            else if (!flying && fly.IsActive(true))
                fly.Deactivate(0.2f);
        }
        if (data.HasJumped && !flying)
            Restart(_jump, 0.08f);
        if (data.IsGrounded && !_wasGrounded)
        {
            _jump?.Deactivate(0.1f);
            Restart(_land, 0.05f);
        }
        _wasGrounded = data.IsGrounded;
        Finish(_jump);
        Finish(_land);

        if (CurrentWeapon is FirearmWeapon gun and not ThrowableWeapon)
        {
            if (gun.ProjectilesCount != _lastShotCount)
                Restart(_shoot, 0.02f);
            _lastShotCount = gun.ProjectilesCount;
            if (gun.IsReloading && !_wasReloading)
                Restart(_reload, 0.1f);
            _wasReloading = gun.IsReloading;
        }
        if (ThrowReleaseTick != 0 && _throw is { } t && !t.IsActive(true))
            Restart(_throw, 0.05f);
        Finish(_shoot);
        Finish(_reload);
        Finish(_throw);
    }

    /// <summary>The chest bends with the look pitch, so the gun in hand points where the camera does; dead bodies don't aim.</summary>
    void AimAt(float pitch)
    {
        if (_aim is not { } aim)
            return;
        aim.Look = new Vector2(0, Math.Clamp(pitch, MinPitch, MaxPitch));
        var wanted = IsAlive && !(_jetpack?.IsActive ?? false);
        if (wanted && !aim.IsActive(true))
            aim.Activate(0.2f);
        else if (!wanted && aim.IsActive(true))
            aim.Deactivate(0.2f);
    }

    static void Restart(ClipState? state, float fade)
    {
        if (state is null)
            return;
        state.SetAnimationTime(0);
        state.Activate(fade);
    }

    static void Finish(ClipState? state)
    {
        if (state is not null && state.IsActive(true) && state.IsFinished(1, true))
            state.Deactivate(0.1f);
    }
}
