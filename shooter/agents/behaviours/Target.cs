using System.Numerics;
using Tellimo.Engine;
using Tellimo.Engine.Graphics;
using Tellimo.Netcode;

namespace Tellimo.Shooter.Agents;

/// <summary>
/// A practice target that slides back and forth along the world's z axis: shot to zero it goes grey, heals while
/// down, and stands again a few seconds later. Every peer runs its tick, so all show the same colour.
/// </summary>
public sealed partial class Target : NetworkBehaviour, IHitTarget
{
    public Color ActiveColor = new(0, 1, 0, 1);
    public Color HitColor = new(0, 1, 0, 1);
    public Color InactiveColor = new(0.5f, 0.5f, 0.5f, 1);
    public float TimeToActive = 3;
    public float Speed;
    public float Range;
    public Transform? HitIndicatorPivot;
    public float MaxHealth = 100;

    [Networked]
    partial TickTimer CooldownActive { get; set; }

    [Networked]
    partial TickTimer CooldownInnactive { get; set; }

    [Networked]
    partial float Velocity { get; set; }

    [Networked]
    public partial float Health { get; private set; }

    readonly List<Renderer> _renderers = [];
    Vector3 _start;

    public Transform HitPivot => HitIndicatorPivot ?? Transform;

    /// <summary>Down: it takes no damage until it stands again.</summary>
    public bool IsDown => Runner is { } r && !CooldownActive.ExpiredOrNotRunning(r);

    public override void Spawned()
    {
        _renderers.Clear();
        Entity.GetComponentsInChildren(_renderers);
        // Each renderer gets a material of its own, so one target's colour is not every target's.
        foreach (var r in _renderers)
            if (r.Material is { } m)
                r.Material = new Material(m);
        SetColor(ActiveColor);
        if (HasStateAuthority)
        {
            Velocity = Speed;
            Health = MaxHealth;
        }
        _start = Transform.Position;
        Object!.SetIsSimulated(true);
    }

    public override void FixedUpdateNetwork()
    {
        var runner = Runner!;
        if (CooldownActive.ExpiredOrNotRunning(runner))
            SetColor(ActiveColor);
        else if (CooldownInnactive.ExpiredOrNotRunning(runner))
        {
            SetColor(InactiveColor);
            if (HasStateAuthority)
                Health = MaxHealth;
        }
        else
            SetColor(HitColor);
        if (!HasStateAuthority)
            return;
        var p = Transform.Position;
        var z = p.Z + Velocity * runner.DeltaTime;
        if (MathF.Abs(z - _start.Z) > Range)
        {
            Velocity = -Velocity;
            z = Math.Clamp(z, _start.Z - Range, _start.Z + Range);
        }
        Transform.Position = p with { Z = z };
    }

    public void ProcessHit(ref HitData hit)
    {
        if (IsDown)
        {
            hit.Amount = 0;
            return;
        }
        var amount = MathF.Min(hit.Amount, Health);
        if (HasStateAuthority)
            Health -= amount;
        hit.Amount = amount;
        if (Health > 0)
            return;
        if (HasStateAuthority)
        {
            Health = 0;
            CooldownActive = TickTimer.CreateFromSeconds(Runner!, TimeToActive + 1);
            CooldownInnactive = TickTimer.CreateFromSeconds(Runner!, 1);
        }
        hit.IsFatal = true;
    }

    void SetColor(Color color)
    {
        foreach (var r in _renderers)
            if (r.Material is { } m)
                m.Color = color;
    }
}
