/*
 * Drives an agent's particle effects and sounds from its health events. OnSpawned subscribes to
 * the hits of the Health component and OnDespawned must follow to unsubscribe and stop what still
 * plays. Hits arrive in OnHitTaken, which emits a burst or starts the heal shimmer. The two
 * shimmers each keep an end time that OnUpdate watches.
 */
using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// Shows a burst where the agent takes damage, a brighter one for a critical hit, a shimmer for a while after it
/// spawns and after a heal, and plays the agent's own sounds. The heal is seen through the replayed hits, so every
/// peer shows it.
/// </summary>
public sealed class AgentVFX : Component
{
    public ParticleSystem? Hit;
    public ParticleSystem? CriticalHit;
    public ParticleSystem? SpawnEffect;
    public ParticleSystem? HealthEffect;
    public float EffectDuration = 2;
    public AudioEffect[] SoundEffects = [];

    Health? _health;
    /// <summary>
    /// The time at which the effect stops; negative while none is running.
    /// </summary>
    float _spawnEffectEnd = -1;
    float _healthEffectEnd = -1;

    public void OnSpawned()
    {
        _health = GetComponent<Health>();
        if (_health is not null)
            _health.HitTaken += OnHitTaken;
        ShowSpawnEffect();
    }

    public void OnDespawned()
    {
        if (_health is not null)
            _health.HitTaken -= OnHitTaken;
        _health = null;
        // Stopped here rather than left to OnUpdate, so a shimmer does not carry over into the
        // next spawn.
        Stop(SpawnEffect, ref _spawnEffectEnd);
        Stop(HealthEffect, ref _healthEffectEnd);
    }

    public void ShowSpawnEffect() => Show(SpawnEffect, ref _spawnEffectEnd);

    public void ShowHealthEffect()
    {
        if (HealthEffect is null)
            Log.Warning($"[AgentVFX] No health effect on {Entity.Name}");
        Show(HealthEffect, ref _healthEffectEnd);
    }

    /// <summary>
    /// Showing an effect that already runs moves its end to a full EffectDuration from now. When
    /// nothing can be shown the end time is untouched, so OnUpdate has nothing to stop.
    /// </summary>
    void Show(ParticleSystem? effect, ref float end)
    {
        if (effect is null || ApplicationSettings.IsStrippedBatch)
            return;
        effect.Play();
        end = Time.Now + EffectDuration;
    }

    static void Stop(ParticleSystem? effect, ref float end)
    {
        effect?.Stop();
        end = -1;
    }

    protected override void OnUpdate()
    {
        if (_spawnEffectEnd >= 0 && Time.Now >= _spawnEffectEnd)
            Stop(SpawnEffect, ref _spawnEffectEnd);
        if (_healthEffectEnd >= 0 && Time.Now >= _healthEffectEnd)
            Stop(HealthEffect, ref _healthEffectEnd);
    }

    public void PlaySound(AudioSetup setup, EForceBehaviour force = EForceBehaviour.None)
    {
        if (!ApplicationSettings.IsStrippedBatch)
            SoundEffects.PlaySound(setup, force);
    }

    public void OnHitTaken(HitData hit)
    {
        // The pattern takes in both actions before the amount is tested, so an empty heal or
        // shield shows nothing: it fails here and is dropped by the damage test below.
        if (hit.Action is EHitAction.Heal or EHitAction.Shield && hit.Amount > 0)
        {
            ShowHealthEffect();
            return;
        }
        // A position at the origin is taken as a hit without a place, and no burst is shown for
        // it.
        if (hit.Action != EHitAction.Damage || hit.Amount <= 0 || hit.Position.LengthSquared() < 1e-10f)
            return;
        // A critical hit without its own effect shows nothing; it does not fall back to the
        // ordinary burst.
        if ((hit.IsCritical ? CriticalHit : Hit) is not { } effect)
            return;
        effect.Transform.Position = hit.Position;
        // Without a usable normal the effect keeps its last rotation, since a zero vector cannot
        // be normalized.
        if (hit.Normal.LengthSquared() > 1e-10f)
            effect.Transform.Rotation = Engine.Maths.Rotations.LookRotation(Vector3.Normalize(hit.Normal), Vector3.UnitY);
        effect.Emit(hit.IsCritical ? 24 : 12);
    }
}
