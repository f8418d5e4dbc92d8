using System.Numerics;
using Tellimo.Engine;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Controller;

namespace Tellimo.Shooter.Framework;

/// <summary>
/// The agent's rig: its character controller and its animation, driven by hand once a tick (the move, then the
/// animation) and once a frame, at the points the agent fixes. Around them it keeps what follows from the body of
/// the moment: the skeleton mirrored over the left shoulder, the hitboxes of a living body only, and how much the
/// body's motion spreads a shot.
/// </summary>
public sealed class Character : Component
{
    /// <summary>The node the whole skeleton hangs from; over the left shoulder its x scale is -1, mirroring the body.</summary>
    public Transform? RootBone;

    /// <summary>Spread factors: while aiming (on top of the others), airborne, and moving on the ground.</summary>
    public float AimDispersionMultiplier = 0.5f;
    public float AirDispersionMultiplier = 4;
    public float RunDispersionMultiplier = 5;

    /// <summary>The factor weapons apply to their spread this tick.</summary>
    public float DispersionMultiplier { get; set; } = 1;

    KCC _kcc = null!;
    CharacterAnimationController? _animation;
    HitboxRoot? _hitboxes;
    Agent? _agent;

    public Agent Agent => _agent!;
    public KCC CharacterController => _kcc;
    public CharacterAnimationController? AnimationController => _animation;
    public bool HasInputAuthority => _agent?.Object is { IsValid: true } o && o.HasInputAuthority;

    protected override void OnCreate()
    {
        base.OnCreate();
        _kcc = GetComponent<KCC>()!;
        _animation = GetComponent<CharacterAnimationController>();
        _hitboxes = GetComponent<HitboxRoot>();
    }

    /// <summary>At the agent's spawn: both controllers are driven from here from now on.</summary>
    public void OnSpawned(Agent agent)
    {
        _agent = agent;
        _kcc ??= GetComponent<KCC>()!;
        _animation ??= GetComponent<CharacterAnimationController>();
        _kcc.SetManualUpdate(true);
        _animation?.SetManualUpdate(true);
        DispersionMultiplier = 1;
        Mirror(false);
    }

    /// <summary>The tick's move, then its animation; last of the agent's early tick.</summary>
    // Named for the rig's tick; it hides the engine's physics-step hook of the same name, which the rig never uses.
    public new void OnFixedUpdate()
    {
        var agent = _agent!;
        InterlaceAnimation(agent);
        var alive = agent.IsAlive;
        if (!alive)
            _animation?.SetDead(true);
        _kcc.ManualFixedUpdate();
        _animation?.ManualFixedUpdate();
        Mirror(agent.LeftSide);
        Expose(alive);
        DispersionMultiplier = GetDispersionMultiplier();
    }

    /// <summary>The frame's interpolated or predicted move and pose.</summary>
    public void OnRender()
    {
        _kcc.ManualRenderUpdate();
        _animation?.ManualRenderUpdate();
        if (_agent is { Object.IsValid: true } agent)
        {
            Mirror(agent.LeftSide);
            Expose(agent.IsAlive);
        }
    }

    /// <summary>
    /// 1 standing, replaced by the air factor off the ground or the run factor moving over it, then the aim factor
    /// while aiming: by default 1, 5 and 4, each halved when aimed.
    /// </summary>
    public float GetDispersionMultiplier()
    {
        var data = _kcc.FixedData;
        var m = 1f;
        if (!data.IsGrounded)
            m = AirDispersionMultiplier;
        else if (data.RealSpeed > 0.5f)
            m = RunDispersionMultiplier;
        if (data.Aim)
            m *= AimDispersionMultiplier;
        return m;
    }

    void Mirror(bool leftSide)
    {
        if (RootBone is not { } root)
            return;
        var scale = new Vector3(leftSide ? -1 : 1, 1, 1);
        if (root.LocalScale != scale)
            root.LocalScale = scale;
    }

    /// <summary>A dead body's hitboxes are left out of every shot, so one lying in front of a living agent hides nobody.</summary>
    void Expose(bool alive)
    {
        if (_hitboxes is { } root && root.HitboxesActive != alive)
            root.HitboxesActive = alive;
    }

    NetworkGame? _game;
    NetworkRunner? _gameOf;

    /// <summary>
    /// Where the match is simulated with authority (server, host, single player), a crowd's animation is spread over
    /// successive ticks: from 50 active players each body is posed on one tick in 2, from 100 in 4, from 150 in 6,
    /// the one its player's index picks, so that the bodies take turns. Below 50 every tick poses every body.
    /// </summary>
    void InterlaceAnimation(Agent agent)
    {
        if (agent.Runner is not { IsClient: false } runner || _animation is not { } animation)
            return;
        // Looked up once a runner: a session without a game root would otherwise search every object each tick.
        if (_gameOf != runner || _game is { Object.IsValid: false })
        {
            _game = runner.GetSingleton<NetworkGame>();
            _gameOf = runner;
        }
        var frames = InterlaceFrames(_game?.ActivePlayerCountOfTick ?? 0);
        // A body nobody controls any more (its player left) takes the first tick of the period.
        var seed = agent.Object!.InputAuthority.IsNone ? 0 : agent.Object.InputAuthority.PlayerId;
        animation.SetInterlacedEvaluation(EEvaluationTarget.FixedUpdate, frames, seed);
    }

    /// <summary>One evaluation in how many ticks, by the active player count.</summary>
    public static int InterlaceFrames(int activePlayers) =>
        activePlayers switch
        {
            < 50 => 1,
            < 100 => 2,
            < 150 => 4,
            _ => 6,
        };
}
