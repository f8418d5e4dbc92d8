using System.Globalization;
using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A grenade in the hand: the throw is the firearm's shot (one in the magazine), and the grenade it launches flies
/// for its full fuse less the time it was held armed, so a cooked grenade goes off sooner.
/// </summary>
public sealed partial class ThrowableWeapon : FirearmWeapon
{
    public NetworkTemplateId ProjectileTemplate;
    public float ProjectileSpeed = 16;
    public float MinProjectileDespawnTime = 0.5f;
    public Engine.Entity? DummyLoadedProjectile;

    /// <summary>Heard on every peer when the pin is pulled.</summary>
    public Engine.Audio.AudioSource? ArmSound;
    int _heardArmTick;

    [Networked]
    public partial int ArmStartTick { get; private set; }

    /// <summary>The grenade last thrown, on the state authority.</summary>
    public KinematicProjectile? LastThrown { get; private set; }

    protected override string PickupDescription =>
        string.Format(CultureInfo.InvariantCulture, "Amount {0}", Object is { IsValid: true } ? TotalAmmo : InitialAmmo);

    /// <summary>Pulls the pin: the fuse counts from now. The throw animation calls it when the hold starts.</summary>
    public void ArmProjectile() => ArmStartTick = Runner?.Tick ?? 0;

    protected override bool FireProjectile(
        Vector3 firePosition,
        Vector3 targetPosition,
        Vector3 direction,
        float distanceToTarget,
        int hitMask,
        bool isFirst
    )
    {
        var inherited = Holder?.RealVelocity ?? Vector3.Zero;
        // A falling thrower adds no downward speed to the throw.
        inherited.Y = MathF.Max(0, inherited.Y);
        var velocity = direction * ProjectileSpeed + inherited;
        if (LaunchProjectile<KinematicProjectile>(ProjectileTemplate, firePosition, direction, velocity, hitMask) is not { } grenade)
            return false;
        var runner = Runner!;
        grenade.SetDespawnCooldown(
            GrenadeFuse.SecondsLeft(grenade.FireDespawnTime, MinProjectileDespawnTime, ArmStartTick, runner.Tick, runner.DeltaTime)
        );
        LastThrown = grenade;
        return true;
    }

    public override void Render()
    {
        base.Render();
        ShowLoaded(DummyLoadedProjectile);
        if (ArmStartTick != _heardArmTick)
            OnArmStarted();
    }

    public override void Spawned()
    {
        base.Spawned();
        // A pin pulled before this peer saw the grenade is not heard.
        _heardArmTick = ArmStartTick;
    }

    void OnArmStarted()
    {
        ArmSound?.Play();
        _heardArmTick = ArmStartTick;
    }
}
