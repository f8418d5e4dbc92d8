/*
 * On the state authority, gathers the colliders inside a sphere at each pulse of a networked
 * cooldown and hands them to HitUtility, so damage lands in steps instead of on every tick.
 */
using Tellimo.Engine;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Agents;

namespace Tellimo.Shooter.Match;

/// <summary>A sphere that hurts whatever stands in it a few times a second: fires, steam, electrified floors.</summary>
public sealed partial class SimpleDamageArea : NetworkBehaviour
{
    public float Radius = 1;
    public float DamagePerSecond = 20;
    public int HitsPerSecond = 4;
    public LayerMask HitMask = LayerMask.Everything;

    [Networked]
    partial TickTimer Cooldown { get; set; }

    readonly Collider[] found = new Collider[6];

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || DamagePerSecond <= 0 || !Cooldown.ExpiredOrNotRunning(Runner!))
            return;
        var count = Runner!.Scene.Physics.OverlapSphere(Transform.Position, Radius, found, HitMask.Value);
        Cooldown = TickTimer.CreateFromSeconds(Runner!, 1f / HitsPerSecond);
        // Each pulse deals its share of the rate: 20 per second over 4 hits is 5 damage every 0.25
        // s.
        for (var i = 0; i < count; i++)
            HitUtility.ProcessHit(this, found[i], DamagePerSecond / HitsPerSecond, EHitType.Suicide, out _);
    }
}
