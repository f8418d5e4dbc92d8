using System.Numerics;
using Tellimo.Engine;
using Tellimo.Netcode;
using Tellimo.Shooter.Framework;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A flash that blinds every living agent with a clear line to it: fully within the inner radius, fading to a
/// glimmer at the outer one, and less for eyes turned away. It acts once when spawned and goes a little later.
/// </summary>
public sealed partial class Flashbang : NetworkBehaviour
{
    public float InnerRadius = 10;
    public float OuterRadius = 25;
    public float InnerFlashValue = 1;
    public float OuterFlashValue = 0.1f;
    public float MaxFlashDuration = 4;
    public float MinFlashDuration = 0.5f;
    public float FlashFalloffDelayMultiplier = 0.8f;
    public float MaxFlashDot = 0.7f;
    public float MinFlashDot = -0.5f;
    public float MinDotMultiplier = 0.3f;
    public bool AffectsOwner = true;
    public float DespawnDelay = 3;
    public Entity? EffectRoot;

    /// <summary>Layers that hide the flash (the level).</summary>
    public int CoverMask = ObjectLayerMask.Solid;

    TickTimer _despawnTimer;
    readonly List<Agent> _agents = new(16);

    public override void Spawned()
    {
        EffectRoot?.SetActive(Runner?.Mode != GameMode.Server);
        if (HasStateAuthority)
            Explode();
    }

    public override void Despawned(NetworkRunner runner, bool hasState) => EffectRoot?.SetActive(false);

    void Explode()
    {
        var runner = Runner!;
        var centre = Transform.Position + new Vector3(0, 0.5f, 0);
        Victims(runner);
        foreach (var agent in _agents)
        {
            if (!agent.IsAlive || agent.GetComponent<AgentSenses>() is not { } senses)
                continue;
            if (!AffectsOwner && agent.Object!.InputAuthority == Object!.InputAuthority)
                continue;
            var eye = agent.Transform.Position + new Vector3(0, 1.8f, 0);
            if (
                Flash(
                    centre,
                    eye,
                    agent.Controller.FixedData.LookDirection,
                    p => runner.Scene.Physics.Raycast(centre, p, out _, p.Length(), CoverMask)
                )
                is not { } flash
            )
                continue;
            senses.SetEyesFlash(flash.Value, flash.Duration, flash.Duration * FlashFalloffDelayMultiplier);
        }
        _despawnTimer = TickTimer.CreateFromSeconds(runner, DespawnDelay);
    }

    /// <summary>The players' agents; outside a match every agent of the scene.</summary>
    void Victims(NetworkRunner runner)
    {
        _agents.Clear();
        if (runner.Scene.FindFirst<NetworkGame>() is { } game)
        {
            foreach (var player in game.ActivePlayers)
                if (player?.ActiveAgent is { } a)
                    _agents.Add(a);
        }
        else
            runner.Scene.FindAll(_agents);
    }

    /// <summary>How hard and how long eyes at <paramref name="eye"/> looking along <paramref name="look"/> are flashed; none when out of reach or hidden.</summary>
    public (float Value, float Duration)? Flash(Vector3 centre, Vector3 eye, Vector3 look, Func<Vector3, bool> blocked)
    {
        var d = eye - centre;
        var distance = d.Length();
        if (distance * distance > OuterRadius * OuterRadius || (distance > 1e-5f && blocked(d)))
            return null;
        var duration = MaxFlashDuration;
        var value = InnerFlashValue;
        if (InnerRadius < OuterRadius && InnerFlashValue != OuterFlashValue && distance > InnerRadius)
        {
            var t = Math.Clamp((distance - InnerRadius) / (OuterRadius - InnerRadius), 0, 1);
            duration = float.Lerp(MaxFlashDuration, MinFlashDuration, t);
            value = float.Lerp(InnerFlashValue, OuterFlashValue, t);
        }
        if (MinDotMultiplier < 1 && look.LengthSquared() > 1e-10f && distance > 1e-5f)
        {
            var c = Vector3.Dot(Vector3.Normalize(look), -d / distance);
            var factor =
                c <= MinFlashDot ? MinDotMultiplier
                : c >= MaxFlashDot ? 1
                : MinDotMultiplier + (1 - MinDotMultiplier) * (c - MinFlashDot) / (MaxFlashDot - MinFlashDot);
            duration *= factor;
            value *= factor;
        }
        return (value, duration);
    }

    public override void FixedUpdateNetwork()
    {
        if (HasStateAuthority && _despawnTimer.Expired(Runner!))
            Runner!.Despawn(Object!);
    }
}
