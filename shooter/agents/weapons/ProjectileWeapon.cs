using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>A gun whose shot is a real networked projectile spawned at the muzzle, shown loaded while it has one.</summary>
public sealed partial class ProjectileWeapon : FirearmWeapon
{
    public NetworkTemplateId ProjectileTemplate;
    public float ProjectileSpeed = 100;
    public Entity? DummyLoadedProjectile;

    /// <summary>The projectile last launched, on the state authority.</summary>
    public Projectile? LastLaunched { get; private set; }

    protected override bool FireProjectile(
        Vector3 firePosition,
        Vector3 targetPosition,
        Vector3 direction,
        float distanceToTarget,
        int hitMask,
        bool isFirst
    )
    {
        if (
            LaunchProjectile<Projectile>(ProjectileTemplate, firePosition, direction, direction * ProjectileSpeed, hitMask)
            is not { } launched
        )
            return false;
        LastLaunched = launched;
        return true;
    }

    public override void Render()
    {
        base.Render();
        ShowLoaded(DummyLoadedProjectile);
    }
}
