using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A thrown grenade: its flight is a closed-form arc from the start of the current segment, so every peer places it
/// alike from four networked values, between ticks too; a surface or a body in the way starts a new segment off the
/// bounce, each bounce keeping a little more of its speed; one that does not bounce stops at what it strikes and
/// hurts a body it strikes; when the fuse runs out it sets off its explosion where it is.
/// </summary>
public sealed partial class ThrowableProjectile : NetworkBehaviour
{
    public float Gravity = 20;
    public float FireDespawnTime = 3;
    public bool CanBounce = true;
    public float BounceVelocityMultiplier = 0.7f;
    public float BounceObjectRadius = 0.05f;

    /// <summary>Layers it bounces off: the level and the bodies' hitboxes (its thrower's own excepted).</summary>
    public int HitMask = ObjectLayerMask.Shot;

    /// <summary>Damage of a strike by distance from the segment's start; dealt only by one that does not bounce.</summary>
    public ProjectileDamage Damage = new();
    public EHitType HitType = EHitType.Grenade;

    /// <summary>How long it lies after striking the level before it goes off; after striking a body it goes at once.</summary>
    public float ImpactDespawnTime = 1;

    /// <summary>The share of speed kept at the eighth bounce and after; the first keeps <see cref="BounceVelocityMultiplier"/>.</summary>
    public const float LateBounceVelocityMultiplier = 0.9f;

    /// <summary>What goes off at the end of the fuse: a networked explosion, spawned with the thrower's authority.</summary>
    public NetworkTemplateId ImpactEffect;

    [Networked]
    public partial int StartTick { get; private set; }

    [Networked]
    public partial Vector3 FirePosition { get; private set; }

    [Networked]
    public partial Vector3 InitialVelocity { get; private set; }

    [Networked]
    public partial TickTimer DespawnCooldown { get; private set; }

    [Networked]
    public partial int BounceCount { get; private set; }

    /// <summary>Set once a bounce was too weak to lift it again: it lies where it came to rest.</summary>
    [Networked]
    partial int Stopped { get; set; }

    /// <summary>Told on the state authority when the fuse ran out and the explosion was spawned.</summary>
    public event Action<NetworkObject?>? Detonated;

    public void Fire(Vector3 firePosition, Vector3 initialVelocity)
    {
        StartTick = Runner!.Tick;
        FirePosition = firePosition;
        InitialVelocity = initialVelocity;
        BounceCount = 0;
        Stopped = 0;
        SetDespawnCooldown(FireDespawnTime);
        Transform.Position = firePosition;
    }

    public void SetDespawnCooldown(float seconds) => DespawnCooldown = TickTimer.CreateFromSeconds(Runner!, seconds);

    public Vector3 PositionAt(float tick)
    {
        var t = Runner!.DeltaTime * (tick - StartTick);
        if (t <= 0 || Stopped != 0)
            return FirePosition;
        return FirePosition + InitialVelocity * t + new Vector3(0, -Gravity, 0) * (t * t / 2);
    }

    public override void FixedUpdateNetwork()
    {
        var runner = Runner!;
        if (DespawnCooldown.Expired(runner))
        {
            if (HasStateAuthority)
            {
                NetworkObject? blast = null;
                if (ImpactEffect != default)
                    blast = runner.Spawn(ImpactEffect, PositionAt(runner.Tick), Quaternion.Identity, Object!.InputAuthority);
                Detonated?.Invoke(blast);
                runner.Despawn(Object!);
            }
            return;
        }
        if (Stopped != 0)
            return;
        var p0 = PositionAt(runner.Tick - 1);
        var p1 = PositionAt(runner.Tick);
        var d = p1 - p0;
        var length = d.Length();
        if (length > 1e-6f)
        {
            var dir = d / length;
            var reach = length + 2 * BounceObjectRadius;
            if (FirstHit(runner, p0 - dir * BounceObjectRadius, dir, reach) is { } hit)
            {
                if (CanBounce)
                    Bounce(runner, hit, dir, reach);
                else
                    Strike(runner, hit, dir);
            }
        }
        Transform.Position = PositionAt(runner.Tick);
    }

    readonly List<LagCompensatedHit> _hits = new(16);

    /// <summary>The nearest thing in the way, with the bodies where the thrower saw them; its own body is passed.</summary>
    LagCompensatedHit? FirstHit(NetworkRunner runner, Vector3 from, Vector3 dir, float length)
    {
        var owner = Object!.InputAuthority;
        runner.LagCompensation.RaycastAll(from, dir, length, owner, _hits, HitMask, HitOptions.IncludePhysics);
        return _hits.Count > 0 ? _hits[0] : null;
    }

    /// <summary>
    /// Off the surface, reflected, with the segment's start speed times the share kept, which grows from the setting to
    /// 0.9 over the first eight bounces; too slow to lift off again, it lies there.
    /// </summary>
    void Bounce(NetworkRunner runner, in LagCompensatedHit hit, Vector3 dir, float distance)
    {
        var kept =
            BounceVelocityMultiplier + (LateBounceVelocityMultiplier - BounceVelocityMultiplier) * Math.Clamp(BounceCount / 8f, 0, 1);
        var reflected = Vector3.Reflect(dir, hit.Normal);
        var from = hit.Point + reflected * BounceObjectRadius;
        if (distance * kept < 2 * BounceObjectRadius)
        {
            FirePosition = from;
            Stopped = 1;
            return;
        }
        // A strike early in the tick's step starts the new segment a tick back, so the arc does not lose that time.
        var early = Vector3.Distance(hit.Point, Transform.Position) / distance <= 0.5f;
        FirePosition = from;
        InitialVelocity = reflected * InitialVelocity.Length() * kept;
        StartTick = early ? runner.Tick - 1 : runner.Tick;
        BounceCount += 1;
    }

    /// <summary>Stops at what it struck, hurting a body by the distance flown in this segment, and goes off soon after.</summary>
    void Strike(NetworkRunner runner, in LagCompensatedHit hit, Vector3 dir)
    {
        var damage = Damage.GetDamage(Vector3.Distance(FirePosition, hit.Point));
        var body = hit.Hitbox is not null;
        if (damage > 0 && HasStateAuthority)
        {
            var owner = Object!.InputAuthority;
            var thrower = runner.GetSingleton<NetworkGame>()?.GetPlayer(owner)?.ActiveAgent?.Object;
            if (thrower is not null)
                HitUtility.ProcessHit(thrower, dir, hit, damage, HitType, out _);
            else
                HitUtility.ProcessHit(owner, dir, hit, damage, HitType, out _);
        }
        FirePosition = hit.Point;
        Stopped = 1;
        SetDespawnCooldown(body ? 0.1f : ImpactDespawnTime);
    }

    /// <summary>Knocks against what it bounces off, on every peer.</summary>
    public Engine.Audio.AudioSource? BounceSound;

    /// <summary>The model, which tumbles while it flies.</summary>
    public Engine.Transform? Tumble;
    public float TumbleDegreesPerSecond = 540;

    /// <summary>The streak it leaves in the air: laid while it flies, left to fade once it lies still.</summary>
    public Engine.Graphics.TrailRenderer? Trail;

    int _heardBounces;

    public override void Spawned()
    {
        Trail ??= Entity.GetComponentInChildren<Engine.Graphics.TrailRenderer>(true);
        // A pooled grenade must not draw a streak from where it last burst to where it is thrown now.
        Trail?.Clear();
        _heardBounces = BounceCount;
    }

    public override void Render()
    {
        var runner = Runner!;
        // Drawn at the frame's own moment: a proxy where the other peers' objects are shown, the others between ticks.
        var view = runner.ViewOf(runner.LocalPlayer);
        Transform.Position = PositionAt(IsProxy ? view.FromTick + view.Alpha : runner.Tick + runner.LocalAlpha);
        if (Trail is { } trail)
            trail.Emitting = Stopped == 0 && !DespawnCooldown.Expired(runner);
        if (BounceCount > _heardBounces)
            BounceSound?.Play();
        _heardBounces = BounceCount;
        if (Tumble is { } model && Stopped == 0)
            model.LocalRotation *= Quaternion.CreateFromAxisAngle(
                Vector3.UnitX,
                TumbleDegreesPerSecond * MathF.PI / 180 * Engine.Time.DeltaTime
            );
    }
}
