using System.Numerics;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A thrown grenade: its flight is a closed-form arc from the start of the current segment, so every peer places it
/// alike from four networked values; a surface in the way starts a new, slower segment off the bounce; when the fuse
/// runs out it sets off its explosion where it is.
/// </summary>
public sealed partial class ThrowableProjectile : NetworkBehaviour
{
    public float Gravity = 20;
    public float FireDespawnTime = 3;
    public bool CanBounce = true;
    public float BounceVelocityMultiplier = 0.7f;
    public float BounceObjectRadius = 0.05f;

    /// <summary>Layers it bounces off (the level).</summary>
    public int HitMask = ObjectLayerMask.Solid;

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
        var p0 = PositionAt(runner.Tick - 1);
        var p1 = PositionAt(runner.Tick);
        var d = p1 - p0;
        var length = d.Length();
        if (
            Stopped == 0
            && length > 1e-6f
            && CanBounce
            && runner.Scene.Physics.Raycast(p0, d / length, out var hit, length + BounceObjectRadius, HitMask)
        )
        {
            // Off the surface with the speed it was thrown at, reflected and damped: the next segment starts here.
            var velocity = Vector3.Reflect(d / length, hit.Normal) * InitialVelocity.Length() * BounceVelocityMultiplier;
            FirePosition = hit.Point + hit.Normal * BounceObjectRadius;
            InitialVelocity = velocity;
            StartTick = runner.Tick;
            BounceCount += 1;
            if (velocity.Length() * runner.DeltaTime < 2 * BounceObjectRadius)
                Stopped = 1;
        }
        Transform.Position = PositionAt(runner.Tick);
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
        Transform.Position = PositionAt(Runner!.Tick);
        if (Trail is { } trail)
            trail.Emitting = Stopped == 0 && !DespawnCooldown.Expired(Runner);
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
