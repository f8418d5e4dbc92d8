/*
 * Flies one pooled shot on this peer as a tracer, shell, spray or beam. Fire resets the state and
 * picks the mode; OnUpdate then advances it with RegularStep, SprayStep or BeamStep until Finish
 * hands the copy back through Finished. A strike passes through ImpactOn, after which the copy
 * rests for ImpactDespawnTime. The flag given to Fire splits the roles: the damaging copy sends
 * its hits through Deal and stays invisible, while the others only show the shot.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Audio;
using Tellimo.Engine.Graphics;
using Tellimo.Engine.Physics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A local, never networked projectile that a hitscan gun flies to show a shot: a straight tracer, a ballistic shell
/// or a spray cloud. Every rendering peer flies its own copies, harmlessly; the state authority alone flies one more
/// that deals the damage the hitscan cast leaves to it (a shell's direct hit and blast, a spray's touch), credited to
/// the firing agent's player. Borrowed from its gun's pool and given back when it is done.
/// </summary>
public sealed class DummyProjectile : Component
{
    public ProjectileDamage Damage = new();
    public float Speed = 40;
    public bool UseGravity;
    public float Gravity = 20;
    public bool DisableAimImpact;
    /// <summary>
    /// Takes effect only together with UseGravity; a straight tracer deals nothing on impact.
    /// </summary>
    public bool ApplyDamageOnImpact;
    public bool ApplyDirectHitDamage = true;
    public float DirectHitDamageMultiplier = 1.5f;
    public bool UseBodyPartMultipliers = true;
    public EHitType ImpactHitType = EHitType.Launcher;

    /// <summary>What goes off at an impact: a networked explosion (spawned on the state authority only).</summary>
    public NetworkTemplateId ExplosionPrefab;
    /// <summary>
    /// Length of the body behind the projectile's position; the cast of each step starts that much
    /// further back.
    /// </summary>
    public float Length;
    public float FireDespawnTime = 3;
    public float ImpactDespawnTime = 1;
    /// <summary>
    /// Zero or less shows the visual from the start; a larger value hides it until the projectile
    /// has flown that far.
    /// </summary>
    public float ShowProjectileVisualAfterDistance;
    public Entity? ProjectileVisual;
    public bool SpawnImpactEffectOnTimeout;
    public bool SpawnImpactOnStaticHitOnly = true;
    /// <summary>
    /// Radius of the cast for tracers and shells in all regular flight, whether or not they bounce.
    /// </summary>
    public float BounceObjectRadius = 0.1f;
    public int RegularHitMask = -1;
    public float ImpactPenetration;

    /// <summary>Ricochets off surfaces in <see cref="BounceMask"/>, keeping a growing share of its speed each time.</summary>
    public bool CanBounce;
    public int BounceMask;
    public float BounceVelocityMultiplierStart = 0.5f;
    public float BounceVelocityMultiplierEnd = 0.8f;
    /// <summary>
    /// Number of bounces over which the kept share of speed moves from the start multiplier to the
    /// end one.
    /// </summary>
    public int BounceVelocityScale = 8;

    /// <summary>A bouncing projectile slower than this comes to rest.</summary>
    public float StopSpeed = 2;
    public AudioSource? BounceSound;

    /// <summary>The part that tumbles in flight, faster the faster it flies.</summary>
    public Transform? DummyRotationTarget;
    public float VelocityToRotationMultiplier = 30;

    /// <summary>The struck surface's own effect, by its tag, borrowed from the scene's cache.</summary>
    public ImpactSetup? ImpactSetup;
    public ObjectCache? ObjectCache { get; set; }

    /// <summary>Shown where it strikes: a burst, and a sound when set.</summary>
    public ParticleSystem? ImpactEffect;
    public int ImpactParticles = 20;
    public AudioSource? ExplosionSound;

    public bool IsSprayProjectile;
    /// <summary>
    /// Takes the spray's progress, from 0 at firing towards 1 at the end of its lifetime, and gives
    /// the factor on the damage; RadiusOverLifetime takes the same progress.
    /// </summary>
    public Func<float, float> DamageOverLifetime = _ => 1;
    public Func<float, float> RadiusOverLifetime = _ => 0.1f;
    public float SprayDrag = 1;
    public float SprayGravity = 20;
    public int SprayHitMask = -1;
    public EHitType SprayHitType = EHitType.Rifle;
    public float SprayLength;
    public int SprayLifetimeTicks = 180;
    /// <summary>
    /// Casts in the ring around a spray's path when the central one misses; more than 8 are cut to
    /// 8, and zero or less gives none.
    /// </summary>
    public int SprayCircleCastSamples = 5;

    public bool IsBeamWeapon;
    /// <summary>
    /// Damage per second of contact, dealt in BeamDamageRate portions.
    /// </summary>
    public float BeamDamage = 10;
    public EHitType BeamHitType = EHitType.Rifle;
    public int BeamHitMask = -1;
    public float BeamMaxDistance = 50;
    public float BeamRadius = 0.2f;
    /// <summary>
    /// Counts the central line too: 5 means one in the middle and four around it, with at most 8
    /// around.
    /// </summary>
    public int BeamRaycastAmount = 5;
    public float BeamDamageRate = 10;
    public LineRenderer? BeamLineRenderer;
    public float BeamEndOffset = 0.5f;

    /// <summary>The firing agent's object, and the runner whose clock and physics the flight uses.</summary>
    public NetworkObject? Owner { get; private set; }
    public NetworkRunner? Runner { get; set; }

    /// <summary>Told when the flight is over, so the gun takes the copy back.</summary>
    public Action<DummyProjectile>? Finished;

    /// <summary>Every hit this copy dealt (the damaging copy only).</summary>
    public readonly List<HitData> Dealt = new(2);

    float _time;
    float _duration;
    float _traveledDistance;
    Vector3 _start;
    Vector3 _destination;
    Vector3 _velocity;
    Vector3 _initialVelocity;
    Vector3 _sprayInheritedVelocity;
    int _sprayFireTick;
    bool _sprayHasHit;
    bool _hasImpacted;
    float _impactTime;
    /// <summary>
    /// The frame of firing, in which OnUpdate does nothing, so the shot is at its start for one
    /// frame before it moves.
    /// </summary>
    long _startFrame;
    bool _isBeamActive;
    float _beamDistance;
    float _beamDamageTimer;
    Vector3 _beamDirection = Vector3.UnitZ;
    RaycastHit _beamHit;
    /// <summary>
    /// Marks the damaging copy. It opens the damage paths and closes the visual ones: model, beam
    /// line and impact effects.
    /// </summary>
    bool _enableImpactDamage;
    bool _flying;
    bool _isBouncing;
    int _bounceCount;
    /// <summary>
    /// The bounce sound's configured volume, negative until the first bounce reads it.
    /// </summary>
    float _bounceSoundVolume = -1;
    TrailRenderer[]? _trails;

    public int BounceCount => _bounceCount;
    public bool IsBouncing => _isBouncing;
    public bool HasImpacted => _hasImpacted;

    public bool IsFlying => _flying;
    public bool ImpactDamageEnabled => _enableImpactDamage;

    /// <summary>The gun deals no hitscan damage for this projectile: the state authority's copy deals it.</summary>
    public bool ShouldDisableAimImpact => DisableAimImpact || (UseGravity && ApplyDamageOnImpact);

    public float GetDamage(float distance) => Damage.GetDamage(distance);

    /// <summary>
    /// One portion of beam damage: 10 per second at a rate of 10 gives 1 per hit.
    /// </summary>
    public float GetBeamDamage() => IsBeamWeapon ? BeamDamage / BeamDamageRate : GetDamage(_traveledDistance);

    /// <summary>Switches the beam off and hides it; the copy goes back to its gun.</summary>
    public void StopBeam()
    {
        // A beam already off is left alone, so Finished is not raised a second time for the same
        // shot.
        if (!IsBeamWeapon || !_isBeamActive)
            return;
        _isBeamActive = false;
        if (BeamLineRenderer is not null)
            BeamLineRenderer.Enabled = false;
        Finish();
    }

    /// <summary>
    /// Spray damage depends on the age of the cloud and not on distance, so the base is taken at
    /// distance 0.
    /// </summary>
    public float GetSprayDamage(float progress) =>
        IsSprayProjectile ? DamageOverLifetime(progress) * Damage.GetDamage(0) : GetDamage(_traveledDistance);

    /// <summary>
    /// Starts a shot on a copy that may have flown before, so what the last flight left behind is
    /// reset here. The caller sets Runner beforehand, since a spray takes its firing tick from it.
    /// </summary>
    public void Fire(
        Vector3 start,
        Quaternion rotation,
        Vector3 destination,
        Vector3 ownerVelocity,
        NetworkObject? owner,
        bool enableImpactDamage
    )
    {
        Owner = owner;
        Transform.SetPositionAndRotation(start, rotation);
        _start = start;
        _destination = destination;
        _enableImpactDamage = enableImpactDamage;
        var d = destination - start;
        var dist = d.Length();
        // Start and destination may coincide; the zero direction avoids a division by zero.
        var dir = dist > 1e-5f ? d / dist : Vector3.Zero;
        if (IsBeamWeapon)
        {
            _beamDistance = 0;
            _beamDamageTimer = 0;
            // A beam needs a direction for its casts and its ring, so an empty aim points along Z.
            _beamDirection = dir == Vector3.Zero ? Vector3.UnitZ : dir;
            _isBeamActive = true;
            if (BeamLineRenderer is not null)
                BeamLineRenderer.Enabled = false;
        }
        else if (IsSprayProjectile)
        {
            _sprayInheritedVelocity = ownerVelocity;
            _sprayHasHit = false;
            _initialVelocity = _velocity = dir * Speed;
            _duration = FireDespawnTime;
            _sprayFireTick = Runner?.Tick ?? 0;
        }
        else
        {
            // A shell inherits the shooter's motion. A tracer leaves it out, because it has to end
            // exactly at the destination the hitscan found.
            _initialVelocity = _velocity = UseGravity ? ownerVelocity + dir * Speed : dir * Speed;
            // Flight time to the destination: 20 units at speed 40 take 0.5 s. A tracer ends
            // there, while a shell may fly twice as long. Zero speed gives 0, which ends a tracer
            // at its first step.
            _duration = Speed > 0 ? dist / Speed : 0;
        }
        _time = _traveledDistance = _impactTime = 0;
        _hasImpacted = _isBouncing = false;
        _bounceCount = 0;
        _trails ??= Entity.GetComponentsInChildren<TrailRenderer>(includeInactive: true).ToArray();
        // A pooled copy jumps from its last place to the muzzle, and an uncleared trail would draw
        // a streak between the two.
        foreach (var trail in _trails)
            trail.Clear();
        _startFrame = Engine.Time.Frame;
        _flying = true;
        // Emptied at the next shot and not at the end, so the hits can still be read after the
        // flight.
        Dealt.Clear();
        ProjectileVisual?.SetActive(!enableImpactDamage && ShowProjectileVisualAfterDistance <= 0);
    }

    protected override void OnUpdate()
    {
        if (!_flying || Engine.Time.Frame == _startFrame)
            return;
        var dt = Engine.Time.DeltaTime;
        _time += dt;
        // Beams leave before the tests below, because BeamStep ends them through StopBeam, which
        // also hides the line.
        if (IsBeamWeapon)
        {
            BeamStep(dt);
            return;
        }
        // Tested ahead of the flight timeout, so a projectile that strikes late still rests for
        // its full ImpactDespawnTime.
        if (_hasImpacted)
        {
            _impactTime += dt;
            if (_impactTime >= ImpactDespawnTime)
                Finish();
            return;
        }
        if (_time >= FireDespawnTime)
        {
            if (SpawnImpactEffectOnTimeout)
                ShowImpact(Transform.Position, Vector3.UnitY);
            Finish();
            return;
        }
        if (IsSprayProjectile)
            SprayStep();
        else
            RegularStep(dt);
    }

    void Finish()
    {
        // Cleared before the callback, so a gun that fires this copy again from within it does not
        // have the new flight switched off.
        _flying = false;
        ProjectileVisual?.SetActive(false);
        Finished?.Invoke(this);
    }

    /// <summary>
    /// The runner's scene comes first, so the flight meets the colliders of its own simulation; the
    /// entity's world serves when there is no runner.
    /// </summary>
    PhysicsWorld? Physics => Runner?.Scene.Physics ?? Entity.World?.Physics;

    /// <summary>
    /// Moves a tracer or shell by one frame: works out the next point, casts along the way there,
    /// and either bounces, strikes or moves on.
    /// </summary>
    void RegularStep(float dt)
    {
        var prev = Transform.Position;
        Vector3 next;
        if (_isBouncing)
        {
            // After a bounce the path no longer follows from the launch, so velocity and position
            // are advanced frame by frame.
            if (UseGravity)
                _velocity.Y -= Gravity * dt;
            next = prev + _velocity * dt;
        }
        else if (UseGravity)
        {
            // The arc is worked out from the launch each time, so frame rate does not bend it.
            // With gravity 20, after 0.5 s it has dropped 0.5 * 20 * 0.25 = 2.5 and gained a
            // downward speed of 10.
            var t = _time;
            next = _start + _initialVelocity * t - new Vector3(0, 0.5f * Gravity * t * t, 0);
            _velocity = _initialVelocity - new Vector3(0, Gravity * t, 0);
        }
        else
        {
            // Ending here also keeps a zero duration out of the division below.
            if (_time >= _duration)
            {
                Finish();
                return;
            }
            next = Vector3.Lerp(_start, _destination, Math.Clamp(_time / _duration, 0, 1));
        }
        var step = next - prev;
        var length = step.Length();
        var d = length > 1e-5f ? step / length : Vector3.Zero;
        // The cast reaches back over the body, but no further than the distance flown, or a fresh
        // projectile would hit things behind the muzzle. With Length 1 and 0.3 flown, it reaches
        // back 0.3.
        var back = Length > 0 && _traveledDistance > 0 ? MathF.Min(Length, _traveledDistance) : 0;
        if (
            length > 0
            && Physics is { } physics
            && physics.SphereCast(
                prev - d * back,
                BounceObjectRadius,
                d,
                out var hit,
                length + back,
                RegularHitMask,
                QueryTriggerInteraction.Ignore
            )
        )
        {
            // A hit without a collider counts as a surface to bounce off; otherwise the collider's
            // layer bit must be in BounceMask.
            if (CanBounce && (hit.Collider is null || (BounceMask & (1 << (hit.Collider.Layer & 31))) != 0))
            {
                Bounce(hit, d);
                return;
            }
            var impactAt = hit.Point + d * ImpactPenetration;
            // Moved before the damage is dealt, because ImpactDamage spawns the explosion at the
            // transform's position.
            Transform.Position = impactAt;
            if (UseGravity && ApplyDamageOnImpact && _enableImpactDamage)
                ImpactDamage(hit, d);
            ImpactOn(hit, impactAt, d);
            return;
        }
        Transform.Position = next;
        _traveledDistance += length;
        if (d != Vector3.Zero)
            Transform.Rotation = Engine.Maths.Rotations.LookRotation(d, Vector3.UnitY);
        // The distance is checked on each step, and the damaging copy stays hidden however far it
        // flies.
        if (!_enableImpactDamage && ShowProjectileVisualAfterDistance > 0 && _traveledDistance >= ShowProjectileVisualAfterDistance)
            ProjectileVisual?.SetActive(true);
        Tumble(_isBouncing ? _initialVelocity : _velocity, dt);
        // A bouncing projectile ends when it has become slow, without an impact effect; a shell
        // that hit nothing ends after twice its planned flight time. Tracers have already ended
        // above.
        if (_isBouncing ? _velocity.Length() < StopSpeed : UseGravity && _time > 2 * _duration)
            Finish();
    }

    /// <summary>Shows the impact unless it struck a body or a target and only the level shows one, and rests there.</summary>
    void ImpactOn(in RaycastHit hit, Vector3 at, Vector3 d)
    {
        // The effect faces midway between the surface normal and the way the shot came from; for a
        // head-on hit both are the same. Struck bodies can go without the effect, but the
        // projectile comes to rest either way.
        if (!(SpawnImpactOnStaticHitOnly && IsAgentOrTarget(hit.Collider)))
            ShowImpact(at, (hit.Normal - d) * 0.5f, SurfaceTag.Of(hit.Collider?.Entity));
        Impacted();
    }

    /// <summary>
    /// Off the surface, reflected, keeping a share of its speed that moves from the start setting to the end one over
    /// the first bounces; one that reaches the surface too slow rests there.
    /// </summary>
    void Bounce(in RaycastHit hit, Vector3 d)
    {
        if (_velocity.Length() < StopSpeed)
        {
            Transform.Position = hit.Point;
            ImpactOn(hit, hit.Point, d);
            return;
        }
        // The count is read before it grows, so the first bounce keeps the start share. From 0.5
        // to 0.8 over 8 bounces, the fifth has a count of 4 and keeps 0.65. Equal multipliers skip
        // the interpolation.
        var kept =
            BounceVelocityMultiplierStart == BounceVelocityMultiplierEnd
                ? BounceVelocityMultiplierStart
                : float.Lerp(
                    BounceVelocityMultiplierStart,
                    BounceVelocityMultiplierEnd,
                    Math.Clamp((float)_bounceCount / BounceVelocityScale, 0, 1)
                );
        var reflected = Vector3.Reflect(d, hit.Normal);
        // Placed one radius off the surface along the new direction, so the next cast does not
        // begin in contact with it.
        Transform.Position = hit.Point + reflected * BounceObjectRadius;
        _isBouncing = true;
        _bounceCount += 1;
        _velocity = reflected * _velocity.Length() * kept;
        if (BounceSound is { } sound)
        {
            // Read once, because the line below overwrites the source's volume and each bounce
            // would otherwise scale the result of the one before. Speeds of 10 and above play in
            // full, 5 at half.
            if (_bounceSoundVolume < 0)
                _bounceSoundVolume = sound.Volume;
            sound.Volume = _bounceSoundVolume * MathF.Min(_velocity.Length() / 10, 1);
            sound.Play();
        }
    }

    void Tumble(Vector3 velocity, float dt)
    {
        if (UseGravity && DummyRotationTarget is { } spun)
            Projectile.Tumble(spun, velocity, velocity.Length() * dt * VelocityToRotationMultiplier);
    }

    void Impacted()
    {
        // The copy still counts as flying; OnUpdate now counts the rest time and calls Finish.
        _impactTime = 0;
        _hasImpacted = true;
        ProjectileVisual?.SetActive(false);
    }

    /// <summary>
    /// Tells bodies and targets from the level by layer; a missing collider counts as the level.
    /// </summary>
    static bool IsAgentOrTarget(Collider? c) =>
        c is not null && (c.Layer == ObjectLayer.Agent || c.Layer == ObjectLayer.Target || c.Layer == ObjectLayer.AgentKCC);

    /// <summary>The player credited with what this copy deals: the firing agent's.</summary>
    PlayerRef Instigator => Owner?.InputAuthority ?? PlayerRef.None;

    /// <summary>
    /// Deals the direct hit and sets off the explosion, each on its own terms: a shell that strikes
    /// bare ground still explodes.
    /// </summary>
    void ImpactDamage(in RaycastHit hit, Vector3 d)
    {
        var runner = Runner;
        if (runner is null)
            return;
        if (ApplyDirectHitDamage && hit.Collider?.Entity.GetComponentInParent<IHitTarget>() is { } target && !IsOwn(target))
        {
            // Distance is the straight line from the muzzle to the hit, not the length of the arc.
            var damage = GetDamage(Vector3.Distance(_start, hit.Point)) * DirectHitDamageMultiplier;
            var part = UseBodyPartMultipliers ? NearestBodyPart(hit, target) : null;
            var data = new HitData
            {
                Action = EHitAction.Damage,
                Amount = damage * (part?.DamageMultiplier ?? 1),
                IsCritical = part?.IsCritical ?? false,
                Position = hit.Point,
                Normal = hit.Normal,
                Direction = d,
                HitType = ImpactHitType,
                InstigatorRef = Instigator,
                Target = target,
            };
            Deal(data);
        }
        if (ExplosionPrefab != default && runner.IsServer)
            runner.Spawn(ExplosionPrefab, Transform.Position, Quaternion.Identity, Instigator);
    }

    /// <summary>
    /// Keeps a shooter from hurting itself with its own projectile's direct contact.
    /// </summary>
    bool IsOwn(IHitTarget target) => target is Component c && Owner is not null && c.Entity == Owner.Entity;

    static BodyPart? NearestBodyPart(in RaycastHit hit, IHitTarget target)
    {
        // A collider that carries its own part decides at once; the search by distance serves
        // targets struck on a collider without one.
        if (hit.Collider?.Entity.GetComponent<BodyPart>() is { } own)
            return own;
        if (target is not Component c)
            return null;
        BodyPart? best = null;
        // Also the reach of the search: parts more than 1 away from the hit point are ignored, and
        // null is returned when none is closer.
        var bestDistance = 1f;
        foreach (var part in c.Entity.GetComponentsInChildren<BodyPart>())
        {
            var distance = Vector3.Distance(part.Transform.Position, hit.Point);
            if (distance <= bestDistance)
            {
                best = part;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>
    /// Where the cloud is at a tick, worked out from the launch alone, so it does not depend on how
    /// many frames were drawn. With drag 1 and gravity 20, after 0.5 s it has covered 0.5 - 0.125 =
    /// 0.375 of its launch velocity and dropped 2.5. Ticks up to the firing one give the start
    /// point.
    /// </summary>
    Vector3 SprayPosition(int tick)
    {
        var runner = Runner!;
        var t = runner.DeltaTime * (tick - _sprayFireTick);
        if (t <= 0)
            return _start;
        var v = _initialVelocity + _sprayInheritedVelocity;
        return _start + v * t - 0.5f * SprayDrag * v * t * t - new Vector3(0, 0.5f * SprayGravity * t * t, 0);
    }

    void SprayStep()
    {
        if (Runner is not { } runner)
        {
            Finish();
            return;
        }
        var tick = runner.Tick;
        // The lifetime is counted in ticks, beside the limit in seconds that OnUpdate applies.
        if (tick - _sprayFireTick >= SprayLifetimeTicks)
        {
            Finish();
            return;
        }
        // Casts over the segment of the current tick, so frames drawn within one tick test the
        // same segment.
        var prev = SprayPosition(tick - 1);
        var next = SprayPosition(tick);
        var step = next - prev;
        var length = step.Length();
        // On the firing tick both points are the start, and there is no direction to divide out
        // yet.
        if (length < 1e-6f)
            return;
        var d = step / length;
        // Reaches back over the cloud's length, limited by its distance from the start, so the
        // cast does not begin behind the muzzle.
        var back = SprayLength > 0 ? MathF.Min((prev - _start).Length(), SprayLength) : 0;
        var from = prev - d * back;
        // At tick 90 of 180 this is 0.5; it drives both the radius here and the damage of a hit.
        var progress = (tick - _sprayFireTick) / (float)SprayLifetimeTicks;
        var radius = RadiusOverLifetime(progress);
        if (SprayCast(from, d, length + back, radius, out var hit))
        {
            SprayHit(hit, progress);
            return;
        }
        Transform.Position = next;
        _traveledDistance += length + back;
        // Faces along the launch direction, so drag and gravity do not turn the cloud.
        if (_initialVelocity.LengthSquared() > 1e-10f)
            Transform.Rotation = Engine.Maths.Rotations.LookRotation(Vector3.Normalize(_initialVelocity), Vector3.UnitY);
        if (!_enableImpactDamage && ShowProjectileVisualAfterDistance > 0 && _traveledDistance >= ShowProjectileVisualAfterDistance)
            ProjectileVisual?.SetActive(true);
    }

    /// <summary>One cast along the path, then, when it misses, thinner ones from a ring around it; the nearest hit wins.</summary>
    bool SprayCast(Vector3 from, Vector3 d, float distance, float radius, out RaycastHit best)
    {
        best = default;
        if (Physics is null)
            return false;
        if (Cast(from, radius, d, distance, SprayHitMask, out best))
            return true;
        var n = Math.Min(SprayCircleCastSamples, 8);
        var found = false;
        // Builds a vector across the path to start the ring from. For a path straight up or down
        // the cross product vanishes, and X is used instead.
        var side = Vector3.Cross(d, Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f)
            side = Vector3.UnitX;
        var up = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(side), d));
        for (var i = 0; i < n; i++)
        {
            // Ring centres lie half a radius out and their spheres are half as wide, so together
            // they reach the full radius. Five samples stand 72 degrees apart.
            var around = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(d, i * MathF.Tau / n)) * (radius * 0.5f);
            if (Cast(from + around, radius * 0.5f, d, distance, SprayHitMask, out var hit) && (!found || hit.Distance < best.Distance))
            {
                best = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>A spray copy touches once; only the state authority's copy hurts, for the firing agent's player.</summary>
    void SprayHit(in RaycastHit hit, float progress)
    {
        if (_sprayHasHit)
            return;
        _sprayHasHit = true;
        var toHit = hit.Point - _start;
        // Damage is pushed from the muzzle towards the hit, not along the curved path's last step.
        var direction = toHit.LengthSquared() > 1e-10f ? Vector3.Normalize(toHit) : Vector3.Zero;
        if (
            _enableImpactDamage
            && Runner is not null
            && hit.Collider?.Entity.GetComponentInParent<IHitTarget>() is { } target
            && !IsOwn(target)
        )
        {
            var data = new HitData
            {
                Action = EHitAction.Damage,
                Amount = GetSprayDamage(progress),
                Position = hit.Point,
                Normal = hit.Normal,
                Direction = direction,
                HitType = SprayHitType,
                InstigatorRef = Instigator,
                Target = target,
            };
            Deal(data);
        }
        Transform.Position = hit.Point;
        // The visible copies may show the impact here, and every copy goes over to its resting
        // phase.
        ImpactOn(hit, hit.Point, direction);
    }

    /// <summary>
    /// A beam tests its line (and, when that misses, a ring of lines around it) every frame, and deals a hit each
    /// time its timer fills while it touches something.
    /// </summary>
    void BeamStep(float dt)
    {
        if (!_isBeamActive)
        {
            _beamDistance = -1;
            return;
        }
        var from = Transform.Position;
        // The line is thin and starts from where Fire placed the copy, along the direction fixed
        // there; BeamRadius matters only for the ring.
        var found = Cast(from, 0.02f, _beamDirection, BeamMaxDistance, BeamHitMask, out _beamHit);
        if (!found)
        {
            var n = Math.Min(BeamRaycastAmount - 1, 8);
            var side = Vector3.Cross(_beamDirection, Vector3.UnitY);
            if (side.LengthSquared() < 1e-6f)
                side = Vector3.UnitX;
            // At right angles to the beam, so turning it about the beam direction gives evenly
            // spaced starting points.
            var up = Vector3.Normalize(Vector3.Cross(Vector3.Normalize(side), _beamDirection));
            for (var i = 0; i < n; i++)
            {
                var around = Vector3.Transform(up, Quaternion.CreateFromAxisAngle(_beamDirection, i * MathF.Tau / n)) * BeamRadius;
                if (
                    Cast(from + around, 0.02f, _beamDirection, BeamMaxDistance, BeamHitMask, out var hit)
                    && (!found || hit.Distance < _beamHit.Distance)
                )
                {
                    _beamHit = hit;
                    found = true;
                }
            }
        }
        // A miss draws the beam at its full range.
        _beamDistance = found ? _beamHit.Distance : BeamMaxDistance;
        if (found)
        {
            // The timer runs only in frames with contact and keeps its value over a miss, so
            // broken contact adds up to a hit.
            _beamDamageTimer += dt;
            if (_beamDamageTimer >= 1 / BeamDamageRate)
            {
                // Starts again from zero, so a frame deals at most one hit. At a rate of 10 and
                // frames of 0.04 s, the third frame reaches 0.12 and deals it.
                _beamDamageTimer = 0;
                BeamHit(_beamHit);
            }
        }
        ShowBeam();
        if (_time >= FireDespawnTime)
            StopBeam();
    }

    /// <summary>Only the state authority's copy hurts, for the firing agent's player; every copy shows the scorch.</summary>
    void BeamHit(in RaycastHit hit)
    {
        if (Runner is null)
            return;
        if (_enableImpactDamage && hit.Collider?.Entity.GetComponentInParent<IHitTarget>() is { } target && !IsOwn(target))
        {
            var data = new HitData
            {
                Action = EHitAction.Damage,
                Amount = GetBeamDamage(),
                Position = hit.Point,
                Normal = hit.Normal,
                Direction = _beamDirection,
                HitType = BeamHitType,
                InstigatorRef = Instigator,
                Target = target,
            };
            Deal(data);
        }
        // Called for both kinds of copy; ShowImpact itself turns the damaging one away.
        ShowImpact(hit.Point, hit.Normal, SurfaceTag.Of(hit.Collider?.Entity));
    }

    void ShowBeam()
    {
        if (BeamLineRenderer is not { } line || _enableImpactDamage)
            return;
        line.Enabled = _isBeamActive && _beamDistance > 0;
        if (!line.Enabled)
            return;
        var start = Transform.Position;
        // The line stops BeamEndOffset short of the hit. At a distance of 0.3 with an offset of
        // 0.5, the clamp gives an empty line and not one pointing backwards.
        var end = start + _beamDirection * MathF.Max(0, _beamDistance - BeamEndOffset);
        line.Positions.Clear();
        line.Positions.Add(start);
        line.Positions.Add(end);
    }

    /// <summary>
    /// One buffer for all projectiles, to avoid an allocation per cast. It holds 16 hits, and Cast
    /// copies out the nearest before another cast can reuse it.
    /// </summary>
    static readonly RaycastHit[] Hits = new RaycastHit[16];

    /// <summary>The nearest hit of a sphere cast, leaving out the firing agent's own body, which the muzzle is next to.</summary>
    bool Cast(Vector3 from, float radius, Vector3 d, float distance, int mask, out RaycastHit best)
    {
        best = default;
        if (Physics is not { } physics)
            return false;
        var count = physics.SphereCastAll(from, radius, d, Hits, distance, mask, QueryTriggerInteraction.Ignore);
        var found = false;
        for (var i = 0; i < count; i++)
        {
            var hit = Hits[i];
            // Compared by networked object, so every collider under the shooter is skipped, limbs
            // included, and something behind it can still be found.
            if (Owner is not null && hit.Collider?.Entity.GetComponentInParent<NetworkObject>() == Owner)
                continue;
            if (!found || hit.Distance < best.Distance)
            {
                best = hit;
                found = true;
            }
        }
        // The buffer is shared by every projectile: it keeps no collider of a scene past the cast.
        Array.Clear(Hits, 0, count);
        return found;
    }

    /// <summary>The damaging copy shows nothing: the state authority shows its own harmless copy like every other peer.</summary>
    void ShowImpact(Vector3 position, Vector3 facing, int tagHash = 0)
    {
        // A position at the origin is taken as no place to show anything.
        if (position == Vector3.Zero || _enableImpactDamage)
            return;
        if (ImpactEffect is { } effect)
        {
            effect.Transform.Position = position;
            if (facing.LengthSquared() > 1e-10f)
                effect.Transform.Rotation = Engine.Maths.Rotations.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
            effect.Emit(ImpactParticles);
        }
        ExplosionSound?.Play();
        // The surface's own effect comes on top of the general one and needs a known tag; the
        // timeout path passes none, so it shows the general effect alone.
        if (tagHash != 0 && ImpactSetup is { } setup && ObjectCache is { } cache)
            setup.Show(cache, tagHash, position, facing, 5);
    }

    /// <summary>Deals one hit of this projectile: to the target, to <see cref="Dealt"/> and to its shooter's counters.</summary>
    void Deal(HitData data)
    {
        // Processed first and by reference, so the list and the shooter's counters record the hit
        // as it stands after processing.
        HitUtility.ProcessHit(ref data);
        Dealt.Add(data);
        Player.TrackWeaponHit(Runner, data, data.IsCritical);
    }
}
