using System.Numerics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>One resolved hitscan shot, kept in a ring so that every rendering peer replays it as a tracer and an impact.</summary>
public struct ShotRecord
{
    /// <summary>Where the shot ended: its first hit, or the point it was aimed at when it hit nothing.</summary>
    public Vector3 Destination;

    /// <summary>Facing of the impact, half way between the surface's normal and the way back; zero for a miss.</summary>
    public Vector3 ImpactNormal;

    /// <summary>The struck surface's tag hash; 0 for none.</summary>
    public int ImpactTagHash;

    public readonly bool HasImpact => ImpactNormal.LengthSquared() >= 1e-10f;
}

/// <summary>
/// A gun that resolves each shot at once: a lag-compensated cast as its player saw the world, damage falling off
/// with distance and scaled by the body part struck, and piercing that lets a reduced remainder through.
/// </summary>
public partial class HitscanWeapon : FirearmWeapon
{
    public ProjectileDamage Damage = new();
    public float DamageMultiplier = 1;

    /// <summary>Damage kept through a surface, by its tag; none means every surface stops the bullet.</summary>
    public PiercingSetup? Piercing;

    /// <summary>Impact effects by surface tag, shown where a shot struck.</summary>
    public ImpactSetup? ImpactSetup;

    /// <summary>Level geometry nearer than this to the muzzle always counts; beyond it, up to a metre short of the aimed point, it is passed.</summary>
    public const float MuzzleClearance = 3;

    /// <summary>
    /// The local projectile that shows each shot in flight; when it carries the damage itself (a shell, a spray),
    /// the cast deals none and the state authority flies one more copy that does.
    /// </summary>
    public Engine.Template? DummyProjectileTemplate;

    [Networked, Capacity(10)]
    partial NetworkArray<ShotRecord> Shots { get; }

    readonly Stack<DummyProjectile> _idleDummies = new();

    DummyProjectile? DummySettings => DummyProjectileTemplate?.Root.GetComponent<DummyProjectile>();

    /// <summary>Copies in flight, this peer's; the state authority's damaging ones among them.</summary>
    public List<DummyProjectile> FlyingDummies { get; } = new(8);

    DummyProjectile? BorrowDummy()
    {
        if (DummyProjectileTemplate is null)
            return null;
        if (!_idleDummies.TryPop(out var dummy))
        {
            dummy = DummyProjectileTemplate.Instantiate().GetComponent<DummyProjectile>();
            if (dummy is null)
                return null;
            dummy.Finished = d =>
            {
                FlyingDummies.Remove(d);
                _idleDummies.Push(d);
            };
        }
        dummy.Runner = Runner;
        dummy.ObjectCache = Holder?.ObjectCache;
        FlyingDummies.Add(dummy);
        return dummy;
    }

    void FlyDummy(Vector3 from, Vector3 destination, bool enableImpactDamage)
    {
        if (BorrowDummy() is not { } dummy)
            return;
        var d = destination - from;
        var rotation =
            d.LengthSquared() > 1e-10f ? Engine.Maths.Rotations.LookRotation(Vector3.Normalize(d), Vector3.UnitY) : Quaternion.Identity;
        dummy.Fire(from, rotation, destination, Holder?.RealVelocity ?? Vector3.Zero, Owner, enableImpactDamage);
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        base.Despawned(runner, hasState);
        foreach (var d in FlyingDummies)
            d.Entity.Destroy();
        foreach (var d in _idleDummies)
            d.Entity.Destroy();
        FlyingDummies.Clear();
        _idleDummies.Clear();
    }

    readonly List<LagCompensatedHit> hits = new(16);
    readonly HashSet<NetworkObject> struck = [];

    /// <summary>The record of the projectile counted as <paramref name="projectileIndex"/>, while it is among the last ten.</summary>
    public ShotRecord ShotAt(int projectileIndex) => Shots[projectileIndex % Shots.Length];

    /// <summary>Everything a shot struck this tick, nearest first, with the damage it was dealt.</summary>
    public List<HitData> LastHits { get; } = new(8);

    protected override bool FireProjectile(
        Vector3 firePosition,
        Vector3 targetPosition,
        Vector3 direction,
        float distanceToTarget,
        int hitMask,
        bool isFirst
    )
    {
        if (isFirst)
            LastHits.Clear();
        var runner = Runner!;
        var owner = Object!.InputAuthority;
        var (from, to, alpha) = Holder?.ViewedMoment ?? default;
        if (from == 0 || to == 0 || alpha == 0)
            (from, to, alpha) = runner.ViewOf(owner);
        const HitOptions options = HitOptions.IncludePhysics;
        var lag = runner.LagCompensation;
        lag.RaycastAll(firePosition, direction, Damage.MaxDistance, from, to, alpha, hits, hitMask, options, owner, ShotColliderRoom);
        if (!StopsWithinHits(ShotColliderRoom, distanceToTarget))
            lag.RaycastAll(firePosition, direction, Damage.MaxDistance, from, to, alpha, hits, hitMask, options, owner);

        var record = new ShotRecord { Destination = targetPosition };
        var full = Damage.GetDamage(0);
        var reduction = 0f;
        // A shell or a spray deals its own damage in flight; the cast only finds where it is aimed.
        var castDamages = DummySettings is not { ShouldDisableAimImpact: true };
        var near = MathF.Max(distanceToTarget - 1, MuzzleClearance);
        var first = true;
        struck.Clear();
        foreach (var hit in hits)
        {
            if (PassesLevel(hit, distanceToTarget, near))
                continue;
            var root = hit.Hitbox?.Root?.NetworkObject;
            if (root is not null && (root == Owner || !struck.Add(root)))
                continue;
            var damage = Damage.GetDamage(Vector3.Distance(firePosition, hit.Point)) * DamageMultiplier - reduction;
            if (damage <= 0)
                break;
            if (castDamages && HitUtility.ProcessHit(Owner, direction, hit, damage, HitType, out var processed))
            {
                LastHits.Add(processed);
                // A hit well above the shot's full damage found a weak spot even where no part is marked critical.
                if (Owner is not null)
                    Framework.Player.TrackWeaponHit(
                        runner,
                        processed,
                        processed.IsCritical || processed.Amount > full * DamageMultiplier * 1.5f
                    );
            }
            var tag = SurfaceTag.Of(hit.Entity);
            if (first)
            {
                first = false;
                record = new ShotRecord
                {
                    Destination = hit.Point,
                    ImpactNormal = (hit.Normal - direction) * 0.5f,
                    ImpactTagHash = tag,
                };
            }
            var keep = Piercing?.GetDamageMultiplier(tag) ?? 0;
            reduction += full * (1 - keep);
            if (keep <= 0)
                break;
        }
        Shots[ProjectilesCount % Shots.Length] = record;
        if (!castDamages && HasStateAuthority && runner.IsForward)
            FlyDummy(firePosition, firePosition + direction * Damage.MaxDistance, enableImpactDamage: true);
        return true;
    }

    /// <summary>
    /// Of the level's and loose colliders a shot asks first for only the nearest, so the level's walk stops at it: a
    /// shot ends at the first collider it cannot pass, and every hitbox before that is in the list anyway.
    /// </summary>
    const int ShotColliderRoom = 1;

    /// <summary>
    /// Whether the shot ends within the hits found: at a collider it cannot pass, or with fewer colliders than were
    /// asked for, which are then all there are.
    /// </summary>
    bool StopsWithinHits(int room, float distanceToTarget)
    {
        var near = MathF.Max(distanceToTarget - 1, MuzzleClearance);
        var colliders = 0;
        foreach (var hit in hits)
        {
            if (hit.Collider is null)
                continue;
            if (!PassesLevel(hit, distanceToTarget, near) && (Piercing?.GetDamageMultiplier(SurfaceTag.Of(hit.Entity)) ?? 0) <= 0)
                return true;
            colliders++;
        }
        return colliders < room;
    }

    /// <summary>
    /// Level geometry between the muzzle's clearance and a metre short of the aimed point is passed: the camera's own
    /// ray found that point clear, so a corner beside the muzzle does not eat the shot. Nearer than the clearance, or
    /// in the last metre, it still stops it.
    /// </summary>
    internal static bool PassesLevel(in LagCompensatedHit hit, float distanceToTarget, float near) =>
        distanceToTarget > 0
        && hit.Distance >= MuzzleClearance
        && hit.Distance < near
        && hit.Hitbox is null
        && hit.Entity is { } e
        && (Framework.ObjectLayerMask.Environment & (1 << (e.Layer & 31))) != 0;

    protected override void FireVisualProjectile(int projectileIndex, bool playFireEffects)
    {
        base.FireVisualProjectile(projectileIndex, playFireEffects);
        var record = ShotAt(projectileIndex);
        var from = FireTransform?.Position ?? Transform.Position;
        if (DummyProjectileTemplate is not null)
        {
            var settings = DummySettings!;
            // A projectile that carries its own damage shows its own impact where it lands.
            if (!settings.ShouldDisableAimImpact)
                ShowImpact(record);
            // A copy that carries damage flies the whole way, as the damaging one does; a tracer runs to the impact.
            var aim = record.Destination - from;
            var to =
                settings.ShouldDisableAimImpact && aim.LengthSquared() > 1e-10f
                    ? from + Vector3.Normalize(aim) * Damage.MaxDistance
                    : record.Destination;
            FlyDummy(from, to, enableImpactDamage: false);
            return;
        }
        Presenter?.ShowProjectile(this, from, record.Destination, record.ImpactNormal, record.HasImpact);
        ShowImpact(record);
    }

    /// <summary>
    /// The struck surface's own impact effect, borrowed from the scene's cache and given back after 4 seconds; the
    /// cache is filled with the fallback effect before the first.
    /// </summary>
    void ShowImpact(in ShotRecord record)
    {
        if (!record.HasImpact || ImpactSetup is not { } setup || Holder?.ObjectCache is not { } cache)
            return;
        if (!_impactPoolInitialized)
        {
            _impactPoolInitialized = true;
            if (setup.FallbackImpact is { } fallback)
                cache.Prepare(fallback, ImpactParticlePoolSize);
        }
        setup.Show(cache, record.ImpactTagHash, record.Destination, record.ImpactNormal, 4);
    }

    public int ImpactParticlePoolSize = 25;
    bool _impactPoolInitialized;
}
