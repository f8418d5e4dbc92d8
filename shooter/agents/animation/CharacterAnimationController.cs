using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Maths;
using Tellimo.Modules.Animation;
using Tellimo.Netcode;
using Tellimo.Shooter.Controller;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// The agent's animation: six layers (locomotion, full body, lower body, upper body, shoot, look) whose states carry
/// every weight, fade and clip time in the networked words. Besides choosing what each layer plays, it is where the
/// agent asks whether it may jump, switch, fire or reload, where a switch and a throw are choreographed against the
/// inventory, where a dead body goes limp, and where the held gun is turned onto the aim and the left hand onto it.
/// The rig drives it by hand: once a tick after the controller's move, once a frame.
/// </summary>
[ExecutionPriority(3)]
public sealed class CharacterAnimationController : AnimationController
{
    /// <summary>The left arm's bones, bent each evaluation so the hand holds the gun's left-hand grip.</summary>
    public Transform? LeftHand;
    public Transform? LeftLowerArm;
    public Transform? LeftUpperArm;

    /// <summary>The least share of the camera's aim in the gun's direction (0..1); a steep look takes all of it.</summary>
    public float AimSnapPower = 0.5f;

    KCC? _kcc;
    Agent? _agent;
    Weapons? _weapons;
    Jetpack? _jetpack;
    bool _partsLooked;

    LocomotionLayer? _locomotion;
    FullBodyLayer? _fullBody;
    LowerBodyLayer? _lowerBody;
    UpperBodyLayer? _upperBody;
    ShootLayer? _shoot;
    LookLayer? _look;

    public KCC? Kcc => Look()._kcc;
    public Agent? Agent => Look()._agent;
    public Weapons? Weapons => Look()._weapons;
    public Jetpack? Jetpack => Look()._jetpack;

    public LocomotionLayer? Locomotion => _locomotion;
    public FullBodyLayer? FullBody => _fullBody;
    public LowerBodyLayer? LowerBody => _lowerBody;
    public UpperBodyLayer? UpperBody => _upperBody;
    public ShootLayer? ShootLayer => _shoot;
    public LookLayer? LookLayer => _look;

    /// <summary>The agent's parts on this object, found once they all exist (the controller is created before the agent).</summary>
    CharacterAnimationController Look()
    {
        if (_partsLooked)
            return this;
        _kcc = GetComponent<KCC>();
        _agent = GetComponent<Agent>();
        _weapons = GetComponent<Weapons>();
        _jetpack = GetComponent<Jetpack>();
        _partsLooked = _agent is not null || IsSpawned;
        return this;
    }

    protected override void OnInitialize()
    {
        _locomotion = FindLayer<LocomotionLayer>();
        _fullBody = FindLayer<FullBodyLayer>();
        _lowerBody = FindLayer<LowerBodyLayer>();
        _upperBody = FindLayer<UpperBodyLayer>();
        _shoot = FindLayer<ShootLayer>();
        _look = FindLayer<LookLayer>();
        ShareMoveState();
    }

    /// <summary>The walk's speed is the move state's: the body's processors read it from the controller.</summary>
    void ShareMoveState()
    {
        if (Kcc is { } kcc)
            kcc.MoveState = _locomotion?.Move;
    }

    protected override void OnSpawned()
    {
        _partsLooked = false;
        Look();
        // Shared again in case the controller was added to the body after this one was created.
        ShareMoveState();
        _locomotion?.Move?.Activate(0);
        if (_weapons is not null && _weapons.IsSwitchingWeapon())
            SwitchWeapons();
    }

    // ---- Gates ----------------------------------------------------------------------------------------------

    /// <summary>No jump while jumping, falling, flying or dead; a landing does not hold one back.</summary>
    public bool CanJump()
    {
        if (_fullBody is not { } full || !full.IsActive())
            return true;
        return !(
            full.Jump?.IsActive(true) == true
            || full.Fall?.IsActive(true) == true
            || full.Dead?.IsActive(true) == true
            || full.Jetpack?.IsActive(true) == true
        );
    }

    /// <summary>
    /// No switch while dead or flying, nor while a grenade is in the throw; unless forced, none either while a
    /// switch is already being played.
    /// </summary>
    public bool CanSwitchWeapons(bool force)
    {
        if (_fullBody is { } full && full.IsActive() && (full.Dead?.IsActive(true) == true || full.Jetpack?.IsActive(true) == true))
            return false;
        if (_upperBody is not { } upper || !upper.IsActive())
            return true;
        if (upper.Grenade is { } grenade && grenade.IsActive(true) && !grenade.CanSwitchWeapon())
            return false;
        if (!force && (upper.Equip?.IsActive(true) == true || upper.Unequip?.IsActive(true) == true))
            return false;
        return true;
    }

    /// <summary>
    /// Plays the switch to the inventory's pending weapon: a grenade is raised by the grenade state; empty hands put
    /// the gun away (the unequip state disarms it part way); any other weapon is taken at once from a holstered
    /// hand by the equip state, which arms it part way through.
    /// </summary>
    public void SwitchWeapons()
    {
        if (_upperBody is not { } upper || Weapons is not { } weapons)
            return;
        upper.Reload?.Deactivate(0.2f);
        if (weapons.PendingWeapon is ThrowableWeapon)
        {
            upper.Grenade?.Equip();
            return;
        }
        if (weapons.PendingWeaponSlot <= 0)
        {
            if (upper.Unequip is { } unequip)
            {
                unequip.SetAnimationTime(0);
                unequip.Activate(0.2f);
            }
            return;
        }
        weapons.DisarmCurrentWeapon();
        if (upper.Equip is { } equip)
        {
            equip.SetAnimationTime(0);
            equip.Activate(0.2f);
        }
    }

    /// <summary>Starts the kick of a shot: refused when dead or while the arms are busy with anything else.</summary>
    public bool StartFire()
    {
        if (_fullBody?.Dead?.IsActive(false) == true)
            return false;
        if (_upperBody is { } upper && upper.IsActive() && upper.HasActiveState())
            return false;
        if (_shoot?.Shoot is not { } shoot)
            return true;
        shoot.SetAnimationTime(0);
        shoot.Activate(0.2f);
        return true;
    }

    /// <summary>Works a held grenade from the trigger: <paramref name="start"/> pressed this tick, <paramref name="hold"/> held.</summary>
    public void ProcessThrow(bool start, bool hold) => _upperBody?.Grenade?.ProcessThrow(start, hold);

    /// <summary>Starts a reload's clip; a reload already playing counts as started.</summary>
    public bool StartReload()
    {
        if (_upperBody is not { } upper)
            return true;
        if (upper.Grenade is { } grenade && grenade.IsActive(true))
            return grenade.ProcessReload();
        if (_fullBody?.Dead?.IsActive(false) == true)
            return false;
        if (upper.Reload is not { } reload)
            return true;
        if (reload.IsActive(true))
            return true;
        if (upper.IsActive() && upper.HasActiveState())
            return false;
        reload.Activate(0.2f);
        return true;
    }

    /// <summary>The body's share of this tick's turn of the look, in degrees, which the feet step round in place.</summary>
    public void Turn(float angle) => _lowerBody?.Turn?.Refresh(angle);

    /// <summary>
    /// The dead pose, every tick of death: once the body lies on the ground its capsule goes where rays and other
    /// agents pass, and the arms and the look let go. Back to life the capsule is rebuilt.
    /// </summary>
    public void SetDead(bool isDead)
    {
        var dead = _fullBody?.Dead;
        if (!isDead)
        {
            dead?.Deactivate(0.2f);
            if (Kcc is { } k)
                k.SetShape(EKCCShape.Capsule);
            return;
        }
        dead?.Activate(0.2f);
        if (Kcc is { } kcc && kcc.Data.IsGrounded)
        {
            if (kcc.Settings.ColliderLayer != Engine.Layers.IgnoreRaycast)
                kcc.SetColliderLayer(Engine.Layers.IgnoreRaycast);
            var mask = kcc.Settings.CollisionLayerMask & ~(1 << ObjectLayer.AgentKCC);
            if (mask != kcc.Settings.CollisionLayerMask)
                kcc.SetCollisionLayerMask(mask);
        }
        _upperBody?.DeactivateAllStates(0.2f, true);
        _look?.DeactivateAllStates(0.2f, true);
    }

    // ---- Tick -----------------------------------------------------------------------------------------------

    /// <summary>Hands the arms over to the jetpack when it starts, and the gun back when it stops.</summary>
    protected override void OnFixedUpdate()
    {
        if (_fullBody?.Jetpack is not { } flight || Jetpack is not { } pack)
            return;
        if (pack.IsActive && !flight.IsActive(true))
        {
            _upperBody?.Reload?.Deactivate(0.2f);
            Weapons?.DisarmCurrentWeapon();
            flight.Activate(0.1f);
        }
        else if (!pack.IsActive && flight.IsActive(true))
        {
            flight.Deactivate(0.1f);
            SwitchWeapons();
        }
    }

    protected override void OnEvaluate() => SnapWeapon();

    /// <summary>Aims the gun in hand again after the camera has been placed for this frame.</summary>
    public void RefreshSnapping() => SnapWeapon();

    /// <summary>
    /// Turns the gun in hand onto the aim: for the local player and the one watched, towards the camera's target,
    /// the more fully the steeper the look; for everyone else along the look. Then bends the left arm onto the
    /// gun's grip. Nobody sees the bodies of a dedicated server, nor of any runner that draws no frames, so those are
    /// left as the clips pose them.
    /// </summary>
    public void SnapWeapon()
    {
        if (ApplicationSettings.IsBatchServer || Runner is { RendersFrames: false })
            return;
        RestLeftHand();
        if (Weapons?.CurrentWeapon is not { } weapon || Agent is not { } agent || Kcc is not { } kcc)
            return;
        if (!HandMaySnap())
            return;
        if (Weapons.CurrentWeaponHandle is not { } handle)
            return;
        handle.LocalRotation = Weapons.CurrentWeaponBaseRotation;
        // The data of the moment: a tick's after a tick's evaluation, a frame's after a frame's (a proxy has only frames).
        var data = kcc.Data;
        if (agent.HasInputAuthority || agent.IsObserved)
        {
            var r0 = handle.Rotation;
            var target = agent.AimOrigin + agent.AimDirection * 100;
            var toTarget = target - handle.Position;
            if (toTarget.LengthSquared() > 1e-8f)
            {
                var r1 = Rotations.LookRotation(Vector3.Normalize(toTarget));
                var f = Math.Clamp(MathF.Abs(data.LookPitch) / 60, AimSnapPower, 1);
                var s = Rotations.ToEuler(Rotations.Slerp(r0, r1, f));
                var y = Rotations.ToEuler(r1).Y;
                handle.Rotation = Rotations.Euler(Rotations.Wrap360(s.X), Rotations.Wrap360(y), Rotations.Wrap360(s.Z));
            }
        }
        else if (data.LookDirection.LengthSquared() > 1e-8f)
            handle.Rotation = Rotations.LookRotation(data.LookDirection);
        GripLeftHand(weapon, agent);
    }

    bool HandMaySnap()
    {
        if (_fullBody is { } full && (full.Dead?.IsActive(false) == true || full.Jetpack?.IsActive(false) == true))
            return false;
        if (_upperBody is not { } upper || !upper.IsActive() || upper.GetActiveState() is not { } busy)
            return true;
        if (busy == upper.Reload)
            return upper.Reload!.AnimationTime >= 0.85f;
        if (busy == upper.Equip)
            return upper.Equip!.AnimationTime >= 0.75f;
        return false;
    }

    /// <summary>
    /// A simple reach: the forearm turns the hand towards the grip, then, twice or until the hand is there, the upper
    /// arm swings the elbow so the hand's remaining gap closes and the forearm turns again; then the hand takes the
    /// grip's pose exactly. The hand starts each time from where it sits on the forearm, and a grip the arm cannot
    /// reach leaves it there, at the end of the forearm pointing at the grip, rather than drawn off the arm.
    /// </summary>
    void GripLeftHand(Weapon weapon, Agent agent)
    {
        if (
            weapon.LeftHandTarget is not { } target
            || LeftHand is not { } hand
            || LeftLowerArm is not { } lower
            || LeftUpperArm is not { } upper
        )
            return;
        var goal = target.Position;
        BendTowards(lower, hand.Position, goal);
        for (var i = 0; i < 2 || (i < MaxReachPasses && (hand.Position - goal).LengthSquared() > ReachTolerance * ReachTolerance); i++)
        {
            BendTowards(upper, lower.Position, goal - hand.Position + lower.Position);
            BendTowards(lower, hand.Position, goal);
        }
        hand.SetPositionAndRotation(
            (hand.Position - goal).LengthSquared() <= GripSlack * GripSlack ? goal : hand.Position,
            target.Rotation
        );
    }

    /// <summary>Puts the left hand back on the end of its forearm: the clips turn the arm but never place the hand.</summary>
    void RestLeftHand()
    {
        if (LeftHand is not { } hand)
            return;
        _leftHandRest ??= (hand.LocalPosition, hand.LocalRotation);
        hand.LocalPosition = _leftHandRest.Value.Position;
        hand.LocalRotation = _leftHandRest.Value.Rotation;
    }

    (Vector3 Position, Quaternion Rotation)? _leftHandRest;

    /// <summary>How far the reach may fall short of the grip and the hand still be put on it.</summary>
    const float GripSlack = 0.04f;

    /// <summary>The reach keeps swinging the elbow, up to a few passes, while the hand is further than this from the grip.</summary>
    const float ReachTolerance = 0.005f;

    const int MaxReachPasses = 8;

    /// <summary>Turns a bone, in its own frame, so that the point <paramref name="from"/> it carries points at <paramref name="to"/>.</summary>
    static void BendTowards(Transform bone, Vector3 from, Vector3 to)
    {
        // One inverse of the bone's frame serves both points.
        var toLocal = bone.WorldToLocal;
        var a = Vector3.Transform(from, toLocal);
        var b = Vector3.Transform(to, toLocal);
        if (a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f)
            return;
        bone.LocalRotation = Quaternion.Normalize(bone.LocalRotation * Rotations.FromTo(a, b));
    }
}
