using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>Shows a burst where the agent takes damage, a brighter one for a critical hit, and plays the agent's own sounds.</summary>
public sealed class AgentVFX : Component
{
    public ParticleSystem? Hit;
    public ParticleSystem? CriticalHit;
    public AudioEffect[] SoundEffects = [];

    Health? _health;

    public void OnSpawned()
    {
        _health = GetComponent<Health>();
        if (_health is not null)
            _health.HitTaken += OnHitTaken;
    }

    public void OnDespawned()
    {
        if (_health is not null)
            _health.HitTaken -= OnHitTaken;
        _health = null;
    }

    public void PlaySound(AudioSetup setup, EForceBehaviour force = EForceBehaviour.None)
    {
        if (!ApplicationSettings.IsStrippedBatch)
            SoundEffects.PlaySound(setup, force);
    }

    public void OnHitTaken(HitData hit)
    {
        if (hit.Action != EHitAction.Damage || hit.Amount <= 0 || hit.Position.LengthSquared() < 1e-10f)
            return;
        if ((hit.IsCritical ? CriticalHit : Hit) is not { } effect)
            return;
        effect.Transform.Position = hit.Position;
        if (hit.Normal.LengthSquared() > 1e-10f)
            effect.Transform.Rotation = Engine.Maths.Rotations.LookRotation(Vector3.Normalize(hit.Normal), Vector3.UnitY);
        effect.Emit(hit.IsCritical ? 24 : 12);
    }
}
