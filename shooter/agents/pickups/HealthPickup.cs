using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Health or shield that turns and bobs where it lies; it also tops up the gun in hand to its starting ammunition.
/// Freshly placed, it stays shut for a moment, so a body dropping one does not pick it straight up.
/// </summary>
public sealed class HealthPickup : StaticPickup
{
    public int Amount = 10;
    public EHitAction ActionType = EHitAction.Heal;
    public bool EnableRotation = true;
    public float RotationSpeed = 90;
    public Vector3 RotationAxis = Vector3.UnitY;
    public Transform? RotatingVisual;
    public bool EnableFloating = true;
    public float FloatAmplitude = 0.2f;
    public float FloatFrequency = 1;
    public Transform? FloatingVisual;
    public float ActivationDelay = 0.35f;

    Transform? _target;
    Transform? _float;
    Vector3 _floatBase;
    float _floatTimer;
    TickTimer _recentConsumptionTimer;
    TickTimer _activationDelayTimer;

    public bool WasRecentlyConsumed => Runner is { } r && _recentConsumptionTimer.IsRunning && !_recentConsumptionTimer.Expired(r);

    public override void Spawned()
    {
        base.Spawned();
        _recentConsumptionTimer = default;
        _activationDelayTimer = default;
        if (HasStateAuthority && ActivationDelay > 0)
        {
            SetIsDisabled(true);
            _activationDelayTimer = TickTimer.CreateFromSeconds(Runner!, ActivationDelay);
        }
        _target = RotatingVisual ?? Transform;
        _float = FloatingVisual ?? RotatingVisual ?? Transform;
        _floatBase = _float.LocalPosition;
        _floatTimer = Random.Shared.NextSingle() * MathF.Tau;
    }

    public override void FixedUpdateNetwork()
    {
        base.FixedUpdateNetwork();
        if (HasStateAuthority && _activationDelayTimer.Expired(Runner!))
        {
            _activationDelayTimer = default;
            SetIsDisabled(false);
        }
    }

    protected override int WakeTick() => Sooner(base.WakeTick(), _activationDelayTimer.TargetTick);

    public override void Render()
    {
        base.Render();
        if (Consumed || IsDisabled || _target is null || _float is null)
            return;
        // The turn and bob are for eyes: a dedicated server without a window has none, and nothing it simulates
        // hangs from the moving part.
        if (Runner!.Mode == GameMode.Server && Application.IsHeadless)
            return;
        var dt = Time.DeltaTime;
        if (EnableRotation && RotationAxis.LengthSquared() > 1e-10f)
            _target.Rotation =
                Quaternion.CreateFromAxisAngle(Vector3.Normalize(RotationAxis), RotationSpeed * dt * MathF.PI / 180) * _target.Rotation;
        if (EnableFloating)
        {
            _floatTimer += dt * FloatFrequency * MathF.Tau;
            _float.LocalPosition = _floatBase + Vector3.UnitY * (FloatAmplitude * MathF.Sin(_floatTimer));
        }
    }

    protected override bool Consume(Entity instigator, out string result) =>
        Consume(instigator.GetComponent<Health>(), instigator.GetComponent<Weapons>()?.CurrentWeapon, out result);

    /// <summary>Heals (or shields) and refills the gun in hand; the result says what was already full.</summary>
    public bool Consume(Health? health, Weapon? weapon, out string result)
    {
        result = "";
        if (health is null)
        {
            result = "Not applicable";
            return false;
        }
        var shield = ActionType == EHitAction.Shield;
        var full = shield ? "Shield full" : "Health full";
        // A pickup without an action would report success and give nothing: it heals by default.
        var action = shield ? EHitAction.Shield : EHitAction.Heal;
        var room = shield ? health.CurrentShield < health.MaxShield : health.CurrentHealth < health.MaxHealth;
        var gun = weapon as FirearmWeapon;
        var needsAmmo = gun is not null && gun.TotalAmmo < gun.InitialAmmo;
        if (!room && !needsAmmo)
        {
            result = shield ? "Shield full" : "Health and ammo full";
            return false;
        }
        var healed = false;
        if (room)
        {
            var hit = new HitData
            {
                Action = action,
                Amount = Amount,
                InstigatorRef = Object?.InputAuthority ?? PlayerRef.None,
                Target = health,
                HitType = EHitType.Heal,
            };
            HitUtility.ProcessHit(ref hit);
            healed = hit.Amount > 0;
            if (!healed && !needsAmmo)
            {
                result = full;
                return false;
            }
        }
        var refilled = false;
        if (needsAmmo)
        {
            var before = gun!.TotalAmmo;
            gun.ResetAmmoToInitial();
            refilled = gun.TotalAmmo > before;
        }
        if (healed || refilled)
        {
            if (Runner is { } r)
                _recentConsumptionTimer = TickTimer.CreateFromSeconds(r, 2);
            return true;
        }
        result = room ? full : "Ammo full";
        return false;
    }
}
