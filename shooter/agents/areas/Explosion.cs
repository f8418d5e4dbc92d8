using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>A band of explosion damage between two distances, both ends included.</summary>
public readonly record struct ExplosionBand(float MinDistance, float MaxDistance, float Damage);

/// <summary>
/// A blast spawned where a grenade or shell goes off: once, on the state authority, it hurts every hittable root
/// within reach that no wall shields, each once, by distance; then it lingers for its effect and despawns.
/// </summary>
public sealed partial class Explosion : NetworkBehaviour
{
    public float InnerRadius = 2;
    public float OuterRadius = 6;
    public float InnerHitValue = 100;
    public float OuterHitValue = 30;

    /// <summary>Damage by distance past the inner radius; unset on a template, where a fresh empty array would replace it.</summary>
    public ExplosionBand[]? Bands;
    public bool UseBodyPartMultipliers;
    public int HitMask = -1;

    /// <summary>Layers that shield from the blast (the level).</summary>
    public int CoverMask = ObjectLayerMask.Solid;
    public float DespawnDelay = 2;
    public EHitType HitType = EHitType.Grenade;
    public Entity? EffectRoot;

    [Networked]
    partial TickTimer DespawnTimer { get; set; }

    readonly List<LagCompensatedHit> hits = new(16);
    readonly HashSet<HitboxRoot> processed = [];

    /// <summary>The hits this blast dealt, for whoever watches (tests, statistics).</summary>
    public List<HitData> Dealt { get; } = new(8);

    public float GetDamageForDistance(float distance)
    {
        if (distance <= InnerRadius)
            return InnerHitValue;
        foreach (var band in Bands ?? [])
            if (band.MinDistance <= distance && distance <= band.MaxDistance)
                return band.Damage;
        return OuterHitValue;
    }

    public override void Spawned()
    {
        if (EffectRoot is not null)
        {
            EffectRoot.SetActive(true);
            EffectRoot.Transform.LocalScale = new Vector3(2 * OuterRadius);
        }
        if (HasStateAuthority)
            Explode();
    }

    void Explode()
    {
        var runner = Runner!;
        var centre = Transform.Position + new Vector3(0, 0.5f, 0);
        var authority = Object!.InputAuthority;
        runner.LagCompensation.OverlapSphere(centre, OuterRadius, authority, hits, HitMask, HitOptions.IncludeOwner);
        processed.Clear();
        Dealt.Clear();
        foreach (var hit in hits)
        {
            var root = hit.Hitbox?.Root;
            if (root is null || processed.Contains(root) || root.Entity.GetComponent<IHitTarget>() is not { } target)
                continue;
            var d = hit.Hitbox!.Transform.Position - centre;
            var distance = d.Length();
            // A wall between the blast and this hitbox shields it; another hitbox of the same body may still be reached.
            if (distance > 1e-4f && runner.Scene.Physics.Raycast(centre, d / distance, out _, distance, CoverMask))
                continue;
            processed.Add(root);
            var damage = GetDamageForDistance(distance);
            var critical = false;
            if (UseBodyPartMultipliers && hit.Hitbox.Entity.GetComponent<BodyPart>() is { } part)
            {
                damage *= part.DamageMultiplier;
                critical = part.IsCritical;
            }
            var direction = distance > 1e-5f ? d / distance : Vector3.Zero;
            var data = new HitData
            {
                Action = EHitAction.Damage,
                Amount = damage,
                IsCritical = critical,
                Position = hit.Hitbox.Transform.Position,
                Direction = direction,
                Normal = -direction,
                Target = target,
                InstigatorRef = authority,
                HitType = HitType,
            };
            HitUtility.ProcessHit(ref data);
            Dealt.Add(data);
            Framework.Player.TrackWeaponHit(runner, data, data.IsCritical);
        }
        DespawnTimer = TickTimer.CreateFromSeconds(runner, DespawnDelay);
    }

    public override void FixedUpdateNetwork()
    {
        if (HasStateAuthority && DespawnTimer.Expired(Runner!))
            Runner!.Despawn(Object!);
    }
}
