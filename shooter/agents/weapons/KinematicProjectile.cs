using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A networked ballistic projectile: its flight is a closed-form arc from the start of the current segment, so every
/// peer places it alike from a few networked values, between ticks too. Each tick it casts the stretch it covered; a
/// surface or a body in the way either starts a new segment off the bounce, each bounce keeping a little more of its
/// speed, or stops it there, hurting a body it strikes and showing its impact. When its timer runs out it is gone,
/// setting off its impact where it lies when told to.
/// </summary>
public partial class KinematicProjectile : Projectile
{
    const int HasStoppedBit = 1;
    const int HasImpactedBit = 2;

    /// <summary>The share of speed kept at the eighth bounce and after; the first keeps <see cref="BounceVelocityMultiplier"/>.</summary>
    public const float LateBounceVelocityMultiplier = 0.9f;

    /// <summary>Damage of a strike by distance from the segment's start.</summary>
    public ProjectileDamage Damage = new();
    public float FireDespawnTime = 3;

    /// <summary>How long it lies after striking the level before it is gone; after striking a body it goes at once.</summary>
    public float ImpactDespawnTime = 1;
    public float Gravity = 20;

    /// <summary>What its impact sets off: a networked object (an explosion), spawned with the thrower's authority.</summary>
    public NetworkTemplateId ImpactEffect;

    /// <summary>The struck surface's own effect, by its tag.</summary>
    public ImpactSetup? ImpactSetup;
    public float ImpactPenetration;
    public bool SpawnImpactEffectOnTimeout;
    public bool SpawnImpactOnStaticHitOnly = true;
    public float ShowProjectileVisualAfterDistance;
    public Engine.Entity? ProjectileVisual;

    /// <summary>The model, which tumbles while it flies.</summary>
    public Engine.Transform? DummyRotationTarget;
    public float VelocityToRotationMultiplier = 10;
    public bool CanBounce;
    public float BounceVelocityMultiplier = 0.7f;
    public float BounceObjectRadius = 0.05f;

    /// <summary>Knocks against what it bounces off, louder the faster it goes.</summary>
    public Engine.Audio.AudioSource? BounceEffect;

    /// <summary>The layers it can meet at all: the level and the bodies' hitboxes; the launcher's mask narrows them.</summary>
    public int MeetMask = ObjectLayerMask.Shot;

    [Networked]
    public partial int State { get; private set; }

    [Networked]
    public partial int StartTick { get; private set; }

    [Networked]
    public partial TickTimer DespawnCooldown { get; private set; }

    [Networked]
    public partial Vector3 FirePosition { get; private set; }

    [Networked]
    public partial Vector3 InitialVelocity { get; private set; }

    [Networked]
    public partial Vector3 FinishedPosition { get; private set; }

    [Networked]
    public partial Vector3 ImpactPosition { get; private set; }

    [Networked]
    public partial Vector3 ImpactNormal { get; private set; }

    [Networked]
    public partial int ImpactTagHash { get; private set; }

    [Networked]
    public partial int BounceCount { get; private set; }

    public bool HasStopped => (State & HasStoppedBit) != 0;
    public bool HasImpacted => (State & HasImpactedBit) != 0;
    public bool IsFinished => State != 0;

    /// <summary>Told on the state authority when its impact spawned a networked effect (or none, with null).</summary>
    public event Action<NetworkObject?>? Detonated;

    // Set by firing, on the firing peer only: other peers cast nothing and show what the state authority's record says.
    int _hitMask;
    EHitType _hitType;
    Engine.Entity? _ownerEntity;
    readonly List<LagCompensatedHit> _validHits = new(16);
    Engine.Graphics.TrailRenderer? _trail;
    float _maxBounceVolume;
    bool _hasImpactedVisual;
    int _heardBounces;

    public override void Fire(NetworkObject? owner, Vector3 firePosition, Vector3 initialVelocity, int hitMask, EHitType hitType)
    {
        _hitMask = hitMask & MeetMask;
        _hitType = hitType;
        _ownerEntity = owner?.Entity;
        State = 0;
        StartTick = Runner!.Tick;
        SetDespawnCooldown(FireDespawnTime);
        FirePosition = firePosition;
        InitialVelocity = initialVelocity;
        FinishedPosition = ImpactPosition = ImpactNormal = Vector3.Zero;
        ImpactTagHash = 0;
        BounceCount = 0;
        Transform.Position = firePosition;
    }

    public void SetDespawnCooldown(float seconds) => DespawnCooldown = TickTimer.CreateFromSeconds(Runner!, seconds);

    /// <summary>Where the current segment puts it at a tick, fractional ticks included.</summary>
    public Vector3 GetProjectilePosition(float tick)
    {
        var t = Runner!.DeltaTime * (tick - StartTick);
        if (t <= 0)
            return FirePosition;
        return FirePosition + InitialVelocity * t + new Vector3(0, -Gravity, 0) * (t * t / 2);
    }

    /// <summary>Where it is at a tick: at rest where it stopped, else on its arc.</summary>
    public Vector3 PositionAt(float tick) => HasStopped ? FinishedPosition : GetProjectilePosition(tick);

    public override void FixedUpdateNetwork()
    {
        var runner = Runner!;
        if (DespawnCooldown.Expired(runner))
        {
            if (!HasStopped)
            {
                FinishedPosition = GetProjectilePosition(runner.Tick);
                State |= HasStoppedBit;
            }
            if (SpawnImpactEffectOnTimeout && !HasImpacted)
                SpawnImpact(FinishedPosition, Vector3.UnitY, 0);
            if (HasStateAuthority)
                runner.Despawn(Object!);
            return;
        }
        if (IsFinished)
            return;
        var p0 = GetProjectilePosition(runner.Tick - 1);
        var p1 = GetProjectilePosition(runner.Tick);
        var d = p1 - p0;
        var length = d.Length();
        if (length <= 1e-6f)
            return;
        var dir = d / length;
        var reach = length + 2 * BounceObjectRadius;
        if (FirstHit(runner, p0 - dir * BounceObjectRadius, dir, reach) is not { } hit)
            return;
        if (CanBounce)
            ProcessBounce(runner, hit, dir, reach);
        else
            ProcessHit(runner, hit, dir);
    }

    /// <summary>The nearest thing in the way, with the bodies where the thrower saw them; its own body is passed.</summary>
    LagCompensatedHit? FirstHit(NetworkRunner runner, Vector3 from, Vector3 dir, float length)
    {
        if (_hitMask == 0)
            return null;
        var owner = Object!.InputAuthority;
        runner.LagCompensation.RaycastAll(from, dir, length, owner, _validHits, _hitMask, HitOptions.IncludePhysics);
        foreach (var hit in _validHits)
            if (_ownerEntity is null || hit.Entity is null || !hit.Entity.Transform.IsChildOf(_ownerEntity.Transform))
                return hit;
        return null;
    }

    /// <summary>
    /// Stops at what it struck, hurting a body by the distance flown in this segment; the level shows the impact and
    /// keeps it a while, a body lets it go at once.
    /// </summary>
    void ProcessHit(NetworkRunner runner, in LagCompensatedHit hit, Vector3 dir)
    {
        FinishedPosition = hit.Point + dir * ImpactPenetration;
        var damage = Damage.GetDamage(Vector3.Distance(FirePosition, hit.Point));
        if (damage > 0 && HasStateAuthority)
        {
            var owner = Object!.InputAuthority;
            var thrower = runner.GetSingleton<NetworkGame>()?.GetPlayer(owner)?.ActiveAgent?.Object;
            if (thrower is not null)
                HitUtility.ProcessHit(thrower, dir, hit, damage, _hitType, out _);
            else
                HitUtility.ProcessHit(owner, dir, hit, damage, _hitType, out _);
        }
        var isStatic = IsStatic(hit);
        if (!SpawnImpactOnStaticHitOnly || isStatic)
            SpawnImpact(hit.Point, (hit.Normal - dir) * 0.5f, SurfaceTag.Of(hit.Entity));
        State |= HasStoppedBit;
        SetDespawnCooldown(isStatic ? ImpactDespawnTime : 0.1f);
    }

    /// <summary>Level geometry, not a body or a practice target.</summary>
    static bool IsStatic(in LagCompensatedHit hit)
    {
        if (hit.Hitbox is not null)
            return false;
        var layer = hit.Collider?.Layer ?? ObjectLayer.Default;
        return layer != ObjectLayer.Agent && layer != ObjectLayer.Target && layer != ObjectLayer.AgentKCC;
    }

    /// <summary>
    /// Off the surface, reflected, with the segment's start speed times the share kept, which grows from the setting to
    /// 0.9 over the first eight bounces; too slow to lift off again, it lies there.
    /// </summary>
    void ProcessBounce(NetworkRunner runner, in LagCompensatedHit hit, Vector3 dir, float distance)
    {
        var kept =
            BounceVelocityMultiplier + (LateBounceVelocityMultiplier - BounceVelocityMultiplier) * Math.Clamp(BounceCount / 8f, 0, 1);
        var reflected = Vector3.Reflect(dir, hit.Normal);
        var from = hit.Point + reflected * BounceObjectRadius;
        if (distance * kept < 2 * BounceObjectRadius)
        {
            FinishedPosition = from;
            State |= HasStoppedBit;
            return;
        }
        // A strike early in the tick's step starts the new segment a tick back, so the arc does not lose that time.
        var late = Vector3.Distance(hit.Point, Transform.Position) / distance > 0.5f;
        FirePosition = from;
        InitialVelocity = reflected * InitialVelocity.Length() * kept;
        StartTick = late ? runner.Tick : runner.Tick - 1;
        BounceCount += 1;
    }

    /// <summary>
    /// Records the impact and shows it on this peer: the state authority spawns a networked effect, every peer places
    /// the struck surface's own effect.
    /// </summary>
    void SpawnImpact(Vector3 position, Vector3 normal, int tagHash)
    {
        if (position.LengthSquared() < 1e-10f)
            return;
        ImpactPosition = position;
        ImpactNormal = normal;
        ImpactTagHash = tagHash;
        State |= HasImpactedBit;
        ShowImpact(position, normal, tagHash);
        if (!HasStateAuthority)
            return;
        NetworkObject? effect = null;
        if (ImpactEffect != default)
        {
            var facing =
                normal.LengthSquared() > 1e-10f
                    ? Engine.Maths.Rotations.LookRotation(Vector3.Normalize(normal), Vector3.UnitY)
                    : Quaternion.Identity;
            // Spawned whether or not anyone listens: a blast, a flash or a cloud is the grenade's whole point.
            effect = Runner!.Spawn(ImpactEffect, position, facing, Object!.InputAuthority);
        }
        Detonated?.Invoke(effect);
    }

    void ShowImpact(Vector3 position, Vector3 normal, int tagHash)
    {
        if (tagHash != 0 && ImpactSetup is { } setup && Context?.ObjectCache is { } cache)
            setup.Show(cache, tagHash, position, normal, 5);
        _hasImpactedVisual = true;
    }

    public override void Spawned()
    {
        _trail ??= Entity.GetComponentInChildren<Engine.Graphics.TrailRenderer>(true);
        // A pooled projectile must not draw a streak from where it last ended to where it is fired now.
        _trail?.Clear();
        _maxBounceVolume = BounceEffect?.Volume ?? 0;
        _hasImpactedVisual = false;
        _heardBounces = BounceCount;
        ProjectileVisual?.SetActive(ShowProjectileVisualAfterDistance <= 0);
    }

    public override void Despawned(NetworkRunner runner, bool hasState)
    {
        if (DummyRotationTarget is { } spun)
            spun.Rotation = Quaternion.Identity;
    }

    public override void Render()
    {
        var runner = Runner!;
        if (HasImpacted && !_hasImpactedVisual)
        {
            ShowImpact(ImpactPosition, ImpactNormal, ImpactTagHash);
            ProjectileVisual?.SetActive(false);
        }
        if (_trail is { } trail)
            trail.Emitting = !IsFinished;
        if (BounceCount > _heardBounces)
            OnBounceCountChanged();
        _heardBounces = BounceCount;
        if (IsFinished)
        {
            Transform.Position = FinishedPosition;
            return;
        }
        // Drawn at the frame's own moment: a proxy where the other peers' objects are shown, the others between ticks.
        var view = runner.ViewOf(runner.LocalPlayer);
        var renderTick = IsProxy ? view.FromTick + view.Alpha : runner.Tick + runner.LocalAlpha;
        var position = GetProjectilePosition(renderTick);
        var velocity = renderTick - 1 < StartTick ? InitialVelocity : position - GetProjectilePosition(renderTick - 1);
        Transform.Position = position;
        Transform.Rotation =
            velocity.LengthSquared() > 1e-10f
                ? Engine.Maths.Rotations.LookRotation(Vector3.Normalize(velocity), Vector3.UnitY)
                : Quaternion.Identity;
        if (ShowProjectileVisualAfterDistance > 0 && Vector3.Distance(position, FirePosition) > ShowProjectileVisualAfterDistance)
            ProjectileVisual?.SetActive(true);
        if (DummyRotationTarget is { } spun)
            Tumble(spun, InitialVelocity, Engine.Time.DeltaTime * InitialVelocity.Length() * VelocityToRotationMultiplier);
    }

    void OnBounceCountChanged()
    {
        if (BounceEffect is not { } sound)
            return;
        sound.Volume = _maxBounceVolume * MathF.Min(InitialVelocity.Length() / 10, 1);
        sound.Play();
    }
}
