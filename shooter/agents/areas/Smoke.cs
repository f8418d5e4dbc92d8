using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>A timed smoke cloud: it billows for its duration, then stops emitting and despawns once the smoke has thinned.</summary>
public sealed partial class Smoke : NetworkBehaviour
{
    public float Radius = 5;
    public float Duration = 12;
    public float DespawnDelay = 3;
    public ParticleSystem? Effect;

    [Networked]
    public partial bool Finished { get; private set; }

    TickTimer _timer;

    public override void Spawned()
    {
        Effect?.Stop(clear: true);
        if (!HasStateAuthority)
            return;
        _timer = TickTimer.CreateFromSeconds(Runner!, Duration);
        Finished = false;
    }

    public override void FixedUpdateNetwork()
    {
        if (!HasStateAuthority || !_timer.Expired(Runner!))
            return;
        if (Finished)
        {
            Runner!.Despawn(Object!);
            return;
        }
        Finished = true;
        _timer = TickTimer.CreateFromSeconds(Runner!, DespawnDelay);
    }

    public override void Render()
    {
        if (Effect is not { } effect)
            return;
        if (!Finished && !effect.IsPlaying)
        {
            // The cloud fills the radius; scaling the emitter would scale the puffs' speeds with it.
            effect.ShapeRadius = Radius;
            effect.Play();
        }
        else if (Finished && effect.IsPlaying)
            effect.Stop(clear: false);
    }
}
