using System.Numerics;
using Tellimo.Engine;
using Tellimo.Shooter.Agents;
using Tellimo.Shooter.Framework;
using Tellimo.Shooter.Match;

namespace Tellimo.Shooter.Bots;

/// <summary>
/// How the bot fights: it pulls the trigger only with its view within a few degrees of the target, a clear line of
/// sight, the target in range and ammunition in the gun, and it turns its view through the look input like a
/// player, so the weapon's cadence, spread and recoil apply to it unchanged.
/// </summary>
public sealed partial class BotAI
{
    public const float COMBAT_LOS_INTERVAL = 0.1f;

    /// <summary>Beyond this the line of sight is refreshed half as often.</summary>
    const float FarLineOfSight = 35;

    /// <summary>Largest yaw and pitch difference at which the bot fires, in degrees.</summary>
    public const float FireAngle = 7;

    const float TriggerHold = 0.1f;
    const float MaxPitchChange = 14;
    const float MaxYawChange = 18;

    float _nextShootTime;
    float _attackStateEndTime;
    bool _shouldAttack;
    bool _shouldReload;
    bool _cachedCombatLoS;
    float _lastCombatLoSCheckTime;
    bool _isSprinting;

    void UpdateCombat()
    {
        _shouldAttack = false;
        _shouldReload = false;
        if (_botController is not { } controller || _agent is not { IsAlive: true } agent)
            return;
        if (controller.CurrentTarget is not { } target)
            return;
        if (controller.CurrentState is not (BotController.BotState.Chase or BotController.BotState.Combat))
            return;
        var now = Time.Now;
        var distance = Vector3.Distance(Transform.Position, target.Transform.Position);
        var interval = distance > FarLineOfSight ? COMBAT_LOS_INTERVAL * 2 : COMBAT_LOS_INTERVAL;
        if (now >= _lastCombatLoSCheckTime + interval)
        {
            _cachedCombatLoS = HasLineOfSight(Eye(target), target);
            _lastCombatLoSCheckTime = now;
        }
        var ready = distance <= controller.GetAttackRange() && agent.CurrentWeapon is { } weapon && weapon.HasAmmo();
        var clock = Time.FixedTime;
        // The aim is looked at last: it reads the muzzle, whose place the pose moves every tick.
        if (_cachedCombatLoS && ready && clock - (_nextShootTime - _shootDelay) >= 0.9f * _shootDelay && IsAligned(agent, target))
        {
            _shouldAttack = true;
            _nextShootTime = clock + _shootDelay;
            _attackStateEndTime = clock + TriggerHold;
        }
        if (clock < _attackStateEndTime)
            _shouldAttack = true;
        if (
            agent.CurrentWeapon is FirearmWeapon { MaxMagazineAmmo: > 0 } gun
            && (float)gun.MagazineAmmo / gun.MaxMagazineAmmo <= _reloadThreshold
            && gun.WeaponAmmo >= 1
        )
            _shouldReload = true;
    }

    /// <summary>
    /// Where the bot aims from: the muzzle of the gun in hand. A shot leaves the muzzle along the view toward
    /// whatever lies far beyond the target, so it is the muzzle's line, not the camera's or the eye's, that must
    /// pass through the target for the shot to hit.
    /// </summary>
    static Vector3 AimFrom(Agent agent) =>
        agent.CurrentWeapon is FirearmWeapon { FireTransform: { } muzzle } ? muzzle.Position
        : agent.AimOrigin != Vector3.Zero ? agent.AimOrigin
        : Eye(agent);

    /// <summary>The yaw and pitch of the line from the bot's aim point to the target's eye, in degrees.</summary>
    (float Yaw, float Pitch) WantedAngles(Agent agent, Agent target)
    {
        var u = Eye(target) - AimFrom(agent);
        var length = u.Length();
        if (length < 1e-5f)
            return (agent.Controller.FixedData.LookYaw, agent.Controller.FixedData.LookPitch);
        u /= length;
        var yaw = MathF.Atan2(u.X, u.Z) * (180 / MathF.PI);
        var pitch = -MathF.Asin(Math.Clamp(u.Y, -1, 1)) * (180 / MathF.PI);
        return (yaw, pitch);
    }

    bool IsAligned(Agent agent, Agent target)
    {
        var (yaw, pitch) = WantedAngles(agent, target);
        var data = agent.Controller.FixedData;
        return MathF.Abs(WrapAngle(yaw - data.LookYaw)) <= FireAngle && MathF.Abs(WrapAngle(pitch - data.LookPitch)) <= FireAngle;
    }

    /// <summary>An angle difference brought into -180..180 degrees.</summary>
    public static float WrapAngle(float degrees)
    {
        var a = degrees % 360;
        if (a < 0)
            a += 360;
        return a > 180 ? a - 360 : a;
    }

    /// <summary>The view change still needed toward the target (pitch, yaw), limited per answer; zero without a target.</summary>
    public Vector2 GetLookDirection()
    {
        if (_botController?.CurrentTarget is not { } target || _agent is not { } agent)
            return Vector2.Zero;
        var (yaw, pitch) = WantedAngles(agent, target);
        var data = agent.Controller.FixedData;
        return new Vector2(
            Math.Clamp(WrapAngle(pitch - data.LookPitch), -MaxPitchChange, MaxPitchChange),
            Math.Clamp(WrapAngle(yaw - data.LookYaw), -MaxYawChange, MaxYawChange)
        );
    }

    /// <summary>
    /// Protected bots hold their fire, and nobody fires while still choosing a gun. A gun that fires once a press
    /// (a sidearm, a shotgun) gets its trigger let go and pressed again, five times a second.
    /// </summary>
    public bool ShouldAttack =>
        _agent is { } agent
        && !agent.IsInRespawnInvulnerability
        && !agent.IsInGunSelection
        && _shouldAttack
        && (agent.CurrentWeapon is not FirearmWeapon { FireOnKeyDownOnly: true } || (int)(Time.Now * 10) % 2 == 0);

    public bool ShouldReload => _agent is { } agent && !agent.IsInRespawnInvulnerability && _shouldReload;

    /// <summary>Only a bot on its way off floor it cannot walk down from jumps, in pulses, when something holds it back.</summary>
    public bool ShouldJump => _leavingIsland && _isStuck && Runner is { } runner && runner.Tick % 30 < 15;

    public bool ShouldAim => _botController is { CurrentTarget: not null, CurrentState: BotController.BotState.Combat };

    /// <summary>Sprints toward what is far, and once sprinting keeps on until it is close; never while aiming or in combat.</summary>
    public bool ShouldSprint
    {
        get
        {
            _isSprinting = Sprint(_isSprinting);
            return _isSprinting;
        }
    }

    bool Sprint(bool sprinting)
    {
        if (_botController is not { } controller || _agent is not { } agent)
            return false;
        if (agent.IsInGunSelection || ShouldAim || controller.CurrentState == BotController.BotState.Combat)
            return false;
        var position = Transform.Position;
        float d;
        if (controller.CurrentTarget is { } target)
            d = Vector3.Distance(position, target.Transform.Position);
        else if (controller.CurrentState == BotController.BotState.PickupHealthKit)
            d = Vector3.Distance(position, controller.GetHealthPickupPosition());
        else if (controller.CurrentState == BotController.BotState.Patrol)
            return Vector3.Distance(position, controller.GetPatrolTarget()) > _sprintDistance;
        else
            return false;
        return sprinting ? d > _sprintStopDistance : d > _sprintDistance;
    }
}
